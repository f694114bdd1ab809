namespace Quorvel.Core;

/// <summary>One objective: a kind of test, its subject and the amount it needs.</summary>
public class ObjectiveData
{
    public ObjectiveId id;
    /// <summary>The numeric value of a BuildingId, ResourceId or SpaceshipState, by kind.</summary>
    public int tag;
    public int value;
    /// <summary>The set this definition was last fetched for.</summary>
    public int set;
    /// <summary>Its position, 0 to 3, in that set.</summary>
    public int index;

    public ObjectiveData() { }

    public ObjectiveData(ObjectiveId _id, int _ID, int _Number)
    {
        id = _id;
        tag = _ID;
        value = _Number;
    }

    /// <summary>The label shown for it on the HUD, "M" + set + "-" + index.</summary>
    public string LabelId => "M" + set + "-" + index;
}
