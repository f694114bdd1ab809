namespace Quorvel.Game;

/// <summary>
/// A key with the modifiers held with it: "F11", "Alt+Enter". A sign key never carries Shift, which is only how
/// some layouts type the sign. Written in the settings file by its invariant name.
/// </summary>
public readonly record struct KeyChord
{
    public readonly Key key;
    public readonly KeyModifiers modifiers;

    public KeyChord(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        this.key = key;
        this.modifiers = KeyKinds.IsSign(key) ? modifiers & ~KeyModifiers.Shift : modifiers;
    }

    public bool IsNone => key == Key.None;

    static readonly (KeyModifiers flag, string name)[] Modifiers = [(KeyModifiers.Ctrl, "Ctrl"), (KeyModifiers.Alt, "Alt"), (KeyModifiers.Shift, "Shift")];

    /// <summary>The invariant name the settings file keeps: "Ctrl+Shift+S", "PageUp", "Question".</summary>
    public override string ToString()
    {
        var name = key.ToString();
        for (int i = Modifiers.Length - 1; i >= 0; i--)
            if ((modifiers & Modifiers[i].flag) != 0) name = Modifiers[i].name + "+" + name;
        return name;
    }

    /// <summary>Reads a name written by <see cref="ToString"/>; false for anything else, None among it.</summary>
    public static bool TryParse(string? text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split('+');
        var mods = KeyModifiers.None;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            int m = Array.FindIndex(Modifiers, x => string.Equals(x.name, parts[i].Trim(), StringComparison.OrdinalIgnoreCase));
            if (m < 0) return false;
            mods |= Modifiers[m].flag;
        }
        var last = parts[^1].Trim();
        // only names, never numbers: a number would read as any value of the enum
        if (last.Length == 0 || char.IsDigit(last[0]) || !Enum.TryParse(last, true, out Key key) || !Enum.IsDefined(key) || key == Key.None) return false;
        chord = new KeyChord(key, mods);
        return true;
    }
}
