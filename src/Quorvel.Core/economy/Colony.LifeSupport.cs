using System.Globalization;

namespace Quorvel.Core;

public partial class Colony
{
    public const int LEVEL_WATER = 10, LEVEL_FOOD = 12, LEVEL_OXYGEN = 14;
    public const int LEVEL_CARBONDIOXIDE = 16, LEVEL_HEALTH = 18, LEVEL_EDUCATION = 20;
    public const float SUPPORT_CARBONDIOXIDE = 50f, SUPPORT_HEALTH = 40f, SUPPORT_EDUCATION = 60f;

    /// <summary>Recomputes the seven indicators; a need counts only from its player level on.</summary>
    public void Calculate(int _Level)
    {
        water = _Level >= LEVEL_WATER ? CalculateKPI(ResourceId.WATER) : 100f;
        food = _Level >= LEVEL_FOOD ? CalculateKPI(ResourceId.FOOD) : 100f;
        oxygen = _Level >= LEVEL_OXYGEN ? CalculateKPI(ResourceId.OXYGEN) : 100f;
        carbonDioxide = _Level >= LEVEL_CARBONDIOXIDE ? CalculateKPI(BuildingId.CARBONDIOXIDEREMOVER, SUPPORT_CARBONDIOXIDE) : 100f;
        health = _Level >= LEVEL_HEALTH ? CalculateKPI(BuildingId.MEDICALCLINIC, SUPPORT_HEALTH) : 100f;
        education = _Level >= LEVEL_EDUCATION ? CalculateKPI(BuildingId.TECHNOLOGYINSTITUTE, SUPPORT_EDUCATION) : 100f;

        float hi = MathF.Max(MathF.Max(MathF.Max(water, food), MathF.Max(oxygen, carbonDioxide)), MathF.Max(health, education));
        float lo = MathF.Min(MathF.Min(MathF.Min(water, food), MathF.Min(oxygen, carbonDioxide)), MathF.Min(health, education));
        // Happiness follows the worst need closely.
        happiness = (20f * hi + 80f * lo) / 100f;
    }

    /// <summary>Storage fill: 25 for an empty or absent storage, 100 for a full one.</summary>
    public float CalculateKPI(ResourceId _resType)
    {
        float p = resources.Get(_resType)?.storedPercent ?? 0f;
        return p + (100f - p) * 0.25f;
    }

    /// <summary>Service coverage: how many of the colonists the running buildings of a kind look after, capped at 100.</summary>
    public float CalculateKPI(BuildingId type, float provideToXWorkers)
    {
        if (_colonists == 0f) return 100f;
        int n = BuildingAvailableCount(type);
        return MathF.Min(n * provideToXWorkers / _colonists * 100f, 100f);
    }

    /// <summary>The life-support menu's note under a storage-fill need.</summary>
    public string Note(ResourceId _resType)
    {
        float p = resources.Get(_resType)?.storedPercent ?? 0f;
        return Labels.Get("STORED_PERCENTAGE", Helper.Format(p, "0.0"), true);
    }

    /// <summary>The life-support menu's note under a service need, e.g. "2 x Clinic (support up to 80)".</summary>
    public string Note(BuildingId buildingID, float provideToXWorkers)
    {
        int n = BuildingAvailableCount(buildingID);
        return Helper.Whole(n) + " x " + Labels.Get(buildingID.NameId(), true)
            + " (" + Labels.Get("SupportUpTo", Helper.Format(n * provideToXWorkers, "0"), true) + ")";
    }
}
