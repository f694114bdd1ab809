using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>One kept save: where it lies, when and how far the game was, and whether it was kept aside as damaged.</summary>
public sealed record SaveEntry(string slot, long seq, long time, int day, float gameTime, int level, float credits, int colonies, string? version, bool kept)
{
    /// <summary>"5 Jan 2025 14:03, level 12, 71,995 credits, 3 colonies", in the player's language and this computer's time.</summary>
    public string Summary()
    {
        var culture = LocalSettings.CultureOf(LocalSettings.Values.language);
        var clock = GameSession.Current.clock;
        // the culture's narrow and fixed spaces (before "AM", in long numbers) are plain ones for the font
        var when = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(time), clock.LocalTimeZone).ToString("g", culture)
            .Replace('\u202F', ' ').Replace('\u00A0', ' ');
        return Labels.Get("SAVE_SUMMARY", when, level.ToString(CultureInfo.InvariantCulture), true)
            .Replace("XX2", Helper.Format(credits, "#,0"), StringComparison.Ordinal)
            .Replace("XX3", colonies.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

/// <summary>
/// The earlier saves of the signed-in player: the last <see cref="LAST"/> saves, one for each of the last
/// <see cref="DAYS"/> days the game was saved on (its last save that day), and up to <see cref="KEPT"/> damaged saves
/// kept aside when the player started anew. Each entry is the whole game under "player-saves/UID/data/SLOT", with a
/// small summary under ".../index/SLOT" to list them by. A save writes its entries in the same update as the game
/// itself, so a save and its copies land together or not at all; the slots are chosen from the index read at load.
/// </summary>
public sealed class SaveHistory
{
    public const int LAST = 10, DAYS = 7, KEPT = 3;
    public const string INDEX = "index", DATA = "data";

    readonly List<SaveEntry> entries = [];
    long nextSeq = 1;

    /// <summary>Every kept save, newest first; a save kept in two slots (the last ones and its day's) is listed once.</summary>
    public IReadOnlyList<SaveEntry> Entries =>
        [.. entries.OrderByDescending(e => e.time).ThenByDescending(e => e.seq).ThenBy(e => e.slot, StringComparer.Ordinal).DistinctBy(e => (e.seq, e.kept))];

    /// <summary>Starts from the entries read at load (none for a new game).</summary>
    public void Reset(IEnumerable<SaveEntry> read)
    {
        entries.Clear();
        entries.AddRange(read);
        nextSeq = entries.Count == 0 ? 1 : entries.Max(e => e.seq) + 1;
    }

    static string IndexPath(string uid, string slot) => DatabasePaths.ForUser(DatabasePaths.SAVES, uid, INDEX) + "/" + slot;
    static string DataPath(string uid, string slot) => DatabasePaths.ForUser(DatabasePaths.SAVES, uid, DATA) + "/" + slot;

    /// <summary>The day of the calendar the clock's time falls on, in the clock's own zone (this computer's).</summary>
    public static int DayOf(TimeProvider clock) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone).DateTime).DayNumber;

    /// <summary>
    /// Adds to a save's update the copies it keeps: into the next of the last-saves slots, and into today's day slot
    /// (a new day takes a free slot or the oldest day's). The game is the save's own nodes, keyed by node name.
    /// </summary>
    public void AddSave(Dictionary<string, object?> update, string uid, JsonObject game, Player p, TimeProvider clock)
    {
        long seq = nextSeq++;
        var now = clock.GetUtcNow();
        int today = DayOf(clock);
        string ring = "s" + (seq % LAST).ToString(CultureInfo.InvariantCulture);
        var entry = new SaveEntry(ring, seq, now.ToUnixTimeMilliseconds(), today, p.elapsed, p.level, p.credits, p.colonies?.Count ?? 0, GameVersion.Current, false);
        Put(update, uid, entry, game);

        var days = entries.Where(e => e.slot.StartsWith('d')).ToList();
        var slot = days.FirstOrDefault(e => e.day == today)?.slot
                   ?? Enumerable.Range(0, DAYS).Select(i => "d" + i.ToString(CultureInfo.InvariantCulture)).FirstOrDefault(s => days.All(e => e.slot != s))
                   ?? days.OrderBy(e => e.day).ThenBy(e => e.seq).First().slot;
        Put(update, uid, entry with { slot = slot }, game.DeepClone().AsObject());
    }

