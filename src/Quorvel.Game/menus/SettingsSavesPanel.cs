using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The settings menu's list of kept saves: the last saves and one a day, newest first, each with its time, level,
/// credits and colonies. Choosing one asks first; then the game in play is saved (it stays in the list), the chosen
/// save becomes the live one and the game is loaded again from it.
/// </summary>
public sealed class SettingsSavesPanel
{
    public const int ROWS = SaveHistory.LAST + SaveHistory.DAYS;
    const float W = 860, H = 760, ROW_W = 780, ROW_H = 35, ROW_STEP = 39, TOP = 88, FONT = 24;

    public Widget shade = null!, panel = null!;
    public Text title = null!, empty = null!;
    public readonly Button[] rows = new Button[ROWS];
    readonly SaveEntry?[] entries = new SaveEntry?[ROWS];
    Scene? scene;
    bool busy;

    public bool shown => panel.active;

    public void Build(Panel menu)
    {
        // over the whole menu, as the language choice is: a click beside the list closes it
        var (back, p) = Modal(menu, "pnlSaves", W, H);
        back.Hidden().AddListener(Close);
        shade = back;
        panel = p.Hidden();
        title = Label(p, "txtTitle", 36, Colors.WHITE, TextAnchor.MiddleCenter, bold: true).Rect(0.5f, 0, 0, 24, ROW_W, 52);
        empty = Label(p, "txtEmpty", 28, Colors.GRAY, TextAnchor.MiddleCenter).Rect(0.5f, 0, 0, TOP + 40, ROW_W, 60);
        for (int i = 0; i < ROWS; i++)
        {
            int k = i;
            // a plain strip a row: a sliced plate of this height would squash its rounded ends
            var b = Ui.Button(p, "btnSave" + i, null, Ui.Rgb(0x22344F, 0.95f), "", FONT).Rect(0.5f, 0, 0, TOP + i * ROW_STEP, ROW_W, ROW_H);
            b.Child<Text>("Text").tag = FONT;
            b.AddListener(() => Ask(k));
            rows[i] = b;
        }
    }

    public void Captions()
    {
        Put(title, Labels.Upper(Labels.Get("SavedGames", true)));
        Put(empty, Labels.Get("SavesNone", true));
    }

    /// <summary>Lists the kept saves (damaged ones kept aside are not offered) and shows the list.</summary>
    public void Show(Scene scene)
    {
        this.scene = scene;
        var list = CloudSignIn.SavedEntries.Where(e => !e.kept).ToList();
        for (int i = 0; i < ROWS; i++)
        {
            entries[i] = i < list.Count ? list[i] : null;
            rows[i].SetActive(entries[i] != null);
            if (entries[i] is { } e) Put(rows[i].Child<Text>("Text"), e.Summary());
        }
        empty.SetActive(list.Count == 0);
        shade.SetActive(true);
        panel.SetActive(true);
    }

    public void Close()
    {
        shade.SetActive(false);
        panel.SetActive(false);
    }

    void Ask(int i)
    {
        if (busy || entries[i] is not { } entry || HudManager.Instance is not { isMessageBoxActive: false } hud) return;
        hud.ShowMessageBox(Labels.Get("MSG_RESTORE_ASK", entry.Summary(), true), true, ok =>
        {
            if (ok) Restore(entry);
        });
    }

    /// <summary>Saves the game in play, and only once that landed makes the chosen save live and loads it.</summary>
    public void Restore(SaveEntry entry)
    {
        if (busy || scene == null) return;
        busy = true;
        var host = scene.host;
        Log.Write("SettingsSavesPanel: restoring the save " + entry.slot);
        ExitSave.Then(scene, () =>
        {
            if (CloudSignIn.HasPendingWrites || GameManager.isFaulted())
            {
                busy = false;
                Log.Write("SettingsSavesPanel: the game in play was not saved; nothing restored");
                HudManager.Instance?.ShowMessageBox(Labels.Get("MSG_RESTORE_NOT_SAVED", true), false, null);
                return;
            }
            // the loaded game takes the player's place on the main loop, between frames, and the scene starts anew
            _ = CloudSignIn.RestoreSave(entry, keepLive: false, error =>
            {
                busy = false;
                if (error != null) HudManager.Instance?.ShowMessageBox(error, false, null);
                else
                {
                    // at once, before this frame's updates: the scene in play never runs on the restored game
                    host.runner.Activate(MenuScriptSettings.LOADING_SCENE);
                }
            }, MainLoop.Post);
        });
    }
}
