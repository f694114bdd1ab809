namespace Quorvel.Core;

// The numbers are part of the data: catalogues and the saved game hold them, and several rules
// compare ranges of values, so no enumerator may be renumbered.

/// <summary>What a colony counts, stores, produces and consumes.</summary>
public enum ResourceId
{
    NONE = 0,
    ALL = 1,
    CREDITS = 2,
    COLONIST = 3,
    CPU = 4,
    ELECTRICITY = 5,
    WATER = 6,
    MINERAL = 7,
    IRON = 8,
    CRYSTALORE = 9,
    OXYGEN = 10,
    HYDROGEN = 11,
    FOOD = 12,
    CONCRETE = 13,
    CRYSTAL = 14,
    TOOLS = 15,
    FUEL = 16,
    STEEL = 17,
    TRANSPORTER = 18,
    GLASS = 19,
    CARBONDIOXIDE = 20,
    HEALTH = 21,
    EDUCATION = 22,
    HAPPINESS = 23,
}

/// <summary>The kinds of building; the catalogue has a row for 2 to 39.</summary>
public enum BuildingId
{
    NONE = 0,
    SPACESHIP = 1,
    SOLARARRAY = 2,
    POWERPLANT = 3,
    BATTERY = 4,
    HABITAT = 5,
    SERVER = 6,
    QUANTUMSERVER = 7,
    CARBONDIOXIDEREMOVER = 8,
    MEDICALCLINIC = 9,
    TECHNOLOGYINSTITUTE = 10,
    MAINTENANCECENTER = 11,
    MINERALEXTRACTOR = 12,
    IRONEXTRACTOR = 13,
    WATEREXTRACTOR = 14,
    CRYSTALOREEXTRACTOR = 15,
    CONCRETEFACTORY = 16,
    TOOLFACTORY = 17,
    TRANSPORTFACTORY = 18,
    STEELFACTORY = 19,
    GLASSFACTORY = 20,
    GREENHOUSE = 21,
    OXYGENGENERATOR = 22,
    HYDROGENGENERATOR = 23,
    FUELREFINERY = 24,
    CRYSTALREFINERY = 25,
    WATERRECYCLER = 26,
    MINERALSTORAGE = 27,
    CONCRETESTORAGE = 28,
    IRONSTORAGE = 29,
    TOOLSTORAGE = 30,
    STEELSTORAGE = 31,
    GLASSSTORAGE = 32,
    WATERSTORAGE = 33,
    FOODSTORAGE = 34,
    OXYGENSTORAGETANK = 35,
    HYDROGENSTORAGETANK = 36,
    FUELSTORAGE = 37,
    CRYSTALORESTORAGE = 38,
    CRYSTALSTORAGE = 39,
}

/// <summary>The category column of the building catalogue.</summary>
public enum BuildingType
{
    None = 0,
    Electricity = 1,
    CPU = 2,
    Production = 3,
    Storage = 4,
    Transporter = 5,
}

/// <summary>The run state of a placed building.</summary>
public enum BuildingState
{
    None = 0,
    Constructing = 1,
    Started = 2,
    Paused = 3,
    Stopped = 4,
}

/// <summary>What a building reports. Kinds 4 to 11 pause a running building, 13 stops it.</summary>
public enum AlertType
{
    NONE = 0,
    START_PRODUCTION = 1,
    LOW_MAINTENANCE = 2,
    NOT_ENOUGH_WORKERS = 3,
    NEED_RESOURCE_DROP = 4,
    NEED_RESOURCE_PICKUP = 5,
    NEED_STORAGES = 6,
    STORAGES_FULL = 7,
    STORAGES_EMPTY = 8,
    CANT_STORE = 9,
    CANT_CONSUME = 10,
    ZERO_WORKERS = 11,
    MAX_BUILDING = 12,
    STOPPED = 13,
}

/// <summary>The grid editing mode of the current selection.</summary>
public enum GridMode
{
    None = 0,
    Construction = 1,
    Move = 2,
}

