/*
 * Builds a fixed, crowded scene in two steps of one iterator. The first fills the world with
 * ground, buildings and vehicles; the second, run only when the caller asks for more after the
 * yielded 0.5, lays a HUD on the canvas and sets the camera size. Positions, pictures and texts
 * come from loop counters and the sprite catalogue, not from a running game, so the load repeats
 * from run to run.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// A heavy frame for measuring the renderer: every cell built with a building picture, 50 vehicles, and a
/// HUD-sized load of texts, icons and bars, for the headless draw-list benchmark. Registered under a spare build number.
/// </summary>
public sealed class FullMapSceneBuilder : SceneBuilder
{
    public const int BUILD_NUMBER = 9;
    public const int VEHICLES = 50, ROWS = 13;

    public override string Name => "FullMap";

    public override IEnumerable<float> Build(Scene scene)
    {
        // Ordinal order by path keeps each cell's picture the same whatever the catalogue's order
        // or the machine's culture.
        var kinds = SpriteCatalog.All.Where(s => s.name.StartsWith("building_", StringComparison.Ordinal)).OrderBy(s => s.path, StringComparer.Ordinal).ToList();
        var ground = MapSpace.Container(scene.world, "GroundTiles");
        // the ground picture in four quadrants over the bounding box of the map's diamond
        float gw = MapSpace.CELL_WIDTH * MapSpace.WIDTH, gh = MapSpace.CELL_HEIGHT * MapSpace.WIDTH;
        // CellPosition gives a cell's centre, so half a cell more reaches the upper tip of the
        // diamond.
        float top = MapSpace.CellPosition(0).Y + MapSpace.CELL_HEIGHT / 2;
        for (int i = 0; i < 4; i++)
        {
            var img = ground.Add(new Image("ImageMap" + i) { sprite = Utils.LoadSprite("map0_0" + (i + 1)), raycastTarget = false });
            img.sizeDelta = new Vector2(gw / 2, gh / 2);
            // Quadrants run left to right, then down: 0 is centred at (-gw/4, top - gh/4), 3 at
            // (gw/4, top - 3gh/4).
            img.anchoredPosition = new Vector2(i % 2 == 0 ? -gw / 4 : gw / 4, i < 2 ? top - gh / 4 : top - gh * 3 / 4);
        }
        var markers = MapSpace.Container(scene.world, "BuildingContainer");
        // With no building pictures the loop never starts, which also keeps the modulo below from
        // dividing by zero.
        for (int cell = 0; cell < MapSpace.SIZE && kinds.Count > 0; cell++)
        {
            var s = kinds[cell % kinds.Count];
            var img = markers.Add(new Image("Building" + cell) { sprite = s, raycastTarget = false });
            MapSpace.PlaceOnCell(img, cell, s.width > 0 ? s.width : 256, s.height > 0 ? s.height : 320);
        }
        var vehicles = MapSpace.Container(scene.world, "GroundContainer");
        string[] dirs = ["Up", "Down", "Left", "Right"];
        for (int i = 0; i < VEHICLES; i++)
        {
            var v = vehicles.Add(new Image("Transport" + i) { sprite = Utils.LoadSprite("transporter" + dirs[i % 4]), raycastTarget = false });
            v.sizeDelta = new Vector2(96, 96) * MapSpace.UNITS_PER_PIXEL;
            // Steps of 37 cells scatter the vehicles, and the modulo keeps the index on the map.
            v.anchoredPosition = MapSpace.CellPosition((i * 37) % MapSpace.SIZE);
        }
        yield return 0.5f;

        var root = scene.canvas;
        var strip = Ui.Image(root, "HudTop", "bg_hud_top", Theme.Strip);
        strip.anchorMin = new Vector2(0, 0); strip.anchorMax = new Vector2(1, 0); strip.pivot = new Vector2(0.5f, 0);
        strip.sizeDelta = new Vector2(0, 96);
        for (int i = 0; i < 12; i++)
        {
            // Each slot is 155 wide: the icon ends 48 after its start, the number begins 6 later,
            // and the last number ends at 1889.
            Ui.Icon(strip, "ImageIcon" + i, "CREDITS").Rect(0, 0.5f, 30 + i * 155, 0, 48, 48);
            Ui.Text(strip, "TextValue" + i, (1234 * (i + 1)).ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), 30, Theme.Text, TextAnchor.MiddleLeft).Rect(0, 0.5f, 84 + i * 155, 0, 100, 48);
        }
        for (int i = 0; i < 4; i++)
            Ui.Text(root, "TextObjective" + i, $"Build <color=#5BFA5B>{i + 2}</color> solar arrays (1/{i + 2})", 26, Theme.Text, TextAnchor.MiddleLeft)
                .Rect(0, 0, 40, 130 + i * 44, 600, 40);
        var panel = Ui.Image(root, "HudPanel", "bg_panel", Theme.Panel).Rect(1, 0.5f, -30, 40, 620, 860);
        for (int r = 0; r < ROWS; r++)
        {
            // A step of 64 leaves 4 between rows; the thirteenth starts at 788 and ends at 848,
            // inside the panel's 860.
            var row = panel.Add(new Panel("Row" + r)).Rect(0.5f, 0, 0, 20 + r * 64, 580, 60);
            Ui.Icon(row, "ImageIcon", "TOOLS").Rect(0, 0.5f, 0, 0, 48, 48);
            Ui.Text(row, "TextName", "Resource " + r, 26, Theme.Text, TextAnchor.MiddleLeft).Rect(0, 0.5f, 60, 0, 220, 48);
            Ui.Text(row, "TextStored", $"{r * 37} / 500", 26, Theme.TextDim, TextAnchor.MiddleRight).Rect(1, 0.5f, -120, 0, 160, 48);
            Ui.Text(row, "TextProduction", "+1.5", 26, Theme.Accent, TextAnchor.MiddleRight).Rect(1, 0.5f, 0, 0, 100, 48);
            var back = Ui.Image(row, "ImageBack", null, Theme.ButtonDark).Rect(0, 1, 60, 0, 500, 6);
            // The cast avoids integer division, which would leave every bar empty; fills run from
            // 0 to 12/13.
            back.Add(new Image("ImageFill") { color = Theme.Accent, fillMethod = FillMethod.Horizontal, fillAmount = r / (float)ROWS }).Fill();
        }
        scene.camera.orthographicSize = 14f;
    }
}
