namespace Quorvel.Game;

/// <summary>
/// What a key can be told to do. The settings file names them, so a name once given stays; the order is the order
/// the key list and the rebinding screen show them in within their group.
/// </summary>
public enum KeyCommand
{
    // the camera: the pans and zooms act for as long as their key is held
    PanLeft, PanRight, PanUp, PanDown, ZoomIn, ZoomOut, CameraHome,
    // time
    Pause, Speed1, Speed2, Speed3, Speed4,
    // the menus of the HUD
    Construction, Upgrades, Resources, Map, Profile, Spaceship, Reactor, Settings, Problems, ProblemBack, Statistics, MessageLog,
    // everywhere
    Back, Confirm, KeyHelp, Fullscreen, Screenshot,
}

/// <summary>The groups the key list and the rebinding screen show the commands in.</summary>
public enum KeyGroup { Camera, Time, Menus, General }

/// <summary>
/// One command of the key table: its group, its name's label, whether it acts while held (rather than once a
/// press), and the keys it has until the player changes them.
/// </summary>
public sealed record KeyRow(KeyCommand command, KeyGroup group, string labelId, bool held, IReadOnlyList<KeyChord> keys);

/// <summary>
/// Every command a key can give, with its default keys: the one table the host's key reading, the game's
/// commands, the key list and the rebinding screen all go by.
/// </summary>
public static class KeyTable
{
    /// <summary>How many keys one command can have.</summary>
    public const int SLOTS = 2;

    static KeyChord[] K(params Key[] keys) => [.. keys.Select(k => new KeyChord(k))];

    /// <summary>Every command, in the order of <see cref="KeyCommand"/>.</summary>
    public static readonly IReadOnlyList<KeyRow> Rows =
    [
        new(KeyCommand.PanLeft, KeyGroup.Camera, labelId: "KeysPanLeft", true, K(Key.Left, Key.A)),
        new(KeyCommand.PanRight, KeyGroup.Camera, labelId: "KeysPanRight", true, K(Key.Right, Key.D)),
        new(KeyCommand.PanUp, KeyGroup.Camera, labelId: "KeysPanUp", true, K(Key.Up, Key.W)),
        new(KeyCommand.PanDown, KeyGroup.Camera, labelId: "KeysPanDown", true, K(Key.Down, Key.S)),
        new(KeyCommand.ZoomIn, KeyGroup.Camera, labelId: "KeysZoomIn", true, K(Key.Plus, Key.PageUp)),
        new(KeyCommand.ZoomOut, KeyGroup.Camera, labelId: "KeysZoomOut", true, K(Key.Minus, Key.PageDown)),
        new(KeyCommand.CameraHome, KeyGroup.Camera, labelId: "KeysCameraHome", false, K(Key.Home)),
        new(KeyCommand.Pause, KeyGroup.Time, labelId: "KeysPause", false, K(Key.Space)),
        new(KeyCommand.Speed1, KeyGroup.Time, labelId: "KeysSpeed1", false, K(Key.Digit1)),
        new(KeyCommand.Speed2, KeyGroup.Time, labelId: "KeysSpeed2", false, K(Key.Digit2)),
        new(KeyCommand.Speed3, KeyGroup.Time, labelId: "KeysSpeed3", false, K(Key.Digit3)),
        new(KeyCommand.Speed4, KeyGroup.Time, labelId: "KeysSpeed4", false, K(Key.Digit4)),
        new(KeyCommand.Construction, KeyGroup.Menus, labelId: "Buildings", false, K(Key.B)),
        new(KeyCommand.Upgrades, KeyGroup.Menus, labelId: "UpgradeMenu", false, K(Key.U)),
        new(KeyCommand.Resources, KeyGroup.Menus, labelId: "Resources", false, K(Key.R)),
        new(KeyCommand.Map, KeyGroup.Menus, labelId: "MapMenu", false, K(Key.M)),
        new(KeyCommand.Profile, KeyGroup.Menus, labelId: "PlayerProfile", false, K(Key.P)),
        new(KeyCommand.Spaceship, KeyGroup.Menus, labelId: "KeysSpaceship", false, K(Key.L)),
        new(KeyCommand.Reactor, KeyGroup.Menus, labelId: "REACTOR_NAME", false, K(Key.N)),
        new(KeyCommand.Settings, KeyGroup.Menus, labelId: "SettingsMenu", false, K(Key.O)),
        new(KeyCommand.Problems, KeyGroup.Menus, labelId: "ProblemsMenu", false, K(Key.F2)),
        new(KeyCommand.ProblemBack, KeyGroup.Menus, labelId: "KeysProblemBack", false, K(Key.Backspace)),
        new(KeyCommand.Statistics, KeyGroup.Menus, labelId: "STATS_TITLE", false, K(Key.F3)),
        new(KeyCommand.MessageLog, KeyGroup.Menus, labelId: "MessageLog", false, K(Key.H)),
        new(KeyCommand.Back, KeyGroup.General, labelId: "KeysBack", false, K(Key.Escape)),
        new(KeyCommand.Confirm, KeyGroup.General, labelId: "KeysConfirm", false, K(Key.Enter)),
        new(KeyCommand.KeyHelp, KeyGroup.General, labelId: "KeysHelp", false, K(Key.F1, Key.Question)),
        new(KeyCommand.Fullscreen, KeyGroup.General, labelId: "KeysFullscreen", false, [new(Key.F11), new(Key.Enter, KeyModifiers.Alt)]),
        new(KeyCommand.Screenshot, KeyGroup.General, labelId: "KeysScreenshot", false, K(Key.F12)),
    ];

    public static KeyRow Row(KeyCommand c) => Rows[(int)c];

    /// <summary>The commands of a group, in table order.</summary>
    public static IEnumerable<KeyRow> Group(KeyGroup g) => Rows.Where(r => r.group == g);

    /// <summary>The label of each group's heading, in the order of <see cref="KeyGroup"/>.</summary>
    public static readonly IReadOnlyList<string> GroupLabels = ["KeysCamera", "KeysTime", "KeysMenus", "KeysGeneral"];
}
