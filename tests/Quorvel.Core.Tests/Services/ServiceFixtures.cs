using System.Collections;

namespace Quorvel.Core.Tests;

/// <summary>
/// A database that fails on demand in front of a real one: a read or write of a path that a
/// rule matches faults, everything else passes through.
/// </summary>
public sealed class FaultyDatabase : IRealtimeDatabase, ILocalDatabase
{
    public readonly IRealtimeDatabase inner;
    public Func<string, bool> failRead = _ => false;
    public Func<string, bool> failWrite = _ => false;
    /// <summary>A write of a path this matches waits for the task it answers before it goes through.</summary>
    public Func<string, Task?> holdWrite = _ => null;
    public bool connected = true;
    public readonly List<string> writes = [];

    public FaultyDatabase(IRealtimeDatabase inner) => this.inner = inner;

    public bool IsConnected => connected;
    public event Action<bool>? ConnectedChanged;

    public void SetConnected(bool value)
    {
        connected = value;
        ConnectedChanged?.Invoke(value);
    }

    public Task<DataSnapshot> GetAsync(string path) =>
        failRead(path) ? Task.FromException<DataSnapshot>(new IOException("injected read failure")) : inner.GetAsync(path);

    public Task SetRawJsonAsync(string path, string json) => Write(path, () => inner.SetRawJsonAsync(path, json));

    public Task SetValueAsync(string path, object? value) => Write(path, () => inner.SetValueAsync(path, value));

    public Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates)
    {
        foreach (var p in updates.Keys) if (failWrite(p.TrimStart('/'))) return Fail(p);
        lock (writes) writes.AddRange(updates.Keys);
        return inner.UpdateChildrenAsync(updates);
    }

    Task Write(string path, Func<Task> write)
    {
        if (failWrite(path)) return Fail(path);
        lock (writes) writes.Add(path);
        if (holdWrite(path) is { } hold) return hold.ContinueWith(_ => write()).Unwrap();
        return write();
    }

    static Task Fail(string path) => Task.Run(() => throw new IOException("injected write failure at " + path));

    // the file behind, when there is one
    ILocalDatabase Local => inner as ILocalDatabase ?? throw new InvalidOperationException("no local file behind this database");
    public string file => Local.file;
    public Task<StoreHealth> CheckAsync() => inner is ILocalDatabase l ? l.CheckAsync() : Task.FromResult(StoreHealth.Sound);
    public Task<string?> KeepCopyAsync() => inner is ILocalDatabase l ? l.KeepCopyAsync() : Task.FromResult<string?>(null);
}

/// <summary>
/// Fresh embedded services in a temporary data directory, installed behind CloudSignIn, with
/// every message label answering its own id so tests can read which message came.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public static readonly string[] MessageIds =
    [
        "ERROR_SIGNIN_CANCELLED", "ERROR_SIGNIN_NO_INTERNET", "ERROR_INVALID_EMAIL", "ERROR_WRONG_PASSWORD",
        "ERROR_USER_NOTFOUND", "ERROR_MISSING_EMAIL", "ERROR_MISSING_PASSWORD", "ERROR_LOGIN", "ERROR_EMAIL_INUSE",
        "ERROR_WEAK_PASSWORD", "ERROR_REGISTER", "ERROR_LOAD", "ERROR_PASSWORD_TOO_LONG", "ERROR_RATE_LIMITED",
        "ERROR_LOAD_LOCAL", "ERROR_LOAD_LOCAL_UNKNOWN", "ERROR_SAVE_LOCAL", "ERROR_SAVE_LOCAL_UNKNOWN", "NOTE_SAVE_DAMAGED", "NOTE_FILE_COPY",
        "MSG_RESTORE_FAILED", "NOTE_KEEP_FAILED", "NOTE_KEY_LOST",
    ];

    /// <summary>Messages that name a wait: their id, then the wait as it is filled in.</summary>
    static readonly KeyValuePair<string, string>[] waitTexts =
        [new("ERROR_LOCKED_OUT", "ERROR_LOCKED_OUT XX0"), new("WAIT_SECONDS", "XX0 s"), new("WAIT_MINUTES", "XX0 min")];

    public readonly ManualClock time = new();
    public readonly TempDataDir dir;
    public EmbeddedServices services;
    public FaultyDatabase db;

    /// <param name="into">A session to install the services in; without one the fixture's folder gets a session of its own.</param>
    public ServicesFixture(GameSession? into = null)
    {
        dir = new TempDataDir(time, startSession: into == null);
        Labels.LoadFromDictionary(MessageIds.Select(id => new KeyValuePair<string, string>(id, id)).Concat(waitTexts));
        services = EmbeddedServices.Open(dir.path, time, iterations: 1_000);
        db = new FaultyDatabase(services.database);
        CloudSignIn.Use(services.auth, db);
        CloudSignIn.InitConnectionEvent();
    }

    /// <summary>Closes the file and opens it again, as a new start of the game would.</summary>
    public void Reopen()
    {
        services.Dispose();
        services = EmbeddedServices.Open(dir.path, time, iterations: 1_000);
        db = new FaultyDatabase(services.database);
        CloudSignIn.Use(services.auth, db);
        CloudSignIn.InitConnectionEvent();
    }

    /// <summary>Runs a main-loop routine to its end, one step per "frame".</summary>
    public static void Run(IEnumerator routine)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (routine.MoveNext())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("routine did not finish");
            Thread.Sleep(1);
        }
    }

    public static string? Login(string email, string password)
    {
        string? result = "not called";
        Run(CloudSignIn.LoginMail(email, password, r => result = r));
        return result;
    }

    public static string? Register(string email, string password)
    {
        string? result = "not called";
        Run(CloudSignIn.RegisterMail(email, password, r => result = r));
        return result;
    }

    public static async Task<string?> Call(Func<Action<string?>, Task> op)
    {
        string? result = "not called";
        await op(r => result = r);
        return result;
    }

    public void Dispose()
    {
        services.Dispose();
        dir.Dispose();
    }
}

/// <summary>A model case over fresh embedded services with an e-mail account signed in (its id in <see cref="uid"/>).</summary>
public abstract class SignedInTest : ModelTest, IDisposable
{
    protected readonly ServicesFixture f;
    protected readonly string uid;

    protected SignedInTest()
    {
        f = new ServicesFixture(session);
        Assert.Null(ServicesFixture.Register("pilot@example.org", "secret1"));
        Assert.Null(ServicesFixture.Login("pilot@example.org", "secret1"));
        uid = User.instance.uid;
    }

    public new void Dispose()
    {
        f.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
