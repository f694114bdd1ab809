using System.Collections;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// The game's face to the account service and the cloud database: sign-in by the three
/// providers, registration, the user node, the connection and fault flags, and (in the
/// companion file) saving and loading the game. Callbacks get null for success or a
/// localized message ready to show; service failures are logged, never thrown.
/// </summary>
public static partial class CloudSignIn
{
    public const int CONNECTION_GRACE_QUERIES = 20;

    static CloudState S => GameSession.Current.cloud;

    /// <summary>The authentication service, once InitConnectionEvent has run.</summary>
    public static IAuthService? auth { get => S.auth; set => S.auth = value; }
    /// <summary>The account of the last e-mail sign-in or registration.</summary>
    public static AuthUser? user { get => S.user; set => S.user = value; }
    public static int connectedCounter { get => S.connectedCounter; set => S.connectedCounter = value; }

    /// <summary>Installs the services to use (a test's or a server backend); replaces the embedded default.</summary>
    public static void Use(IAuthService authentication, IRealtimeDatabase db) => S.Use(authentication, db);

    /// <summary>Uses the embedded services kept in a directory (the data directory unless told otherwise).</summary>
    public static void UseEmbedded(string directory) => S.UseEmbedded(directory);

    /// <summary>Closes the embedded services' file (at exit); the next use opens it again.</summary>
    public static void Close() => S.Close();

    /// <summary>The database, fetched anew on each use.</summary>
    public static IRealtimeDatabase db => S.Database;

    static IAuthService Auth => S.Auth;

    /// <summary>Start-up: analytics on, no offline cache (the embedded file is the store), then the connection watch.</summary>
    public static void Initialize()
    {
        Analytics.SetCollectionEnabled(true);
        InitConnectionEvent();
    }

    /// <summary>Watches the database connection (once per database) and makes the account service current.</summary>
    public static void InitConnectionEvent() => S.InitConnectionEvent();

    /// <summary>The connection, with a grace of 20 queries before a loss shows.</summary>
    public static bool isConnected
    {
        get
        {
            var c = S;
            if (c.connected)
            {
                c.connectedCounter = 0;
                return true;
            }
            if (c.connectedCounter >= CONNECTION_GRACE_QUERIES) return false;
            c.connectedCounter++;
            return true;
        }
    }

    public static bool isFaulted => S.faulted;

    static string Text(string id) => Labels.Get(id, true);

    static int? ErrorCode(Exception? e) => e?.GetBaseException() is AuthException a ? a.ErrorCode : null;

    /// <summary>Signs in with the game services' server authorization code.</summary>
    public static Task GameServices(Action<string?> signInCallback, string authCode, string email) =>
        SignIn(() => Auth.SignInWithGameServicesAsync(authCode), signInCallback, email, (int)ProviderId.GameServices);

    /// <summary>Signs in without an account; the device keeps the same anonymous id between starts.</summary>
    public static Task Anonymous(Action<string?> signInCallback) =>
        SignIn(() => Auth.SignInAnonymouslyAsync(), signInCallback, null, (int)ProviderId.Anonymous);

    static async Task SignIn(Func<Task<AuthUser>> start, Action<string?> callback, string? email, int provider)
    {
        var task = Start(start);
        AuthUser? account = null;
        try { account = await task.ConfigureAwait(false); }
        catch { /* read from the task below */ }

        if (task.IsCanceled)
        {
            callback(Text("ERROR_SIGNIN_CANCELLED"));
            return;
        }
        S.keyChanged = false;
        if (task.IsFaulted)
        {
            Log.Write("CloudSignIn: sign-in failed: " + task.Exception!.GetBaseException().Message);
            if (KeyChanged(task.Exception!, callback)) return;
            // the game's own file on this computer is not a connection: say which file and why
            callback(LocalStoreException.In(task.Exception) is { } local
                ? Labels.Get("ERROR_STORE_LOCAL", local.file, FaultText(local), true)
                : Text("ERROR_SIGNIN_NO_INTERNET"));
            return;
        }
        SetSignedIn(account!, email, provider);
        callback(null);
    }

    // The signed-in account becomes the game's user; the e-mail the player typed wins over the service's.
    static void SetSignedIn(AuthUser account, string? email, int provider)
    {
        var u = User.instance;
        u.uid = account.uid;
        u.displayName = string.IsNullOrEmpty(account.displayName) ? null : account.displayName;
        u.email = email ?? account.email;
        u.provider = provider;
    }

