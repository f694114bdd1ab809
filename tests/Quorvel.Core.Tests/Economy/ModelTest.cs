using Quorvel.Core;

namespace Quorvel.Core.Tests;

/// <summary>Records every call the model makes on the screen, as short texts.</summary>
public sealed class RecordingView : IGridView, IHudView, ISoundPlayer, IMenuController
{
    public readonly List<string> calls = [];
    public float queuedScore;

    public IEnumerable<string> Starting(string prefix) => calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));
    public List<string> Alerts => Starting("ShowAlert:").Select(c => c["ShowAlert:".Length..]).ToList();

    public void SetBuildingFill(int cell, float value) => calls.Add(FormattableString.Invariant($"SetBuildingFill:{cell}:{value:0.###}"));
    public void SetBuildingImage(int cell, BuildingId id) => calls.Add($"SetBuildingImage:{cell}:{id}");
    public void SetBuildingSymbol(int cell, BuildingState state, Alert? alert) =>
        calls.Add($"SetBuildingSymbol:{cell}:{state}:{alert?.type.ToString() ?? "-"}");
    public void ProduceTransport() => calls.Add("ProduceTransport");
    public void ActivateGridEdit(BuildingId buildingID) => calls.Add($"ActivateGridEdit:{buildingID}");
    public void DeactiveGridEdit() => calls.Add("DeactiveGridEdit");
    public void SetReactorSprite() => calls.Add("SetReactorSprite");
    public void ShowAlert(string txt) => calls.Add("ShowAlert:" + txt);
    public void ShowResourceHelp(ResourceId type) => calls.Add($"ShowResourceHelp:{type}");
    public void AddScore(float score)
    {
        queuedScore += score;
        calls.Add(FormattableString.Invariant($"AddScore:{score}"));
    }
    public void PlaySound(string name) => calls.Add("PlaySound:" + name);
}

/// <summary>
/// Every case plays in a game session of its own: a new player record, the idle selection, a catalogue built from
/// that record, a recording view, a small label table, a random source that always draws its top value and a clock
/// that stands still unless told.
/// </summary>
public abstract class ModelTest : IDisposable
{
    public static readonly Dictionary<string, string> TestLabels = new()
    {
        ["NOT_ENOUGH_XX0"] = "Not enough XX0",
        ["NOT_ENOUGH_CPU"] = "Not enough CPU",
        ["MSG_NO_PLACE_TO_CONSTRUCT"] = "No place to build",
        ["CONCRETE"] = "Concrete",
        ["TOOLS"] = "Tools",
        ["IRON"] = "Iron",
        ["STEEL"] = "Steel",
        ["ELECTRICITY"] = "Electricity",
        ["MINERAL"] = "Mineral",
        ["CREDITS"] = "Credits",
        ["NEED_PICKUP"] = "XX0 waits for pickup",
        ["NEED_STORAGES"] = "Build storage for XX0",
        ["STORAGES_ARE_FULL"] = "XX0 storages are full",
        ["STORAGES_ARE_EMPTY"] = "XX0 storages are empty",
        ["STORAGE_REQUIRED"] = "XX0 storage required",
        ["NOT_ENOUGH_WORKERS"] = "Not enough workers",
        ["LOW_MAINTENANCE"] = "Low maintenance",
        ["ZERO_WORKERS"] = "No workers",
        ["Stopped"] = "Stopped",
        ["STORED_PERCENTAGE"] = "XX0% stored",
        ["SupportUpTo"] = "support up to XX0",
        ["MEDICALCLINIC_NAME"] = "Clinic",
        ["SOLARARRAY_NAME"] = "Solar array",
        ["SOLARARRAY_DESC"] = "Turns light into power",
        ["PLACE_OCCUPIED"] = "Taken",
        ["PLACE_ROCK"] = "Rock",
        ["PLACE_NEEDS_XX0"] = "Only on XX0",
        ["WATER"] = "Water",
    };

    protected readonly RecordingView view = new();
    protected readonly List<string> log = [];
    protected readonly ManualClock clock = new();
    protected readonly GameSession session;

    protected ModelTest()
    {
        // the folder is only made if a case writes into it
        session = new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-model-" + Guid.NewGuid().ToString("N")), clock: clock).MakeCurrent();
        SetUp(session, view);
        session.log.AddSink(log.Add);
    }

    /// <summary>A case's session: the view recorded, the small label table, the random source at its top value.</summary>
    protected static void SetUp(GameSession s, RecordingView view)
    {
        s.view.Grid = view;
        s.view.Hud = view;
        s.view.Sound = view;
        s.view.Menu = view;
        s.labels.LoadFromDictionary(TestLabels);
        s.randomRange = (min, max) => max - 1;
    }

    public void Dispose()
    {
        session.Dispose();
        try { if (Directory.Exists(session.dataDirectory)) Directory.Delete(session.dataDirectory, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static Player P => Player.instance;

    /// <summary>A new game at the given level, colony 0 shown.</summary>
    protected static Player NewGame(int level = 1)
    {
        P.SetDefault();
        P.level = level;
        return P;
    }

    /// <summary>A finished building in Started state, bound to its colony.</summary>
    protected static Building Place(Colony colony, int cell, BuildingId id, float stored = 0f, int colonists = -1)
    {
        var b = new Building(cell, id) { state = BuildingState.Started, level = 1, stored = stored };
        b.count = colony.BuildingLastCount(id) + 1;
        b.colonist = colonists < 0 ? b.colonistReq : colonists;
        b.SetBuildingSymbolCallback += colony.SetBuildingSymbol;
        colony.buildings.Add(b);
        return b;
    }

    /// <summary>An empty colony (no start buildings) as colony 0 of a new game.</summary>
    protected static Colony EmptyColony(int level = 1)
    {
        NewGame(level);
        var c = P.colonies[0];
        c.buildings.Clear();
        return c;
    }
}
