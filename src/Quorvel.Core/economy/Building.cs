using System.Globalization;
using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>
/// One placed building. Holds only what differs between buildings of a kind and reads the rest
/// from its kind's catalogue row, so upgrades reach every building at once.
/// </summary>
[Serializable] // the one record stored inside another (a colony's buildings)
public class Building
{
    public const float BUFFER_CAPACITY = 100f;

    /// <summary>State and alert changes; the owning colony subscribes its SetBuildingSymbol.</summary>
    [JsonIgnore] public Action<int, BuildingState, Alert?>? SetBuildingSymbolCallback;
    public BuildingId id;
    public int cell;
    public int count;
    public int colonist;
    public int level;
    public BuildingState state;
    public int isBusy;
    public int remain;
    [JsonIgnore] public int productionTick;
    [JsonIgnore] public Alert Alert = new();
    [JsonIgnore] public BuildingData data = new();
    /// <summary>Why it does what it does now, as the colony's diagnosis last worked it out.</summary>
    [JsonIgnore] public BuildingReason reason;
    // The colony whose diagnosis hears of changes to what the reason is read from (state, staff, vehicle build,
    // alert), and whether it has heard of the last ones yet: it works out again only the buildings that changed.
    internal Colony? owner;
    internal bool changed;
    public float consumptionStored;
    public float productionStored;
    public float stored;

    /// <summary>For the loader; a restored building gets Init from its colony.</summary>
    public Building() { }

    public Building(int _cell, BuildingId _id)
    {
        cell = _cell;
        id = _id;
        Alert = new Alert();
        Init();
    }

    /// <summary>Binds the kind's catalogue row.</summary>
    public void Init() => data = BuildingDatas.Get(id);

    bool IsRunning => state == BuildingState.Started || state == BuildingState.Paused;

    /// <summary>Tells the colony's diagnosis that the state, the staff, the vehicle build or the alert changed.</summary>
    internal void Changed()
    {
        if (changed) return;
        changed = true;
        owner?.changedBuildings.Add(this);
    }

    /// <summary>The player orders a vehicle: a transport factory builds one from the next tick on.</summary>
    public void OrderVehicle()
    {
        isBusy = 1;
        Changed();
    }

    /// <summary>Construction time: 3 below player level 4 whatever the state, else the kind's time while constructing.</summary>
    public int time => Player.instance.level < 4 ? 3 : state == BuildingState.Constructing ? data.constructionTime : 0;
    public int colonistReq => data.colonistReq;
    /// <summary>The kind's name in capitals and the serial number, e.g. "SOLAR ARRAY 2".</summary>
    public string Title => Labels.Upper(Labels.Get(id.NameId(), true)) + " " + Helper.Whole(count);
    /// <summary>The kind's description in the loaded language.</summary>
    public string Desc => Labels.Get(id.DescId(), true);
    /// <summary>Staffing in percent; 100 for a kind that needs nobody.</summary>
    public float Efficiency => data.colonistReq == 0 ? 100f : (float)colonist / data.colonistReq * 100f;
    public float ConsumptionMemory => state == BuildingState.Constructing ? data.constructionCPU : data.consumptionCPU;
    public float ConsumptionElectricityCapacity => data.consumptionElectricity;

    /// <summary>Electricity per cycle after staffing: generators give less, consumers draw more when understaffed.</summary>
    public float ConsumptionElectricity
    {
        get
        {
            float efficiency = Efficiency;
            if (id == BuildingId.NONE || !IsRunning || efficiency == 0f) return 0f;
            float e = data.consumptionElectricity;
            return e > 0f ? e * efficiency / 100f : e * 100f / efficiency;
        }
    }

    /// <summary>Credits per engine cycle, never positive.</summary>
    public float Maintenance => -MathF.Abs(ConsumptionElectricity) * Constants.MAINTENANCE_MULTIPLIER;

    public ResourceId ConsumptionResourceId => data.consumption.resourceId;
    public float ConsumptionValue => data.consumption.value;
    public float ConsumptionActual
    {
        get
        {
            float efficiency = Efficiency;
            if (id == BuildingId.NONE || state != BuildingState.Started || efficiency == 0f) return 0f;
            return ConsumptionValue * 100f / efficiency;
        }
    }
    public float ConsumptionStored => consumptionStored;
    public float ConsumptionStorage => BUFFER_CAPACITY;
    public float ConsumptionAvailable => BUFFER_CAPACITY - consumptionStored;

    public ResourceId ProductionResourceId => data.production.resourceId;
    public float ProductionValue => data.production.value;
    public float ProductionActual =>
        id == BuildingId.NONE || state != BuildingState.Started ? 0f : ProductionValue * Efficiency / 100f;
    public float ProductionStored => productionStored;
    public float ProductionStorage => BUFFER_CAPACITY;
    public float ProductionAvailable => BUFFER_CAPACITY - productionStored;

