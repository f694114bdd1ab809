using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// What the statistics screen shows: its window, its colony (or all three), its group and the figures chosen in
/// each group. Kept per game session, so a colony switch (a new game scene) leaves the choice as it was.
/// </summary>
public sealed class StatsScreenState
{
    /// <summary>The colony choice that shows the three colonies side by side.</summary>
    public const int ALL_COLONIES = GameStats.COLONIES;

    public StatWindow window = StatWindow.Hour;
    /// <summary>0 to 2, or <see cref="ALL_COLONIES"/>; -1 until the screen first opens (then the colony on screen).</summary>
    public int colony = -1;
    public int group;
    readonly bool[][] chosen = StatsCatalog.Groups.Select(g => Enumerable.Range(0, g.series.Count).Select(g.shownAtFirst.Contains).ToArray()).ToArray();

    public bool IsChosen(int group, int series) => chosen[group][series];
    public void Toggle(int group, int series) => chosen[group][series] = !chosen[group][series];
    public bool compare => colony == ALL_COLONIES;
}
