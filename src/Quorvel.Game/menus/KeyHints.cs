using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The keys the game answers to, as a tip names them after a button's name: "Close (Esc)".</summary>
public static class KeyHints
{
    /// <summary>A label's text with the key the player's map gives the command that does the same, or the text alone without one.</summary>
    public static string Named(string labelId, KeyCommand command) => With(Labels.Get(labelId, true), GameLayer.Current.keys.Name(command));

    public static string With(string name, string? key) => string.IsNullOrEmpty(key) ? name : name + " (" + key + ")";

    /// <summary>The right mouse button, in the player's language.</summary>
    public static string RightClick => Labels.Get("RightClick", true);
}
