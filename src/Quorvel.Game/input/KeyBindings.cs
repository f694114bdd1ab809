using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Another command already has the key a command is being given: which, and in which of its slots. Swapping gives
/// that command the key the slot had before.
/// </summary>
public readonly record struct KeyConflict(KeyCommand command, int slot, KeyChord chord, KeyCommand owner, int ownerSlot);

/// <summary>
/// The player's key map: for every command of the <see cref="KeyTable"/> its keys (the defaults until changed), and
/// the one place where a frame's keys become commands. A key belongs to one command at most. Changes are kept in the
/// settings record as the commands that differ from their defaults, so a default added later reaches every player.
/// </summary>
public sealed class KeyBindings
{
    readonly KeyChord[][] slots;
    readonly Dictionary<KeyChord, KeyCommand> owners = [];

    /// <summary>Counts the changes, so what shows a key (a tip, the key list) knows when to write it again.</summary>
    public int version { get; private set; }

    /// <summary>
    /// While set, no key is a command: the rebinding screen waits for the key the player presses next, which goes
    /// here with the modifiers held with it, whatever it did before (Escape included).
    /// </summary>
    public Action<KeyChord>? capture;

    /// <summary>Every command with its default keys.</summary>
    public KeyBindings()
    {
        slots = new KeyChord[KeyTable.Rows.Count][];
        for (int i = 0; i < slots.Length; i++) slots[i] = Defaults((KeyCommand)i);
        Index();
    }

    static KeyChord[] Defaults(KeyCommand c)
    {
        var s = new KeyChord[KeyTable.SLOTS];
        var keys = KeyTable.Row(c).keys;
        for (int i = 0; i < keys.Count && i < s.Length; i++) s[i] = keys[i];
        return s;
    }

    void Index()
    {
        owners.Clear();
        for (int c = 0; c < slots.Length; c++)
            foreach (var k in slots[c])
                if (!k.IsNone) owners.TryAdd(k, (KeyCommand)c);
        version++;
    }

    // ---- reading ----

    /// <summary>The key in a command's slot; None when the slot is empty.</summary>
    public KeyChord Slot(KeyCommand c, int slot) => slots[(int)c][slot];

    /// <summary>A command's keys, first slot first, empty slots left out.</summary>
    public IEnumerable<KeyChord> Of(KeyCommand c) => slots[(int)c].Where(k => !k.IsNone);

    /// <summary>The command a key gives, if any.</summary>
    public KeyCommand? Owner(KeyChord chord) => owners.TryGetValue(chord, out var c) ? c : null;

    /// <summary>The name of the first key of a command, as a tip shows it ("B", "Esc"); empty when it has none.</summary>
    public string Name(KeyCommand c)
    {
        foreach (var k in slots[(int)c])
            if (!k.IsNone) return KeyNames.Of(k);
        return "";
    }

    /// <summary>Every key of a command by name, "F11, Alt+Enter"; empty when it has none.</summary>
    public string Names(KeyCommand c) => string.Join(", ", Of(c).Select(KeyNames.Of));

    /// <summary>Whether every command has its default keys.</summary>
    public bool AreDefaults
    {
        get
        {
            for (int c = 0; c < slots.Length; c++)
                if (!slots[c].AsSpan().SequenceEqual(Defaults((KeyCommand)c))) return false;
            return true;
        }
    }

    // ---- changing ----

    /// <summary>
    /// Gives a command's slot a key. A key that another command has is not taken from it: the conflict is returned
    /// instead, for the player to swap or leave. A key the command already has in its other slot changes nothing.
    /// </summary>
    public KeyConflict? Bind(KeyCommand c, int slot, KeyChord chord)
    {
        if (chord.IsNone) { Clear(c, slot); return null; }
        var own = slots[(int)c];
        if (Array.IndexOf(own, chord) >= 0) return null;
        if (owners.TryGetValue(chord, out var other))
            return new KeyConflict(c, slot, chord, other, Array.IndexOf(slots[(int)other], chord));
        own[slot] = chord;
        Index();
        return null;
    }

    /// <summary>Settles a conflict by swapping: the command gets the key, the other command the key the slot had (or none).</summary>
    public void Swap(KeyConflict conflict)
    {
        var own = slots[(int)conflict.command];
        var theirs = slots[(int)conflict.owner];
        // the map may have moved on since the conflict was found
        if (theirs[conflict.ownerSlot] != conflict.chord) return;
        theirs[conflict.ownerSlot] = own[conflict.slot];
        own[conflict.slot] = conflict.chord;
        Index();
    }