    /// <summary>A routine for the main loop: e-mail sign-in, resumed once a frame until the service answers.</summary>
    public static IEnumerator LoginMail(string email, string password, Action<string?> signInCallback)
    {
        var task = Start(() => Auth.SignInWithEmailAsync(email, password));
        while (!task.IsCompleted) yield return null;

        if (!task.IsCompletedSuccessfully)
        {
            signInCallback(Failure(task, code => code switch
            {
                AuthErrors.INVALID_EMAIL => "ERROR_INVALID_EMAIL",
                AuthErrors.WRONG_PASSWORD => "ERROR_WRONG_PASSWORD",
                AuthErrors.USER_NOT_FOUND => "ERROR_USER_NOTFOUND",
                AuthErrors.MISSING_EMAIL => "ERROR_MISSING_EMAIL",
                AuthErrors.MISSING_PASSWORD => "ERROR_MISSING_PASSWORD",
                AuthErrors.PASSWORD_TOO_LONG => "ERROR_PASSWORD_TOO_LONG",
                AuthErrors.TOO_MANY_REQUESTS => "ERROR_LOCKED_OUT",
                AuthErrors.RATE_LIMITED => "ERROR_RATE_LIMITED",
                _ => "ERROR_LOGIN",
            }));
            yield break;
        }
        // finished: reading its answer does not wait
        user = task.GetAwaiter().GetResult();
        Log.Write(string.Format("User signed in successfuly: {0} ({1})", user.displayName, Log.MaskEmail(user.email)));
        SetSignedIn(user, email, (int)ProviderId.Email);
        signInCallback(null);
    }

    /// <summary>A routine for the main loop that creates an e-mail account; it does not sign in.</summary>
    public static IEnumerator RegisterMail(string email, string password, Action<string?> signInCallback)
    {
        var task = Start(() => Auth.CreateUserWithEmailAsync(email, password));
        while (!task.IsCompleted) yield return null;

        if (!task.IsCompletedSuccessfully)
        {
            signInCallback(Failure(task, code => code switch
            {
                AuthErrors.EMAIL_IN_USE => "ERROR_EMAIL_INUSE",
                AuthErrors.INVALID_EMAIL => "ERROR_INVALID_EMAIL",
                AuthErrors.WEAK_PASSWORD => "ERROR_WEAK_PASSWORD",
                AuthErrors.MISSING_EMAIL => "ERROR_MISSING_EMAIL",
                AuthErrors.MISSING_PASSWORD => "ERROR_MISSING_PASSWORD",
                AuthErrors.PASSWORD_TOO_LONG => "ERROR_PASSWORD_TOO_LONG",
                AuthErrors.RATE_LIMITED => "ERROR_RATE_LIMITED",
                _ => "ERROR_REGISTER",
            }));
            yield break;
        }
        // finished: reading its answer does not wait
        user = task.GetAwaiter().GetResult();
        if (user == null) yield break;

        var profile = Start(() => Auth.UpdateProfileAsync(user, null));
        while (!profile.IsCompleted) yield return null;
        if (!profile.IsCompletedSuccessfully)
        {
            signInCallback(Failure(profile, _ => "ERROR_REGISTER"));
            yield break;
        }
        signInCallback(null);
    }

    /// <summary>Logs a failed service task and gives the message for its error code (null when it carries none).</summary>
    static string Failure(Task task, Func<int?, string> messageFor)
    {
        var error = task.Exception?.GetBaseException();
        Log.Write(string.Format("Failed to register task with {0}", error?.Message ?? "cancelled"));
        return AuthMessages.Text(messageFor(ErrorCode(error)), error);
    }