/// <summary>One value per screen; 12 names no screen.</summary>
public enum MenuId
{
    NONE = 0,
    DETAIL = 1,
    OBJECTIVES = 2,
    ALERTS = 3,
    LIFE_SUPPORT = 4,
    RESOURCES = 5,
    RESOURCE_DETAIL = 6,
    CONSTRUCTION = 7,
    SPACESHIP = 8,
    SETTINGS = 9,
    TECH_TREE = 10,
    PROFILE = 11,
    STORE_RESOURCES = 13,
    RESOURCE_SELECTION = 14,
    MAP = 15,
    REACTOR = 16,
    /// <summary>The problems of every colony, grouped by cause.</summary>
    PROBLEMS = 17,
    /// <summary>The statistics over time.</summary>
    STATISTICS = 18,
    /// <summary>The messages, alerts and tips of this run.</summary>
    MESSAGE_LOG = 19,
    /// <summary>The keys of every command, and their rebinding.</summary>
    KEYS = 20,
}

/// <summary>The kind of an objective; 3 and 6 name no kind.</summary>
public enum ObjectiveId
{
    NONE = 0,
    BUILDING_COUNT = 1,
    RESOURCE_STORED = 2,
    SPACESHIP_STATE = 4,
    RESOURCE_STORAGE = 5,
    RESOURCE_SOLD = 7,
    RESOURCE_BOUGHT = 8,
    SHIP_COUNT = 9,
}

/// <summary>The life of a transport order.</summary>
public enum OrderState
{
    None = 0,
    Open = 1,
    Assigned = 2,
    Closed = 3,
}

/// <summary>How the player signed in.</summary>
public enum ProviderId
{
    None = 0,
    Anonymous = 1,
    GameServices = 2,
    Email = 3,
}

/// <summary>The login screen's progress.</summary>
public enum SceneState
{
    None = 0,
    Ready = 1,
    Started = 2,
    ReadyToSwitchScene = 3,
}

/// <summary>The source of a score gain; each has its multiplier in <see cref="Constants"/>.</summary>
public enum ScoreType
{
    None = 0,
    Objective = 1,
    Construction = 2,
    Trade = 3,
    Colonist = 4,
}

public enum SpaceshipState
{
    NONE = 0,
    LANDED = 1,
    REFUELING = 2,
    READY = 3,
    LAUNCHING = 4,
    ONROUTE = 5,
}

public enum TransportState
{
    None = 0,
    Ready = 1,
    GoingToPickup = 2,
    ReadyToPickup = 3,
    GoingToDrop = 4,
    ReadyToDrop = 5,
}

/// <summary>The upgrades of the upgrade tree; an upgrade's list position is its value minus one.</summary>
public enum UpgradeId
{
    NONE = 0,
    SPACE_SHIP_LEVEL2 = 1,
    SPACE_SHIP_LEVEL3 = 2,
    SPACE_SHIP_LEVEL4 = 3,
    SPACE_SHIP_LEVEL5 = 4,
    SPACE_SHIP_LEVEL6 = 5,
    TRANSPORT_LEVEL2 = 6,
    TRANSPORT_LEVEL3 = 7,
    TRANSPORT_LEVEL4 = 8,
    TRANSPORT_LEVEL5 = 9,
    TRANSPORT_LEVEL6 = 10,
    STORAGE_LEVEL2 = 11,
    STORAGE_LEVEL3 = 12,
    STORAGE_LEVEL4 = 13,
    STORAGE_LEVEL5 = 14,
    STORAGE_LEVEL6 = 15,
    STORAGE_LEVEL7 = 16,
    STORAGE_LEVEL8 = 17,
    PRODUCTION_LEVEL2 = 18,
    PRODUCTION_LEVEL3 = 19,
    PRODUCTION_LEVEL4 = 20,
    PRODUCTION_LEVEL5 = 21,
    PRODUCTION_LEVEL6 = 22,
    PRODUCTION_LEVEL7 = 23,
    PRODUCTION_LEVEL8 = 24,
}
