namespace Quorvel.Core;

// The statistics over time, saved and loaded beside the game in a node of their own: written after the game's own
// write has finished, never in its transaction, and read after the game is installed. Whatever goes wrong with them
// is logged and leaves the game as it is.
public static partial class CloudSignIn
{
    /// <summary>Writes the statistics once the game's write is done; the copy is taken now, the encoding and the write happen off the main loop.</summary>
    static void SaveStats(Task gameWrite, string uid, Player player)
    {
        var session = GameSession.Current;
        StatsSnapshot snapshot;
        string path;
        IRealtimeDatabase database;
        try
        {
            path = DatabasePaths.ForUser(DatabasePaths.STATS, uid);
            snapshot = StatsCodec.Snapshot(player.stats, player.colonies);
            database = S.Database;
        }
        catch (Exception e)
        {
            session.log.Write("CloudSignIn: statistics not saved: " + e.Message);
            return;
        }
        // the game counts as saved once its own write lands, whatever the statistics' does
        S.TrackStats(WriteStats(gameWrite, database, path, snapshot, session.log));
    }

    static async Task WriteStats(Task gameWrite, IRealtimeDatabase database, string path, StatsSnapshot snapshot, SessionLog log)
    {
        try
        {
            await gameWrite.ConfigureAwait(false);
            var json = await Task.Run(() => StatsCodec.Encode(snapshot)).ConfigureAwait(false);
            await database.SetRawJsonAsync(path, json).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // the game's own save is done and is what counts: the statistics try again with the next save
            log.Write("CloudSignIn: statistics not written: " + e.GetBaseException().Message);
        }
    }

    /// <summary>What a load found of the statistics: the record and the flows counted after its last minute, or none.</summary>
    sealed record StatsRead(GameStats? stats, float[][]? pending);

    /// <summary>
    /// Reads and decodes the statistics of uid, off the main loop. None saved (an older save) gives none, and the
    /// record starts at the next minute; a node that cannot be read back whole is reported and dropped, and a new
    /// record starts.
    /// </summary>
    static async Task<StatsRead> ReadStats(string uid)
    {
        string? json;
        try
        {
            var read = await ReadNode(DatabasePaths.ForUser(DatabasePaths.STATS, uid)).ConfigureAwait(false);
            if (!read.ok) return new(null, null);
            json = read.json;
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn: statistics not read: " + e.Message);
            return new(null, null);
        }
        if (string.IsNullOrEmpty(json))
        {
            Log.Write("CloudSignIn: no statistics saved, recording starts");
            return new(null, null);
        }
        try
        {
            var (stats, pending) = StatsCodec.Decode(json);
            return new(stats, pending);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn: the saved statistics are damaged and were dropped (" + e.GetType().Name + ": " + e.Message + "); recording starts anew");
            return new(null, null);
        }
    }

    /// <summary>Gives a loaded game the record read for it, up to the game's own last minute.</summary>
    static void InstallStats(Player player, StatsRead read)
    {
        if (read.stats is not { } stats)
        {
            player.stats = new GameStats();
            return;
        }
        long minute = (long)player.elapsed / 60;
        bool current = stats.lastMinute == minute;
        stats.AlignTo(minute);
        player.stats = stats;
        // flows counted after the last recorded minute belong to the next one, if the record is the game's own up to now
        if (current && read.pending != null && player.colonies != null)
            for (int i = 0; i < read.pending.Length && i < player.colonies.Count; i++) player.colonies[i].flows.Restore(read.pending[i]);
        Log.Write("CloudSignIn: statistics loaded, minutes " + stats.firstMinute + " to " + stats.lastMinute);
    }
}