    static Task<T> Start<T>(Func<Task<T>> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    static Task Start(Func<Task> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    /// <summary>
    /// Reads the user node and creates it, or corrects its e-mail and provider. A failed or
    /// unreadable read ends with an error text and writes nothing.
    /// </summary>
    public static async Task LoadUser(Action<string?> loadUserCallback)
    {
        var u = User.instance;
        Log.Write("User signed in successfully: " + u.displayName + " (" + u.uid + ")");
        if (!DatabasePaths.IsValidUid(u.uid))
        {
            Log.Write("CloudSignIn.LoadUser: malformed user id refused");
            loadUserCallback(ReadErrorText(null));
            return;
        }
        var read = await ReadNode(DatabasePaths.ForUser(DatabasePaths.USERS, u.uid)).ConfigureAwait(false);
        if (!read.ok)
        {
            loadUserCallback(ReadErrorText(read.error));
            return;
        }
        if (string.IsNullOrEmpty(read.json))
        {
            var node = u.ToDictionary();
            node["timestamp"] = ServerValue.Timestamp;
            try
            {
                await db.UpdateChildrenAsync(new Dictionary<string, object?> { ["/users/" + u.uid] = node }).ConfigureAwait(false);
                Log.Write("User created on database.");
            }
            catch (Exception e)
            {
                Log.Write("CloudSignIn.LoadUser: user node not written: " + e.GetBaseException().Message);
            }
            loadUserCallback(null);
            return;
        }

        string storedEmail;
        int? storedProvider;
        try
        {
            var stored = JsonNode.Parse(read.json) as JsonObject ?? throw new FormatException("not an object");
            storedEmail = stored["email"] is JsonValue ev && ev.TryGetValue<string>(out var es) ? es : "";
            storedProvider = stored["provider"] is JsonValue pv ? ReadInt(pv) : null;
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn.LoadUser: unreadable user node: " + e.Message);
            loadUserCallback(ReadErrorText(null));
            return;
        }
        Log.Write("User loaded from database.");
        if (!string.IsNullOrEmpty(u.email) && string.IsNullOrEmpty(storedEmail)) _ = UpdateUserEmail();
        if (storedProvider != u.provider) _ = UpdateUserProvider();
        Log.Write("User.email = " + Log.MaskEmail(u.email));
        Log.Write(string.Format("User.provider = {0}", u.provider));
        loadUserCallback(null);
    }

    static int? ReadInt(JsonValue v)
    {
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<double>(out var d)) return (int)d;
        return null;
    }

    /// <summary>The raw JSON of the user node, or null when it is missing or the read failed.</summary>
    public static async Task<string?> SelectUser(string uid)
    {
        if (!DatabasePaths.IsValidUid(uid)) return null;
        var read = await ReadNode(DatabasePaths.ForUser(DatabasePaths.USERS, uid)).ConfigureAwait(false);
        return read.ok ? read.json : null;
    }

    /// <summary>Writes the user's e-mail into its user node; failures are logged.</summary>
    public static Task UpdateUserEmail() =>
        WriteUserField("email", User.instance.email);

    /// <summary>Writes the user's sign-in provider into its user node; failures are logged.</summary>
    public static Task UpdateUserProvider() =>
        WriteUserField("provider", User.instance.provider);

    static async Task WriteUserField(string key, object value)
    {
        try
        {
            await db.SetValueAsync(DatabasePaths.ForUser(DatabasePaths.USERS, User.instance.uid, key), value).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn: user " + key + " not written: " + e.GetBaseException().Message);
        }
    }

    /// <summary>
    /// Signs the player out. The account service forgets its session, the user record and the live game are
    /// emptied (nothing of this player's game is left for the next account), and the settings remember that
    /// nobody is signed in, so the next login asks instead of signing the computer's account in by itself.
    /// The caller saves the game first.
    /// </summary>
    public static void SignOut()
    {
        try { (auth ?? S.authService)?.SignOut(); }
        catch (Exception e) { Log.Write("CloudSignIn: sign-out at the account service failed: " + e.Message); }
        user = null;
        User.instance.Clear();
        Player.SetInstance(new Player());
        GameSession.Current.selection.Clear();
        LocalSettings.Values.provider = (int)ProviderId.None;
        LocalSettings.Save();
        Log.Write("CloudSignIn: signed out");
    }

    /// <summary>One read that tells a missing node (ok, null) from a failed read (not ok, and why).</summary>
    internal static async Task<(bool ok, string? json, DataSnapshot? snapshot, Exception? error)> ReadNode(string path)
    {
        try
        {
            var snap = await db.GetAsync(path).ConfigureAwait(false);
            return (true, snap.rawJson, snap, null);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn: read of " + path + " failed: " + e.GetBaseException().Message);
            return (false, null, null, e);
        }
    }

    /// <summary>A read that failed, for the player: on this computer which file and why (never a connection), else the server's text.</summary>
    static string ReadErrorText(Exception? e)
    {
        if (!S.IsLocal) return Text("ERROR_LOAD");
        return e == null ? Text("ERROR_LOAD_LOCAL_UNKNOWN") : Labels.Get("ERROR_LOAD_LOCAL", FileOf(S, e), FaultText(e), true);
    }
}
