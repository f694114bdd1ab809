using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Quorvel.Core;

/// <summary>A copy of the record taken on the main loop, for a save to encode on another thread.</summary>
public sealed class StatsSnapshot
{
    public long first, last;
    /// <summary>Per track (the colonies, then the game) per tier: its rows, oldest first.</summary>
    public float[][][] rows = [];
    /// <summary>Per colony: the flows counted since its last recorded minute.</summary>
    public float[][] pending = [];
}

/// <summary>
/// The stored form of the statistics: one JSON node naming its columns, with each tier's rows packed as 32-bit
/// floats, column after column, each value XOR-ed with the one before it in its column, the four bytes of the
/// values laid out plane by plane, deflated (zlib, so a damaged block fails its checksum) and in base64. Slowly
/// changing figures then cost almost nothing. Reading checks every count against the record's span.
/// </summary>
public static class StatsCodec
{
    public const int FORMAT = 1;

    public static StatsSnapshot Snapshot(GameStats stats, IReadOnlyList<Colony>? colonies)
    {
        var s = new StatsSnapshot { first = stats.firstMinute, last = stats.lastMinute };
        s.rows = stats.Tracks.Select(t => t.tiers.Select(tier => tier.Rows()).ToArray()).ToArray();
        s.pending = new float[GameStats.COLONIES][];
        for (int i = 0; i < GameStats.COLONIES; i++)
            s.pending[i] = colonies != null && i < colonies.Count ? colonies[i].flows.Pending() : new float[StatColumns.Colony.Count];
        return s;
    }

    public static string Encode(StatsSnapshot s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FORMAT);
            w.WriteNumber("first", s.first);
            w.WriteNumber("last", s.last);
            Keys(w, "colony", StatColumns.Colony);
            Keys(w, "game", StatColumns.Game);
            w.WriteStartArray("tracks");
            for (int t = 0; t < s.rows.Length; t++)
            {
                int stride = (t < GameStats.COLONIES ? StatColumns.Colony.Count : StatColumns.Game.Count) + 1;
                w.WriteStartObject();
                if (t < s.pending.Length) w.WriteString("pending", Convert.ToBase64String(Pack(s.pending[t], s.pending[t].Length)));
                w.WriteStartArray("tiers");
                foreach (var rows in s.rows[t]) w.WriteStringValue(Convert.ToBase64String(Pack(rows, stride)));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void Keys(Utf8JsonWriter w, string name, IReadOnlyList<StatColumn> columns)
    {
        w.WriteStartArray(name);
        foreach (var c in columns) w.WriteStringValue(c.key);
        w.WriteEndArray();
    }

    /// <summary>Rows of stride values each, column by column, XOR-delta, byte planes, deflated.</summary>
    static byte[] Pack(float[] rows, int stride)
    {
        int n = rows.Length;
        int count = n / stride;
        var words = new uint[n];
        int k = 0;
        for (int c = 0; c < stride; c++)
        {
            uint prev = 0;
            for (int r = 0; r < count; r++)
            {
                uint bits = BitConverter.SingleToUInt32Bits(rows[r * stride + c]);
                words[k++] = bits ^ prev;
                prev = bits;
            }
        }
        var planes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            uint v = words[i];
            planes[i] = (byte)v;
            planes[n + i] = (byte)(v >> 8);
            planes[2 * n + i] = (byte)(v >> 16);
            planes[3 * n + i] = (byte)(v >> 24);
        }
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(planes);
        return output.ToArray();
    }

    /// <summary>The values of a packed block; throws when it is damaged or does not hold exactly count rows.</summary>
    static float[] Unpack(string base64, int stride, long count)
    {
        long n = count * stride;
        if (n > 64 * 1024 * 1024) throw new FormatException("too many rows");
        var packed = Convert.FromBase64String(base64);
        var planes = new byte[n * 4];
        using (var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            z.ReadExactly(planes);
            // nothing may follow the rows the span calls for
            if (z.ReadByte() >= 0) throw new FormatException("more rows than the record's span");
        }
        var rows = new float[n];
        int k = 0;
        for (int c = 0; c < stride; c++)
        {
            uint prev = 0;
            for (long r = 0; r < count; r++)
            {
                uint v = planes[k] | (uint)planes[n + k] << 8 | (uint)planes[2 * n + k] << 16 | (uint)planes[3 * n + k] << 24;
                k++;
                prev ^= v;
                rows[r * stride + c] = BitConverter.UInt32BitsToSingle(prev);
            }
        }
        return rows;
    }

