using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

/// <summary>A fresh game with an empty colony 0 and helpers to build a small transport network.</summary>
public abstract class LogisticsTest : ModelTest
{
    protected const float FRAME = 1f / 30f;
    protected Colony colony = null!;

    static readonly Dictionary<string, string> MoreLabels = new()
    {
        ["FUEL"] = "Fuel",
        ["CRYSTAL"] = "Crystal",
        ["AlreadyUpgraded"] = "Already upgraded",
        ["NOT_ENOUGH_LEVEL"] = "Level too low",
        ["BuyPreviousUpgrade"] = "Buy the previous upgrade",
        ["NotEnoughResources"] = "Not enough resources",
        ["UpgradeCompleted"] = "Upgrade completed",
        ["S0-0"] = "Welcome",
        ["S0-1"] = "Your colony",
        ["S0-2"] = "Build a solar array",
        ["S0-3"] = "Build a battery",
        ["S0-4"] = "Build a habitat",
        ["S0-5"] = "Wait for colonists",
        ["S0-6"] = "Well done",
        ["S1-7"] = "On your own",
    };

    protected LogisticsTest()
    {
        Labels.LoadFromDictionary(TestLabels.Concat(MoreLabels));
    }

    /// <summary>Alerts and reveal texts, in the order the model showed them.</summary>
    protected sealed class HudLog : IHudView
    {
        public readonly List<string> alerts = [];
        public readonly List<string> reveals = [];
        public void ShowAlert(string txt) => alerts.Add(txt);
        public void ShowRevealAnim(string txt) => reveals.Add(txt);
    }

    protected readonly HudLog hud = new();

    protected Colony Start(int level = 1)
    {
        colony = EmptyColony(level);
        return colony;
    }

    /// <summary>Places an idle vehicle of the colony on a cell.</summary>
    protected static void Park(Transport t, int cell)
    {
        t.positionIndex = cell;
        t.position = MapDatas.IndexToCoordinate(cell);
        t.targetIndex = cell;
    }

    /// <summary>Seconds of frames a vehicle of <paramref name="c"/> takes from cell 250 ten columns along its row.</summary>
    protected static float TimeTenCellTrip(Colony c, float frame = FRAME)
    {
        var t = c.transports[0];
        Park(t, 250);
        t.SetDestination(260);
        int frames = 0;
        while (t.isMoving) { c.SimulateTransportMovement(frame); frames++; }
        return frames * frame;
    }

    /// <summary>Ten cells at <paramref name="speed"/>: s / 1.11 cells per second.</summary>
    protected static double TenCellSeconds(double speed) => 10 / (speed / 1.11);

    protected void ParkAll(int cell) => colony.transports.ForEach(t => Park(t, cell));

    /// <summary>Runs frames until every vehicle of the colony is idle; answers the frames it took.</summary>
    protected int DriveUntilIdle(float frame = FRAME, int limit = 20000)
    {
        for (int n = 1; n <= limit; n++)
        {
            colony.SimulateTransportMovement(frame);
            if (colony.transports.TrueForAll(t => t.state == TransportState.Ready && !t.isMoving)) return n;
        }
        throw new InvalidOperationException("vehicles still busy after " + limit + " frames");
    }

    protected TransportOrder Order(int source, int target, ResourceId r)
    {
        Assert.True(colony.AddTransportOrder(BuildingType.Storage, source, target, r));
        return colony.orders[^1];
    }
}
