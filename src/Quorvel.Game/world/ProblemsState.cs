using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>Where the map camera stood, in which colony: the view a jump left, for Backspace.</summary>
public readonly record struct MapView(int colony, Vector2 camera, float zoom);

/// <summary>
/// What the problems list keeps for one session across its game scenes: the diagnosis of the colonies, the view
/// the first jump left, and the jump (or the way back) that waits for the game scene of another colony to start.
/// </summary>
public sealed class ProblemsState
{
    public readonly Diagnosis diagnosis = new();
    /// <summary>The view before the first jump since the last Backspace; null when there is nothing to go back to.</summary>
    public MapView? back;
    /// <summary>A problem to go to once the colony it is in has been loaded.</summary>
    public Problem? pendingProblem;
    /// <summary>A view to restore once its colony has been loaded (Backspace into another colony).</summary>
    public MapView? pendingView;
}
