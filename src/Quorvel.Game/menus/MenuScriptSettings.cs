using System.Text;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The settings: sound and music switches, the volumes, pausing in the background, the interface language, a
/// support e-mail, the game's social page, the kept saves, the keys, sign-out and save-and-exit.
/// </summary>
public sealed class MenuScriptSettings : MenuScript
{
    public const int LOADING_SCENE = 1;
    /// <summary>How long save-and-exit (and sign-out) waits for the save's writes.</summary>

    /// <summary>Each language's name in that language, in the order of the language buttons.</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
        ["English", "Deutsch", "Русский", "Français", "Español", "Türkçe", "Italiano", "Nederlands", "Português", "Polski"];

    public const string MAIL_SUBJECT = "FEEDBACK/SUGGESTION";

    // layout inside the menu panel: twelve wide buttons one under the other, the two that leave the game
    // set a little apart from the settings above them
    const float ROW_W = 640, ROW_H = 54, TOP = 96, ROW_STEP = 61, LEAVE_GAP = 16, SWITCH = 48;
    const int FIRST_LEAVE_ROW = 10;
    const float LANG_W = 720, LANG_H = 600, LANG_BTN_W = 320, LANG_BTN_H = 84;
    // the version stands small in the corner left of the title
    const float VERSION_SIZE = 24, VERSION_W = 200;