    /// <summary>
    /// Reads a stored record into a fresh one, columns matched by key (a column the node lacks reads as not
    /// recorded); the pending flows of each colony come back beside it. Throws FormatException (or a JSON or
    /// decompression error) when the node is not a whole record.
    /// </summary>
    public static (GameStats stats, float[][] pending) Decode(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.GetProperty("format").GetInt32() != FORMAT) throw new FormatException("unknown format");
        long first = root.GetProperty("first").GetInt64(), last = root.GetProperty("last").GetInt64();
        if (first < 0 || last < first || (first == 0) != (last == 0)) throw new FormatException("the span is not one");
        var colonyKeys = KeysOf(root, "colony");
        var gameKeys = KeysOf(root, "game");

        var stats = new GameStats();
        var tracks = root.GetProperty("tracks");
        var all = stats.Tracks.ToArray();
        if (tracks.GetArrayLength() != all.Length) throw new FormatException("tracks missing");
        var pending = new float[GameStats.COLONIES][];
        for (int t = 0; t < all.Length; t++)
        {
            var track = all[t];
            var saved = t < GameStats.COLONIES ? colonyKeys : gameKeys;
            var node = tracks[t];
            var tiers = node.GetProperty("tiers");
            if (tiers.GetArrayLength() != track.tiers.Length) throw new FormatException("tiers missing");
            for (int k = 0; k < track.tiers.Length; k++)
            {
                var tier = track.tiers[k];
                long count = Rows(first, last, tier.step, tier.capacity);
                var rows = Unpack(tiers[k].GetString() ?? "", saved.Count + 1, count);
                tier.Load(Match(rows, saved, track.columns, tier.step));
            }
            if (t < GameStats.COLONIES)
            {
                var p = new float[StatColumns.Colony.Count];
                if (node.TryGetProperty("pending", out var pend))
                {
                    var raw = Unpack(pend.GetString() ?? "", saved.Count, 1);
                    for (int c = 0; c < p.Length; c++) p[c] = Index(saved, track.columns[c].key) is int i ? raw[i] : 0f;
                }
                pending[t] = p;
            }
        }
        stats.Restore(first, last);
        return (stats, pending);
    }

    static List<string> KeysOf(JsonElement root, string name)
    {
        var keys = root.GetProperty(name).EnumerateArray().Select(e => e.GetString() ?? throw new FormatException("a column without a key")).ToList();
        if (keys.Distinct().Count() != keys.Count) throw new FormatException("a column twice");
        return keys;
    }

    static int? Index(List<string> keys, string key)
    {
        int i = keys.IndexOf(key);
        return i < 0 ? null : i;
    }

    /// <summary>The rows a tier holds over a span: its complete intervals from the one the first minute falls in, at most its capacity.</summary>
    public static long Rows(long first, long last, int step, int capacity)
    {
        if (last == 0) return 0;
        long n = last / step - (first + step - 1) / step + 1;
        if (n < 0) n = 0;
        return capacity > 0 ? Math.Min(n, capacity) : n;
    }

    // saved columns into the current order; the minutes column (last) must be a count of minutes
    static float[] Match(float[] rows, List<string> saved, IReadOnlyList<StatColumn> columns, int step)
    {
        int from = saved.Count + 1, to = columns.Count + 1;
        int count = rows.Length / from;
        var map = columns.Select(c => Index(saved, c.key)).ToArray();
        var result = new float[count * to];
        for (int r = 0; r < count; r++)
        {
            for (int c = 0; c < columns.Count; c++) result[r * to + c] = map[c] is int i ? rows[r * from + i] : float.NaN;
            float minutes = rows[r * from + saved.Count];
            if (!(minutes >= 0 && minutes <= step) || minutes != MathF.Floor(minutes)) throw new FormatException("a row's minutes are no count");
            result[r * to + columns.Count] = minutes;
        }
        return result;
    }
}
