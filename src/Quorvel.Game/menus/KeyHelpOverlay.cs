using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The key list: the key help command (F1, ?) shows every command with the keys the player's map gives it now, and
/// closes it again, as do the back command, a click on the shade and the button that goes on to the rebinding screen.
/// It waits over the menus as a message does: the back key and the menu keys leave them alone meanwhile.
/// </summary>
public sealed class KeyHelpOverlay : SceneComponent
{
    public const string PANEL = "KeyHelp";

    public Button shade = null!;
    public Button btnChange = null!;
    public Text txtTitle = null!, txtHint = null!;
    readonly Dictionary<KeyCommand, (Text name, Text keys)> rows = [];
    readonly Dictionary<KeyGroup, Text> heads = [];

    public bool isShown => shade.active;

    public override void Awake()
    {
        shade = scene.canvas.Child<Button>(PANEL);
        var panel = shade.Child("Panel");
        txtTitle = panel.Child<Text>("TextTitle");
        txtHint = panel.Child<Text>("TextHint");
        btnChange = panel.Child<Button>("BtnChange");
        foreach (var g in Enum.GetValues<KeyGroup>()) heads[g] = panel.Child<Text>("Head" + g);
        foreach (var row in KeyTable.Rows)
        {
            var r = panel.Child("Row" + row.command);
            rows[row.command] = (r.Child<Text>("TextName"), r.Child<Text>("TextKeys"));
        }
        shade.AddListener(Hide);
        btnChange.AddListener(ChangeKeys);
        shade.SetActive(false);
    }

    public override void Update()
    {
        if (!host.input.Pressed(KeyCommand.KeyHelp) || host.runner.ui.focused != null) return;
        if (isShown) Hide();
        else if (GameManager.Instance is not { } game || !game.ModalOverlayShown()) Show();
    }

    /// <summary>Shows the list with the keys as they are now.</summary>
    public void Show()
    {
        var keys = GameLayer.Current.keys;
        Put(txtTitle, Labels.Upper(Labels.Get("Keys", true)));
        foreach (var g in Enum.GetValues<KeyGroup>()) Put(heads[g], Labels.Get(KeyTable.GroupLabels[(int)g], true));
        foreach (var row in KeyTable.Rows)
        {
            var (name, list) = rows[row.command];
            Put(name, Labels.Get(row.labelId, true));
            var shown = keys.Names(row.command);
            Put(list, shown.Length > 0 ? shown : "–");
            list.color = shown.Length > 0 ? Colors.YELLOW : Colors.GRAY;
        }
        Put(txtHint, Labels.Get("KEYS_HELP_CLOSE", keys.Names(KeyCommand.KeyHelp), keys.Name(KeyCommand.Back), true));
        Put(btnChange.Child<Text>("Text"), Labels.Get("KeysChange", true));
        shade.SetActive(true);
        View.Sound.PlaySound("sfx_beep");
    }

    public void Hide() => shade.SetActive(false);

    /// <summary>The button to the rebinding screen: the list gives way to it.</summary>
    public void ChangeKeys()
    {
        Hide();
        GameManager.Instance?.OpenMenu(MenuId.KEYS, null);
    }
}
