using Quorvel.Core;

namespace Quorvel.Game.Tests.Login;

/// <summary>
/// An account service whose answers a test chooses per call: a user, a refusal code, a fault or a cancel.
/// Unset calls succeed with the same account.
/// </summary>
sealed class FakeAuth : IAuthService, IDeviceAccounts
{
    public const string UID = "TestPilot0123456789AbCdEf";
    public readonly AuthUser account = new(UID, "Pilot", "pilot@example.org");
    public readonly List<string> calls = [];
    public AuthUser? CurrentUser { get; private set; }

    public Func<Task<AuthUser>>? anonymous, email, create, gameServices;
    public Func<Task>? profile;

    Task<AuthUser> Answer(string call, Func<Task<AuthUser>>? how)
    {
        lock (calls) calls.Add(call);
        var task = how?.Invoke() ?? Task.FromResult(account);
        return task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) CurrentUser = t.Result;
            return t;
        }, TaskScheduler.Default).Unwrap();
    }

    public Task<AuthUser> SignInAnonymouslyAsync() => Answer("anonymous", anonymous);
    public Task<AuthUser> SignInWithEmailAsync(string e, string p) => Answer($"email {e} {p}", email);
    public Task<AuthUser> CreateUserWithEmailAsync(string e, string p) => Answer($"create {e} {p}", create);
    public Task<AuthUser> SignInWithGameServicesAsync(string code) => Answer("gameServices", gameServices);
    public Task<AuthUser> ContinueComputerAccountAsync(string code) => Answer("continue", null);
    public Task<AuthUser> NewComputerAccountAsync(string code) => Answer("new", null);

    public Task UpdateProfileAsync(AuthUser user, string? displayName)
    {
        lock (calls) calls.Add("profile");
        return profile?.Invoke() ?? Task.CompletedTask;
    }

    public void SignOut()
    {
        lock (calls) calls.Add("signOut");
        CurrentUser = null;
    }

    public static Func<Task<AuthUser>> Refuse(int code) => () => Task.FromException<AuthUser>(new AuthException(code, "refused"));
    public static Func<Task<AuthUser>> Fault() => () => Task.FromException<AuthUser>(new IOException("network down"));
    public static Func<Task<AuthUser>> Cancel() => () => Task.FromCanceled<AuthUser>(new CancellationToken(true));
}

/// <summary>The embedded database over a temporary file, with a connection switch and reads that can be made to fail.</summary>
sealed class FakeDatabase(EmbeddedDatabase inner) : IRealtimeDatabase
{
    /// <summary>Reads of paths starting with this fail.</summary>
    public string? failReadsUnder;
    /// <summary>Multi-path updates (the game's saves) fail.</summary>
    public bool failSaves;
    bool connected = true;

    public Task<DataSnapshot> GetAsync(string path) =>
        failReadsUnder != null && path.StartsWith(failReadsUnder, StringComparison.Ordinal)
            ? Task.FromException<DataSnapshot>(new IOException("read failed"))
            : inner.GetAsync(path);

    public Task SetRawJsonAsync(string path, string json) => inner.SetRawJsonAsync(path, json);
    public Task SetValueAsync(string path, object? value) => inner.SetValueAsync(path, value);
    public Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates) =>
        failSaves ? Task.FromException(new IOException("write failed")) : inner.UpdateChildrenAsync(updates);
    public bool IsConnected => connected;
    public event Action<bool>? ConnectedChanged;

    public void SetConnected(bool value)
    {
        connected = value;
        ConnectedChanged?.Invoke(value);
    }
}

/// <summary>
/// Each case runs the real login scene on a headless host over a fresh data directory, the real labels,
/// a scripted account service and the embedded database. The platform sign-in is the test's to answer. Every
/// session the host starts (the first, and the next one after a sign-out) gets the same services.
/// </summary>
public abstract class LoginFixture : IDisposable
{
    protected readonly string dir;
    internal readonly FakeAuth auth = new();
    internal readonly FakeDatabase db;
    readonly SqliteStore store;
    protected HeadlessHost host;
    /// <summary>How many times the platform sign-in was started.</summary>
    protected int platformSignIns;
    /// <summary>What the platform sign-in answers: null success, a text failure; unset leaves it pending.</summary>
    protected Func<string?>? platformAnswer = () => "no local player";
    /// <summary>What the check of the account services answers; unset, the real check runs.</summary>
    protected Func<Task<string?>>? servicesCheck;

    protected LoginFixture()
    {
        dir = Path.Combine(Path.GetTempPath(), "quorvel-login-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = new SqliteStore(Path.Combine(dir, "test.db"));
        db = new FakeDatabase(new EmbeddedDatabase(store, () => auth.CurrentUser?.uid));
        host = NewHost(30);

        var s = LocalSettings.Values;
        s.isFirstRun = false;
        // a later start of a player on the computer's account, which signs in by itself
        s.provider = (int)ProviderId.GameServices;
        s.email = "";
        s.language = "ENG";
    }

    // the host's session starts at once, so the case can set its settings before it enters
    HeadlessHost NewHost(int framesPerSecond) => Started(new(framesPerSecond: framesPerSecond, dataDir: dir, setUp: s =>
    {
        s.cloud.Use(auth, db);
        var layer = GameLayer.Of(s);
        layer.platformSignIn = cb =>
        {
            platformSignIns++;
            var answer = platformAnswer;
            if (answer != null) Task.Run(() => cb(answer()));
        };
        if (servicesCheck != null) layer.checkDependencies = servicesCheck;
    }));

    static HeadlessHost Started(HeadlessHost h)
    {
        _ = h.session;
        return h;
    }

    /// <summary>Opens the login scene and runs it until its ticks are active and the automatic sign-in has answered.</summary>
    protected void Enter(string systemLanguage = "English", int framesPerSecond = 30)
    {
        if (framesPerSecond != host.framesPerSecond)
        {
            // another clock is another host: what the case set so far goes over in the settings file
            LocalSettings.Save();
            host.Dispose();
            host = NewHost(framesPerSecond);
        }
        host.language = systemLanguage;
        if (servicesCheck != null) GameLayer.Of(host.session).checkDependencies = servicesCheck;
        host.Start(0);
        Activate();
    }

    /// <summary>Comes back to the login scene from wherever the game is, as a new entry.</summary>
    protected void Reenter()
    {
        host.LoadScene(0);
        host.Step();
        Activate();
    }

    void Activate()
    {
        Until(() => M.state >= 2);
        host.Step(3);
        if (platformAnswer != null) Settle();
    }

    /// <summary>Runs frames until the condition holds; service completions take real time on their threads.</summary>
    protected void Until(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the scene did not get there in time");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until nothing waits any more: the wait panel is down or the scene has moved on.</summary>
    protected void Settle() => Until(() => host.Scene.buildNumber != 0 || !M.pnlWait.active);

    /// <summary>The stored nodes as the given account reads them, whoever is signed in.</summary>
    internal IRealtimeDatabase StoreOf(string uid) => new EmbeddedDatabase(store, () => uid);

    protected LoginManager M => host.Scene.FindComponent<LoginManager>()!;
    protected static string L(string id) => Labels.Get(id, true);

    protected void Type(InputField field, string text) => field.text = text;

    public void Dispose()
    {
        db.SetConnected(true);
        host.runner.closeHandler = null;
        host.Dispose();
        store.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
