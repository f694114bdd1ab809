using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The keys of every command, a tab a group, two keys a command, and their rebinding: a click on a key waits for
/// the next key pressed (with Ctrl, Alt or Shift held it is a chord), which becomes that key; a key another
/// command has is shown as a conflict that a swap settles. Each change is saved at once; "Reset to defaults"
/// brings every default back. Opened from the settings, which the back key returns to.
/// </summary>
public sealed class MenuScriptKeys : MenuScript
{
    // layout of the 1240 wide panel in the menus' column: tabs under the title, a row a command with its two key
    // buttons, and the reset button with a hint under the rows
    const float W = 1240, H = ColonySceneBuilder.MENU_H, MARGIN = 18, MENU_Y = ColonySceneBuilder.MENU_Y;
    const float TAB_W = 270, TAB_H = 58, TAB_GAP = 14, TAB_Y = 104;
    const float ROW_Y = 180, NAME_X = 60, NAME_W = 520, SLOT_X = 600, SLOT_W = 290, SLOT_GAP = 20;
    const float FOOT_Y = H - 70, FOOT_H = 56, RESET_W = 400, ROW_FONT = 28;
    const float PROMPT_W = 860, PROMPT_H = 320, PROMPT_BTN_W = 320, PROMPT_BTN_H = 72;

    /// <summary>Rows enough for the largest group.</summary>
    public static readonly int ROWS = Enum.GetValues<KeyGroup>().Max(g => KeyTable.Group(g).Count());
    // the rows close up when a group grows, so the largest still ends above the reset button
    static readonly float ROW_STEP = MathF.Min(54, (FOOT_Y - 12 - ROW_Y) / ROWS), ROW_H = ROW_STEP - 6;

    public Text txtTitle = null!, txtHint = null!;
    public Button btnBack = null!, btnReset = null!;
    public readonly Button[] tabs = new Button[Enum.GetValues<KeyGroup>().Length];
    public readonly Widget[] rows = new Widget[ROWS];
    public readonly Text[] names = new Text[ROWS];
    public readonly Button[,] slots = new Button[ROWS, KeyTable.SLOTS];
    public Widget promptShade = null!, prompt = null!;
    public Text txtPrompt = null!;
    public Button btnPromptYes = null!, btnPromptNo = null!;

    /// <summary>The group whose commands the rows show.</summary>
    public KeyGroup group { get; private set; }
    /// <summary>The slot waiting for its new key, if any.</summary>
    public (KeyCommand command, int slot)? waiting { get; private set; }
    /// <summary>The conflict the prompt asks about, if any.</summary>
    public KeyConflict? conflict { get; private set; }
    readonly List<KeyRow> shown = [];

    static KeyBindings Keys => GameLayer.Current.keys;

