using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The colony shown as an isometric 22×22 map: ground, one marker and one button per cell, vehicles, the
/// spaceship and the reactor. Taps select a building, place a new one or move one, by Buffer.currentGridMode.
/// </summary>
public sealed class GridManager : SceneComponent, IGridView
{
    /// <summary>The current session's grid, while its game scene runs.</summary>
    public static GridManager? Instance { get => GameLayer.Current.grid; private set => GameLayer.Current.grid = value; }

    public const int mapWidth = MapDatas.width;
    public const int mapSize = MapDatas.size;
    /// <summary>The cell where new vehicles appear.</summary>
    public const int TRANSPORT_SPAWN_CELL = 252;
    /// <summary>
    /// The camera size at which signs and bars have their own size: the opening view. Closer in they keep their
    /// size on the screen; farther out the signs shrink with the map, so they never reach over the next cell,
    /// and the construction bars shrink less, down to two thirds of their size at the farthest zoom.
    /// </summary>
    public const float SIGN_SIZE_AT = 4.5f, SIGN_SCALE_MIN = 0.5f, PROGRESS_SCALE_MAX = 2f;
    /// <summary>Two taps on one cell within this many seconds place the building there at once.</summary>
    public const float DOUBLE_TAP_SECONDS = 0.45f;

    public bool isStarted;
    public float buildingWidth = BuildingScript.CELL_WIDTH, buildingHeight = BuildingScript.CELL_HEIGHT;

    /// <summary>The ground in map units: the cells' marks lie on it, and cell positions are measured in it.</summary>
    public Widget MapGround = null!;
    public Widget CellContainer = null!;
    /// <summary>Buildings with their signs, vehicles, the spaceship and the reactor, back to front.</summary>
    public StandingLayer StandingContainer = null!;
    public Widget BuildingButtonContainer = null!;
    public Image buildingTemplate = null!;
    public Widget cellTemplate = null!;
    public Widget signTemplate = null!;
    public Widget progressTemplate = null!;
    /// <summary>The construction bars, over every picture of the map.</summary>
    public Widget ProgressContainer = null!;
    public Button buildingBtnTemplate = null!;
    public Image transportTemplate = null!;
    /// <summary>A tap anywhere on the map: turned into the cell under the pointer.</summary>
    public Button mapTapArea = null!;

    public BuildingScript[] BuildingMarkers = [];
    public BuildingButtonScript[] BuildingButtons = [];
    public readonly List<Image> TransportMarkers = [];
    // the picture name each vehicle marker shows, so a frame only loads a sprite when the direction changes
    readonly List<string?> transportSprites = [];

    public Button btnMenuSpaceship = null!;
    public Image spaceshipPad = null!;
    public Image spaceshipObject = null!;
    public Image reactorImage = null!;
    public Image[] ImageMap = [];

    float signScale = -1, progressScale = -1;
    // the cell and the time of the last tap that showed a placement's confirmation
    int lastPlacementTap = -1;
    float lastPlacementTapAt;

    public override void Awake()
    {
        if (RemoveIfDuplicate(Instance)) return;
        Instance = this;
        View.Grid = this;

        var w = scene.world;
        MapGround = w.Child("MapGround");
        CellContainer = MapGround.Child("CellContainer");
        StandingContainer = w.Child<StandingLayer>("StandingContainer");
        BuildingButtonContainer = w.Child("Map/BuildingButtonContainer");
        ProgressContainer = w.Child("ProgressContainer");
        var templates = w.Child("Templates");
        buildingTemplate = templates.Child<Image>("BuildingTemplate");
        cellTemplate = templates.Child("CellTemplate");
        signTemplate = templates.Child("SignTemplate");
        progressTemplate = templates.Child("ProgressTemplate");
        buildingBtnTemplate = templates.Child<Button>("BuildingBtnTemplate");
        transportTemplate = templates.Child<Image>("TransportTemplate");
        mapTapArea = w.Child<Button>("MapTapArea");
        btnMenuSpaceship = w.Child<Button>("Map/BtnMenuSpaceship");
        var shipRow = StandingContainer.rows[MapSpace.Depth(ColonySceneBuilder.SPACESHIP_CELL)];
        spaceshipPad = shipRow.Child<Image>("SpaceshipPad");
        spaceshipObject = shipRow.Child<Image>("SpaceshipObject");
        reactorImage = StandingContainer.rows[MapSpace.Depth(ColonySceneBuilder.REACTOR_CELL)].Child<Image>("ReactorImage");
        var ground = w.Child("MapGround/Ground");
        ImageMap = ground.Children.OfType<Image>().ToArray();
    }

