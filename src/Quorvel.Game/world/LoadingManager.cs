using System.Collections;

namespace Quorvel.Game;

/// <summary>The loading scene: loads the game scene in the background, shows its progress, then lets it take over.</summary>
public sealed class LoadingManager : SceneComponent
{
    public const int GAME_SCENE = 2;

    public Image imgProgress = null!;
    /// <summary>0 idle, 1 loading, 2 loaded and waiting, 3 switching.</summary>
    public int state;
    public SceneLoad? async;

    public override void Awake()
    {
        host.runInBackground = true;
        host.targetFrameRate = 30;
        host.neverSleep = true;
        imgProgress.fillAmount = 0;
    }

    public override void Update()
    {
        if (state == 0)
        {
            state = 1;
            scene.StartCoroutine(LoadRoutine());
        }
        else if (state == 2)
        {
            state = 3;
            async!.allowSceneActivation = true;
        }
    }

    IEnumerator LoadRoutine()
    {
        async = host.LoadSceneAsync(GAME_SCENE);
        async.allowSceneActivation = false;
        while (true)
        {
            // held-back activation stops the progress at 0.9, which means "ready"
            if (async.progress < 0.9f)
            {
                imgProgress.fillAmount = async.progress;
                yield return null;
            }
            else
            {
                state = 2;
                yield break;
            }
        }
    }
}
