using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>
/// One settlement: its buildings, vehicles, orders, ledger and life-support indicators.
/// Ticked every two game seconds whether or not it is on screen; only the colony shown talks
/// to the grid view.
/// </summary>
public partial class Colony
{
    public const float ORDER_AMOUNT = 50f;
    public const int FIRST_TRANSPORT_CELL = 251;

    public int index;
    public List<Building> buildings = [];
    public int transportCount = 2;
    public float happiness;
    public float water;
    public float oxygen;
    public float food;
    public float carbonDioxide;
    public float education;
    public float health;
    /// <summary>Game seconds this colony has been played: the main loop counts them while it is the colony on screen.</summary>
    public double played;
    float _colonists;
    float _colonistsBusy;
    float _colonistsJobs;
    [JsonIgnore] public List<Transport> transports = [];
    [JsonIgnore] public List<TransportOrder> orders = [];
    [JsonIgnore] public Resources resources = new();

    // The buildings whose state, staff, vehicle build or alert changed since the diagnosis last looked, and the
    // diagnosis that looks.
    internal readonly List<Building> changedBuildings = [];
    internal object? diagnosedBy;

    // What the tick looks up many times over; open only while its building loop runs.
    readonly StorageIndex storages = new();
    // During the loop the electricity entry is brought up to date only where it is read: while this is set,
    // its stock is the storages' float total the plain update would have written, not the figure it holds.
    bool powerBehind;

    /// <summary>Uniform whole number from min (inclusive) to max (exclusive), from the session's random source.</summary>
    public static int RandomRange(int min, int max) => GameSession.Current.randomRange(min, max);

    /// <summary>Population as of the last tick: the colonists stored in habitats.</summary>
    public float colonists => _colonists;
    /// <summary>Colonists assigned to buildings.</summary>
    public float colonistsBusy => _colonistsBusy;
    /// <summary>Colonist places the buildings offer.</summary>
    public float colonistsJobs => _colonistsJobs;
    public float colonistsIdle => _colonists - _colonistsBusy;

    /// <summary>True for the colony on screen, the only one that updates the grid view.</summary>
    public bool IsShown => index == Buffer.currentColonyIndex;

    /// <summary>Binds every building to its row and to this colony, and builds the vehicles.</summary>
    public void Init()
    {
        foreach (var building in buildings)
        {
            building.Init();
            Subscribe(building);
        }
        for (int k = 0; k < transportCount; k++)
        {
            var transport = CreateTransport(k);
            transport.position = MapDatas.IndexToCoordinate(FIRST_TRANSPORT_CELL + k);
            transports.Add(transport);
        }
    }

    void Subscribe(Building building)
    {
        // Re-subscribing must not double the notifications.
        building.SetBuildingSymbolCallback -= SetBuildingSymbol;
        building.SetBuildingSymbolCallback += SetBuildingSymbol;
        building.owner = this;
    }

    /// <summary>One economic step.</summary>
    public void Tick()
    {
        var player = Player.instance;
        player.AddCredits(TaxIncome(), this, MoneyKind.Taxes);
        _colonistsBusy = 0f;
        _colonistsJobs = 0f;

        bool shown = IsShown;
        var grid = View.Grid;
        var electricity = resources.Get(ResourceId.ELECTRICITY)!;

        // The indexes see the buildings and orders as they are now; the loop tells them what it changes.
        storages.Open(buildings);
        OpenRoutes();
        try
        {
            // Indexed: a vehicle finished here or a callback must not invalidate an enumerator.
            for (int i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                if (b.id == BuildingId.NONE) continue;

                if (b.state == BuildingState.Constructing && shown)
                {
                    CatchUpPower(electricity);
                    grid.SetBuildingFill(b.cell, b.timePercent);
                }

                AdvanceVehicleBuild(b, i, grid, shown, electricity);

                _colonistsJobs += b.colonistReq;
                _colonistsBusy += b.colonist;

                bool running = b.state == BuildingState.Started || b.state == BuildingState.Paused;
                if (running && b.GoForProduction)
                {
                    RunEngine(b, electricity);
                }
                else if (b.remain > 0)
                {
                    b.remain -= 1;
                    if (b.remain > 0) continue;
                    if (b.state == BuildingState.Constructing)
                    {
                        b.CompleteConstruction();
                        storages.Touched(buildings, i);
                        CatchUpPower(electricity);
                        player.AddScore(ScoreType.Construction, 1);
                        if (shown)
                        {
                            grid.SetBuildingImage(b.cell, b.id);
                            grid.SetBuildingFill(b.cell, 1f);
                            View.Sound.PlaySound(SoundNames.BUILDING_DONE);
                        }
                    }
                }

                CreateOrders(b);
            }
        }
        finally
        {
            CatchUpPower(electricity);
            storages.Close();
            CloseRoutes();
        }

        DistributeTransportOrders();
        RebuildLedger();
        Calculate(player.level);

        if (index == 1)
        {
            if (player.IsReactorCompleted) ReactorPower(Constants.REACTOR_PRODUCTION);
            else player.ReactorTick();
        }
    }

