namespace Quorvel.Core;

/// <summary>
/// The current selection, shared by the grid view, the menus and the colony model. Static, so
/// the chosen colony survives a scene reload.
/// </summary>
public static class Buffer
{
    public static int currentColonyIndex = 0;
    public static GridMode currentGridMode = GridMode.None;
    public static int currentBuildingCell = -1;
    public static BuildingId currentBuildingId = BuildingId.NONE;
    public static int buildMenuFlashSet = 0;
    public static int buildMenuFlashItem = -1;

    /// <summary>Back to the values of a fresh start.</summary>
    public static void Reset()
    {
        currentColonyIndex = 0;
        currentGridMode = GridMode.None;
        currentBuildingCell = -1;
        currentBuildingId = BuildingId.NONE;
        buildMenuFlashSet = 0;
        buildMenuFlashItem = -1;
    }
}
