namespace Quorvel.Core;

// The statistics over time: the record lives with the player's game, and every change of credits that belongs to a
// colony is counted there by its kind.
public partial class Player
{
    /// <summary>The game's figures over time. Not a field, so not in the player's node: the statistics are saved in one of their own.</summary>
    public GameStats stats { get; set; } = new();

    /// <summary>Adds credits (an expense is negative) and counts the change the colony's statistics under its kind.</summary>
    public void AddCredits(float amount, Colony? colony, MoneyKind kind)
    {
        float before = credits;
        credits += amount;
        colony?.flows.Money(kind, credits - before);
    }

    /// <summary>The colony in place index, or none.</summary>
    public Colony? ColonyAt(int index) => colonies != null && index >= 0 && index < colonies.Count ? colonies[index] : null;
}
