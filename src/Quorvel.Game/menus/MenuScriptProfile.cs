/*
 * Builds the profile menu's widgets in code and fills them from the one Player.instance. Build
 * creates the level block and the statistics rows, and Wire then writes the fixed captions and
 * hooks up the closing buttons, so it needs the fields Build has set. Open calls Set, which copies
 * the current figures into the texts and the bar; nothing here follows later changes until Set
 * runs again.
 */
using System.Globalization;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>The player's statistics, level and progress to the next level, as of the moment the menu opens.</summary>
public sealed class MenuScriptProfile : MenuScript
{
    /// <summary>The captions of the seven statistics rows, in order.</summary>
    public static readonly IReadOnlyList<string> Captions =
        ["CompletedObjectives", "ConstructedBuildings", "COLONIST", "TradeIncome", "TaxIncome", "MaintenanceCost", "TransportCount"];

    // layout inside the 900 × 800 panel
    const float LEVEL_Y = 110, LEVEL_H = 170, ROWS_Y = 300, ROW_H = 66, ROW_W = 800;

    public Text txtTitle = null!, txtNameLevel = null!, txtLevel = null!, txtXP = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!;
    /// <summary>
    /// Slot i belongs to Captions[i], but Set fills the slots by literal index: reordering Captions
    /// alone would put figures beside the wrong names, and an eighth row needs both array sizes and
    /// both loops raised too.
    /// </summary>
    public readonly Text[] txtValues = new Text[7];
    public readonly Text[] txtNames = new Text[7];
    public Image imgXP = null!;

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, 600);
        (BtnBack, BtnClose, BtnClose2) = Corners(panel, "BtnBack", "BtnClose", "BtnClose2");

        var level = Ui.Image(panel, "PanelLevel", "ui_panel_light", Row).Rect(0.5f, 0, 0, LEVEL_Y, ROW_W, LEVEL_H);
        level.sliceBorder = 20;
        level.raycastTarget = false;
        // the level number stands in a ring, its caption beside it
        var ring = Ui.Image(level, "ImageIcon", "icon_ring", Colors.BLUE_LIGHT).Rect(0, 0, 24, 12, 104, 104);
        ring.raycastTarget = false;
        ring.preserveAspect = true;
        txtLevel = Label(ring, "txtLevel", 52, Colors.WHITE, TextAnchor.MiddleCenter, true).Fill(10, 10, 10, 10);
        txtNameLevel = Label(level, "txtNameLevel", 34, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 150, 40, 320, 56);
        imgXP = FlatBar(level, "imgXP", 0, 1, 24, -24, ROW_W - 48, 30, Colors.BLUE_LIGHT);
        txtXP = Label(level, "txtXP", 30, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -24, 40, 360, 56);

        for (int i = 0; i < 7; i++)
        {
            // Rows start 66 apart but are 60 high, which leaves a gap of 6; the last runs from 300
            // + 6 * 66 = 696 to 756, inside the panel's 800. Odd rows use a fainter copy of the
            // shared colour, which itself stays unchanged.
            var row = Ui.Image(panel, "Row" + i, null, i % 2 == 0 ? Row : Row with { a = 0.45f }).Rect(0.5f, 0, 0, ROWS_Y + i * ROW_H, ROW_W, ROW_H - 6);
            row.raycastTarget = false;
            txtNames[i] = Label(row, "txtName" + i, 30, Theme.Text).Rect(0, 0.5f, 20, 0, 500, ROW_H - 10);
            txtValues[i] = Label(row, "txtValue" + i, 32, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -20, 0, 250, ROW_H - 10);
        }
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("PlayerProfile", true)));
        Put(txtNameLevel, Labels.Upper(Labels.Get("Level", true)));
        for (int i = 0; i < 7; i++) Put(txtNames[i], Labels.Get(Captions[i], true));
        foreach (var b in new[] { BtnBack, BtnClose, BtnClose2 }) b.AddListener(() => Controller.CloseMenu());
    }

    public override void Open(object? param) => Set();

    public void Set()
    {
        var p = Player.instance;
        // every figure through the game's one formatter: "0" where there is nothing yet, never a blank
        Put(txtValues[0], N(p.completedObjectives));
        Put(txtValues[1], N(p.constructedBuildings));
        Put(txtValues[2], N(p.totalColonist));
        Put(txtValues[3], N(p.tradeIncome));
        Put(txtValues[4], Helper.FloatToString(p.totalTax, SIGNED) + "/s");
        // Tax keeps its own sign, while maintenance below is forced negative: 12.5 and -12.5 both
        // go to the formatter as -12.5.
        Put(txtValues[5], Helper.FloatToString(-MathF.Abs(p.totalBuildingMaintenance), SIGNED) + "/s");
        Put(txtValues[6], N(p.currentColony.transportCount) + "/" + N(p.totalTransportCount));
        Put(txtLevel, Helper.Whole(p.level));
        Put(txtXP, N(p.score) + "/" + N(p.scoreUpperLimit));
        // The bar's length comes from the player's own ratio, not from the two figures written
        // above it.
        imgXP.SetFill(p.scoreRatio);
    }

    /// <summary>
    /// Three sections, for positive, negative and zero: as a .NET format, 2.5 gives "+2.5" and 0
    /// gives "0.0" without a sign.
    /// </summary>
    const string SIGNED = "+#.#;-#.#;0.0";
    static string N(float value) => Helper.FloatToString(value, "#,#");
}
