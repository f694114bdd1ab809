/*
 * Runs the platform sign-in, the cloud sign-in built on it, the leaderboard and the analytics log
 * against local services from ServicesFixture. GameServicesHandler.SignIn comes first, since it
 * supplies the authCode and email that CloudSignIn.GameServices consumes. Callbacks report null
 * for success and a text for failure. The handler is static, so the tests steer it through the
 * session held by the fixture.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

public class GameServicesTests : IDisposable
{
    readonly ServicesFixture f = new();

    /// <summary>
    /// Gives the session a local player name; the test for a missing user overrides it with an
    /// empty one.
    /// </summary>
    public GameServicesTests() => f.dir.session.gameServices.playerName = () => "captain";

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task Sign_in_builds_one_client_and_answers_at_once_the_second_time()
    {
        Assert.Null(await ServicesFixture.Call(cb => GameServicesHandler.SignIn(cb)));
        Assert.True(GameServicesHandler.IsAuthenticated);

        // Null means success, so the start value must differ from null to prove that the callback
        // ran.
        string? second = "not called";
        var task = GameServicesHandler.SignIn(r => second = r);
        Assert.True(task.IsCompleted);
        Assert.Null(second);
        Assert.Equal(1, f.dir.session.gameServices.clientsCreated);
    }

    [Fact]
    public async Task Without_a_local_user_the_sign_in_fails_with_a_text()
    {
        f.dir.session.gameServices.playerName = () => "";
        var result = await ServicesFixture.Call(cb => GameServicesHandler.SignIn(cb));
        Assert.False(string.IsNullOrEmpty(result));
        Assert.Equal("", GameServicesHandler.authCode);
    }

    [Fact]
    public async Task The_automatic_sign_in_reaches_the_same_account_every_start()
    {
        await GameServicesHandler.SignIn();
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, GameServicesHandler.authCode, GameServicesHandler.email)));
        var uid = User.instance.uid;

        // a new start of the game: a new session with a new platform client over the same folder
        f.dir.Start(f.time).gameServices.playerName = () => "captain";
        // The new session needs its own playerName, set above, before the services are reopened
        // and the sign-in runs again. The same name over the same folder must then lead to the
        // same uid.
        f.Reopen();
        await GameServicesHandler.SignIn();
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, GameServicesHandler.authCode, GameServicesHandler.email)));

        Assert.Equal(uid, User.instance.uid);
        Assert.Equal("captain", User.instance.displayName);
    }

    [Fact]
    public async Task Scores_are_reported_only_while_signed_in()
    {
        await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb));
        // An anonymous cloud account is not a platform sign-in, so this score must leave no
        // database write; the same call after SignIn does reach the board.
        await GameServicesHandler.UpdateLeaderboardScore(0, 1234);
        Assert.Empty(f.db.writes);

        await GameServicesHandler.SignIn();
        await GameServicesHandler.UpdateLeaderboardScore(0, 1234);
        var board = await GameServicesHandler.ReadLeaderboard();
        Assert.Equal([(User.instance.uid, 1234L)], board.Select(e => (e.uid, e.score)));
    }

    [Fact]
    public async Task The_leaderboard_is_shown_from_the_main_loop_not_from_the_sign_in_thread()
    {
        var shown = new List<(string id, int thread)>();
        // A named local function, so that the very same handler can be removed in the finally
        // block; the event is static and would otherwise keep it after the test.
        void OnShown(string id) => shown.Add((id, Environment.CurrentManagedThreadId));
        GameServicesHandler.LeaderboardShown += OnShown;
        try
        {
            await GameServicesHandler.ShowLeaderboard();
            // Awaiting the call only queues the event. It is raised by RunPending, on the thread
            // that calls it, which is why the thread id is recorded.
            Assert.Empty(shown);

            MainLoop.RunPending();
            Assert.Equal([(Constants.LEADERBOARD_ID0, Environment.CurrentManagedThreadId)], shown);
        }
        finally
        {
            GameServicesHandler.LeaderboardShown -= OnShown;
        }
    }

    [Fact]
    public void Level_ups_append_one_line_each_while_collection_is_on()
    {
        var file = f.dir.File(Analytics.FILE_NAME);
        // Collection has not been switched on yet, so this call must not even create the file, and
        // level 4 is missing from the two lines read later.
        Analytics.LogLevelUp(4, 100);
        Assert.False(File.Exists(file));

        Analytics.SetCollectionEnabled(true);
        Analytics.LogLevelUp(5, 61250.5);
        Analytics.LogLevelUp(6, 70000);

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0])!;
        Assert.Equal("level_up", (string)first["name"]!);
        Assert.Equal(5L, (long)first["parameters"]!["level"]!);
        Assert.Equal(61250.5, (double)first["parameters"]!["credits"]!);
        Assert.Equal(6L, (long)JsonNode.Parse(lines[1])!["parameters"]!["level"]!);
    }
}
