using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

// What placing and building show on the map: the building being placed as it would stand under the pointer, its
// footprint, its cost and refusal beside the pointer, the light marks of the suitable cells, and the construction
// bars over every picture.
public sealed partial class ColonySceneBuilder
{
    // map units (a cell is 240 × 120, y up): the construction bar's plate over the lower half of the building
    const float BAR_PLATE_W = 172, BAR_PLATE_H = 74, BAR_Y = 40, BAR_W = 150, BAR_H = 18, BAR_TEXT = 36;
    // the suitable cells' mark: a small flat dot in the middle of the cell
    const float MARK_W = 36, MARK_H = 18;
    // reference pixels: the cost beside the pointer
    const float INFO_ICON = 34, INFO_TEXT = 28, INFO_REFUSAL = 26;

    /// <summary>The footprint under the picture being placed, over the cells' marks.</summary>
    static void BuildPlacementGround(Widget mapGround)
    {
        var s = Utils.LoadSprite(PlacementPreview.FOOTPRINT_SPRITE);
        var footprint = mapGround.Add(new Image(PlacementPreview.FOOTPRINT) { sprite = s, raycastTarget = false }).Hidden();
        footprint.sizeDelta = new Vector2(MapSpace.CELL_WIDTH, MapSpace.CELL_HEIGHT);
    }

    /// <summary>Over the standing pictures: the building being placed, then the construction bars.</summary>
    static void BuildPlacementWorld(Widget world)
    {
        var preview = MapSpace.Container(world, PlacementPreview.CONTAINER);
        var picture = preview.Add(new Image(PlacementPreview.PICTURE) { raycastTarget = false }).Hidden();
        picture.pivot = new Vector2(0.5f, 0);
        MapSpace.Container(world, "ProgressContainer");
    }

    /// <summary>The construction bar of a cell: a dark plate with the time left over a bright bar.</summary>
    static void BuildProgressTemplate(Widget templates)
    {
        var t = templates.Add(new Panel("ProgressTemplate") { raycastTarget = false });
        t.sizeDelta = Vector2.Zero;
        var plate = Sign(t, "ImageFillBg", "panel_hud", new Vector2(0, BAR_Y), new Vector2(BAR_PLATE_W, BAR_PLATE_H), Ui.Rgb(0x05080F, 0.9f));
        plate.color = Ui.Rgb(0x05080F, 0.9f);
        plate.sliceBorder = 24;
        plate.active = false;
        float barY = BAR_Y - BAR_PLATE_H / 2 + BAR_H / 2 + 11;
        Sign(t, "ImageTrack", "bar_level_bg", new Vector2(0, barY), new Vector2(BAR_W, BAR_H), Ui.Rgb(0x4A5468)).color = Ui.Rgb(0x4A5468);
        var bar = Sign(t, "ImageFill", "bar_level_fill", new Vector2(0, barY), new Vector2(BAR_W, BAR_H), Colors.YELLOW);
        bar.color = Colors.YELLOW;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0;
        bar.active = false;
        var time = t.Add(new Text("TextTime") { fontSize = BAR_TEXT, bold = true, color = new Color4(1, 1, 1, 1), alignment = TextAnchor.MiddleCenter, raycastTarget = false, wrap = false });
        time.anchoredPosition = new Vector2(0, BAR_Y + BAR_PLATE_H / 2 - 25);
        time.sizeDelta = new Vector2(BAR_PLATE_W - 12, 40);
    }

    /// <summary>The mark of a cell the chosen building may stand on: a light dot, so the marks never paint the map over.</summary>
    static void MarkDot(Widget cell)
    {
        var s = Utils.LoadSprite(PlacementPreview.MARK_SPRITE);
        var img = cell.Add(new Image("ImageMark") { sprite = s, raycastTarget = false, color = s == null ? Colors.GREEN_TRANSPARENT(90) : Colors.GREEN with { a = 0.55f } });
        img.sizeDelta = new Vector2(MARK_W, MARK_H);
        img.active = false;
    }

    /// <summary>Beside the pointer while placing: the building's cost, and why it cannot stand where the pointer is.</summary>
    static void BuildPlacementInfo(Scene scene)
    {
        var info = Ui.Image(scene.canvas, PlacementPreview.INFO, "panel_hud", Ui.Rgb(0x05080F, 0.9f)).Rect(0, 0, 0, 0, 200, 60).Hidden();
        info.sliceBorder = 24;
        info.raycastTarget = false;
        info.pivot = Vector2.Zero;
        for (int i = 0; i < PlacementPreview.COST_SLOTS; i++)
        {
            var slot = Ui.Panel(info, "Cost" + i).Rect(0, 0, 0, 0, 100, INFO_ICON);
            slot.raycastTarget = false;
            Ui.Icon(slot, "ImageIcon", "None").Rect(0, 0.5f, 0, 0, INFO_ICON, INFO_ICON);
            var v = Ui.Text(slot, "TextValue", "", INFO_TEXT, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, INFO_ICON + 6, 0, 100, INFO_ICON + 8);
            v.wrap = false;
        }
        var refusal = Ui.Text(info, "TextRefusal", "", INFO_REFUSAL, Colors.RED, TextAnchor.UpperLeft, true).Rect(0, 0, 0, 0, 100, 40);
        refusal.lineSpacing = 1.05f;
    }
}
