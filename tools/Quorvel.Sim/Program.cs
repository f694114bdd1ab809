using System.Globalization;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Sim;

public static class Program
{
    const string USAGE = "usage: Quorvel.Sim SCRIPT|- [--out FILE] [--seed N] [--save DIR]\n" +
                         "Plays SCRIPT (one command a line) on the headless game scene, then writes the game as JSON to FILE or stdout.\n" +
                         "--save DIR also saves the game for this computer's account in the data directory DIR, where\n" +
                         "the desktop game (--data-dir DIR) continues it.";

    public static int Main(string[] args)
    {
        string? script = null, outFile = null, saveDir = null;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outFile = args[++i]; break;
                case "--save" when i + 1 < args.Length: saveDir = args[++i]; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): i++; break;
                case "-h" or "--help": Console.WriteLine(USAGE); return 0;
                default:
                    if (script != null || args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine(USAGE); return 2; }
                    script = args[i];
                    break;
            }
        }
        if (script == null) { Console.Error.WriteLine(USAGE); return 2; }

        // script messages go to stderr, so stdout holds only the game
        using var sim = new Simulator(Console.Error, seed);
        try
        {
            using var reader = script == "-" ? Console.In : new StreamReader(script);
            sim.Run(reader);
        }
        catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (saveDir != null && SaveForDesktop(saveDir) is { } failure)
        {
            Console.Error.WriteLine("not saved: " + failure);
            return 1;
        }
        var json = Simulator.Dump();
        if (outFile != null) File.WriteAllText(outFile, json);
        else Console.WriteLine(json);
        return 0;
    }

    /// <summary>
    /// Signs this computer's account in on the embedded database of a data directory, as the desktop game does at
    /// start, and saves the played game there; null when the save landed, else why not.
    /// </summary>
    static string? SaveForDesktop(string directory)
    {
        // a game running on that folder would write over this save, and this over its
        using var hold = DataFolderLock.TryTake(directory, out var why);
        if (hold == null && DataFolderLock.InUse(directory)) return "the data directory is in use by a running game (" + why + ")";
        // the desktop's own kind of session over that folder, holding the game the script played
        using var session = new GameSession(directory) { Player = Player.instance };
        using var _ = session.Enter();
        string? failure = null;
        GameServicesHandler.SignIn(e => failure = e).GetAwaiter().GetResult();
        if (failure != null) return failure;
        CloudSignIn.GameServices(e => failure = e, GameServicesHandler.authCode, GameServicesHandler.email).GetAwaiter().GetResult();
        if (failure != null) return failure;
        CloudSignIn.LoadUser(e => failure = e).GetAwaiter().GetResult();
        if (failure != null) return failure;
        if (!CloudSignIn.SaveGameAndWait(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult() || CloudSignIn.isFaulted) return "the database refused the save";
        return null;
    }
}
