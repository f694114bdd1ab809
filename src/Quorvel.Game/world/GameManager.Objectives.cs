using Quorvel.Core;

namespace Quorvel.Game;

public sealed partial class GameManager
{
    /// <summary>The objective check after every round of colony ticks, with the introduction's message steps.</summary>
    public void CheckObjectives() => ObjectiveChecks.CheckObjectives();
}