    public ResourceId storageType => data.storage.resourceId;

    /// <summary>Capacity this building adds for a resource: only a running storage of that resource adds any.</summary>
    public float StorageTotal(ResourceId resourceType) =>
        id != BuildingId.NONE && IsRunning && resourceType == data.storage.resourceId ? data.storage.value : 0f;

    public float timePercent
    {
        get
        {
            int t = time;
            return t == 0 ? 0f : (float)(t - remain) / t;
        }
    }

    public bool IsAvailable => id != BuildingId.NONE && IsRunning;
    public bool IsProducing => id != BuildingId.NONE && state == BuildingState.Started && ProductionResourceId != ResourceId.NONE;

    /// <summary>Puts the building under construction with its serial number; the countdown starts from <see cref="time"/>.</summary>
    public void StartConstruction(int _count)
    {
        state = BuildingState.Constructing;
        count = _count;
        remain = time;
        isBusy = 1;
        Changed();
    }

    /// <summary>Construction is over: level 1, running.</summary>
    public void CompleteConstruction()
    {
        level = 1;
        state = BuildingState.Started;
        isBusy = 0;
        Changed();
    }

    /// <summary>True on every second call while running: the engine gets a chance every other tick.</summary>
    public bool GoForProduction
    {
        get
        {
            if (!IsRunning) return false;
            if (productionTick + 1 >= 2)
            {
                productionTick = 0;
                return true;
            }
            productionTick += 1;
            return false;
        }
    }

    /// <summary>Colonists, input and output room, in that order; raises the alert of the first failure.</summary>
    public bool CheckEngine()
    {
        if (id == BuildingId.NONE || !IsRunning) return false;

        if (data.colonistReq != 0)
        {
            if (colonist == 0)
            {
                SetBuildingAlert(AlertType.ZERO_WORKERS, ResourceId.COLONIST);
                return false;
            }
            if (colonist == data.colonistReq) ClearBuildingAlert(AlertType.NOT_ENOUGH_WORKERS);
            else SetBuildingAlert(AlertType.NOT_ENOUGH_WORKERS, ResourceId.COLONIST);
        }

        var input = ConsumptionResourceId;
        if (input != ResourceId.NONE && consumptionStored < MathF.Abs(ConsumptionValue))
        {
            SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, input);
            return false;
        }

