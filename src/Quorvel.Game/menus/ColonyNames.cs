using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The colonies' names, by their position in the player's record.</summary>
public static class ColonyNames
{
    public static string Name(int index) => Labels.Get("COLONY_NAME_" + index.ToString(CultureInfo.InvariantCulture), true);
}
