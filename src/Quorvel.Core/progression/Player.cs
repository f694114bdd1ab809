using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>
/// The whole game state of the signed-in player. Each session has one live record; the cloud loader
/// swaps it wholesale with <see cref="SetInstance"/>.
/// </summary>
public partial class Player
{
    public const int START_SERVER_CELL = 250, START_CONCRETE_CELL = 251, START_TOOL_CELL = 252;
    public const float START_CONCRETE = 400f, START_TOOLS = 600f;

    public float elapsed;
    public int level;
    public float score;
    public float credits = Constants.CREDIT_STARTING;
    public int completedObjectives;
    public int constructedBuildings;
    public float tradeIncome;
    public float colonistsMoved;
    public Objective objective = null!;
    public Spaceship spaceship = null!;
    public ResourceStat resourceStat = null!;
    public int reactorRemain;
    public int reactorStage;
    public float transportCapacity = 50f;
    public float transportSpeed = 1.2f;
    public float storageConcrete = 600f;
    public float storageTool = 600f;
    public float storageSteel = 600f;
    public float storageGlass = 600f;
    public float storageWater = 500f;
    public float storageFood = 400f;
    public float storageCrystal = 400f;
    public float productionConcrete = 2.5f;
    public float productionTool = 2.5f;
    public float productionSteel = 1.5f;
    public float productionGlass = 1.5f;
    public float productionWater = 5.5f;
    public float productionFood = 1.5f;
    public List<int> completedUpgrades = [];
    public bool isThirdColonyAdded;
    public List<Colony> colonies = null!;

    /// <summary>
    /// The version of the game that wrote the save this record was loaded from (the player node's last key); none
    /// for a new game or a save from before versions were kept. Not a field: the save writes it itself.
    /// </summary>
    public string? savedBy { get; set; }
    /// <summary>Set once the player has been told that this game, saved by a newer version, is read-only (not saved).</summary>
    public bool readOnlyTold { get; set; }

    /// <summary>
    /// A newer version of the game saved this record: it is played read-only, so that this older one never
    /// overwrites what the newer one wrote.
    /// </summary>
    public bool savedByNewerVersion => GameVersion.IsNewerThanThisBuild(savedBy);

    /// <summary>The current session's live record.</summary>
    public static Player instance => GameSession.Current.Player;

    /// <summary>Makes a record the live one for every part of the session's game; its catalogue follows it.</summary>
    public static void SetInstance(Player _player) => GameSession.Current.Player = _player;

    /// <summary>Colonists of all colonies as of their last tick.</summary>
    public float totalColonist => SumOverColonies(static c => c.colonists);

    /// <summary>Taxes all colonies collect per tick.</summary>
    public float totalTax => SumOverColonies(static c => c.TaxIncome());

    /// <summary>Maintenance of all colonies per engine cycle, 0 or negative.</summary>
    public float totalBuildingMaintenance => SumOverColonies(static c => c.BuildingMaintenance());

    float SumOverColonies(Func<Colony, float> figure)
    {
        float sum = 0f;
        foreach (var c in colonies) sum += figure(c);
        return sum;
    }

    /// <summary>Vehicles of all colonies.</summary>
    public int totalTransportCount
    {
        get
        {
            int sum = 0;
            foreach (var c in colonies) sum += c.transportCount;
            return sum;
        }
    }

    /// <summary>The colony on screen.</summary>
    public Colony currentColony => colonies[Buffer.currentColonyIndex];

    /// <summary>Score at which the current level began.</summary>
    public float scoreLowerLimit => level <= 1 ? 0f : UpperLimitOf(level - 1);
    /// <summary>Score the current level must exceed.</summary>
    public float scoreUpperLimit => UpperLimitOf(level);
    public float scoreRatio => (score - scoreLowerLimit) / (scoreUpperLimit - scoreLowerLimit);
    public bool canLevelUp => score > scoreUpperLimit;

    // Whole numbers first, as the curve is defined on them.
    static float UpperLimitOf(int l) => 550 * l * l + 1000;

