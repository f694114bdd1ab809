namespace Quorvel.Core;

public partial class Colony
{
    /// <summary>
    /// May the kind be built now? Checks capacity, credits, the limit, the place and the goods in
    /// that order, shows the first refusal, and on success puts the grid into construction mode.
    /// </summary>
    public void ConstructionMenuItemClicked(BuildingId buildingID)
    {
        var row = BuildingDatas.Get(buildingID);
        if (!CheckCapacityCreditsAndLimit(row, buildingID)) return;
        if (!PlaceAllowed(buildingID))
        {
            View.Hud.ShowAlert(Labels.Get("MSG_NO_PLACE_TO_CONSTRUCT", true));
            return;
        }
        if (!CheckGoods(row)) return;
        Buffer.currentGridMode = GridMode.Construction;
        View.Grid.ActivateGridEdit(buildingID);
    }

    // The first colony has no crystal ore to dig and the second no iron.
    static bool PlaceAllowed(BuildingId buildingID) => Buffer.currentColonyIndex switch
    {
        0 => buildingID != BuildingId.CRYSTALOREEXTRACTOR,
        1 => buildingID != BuildingId.IRONEXTRACTOR,
        _ => true,
    };

    // The menu and the placement ask these first, in this order; each refusal shows itself.
    bool CheckCapacityCreditsAndLimit(BuildingData row, BuildingId id) =>
        resources.CheckCost(ResourceId.CPU, row.constructionCPU)
        && resources.CheckCost(ResourceId.CREDITS, row.constructionCredit)
        && resources.CheckBuildingsCount(id);

    /// <summary>
    /// Why a building of the kind cannot be paid for now, in the words and the order of the checks that a
    /// construction runs; null when it can. Asking shows nothing.
    /// </summary>
    public string? ConstructionRefusal(BuildingId id)
    {
        var row = BuildingDatas.Get(id);
        var refusal = resources.CostRefusal(ResourceId.CPU, row.constructionCPU)
                      ?? resources.CostRefusal(ResourceId.CREDITS, row.constructionCredit)
                      ?? resources.LimitRefusal(id);
        for (int i = 0; refusal == null && i < row.construction.Count; i++)
            refusal = resources.CostRefusal(row.construction[i].resourceId, row.construction[i].value);
        return refusal;
    }

    /// <summary>Why a building of the kind cannot stand on the cell: it is taken, or its ground does not fit; null when it can.</summary>
    public string? PlaceRefusal(int _cell, BuildingId id)
    {
        if (GetBuildingByCell(_cell) != null) return Labels.Get("PLACE_OCCUPIED", true);
        if (MapDatas.CanConstruct(_cell, id)) return null;
        var deposit = MapDatas.DepositOf(id);
        return deposit == ResourceId.NONE || MapDatas.Cell(_cell) == MapDatas.OUTSIDE
            ? Labels.Get("PLACE_ROCK", true)
            : Labels.Get("PLACE_NEEDS_XX0", Labels.Get(deposit.LabelId(), true), true);
    }

    bool CheckGoods(BuildingData row)
    {
        foreach (var cost in row.construction)
        {
            if (!resources.CheckCost(cost.resourceId, cost.value)) return false;
        }
        return true;
    }

    /// <summary>Checks again, pays, and places a new building of the kind in its Constructing state.</summary>
    public void ConstructBuilding(int _cell, BuildingId _id)
    {
        var row = BuildingDatas.Get(_id);
        if (!CheckCapacityCreditsAndLimit(row, _id) || !CheckGoods(row)) return;

        // The check reads the ledger, which counts stopped storages too; a shortfall there is not collected.
        foreach (var cost in row.construction) UpdateStorages(cost.resourceId, cost.value);
        Player.instance.AddCredits(row.constructionCredit, this, MoneyKind.Construction);

        var building = new Building(_cell, _id);
        Subscribe(building);
        building.StartConstruction(BuildingLastCount(_id) + 1);
        buildings.Add(building);

        if (IsShown)
        {
            var grid = View.Grid;
            grid.SetBuildingImage(_cell, _id);
            grid.SetBuildingFill(_cell, 0f);
            grid.DeactiveGridEdit();
            View.Sound.PlaySound("sfx_industrial");
        }
    }

    /// <summary>Moves the first building on a cell to another; nothing else changes.</summary>
    public void MoveBuilding(int _cell, int _newCell)
    {
        var building = GetBuildingByCell(_cell);
        if (building != null) building.cell = _newCell;
    }

    /// <summary>Removes the first building on a cell, with its stock and buffers; nothing is refunded.</summary>
    public void DemolishBuilding(int _cell)
    {
        int at = buildings.FindIndex(b => b.cell == _cell);
        if (at < 0) return;
        buildings[at].SetBuildingSymbolCallback -= SetBuildingSymbol;
        buildings.RemoveAt(at);
    }

    /// <summary>The first building on a cell, or null.</summary>
    public Building? GetBuildingByCell(int _cell)
    {
        // every vehicle's pickup and drop asks this: a span saves the list's checks on each step
        foreach (var b in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buildings))
        {
            if (b.cell == _cell) return b;
        }
        return null;
    }

    /// <summary>Buildings of the kind that are finished, in any state but Constructing.</summary>
    public int AvailableBuildingCount(BuildingId _buildingType)
    {
        int n = 0;
        foreach (var b in buildings)
        {
            if (b.id == _buildingType && b.state != BuildingState.Constructing) n++;
        }
        return n;
    }

    /// <summary>Buildings of the kind that run (Started or Paused).</summary>
    public int BuildingAvailableCount(BuildingId _ID)
    {
        if (_ID == BuildingId.NONE) return 0;
        int n = 0;
        foreach (var b in buildings)
        {
            if (b.id == _ID && b.IsAvailable) n++;
        }
        return n;
    }

    /// <summary>The highest serial number among the kind's buildings, 0 when there are none.</summary>
    public int BuildingLastCount(BuildingId _ID)
    {
        int last = 0;
        foreach (var b in buildings)
        {
            if (b.id == _ID && b.count > last) last = b.count;
        }
        return last;
    }
}