        var output = ProductionResourceId;
        if (output != ResourceId.NONE && BUFFER_CAPACITY - productionStored < MathF.Abs(ProductionValue))
        {
            SetBuildingAlert(OutputAlert(output), output);
            return false;
        }
        return true;
    }

    // Why a full output buffer waits: judged on the ledger of the colony on screen.
    AlertType OutputAlert(ResourceId output)
    {
        var entry = Player.instance.currentColony.resources.Get(output);
        if (entry == null || entry.available >= productionStored) return AlertType.NEED_RESOURCE_PICKUP;
        return entry.storage != 0f ? AlertType.STORAGES_FULL : AlertType.NEED_STORAGES;
    }

    /// <summary>One engine cycle: resume, charge maintenance, use the input, make the output. Answers the change of credits (the maintenance charged).</summary>
    public float EngineLoop()
    {
        ClearBuildingAlert(AlertType.START_PRODUCTION);
        var player = Player.instance;
        float before = player.credits;
        if (player.credits > 0f) player.credits += Maintenance;
        if (ConsumptionResourceId != ResourceId.NONE) consumptionStored += ConsumptionValue;
        if (ProductionResourceId != ResourceId.NONE) productionStored += ProductionValue;
        return player.credits - before;
    }

    /// <summary>A cycle the player triggers: no state, staff or electricity check and no maintenance.</summary>
    public bool ManualProduction()
    {
        if (consumptionStored + ConsumptionValue < 0f) return false;
        if (productionStored + ProductionValue > BUFFER_CAPACITY) return false;
        consumptionStored += ConsumptionValue;
        productionStored += ProductionValue;
        return true;
    }

    /// <summary>Assigns colonists; answers how many it could not take.</summary>
    public int AddColonist(int add)
    {
        if (add == 0) return 0;
        int req = data.colonistReq;
        if (req == 0) return add;
        if (colonist == req)
        {
            ClearBuildingAlert(AlertType.NOT_ENOUGH_WORKERS);
            return add;
        }
        Changed();
        int room = req - colonist;
        if (room >= add)
        {
            colonist += add;
            return 0;
        }
        colonist = req;
        ClearBuildingAlert(AlertType.NOT_ENOUGH_WORKERS);
        return add - room;
    }

    /// <summary>Frees colonists; answers how many it could not remove.</summary>
    public float RemoveColonist(int total)
    {
        if (total == 0 || data.colonistReq == 0 || colonist == 0) return total;
        Changed();
        if (colonist > total)
        {
            colonist -= total;
            return 0f;
        }
        int former = colonist;
        colonist = 0;
        return total - former;
    }

    /// <summary>Frees every colonist of a kind that employs any.</summary>
    public void RemoveAllColonists()
    {
        if (data.colonistReq == 0 || colonist == 0) return;
        colonist = 0;
        Changed();
    }

    /// <summary>Puts a signed amount into or out of the stock; answers what it could not place or take.</summary>
    public float StorageAdd(ResourceId resourceType, float _addition)
    {
        if (id == BuildingId.NONE || !IsRunning || resourceType != data.storage.resourceId) return _addition;
        if (_addition > 0f)
        {
            float capacity = data.storage.value;
            float room = capacity - stored;
            if (room <= 0f) return _addition;
            if (_addition > room)
            {
                stored = capacity;
                return _addition - room;
            }
            stored += _addition;
            return 0f;
        }
        if (stored == 0f) return _addition;
        if (MathF.Abs(_addition) > stored)
        {
            // The shortfall is measured against what was there before it was emptied.
            float shortfall = stored + _addition;
            stored = 0f;
            return shortfall;
        }
        stored += _addition;
        return 0f;
    }

    /// <summary>A vehicle delivers: into the stock of a storage, or into the input buffer.</summary>
    public bool DropGoods(ResourceId resourceType, float _positive_value)
    {
        if (storageType != ResourceId.NONE)
        {
            if (StorageTotal(resourceType) - stored < _positive_value) return false;
            StorageAdd(resourceType, _positive_value);
            return true;
        }
        if (resourceType != ConsumptionResourceId || BUFFER_CAPACITY - consumptionStored < _positive_value) return false;
        consumptionStored += _positive_value;
        ClearBuildingAlert(AlertType.START_PRODUCTION);
        return true;
    }

    /// <summary>A vehicle collects: from the stock of a storage, or from the output buffer.</summary>
    public bool PickupGoods(ResourceId resourceType, float _positive_value)
    {
        if (storageType != ResourceId.NONE)
        {
            if (stored < _positive_value) return false;
            stored -= _positive_value;
            return true;
        }
        if (productionStored < _positive_value) return false;
        productionStored -= _positive_value;
        ClearBuildingAlert(AlertType.START_PRODUCTION);
        return true;
    }

    static bool Pauses(AlertType type) => type >= AlertType.NEED_RESOURCE_DROP && type <= AlertType.ZERO_WORKERS;

    /// <summary>Raises an alert; kinds 4 to 11 pause a running building and STOPPED stops it.</summary>
    public void SetBuildingAlert(AlertType _msgType, ResourceId _resourceType)
    {
        Alert ??= new Alert();
        if (Alert.type == _msgType && Alert.resourceType == _resourceType) return;

        if (Pauses(_msgType))
        {
            if (state == BuildingState.Started)
            {
                state = BuildingState.Paused;
                SetBuildingSymbolCallback?.Invoke(cell, BuildingState.Paused, null);
            }
        }
        else if (_msgType == AlertType.STOPPED && IsRunning)
        {
            state = BuildingState.Stopped;
            SetBuildingSymbolCallback?.Invoke(cell, BuildingState.Stopped, null);
        }

        Alert = new Alert(_msgType, _resourceType, id, count);
        Changed();
        SetBuildingSymbolCallback?.Invoke(cell, state, Alert);
    }

    /// <summary>Clears an alert; START_PRODUCTION resumes a paused building, STOPPED restarts a stopped one.</summary>
    public void ClearBuildingAlert(AlertType _msgType)
    {
        if (Alert == null)
        {
            Alert = new Alert();
            Changed();
            return;
        }
        switch (_msgType)
        {
            case AlertType.START_PRODUCTION:
                if (state != BuildingState.Paused) return;
                state = BuildingState.Started;
                break;
            case AlertType.LOW_MAINTENANCE:
            case AlertType.NOT_ENOUGH_WORKERS:
                if (Alert.type != _msgType) return;
                break;
            case AlertType.STOPPED:
                if (state != BuildingState.Stopped) return;
                state = BuildingState.Started;
                break;
        }
        Alert = new Alert();
        Changed();
        SetBuildingSymbolCallback?.Invoke(cell, state, null);
    }

    public override string ToString() => $"{id} #{count} @{cell} {state}";
}
