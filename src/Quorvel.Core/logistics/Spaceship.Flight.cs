using System.Text.Json.Serialization;

namespace Quorvel.Core;

// Flights: launch, the once-per-second countdowns, the sale and the landing.
public partial class Spaceship
{
    /// <summary>The ship is on the ground at the colony on screen, so its menu can be used there.</summary>
    [JsonIgnore]
    public bool isActive => state != SpaceshipState.LAUNCHING && state != SpaceshipState.ONROUTE
                            && source == Buffer.currentColonyIndex;

    /// <summary>Enough fuel for a flight; shows the missing-fuel alert when not.</summary>
    [JsonIgnore]
    public bool CanLaunch
    {
        get
        {
            if (IsRefueling) return false;
            if (fuel > fuelConsumption * Constants.SPACESHIP_TRAVEL_TIME) return true;
            View.Hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", Labels.Get(nameof(ResourceId.FUEL), true), true), ResourceId.FUEL);
            return false;
        }
    }

    /// <summary>Starts a sale trip (<paramref name="toSell"/>) or a transfer to the other colony.</summary>
    public void Launch(bool toSell)
    {
        dest = toSell ? source : (source == 0 ? 1 : 0);
        state = SpaceshipState.LAUNCHING;
        total = remain = LAUNCH_TICKS;
        View.Menu.CloseMenu();
    }

    /// <summary>One game second.</summary>
    public void Tick()
    {
        if (remain == 0) return;
        remain--;
        switch (state)
        {
            case SpaceshipState.REFUELING: TickRefuel(); break;
            case SpaceshipState.ONROUTE: TickFlight(); break;
            case SpaceshipState.LAUNCHING:
                if (remain == 0) LiftOff();
                break;
        }
    }

    void TickRefuel()
    {
        var colony = Player.instance.currentColony;
        float portion = refuelSpeed;
        if (colony.resources.CheckCost(ResourceId.FUEL, -portion))
        {
            colony.UpdateStorages(ResourceId.FUEL, -portion);
            fuel += portion;
            if (fuel >= fuelCapacity)
            {
                fuel = fuelCapacity;
                remain = 0;
                state = SpaceshipState.READY;
            }
        }
        else
        {
            remain = 0;
            state = SpaceshipState.LANDED;
        }
    }

    void TickFlight()
    {
        fuel -= fuelConsumption;
        if (remain == LANDING_REMAIN)
        {
            if (dest == Buffer.currentColonyIndex) View.Grid.AnimateLand();
            state = SpaceshipState.LANDED;
            source = dest;
            dest = -1;
        }
        else if (remain == LANDING_SOUND_REMAIN)
        {
            if (dest == Buffer.currentColonyIndex) View.Sound.PlaySound(SoundNames.LANDING);
        }
    }

    void LiftOff()
    {
        if (source == dest)
        {
            remain = data.sellTime;
            SellCargo();
        }
        else
        {
            remain = Constants.SPACESHIP_TRAVEL_TIME;
        }
        state = SpaceshipState.ONROUTE;
        total = remain;
        View.Sound.PlaySound(SOUND_ROCKET);
        View.Grid.AnimateLaunch();
    }

    // A sale pays the market's sell price for every usable slot and empties it; it scores nothing.
    void SellCargo()
    {
        var player = Player.instance;
        float income = 0;
        int slots = Math.Min(slotCount, SLOT_ARRAY_SIZE);
        for (int i = 0; i < slots; i++)
        {
            ResourceId resource = slotsResourceId[i];
            float amount = slotsStored[i];
            float earned = ResourceDatas.GetPriceSell(resource) * amount;
            player.tradeIncome += earned;
            player.resourceStat.AddToSold(resource, amount);
            ClearCargo(i);
            income += earned;
        }
        player.AddCredits(income, player.ColonyAt(source), MoneyKind.Trade);
        if (income > 0) View.Sound.PlaySound(SoundNames.CREDITS);
    }
}
