/*
 * Pins down how a KeyBindings map changes, is saved and turns input into commands. Most tests
 * build a fresh map holding the KeyTable defaults and drive it directly; the two settings tests
 * also enter a HeadlessHost session, and the name tests use KeyChord alone. The thread through
 * them is that a chord has at most one owner: Bind reports a clash instead of applying it, Swap
 * settles it, and From drops clashing keys on loading. Resolve then looks up a frame's presses and
 * held keys in that map.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.Keys;

/// <summary>The key map on its own: binding, conflicts and swaps, the settings record, and a frame's keys as commands.</summary>
public sealed class KeyBindingsTests
{
    static KeyChord K(Key k, KeyModifiers m = KeyModifiers.None) => new(k, m);

    [Fact]
    public void Every_default_key_gives_its_own_command_and_no_key_gives_two()
    {
        var map = new KeyBindings();
        var seen = new HashSet<KeyChord>();
        foreach (var row in KeyTable.Rows)
        {
            Assert.Equal(row.command, KeyTable.Row(row.command).command);
            foreach (var k in row.keys)
            {
                // Add returns false for a chord already in the set, so a default shared by two
                // rows fails here with the key's name.
                Assert.True(seen.Add(k), k + " is the default of two commands");
                Assert.Equal(row.command, map.Owner(k));
            }
        }
        Assert.True(map.AreDefaults);
    }

    [Fact]
    public void A_free_key_is_taken_a_taken_one_is_a_conflict_until_swapped()
    {
        var map = new KeyBindings();
        // Null means the key was free and is now bound. Slots count from 0, so slot 1 puts K after
        // the default M.
        Assert.Null(map.Bind(KeyCommand.Map, 1, K(Key.K)));
        Assert.Equal(KeyCommand.Map, map.Owner(K(Key.K)));
        Assert.Equal("M, K", map.Names(KeyCommand.Map));

        // P is the profile's: nothing changes until the player swaps
        var clash = map.Bind(KeyCommand.Map, 0, K(Key.P));
        // The conflict names both ends, the slot asked for and the slot that holds the key now,
        // which is all Swap needs to exchange them.
        Assert.Equal(new KeyConflict(KeyCommand.Map, 0, K(Key.P), KeyCommand.Profile, 0), clash);
        Assert.Equal(KeyCommand.Profile, map.Owner(K(Key.P)));
        Assert.Equal(KeyCommand.Map, map.Owner(K(Key.M)));

        map.Swap(clash!.Value);
        Assert.Equal(KeyCommand.Map, map.Owner(K(Key.P)));
        Assert.Equal(KeyCommand.Profile, map.Owner(K(Key.M)));
        Assert.Equal("P, K", map.Names(KeyCommand.Map));
        Assert.Equal("M", map.Names(KeyCommand.Profile));
        // a swap found stale (the map moved on since) changes nothing
        map.Swap(clash.Value);
        Assert.Equal(KeyCommand.Map, map.Owner(K(Key.P)));

        // a key the command already has, in its other slot, is no conflict and no change
        Assert.Null(map.Bind(KeyCommand.Map, 0, K(Key.K)));
        Assert.Equal("P, K", map.Names(KeyCommand.Map));

        map.Clear(KeyCommand.Map, 0);
        Assert.Null(map.Owner(K(Key.P)));
        Assert.False(map.AreDefaults);
        map.Reset();
        Assert.True(map.AreDefaults);
        Assert.Equal(KeyCommand.Map, map.Owner(K(Key.M)));
        // K was bound at the start and is no default, so Reset must remove added keys as well as
        // restore lost ones.
        Assert.Null(map.Owner(K(Key.K)));
    }

    [Fact]
    public void Swapping_into_an_empty_slot_leaves_the_other_command_without_that_key()
    {
        var map = new KeyBindings();
        // Slot 1 of Map is empty by default, so the swap has no key to hand back and Profile ends
        // with none.
        var clash = map.Bind(KeyCommand.Map, 1, K(Key.P))!.Value;
        map.Swap(clash);
        Assert.Equal("M, P", map.Names(KeyCommand.Map));
        Assert.Equal("", map.Names(KeyCommand.Profile));
        Assert.Equal("", map.Name(KeyCommand.Profile));
    }

    [Fact]
    public void Only_the_changed_commands_are_saved_by_name_and_read_back_as_they_were()
    {
        using var host = new HeadlessHost();
        // Using declarations are disposed in reverse order, so the session is left before its host
        // goes.
        using var _ = host.session.Enter();
        var map = new KeyBindings();
        map.Swap(map.Bind(KeyCommand.Map, 0, K(Key.P))!.Value);
        map.Bind(KeyCommand.Screenshot, 1, K(Key.S, KeyModifiers.Ctrl | KeyModifiers.Shift));
        var settings = new LocalSetting();
        map.SaveTo(settings);
        // A changed command is saved with its whole key list: F12 is written although only slot 1
        // changed. Sorting keeps the check independent of the order of the saved list.
        Assert.Equal(
            ["Map: P", "Profile: M", "Screenshot: F12 Ctrl+Shift+S"],
            settings.keyBindings.Select(s => s.command + ": " + string.Join(" ", s.keys)).Order());

        var read = KeyBindings.From(settings);
        foreach (var row in KeyTable.Rows)
            Assert.Equal(map.Names(row.command), read.Names(row.command));
        // Saving over the filled settings must replace the list; a SaveTo that only added entries
        // would leave the three old ones.
        new KeyBindings().SaveTo(settings);
        Assert.Empty(settings.keyBindings);
    }

    [Fact]
    public void A_settings_file_with_unknown_names_and_clashing_keys_still_gives_a_map_of_one_command_a_key()
    {
        using var host = new HeadlessHost();
        using var _ = host.session.Enter();
        var settings = new LocalSetting
        {
            keyBindings =
            [
                new SavedKeys { command = "Teleport", keys = ["T"] },
                new SavedKeys { command = "7", keys = ["X"] },
                // B is the construction's by default: the file's choice wins, construction keeps none
                new SavedKeys { command = "Map", keys = ["B", "NoSuchKey", "17", "B", "K"] },
                // listed twice: the first stays
                new SavedKeys { command = "Map", keys = ["J"] },
                // K is the map's already: the earlier command in the table keeps it
                new SavedKeys { command = "Profile", keys = ["K"] },
            ],
        };
        var map = KeyBindings.From(settings);
        // Of B, NoSuchKey, 17, B, K the unknown name, the number and the repeat fall out, and the
        // rest close up into slots 0 and 1.
        Assert.Equal("B, K", map.Names(KeyCommand.Map));
        Assert.Equal("", map.Names(KeyCommand.Construction));
        // A command whose saved key is refused does not fall back to its default.
        Assert.Equal("", map.Names(KeyCommand.Profile));
        Assert.Null(map.Owner(K(Key.T)));
        Assert.Null(map.Owner(K(Key.J)));
        // Upgrades is not in the file, so it keeps its default.
        Assert.Equal(KeyCommand.Upgrades, map.Owner(K(Key.U)));
    }

    [Theory]
    [InlineData("F11", Key.F11, KeyModifiers.None)]
    [InlineData("Alt+Enter", Key.Enter, KeyModifiers.Alt)]
    [InlineData("Ctrl+Shift+S", Key.S, KeyModifiers.Ctrl | KeyModifiers.Shift)]
    [InlineData("shift+ctrl+s", Key.S, KeyModifiers.Ctrl | KeyModifiers.Shift)]
    [InlineData("Shift+Question", Key.Question, KeyModifiers.None)]   // Shift is how a sign is typed, never part of it
    [InlineData("PageUp", Key.PageUp, KeyModifiers.None)]
    public void Key_names_read_back(string text, Key key, KeyModifiers modifiers)
    {
        Assert.True(KeyChord.TryParse(text, out var chord));
        Assert.Equal(K(key, modifiers), chord);
        // Chords are compared, not texts: "shift+ctrl+s" reads as the same chord as
        // "Ctrl+Shift+S", so the written form may differ from the one read.
        Assert.True(KeyChord.TryParse(chord.ToString(), out var again));
        Assert.Equal(chord, again);
    }

    /// <summary>
    /// One bad part spoils the whole text, as in "Hyper+A". "3" matters because .NET's enum parsing
    /// accepts numbers as values.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("3")]
    [InlineData("Hyper+A")]
    [InlineData("Ctrl+")]
    [InlineData("Banana")]
    public void Anything_else_is_no_key(string text) => Assert.False(KeyChord.TryParse(text, out _));

    [Fact]
    public void A_frames_keys_become_commands_except_what_a_focused_field_types()
    {
        var map = new KeyBindings();
        var commands = new List<KeyCommand>();
        map.Resolve([Key.M, Key.F2, Key.Z], KeySet.Of(Key.Left, Key.PageUp), KeyModifiers.None, typing: false, commands, out ulong held);
        Assert.Equal([KeyCommand.Map, KeyCommand.Problems], commands);
        // Held keys come back as a mask with one bit per command, numbered by its enum value. C#
        // takes a ulong shift count modulo 64, so a command numbered 64 would share bit 0.
        Assert.Equal(1UL << (int)KeyCommand.PanLeft | 1UL << (int)KeyCommand.ZoomIn, held);

        // typing: letters and arrows are the field's, Escape and the F-keys stay commands
        map.Resolve([Key.M, Key.Escape, Key.F1], KeySet.Of(Key.Left, Key.PageUp), KeyModifiers.None, typing: true, commands, out held);
        // The same list is passed again, and Map and Problems are gone from it: Resolve empties it
        // before adding.
        Assert.Equal([KeyCommand.Back, KeyCommand.KeyHelp], commands);
        Assert.Equal(1UL << (int)KeyCommand.ZoomIn, held);

        // Alt+Enter is its own command; Shift+M, with no command of its own, is M's
        map.Resolve([Key.Enter], default, KeyModifiers.Alt, typing: false, commands, out _);
        Assert.Equal([KeyCommand.Fullscreen], commands);
        map.Resolve([Key.M], default, KeyModifiers.Shift, typing: false, commands, out _);
        Assert.Equal([KeyCommand.Map], commands);
        map.Resolve([Key.M], default, KeyModifiers.Ctrl, typing: false, commands, out _);
        // Unlike Shift, Ctrl is not dropped to find an owner, so Ctrl+M gives nothing.
        Assert.Empty(commands);
    }

    [Fact]
    public void While_capturing_the_next_press_goes_to_the_capture_and_no_key_is_a_command()
    {
        var map = new KeyBindings();
        var got = new List<KeyChord>();
        map.capture = got.Add;
        var commands = new List<KeyCommand>();
        map.Resolve([Key.Escape, Key.M], KeySet.Of(Key.Left), KeyModifiers.Ctrl, typing: false, commands, out ulong held);
        // Just the first press arrives, with its modifiers. Escape is handed over like other keys,
        // so giving up on it is left to the receiver.
        Assert.Equal([K(Key.Escape, KeyModifiers.Ctrl)], got);
        Assert.Empty(commands);
        Assert.Equal(0UL, held);
    }
}
