using System.Globalization;

namespace Quorvel.Core;

/// <summary>The reactor of the second colony: four stages, each paid with 9000 of one material.</summary>
public partial class Player
{
    public const int REACTOR_STAGES = 4;
    public const float REACTOR_STAGE_COST = -9000f;

    static readonly ResourceId[] reactorMaterials = [ResourceId.CONCRETE, ResourceId.TOOLS, ResourceId.STEEL, ResourceId.CRYSTAL];

    /// <summary>The price of a stage, as a negative amount.</summary>
    public static Cargo ReactorRequirement(int _stage) =>
        _stage >= 0 && _stage < REACTOR_STAGES ? new Cargo(reactorMaterials[_stage], REACTOR_STAGE_COST) : new Cargo();

    public bool IsReactorCompleted => reactorStage == REACTOR_STAGES;

    /// <summary>"building_reactor0" to "building_reactor4".</summary>
    public string ReactorSprite => "building_reactor" + reactorStage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts stage s from the reactor screen; answers whether it started.</summary>
    public bool StartReactorStage(int _stage)
    {
        if (_stage > reactorStage)
        {
            Log.Write("This reactor stage is locked!");
            return false;
        }
        if (_stage < reactorStage || _stage >= REACTOR_STAGES)
        {
            Log.Write("This reactor stage is completed.");
            return false;
        }
        if (reactorRemain > 0)
        {
            Log.Write("This reactor stage is already started!");
            return false;
        }
        var cost = ReactorRequirement(_stage);
        var colony = currentColony;
        if (!colony.resources.CheckCost(cost.resourceId, cost.value)) return false;
        colony.UpdateStorages(cost.resourceId, cost.value);
        reactorRemain = Constants.REACTOR_TOTAL;
        View.Grid.SetReactorSprite();
        return true;
    }

    /// <summary>One colony tick of progress on the stage under way.</summary>
    public void ReactorTick()
    {
        if (reactorRemain <= 0) return;
        reactorRemain -= 1;
        if (reactorRemain != 0) return;
        if (reactorStage < REACTOR_STAGES) reactorStage += 1;
        View.Grid.SetReactorSprite();
    }
}
