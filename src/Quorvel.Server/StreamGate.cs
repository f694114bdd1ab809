namespace Quorvel.Server;

/// <summary>
/// Counts the connection streams held: a few per user and a ceiling for the server, set below
/// its handle limit, so held streams can neither use up the process nor lock other players out.
/// </summary>
public sealed class StreamGate(int total, int perUser)
{
    readonly Dictionary<string, int> byUser = new(StringComparer.Ordinal);
    int open;

    public int Open { get { lock (byUser) return open; } }

    /// <summary>0 when the stream may open; otherwise the status that refuses it (429 for the user's own limit, 503 for the server's).</summary>
    public int TryEnter(string uid)
    {
        lock (byUser)
        {
            if (open >= total) return StatusCodes.Status503ServiceUnavailable;
            byUser.TryGetValue(uid, out int mine);
            if (mine >= perUser) return StatusCodes.Status429TooManyRequests;
            byUser[uid] = mine + 1;
            open++;
            return 0;
        }
    }

    public void Leave(string uid)
    {
        lock (byUser)
        {
            open--;
            if (byUser[uid] == 1) byUser.Remove(uid);
            else byUser[uid]--;
        }
    }
}
