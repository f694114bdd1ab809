using System.Text.Json;
using Quorvel.Core;
using Quorvel.Game.Tests.Menus;

namespace Quorvel.Game.Tests.Keys;

/// <summary>The keys in the game scene: the HUD's menus, the key list, and the rebinding screen with what it saves.</summary>
public sealed class KeysSceneTests : MenuTest
{
    KeyBindings Map => GameLayer.Of(Session).keys;
    KeyHelpOverlay Help => Scene.FindComponent<KeyHelpOverlay>()!;
    MenuScriptKeys Screen => Game.Menu<MenuScriptKeys>(MenuId.KEYS)!;

    /// <summary>The key map as settings.json has it now: command → key names.</summary>
    Dictionary<string, string> SavedFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Session.settings.path));
        return doc.RootElement.GetProperty("keyBindings").EnumerateArray().ToDictionary(
            e => e.GetProperty("command").GetString()!,
            e => string.Join(" ", e.GetProperty("keys").EnumerateArray().Select(k => k.GetString())));
    }

    void OpenScreen()
    {
        host.PressKey(Key.O);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        host.Tap(Game.Menu<MenuScriptSettings>(MenuId.SETTINGS)!.btnKeys);
        Assert.Equal(MenuId.KEYS, Game.currentMenuType);
    }

    /// <summary>Clicks a command's key button on the screen, turning to its group first.</summary>
    void ClickSlot(KeyCommand c, int slot)
    {
        var row = KeyTable.Row(c);
        host.Tap(Screen.tabs[(int)row.group]);
        int r = KeyTable.Group(row.group).ToList().IndexOf(row);
        host.Tap(Screen.slots[r, slot]);
        Assert.Equal((c, slot), Screen.waiting);
    }

    string SlotCaption(KeyCommand c, int slot)
    {
        var row = KeyTable.Row(c);
        int r = KeyTable.Group(row.group).ToList().IndexOf(row);
        return Screen.slots[r, slot].Child<Text>("Text").text;
    }

    [Theory]
    [InlineData(Key.B, MenuId.CONSTRUCTION, "Hud/BtnMenuConstruction")]
    [InlineData(Key.U, MenuId.TECH_TREE, "Hud/BtnMenuUpgrade")]
    [InlineData(Key.R, MenuId.RESOURCES, "Hud/BtnMenuResources")]
    [InlineData(Key.M, MenuId.MAP, "Hud/BtnMenuMap")]
    [InlineData(Key.P, MenuId.PROFILE, "Hud/BtnMenuProfile")]
    [InlineData(Key.L, MenuId.SPACESHIP, "Map/BtnMenuSpaceship")]
    [InlineData(Key.O, MenuId.SETTINGS, "Hud/BtnMenuSettings")]
    [InlineData(Key.F2, MenuId.PROBLEMS, ProblemsManager.BUTTON)]
    [InlineData(Key.F3, MenuId.STATISTICS, StatsHud.BUTTON)]
    [InlineData(Key.H, MenuId.MESSAGE_LOG, "Hud/HudTopBar/" + MessageLogView.BUTTON)]
    public void Each_menu_key_opens_its_menu_closes_it_again_and_is_named_in_its_buttons_tip(Key key, MenuId menu, string button)
    {
        Seconds(3);     // past the opening zoom
        host.PressKey(key);
        Assert.Equal(menu, Game.currentMenuType);
        host.PressKey(key);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.EndsWith(" (" + KeyNames.Of(key) + ")", UiDispatcher.TipOf(Scene.Get(button)), StringComparison.Ordinal);

        // a message waits for its own answer: the key leaves the menus alone
        Hud.ShowMessageBox("Hello", false, null);
        host.PressKey(key);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void The_reactor_key_does_nothing_in_the_first_colony_where_the_reactor_has_no_button()
    {
        host.PressKey(Key.N);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void A_rebound_menu_key_opens_the_menu_its_old_key_no_longer_does_and_the_tip_follows()
    {
        Map.Bind(KeyCommand.Map, 0, new KeyChord(Key.K));
        host.PressKey(Key.M);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        host.PressKey(Key.K);
        Assert.Equal(MenuId.MAP, Game.currentMenuType);
        Assert.Equal("Map (K)", UiDispatcher.TipOf(Scene.Get("Hud/BtnMenuMap")));
    }

    [Fact]
    public void The_key_list_shows_the_current_keys_opens_on_F1_and_question_mark_and_closes_without_opening_the_settings()
    {
        Map.Bind(KeyCommand.Map, 1, new KeyChord(Key.K));
        host.PressKey(Key.F1);
        Assert.True(Help.isShown);
        var row = Scene.canvas.Child(KeyHelpOverlay.PANEL).Child("Panel").Child("RowMap");
        Assert.Equal("Map", TextOf(row, "TextName"));
        Assert.Equal("M, K", TextOf(row, "TextKeys"));
        Assert.Equal("F11, Alt+Enter", TextOf(Scene.canvas.Child(KeyHelpOverlay.PANEL).Child("Panel").Child("RowFullscreen"), "TextKeys"));

        // the menus wait behind it
        host.PressKey(Key.M);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        host.PressKey(Key.Escape);
        Assert.False(Help.isShown);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);

        host.PressKey(Key.Question);
        Assert.True(Help.isShown);
        host.PressKey(Key.Question);
        Assert.False(Help.isShown);

        // and over an open menu, its button goes on to the rebinding screen
        host.PressKey(Key.R);
        host.PressKey(Key.F1);
        host.Tap(Help.btnChange);
        Assert.False(Help.isShown);
        Assert.Equal(MenuId.KEYS, Game.currentMenuType);
    }

    [Fact]
    public void A_new_key_is_taken_from_the_next_press_saved_at_once_and_kept_by_the_next_session()
    {
        OpenScreen();
        ClickSlot(KeyCommand.PanLeft, 1);
        Assert.Equal("Press a key…", SlotCaption(KeyCommand.PanLeft, 1));
        // the press is the new key, not a command: J opens nothing
        host.PressKey(Key.J);
        Assert.Null(Screen.waiting);
        Assert.False(Screen.prompt.active);
        Assert.Equal(MenuId.KEYS, Game.currentMenuType);
        Assert.Equal("J", SlotCaption(KeyCommand.PanLeft, 1));
        Assert.Equal(KeyCommand.PanLeft, Map.Owner(new KeyChord(Key.J)));
        // with Ctrl held it is a chord, which is not the plain key's (S pans down)
        ClickSlot(KeyCommand.Screenshot, 1);
        host.PressKey(Key.S, KeyModifiers.Ctrl);
        Assert.False(Screen.prompt.active);
        Assert.Equal("Ctrl+S", SlotCaption(KeyCommand.Screenshot, 1));
        Assert.Equal(new Dictionary<string, string> { ["PanLeft"] = "Left J", ["Screenshot"] = "F12 Ctrl+S" }, SavedFile());

        // the camera pans on the new key while it is held
        host.Tap(Screen.btnBack);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Seconds(3);
        var before = Scene.camera.position;
        host.HoldKeys(0.5f, Key.J);
        Assert.True(Scene.camera.position.X < before.X);

        // a new session (a sign-out, the next start) reads the same map from the file
        var file = Session.settings.path;
        host.EndSession();
        host.Step();
        Assert.Equal(file, Session.settings.path);
        using (Session.Enter())
        {
            Assert.Equal(KeyCommand.PanLeft, GameLayer.Current.keys.Owner(new KeyChord(Key.J)));
            Assert.Equal(KeyCommand.Screenshot, GameLayer.Current.keys.Owner(new KeyChord(Key.S, KeyModifiers.Ctrl)));
        }
    }

    [Fact]
    public void A_key_another_command_has_asks_first_and_a_swap_gives_that_command_the_old_key()
    {
        OpenScreen();
        ClickSlot(KeyCommand.Map, 0);
        host.PressKey(Key.P);
        Assert.True(Screen.prompt.active);
        Assert.Equal("P already does \"Profile\". Swap the keys? \"Profile\" gets M.", Screen.txtPrompt.text);
        Assert.Equal("Swap", Screen.btnPromptYes.Child<Text>("Text").text);
        Assert.Equal(KeyCommand.Profile, Map.Owner(new KeyChord(Key.P)));

        // Cancel leaves both as they were
        host.Tap(Screen.btnPromptNo);
        Assert.False(Screen.prompt.active);
        Assert.Equal("M", Map.Names(KeyCommand.Map));
        Assert.Equal("P", Map.Names(KeyCommand.Profile));

        ClickSlot(KeyCommand.Map, 0);
        host.PressKey(Key.P);
        host.Tap(Screen.btnPromptYes);
        Assert.False(Screen.prompt.active);
        Assert.Equal("P", SlotCaption(KeyCommand.Map, 0));
        Assert.Equal("P", Map.Names(KeyCommand.Map));
        Assert.Equal("M", Map.Names(KeyCommand.Profile));
        Assert.Equal(new Dictionary<string, string> { ["Map"] = "P", ["Profile"] = "M" }, SavedFile());

        // from an empty slot the swap has no key to give back: the question says the other command loses it
        ClickSlot(KeyCommand.Map, 1);
        host.PressKey(Key.M);
        Assert.Equal("M already does \"Profile\". Swap the keys? \"Profile\" loses M.", Screen.txtPrompt.text);
        host.Tap(Screen.btnPromptYes);
        Assert.Equal("P, M", Map.Names(KeyCommand.Map));
        Assert.Equal("", Map.Names(KeyCommand.Profile));
    }

    [Fact]
    public void Escape_while_waiting_gives_up_the_remove_button_clears_and_reset_brings_every_default_back()
    {
        OpenScreen();
        ClickSlot(KeyCommand.Pause, 0);
        host.PressKey(Key.Escape);
        Assert.Null(Screen.waiting);
        Assert.False(Screen.prompt.active);
        Assert.Equal(MenuId.KEYS, Game.currentMenuType);
        Assert.Equal("Space", Map.Names(KeyCommand.Pause));

        ClickSlot(KeyCommand.Pause, 0);
        host.Tap(Screen.btnPromptYes);
        Assert.Equal("", Map.Names(KeyCommand.Pause));
        Assert.Equal("–", SlotCaption(KeyCommand.Pause, 0));
        Assert.Equal(new Dictionary<string, string> { ["Pause"] = "" }, SavedFile());
        ClickSlot(KeyCommand.ZoomIn, 1);
        host.PressKey(Key.Z);

        host.Tap(Screen.btnReset);
        Assert.True(Map.AreDefaults);
        Assert.Equal("Page Up", SlotCaption(KeyCommand.ZoomIn, 1));
        host.Tap(Screen.tabs[(int)KeyGroup.Time]);
        Assert.Equal("Space", SlotCaption(KeyCommand.Pause, 0));
        Assert.Empty(SavedFile());

        // the back key leaves for the settings, which it came from
        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
    }
}

/// <summary>The reactor's button is shown in the second colony only, and so its key works there only.</summary>
public sealed class ReactorKeyTests : MenuTest
{
    public ReactorKeyTests() : base(colony: 1) { }

    [Fact]
    public void N_opens_the_reactor_where_its_button_is_shown()
    {
        host.PressKey(Key.N);
        Assert.Equal(MenuId.REACTOR, Game.currentMenuType);
        Assert.Equal("Fusion Reactor (N)", UiDispatcher.TipOf(Scene.Get("Hud/BtnMenuReactor")));
    }
}
