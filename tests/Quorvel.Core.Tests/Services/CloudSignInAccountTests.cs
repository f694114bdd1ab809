/*
 * Checks sign-in through CloudSignIn: the texts that failures turn into, what a sign-in puts in
 * User.instance, how LoadUser creates and corrects the user node, and what must stay out of the
 * log. Each case gets a new ServicesFixture with its local services; where a case needs an answer
 * those would not give, CloudSignIn.Use swaps in a ScriptedAuth. A sign-in comes before LoadUser,
 * which works on the uid left in User.instance, and UserNode then reads the result back. The calls
 * answer null for success or an error text.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

/// <summary>An authentication service whose every answer the test chooses.</summary>
sealed class ScriptedAuth : IAuthService
{
    /// <summary>
    /// Called anew for each sign-in, so a test can change the answer between two calls. The default
    /// succeeds with a new uid and an empty address.
    /// </summary>
    public Func<Task<AuthUser>> next = () => Task.FromResult(new AuthUser(LocalAuthService.NewUid(), null, ""));
    public Func<Task> profile = () => Task.CompletedTask;
    public AuthUser? CurrentUser => null;
    /// <summary>
    /// The four sign-in methods share next and ignore their arguments, so a test sets one answer
    /// for them together.
    /// </summary>
    public Task<AuthUser> SignInAnonymouslyAsync() => next();
    public Task<AuthUser> SignInWithEmailAsync(string email, string password) => next();
    public Task<AuthUser> CreateUserWithEmailAsync(string email, string password) => next();
    public Task<AuthUser> SignInWithGameServicesAsync(string authCode) => next();
    public Task UpdateProfileAsync(AuthUser user, string? displayName) => profile();
    public void SignOut() { }
}

public class CloudSignInAccountTests : IDisposable
{
    readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reading isConnected while the connection is down counts as a query, so the loop itself uses
    /// up the 20 that still answer true and the next read is the 21st. An extra read in between
    /// would move the limit. Coming back online sets the counter to 0.
    /// </summary>
    [Fact]
    public void A_lost_connection_shows_from_the_21st_query()
    {
        Assert.True(CloudSignIn.isConnected);
        f.db.SetConnected(false);
        for (int i = 0; i < 20; i++) Assert.True(CloudSignIn.isConnected, "query " + (i + 1));
        Assert.False(CloudSignIn.isConnected);
        Assert.False(CloudSignIn.isConnected);

        f.db.SetConnected(true);
        Assert.True(CloudSignIn.isConnected);
        Assert.Equal(0, CloudSignIn.connectedCounter);
        Assert.True(f.dir.Logged("connected = False"));
    }

    [Fact]
    public async Task Email_sign_in_texts_come_from_the_real_checks()
    {
        Assert.Null(ServicesFixture.Register("pilot@example.org", "secret1"));
        Assert.Equal("", User.instance.uid);   // registering leaves the user alone

        Assert.Equal("ERROR_WRONG_PASSWORD", ServicesFixture.Login("pilot@example.org", "wrong!!"));
        Assert.Equal("ERROR_USER_NOTFOUND", ServicesFixture.Login("someone@example.org", "secret1"));
        Assert.Equal("ERROR_INVALID_EMAIL", ServicesFixture.Login("someone", "secret1"));
        Assert.Equal("ERROR_MISSING_EMAIL", ServicesFixture.Login("", "secret1"));
        Assert.Equal("ERROR_MISSING_PASSWORD", ServicesFixture.Login("pilot@example.org", ""));

        Assert.Equal("ERROR_EMAIL_INUSE", ServicesFixture.Register("pilot@example.org", "secret1"));
        Assert.Equal("ERROR_WEAK_PASSWORD", ServicesFixture.Register("new@example.org", "12345"));
        Assert.Equal("ERROR_INVALID_EMAIL", ServicesFixture.Register("new@", "secret1"));
        Assert.Equal("ERROR_MISSING_PASSWORD", ServicesFixture.Register("new@example.org", ""));

        Assert.Null(ServicesFixture.Login("pilot@example.org", "secret1"));
        Assert.Equal((int)ProviderId.Email, User.instance.provider);
        Assert.Equal("pilot@example.org", User.instance.email);
        Assert.True(DatabasePaths.IsValidUid(User.instance.uid));
        Assert.Equal(User.instance.uid, CloudSignIn.user!.uid);
    }

    /// <summary>
    /// After FREE_ATTEMPTS wrong tries even the right password is refused. The wait starts at 5 s;
    /// 3.5 s later 1.5 s are left, shown rounded up as 2 s, so the refused try did not start the
    /// wait again. The clock is f.time, so nothing sleeps.
    /// </summary>
    [Fact]
    public void Too_many_failures_say_when_to_try_again()
    {
        ServicesFixture.Register("pilot@example.org", "secret1");
        for (int i = 0; i < LocalAuthService.FREE_ATTEMPTS; i++) ServicesFixture.Login("pilot@example.org", "bad" + i);
        Assert.Equal("ERROR_LOCKED_OUT 5 s", ServicesFixture.Login("pilot@example.org", "secret1"));
        f.time.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal("ERROR_LOCKED_OUT 2 s", ServicesFixture.Login("pilot@example.org", "secret1"));
    }

    /// <summary>
    /// The limit is inclusive: MAX_PASSWORD_LENGTH itself registers, one more does not. The login
    /// gets the same text although no such account exists yet, so the length is reported ahead of
    /// the unknown user.
    /// </summary>
    [Fact]
    public void A_password_over_the_longest_is_called_too_long_not_too_weak()
    {
        var huge = new string('x', PasswordHashing.MAX_PASSWORD_LENGTH + 1);
        Assert.Equal("ERROR_PASSWORD_TOO_LONG", ServicesFixture.Register("pilot@example.org", huge));
        Assert.Equal("ERROR_PASSWORD_TOO_LONG", ServicesFixture.Login("pilot@example.org", huge));
        Assert.Null(ServicesFixture.Register("pilot@example.org", new string('x', PasswordHashing.MAX_PASSWORD_LENGTH)));
    }

    /// <summary>
    /// The wait is shown for TOO_MANY_REQUESTS, with 600 s written as 10 min, while the
    /// RATE_LIMITED text carries no time.
    /// </summary>
    [Theory]
    [InlineData(AuthErrors.RATE_LIMITED, 30, "ERROR_RATE_LIMITED")]
    [InlineData(AuthErrors.TOO_MANY_REQUESTS, 600, "ERROR_LOCKED_OUT 10 min")]
    public void A_refusal_from_a_server_that_names_a_wait_gets_its_message(int code, int seconds, string expected)
    {
        var auth = new ScriptedAuth { next = () => Task.FromException<AuthUser>(new AuthException(code, "refused", TimeSpan.FromSeconds(seconds))) };
        CloudSignIn.Use(auth, f.db);
        Assert.Equal(expected, ServicesFixture.Login("pilot@example.org", "secret1"));
    }

    [Fact]
    public void Failures_without_a_service_code_get_the_general_texts()
    {
        var auth = new ScriptedAuth { next = () => Task.FromException<AuthUser>(new IOException("socket closed")) };
        CloudSignIn.Use(auth, f.db);

        Assert.Equal("ERROR_LOGIN", ServicesFixture.Login("pilot@example.org", "secret1"));
        Assert.Equal("ERROR_REGISTER", ServicesFixture.Register("pilot@example.org", "secret1"));

        // Here the account is created and the profile update after it fails. Registering still
        // reports the general error, so both steps must succeed for a null answer.
        auth.next = () => Task.FromResult(new AuthUser(LocalAuthService.NewUid(), null, "pilot@example.org"));
        auth.profile = () => Task.FromException(new IOException("profile"));
        Assert.Equal("ERROR_REGISTER", ServicesFixture.Register("pilot@example.org", "secret1"));
    }

    [Fact]
    public async Task Anonymous_and_game_services_sign_ins_fill_the_user()
    {
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        Assert.Equal((int)ProviderId.Anonymous, User.instance.provider);
        var anonymous = User.instance.uid;

        // The code is made with the secret from the fixture's own folder and with its clock; the
        // service accepts that and refuses the plain text used at the end.
        var secret = DeviceSecret.LoadOrCreate(f.dir.path);
        var code = GameServicesToken.Create("captain", secret, f.time.GetUtcNow());
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, code, "captain@example.org")));
        Assert.Equal((int)ProviderId.GameServices, User.instance.provider);
        Assert.Equal("captain@example.org", User.instance.email);
        Assert.Equal("captain", User.instance.displayName);
        Assert.NotEqual(anonymous, User.instance.uid);

        Assert.Equal("ERROR_SIGNIN_NO_INTERNET", await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, "forged", "")));
    }

    [Fact]
    public async Task Cancelled_and_faulted_sign_ins_keep_the_user()
    {
        var auth = new ScriptedAuth { next = () => Task.FromCanceled<AuthUser>(new CancellationToken(true)) };
        CloudSignIn.Use(auth, f.db);
        Assert.Equal("ERROR_SIGNIN_CANCELLED", await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        // Throws at the call, before there is a task, unlike the FromException answers above; this
        // way of failing must end in a message too.
        auth.next = () => throw new InvalidOperationException("service down");
        Assert.Equal("ERROR_SIGNIN_NO_INTERNET", await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        Assert.Equal("", User.instance.uid);
    }

    async Task<JsonObject?> UserNode()
    {
        var snap = await f.services.database.GetAsync("users/" + User.instance.uid);
        return snap.rawJson == null ? null : JsonNode.Parse(snap.rawJson)!.AsObject();
    }

    [Fact]
    public async Task First_sign_in_creates_the_user_node_and_later_ones_correct_it()
    {
        await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb));
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadUser));

        var node = (await UserNode())!;
        Assert.Equal(["uid", "email", "provider", "timestamp"], node.Select(kv => kv.Key));
        Assert.Equal(User.instance.uid, (string)node["uid"]!);
        Assert.Equal(1, (int)node["provider"]!);
        Assert.True(f.dir.Logged("User created on database."));

        // Same account, another provider and an address: provider rewritten, empty e-mail filled.
        User.instance.provider = (int)ProviderId.Email;
        User.instance.email = "pilot@example.org";
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadUser));
        // The test does not count on the corrections being stored when LoadUser answers, so it
        // polls until both show. Provider 3 is Email, where the anonymous sign-in had stored 1.
        await WaitFor(async () => (int?)(await UserNode())!["provider"] == 3 && (string?)(await UserNode())!["email"] == "pilot@example.org");

        // A stored address is never overwritten.
        User.instance.email = "other@example.org";
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadUser));
        // No change is expected, so there is no condition to poll; the pause gives an unwanted
        // write time to land.
        await Task.Delay(50);
        Assert.Equal("pilot@example.org", (string)(await UserNode())!["email"]!);
        Assert.NotNull((await UserNode())!["timestamp"]);
    }

    [Fact]
    public async Task A_display_name_is_stored_only_when_the_service_has_one()
    {
        var secret = DeviceSecret.LoadOrCreate(f.dir.path);
        await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, GameServicesToken.Create("captain", secret, f.time.GetUtcNow()), ""));
        await ServicesFixture.Call(CloudSignIn.LoadUser);
        Assert.Equal(["uid", "displayName", "email", "provider", "timestamp"], (await UserNode())!.Select(kv => kv.Key));
    }

    /// <summary>
    /// In one case the node holds an array instead of an object, in the other the read itself
    /// fails. The last assertion shows that the array is still there and was not replaced by a new
    /// user node.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failed_or_unreadable_user_read_is_an_error_and_writes_nothing(bool corrupt)
    {
        await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb));
        var path = "users/" + User.instance.uid;
        if (corrupt) await f.services.database.SetRawJsonAsync(path, "[1,2]");
        else f.db.failRead = p => p == path;

        // on this computer: which file and why, or that it cannot be read; never a connection
        Assert.Equal(corrupt ? "ERROR_LOAD_LOCAL_UNKNOWN" : "ERROR_LOAD_LOCAL", await ServicesFixture.Call(CloudSignIn.LoadUser));
        await Task.Delay(50);
        Assert.Empty(f.db.writes);
        Assert.Equal(corrupt ? "[1,2]" : null, (await f.services.database.GetAsync(path)).rawJson);
    }

    /// <summary>
    /// The id is refused in three places: LoadUser gives an error, SelectUser gives null and
    /// DatabasePaths.ForUser throws. The id short is refused too, though it is letters alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../players")]
    [InlineData("abc/def")]
    [InlineData("short")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.json")]
    public async Task User_ids_with_path_characters_never_reach_the_database(string uid)
    {
        User.instance.uid = uid;
        Assert.Equal("ERROR_LOAD_LOCAL_UNKNOWN", await ServicesFixture.Call(CloudSignIn.LoadUser));
        Assert.Null(await CloudSignIn.SelectUser(uid));
        Assert.Empty(f.db.writes);
        Assert.Throws<ArgumentException>(() => DatabasePaths.ForUser(DatabasePaths.PLAYERS, uid));
    }

    [Fact]
    public async Task No_password_hash_or_whole_address_reaches_the_log()
    {
        const string password = "Tr0ub4dor&3";
        ServicesFixture.Register("pilot@example.org", password);
        // The wrong password contains the right one, so the search below would also find it if a
        // failed login logged its input.
        ServicesFixture.Login("pilot@example.org", password + "x");
        ServicesFixture.Login("pilot@example.org", password);
        await ServicesFixture.Call(CloudSignIn.LoadUser);

        var hash = f.services.store.Use(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT hash FROM users";
            return (byte[])cmd.ExecuteScalar()!;
        });
        // The comparison is ordinal and so minds case, which is why both hex forms are searched
        // for.
        var forms = new[] { password, Convert.ToHexString(hash), Convert.ToHexStringLower(hash), Convert.ToBase64String(hash), "pilot@example.org" };
        // Without this an empty log would pass the loops unseen.
        Assert.NotEmpty(f.dir.log);
        foreach (var line in f.dir.log)
            foreach (var form in forms)
                Assert.DoesNotContain(form, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries the condition up to 200 times with 10 ms between, so it gives up after about two
    /// seconds plus the time the checks take. It tests before the first pause, so a condition that
    /// already holds costs no delay.
    /// </summary>
    static async Task WaitFor(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 200; i++)
        {
            if (await condition()) return;
            await Task.Delay(10);
        }
        Assert.Fail("condition not reached");
    }
}
