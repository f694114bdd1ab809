/*
 * Builds the level-up card as a hidden tree of named widgets with empty captions. The heading and
 * the grid are placed down from the card's top edge, the button and the line beside it up from the
 * bottom edge, so the card's height can change between them. The tiles are all made here, hidden
 * and without pictures, and the LevelUpCard component receives the shade and the vertical
 * measures.
 */
using Quorvel.Core;

namespace Quorvel.Game;

// The level-up card: over a shade that a click anywhere closes, the level reached and a grid of what it opens,
// each with its picture.
public sealed partial class ColonySceneBuilder
{
    const float CARD_W = 1160, CARD_PAD = 36, CARD_TITLE_H = 104, CARD_SUB_H = 50;
    /// <summary>
    /// Three tiles and two gaps take 1078 of the 1088 units between the card's paddings, so a
    /// fourth column would not fit.
    /// </summary>
    const float TILE_W = 350, TILE_H = 116, TILE_GAP = 14, TILE_PIC = 96;
    const float CARD_OK_W = 300, CARD_OK_H = 76;

    static void BuildLevelUpCard(Scene scene)
    {
        var shade = Ui.Button(scene.canvas, LevelUpCard.PANEL, null, Ui.Rgb(0x000000, 0.55f)).Fill().Hidden();
        shade.Child("Text").RemoveFromParent();
        // The shade covers the whole canvas, so a hover glow or a press tint would make the entire
        // screen flicker.
        shade.hoverGlow = 0;
        shade.pressedTint = new Color4(1, 1, 1, 1);
        var card = Ui.Image(shade, "Card", "panel_message", Ui.Rgb(0x15203A, 0.97f)).Rect(0.5f, 0.5f, 0, 0, CARD_W, 400);
        card.sliceBorder = 28;
        // Lets a click on the card reach the shade behind it.
        card.raycastTarget = false;
        var level = Ui.Image(card, "ImageLevel", null).Rect(0, 0, CARD_PAD, CARD_PAD - 6, 92, 92);
        level.sprite = Utils.LoadIcon("Level") ?? Utils.LoadIcon("ArrowUp");
        level.preserveAspect = true;
        level.raycastTarget = false;
        MenuKit.Label(card, "TextTitle", 72, Colors.YELLOW, TextAnchor.MiddleLeft, true).Rect(0, 0, CARD_PAD + 110, CARD_PAD - 10, CARD_W - 2 * CARD_PAD - 110, CARD_TITLE_H);
        MenuKit.Label(card, "TextSubtitle", 30, Colors.WHITE, TextAnchor.MiddleLeft).Rect(0, 0, CARD_PAD, CARD_PAD + CARD_TITLE_H, CARD_W - 2 * CARD_PAD, CARD_SUB_H);
        var grid = Ui.Panel(card, "Items").Rect(0, 0, CARD_PAD, CARD_PAD + CARD_TITLE_H + CARD_SUB_H + 16, CARD_W - 2 * CARD_PAD, 0);
        for (int i = 0; i < LevelUpCard.TILES; i++)
        {
            int col = i % LevelUpCard.COLUMNS, row = i / LevelUpCard.COLUMNS;
            var tile = Ui.Image(grid, "Item" + i, "ui_panel", MenuKit.Row).Rect(0, 0, col * (TILE_W + TILE_GAP), row * (TILE_H + TILE_GAP), TILE_W, TILE_H).Hidden();
            tile.sliceBorder = 20;
            tile.raycastTarget = false;
            // A loaded plate shows its own colours; without one the dark row colour stays as a
            // plain fill.
            if (tile.sprite != null) tile.color = new Color4(1, 1, 1, 1);
            tile.Add(new Image("Picture") { preserveAspect = true, raycastTarget = false }).Rect(0, 0.5f, 10, 0, TILE_PIC, TILE_PIC);
            // The name sits at the bottom of its box and the kind at the top of the next, so both
            // meet at y 60 however many lines each takes.
            MenuKit.Label(tile, "TextName", 26, Colors.WHITE, TextAnchor.LowerLeft, true).Rect(0, 0, TILE_PIC + 20, 4, TILE_W - TILE_PIC - 30, 56).lineSpacing = 1.0f;
            // what kind of thing it is may take two lines in the longer languages
            MenuKit.Label(tile, "TextKind", 23, Colors.BLUE_LIGHT, TextAnchor.UpperLeft).Rect(0, 0, TILE_PIC + 20, 60, TILE_W - TILE_PIC - 30, 54).lineSpacing = 1.0f;
        }
        MenuKit.Label(card, "TextMore", 26, Colors.GRAY, TextAnchor.MiddleRight).Rect(1, 1, -CARD_PAD - CARD_OK_W - 20, -CARD_PAD, 600, CARD_OK_H);
        var ok = Ui.Button(card, "BtnClose", "btn_wide", Colors.GREEN, "", 30, Ui.Rgb(0x0B0F1C)).Rect(0.5f, 1, 0, -CARD_PAD, CARD_OK_W, CARD_OK_H);
        ok.sliceBorder = 20;
        // The grid's top (206, the same sum as in its Rect above, so change both together), the
        // step from row to row (130), and the room kept below the grid for button and padding
        // (136).
        scene.AddComponent(new LevelUpCard(shade, CARD_PAD + CARD_TITLE_H + CARD_SUB_H + 16, TILE_H + TILE_GAP, CARD_PAD + CARD_OK_H + 24));
    }
}
