using System.Globalization;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The planet map: one button per colony, markers for the colonies the level has opened, and the switch, which
/// saves the game and reloads the game scene for the chosen colony.
/// </summary>
public sealed class MenuScriptMap : MenuScript
{
    public const int LOADING_SCENE = 1;

    // where the three colonies lie on the planet picture, inside the 900 × 800 panel
    static readonly (float x, float y)[] Sites = [(-230, 300), (200, 210), (110, 520)];
    const float SITE = 220;

    public Text txtTitle = null!;
    public Button btnClose = null!;
    public readonly Button[] btnMaps = new Button[3];
    public Image img1 = null!, img2 = null!;
    /// <summary>Under each colony: the level it needs while that level is not reached.</summary>
    public readonly Text[] txtGates = new Text[3];

    public override void Build(Panel panel)
    {
        var planet = Picture(panel, "ImagePlanet", "bg_map", Ui.Rgb(0x3A2A22)).Fill(16, 16, 16, 16);
        planet.sliceBorder = 0;
        txtTitle = Title(panel, 640);
        btnClose = IconButton(panel, "btnClose", "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN);
        for (int i = 0; i < 3; i++)
        {
            var b = btnMaps[i] = panel.Add(new Button("btnMap" + i) { invisible = true }).Rect(0.5f, 0, Sites[i].x, Sites[i].y, SITE, SITE);
            Picture(b, "ImageAnim", "btn_map0", Colors.BLUE).Fill();
            var number = Label(b, "TextNumber", 56, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0.5f, 0, 0, 100, 80);
            number.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            txtGates[i] = Label(b, "TextGate", 26, Colors.YELLOW, TextAnchor.UpperCenter, true).Rect(0.5f, 1, 0, 60, 300, 56);
        }
        // the markers start as padlocks and become a colonist once the colony is open
        img1 = Ui.Icon(btnMaps[1], "img1", "Locked").Rect(1, 0, 10, -10, 72, 72);
        img2 = Ui.Icon(btnMaps[2], "img2", "Locked").Rect(1, 0, 10, -10, 72, 72);
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("MapMenu", true)));
        btnClose.AddListener(() => Controller.CloseMenu());
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            btnMaps[i].AddListener(() => ChangeColony(index));
        }
    }

    public override void Open(object? param) => Set();

    public void Set()
    {
        int level = Player.instance.level;
        if (level >= Constants.COLONY_UNLOCKED1) img1.sprite = Utils.LoadIcon(nameof(ResourceId.COLONIST));
        if (level >= Constants.COLONY_UNLOCKED2) img2.sprite = Utils.LoadIcon(nameof(ResourceId.COLONIST));
        for (int i = 0; i < 3; i++)
        {
            btnMaps[i].Child<Image>("ImageAnim").sprite = Utils.LoadSprite(i == Buffer.currentColonyIndex ? "btn_map1" : "btn_map0");
            int gate = RequiredLevel(i);
            Put(txtGates[i], level < gate ? Labels.Get("UnlockAtLevel", Helper.Whole(gate), true) : "");
        }
    }

    /// <summary>The level a colony needs: the first is always open.</summary>
    public static int RequiredLevel(int index) => index switch
    {
        1 => Constants.COLONY_UNLOCKED1,
        2 => Constants.COLONY_UNLOCKED2,
        _ => 0,
    };

    /// <summary>Switches to the colony at index: refused with an alert below its level, otherwise saved and reloaded.</summary>
    public void ChangeColony(int _index)
    {
        if (_index == Buffer.currentColonyIndex) return;
        int gate = RequiredLevel(_index);
        if (Player.instance.level < gate)
        {
            View.Hud.ShowAlert(Labels.Get("NOT_ENOUGH_LEVEL", true) + " " + Helper.Whole(gate));
            return;
        }
        if (_index != 0 && GridManager.Instance != null) GridManager.Instance.isStarted = false;
        Buffer.currentColonyIndex = _index;
        GameManager.saveGame();
        scene!.host.LoadScene(LOADING_SCENE);
    }
}