    // A transport factory builds a vehicle one tick at a time, but only while it runs: not during
    // its own construction (when isBusy also reads 1) and not while switched off.
    void AdvanceVehicleBuild(Building b, int position, IGridView grid, bool shown, Resource electricity)
    {
        if (b.storageType != ResourceId.TRANSPORTER || b.isBusy != 1 || !b.IsAvailable) return;
        b.stored += 1f;
        storages.Touched(buildings, position);
        if (b.stored <= b.StorageTotal(ResourceId.TRANSPORTER)) return;
        b.stored = 0f;
        b.isBusy = 0;
        b.Changed();
        var transport = CreateTransport(transportCount);
        transportCount += 1;
        transports.Add(transport);
        // Only the colony on screen has vehicle markers to add to.
        if (shown)
        {
            CatchUpPower(electricity);
            grid.ProduceTransport();
        }
    }

    void RunEngine(Building b, Resource electricity)
    {
        if (!b.CheckEngine()) return;
        float e = b.ConsumptionElectricity;
        if (e == 0f)
        {
            RunCycle(b, e);
        }
        else if (e > 0f)
        {
            // A generator with no room for its output does not run at all this tick.
            if (PowerRoomShort(electricity, e)) return;
            SpreadPower(electricity, e);
            RunCycle(b, e);
        }
        else if (PowerStockShort(electricity, -e))
        {
            b.SetBuildingAlert(AlertType.STORAGES_EMPTY, ResourceId.ELECTRICITY);
        }
        else
        {
            SpreadPower(electricity, e);
            RunCycle(b, e);
        }
    }

    // UpdateStorages for electricity inside the loop: the amount is spread over the batteries as it would be,
    // and the ledger's total, a walk over every battery, is left until it is read.
    void SpreadPower(Resource electricity, float amount)
    {
        if (storages.ShelfOf(ResourceId.ELECTRICITY) is not { } batteries)
        {
            UpdateStorages(ResourceId.ELECTRICITY, amount);
            return;
        }
        batteries.Spread(amount);
        powerBehind = true;
    }

    // e > electricity.available, as it reads after the plain update; the total is added up only when too near to tell.
    bool PowerRoomShort(Resource electricity, float e)
    {
        if (powerBehind && storages.ShelfOf(ResourceId.ELECTRICITY)!.ExceedsRoom(e, electricity.storage) is bool known) return known;
        CatchUpPower(electricity);
        return e > electricity.available;
    }

    // need > electricity.stored, the same way.
    bool PowerStockShort(Resource electricity, float need)
    {
        if (powerBehind && storages.ShelfOf(ResourceId.ELECTRICITY)!.Exceeds(need) is bool known) return known;
        CatchUpPower(electricity);
        return need > electricity.stored;
    }

    // Writes the total the plain update would have written; before anything outside the colony may read the ledger.
    void CatchUpPower(Resource electricity)
    {
        if (!powerBehind) return;
        powerBehind = false;
        electricity.stored = storages.ShelfOf(ResourceId.ELECTRICITY)!.Total();
    }

    void CreateOrders(Building b)
    {
        var input = b.ConsumptionResourceId;
        var output = b.ProductionResourceId;
        if (input == ResourceId.NONE && output == ResourceId.NONE) return;
        if (b.productionStored > ORDER_AMOUNT)
        {
            int target = storages.Closest(output, b.cell, stock: false) ?? FindClosestStorage(output, b.cell, ORDER_AMOUNT);
            if (target >= 0) AddTransportOrder(BuildingType.Storage, b.cell, target, output);
        }
        if (b.consumptionStored < ORDER_AMOUNT && input != ResourceId.NONE)
        {
            int source = storages.Closest(input, b.cell, stock: true) ?? FindClosestStorage(input, b.cell, -ORDER_AMOUNT);
            if (source >= 0) AddTransportOrder(BuildingType.Storage, source, b.cell, input);
        }
    }

