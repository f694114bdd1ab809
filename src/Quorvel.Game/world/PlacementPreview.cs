using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// While a building is being placed or moved: its picture follows the pointer over the map, translucent and
/// standing on the cell under it, with its footprint green where it may stand and red where it may not; beside
/// the pointer its cost and, where it is refused, the first refusal. Over a confirmation's buttons the picture
/// waits on the cell they confirm.
/// </summary>
public sealed class PlacementPreview : SceneComponent
{
    public const string CONTAINER = "PreviewContainer", PICTURE = "PreviewPicture", FOOTPRINT = "PreviewFootprint", INFO = "PlacementInfo";
    public const string FOOTPRINT_SPRITE = "cell_footprint", MARK_SPRITE = "cell_dot";
    public const int COST_SLOTS = 4;
    /// <summary>Reference pixels between the pointer and the cost beside it.</summary>
    const float INFO_OFFSET = 30, INFO_PAD = 14, INFO_GAP = 18, INFO_REFUSAL_W = 440;

    public static readonly Color4 Fits = new(1, 1, 1, 0.62f), Refused = new(1, 0.42f, 0.42f, 0.62f);
    public static readonly Color4 FootprintFits = Colors.GREEN with { a = 0.85f }, FootprintRefused = Colors.RED with { a = 0.85f };

    Image picture = null!, footprint = null!, info = null!;
    readonly (Widget slot, Image icon, Text value)[] costs = new (Widget, Image, Text)[COST_SLOTS];
    Text refusalText = null!;

    /// <summary>The cell the picture stands on, or -1 while none is shown.</summary>
    public int cell { get; private set; } = -1;
    /// <summary>Why the building cannot stand there (the first refusal), or null when it can.</summary>
    public string? refusal { get; private set; }

    // what the texts were made for, so a still pointer costs no new strings
    (int cell, BuildingId id, GridMode mode, long second) shownFor = (-2, BuildingId.NONE, GridMode.None, -1);

    public override void Awake()
    {
        var w = scene.world;
        picture = w.Child(CONTAINER).Child<Image>(PICTURE);
        footprint = w.Child("MapGround").Child<Image>(FOOTPRINT);
        info = scene.canvas.Child<Image>(INFO);
        for (int i = 0; i < COST_SLOTS; i++)
        {
            var slot = info.Child("Cost" + i);
            costs[i] = (slot, slot.Child<Image>("ImageIcon"), slot.Child<Text>("TextValue"));
        }
        refusalText = info.Child<Text>("TextRefusal");
    }

    public override void Update()
    {
        var grid = GridManager.Instance;
        var mode = Buffer.currentGridMode;
        var id = Buffer.currentBuildingId;
        if (grid == null || !grid.isStarted || mode == GridMode.None || id == BuildingId.NONE)
        {
            Hide();
            return;
        }
        int at = Target(grid);
        if (at < 0)
        {
            Hide();
            return;
        }
        var colony = Player.instance.currentColony;
        long second = (long)Player.instance.elapsed;
        var now = (at, id, mode, second);
        if (now != shownFor)
        {
            shownFor = now;
            // a move costs nothing; the cell's own refusal comes before the payment's
            refusal = colony.PlaceRefusal(at, id) ?? (mode == GridMode.Construction ? colony.ConstructionRefusal(id) : null);
            Place(at, id);
            Texts(id, mode);
        }
        cell = at;
        if (info.active) PlaceInfo(host.input.position);
    }

    /// <summary>The cell the picture is for: the one under the pointer, or the one a confirmation waits on.</summary>
    int Target(GridManager grid)
    {
        var p = host.input;
        var ui = host.runner.ui;
        if (!p.inWindow) return -1;
        // over a confirmation's yes or no, the picture shows what they would confirm
        if (ui.hovered is Button b && b != grid.mapTapArea)
            return b.parent?.tag is BuildingButtonScript && (uint)Buffer.currentBuildingCell < GridManager.mapSize ? Buffer.currentBuildingCell : -1;
        if (ui.overScreen && !p.isDown) return -1;
        return grid.CellUnder(p.position);
    }

