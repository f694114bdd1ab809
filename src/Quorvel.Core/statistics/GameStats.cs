namespace Quorvel.Core;

/// <summary>The time spans the statistics screen shows.</summary>
public enum StatWindow { Minutes15, Hour, Hours6, Days3, Whole }

/// <summary>Rows from..from+count-1 of one tier: what a window shows.</summary>
public readonly record struct StatView(int tier, int from, int count);

/// <summary>
/// The game's figures over time: every game minute each colony's row (what moved in it during the minute and
/// what it held at its end) and the game's own (its credits), kept every minute for the last six game hours,
/// every ten minutes for the last three game days and every hour for the whole game. Minutes are the player's
/// played time (<see cref="Player.elapsed"/> / 60), so a pause stops the recording and a faster game records
/// faster. Minutes that went unrecorded (a save whose statistics were lost) are kept as gaps.
/// </summary>
public sealed class GameStats
{
    public const int COLONIES = CloudSignIn.MAX_COLONIES;
    /// <summary>A gap longer than this (70 game days) is no gap but a record of another game: it starts again.</summary>
    public const long MAX_GAP = 100_000;

    public readonly StatTrack[] colonies = new StatTrack[COLONIES];
    public readonly StatTrack game = new(StatColumns.Game);
    /// <summary>The first and the last minute recorded; 0 and 0 before the first.</summary>
    public long firstMinute { get; private set; }
    public long lastMinute { get; private set; }
    /// <summary>Off, nothing is recorded (for measuring what recording costs).</summary>
    public bool recording = true;

    readonly float[] colonyRow = new float[StatColumns.Colony.Count + 1];
    readonly float[] gameRow = new float[StatColumns.Game.Count + 1];

    public GameStats()
    {
        for (int i = 0; i < COLONIES; i++) colonies[i] = new StatTrack(StatColumns.Colony);
    }

    /// <summary>The tracks in stored order: the colonies, then the game's.</summary>
    public IEnumerable<StatTrack> Tracks => [.. colonies, game];

    public bool IsEmpty => lastMinute == 0;

    /// <summary>A game second has passed: on a whole minute of play the minute is recorded.</summary>
    public void Second(Player player)
    {
        if (!recording) return;
        long s = (long)player.elapsed;
        if (s <= 0 || s % 60 != 0) return;
        Sample(player, s / 60);
    }

    /// <summary>Records minute <paramref name="minute"/> from the model's figures; a minute already recorded is left alone.</summary>
    public void Sample(Player player, long minute)
    {
        if (minute <= lastMinute) return;
        if (lastMinute > 0 && minute - lastMinute > MAX_GAP)
        {
            Log.Write("Statistics: the record ends at minute " + lastMinute + ", the game is at " + minute + ": recording starts again");
            Clear();
        }
        if (lastMinute == 0) firstMinute = minute;
        else
        {
            for (long m = lastMinute + 1; m < minute; m++) AddGap(m);
        }

        var list = player.colonies;
        for (int i = 0; i < COLONIES; i++)
        {
            if (list != null && i < list.Count) Read(list[i], colonyRow);
            else Missing(colonyRow);
            colonies[i].Add(colonyRow, minute);
        }
        gameRow[0] = player.credits;
        gameRow[^1] = 1;
        game.Add(gameRow, minute);
        lastMinute = minute;
    }

    void AddGap(long minute)
    {
        Missing(colonyRow);
        foreach (var t in colonies) t.Add(colonyRow, minute);
        Missing(gameRow);
        game.Add(gameRow, minute);
    }

    static void Missing(float[] row)
    {
        Array.Fill(row, float.NaN);
        row[^1] = 0;
    }

