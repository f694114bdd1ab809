namespace Quorvel.Game;

/// <summary>A background load of a scene: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    public readonly int buildNumber;
    public bool allowSceneActivation = true;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    internal Scene? scene;
    internal IEnumerator<float>? steps;
    internal bool built;

    internal SceneLoad(int buildNumber) { this.buildNumber = buildNumber; }
}

/// <summary>Builds a scene's widget trees and components in code, yielding its progress (0 to 1) between stages.</summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }
    public abstract IEnumerable<float> Build(Scene scene);
}

/// <summary>
/// Runs the scenes of one host: the frame order (input, start, per-frame steps, fixed steps, coroutines,
/// animators, timed removals, loads) and the switch to a newly loaded scene at the end of a frame.
/// </summary>
public sealed class SceneRunner
{
    public const float FIXED_STEP = 0.02f;

    readonly IHost host;
    public Scene? active { get; private set; }
    public readonly UiDispatcher ui = new();
    SceneLoad? pending;
    int syncRequest = -1;
    float fixedAccumulator;
    public int frameCount { get; private set; }
    public float deltaTime { get; private set; }
    public bool quitRequested { get; private set; }

    /// <summary>Build numbers to scene builders; 0 login, 1 loading, 2 game.</summary>
    public readonly Dictionary<int, Func<SceneBuilder>> builders = new()
    {
        [0] = () => new SignInSceneBuilder(),
        [1] = () => new LoadingSceneBuilder(),
        [2] = () => new ColonySceneBuilder(),
        [FolderInUseSceneBuilder.BUILD_NUMBER] = () => new FolderInUseSceneBuilder(),
    };

    /// <summary>
    /// What closing the window does. It gets the quit action to call when it is done (the game's save-and-exit
    /// hooks in here); without a handler the game quits at once.
    /// </summary>
    public Action<Action>? closeHandler;

    public event Action<int>? sceneLoaded;

    public SceneRunner(IHost host) { this.host = host; }

    public void LoadScene(int buildNumber)
    {
        CheckBuildNumber(buildNumber);
        syncRequest = buildNumber;
    }

    public SceneLoad LoadSceneAsync(int buildNumber)
    {
        CheckBuildNumber(buildNumber);
        var load = new SceneLoad(buildNumber);
        load.scene = NewScene(buildNumber, out var builder);
        load.steps = builder.Build(load.scene).GetEnumerator();
        pending = load;
        StepLoad(load); // the first stage runs at once, so an instant build reports 0.9 immediately
        return load;
    }

    void CheckBuildNumber(int n)
    {
        if (!builders.ContainsKey(n)) throw new ArgumentOutOfRangeException(nameof(n), n, "no scene with this build number");
    }

    Scene NewScene(int n, out SceneBuilder builder)
    {
        builder = builders[n]();
        var s = new Scene(host, n, builder.Name);
        s.Resize(host.screenSize.X, host.screenSize.Y, UiPercent());
        return s;
    }

    /// <summary>The UI scale in force for the window as it is now: the player's choice, limited to what it holds.</summary>
    public float UiPercent()
    {
        int chosen = Quorvel.Core.GameSession.CurrentOrNull?.settings.Values.uiScale ?? UiScaling.AUTO;
        return UiScaling.EffectivePercent(chosen, host.screenSize.X, host.screenSize.Y, host.displayScale);
    }

    static void StepLoad(SceneLoad load)
    {
        if (load.built) return;
        if (load.steps!.MoveNext()) load.progress = Math.Min(0.9f, Math.Clamp(load.steps.Current, 0, 1) * 0.9f);
        else { load.built = true; load.progress = 0.9f; load.steps.Dispose(); }
    }

    /// <summary>Builds and activates a scene at once (the first scene of a run, tests).</summary>
    public Scene Activate(int buildNumber)
    {
        CheckBuildNumber(buildNumber);
        var s = NewScene(buildNumber, out var builder);
        foreach (var _ in builder.Build(s)) { }
        Switch(s);
        return s;
    }

    void Switch(Scene s)
    {
        active?.DestroyAll();
        ui.Reset();
        active = s;
        fixedAccumulator = 0;
        s.AwakeAll();
        host.Log($"Scene loaded: {s.buildNumber} {s.name}");
        sceneLoaded?.Invoke(s.buildNumber);
    }

    /// <summary>Runs one frame of dt seconds.</summary>
    public void Frame(float dt, InputFrame input, PointerInput pointer)
    {
        frameCount++;
        deltaTime = dt;
        // service completions reach the game here, on the main loop
        Quorvel.Core.MainLoop.RunPending();
        pointer.Advance(input, static () => GameLayer.Current.keys, typing: ui.focused != null);
        var s = active;
        if (s != null)
        {
            // every frame, so a new window size or UI scale is followed at once
            s.Resize(host.screenSize.X, host.screenSize.Y, UiPercent());
            s.time += dt;
            s.StartPending();
            ui.Dispatch(s, pointer);
            s.UpdateAll();
            fixedAccumulator += dt;
            while (fixedAccumulator >= FIXED_STEP - 1e-6f)
            {
                fixedAccumulator -= FIXED_STEP;
                s.FixedUpdateAll();
            }
            s.RunCoroutines();
            s.RunAnimators(dt);
            s.RunRemovals();
        }
        EndOfFrame();
    }

    void EndOfFrame()
    {
        if (syncRequest >= 0)
        {
            int n = syncRequest;
            syncRequest = -1;
            pending = null;
            Activate(n);
            return;
        }
        if (pending != null)
        {
            StepLoad(pending);
            if (pending.built && pending.allowSceneActivation)
            {
                var load = pending;
                pending = null;
                load.progress = 1;
                load.isDone = true;
                Switch(load.scene!);
            }
        }
    }

    /// <summary>The window's close button: the game's close handler decides, then the host quits.</summary>
    public void RequestClose()
    {
        if (closeHandler == null) { quitRequested = true; return; }
        var handler = closeHandler;
        closeHandler = null; // a second close while saving quits at once
        handler(() => quitRequested = true);
    }

    public void Quit() => quitRequested = true;

    bool closeHeld;

    /// <summary>The close handler asks the player before it quits: the host stops counting down to quitting by itself.</summary>
    public void HoldClose() => closeHeld = true;

    /// <summary>Whether a close was held since the host last asked (the host then waits for the game to quit, or not).</summary>
    public bool TakeCloseHold()
    {
        bool held = closeHeld;
        closeHeld = false;
        return held;
    }

    /// <summary>Ends the active scene's components as the program closes.</summary>
    public void Shutdown()
    {
        active?.DestroyAll();
        active = null;
    }
}