    public override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (View.Grid == this) View.Grid = null!;
    }

    /// <summary>A cell's centre in the map's own units (the marker containers' space).</summary>
    public static Vector2 CellPosition(int cell)
    {
        int r = cell / mapWidth, c = cell % mapWidth;
        return new(BuildingScript.CELL_WIDTH * 0.5f * (c - r), BuildingScript.CELL_HEIGHT * 0.5f * (mapWidth - c - r));
    }

    /// <summary>The cell whose diamond holds a point in map units, or -1 off the map.</summary>
    public static int CellAt(Vector2 local)
    {
        float u = local.X / (BuildingScript.CELL_WIDTH * 0.5f);          // c - r
        float v = mapWidth - local.Y / (BuildingScript.CELL_HEIGHT * 0.5f); // c + r
        int c = (int)MathF.Round((u + v) / 2), r = (int)MathF.Round((v - u) / 2);
        return r < 0 || c < 0 || r >= mapWidth || c >= mapWidth ? -1 : r * mapWidth + c;
    }

    public void Initialize()
    {
        int colonyIndex = Buffer.currentColonyIndex;
        for (int i = 0; i < ImageMap.Length; i++)
        {
            ImageMap[i].sprite = Utils.LoadSprite("map" + colonyIndex + "_0" + (i + 1));
            // the dark plain colour stands in only for a missing picture
            if (ImageMap[i].sprite != null) ImageMap[i].color = new Color4(1, 1, 1, 1);
        }

        BuildingMarkers = new BuildingScript[mapSize];
        BuildingButtons = new BuildingButtonScript[mapSize];
        for (int r = 0; r < mapWidth; r++)
            for (int c = 0; c < mapWidth; c++)
            {
                int n = r * mapWidth + c;
                var pos = CellPosition(n);
                BuildingMarkers[n] = MakeMarker(n, pos);
            }
        // the spaceship and the reactor stand on their cells' empty plots
        spaceshipPad.SetAsLastSibling();
        spaceshipObject.SetAsLastSibling();
        reactorImage.SetAsLastSibling();
        for (int r = 0; r < mapWidth; r++)
            for (int c = 0; c < mapWidth; c++)
            {
                int n = r * mapWidth + c;
                BuildingButtons[n] = MakeButton(n, CellPosition(n));
                BuildingMarkers[n].SetImage(BuildingId.NONE);
            }

        var colony = Player.instance.currentColony;
        foreach (var b in colony.buildings)
        {
            SetBuildingImage(b.cell, b.id);
            if (b.state == BuildingState.Constructing) SetBuildingFill(b.cell, 0);
        }

        foreach (var t in TransportMarkers) t.RemoveFromParent();
        TransportMarkers.Clear();
        transportSprites.Clear();
        for (int i = 0; i < colony.transportCount; i++) ProduceTransport();

        btnMenuSpaceship.AddListener(() => GameManager.Instance!.OpenMenu(MenuId.SPACESHIP, null));
        mapTapArea.AddListener(MapTapped);
        if (!Player.instance.spaceship.isActive)
        {
            spaceshipObject.animator?.SetInteger("Param", 1);
            spaceshipObject.animator?.Play("SpaceshipLaunched");
        }
        SetReactorSprite();
        LookAtColony(colony);
        isStarted = true;
    }

    /// <summary>
    /// The camera opens over the middle of the box around the colony's buildings (the mean would lean towards a
    /// cluster), raised by half a picture because buildings stand up from their cells.
    /// </summary>
    void LookAtColony(Colony colony)
    {
        var point = ColonyViewPoint(colony, MapGround);
        if (scene.FindComponent<PanZoomManager>() is { } panZoom) panZoom.Focus(point);
        else scene.camera.position = point;
    }

    public static Vector2 ColonyViewPoint(Colony colony, Widget map)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var b in colony.buildings)
        {
            if ((uint)b.cell >= mapSize) continue;
            var p = CellPosition(b.cell);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var centre = min.X <= max.X ? (min + max) / 2 + new Vector2(0, PICTURE_RISE) : CellPosition(TRANSPORT_SPAWN_CELL);
        return map.anchoredPosition + centre * map.scale;
    }

    /// <summary>
    /// Pans the camera sideways when a cell's building would stand under a panel at the right, so that it shows in
    /// the middle of the map strip left of the panel. A building already clear of it stays where the player put it.
    /// </summary>
    public void KeepBeside(int cell, Widget panel)
    {
        if ((uint)cell >= mapSize) return;
        var map = MapGround;
        var cam = scene.camera;
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var at = cam.WorldToScreen(map.anchoredPosition + (CellPosition(cell) + new Vector2(0, PICTURE_RISE)) * map.scale, w, h);
        var covered = UiDispatcher.ScreenRect(scene, panel);
        float halfPicture = MapSpace.CELL_WIDTH / 2 * map.scale * cam.PixelsPerUnit(h);
        if (at.X + halfPicture < covered.x) return;
        cam.position += new Vector2((at.X - covered.x / 2) / cam.PixelsPerUnit(h), 0);
    }

    /// <summary>Puts the camera over the middle of a cell's building picture, as a jump to the building does.</summary>
    public void LookAt(int cell)
    {
        if ((uint)cell >= mapSize) return;
        scene.camera.position = MapGround.anchoredPosition + (CellPosition(cell) + new Vector2(0, PICTURE_RISE)) * MapGround.scale;
    }

    /// <summary>The cell under a screen point, or -1 off the map.</summary>
    public int CellUnder(Vector2 screen)
    {
        var world = scene.camera.ScreenToWorld(screen, scene.ScreenWidth, scene.ScreenHeight);
        return CellAt((world - MapGround.anchoredPosition) / MapGround.scale);
    }

    /// <summary>How far, in map units, the middle of a building picture stands above its cell's centre.</summary>
    const float PICTURE_RISE = 70;

    BuildingScript MakeMarker(int n, Vector2 pos)
    {
        // a building and then its signs in its diagonal's row: nearer rows cover both, as they would stand
        var row = StandingContainer.RowOf(n);
        var img = scene.Instantiate(buildingTemplate, row);
        img.name = "Building" + n;
        // the picture stands on the bottom corner of its cell's diamond
        img.anchoredPosition = pos - new Vector2(0, BuildingScript.CELL_HEIGHT / 2);
        var m = new BuildingScript { img = img, signScale = signScale > 0 ? signScale : 1, progressScale = progressScale > 0 ? progressScale : 1 };
        m.makeOverlay = () =>
        {
            var cell = scene.Instantiate(cellTemplate, CellContainer);
            cell.name = "Cell" + n;
            cell.anchoredPosition = pos;
            return cell;
        };
        m.makeSigns = () =>
        {
            var sign = scene.Instantiate(signTemplate, row);
            sign.name = "Sign" + n;
            sign.anchoredPosition = pos;
            return sign;
        };
        m.makeProgress = () =>
        {
            var bar = scene.Instantiate(progressTemplate, ProgressContainer);
            bar.name = "Progress" + n;
            bar.anchoredPosition = pos;
            return bar;
        };
        img.tag = m;
        return m;
    }

    BuildingButtonScript MakeButton(int n, Vector2 pos)
    {
        var btn = scene.Instantiate(buildingBtnTemplate, BuildingButtonContainer);
        btn.name = "BuildingBtn" + n;
        btn.anchoredPosition = pos;
        var s = new BuildingButtonScript { button = btn, BtnYes = btn.Child<Button>("BtnYes"), BtnNo = btn.Child<Button>("BtnNo") };
        s.Wire();
        btn.AddListener(() => SlotClicked(n));
        btn.active = false;
        btn.tag = s;
        return s;
    }

    /// <summary>The cell under the pointer's press, handed to that cell's button.</summary>
    void MapTapped()
    {
        int cell = CellUnder(host.input.pressPosition);
        if (cell >= 0) BuildingButtons[cell].button.Click();
    }

    public Building? SelectedBuilding => Player.instance.currentColony.GetBuildingByCell(Buffer.currentBuildingCell);

    public void SlotClicked(int newCell)
    {
        var colony = Player.instance.currentColony;
        switch (Buffer.currentGridMode)
        {
            case GridMode.Construction:
                if (Buffer.currentBuildingCell >= 0 && Buffer.currentBuildingCell != newCell)
                    HideBuildingYesNoButtons(Buffer.currentBuildingCell);
                if (colony.PlaceRefusal(newCell, Buffer.currentBuildingId) != null) return;
                // a second tap on the cell whose confirmation shows, soon after the first, is the confirmation
                if (newCell == lastPlacementTap && scene.time - lastPlacementTapAt <= DOUBLE_TAP_SECONDS && BuildingButtons[newCell].BtnYes.active)
                {
                    lastPlacementTap = -1;
                    BuildingButtons[newCell].YesClicked();
                    return;
                }
                (lastPlacementTap, lastPlacementTapAt) = (newCell, scene.time);
                Buffer.currentBuildingCell = newCell;
                ShowBuildingYesNoButtons(newCell);
                break;
            case GridMode.Move:
            {
                var moving = SelectedBuilding;
                if (moving == null || colony.PlaceRefusal(newCell, moving.id) != null) return;
                var id = moving.id;
                colony.MoveBuilding(Buffer.currentBuildingCell, newCell);
                SetBuildingImage(newCell, id);
                DemolishBuilding(Buffer.currentBuildingCell);
                Buffer.currentBuildingCell = -1;
                DeactiveGridEdit();
                break;
            }
            default:
                if (newCell == Buffer.currentBuildingCell && GameManager.Instance!.CloseDetailMenuIfOpen()) return;
                if (colony.GetBuildingByCell(newCell) == null)
                {
                    GameManager.Instance!.CloseMenu();
                    return;
                }
                Buffer.currentBuildingCell = newCell;
                GameManager.Instance!.OpenDetailMenu();
                SetBuildingImageSelected(newCell);
                break;
        }
    }

    // ---- building signs ----

    public void SetBuildingImage(int cell, BuildingId id)
    {
        if (id == BuildingId.NONE || (uint)cell >= mapSize) return;
        var m = BuildingMarkers[cell];
        m.SetImage(id);
        var b = Player.instance.currentColony.GetBuildingByCell(cell);
        if (b == null) return;
        switch (b.state)
        {
            case BuildingState.Started:
            case BuildingState.Paused:
                b.Alert ??= new Alert();
                if (b.Alert.type != AlertType.NONE) m.SetAlert(b.Alert.type, b.Alert.resourceType);
                if (b.IsProducing) m.ShowImageFloat(b.ProductionResourceId);
                break;
            case BuildingState.Stopped:
                m.SetAlert(AlertType.STOPPED, ResourceId.NONE);
                break;
        }
    }

    public void SetBuildingSymbol(int cell, BuildingState state, Alert? alert)
    {
        if ((uint)cell >= mapSize) return;
        var m = BuildingMarkers[cell];
        if (state == BuildingState.Started) m.ShowImageFloat(ResourceId.NONE);
        else if (state is BuildingState.Paused or BuildingState.Stopped) m.HideImageFloat();
        if (alert != null) m.SetAlert(alert.type, alert.resourceType);
        else m.ClearAlert();
        if (alert?.type == AlertType.STORAGES_FULL) View.Sound.PlaySound(SoundNames.STORAGE_FULL);
    }

    public void SetBuildingFill(int cell, float value)
    {
        if ((uint)cell >= mapSize) return;
        BuildingMarkers[cell].SetFill(value);
        if (value < 1 && !constructing.Contains(cell)) constructing.Add(cell);
        // shown after the frame's game seconds: a tick calls this before it counts the building down
        timesShownAt = float.NaN;
    }

    // the cells whose construction bar shows, and the game second their times were last shown for
    readonly List<int> constructing = [];
    float timesShownAt = -1;

    /// <summary>
    /// Each bar's time left and fill, once a game second: the colony counts its constructions down a tick at a
    /// time, and between two ticks the bar goes on with the game's clock.
    /// </summary>
    void ShowTimesLeft()
    {
        float second = Player.instance.elapsed;
        if (constructing.Count == 0 || second == timesShownAt) return;
        timesShownAt = second;
        var colony = Player.instance.currentColony;
        float sinceTick = GameManager.Instance?.timeKeeper2 ?? 0;
        for (int i = constructing.Count - 1; i >= 0; i--)
        {
            int cell = constructing[i];
            if (colony.GetBuildingByCell(cell) is not { state: BuildingState.Constructing } b)
            {
                constructing.RemoveAt(i);
                continue;
            }
            float total = b.time * GameManager.TICK_SECONDS, left = Math.Max(0, b.remain * GameManager.TICK_SECONDS - sinceTick);
            var m = BuildingMarkers[cell];
            m.SetTimeLeft(TimeLeft((int)MathF.Ceiling(left)));
            if (total > 0 && m.imgFill.active) m.imgFill.SetFill(1 - left / total);
        }
    }

    /// <summary>A construction's time left in game seconds as its bar shows it: "40 s", "2:05".</summary>
    public static string TimeLeft(int seconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return seconds < 60
            ? Labels.Get("WAIT_SECONDS", Math.Max(0, seconds).ToString(inv), true)
            : (seconds / 60).ToString(inv) + ":" + (seconds % 60).ToString("00", inv);
    }

    public void SetBuildingImageSelected(int cell)
    {
        for (int i = 0; i < BuildingMarkers.Length; i++)
            if (i == cell) BuildingMarkers[i].ShowImageSelected();
            else BuildingMarkers[i].HideImageSelected();
    }

    /// <summary>Lights the cell of the building the pointer rests on (-1: none), and only that one.</summary>
    public void SetBuildingHovered(int cell)
    {
        if (hoveredCell == cell) return;
        if ((uint)hoveredCell < (uint)BuildingMarkers.Length) BuildingMarkers[hoveredCell].HideImageHover();
        hoveredCell = cell;
        if ((uint)cell < (uint)BuildingMarkers.Length) BuildingMarkers[cell].ShowImageHover();
    }

    int hoveredCell = -1;

    public void DemolishBuilding(int cell)
    {
        if ((uint)cell < mapSize) BuildingMarkers[cell].Demolish();
    }

    public void ShowBuildingYesNoButtons(int cell) => BuildingButtons[cell].ShowYesNoButtons();
    public void HideBuildingYesNoButtons(int cell) => BuildingButtons[cell].HideYesNoButtons();

    // ---- editing modes ----

    public void ActivateGridEdit(BuildingId buildingID)
    {
        GameManager.Instance?.ActivateConstructionUI();
        HudManager.Instance?.HideResourceHelp();
        Buffer.currentBuildingId = buildingID;
        for (int i = 0; i < mapSize; i++)
            if (MapDatas.CanConstruct(i, buildingID)) BuildingMarkers[i].ShowImageMark();
        foreach (var b in Player.instance.currentColony.buildings)
            if ((uint)b.cell < mapSize) BuildingMarkers[b.cell].HideImageMark();
    }

    public void MoveBuildingStart(int buildingIndex, BuildingId buildingID)
    {
        Buffer.currentGridMode = GridMode.Move;
        Buffer.currentBuildingCell = buildingIndex;
        ActivateGridEdit(buildingID);
    }

    public void DeactiveGridEdit()
    {
        Buffer.currentGridMode = GridMode.None;
        GameManager.Instance?.DeactivateConstructionUI();
        if (Buffer.currentBuildingCell >= 0 && Buffer.currentBuildingCell < mapSize) HideBuildingYesNoButtons(Buffer.currentBuildingCell);
        Buffer.currentBuildingId = BuildingId.NONE;
        for (int i = 0; i < mapSize; i++) BuildingMarkers[i].HideImageMark();
    }

    public bool IsBuildingSelected()
    {
        if (Buffer.currentBuildingId == BuildingId.NONE) return false;
        DeactiveGridEdit();
        return true;
    }

    // ---- vehicles, spaceship, reactor ----

    public void ProduceTransport()
    {
        var t = scene.Instantiate(transportTemplate, StandingContainer);
        t.name = "Transport" + TransportMarkers.Count;
        var p = MapDatas.IndexToCoordinate(TRANSPORT_SPAWN_CELL);
        t.anchoredPosition = new(p.X, p.Y);
        TransportMarkers.Add(t);
        transportSprites.Add(null);
        StandingContainer.Sort();
    }

    public override void Update()
    {
        if (!isStarted) return;
        var colony = Player.instance.currentColony;
        var transports = colony.transports;
        if (TransportMarkers.Count == colony.transportCount && transports.Count >= TransportMarkers.Count)
            for (int i = 0; i < TransportMarkers.Count; i++)
            {
                var t = transports[i];
                var marker = TransportMarkers[i];
                marker.anchoredPosition = new(t.position.X, t.position.Y);
                if (!string.Equals(transportSprites[i], t.sprite, StringComparison.Ordinal))
                {
                    transportSprites[i] = t.sprite;
                    marker.sprite = Utils.LoadSprite(t.sprite);
                }
            }
        StandingContainer.Sort();
        ScaleSigns();
        ShowTimesLeft();
    }

    /// <summary>The signs' and the bars' scale at a camera size (see SIGN_SIZE_AT).</summary>
    public static (float signs, float progress) SignScales(float cameraSize)
    {
        float k = cameraSize / SIGN_SIZE_AT;
        return (Math.Clamp(k, SIGN_SCALE_MIN, 1f), Math.Clamp(k, SIGN_SCALE_MIN, PROGRESS_SCALE_MAX));
    }

    void ScaleSigns()
    {
        var (k, p) = SignScales(scene.camera.orthographicSize);
        if (k == signScale && p == progressScale) return;
        (signScale, progressScale) = (k, p);
        foreach (var m in BuildingMarkers)
        {
            m.signScale = k;
            m.progressScale = p;
            if (m.signs != null) m.signs.scale = k;
            if (m.progress != null) m.progress.scale = p;
        }
    }

    public void AnimateLaunch() => spaceshipObject.animator?.SetInteger("Param", 1);
    public void AnimateLand() => spaceshipObject.animator?.SetInteger("Param", 0);

    public void SetReactorSprite()
    {
        if (Buffer.currentColonyIndex == 1)
        {
            var sprite = Utils.LoadSprite(Player.instance.ReactorSprite);
            reactorImage.sprite = sprite;
            // sized like a building picture: a cell wide, as tall as the picture's proportions say
            if (sprite is { width: > 0 }) reactorImage.sizeDelta = new(BuildingScript.CELL_WIDTH, BuildingScript.CELL_WIDTH * sprite.height / sprite.width);
            reactorImage.SetActive(true);
        }
        else reactorImage.SetActive(false);
    }
}
