namespace Quorvel.Core;

/// <summary>
/// The current selection, shared by the grid view, the menus and the colony model: the current session's, so the
/// chosen colony survives a scene reload and a new session starts from the first colony.
/// </summary>
public static class Buffer
{
    static Selection S => GameSession.Current.selection;

    public static int currentColonyIndex { get => S.currentColonyIndex; set => S.currentColonyIndex = value; }
    public static GridMode currentGridMode { get => S.currentGridMode; set => S.currentGridMode = value; }
    public static int currentBuildingCell { get => S.currentBuildingCell; set => S.currentBuildingCell = value; }
    public static BuildingId currentBuildingId { get => S.currentBuildingId; set => S.currentBuildingId = value; }
    public static int buildMenuFlashSet { get => S.buildMenuFlashSet; set => S.buildMenuFlashSet = value; }
    public static int buildMenuFlashItem { get => S.buildMenuFlashItem; set => S.buildMenuFlashItem = value; }
}

/// <summary>One session's selection: the colony shown, the grid's mode and the building being placed or moved.</summary>
public sealed class Selection
{
    public int currentColonyIndex = 0;
    public GridMode currentGridMode = GridMode.None;
    public int currentBuildingCell = -1;
    public BuildingId currentBuildingId = BuildingId.NONE;
    public int buildMenuFlashSet = 0;
    public int buildMenuFlashItem = -1;

    /// <summary>Nothing selected and the first colony shown, as after a sign-out.</summary>
    internal void Clear()
    {
        currentColonyIndex = 0;
        currentGridMode = GridMode.None;
        currentBuildingCell = -1;
        currentBuildingId = BuildingId.NONE;
        buildMenuFlashSet = 0;
        buildMenuFlashItem = -1;
    }
}