    /// <summary>Leaves a command's slot without a key.</summary>
    public void Clear(KeyCommand c, int slot)
    {
        if (slots[(int)c][slot].IsNone) return;
        slots[(int)c][slot] = default;
        Index();
    }

    /// <summary>Every command back to its default keys.</summary>
    public void Reset()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = Defaults((KeyCommand)i);
        Index();
    }

    // ---- the settings file ----

    /// <summary>
    /// The map a settings record keeps: the defaults, with each command it names given the keys it lists. Names
    /// this version does not know are skipped and said in the log; a key the file gives one command is taken from
    /// the command that had it by default, and a key listed twice stays with the first.
    /// </summary>
    public static KeyBindings From(LocalSetting settings)
    {
        var map = new KeyBindings();
        var changed = new HashSet<int>();
        foreach (var saved in settings.keyBindings ?? [])
        {
            if (saved == null || !Enum.TryParse<KeyCommand>(saved.command, out var c) || !Enum.IsDefined(c) || char.IsDigit(saved.command[0]))
            {
                Log.Write("Keys: the settings name no command \"" + saved?.command + "\"; skipped");
                continue;
            }
            if (!changed.Add((int)c)) continue;
            var s = map.slots[(int)c] = new KeyChord[KeyTable.SLOTS];
            int n = 0;
            foreach (var name in saved.keys ?? [])
            {
                if (!KeyChord.TryParse(name, out var chord)) { Log.Write("Keys: the settings name no key \"" + name + "\" for " + c + "; skipped"); continue; }
                if (n < s.Length && Array.IndexOf(s, chord) < 0) s[n++] = chord;
            }
        }
        // the file's keys win over the defaults, and the earlier command over a later one
        var taken = new HashSet<KeyChord>();
        foreach (int c in changed.Order())
            for (int i = 0; i < KeyTable.SLOTS; i++)
            {
                var k = map.slots[c][i];
                if (!k.IsNone && !taken.Add(k)) map.slots[c][i] = default;
            }
        for (int c = 0; c < map.slots.Length; c++)
        {
            if (changed.Contains(c)) continue;
            for (int i = 0; i < KeyTable.SLOTS; i++)
                if (taken.Contains(map.slots[c][i])) map.slots[c][i] = default;
        }
        map.Index();
        return map;
    }

    /// <summary>Writes the commands whose keys differ from their defaults into a settings record (saving it is the caller's).</summary>
    public void SaveTo(LocalSetting settings)
    {
        var list = new List<SavedKeys>();
        for (int c = 0; c < slots.Length; c++)
        {
            if (slots[c].AsSpan().SequenceEqual(Defaults((KeyCommand)c))) continue;
            list.Add(new SavedKeys { command = ((KeyCommand)c).ToString(), keys = [.. slots[c].Where(k => !k.IsNone).Select(k => k.ToString())] });
        }
        settings.keyBindings = list;
    }

    // ---- keys into commands ----

    /// <summary>
    /// One frame's keys as commands: each press gives the command of its chord (with Shift, the command of the key
    /// alone when the chord has none), and a held command is on while one of its keys is down. While a text field
    /// has the focus, the keys that type or edit are its own; while capturing, the first press goes to the capture
    /// and no key is a command.
    /// </summary>
    public void Resolve(IReadOnlyList<Key> pressed, KeySet held, KeyModifiers modifiers, bool typing, List<KeyCommand> commands, out ulong heldCommands)
    {
        commands.Clear();
        heldCommands = 0;
        if (capture is { } take)
        {
            if (pressed.Count > 0) take(new KeyChord(pressed[0], modifiers));
            return;
        }
        for (int i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            if (typing && KeyKinds.IsTyping(key)) continue;
            if (owners.TryGetValue(new KeyChord(key, modifiers), out var c)
                || ((modifiers & KeyModifiers.Shift) != 0 && owners.TryGetValue(new KeyChord(key, modifiers & ~KeyModifiers.Shift), out c)))
                commands.Add(c);
        }
        if (held.IsEmpty) return;
        var rows = KeyTable.Rows;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (!row.held) continue;
            foreach (var k in slots[(int)row.command])
                if (!k.IsNone && held.Contains(k.key) && (k.modifiers & ~modifiers) == 0 && !(typing && KeyKinds.IsTyping(k.key)))
                    heldCommands |= 1UL << (int)row.command;
        }
    }
}