    public override void Build(Panel panel)
    {
        panel.Rect(1, 0.5f, -MARGIN, MENU_Y, W, H);
        txtTitle = Title(panel, W - 2 * CORNER_BTN - 80);
        btnBack = IconButton(panel, "btnBack", "btn_back", Colors.BLUE, CORNER_BTN).Rect(0, 0, 20, 18, CORNER_BTN, CORNER_BTN);
        float tabsX = (W - tabs.Length * TAB_W - (tabs.Length - 1) * TAB_GAP) / 2;
        for (int i = 0; i < tabs.Length; i++)
            tabs[i] = TextButton(panel, "btnTab" + (KeyGroup)i, "btn_action_dark", Theme.ButtonDark, TAB_W, TAB_H, 28)
                .Rect(0, 0, tabsX + i * (TAB_W + TAB_GAP), TAB_Y, TAB_W, TAB_H);
        for (int r = 0; r < ROWS; r++)
        {
            var row = rows[r] = Ui.Panel(panel, "Row" + r).Rect(0, 0, 0, ROW_Y + r * ROW_STEP, W, ROW_H);
            names[r] = Label(row, "TextName", ROW_FONT, Colors.WHITE).Rect(0, 0, NAME_X, 0, NAME_W, ROW_H);
            for (int k = 0; k < KeyTable.SLOTS; k++)
                slots[r, k] = TextButton(row, "btnSlot" + k, "btn_action_dark", Theme.ButtonDark, SLOT_W, ROW_H, ROW_FONT)
                    .Rect(0, 0, SLOT_X + k * (SLOT_W + SLOT_GAP), 0, SLOT_W, ROW_H);
        }
        btnReset = TextButton(panel, "btnReset", "btn_wide", Colors.ORANGE, RESET_W, FOOT_H, 28).Rect(0, 0, NAME_X, FOOT_Y, RESET_W, FOOT_H);
        btnReset.color = Colors.ORANGE;
        txtHint = Label(panel, "txtHint", 22, Theme.TextDim).Rect(0, 0, NAME_X + RESET_W + 30, FOOT_Y, W - 2 * NAME_X - RESET_W - 30, FOOT_H);

        // the prompt stands over the whole screen's panel: a click beside it cancels
        var (shade, p) = Modal(panel, "pnlPrompt", PROMPT_W, PROMPT_H);
        promptShade = shade.Hidden();
        prompt = p.Hidden();
        txtPrompt = Label(p, "txtPrompt", 32, Colors.WHITE, TextAnchor.MiddleCenter).Rect(0.5f, 0, 0, 30, PROMPT_W - 80, PROMPT_H - PROMPT_BTN_H - 80);
        btnPromptYes = TextButton(p, "btnPromptYes", "btn_wide", Colors.GREEN, PROMPT_BTN_W, PROMPT_BTN_H, 30)
            .Rect(0.5f, 1, -PROMPT_BTN_W / 2 - 20, -30, PROMPT_BTN_W, PROMPT_BTN_H);
        btnPromptYes.color = Colors.GREEN;
        btnPromptNo = TextButton(p, "btnPromptNo", "btn_wide", Colors.GRAY, PROMPT_BTN_W, PROMPT_BTN_H, 30)
            .Rect(0.5f, 1, PROMPT_BTN_W / 2 + 20, -30, PROMPT_BTN_W, PROMPT_BTN_H);
        btnPromptNo.color = Colors.GRAY;
    }

    protected override void Wire()
    {
        btnBack.AddListener(BackToSettings);
        btnReset.AddListener(ResetToDefaults);
        for (int i = 0; i < tabs.Length; i++)
        {
            var g = (KeyGroup)i;
            tabs[i].AddListener(() => ShowGroup(g));
        }
        for (int r = 0; r < ROWS; r++)
            for (int k = 0; k < KeyTable.SLOTS; k++)
            {
                int row = r, slot = k;
                slots[r, k].AddListener(() => { if (row < shown.Count) StartCapture(shown[row].command, slot); });
            }
        ((Button)promptShade).AddListener(CancelPrompt);
        btnPromptYes.AddListener(PromptYes);
        btnPromptNo.AddListener(CancelPrompt);
    }

    public override void Open(object? param)
    {
        CancelPrompt();
        Put(txtTitle, Labels.Upper(Labels.Get("Keys", true)));
        for (int i = 0; i < tabs.Length; i++) Put(tabs[i].Child<Text>("Text"), Labels.Get(KeyTable.GroupLabels[i], true));
        Put(btnReset.Child<Text>("Text"), Labels.Get("KeysReset", true));
        Put(txtHint, Labels.Get("KEYS_REBIND_HINT", true));
        ShowGroup(param is KeyGroup g ? g : KeyGroup.Camera);
    }

    /// <summary>A capture or a question is given up as the screen closes: nothing half-chosen stays.</summary>
    public override void Close() => CancelPrompt();

    /// <summary>The back key closes the prompt, or goes back to the settings.</summary>
    public override bool Back()
    {
        if (prompt.active) CancelPrompt();
        else BackToSettings();
        return true;
    }

    public void BackToSettings() => Controller.OpenMenu(MenuId.SETTINGS, null);

    /// <summary>Shows a group's commands with their keys as the map has them now.</summary>
    public void ShowGroup(KeyGroup g)
    {
        group = g;
        for (int i = 0; i < tabs.Length; i++) Extensions.SetSprite(tabs[i], i == (int)g ? "btn_action" : "btn_action_dark");
        shown.Clear();
        shown.AddRange(KeyTable.Group(g));
        Refresh();
    }