    /// <summary>A colony's row: its flows since the last minute, then what it holds now.</summary>
    static void Read(Colony c, float[] row)
    {
        c.flows.TakeInto(row);
        var ledger = c.resources;
        foreach (var good in StatColumns.Goods)
        {
            var e = ledger.Get(good);
            row[StatColumns.Good(good, GoodFigure.Stock)] = e?.stored ?? 0f;
            row[StatColumns.Good(good, GoodFigure.Capacity)] = e?.storage ?? 0f;
        }
        var power = ledger.Get(ResourceId.ELECTRICITY);
        row[StatColumns.POWER_STORED] = power?.stored ?? 0f;
        row[StatColumns.POWER_CAPACITY] = power?.storage ?? 0f;
        var cpu = ledger.Get(ResourceId.CPU);
        row[StatColumns.CPU_USED] = cpu?.stored ?? 0f;
        row[StatColumns.CPU_CAPACITY] = cpu?.storage ?? 0f;
        row[StatColumns.COLONISTS] = c.colonists;
        row[StatColumns.COLONISTS_BUSY] = c.colonistsBusy;
        row[StatColumns.HOUSING] = ledger.Get(ResourceId.COLONIST)?.storage ?? 0f;
        row[StatColumns.HAPPINESS] = c.happiness;
        row[StatColumns.WATER] = c.water;
        row[StatColumns.OXYGEN] = c.oxygen;
        row[StatColumns.FOOD] = c.food;
        row[StatColumns.CLEAN_AIR] = c.carbonDioxide;
        row[StatColumns.HEALTH] = c.health;
        row[StatColumns.EDUCATION] = c.education;
        int busy = 0;
        foreach (var t in c.transports) if (t.state != TransportState.Ready) busy++;
        row[StatColumns.VEHICLES_BUSY] = busy;
        row[StatColumns.VEHICLES_IDLE] = c.transports.Count - busy;
        int open = 0;
        foreach (var o in c.orders) if (o.state == OrderState.Open) open++;
        row[StatColumns.ORDERS_OPEN] = open;
        row[^1] = 1;
    }

    // ---- what a window shows ----

    /// <summary>The bucket (row end, in game minutes) of row i of a tier.</summary>
    public long Minute(int tier, int i)
    {
        var t = game.tiers[tier];
        long lastBucket = lastMinute / t.step;
        return (lastBucket - (t.count - 1 - i)) * t.step;
    }

    /// <summary>Whether a tier still holds the first minute recorded.</summary>
    bool Reaches(int tier)
    {
        var t = game.tiers[tier];
        if (t.count == 0) return true;
        long firstStart = Minute(tier, 0) - t.step + 1;
        return firstStart <= firstMinute;
    }

    /// <summary>The rows a window shows: the last 15, 60 or 360 minutes, the last 432 ten-minute rows, or the whole game at the finest resolution that still holds it.</summary>
    public StatView View(StatWindow window)
    {
        int tier, rows;
        switch (window)
        {
            case StatWindow.Minutes15: (tier, rows) = (0, 15); break;
            case StatWindow.Hour: (tier, rows) = (0, 60); break;
            case StatWindow.Hours6: (tier, rows) = (0, 360); break;
            case StatWindow.Days3: (tier, rows) = (1, 432); break;
            default:
                tier = Reaches(0) ? 0 : Reaches(1) ? 1 : 2;
                // a coarse tier has no row until its first interval is complete: the finer one shows what there is
                while (tier > 0 && game.tiers[tier].count < 2) tier--;
                rows = int.MaxValue;
                break;
        }
        int count = Math.Min(rows, game.tiers[tier].count);
        return new StatView(tier, game.tiers[tier].count - count, count);
    }

    // ---- a save's record ----

    /// <summary>Empties the record; the next minute starts it again.</summary>
    public void Clear()
    {
        foreach (var track in Tracks)
            foreach (var t in track.tiers) t.Load([]);
        firstMinute = lastMinute = 0;
    }

    /// <summary>Sets the record's span after its rows were loaded, and fills the coarse tiers' open intervals from the minute rows.</summary>
    public void Restore(long first, long last)
    {
        firstMinute = first;
        lastMinute = last;
        Reopen();
    }

    /// <summary>
    /// Brings a loaded record in line with the game it belongs to, at minute <paramref name="minute"/>: a record
    /// that runs past it (a save restored from before the record's last write) loses the minutes after it.
    /// </summary>
    public void AlignTo(long minute)
    {
        if (lastMinute <= minute) return;
        if (minute < firstMinute)
        {
            Clear();
            return;
        }
        foreach (var track in Tracks)
            foreach (var t in track.tiers)
            {
                long drop = lastMinute / t.step - minute / t.step;
                t.KeepOldest(t.count - (int)Math.Min(drop, t.count));
            }
        lastMinute = minute;
        Reopen();
    }

    // the open interval of a coarse tier is the minutes after its last row: they are in the minute tier
    void Reopen()
    {
        foreach (var track in Tracks)
        {
            var minutes = track.tiers[0];
            var row = new float[track.width + 1];
            for (int k = 1; k < track.tiers.Length; k++)
            {
                var t = track.tiers[k];
                t.ResetOpen();
                long from = Math.Max(firstMinute, lastMinute / t.step * t.step + 1);
                for (long m = from; m <= lastMinute; m++)
                {
                    int i = minutes.count - 1 - (int)(lastMinute - m);
                    if (i < 0) continue;
                    for (int c = 0; c <= track.width; c++) row[c] = minutes[i, c];
                    // m is no interval's end, so Add only fills the open interval
                    t.Add(row, m);
                }
            }
        }
    }
}
