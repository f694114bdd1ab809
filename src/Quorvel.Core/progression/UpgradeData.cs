namespace Quorvel.Core;

/// <summary>One upgrade of the upgrade tree: what it needs and what it costs.</summary>
public class UpgradeData
{
    public UpgradeId id;
    /// <summary>Player level needed to buy it.</summary>
    public int levelUnlock;
    /// <summary>Credit price, stored negative.</summary>
    public int unlockCost;
    /// <summary>Crystal price, stored negative; 0 for none.</summary>
    public int unlockCostCrystal;
    /// <summary>Position of the upgrade that must be bought first; -1 for none.</summary>
    public int prerequisiteIndex = -1;

    /// <summary>What buying it changes; runs once, on purchase.</summary>
    internal Action? apply;

    public UpgradeData() { }

    public UpgradeData(UpgradeId _id, int _levelUnlock, int _unlockCost, int _unlockCostCrystal, int _prerequisiteIndex, Action? _apply = null)
    {
        id = _id;
        levelUnlock = _levelUnlock;
        unlockCost = _unlockCost;
        unlockCostCrystal = _unlockCostCrystal;
        prerequisiteIndex = _prerequisiteIndex;
        apply = _apply;
    }

    /// <summary>Its place in the upgrade menu and in Player.completedUpgrades.</summary>
    public int position => (int)id - 1;

    public string NameLabelId => "UPGRADE_" + id + "_NAME";
    public string DescriptionLabelId => "UPGRADE_" + id;
}
