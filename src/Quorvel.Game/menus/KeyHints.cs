using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The keys the game answers to, as a tip names them after a button's name: "Settings (Esc)".</summary>
public static class KeyHints
{
    public const string ESCAPE = "Esc", ENTER = "Enter", HOME = "Home";

    /// <summary>A label's text with the key that does the same, or the text alone without one.</summary>
    public static string Named(string labelId, string? key) => With(Labels.Get(labelId, true), key);

    public static string With(string name, string? key) => string.IsNullOrEmpty(key) ? name : name + " (" + key + ")";

    /// <summary>The right mouse button, in the player's language.</summary>
    public static string RightClick => Labels.Get("RightClick", true);
}