    /// <summary>Whether the ledger has been counted from the buildings since the colony was loaded.</summary>
    [JsonIgnore] public bool ledgerCounted { get; private set; }

    /// <summary>
    /// Counts the ledger from the buildings as a tick does, without a tick's arrivals: a colony just loaded then
    /// shows its real stock and capacity before its first tick.
    /// </summary>
    public void CountLedger()
    {
        CountBuildings();
        _colonists = resources.Get(ResourceId.COLONIST)!.stored;
        // the tick adds these up in its walk over the buildings
        _colonistsBusy = 0f;
        _colonistsJobs = 0f;
        foreach (var b in buildings)
        {
            if (b.id == BuildingId.NONE) continue;
            _colonistsBusy += b.colonist;
            _colonistsJobs += b.colonistReq;
        }
    }

    // Every figure from the buildings, in one pass, then the colonists who arrive while there is room and they are happy.
    void RebuildLedger()
    {
        CountBuildings();
        var people = resources.Get(ResourceId.COLONIST)!;
        _colonists = people.stored;
        if (people.available > 0f && happiness > 50f)
        {
            int arrivals = RandomRange(0, 2);
            UpdateStorages(ResourceId.COLONIST, arrivals);
        }
    }

    // each entry still sums its buildings in list order
    void CountBuildings()
    {
        ledgerCounted = true;
        var list = resources.list;
        for (int r = 0; r < list.Count; r++)
        {
            var entry = list[r];
            entry.consumption = 0f;
            entry.production = 0f;
            entry.stored = 0f;
            entry.storage = 0f;
        }
        var cpu = resources.Get(ResourceId.CPU);
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            var input = b.ConsumptionResourceId;
            if (input != ResourceId.NONE && resources.Get(input) is { } inEntry) inEntry.consumption += b.ConsumptionActual;
            var output = b.ProductionResourceId;
            if (output != ResourceId.NONE && resources.Get(output) is { } outEntry) outEntry.production += b.ProductionActual;
            var kept = b.storageType;
            if (kept != ResourceId.NONE && resources.Get(kept) is { } storeEntry)
            {
                storeEntry.stored += b.stored;
                storeEntry.storage += b.StorageTotal(kept);
            }
            if (cpu != null) cpu.stored += b.ConsumptionMemory;
        }
    }

    /// <summary>
    /// Adds a signed amount to the colony's running storages of a resource, in list order, or
    /// takes it from them; answers what found no room (positive) or no stock (negative).
    /// </summary>
    public float UpdateStorages(ResourceId type, float signed_value)
    {
        if (type == ResourceId.NONE) return signed_value;
        float amount = signed_value;
        float total = 0f;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (amount != 0f && b.StorageTotal(type) > 0f) amount = b.StorageAdd(type, amount);
            if (b.storageType == type) total += b.stored;
        }
        var entry = resources.Get(type);
        if (entry != null) entry.stored = total;
        return amount;
    }

    /// <summary>Credits of maintenance per engine cycle over all buildings, 0 or negative.</summary>
    public float BuildingMaintenance()
    {
        float sum = 0f;
        for (int i = 0; i < buildings.Count; i++) sum += buildings[i].Maintenance;
        return sum;
    }

    /// <summary>
    /// Taxes per tick: the whole maintenance bill while the player is short of money, otherwise
    /// what the colonists pay, capped at 130 % of the bill.
    /// </summary>
    public float TaxIncome()
    {
        float bill = MathF.Abs(BuildingMaintenance());
        if (Player.instance.credits < 5000f) return bill;
        return MathF.Min(_colonists * Constants.WORKER_TAX_MULTIPLIER, 1.3f * bill);
    }

    /// <summary>Reserves one idle colonist for an assignment; false when none is idle.</summary>
    public bool CanAssignColonist()
    {
        // Never hand out colonists who are not there (a demolished habitat can leave more busy than housed).
        if (_colonists - _colonistsBusy <= 0f) return false;
        _colonistsBusy += 1f;
        return true;
    }

    /// <summary>Relays a building's state and alert to the grid view while this colony is shown.</summary>
    public void SetBuildingSymbol(int _cell, BuildingState _state, Alert? _alert)
    {
        if (!IsShown) return;
        if (resources.Get(ResourceId.ELECTRICITY) is { } electricity) CatchUpPower(electricity);
        View.Grid.SetBuildingSymbol(_cell, _state, _alert);
    }
}