    void Place(int at, BuildingId id)
    {
        var pos = GridManager.CellPosition(at);
        var sprite = Utils.LoadSprite(id.SpriteName());
        picture.sprite = sprite;
        float h = sprite is { width: > 0 } ? BuildingScript.CELL_WIDTH * sprite.height / sprite.width : BuildingScript.CELL_HEIGHT;
        picture.sizeDelta = new Vector2(BuildingScript.CELL_WIDTH, h);
        picture.anchoredPosition = pos - new Vector2(0, BuildingScript.CELL_HEIGHT / 2);
        picture.color = refusal == null ? Fits : Refused;
        picture.SetActive(true);
        footprint.anchoredPosition = pos;
        footprint.color = refusal == null ? FootprintFits : FootprintRefused;
        footprint.SetActive(true);
    }

    /// <summary>The cost (what is short in red) and the refusal under it; a move that fits says nothing.</summary>
    void Texts(BuildingId id, GridMode mode)
    {
        var measure = host.textMeasurer;
        float x = INFO_PAD, width = 0, y = INFO_PAD;
        int used = 0;
        if (mode == GridMode.Construction)
        {
            var row = BuildingDatas.Get(id);
            var res = Player.instance.currentColony.resources;
            Cost(ref used, ref x, "CREDITS", row.constructionCredit, Player.instance.credits + row.constructionCredit <= 0, measure);
            foreach (var c in row.construction)
                if (used < COST_SLOTS) Cost(ref used, ref x, c.resourceId.LabelId(), c.value, (res.Get(c.resourceId)?.stored ?? 0) + c.value < 0, measure);
            width = x - INFO_GAP + INFO_PAD;
            y += costs[0].slot.sizeDelta.Y + 8;
        }
        for (int i = used; i < COST_SLOTS; i++) costs[i].slot.SetActive(false);
        if (refusal != null)
        {
            refusalText.text = refusal;
            var layout = refusalText.Layout(INFO_REFUSAL_W, measure);
            float w = 0;
            foreach (var line in layout.lines) w = Math.Max(w, line.width);
            refusalText.anchoredPosition = new Vector2(INFO_PAD, y);
            refusalText.sizeDelta = new Vector2(Math.Max(1, w + 2), layout.lines.Count * layout.lineHeight);
            refusalText.SetActive(true);
            width = Math.Max(width, w + 2 * INFO_PAD);
            y += layout.lines.Count * layout.lineHeight;
        }
        else refusalText.SetActive(false);
        bool any = used > 0 || refusal != null;
        info.SetActive(any);
        if (any) info.sizeDelta = new Vector2(width, y + INFO_PAD - (refusal == null ? 8 : 0));
    }

    void Cost(ref int used, ref float x, string icon, float value, bool short_, ITextMeasurer measure)
    {
        if (value == 0) return;
        var (slot, img, text) = costs[used++];
        img.sprite = Utils.LoadIcon(icon);
        text.text = Helper.FloatToString(-value, "#,0");
        text.color = short_ ? Colors.RED : Colors.WHITE;
        float w = measure.MeasureWidth(text.text, text.fontSize, text.bold);
        text.sizeDelta = new Vector2(w + 4, text.sizeDelta.Y);
        slot.anchoredPosition = new Vector2(x, INFO_PAD);
        slot.sizeDelta = new Vector2(img.sizeDelta.X + 6 + w + 4, slot.sizeDelta.Y);
        slot.SetActive(true);
        x += slot.sizeDelta.X + INFO_GAP;
    }

    /// <summary>Beside the pointer, below and to the right, turned to the other side where the window ends.</summary>
    void PlaceInfo(Vector2 pointer)
    {
        float k = scene.UiScale;
        var canvas = scene.canvas.rootRect;
        var p = pointer / k;
        var size = info.sizeDelta;
        float x = p.X + INFO_OFFSET, y = p.Y + INFO_OFFSET;
        if (x + size.X > canvas.w) x = p.X - INFO_OFFSET - size.X;
        if (y + size.Y > canvas.h) y = p.Y - INFO_OFFSET - size.Y;
        info.anchoredPosition = new Vector2(Math.Max(0, x), Math.Max(0, y));
    }

    void Hide()
    {
        if (cell < 0 && shownFor.cell == -2) return;
        cell = -1;
        refusal = null;
        shownFor = (-2, BuildingId.NONE, GridMode.None, -1);
        picture.SetActive(false);
        footprint.SetActive(false);
        info.SetActive(false);
    }
}
