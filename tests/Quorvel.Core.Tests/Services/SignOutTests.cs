namespace Quorvel.Core.Tests;

public class SignOutTests : IDisposable
{
    readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    static void NewGame(float elapsed)
    {
        var p = new Player();
        p.SetDefault();
        p.elapsed = elapsed;
        Player.SetInstance(p);
    }

    [Fact]
    public async Task Sign_out_leaves_no_account_or_game_behind_and_the_guest_comes_back_to_its_save()
    {
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        var guest = User.instance.uid;
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadUser));
        NewGame(elapsed: 500);
        Buffer.currentColonyIndex = 2;
        Assert.True(await CloudSignIn.SaveGameAndWait(TimeSpan.FromSeconds(10)));

        CloudSignIn.SignOut();

        Assert.Equal("", User.instance.uid);
        Assert.Equal(0, User.instance.provider);
        Assert.Null(f.services.auth.CurrentUser);
        Assert.Null(Player.instance.colonies);
        Assert.Equal(0, Buffer.currentColonyIndex);
        Assert.Equal((int)ProviderId.None, LocalSettings.Values.provider);
        // the signed-out account's nodes are closed until someone signs in again
        await Assert.ThrowsAnyAsync<UnauthorizedAccessException>(() => f.db.GetAsync("players/" + guest));
        // a save now has no account to go to
        CloudSignIn.SaveGame();
        Assert.False(CloudSignIn.HasPendingWrites);

        // the device keeps its guest account, so signing in as guest again finds the same game
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        Assert.Equal(guest, User.instance.uid);
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(500f, Player.instance.elapsed);
    }
}
