namespace Quorvel.Core;

/// <summary>One building kind's row of the catalogue. Costs are negative, capacities and outputs positive.</summary>
public class BuildingData
{
    public BuildingId id;
    public BuildingType type;
    public int levelUnlocked;
    public int constructionLimit;
    public int colonistReq;
    public float consumptionCPU;
    public float consumptionElectricity;
    public int constructionTime;
    public float constructionCPU;
    public float constructionCredit;
    public List<Cargo> construction = [];
    public Cargo consumption = new();
    public Cargo production = new();
    public Cargo storage = new();
}
