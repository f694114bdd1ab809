using System.Collections;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>The loading scene: loads the game scene in the background, shows its progress, then lets it take over.</summary>
public sealed class LoadingManager : SceneComponent
{
    public const int GAME_SCENE = 2;

    /// <summary>The hints a loading screen picks one of: the game's own tips and the introduction's lasting advice.</summary>
    public static readonly IReadOnlyList<string> Tips =
        ["TIP_WORKERS_REQUIRED", "TIP_TOO_MANY_ORDERS", "TIP_NOT_ENOUGH_WORKERS", "S0-1", "S0-5", "S0-7"];

    public Image imgProgress = null!;
    /// <summary>Which colony is being landed at, and one tip; empty where the labels are not loaded yet.</summary>
    public Text? txtStatus, txtTip;
    /// <summary>0 idle, 1 loading, 2 loaded and waiting, 3 switching.</summary>
    public int state;
    public SceneLoad? async;

    public override void Awake()
    {
        host.runInBackground = true;
        host.targetFrameRate = 30;
        host.neverSleep = true;
        imgProgress.fillAmount = 0;
        if (scene.canvas.FindChild("TextSubtitle") is Text tagline) tagline.text = Shown(Labels.Upper(Labels.Get("Tagline", true)));
        if (txtStatus != null) MenuKit.Put(txtStatus, Shown(Labels.Get("LoadingColony", ColonyNames.Name(Buffer.currentColonyIndex), true)));
        if (txtTip != null) MenuKit.Put(txtTip, Shown(Labels.Get("LoadingTip", Labels.Get(TipFor(Player.instance.elapsed), true), true)));
    }

    /// <summary>The tip for a game played this many seconds: another one at each load, without a draw from the game's random.</summary>
    public static string TipFor(float elapsed) => Tips[float.IsFinite(elapsed) ? (int)(Math.Abs(elapsed) % Tips.Count) : 0];

    // a start straight into this scene has no language loaded: it says nothing rather than a missing label
    static string Shown(string text) => text.Contains(Labels.NOT_AVAILABLE, StringComparison.Ordinal) ? "" : text;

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
