using System.Text.Json.Nodes;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Login;

/// <summary>
/// Signing out from the settings menu of the real game scene, reached through the real login, over the
/// embedded database: the save, the way back to the login, and the next account's game.
/// </summary>
public class SignOutTests : LoginFixture
{
    const string GUEST_UID = "GuestPilot0123456789XyZw";

    static GameManager Game => GameManager.Instance!;
    static HudManager Hud => HudManager.Instance!;
    MenuScriptSettings Settings => Game.Menu<MenuScriptSettings>(MenuId.SETTINGS)!;

    /// <summary>Plays on to the game scene, past the introduction, with no message box waiting.</summary>
    void ReachGame()
    {
        Until(() => host.Scene.buildNumber == 2 && GameManager.Instance?.scene == host.Scene && HudManager.Instance?.scene == host.Scene);
        Player.instance.objective.set = 19;
        Player.instance.objective.msg = 8;
        while (Hud.isMessageBoxActive) Hud.CloseMessageBox();
    }

    /// <summary>The settings' sign-out button, which asks first.</summary>
    void AskSignOut()
    {
        host.Tap("Hud/BtnMenuSettings");
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        host.Tap(Settings.btnSignOut);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal(L("MSG_SIGN_OUT"), Hud.messageBoxScript.msg);
        Assert.True(Hud.messageBoxScript.BtnCancel.active);
        // the answers wait for the whole question: a click on the box shows it
        host.Tap(Hud.messageBoxScript.BtnComplete);
    }

    /// <summary>Signs out through the menu and its question, and waits until the login scene is up.</summary>
    void SignOut()
    {
        AskSignOut();
        host.Tap(Hud.messageBoxScript.BtnOk);
        Until(() => host.Scene.buildNumber == 0 && M.state >= 2);
        host.Step(30);
    }

    JsonObject? Saved(string node, string uid) =>
        StoreOf(uid).GetAsync(node + "/" + uid).Result.rawJson is { } json ? (JsonObject)JsonNode.Parse(json)! : null;

