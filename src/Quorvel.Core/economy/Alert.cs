namespace Quorvel.Core;

/// <summary>What a building currently reports; a blank alert has kind NONE and every field 0.</summary>
public class Alert
{
    public AlertType type;
    public ResourceId resourceType;
    public int BuildingIndex;
    public BuildingId BuildingID;
    public int BuildingCount;

    public Alert() { }

    public Alert(AlertType type, ResourceId resourceType, BuildingId buildingID, int buildingCount)
    {
        this.type = type;
        this.resourceType = resourceType;
        BuildingID = buildingID;
        BuildingCount = buildingCount;
    }

    public override string ToString() => $"{type} {resourceType} {BuildingID} {BuildingCount}";
}