    /// <summary>Turns the live record into a new game with three colonies and their start buildings.</summary>
    public void SetDefault()
    {
        level = 1;
        score = 0f;
        completedObjectives = 0;
        constructedBuildings = 0;
        tradeIncome = 0f;
        colonistsMoved = 0f;
        credits = Constants.CREDIT_STARTING;
        objective = new Objective();
        objective.SetDefault();
        resourceStat = new ResourceStat();
        spaceship = new Spaceship();
        spaceship.SetDefault();
        stats = new GameStats();
        colonies = [NewColony(0), NewColony(1), NewColony(2)];
        foreach (var colony in colonies) colony.Init();
    }

    /// <summary>A fresh third colony with the start buildings, not yet initialised.</summary>
    public Colony GetThirdColony() => NewColony(2);

    /// <summary>A colony as a new game has it in place index (0 to 2): the start buildings, not yet initialised.</summary>
    public static Colony NewColony(int index) => new()
    {
        index = index,
        buildings =
        [
            StartBuilding(START_SERVER_CELL, BuildingId.SERVER, 0f),
            StartBuilding(START_CONCRETE_CELL, BuildingId.CONCRETESTORAGE, START_CONCRETE),
            StartBuilding(START_TOOL_CELL, BuildingId.TOOLSTORAGE, START_TOOLS),
        ],
    };

    static Building StartBuilding(int cell, BuildingId id, float stored) =>
        new(cell, id) { state = BuildingState.Started, stored = stored };

    /// <summary>
    /// Scores an event: the gain is added at once and handed to the HUD's queue, which adds it
    /// again over the next frames.
    /// </summary>
    public void AddScore(ScoreType _scoreType, float _amount)
    {
        float gain = 0f;
        switch (_scoreType)
        {
            case ScoreType.Objective:
                gain = Constants.SCORE_MULTIPLIER_OBJECTIVES * _amount;
                completedObjectives += 1;
                break;
            case ScoreType.Construction:
                gain = Constants.SCORE_MULTIPLIER_BUILDINGS * _amount;
                constructedBuildings += 1;
                break;
            case ScoreType.Trade:
                gain = Constants.SCORE_MULTIPLIER_TRADE * _amount;
                tradeIncome += _amount;
                break;
            case ScoreType.Colonist:
                gain = Constants.SCORE_MULTIPLIER_COLONISTS * _amount;
                colonistsMoved += _amount;
                break;
        }
        score += gain;
        View.Hud.AddScore(gain);
    }

    /// <summary>Tests objective 0 to 3 of the current set; marks and scores it when met.</summary>
    public bool CompleteObjective(int _index)
    {
        if (_index < 0 || _index >= Objective.OBJECTIVES_PER_SET) return false;
        if (objective.IsDone(_index)) return true;
        var d = ObjectiveDatas.Get(objective.set, _index);
        if (!IsObjectiveMet(d)) return false;
        // A damaged save may bring fewer than four states; keep the ones it has.
        if (objective.states == null || objective.states.Length < Objective.OBJECTIVES_PER_SET)
        {
            var states = new int[Objective.OBJECTIVES_PER_SET];
            objective.states?.CopyTo(states, 0);
            objective.states = states;
        }
        objective.states[_index] = 1;
        AddScore(ScoreType.Objective, 1);
        return true;
    }

    bool IsObjectiveMet(ObjectiveData d)
    {
        var colony = currentColony;
        switch (d.id)
        {
            case ObjectiveId.BUILDING_COUNT:
                return colony.AvailableBuildingCount((BuildingId)d.tag) >= d.value;
            case ObjectiveId.RESOURCE_STORED:
                if ((ResourceId)d.tag == ResourceId.COLONIST) return totalColonist >= d.value;
                return (colony.resources.Get((ResourceId)d.tag)?.stored ?? 0f) >= d.value;
            case ObjectiveId.SPACESHIP_STATE:
                return spaceship.state == (SpaceshipState)d.tag;
            case ObjectiveId.RESOURCE_STORAGE:
                return (colony.resources.Get((ResourceId)d.tag)?.storage ?? 0f) >= d.value;
            case ObjectiveId.RESOURCE_SOLD:
                return (int)resourceStat.TotalSold((ResourceId)d.tag) >= d.value;
            case ObjectiveId.RESOURCE_BOUGHT:
                return (int)resourceStat.TotalBought((ResourceId)d.tag) >= d.value;
            default:
                return false;
        }
    }

    public bool IsUpgradeCompleted(int _index) => completedUpgrades != null && completedUpgrades.Contains(_index);
}