    JsonObject SettingsFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LocalSettings.FILE_NAME)))!;

    [Fact]
    public async Task Sign_out_saves_the_game_and_the_login_asks_instead_of_signing_in_by_itself()
    {
        platformAnswer = () => null;
        Enter();
        ReachGame();
        Player.instance.colonistsMoved = 12345;
        Assert.Null(Saved("players", FakeAuth.UID));

        SignOut();

        Assert.Equal(12345f, (float)Saved("players", FakeAuth.UID)!["colonistsMoved"]!);
        Assert.Equal(3, (await StoreOf(FakeAuth.UID).GetAsync("player-colonies/" + FakeAuth.UID)).children.Count);
        Assert.Contains("signOut", auth.calls);
        Assert.Null(auth.CurrentUser);
        Assert.Equal("", User.instance.uid);
        // the choice waits for the player: no automatic sign-in, no wait panel
        Assert.Equal(1, platformSignIns);
        Assert.True(M.pnlSignIn.active);
        Assert.False(M.pnlWait.active);
        Assert.Equal(L("SELECT_LOGIN"), M.txtDesc.text);
        // the old account cannot be reached any more
        Assert.ThrowsAny<Exception>(() => db.GetAsync("players/" + FakeAuth.UID).GetAwaiter().GetResult());
        // nothing is left to save: closing the window now quits at once
        host.runner.RequestClose();
        Assert.True(host.runner.quitRequested);

        // and the next start still asks
        var file = SettingsFile();
        Assert.Equal((int)ProviderId.None, (int)file["provider"]!);
        Assert.False((bool)file["isFirstRun"]!);
        Assert.Equal(["isFirstRun", "provider", "email", "music", "sound", "language", "masterVolume", "musicVolume", "effectsVolume",
                "gameSpeed", "pauseOnFocusLoss", "uiScale", "objectivesCollapsed", "keyBindings"],
            file.Select(p => p.Key));
        host.Scene.DestroyAll();
        Enter();
        Assert.Equal(1, platformSignIns);
        Assert.True(M.pnlSignIn.active);
    }

    [Fact]
    public void An_expired_sign_in_says_so_and_leads_to_the_mail_sign_in_with_its_address()
    {
        LocalSettings.Values.provider = (int)ProviderId.Email;
        LocalSettings.Values.email = "pilot@example.org";
        auth.email = () => Task.FromResult(auth.account);
        Enter();
        Assert.True(M.pnlMailLogin.active);
        Type(M.passwordLoginField, "secret1");
        host.Tap(M.btnLogin);
        ReachGame();
        bool expired = false;
        host.session.signInExpired = () => expired;
        host.Step(10);
        Assert.False(Hud.isMessageBoxActive);

        expired = true;
        host.Step();
        Assert.True(Hud.MessageBox.active);
        Assert.Equal(L("MSG_SIGNIN_EXPIRED"), Hud.messageBoxScript.msg);
        Assert.False(Hud.messageBoxScript.BtnCancel.active);
        host.Tap(Hud.messageBoxScript.BtnComplete);
        host.Tap(Hud.messageBoxScript.BtnOk);
        Until(() => host.Scene.buildNumber == 0 && M.state >= 2);
        host.Step(30);

        // the e-mail sign-in waits with the address; nothing signs in by itself
        Assert.True(M.pnlMailLogin.active);
        Assert.Equal("pilot@example.org", M.emailLoginField.text);
        Assert.Equal("", User.instance.uid);
        Assert.Equal((int)ProviderId.Email, (int)SettingsFile()["provider"]!);
        Assert.Equal(0, platformSignIns);
    }

    [Fact]
    public void Another_account_gets_its_own_game_and_the_first_one_gets_its_game_back()
    {
        platformAnswer = () => null;
        Enter();
        ReachGame();
        var p = Player.instance;
        p.colonistsMoved = 12345;
        p.completedUpgrades.Add(3);
        p.transportCapacity = 55;
        p.elapsed = 4000;
        p.currentColony.buildings.Add(new Building(100, BuildingId.SOLARARRAY) { state = BuildingState.Started });
        Buffer.currentBuildingCell = 100;

        SignOut();

        Assert.Equal(-1, Buffer.currentBuildingCell);
        auth.anonymous = () => Task.FromResult(new AuthUser(GUEST_UID, null, ""));
        host.Tap(M.btnGuest);
        ReachGame();

        Assert.Equal(GUEST_UID, User.instance.uid);
        var guest = Player.instance;
        Assert.NotSame(p, guest);
        Assert.Equal(Constants.CREDIT_STARTING, guest.credits);
        Assert.Equal(0f, guest.colonistsMoved);
        Assert.Empty(guest.completedUpgrades);
        Assert.Equal(50f, guest.transportCapacity);
        Assert.True(guest.elapsed < 60);
        Assert.Equal(0, Buffer.currentColonyIndex);
        Assert.Equal(3, guest.colonies.Count);
        Assert.All(guest.colonies, c => Assert.Equal(3, c.buildings.Count));
        Assert.Null(Saved("players", GUEST_UID));

        // the guest signs out after a quick look (nothing saved), and the computer's account comes back
        SignOut();
        Assert.Null(Saved("players", GUEST_UID));
        Assert.Equal(1, platformSignIns);
        host.Tap(M.btnGameServices);
        ReachGame();

        Assert.Equal(FakeAuth.UID, User.instance.uid);
        Assert.Equal(12345f, Player.instance.colonistsMoved);
        Assert.Equal(new[] { 3 }, Player.instance.completedUpgrades);
        Assert.Equal(55f, Player.instance.transportCapacity);
        Assert.Contains(Player.instance.colonies[0].buildings, b => b.cell == 100 && b.id == BuildingId.SOLARARRAY);
    }

    // the concrete storage every colony starts with, and what it can hold
    static float StartStorageCapacity() =>
        Player.instance.colonies[0].GetBuildingByCell(Player.START_CONCRETE_CELL)!.data.storage.value;

    void BuyConcreteStorageUpgrade()
    {
        var p = Player.instance;
        p.level = 10;
        p.credits = 100_000;
        Assert.True(UpgradeDatas.BuyUpgrade((int)UpgradeId.STORAGE_LEVEL2 - 1));
        // the purchase's reveal and the level's messages are tapped away
        host.Step(60);
        if (Hud.animReveal.activeInHierarchy) host.Tap(Hud.btnAnimRevealClose);
        while (Hud.isMessageBoxActive) Hud.CloseMessageBox();
        host.Step(30);
    }

    [Fact]
    public void An_upgrade_stays_with_the_account_that_bought_it_across_sign_outs()
    {
        // A, the computer's account, raises its concrete storage
        platformAnswer = () => null;
        Enter();
        ReachGame();
        Assert.Equal(600f, StartStorageCapacity());
        BuyConcreteStorageUpgrade();
        Assert.Equal(1000f, BuildingDatas.Get(BuildingId.CONCRETESTORAGE).storage.value);
        // the storages already standing hold more too, not only the ones built from now on
        Assert.Equal(1000f, StartStorageCapacity());
        SignOut();

        // B, a guest, starts with the plain storage, and its own purchase raises it once
        auth.anonymous = () => Task.FromResult(new AuthUser(GUEST_UID, null, ""));
        host.Tap(M.btnGuest);
        ReachGame();
        Assert.Equal(600f, BuildingDatas.Get(BuildingId.CONCRETESTORAGE).storage.value);
        Assert.Equal(600f, StartStorageCapacity());
        BuyConcreteStorageUpgrade();
        Assert.Equal(1000f, StartStorageCapacity());
        Player.instance.elapsed = 500;
        SignOut();
        Assert.Equal(1000f, (float)Saved("players", GUEST_UID)!["storageConcrete"]!);

        // A comes back to its own upgraded game
        host.Tap(M.btnGameServices);
        ReachGame();
        Assert.Equal(FakeAuth.UID, User.instance.uid);
        Assert.Equal(1000f, Player.instance.storageConcrete);
        Assert.Equal(1000f, BuildingDatas.Get(BuildingId.CONCRETESTORAGE).storage.value);
        Assert.Equal(1000f, StartStorageCapacity());
    }

    [Fact]
    public void Cancel_keeps_playing_and_escape_waits_for_the_answer()
    {
        platformAnswer = () => null;
        Enter();
        ReachGame();
        AskSignOut();

        // the question waits for its own buttons, as every message box does
        host.PressKey(Key.Escape);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);

        host.Tap(Hud.messageBoxScript.BtnCancel);
        host.Step(60);
        Assert.False(Hud.MessageBox.active);
        Assert.Equal(2, host.Scene.buildNumber);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        Assert.Equal(FakeAuth.UID, User.instance.uid);
        Assert.NotNull(auth.CurrentUser);
        Assert.DoesNotContain("signOut", auth.calls);
        Assert.Null(Saved("players", FakeAuth.UID));

        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_player_signed_in_and_says_so()
    {
        platformAnswer = () => null;
        Enter();
        ReachGame();
        Player.instance.colonistsMoved = 777;
        db.failSaves = true;

        AskSignOut();
        host.Tap(Hud.messageBoxScript.BtnOk);
        Until(() => Hud.isMessageBoxActive);
        host.Step(30);

        Assert.Equal(2, host.Scene.buildNumber);
        Assert.Equal(L("MSG_SIGN_OUT_NOT_SAVED"), Hud.messageBoxScript.msg);
        Assert.False(Hud.messageBoxScript.BtnCancel.active);
        Assert.Equal(FakeAuth.UID, User.instance.uid);
        Assert.DoesNotContain("signOut", auth.calls);
        Assert.Equal((int)ProviderId.GameServices, LocalSettings.Values.provider);
        host.Tap(Hud.messageBoxScript.BtnOk);

        // once the save lands, signing out goes through
        db.failSaves = false;
        Game.CloseMenu();
        SignOut();
        Assert.Equal(777f, (float)Saved("players", FakeAuth.UID)!["colonistsMoved"]!);
        Assert.False(CloudSignIn.isFaulted);
    }
}
