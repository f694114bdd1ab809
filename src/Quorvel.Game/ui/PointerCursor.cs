namespace Quorvel.Game;

/// <summary>The mouse cursor the host shows: an arrow, a hand over what takes a click, a text bar over an input field.</summary>
public enum PointerCursor { Arrow, Hand, Text }
