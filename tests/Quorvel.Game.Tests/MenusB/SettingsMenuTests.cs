/*
 * Drives the settings menu through taps and drags, and checks three places where a change can
 * land: LocalSettings.Values in memory, the sound sources, and the settings file. The constructor
 * saves first, so each case starts with a file to compare against. A sound or music switch changes
 * memory only, while closing the volume panel or the menu over it, choosing another language, and
 * leaving the game write the file. The cases at the end test the text encoding and the mail
 * address directly, without opening the menu.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class SettingsMenuTests : PlayerMenuTest
{
    // the settings file of the case's own folder starts with English, sound and music on, every volume at 100
    public SettingsMenuTests() => LocalSettings.Save();

    /// <summary>
    /// Changes the values in memory only; the file keeps what the constructor saved.
    /// </summary>
    static void SetVolumes(int master, int music, int effects)
    {
        LocalSettings.Values.masterVolume = master;
        LocalSettings.Values.musicVolume = music;
        LocalSettings.Values.effectsVolume = effects;
    }

    /// <summary>
    /// Reads the label file directly, past Labels, so the expected texts do not come from the code
    /// under test. Maps each ID to its VL; a repeated ID would throw here.
    /// </summary>
    static Dictionary<string, string> LanguageFile(string code) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Langs", "Lang_" + code + ".json")))
            .RootElement.GetProperty("list").EnumerateArray().ToDictionary(e => e.GetProperty("ID").GetString()!, e => e.GetProperty("VL").GetString()!);

    MenuScriptSettings Settings => Menu<MenuScriptSettings>(MenuId.SETTINGS);
    /// <summary>
    /// The picture name tells the state of a switch: it ends in 1 when on and in 0 when off.
    /// </summary>
    string Switch(Button b) => b.Child<Image>("Image").sprite!.name;
    /// <summary>
    /// The whole file as text, so that two equal reads show that nothing was written in between.
    /// </summary>
    static string SettingsFile() => File.ReadAllText(LocalSettings.path);

    [Fact]
    public void The_hud_button_opens_the_settings_with_captions_and_switch_states()
    {
        host.Tap("Hud/BtnMenuSettings");
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        Assert.Equal(["Sound", "Music", "Instagram", "Send Feedback", "Sign Out", "Save and Exit"],
            new[] { Settings.txtSound, Settings.txtMusic, Settings.txtInsta, Settings.txtMail, Settings.txtSignOut, Settings.txtSaveAndExit }.Select(t => t.text));
        Assert.Equal("btn_nav_sound1", Switch(Settings.btnSound));
        Assert.Equal("btn_nav_music1", Switch(Settings.btnMusic));
        Assert.False(Settings.pnlLang.active);
        Assert.False(Settings.pnlLangBg.active);
        host.Tap(Settings.btnClose);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void Switch_captions_stay_centred_on_their_row_and_clear_of_the_switch()
    {
        host.Tap("Hud/BtnMenuSettings");
        float Centre(RectF r) => r.x + r.w / 2;
        // The exit row's caption serves as the measure: the two switch captions must share its
        // centre to within one unit, although their rows also hold a switch.
        float exitCentre = Centre(Settings.txtSaveAndExit.CanvasRect());
        foreach (var (row, caption) in new[] { (Settings.btnSound, Settings.txtSound), (Settings.btnMusic, Settings.txtMusic) })
        {
            var text = caption.CanvasRect();
            Assert.Equal(exitCentre, Centre(text), 1f);
            Assert.True(text.x + text.w <= row.Child("Image").CanvasRect().x);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_row_stands_inside_the_panel_one_under_the_other(int width, int height)
    {
        // The screen size has to be in place before the reload that builds the menu.
        host.screen = new System.Numerics.Vector2(width, height);
        Reload("ENG");
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        var panel = UiDispatcher.ScreenRect(Scene, Settings.panel);
        Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= width && panel.yMax <= height, "the panel is off screen");
        // Listed from top to bottom; the overlap check below compares each row with the one before
        // it and relies on this order.
        var rows = new[] { Settings.btnSound, Settings.btnMusic, Settings.btnVolume, Settings.scale.row, Settings.btnLang, Settings.btnMail, Settings.btnInsta, Settings.btnSignOut, Settings.btnExit }
            .Select(b => UiDispatcher.ScreenRect(Scene, b)).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Assert.True(r.x >= panel.x && r.xMax <= panel.xMax && r.y >= panel.y && r.yMax <= panel.yMax, "row " + i + " leaves the panel");
            if (i > 0) Assert.True(r.y >= rows[i - 1].yMax, "row " + i + " overlaps the one above");
        }
        // A tap on a row near the bottom shows that it can be reached at this size, not merely
        // that it is drawn there.
        host.Tap(Settings.btnSignOut);
        Assert.Equal(L("MSG_SIGN_OUT"), Hud.messageBoxScript.msg);
    }

    [Fact]
    public void Sound_off_silences_effects_and_the_file_waits_for_the_next_save()
    {
        string file = SettingsFile();
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnSound);
        Assert.False(LocalSettings.Values.sound);
        Assert.Equal("btn_nav_sound0", Switch(Settings.btnSound));
        // Counted after the switch was tapped, so a sound made by that tap itself does not matter.
        int played = host.soundsPlayed.Count;
        Game.CloseMenu();
        Game.OpenMenu(MenuId.PROFILE, null);
        Assert.Equal(played, host.soundsPlayed.Count);
        // The switch works at once in memory, yet the file is still the one read before the tap.
        Assert.Equal(file, SettingsFile());
    }

    [Fact]
    public void Music_off_stops_it_and_on_again_plays_the_next_piece()
    {
        // Lets the scene run a frame before the music is looked at.
        host.Step();
        var music = SoundManager.instance!.sourceMusic;
        Assert.True(music.isPlaying);
        string file = SettingsFile();
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnMusic);
        Assert.False(music.isPlaying);
        Assert.Equal("btn_nav_music0", Switch(Settings.btnMusic));
        // The count of plays is taken while the music is off, so growth after the second tap shows
        // that a piece was started anew.
        int plays = host.plays.Count;
        host.Tap(Settings.btnMusic);
        Assert.True(music.isPlaying);
        Assert.True(host.plays.Count > plays);
        Assert.Equal("btn_nav_music1", Switch(Settings.btnMusic));
        Assert.Equal(file, SettingsFile());
    }

    [Fact]
    public void The_volume_row_opens_three_sliders_at_the_saved_levels()
    {
        // Three different levels, so a slider tied to the wrong setting would show.
        SetVolumes(80, 35, 100);
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        var v = Settings.volume;
        Assert.Equal("Volume", Settings.txtVolume.text);
        Assert.False(v.isShown);
        host.Tap(Settings.btnVolume);
        Assert.True(v.isShown);
        Assert.Equal("VOLUME", v.txtTitle.text);
        Assert.Equal(["Master", "Music", "Effects"], v.captions.Select(c => c.text));
        Assert.Equal([80f, 35f, 100f], v.sliders.Select(s => s.value));
        Assert.Equal(["80%", "35%", "100%"], v.values.Select(t => t.text));
        // a tap beside the panel closes it and leaves the menu open
        var menu = UiDispatcher.ScreenRect(Scene, Settings.panel);
        // Twelve pixels in from the menu's left edge at half height: inside the menu, but beside
        // the volume panel.
        host.TapAt(new System.Numerics.Vector2(menu.x + 12, menu.y + menu.h / 2));
        Assert.False(v.isShown);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
    }

    /// <summary>
    /// Each row holds the slider's index (0 master, 1 music, 2 effects), the place along its track
    /// to drag to, and the level expected there. The two ends, 0 and 100, are included.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 25)]
    [InlineData(1, 0f, 0)]
    [InlineData(2, 1f, 100)]
    public void A_slider_is_heard_at_once_and_written_when_the_panel_closes(int slider, float at, int level)
    {
        // Effects start at 60, so dragging that slider to 100 in the last row is a real change.
        SetVolumes(100, 100, 60);
        host.Step();
        var sm = SoundManager.instance!;
        string file = SettingsFile();
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnVolume);
        var s = Settings.volume.sliders[slider];
        var r = UiDispatcher.ScreenRect(Scene, s);
        // Presses in the middle and only then moves, so the final level comes from the drag and
        // not from the press.
        host.PointerMove(new System.Numerics.Vector2(r.x + r.w / 2, r.y + r.h / 2));
        host.PointerDown();
        host.Step();
        host.PointerMove(new System.Numerics.Vector2(r.x + r.w * at, r.y + r.h / 2));
        host.Step();
        // live: while the finger is still down
        Assert.Equal(level, (int)s.value);
        // Only the dragged slider differs from the starting levels: the first row gives master 25,
        // music 100 and effects 60.
        int master = slider == 0 ? level : 100, music = slider == 1 ? level : 100, effects = slider == 2 ? level : 60;
        // Master and music are tapered separately and then multiplied, so a master move reaches
        // both kinds of source. Compared to three decimals.
        Assert.Equal(SoundManager.MusicLevel * SoundManager.Taper(master) * SoundManager.Taper(music), sm.sourceMusic.volume, 3);
        Assert.Equal(SoundManager.SoundLevel * SoundManager.Taper(master) * SoundManager.Taper(effects), sm.sourceSounds[0].volume, 3);
        Assert.Equal(level + "%", Settings.volume.values[slider].text);
        host.PointerUp();
        host.Step();
        // Letting go of the slider writes nothing yet; closing the panel does.
        Assert.Equal(file, SettingsFile());
        host.Tap(Settings.volume.btnClose);
        // Parsed as numbers, so the check does not depend on how the file is spaced.
        var saved = System.Text.Json.Nodes.JsonNode.Parse(SettingsFile())!;
        Assert.Equal((master, music, effects), ((int)saved["masterVolume"]!, (int)saved["musicVolume"]!, (int)saved["effectsVolume"]!));
    }

    [Fact]
    public void Levels_moved_reach_the_file_when_the_menu_closes_over_the_panel_and_the_switches_still_mute()
    {
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnVolume);
        Settings.volume.sliders[1].value = 40;
        // Closes the whole menu while the volume panel is still open, the second way by which a
        // moved level must reach the file.
        Game.CloseMenu();
        // Spaces are stripped so that both compact and indented JSON match.
        Assert.Contains("\"musicVolume\":40", SettingsFile().Replace(" ", ""));
        // the music switch still stops the music whatever its level
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnMusic);
        Assert.False(SoundManager.instance!.sourceMusic.isPlaying);
        host.Tap(Settings.btnSound);
        int played = host.soundsPlayed.Count;
        // Calls the manager directly, which shows that the switch mutes at the point of playing
        // and not only in the menus.
        SoundManager.instance.PlaySound(SoundNames.BEEP);
        Assert.Equal(played, host.soundsPlayed.Count);
    }

    [Fact]
    public void The_current_language_only_closes_the_language_panel()
    {
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnLang);
        Assert.True(Settings.pnlLang.active);
        // English is the first button and the current language, so it has the bright picture and
        // its neighbour the dark one.
        Assert.Equal(["btn_action", "btn_action_dark"], Settings.btnLangs.Take(2).Select(b => b.sprite?.name));
        string file = SettingsFile();
        host.Tap(Settings.btnLangs[0]);
        Assert.False(Settings.pnlLang.active);
        Assert.False(Settings.pnlLangBg.active);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        Assert.Equal(file, SettingsFile());
        // Thirty steps give a reload time to appear, had the tap started one.
        host.Step(30);
        Assert.DoesNotContain(1, host.scenesLoaded);
    }

    [Fact]
    public void Another_language_is_saved_and_the_scene_comes_back_in_it()
    {
        P.credits = 12345;
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnLang);
        // Kept so that the wait below can tell the new scene's GameManager from this one.
        var oldGame = Game;
        host.Tap(Settings.btnLangs[2]);
        // The replacement puts a space after the colon in compact JSON, so either spacing matches.
        Assert.Contains("\"language\": \"RUS\"", SettingsFile().Replace("\":\"", "\": \""));
        host.StepUntil(() => host.Scene.buildNumber == 2 && GameManager.Instance != null && GameManager.Instance != oldGame, 300);
        Assert.Contains(1, host.scenesLoaded);
        Assert.Equal(12345f, P.credits, 0); // the game stayed in memory

        // Both files are needed to know which English texts count as left over. A label missing
        // from the Russian file counts as different, so its English text is looked for too;
        // capitals are included because titles are shown in them.
        var rus = LanguageFile("RUS");
        var eng = LanguageFile("ENG");
        // no text of a player menu is left in English (names that read the same in both languages aside)
        var english = eng.Where(l => rus.GetValueOrDefault(l.Key) != l.Value).SelectMany(l => new[] { l.Value, l.Value.ToUpperInvariant() }).ToHashSet();
        foreach (var id in new[] { MenuId.STORE_RESOURCES, MenuId.TECH_TREE, MenuId.MAP, MenuId.PROFILE, MenuId.SETTINGS })
        {
            Game.OpenMenu(id, null);
            // Hidden texts are read as well. The part before a colon is also tried, so an English
            // caption followed by a value, as in "Level: 3", is caught.
            var left = Game.Menu(id)!.panel.Descendants().OfType<Text>().Select(t => t.text.Trim())
                .Where(s => english.Contains(s) || english.Contains(s.Split(':')[0])).ToList();
            Assert.True(left.Count == 0, id + ": " + string.Join(", ", left));
            Game.CloseMenu();
        }
        Assert.Equal(rus["Sound"], Labels.Get("Sound", false));
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        Assert.Equal(rus["Sound"], Settings.txtSound.text);
        Assert.Equal(rus["SaveAndExit"], Settings.txtSaveAndExit.text);
        // The language button shows the language's name in its own script.
        Assert.Equal("Русский", Settings.btnLang.Child<Text>("Text").text);
        Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
        Assert.Equal(rus["ResourceStore"].ToUpperInvariant(), Menu<MenuScriptStoreResources>(MenuId.STORE_RESOURCES).txtTitle.text);
        // The HUD's action button lies outside the menus, so this shows that the whole scene came
        // back in Russian.
        Assert.Equal(Labels.Get("ClaimReward", true).ToUpperInvariant(), Hud.BtnAction.Child<Text>("Text").text);
    }

    [Fact]
    public void Save_and_exit_stores_the_settings_and_the_game_then_quits()
    {
        LocalSettings.Values.sound = false; // a switch not yet written
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        // The tap saves the game and writes the settings, with the pending sound switch among
        // them; the request to quit is looked for after two steps.
        host.Tap(Settings.btnExit);
        host.Step(2);
        Assert.Equal(1, saves);
        Assert.Contains("\"sound\":false", SettingsFile().Replace(" ", ""));
        Assert.True(host.runner.quitRequested);
    }

    [Fact]
    public void The_mail_and_the_social_page_open_in_their_applications()
    {
        Open<MenuScriptSettings>(MenuId.SETTINGS);
        host.Tap(Settings.btnMail);
        host.Tap(Settings.btnInsta);
        Assert.Equal(2, host.urlsOpened.Count);
        // The address and page come from the deploy settings, so the case holds for whatever
        // values these have. The slash and the spaces must arrive escaped.
        Assert.StartsWith("mailto:" + DeploySettings.Current.supportEmail + "?subject=FEEDBACK%2FSUGGESTION&body=Please%20Enter", host.urlsOpened[0]);
        Assert.Contains("Model%3A%20" + MenuScriptSettings.CreateURL(host.deviceModel), host.urlsOpened[0]);
        Assert.Equal(DeploySettings.Current.socialPage, host.urlsOpened[1]);
    }

    /// <summary>
    /// Space becomes %20, not a plus, and a real plus becomes %2B. Letters, digits and - _ . ~ * (
    /// ) stay as they are. Other characters are escaped byte by byte in UTF-8, so "ü" gives the two
    /// groups %C3%BC.
    /// </summary>
    [Theory]
    [InlineData("FEEDBACK/SUGGESTION", "FEEDBACK%2FSUGGESTION")]
    [InlineData("a b\nc", "a%20b%0Ac")]
    [InlineData("x+y=z & 100%", "x%2By%3Dz%20%26%20100%25")]
    [InlineData("@;:<>?\"'\\!#$,{}|^[]`", "%40%3B%3A%3C%3E%3F%22%27%5C%21%23%24%2C%7B%7D%7C%5E%5B%5D%60")]
    [InlineData("Linux 6.8 (x86_64) -~*.", "Linux%206.8%20(x86_64)%20-~*.")]
    [InlineData("Türkçe Ж", "T%C3%BCrk%C3%A7e%20%D0%96")]
    [InlineData("tab\there", "tab%09here")]
    public void Mail_texts_are_percent_encoded(string text, string escaped) =>
        Assert.Equal(escaped, MenuScriptSettings.CreateURL(text));

    [Fact]
    public void The_mail_body_keeps_its_line_breaks_and_the_device()
    {
        var url = MenuScriptSettings.MailAddress("help@quorvel.example", "Desk One", "Ubuntu 24.04 & co")!;
        // Cuts at the "&" signs that separate the fields. One left unescaped in the system name
        // would make a third part, which the count at the end rules out.
        var query = url[(url.IndexOf('?') + 1)..].Split('&');
        Assert.Equal("subject=FEEDBACK%2FSUGGESTION", query[0]);
        // Unescaping gives the body back whole, so line breaks, spaces and the "&" all survive the
        // trip.
        Assert.Equal("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: Desk One\n\nOS: Ubuntu 24.04 & co\n\n________",
            Uri.UnescapeDataString(query[1]["body=".Length..]));
        Assert.Equal(2, query.Length); // the OS text's own "&" travels escaped
    }

    /// <summary>
    /// The refused forms are an empty address, one holding "?" or "&amp;", which would add fields
    /// of its own to the mail link, and one without "@". Each gives null instead of a link.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("help@quorvel.example?bcc=someone@else.example")]
    [InlineData("help@quorvel.example&cc=x@y.z")]
    [InlineData("nobody")]
    public void A_support_address_that_is_not_plain_opens_nothing(string address) =>
        Assert.Null(MenuScriptSettings.MailAddress(address, "m", "os"));
}