    public Button btnPauseOnFocus = null!;
    public Text txtPauseOnFocus = null!;
    public Button btnClose = null!, btnSound = null!, btnMusic = null!, btnExit = null!, btnLang = null!, btnInsta = null!, btnMail = null!, btnSignOut = null!;
    public Button btnVolume = null!;
    public Text txtVolume = null!;
    public readonly SettingsVolumePanel volume = new();
    public Button btnSaves = null!;
    public Text txtSaves = null!;
    public readonly SettingsSavesPanel saves = new();
    public readonly SettingsScalePanel scale = new();
    /// <summary>The row to the keys of every command and their rebinding.</summary>
    public Button btnKeys = null!;
    public Text txtKeys = null!;
    public Widget pnlLangBg = null!, pnlLang = null!;
    public readonly Button[] btnLangs = new Button[10];
    public Text txtTitle = null!, txtVersion = null!;
    public Text txtSound = null!, txtMusic = null!, txtInsta = null!, txtMail = null!, txtSaveAndExit = null!, txtSignOut = null!;
    /// <summary>A save for sign-out or exit is under way; the buttons wait for it.</summary>
    bool leaving;

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, 640);
        txtVersion = Label(panel, "txtVersion", VERSION_SIZE, Colors.GRAY).Rect(0, 0, 32, 34, VERSION_W, 40);
        btnClose = IconButton(panel, "btnClose", "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN);
        btnSound = Row(panel, "btnSound", 0, Colors.BLUE, out txtSound, "txtSound");
        Switch(btnSound);
        btnMusic = Row(panel, "btnMusic", 1, Colors.BLUE, out txtMusic, "txtMusic");
        Switch(btnMusic);
        btnVolume = Row(panel, "btnVolume", 2, Colors.BLUE, out txtVolume, "txtVolume");
        btnPauseOnFocus = Row(panel, "btnPauseOnFocus", 3, Colors.BLUE, out txtPauseOnFocus, "txtPauseOnFocus");
        Switch(btnPauseOnFocus);
        var btnScale = Row(panel, "btnScale", 4, Colors.BLUE, out _, "Text");
        btnLang = Row(panel, "btnLang", 5, Colors.BLUE, out _, "Text");
        btnMail = Row(panel, "btnMail", 6, Colors.BLUE, out txtMail, "txtMail");
        btnInsta = Row(panel, "btnInsta", 7, Colors.BLUE, out txtInsta, "txtInsta");
        btnSaves = Row(panel, "btnSaves", 8, Colors.BLUE, out txtSaves, "txtSaves");
        btnKeys = Row(panel, "btnKeys", 9, Colors.BLUE, out txtKeys, "txtKeys");
        btnSignOut = Row(panel, "btnSignOut", 10, Colors.ORANGE, out txtSignOut, "txtSignOut");
        btnExit = Row(panel, "btnExit", 11, Colors.ORANGE, out txtSaveAndExit, "txtSaveAndExit");

        // the language choice stands over the whole menu; a click beside it only closes it
        var (langShade, lang) = Modal(panel, "pnlLang", LANG_W, LANG_H);
        (pnlLangBg, pnlLang) = (langShade, lang);
        for (int i = 0; i < btnLangs.Length; i++)
        {
            float x = i % 2 == 0 ? -LANG_BTN_W / 2 - 12 : LANG_BTN_W / 2 + 12, y = 40 + i / 2 * (LANG_BTN_H + 20);
            var b = btnLangs[i] = TextButton(lang, "btnLang" + LocalSettings.langs[i], "btn_action_dark", Theme.ButtonDark, LANG_BTN_W, LANG_BTN_H, 32)
                .Rect(0.5f, 0, x, y, LANG_BTN_W, LANG_BTN_H);
            b.Child<Text>("Text").text = LanguageNames[i];
        }
        volume.Build(panel);
        saves.Build(panel);
        scale.Build(panel, btnScale);
    }

    /// <summary>One wide button of the list, with its caption inside.</summary>
    static Button Row(Panel panel, string name, int row, Color4 fallback, out Text caption, string captionName)
    {
        float y = TOP + row * ROW_STEP + (row >= FIRST_LEAVE_ROW ? LEAVE_GAP : 0);
        var b = TextButton(panel, name, "btn_wide", fallback, ROW_W, ROW_H, 34).Rect(0.5f, 0, 0, y, ROW_W, ROW_H);
        b.color = fallback; // the wide plate is drawn neutral for a tint
        caption = b.Child<Text>("Text");
        caption.name = captionName;
        return b;
    }

    /// <summary>The switch picture at the right end of a row; the caption keeps clear of it and stays centred
    /// like the captions of the rows without a switch.</summary>
    static void Switch(Button row)
    {
        Ui.Image(row, "Image", null, PureWhite).Rect(1, 0.5f, -10, 0, SWITCH, SWITCH).raycastTarget = false;
        row.Children[0].Stretch(SWITCH + 24, 4, SWITCH + 24, 4);
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("SettingsMenu", true)));
        Put(txtSound, Labels.Get("Sound", true));
        Put(txtMusic, Labels.Get("Music", true));
        Put(txtInsta, Labels.Get("Instagram", true));
        Put(txtMail, Labels.Get("SendMail", true));
        Put(txtSaveAndExit, Labels.Get("SaveAndExit", true));
        Put(txtSignOut, Labels.Get("SignOut", true));
        Put(txtVersion, Labels.Get("VERSION", GameVersion.Current, true));
        Put(txtVolume, Labels.Get("Volume", true));
        volume.Captions();
        Put(txtPauseOnFocus, Labels.Get("PauseOnFocusLoss", true));
        Put(txtSaves, Labels.Get("SavedGames", true));
        saves.Captions();
        scale.Captions();
        Put(txtKeys, Labels.Get("Keys", true));

        btnClose.AddListener(() => Controller.CloseMenu());
        btnExit.AddListener(ExitGame);
        btnSignOut.AddListener(AskSignOut);
        btnSound.AddListener(ToggleSound);
        btnMusic.AddListener(ToggleMusic);
        btnPauseOnFocus.AddListener(TogglePauseOnFocusLoss);
        btnLang.AddListener(ShowPanelLang);
        btnInsta.AddListener(OpenInstagram);
        btnMail.AddListener(SendMail);
        btnVolume.AddListener(volume.Show);
        volume.Wire();
        btnSaves.AddListener(() => saves.Show(scene!));
        scale.Wire();
        btnKeys.AddListener(() => Controller.OpenMenu(MenuId.KEYS, null));
        for (int i = 0; i < btnLangs.Length; i++)
        {
            string code = LocalSettings.langs[i];
            btnLangs[i].AddListener(() => SelectLang(code));
        }
        ((Button)pnlLangBg).AddListener(HidePanelLang);
    }

    public override void Open(object? param)
    {
        HidePanelLang();
        volume.Close();
        saves.Close();
        scale.Hide();
        scale.Refresh();
        ShowSwitches();
        int current = LanguageIndex(LocalSettings.Values.language);
        Put(btnLang.Child<Text>("Text"), current >= 0 ? LanguageNames[current] : LocalSettings.Values.language);
    }

    /// <summary>Levels moved on the volume panel reach the file when the menu closes over it.</summary>
    public override void Close() => volume.Close();

    static int LanguageIndex(string code)
    {
        for (int i = 0; i < LocalSettings.langs.Count; i++)
            if (LocalSettings.langs[i] == code) return i;
        return -1;
    }

    void ShowSwitches()
    {
        btnSound.Child<Image>("Image").sprite = Utils.LoadSprite(SoundManager.soundSwitch() ? "btn_nav_sound1" : "btn_nav_sound0");
        btnMusic.Child<Image>("Image").sprite = Utils.LoadSprite(SoundManager.musicSwitch() ? "btn_nav_music1" : "btn_nav_music0");
        btnPauseOnFocus.Child<Image>("Image").sprite = Utils.LoadSprite(LocalSettings.Values.pauseOnFocusLoss ? "btn_nav_pause1" : "btn_nav_pause0");
    }

    /// <summary>Whether the game pauses while its window is in the background; kept in the settings file at once.</summary>
    public void TogglePauseOnFocusLoss()
    {
        LocalSettings.Values.pauseOnFocusLoss = !LocalSettings.Values.pauseOnFocusLoss;
        LocalSettings.Save();
        ShowSwitches();
    }

    public void ToggleSound()
    {
        bool on = !SoundManager.soundSwitch();
        if (SoundManager.instance != null) SoundManager.instance.ToggleSound(on);
        else SoundManager.storeSoundSwitch(on);
        ShowSwitches();
    }

    public void ToggleMusic()
    {
        bool on = !SoundManager.musicSwitch();
        if (SoundManager.instance != null) SoundManager.instance.ToggleMusic(on);
        else SoundManager.storeMusicSwitch(on);
        ShowSwitches();
    }

    public void ShowPanelLang()
    {
        pnlLangBg.SetActive(true);
        pnlLang.SetActive(true);
        string current = LocalSettings.Values.language;
        for (int i = 0; i < btnLangs.Length; i++)
            Extensions.SetSprite(btnLangs[i], LocalSettings.langs[i] == current ? "btn_action" : "btn_action_dark");
    }

    void HidePanelLang()
    {
        pnlLangBg.SetActive(false);
        pnlLang.SetActive(false);
    }

    /// <summary>Another language saves the choice and rebuilds the scene in it; the current one only closes the panel.</summary>
    public void SelectLang(string Lang)
    {
        if (Lang == LocalSettings.Values.language)
        {
            HidePanelLang();
            return;
        }
        var host = scene!.host;
        Controller.CloseMenu();
        LocalSettings.Values.language = Lang;
        Labels.Initialize(Lang);
        LocalSettings.Save();
        host.LoadScene(LOADING_SCENE);
    }

    /// <summary>
    /// Saves the settings and the game, and quits once the save's writes have landed; a save that did not land asks
    /// first whether to quit anyway, as closing the window does.
    /// </summary>
    public void ExitGame()
    {
        if (leaving) return;
        leaving = true;
        var host = scene!.host;
        ExitSave.ThenQuit(scene!, host.Quit, () => leaving = false);
    }

    /// <summary>Asks first, in the message box the other questions use; nothing is asked while another message waits.</summary>
    public void AskSignOut()
    {
        if (leaving || HudManager.Instance is not { isMessageBoxActive: false } hud) return;
        hud.ShowMessageBox(Labels.Get("MSG_SIGN_OUT", true), true, ok =>
        {
            if (ok) SignOut();
        });
    }

    /// <summary>
    /// Saves, then signs out and goes back to the login. A save that did not land keeps the player signed in and
    /// says so: signing out then would lose the game since the last save.
    /// </summary>
    public void SignOut() => SaveThen(host =>
    {
        if (CloudSignIn.HasPendingWrites || GameManager.isFaulted())
        {
            leaving = false;
            Log.Write("MenuScriptSettings: the save did not land, the player stays signed in");
            HudManager.Instance?.ShowMessageBox(Labels.Get("MSG_SIGN_OUT_NOT_SAVED", true), false, null);
            return;
        }
        Controller.CloseMenu();
        LoginManager.SignOut(host);
    });

    /// <summary>Saves the settings and the game, then goes on once the save's writes have landed or the wait is over.</summary>
    void SaveThen(Action<IHost> next)
    {
        if (leaving) return;
        leaving = true;
        var host = scene!.host;
        ExitSave.Then(scene!, () => next(host));
    }

    public void SendMail()
    {
        var host = scene!.host;
        var url = MailAddress(DeploySettings.Current.supportEmail, host.deviceModel, host.operatingSystem);
        if (url == null) return;
        host.OpenURL(url);
    }

    /// <summary>
    /// The "mailto:" address of the support mail, or null when the configured address could carry more than an
    /// address (a '?', '&amp;' or '#' would let it add headers of its own).
    /// </summary>
    public static string? MailAddress(string supportEmail, string deviceModel, string operatingSystem)
    {
        if (string.IsNullOrWhiteSpace(supportEmail) || supportEmail.IndexOfAny(['?', '&', '#', ' ', '\r', '\n', '%']) >= 0 || !supportEmail.Contains('@'))
        {
            Log.Write("MenuScriptSettings: the support e-mail address is not a plain address: \"" + supportEmail + "\"");
            return null;
        }
        string subject = CreateURL(MAIL_SUBJECT);
        string body = CreateURL("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + deviceModel
            + "\n\nOS: " + operatingSystem + "\n\n________");
        return "mailto:" + supportEmail + "?subject=" + subject + "&body=" + body;
    }

    const string Escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Percent-encodes UTF-8 for a URL: everything but plain printable ASCII, and spaces as %20.</summary>
    public static string CreateURL(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 0x21 || b > 0x7E || Escaped.Contains((char)b)) sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.Replace("+", "%20").ToString();
    }

    /// <summary>Opens the game's social page; only a web address is handed to the browser.</summary>
    public void OpenInstagram()
    {
        var page = DeploySettings.Current.socialPage;
        if (!Uri.TryCreate(page, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Write("MenuScriptSettings: the social page is not a web address: \"" + page + "\"");
            return;
        }
        scene!.host.OpenURL(uri.AbsoluteUri);
    }
}