    void Refresh()
    {
        var keys = Keys;
        for (int r = 0; r < ROWS; r++)
        {
            bool used = r < shown.Count;
            rows[r].SetActive(used);
            if (!used) continue;
            var c = shown[r].command;
            Put(names[r], Labels.Get(shown[r].labelId, true));
            for (int k = 0; k < KeyTable.SLOTS; k++)
            {
                bool isWaiting = waiting == (c, k);
                var chord = keys.Slot(c, k);
                var caption = slots[r, k].Child<Text>("Text");
                Put(caption, isWaiting ? Labels.Get("KeysPress", true) : chord.IsNone ? "–" : KeyNames.Of(chord));
                caption.color = isWaiting ? Colors.YELLOW : chord.IsNone ? Colors.GRAY : Colors.WHITE;
                Extensions.SetSprite(slots[r, k], isWaiting ? "btn_action" : "btn_action_dark");
            }
        }
    }

    /// <summary>A key button: the next key pressed becomes the command's key in that slot.</summary>
    public void StartCapture(KeyCommand c, int slot)
    {
        conflict = null;
        waiting = (c, slot);
        Keys.capture = Captured;
        Ask(Labels.Get("KEYS_PRESS_FOR", Labels.Get(KeyTable.Row(c).labelId, true), true), Labels.Get("KeysRemove", true));
        Refresh();
    }

    /// <summary>The key pressed while waiting; Escape alone gives up.</summary>
    void Captured(KeyChord chord)
    {
        var keys = Keys;
        keys.capture = null;
        if (waiting is not { } w) return;
        if (chord == new KeyChord(Key.Escape))
        {
            CancelPrompt();
            return;
        }
        waiting = null;
        var found = keys.Bind(w.command, w.slot, chord);
        if (found is { } clash)
        {
            conflict = clash;
            Ask(ConflictQuestion(keys, clash), Labels.Get("KeysSwap", true));
        }
        else
        {
            Save(keys);
            HidePrompt();
        }
        Refresh();
    }

    /// <summary>The question a taken key asks, with what the swap leaves the other command: the slot's old key, or none.</summary>
    static string ConflictQuestion(KeyBindings keys, KeyConflict clash)
    {
        string other = Labels.Get(KeyTable.Row(clash.owner).labelId, true);
        var given = keys.Slot(clash.command, clash.slot);
        string swap = given.IsNone
            ? Labels.Get("KEYS_SWAP_LOSES", other, KeyNames.Of(clash.chord), true)
            : Labels.Get("KEYS_SWAP_GETS", other, KeyNames.Of(given), true);
        return Labels.Get("KEYS_CONFLICT", KeyNames.Of(clash.chord), other, true) + " " + swap;
    }

    /// <summary>The prompt's first button: a swap for a conflict, the removal of the key while waiting.</summary>
    public void PromptYes()
    {
        var keys = Keys;
        if (conflict is { } clash) keys.Swap(clash);
        else if (waiting is { } w) keys.Clear(w.command, w.slot);
        else return;
        Save(keys);
        CancelPrompt();
    }

    /// <summary>Leaves the slot as it was.</summary>
    public void CancelPrompt()
    {
        Keys.capture = null;
        waiting = null;
        conflict = null;
        HidePrompt();
        if (shown.Count > 0) Refresh();
    }

    public void ResetToDefaults()
    {
        var keys = Keys;
        CancelPrompt();
        keys.Reset();
        Save(keys);
        Refresh();
        View.Sound.PlaySound("sfx_beep");
    }

    void Ask(string text, string yes)
    {
        Put(txtPrompt, text);
        Put(btnPromptYes.Child<Text>("Text"), yes);
        Put(btnPromptNo.Child<Text>("Text"), Labels.Get("Cancel", true));
        promptShade.SetActive(true);
        prompt.SetActive(true);
    }

    void HidePrompt()
    {
        promptShade.SetActive(false);
        prompt.SetActive(false);
    }

    static void Save(KeyBindings keys)
    {
        keys.SaveTo(LocalSettings.Values);
        LocalSettings.Save();
    }
}