    /// <summary>Adds to an update a copy of stored nodes kept aside as damaged, in the next of the kept slots.</summary>
    public void AddKept(Dictionary<string, object?> update, string uid, JsonObject game, TimeProvider clock)
    {
        long seq = nextSeq++;
        string slot = "k" + (seq % KEPT).ToString(CultureInfo.InvariantCulture);
        Put(update, uid, new SaveEntry(slot, seq, clock.GetUtcNow().ToUnixTimeMilliseconds(), DayOf(clock), 0, 0, 0, 0, null, true), game);
    }

    void Put(Dictionary<string, object?> update, string uid, SaveEntry entry, JsonObject game)
    {
        update["/" + DataPath(uid, entry.slot)] = game;
        update["/" + IndexPath(uid, entry.slot)] = ToIndex(entry);
        entries.RemoveAll(e => e.slot == entry.slot);
        entries.Add(entry);
    }

    static JsonObject ToIndex(SaveEntry e) => new()
    {
        ["seq"] = e.seq,
        ["time"] = e.time,
        ["day"] = e.day,
        ["gameTime"] = e.gameTime,
        ["level"] = e.level,
        ["credits"] = e.credits,
        ["colonies"] = e.colonies,
        ["version"] = e.version,
        ["kind"] = e.kept ? "kept" : "save",
    };

    /// <summary>One index entry, or null when it is unreadable (such an entry is passed over, not a reason to fail).</summary>
    static SaveEntry? FromIndex(string slot, string? json)
    {
        try
        {
            if (json == null || JsonNode.Parse(json) is not JsonObject o) return null;
            long Long(string k) => o[k] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (long)d : 0;
            float Float(string k) => o[k] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : 0;
            string? version = o["version"] is JsonValue vv && vv.TryGetValue<string>(out var s) ? s : null;
            bool kept = o["kind"] is JsonValue kv && kv.TryGetValue<string>(out var k) && k == "kept";
            return new SaveEntry(slot, Long("seq"), Long("time"), (int)Long("day"), Float("gameTime"), (int)Long("level"), Float("credits"), (int)Long("colonies"), version, kept);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The index of the user's kept saves; empty when there is none or it cannot be read (logged).</summary>
    public static async Task<List<SaveEntry>> ReadIndex(string uid)
    {
        var list = new List<SaveEntry>();
        try
        {
            var snap = await CloudSignIn.db.GetAsync(DatabasePaths.ForUser(DatabasePaths.SAVES, uid, INDEX)).ConfigureAwait(false);
            foreach (var child in snap.children)
                if (DatabasePaths.IsValidKey(child.key) && FromIndex(child.key, child.rawJson) is { } e) list.Add(e);
        }
        catch (Exception e)
        {
            Log.Write("SaveHistory: the index of the kept saves cannot be read: " + e.GetBaseException().Message);
        }
        return list;
    }

    /// <summary>The nodes of one kept save, or null when it is missing or cannot be read.</summary>
    public static async Task<SavedGame?> ReadEntry(string uid, SaveEntry entry)
    {
        try
        {
            var snap = await CloudSignIn.db.GetAsync(DataPath(uid, entry.slot)).ConfigureAwait(false);
            return snap.rawJson != null && JsonNode.Parse(snap.rawJson) is JsonObject o ? SavedGame.FromObject(o) : null;
        }
        catch (Exception e)
        {
            Log.Write("SaveHistory: the kept save " + entry.slot + " cannot be read: " + e.GetBaseException().Message);
            return null;
        }
    }

    /// <summary>The newest kept save that makes a whole game (damaged ones kept aside only if they do), with its nodes; null when none does.</summary>
    public static async Task<(SaveEntry entry, SavedGame game)?> NewestReadable(string uid, IEnumerable<SaveEntry> candidates)
    {
        foreach (var e in candidates.OrderByDescending(e => e.time).ThenByDescending(e => e.seq))
        {
            var game = await ReadEntry(uid, e).ConfigureAwait(false);
            if (game == null) continue;
            if (game.Build().damage == null) return (e, game);
        }
        return null;
    }
}
