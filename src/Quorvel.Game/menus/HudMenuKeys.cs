namespace Quorvel.Game;

/// <summary>
/// The menu commands of the HUD: each presses its menu's button (the spaceship's is the ship itself), so a key does
/// what the click does, a second press closing the menu again, and the construction key cancelling a placement
/// as its button does then. A button that is not shown takes no key; nothing opens over a waiting message or a
/// reveal, which a click could not get past either.
/// </summary>
public sealed class HudMenuKeys : SceneComponent
{
    /// <summary>Each menu command with the path of the button it presses.</summary>
    public static readonly IReadOnlyList<(KeyCommand command, string button)> Buttons =
    [
        (KeyCommand.Construction, "Hud/BtnMenuConstruction"),
        (KeyCommand.Upgrades, "Hud/BtnMenuUpgrade"),
        (KeyCommand.Resources, "Hud/BtnMenuResources"),
        (KeyCommand.Map, "Hud/BtnMenuMap"),
        (KeyCommand.Profile, "Hud/BtnMenuProfile"),
        (KeyCommand.Spaceship, "Map/BtnMenuSpaceship"),
        (KeyCommand.Reactor, "Hud/BtnMenuReactor"),
        (KeyCommand.Settings, "Hud/BtnMenuSettings"),
        (KeyCommand.MessageLog, "Hud/HudTopBar/" + MessageLogView.BUTTON),
    ];

    readonly Button[] buttons = new Button[Buttons.Count];

    public override void Awake()
    {
        for (int i = 0; i < Buttons.Count; i++) buttons[i] = scene.Get<Button>(Buttons[i].button);
    }

    public override void Update()
    {
        var commands = host.input.commands;
        if (commands.Count == 0 || host.runner.ui.focused != null || GameManager.Instance is not { } game || game.HudKeysWait()) return;
        for (int c = 0; c < commands.Count; c++)
            for (int i = 0; i < Buttons.Count; i++)
                if (commands[c] == Buttons[i].command && buttons[i].activeInHierarchy && buttons[i].interactable) buttons[i].Click();
    }
}
