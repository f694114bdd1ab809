namespace Quorvel.Core;

/// <summary>The colony map as the model sees it. Only the colony shown calls it.</summary>
public interface IGridView
{
    /// <summary>Construction progress bar of a cell, 0 to 1.</summary>
    void SetBuildingFill(int cell, float value) { }
    /// <summary>Shows the building of a kind with its current signs at a cell.</summary>
    void SetBuildingImage(int cell, BuildingId id) { }
    /// <summary>Production icon and alert sign of a cell; a null alert hides the sign.</summary>
    void SetBuildingSymbol(int cell, BuildingState state, Alert? alert) { }
    /// <summary>Adds a marker for a newly built vehicle.</summary>
    void ProduceTransport() { }
    /// <summary>Enters an editing mode for a building kind.</summary>
    void ActivateGridEdit(BuildingId buildingID) { }
    /// <summary>Leaves the editing mode.</summary>
    void DeactiveGridEdit() { }
    /// <summary>Clears the marker of a cell.</summary>
    void DemolishBuilding(int cell) { }
    /// <summary>Shows the reactor's current picture (colony 1 only).</summary>
    void SetReactorSprite() { }
    void AnimateLaunch() { }
    void AnimateLand() { }
}
