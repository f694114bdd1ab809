using Quorvel.Core;

namespace Quorvel.SaveProbe;

/// <summary>
/// Signs in anonymously in the given data directory and saves a growing game again and again,
/// printing "saved N" after each save has landed, until the parent kills it. With "--hold DIR" it only holds
/// the data directory as a running game does, prints "held", and lets go when its input ends.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--hold", var held])
        {
            using var hold = DataFolderLock.TryTake(held, out var why);
            if (hold == null) { Console.WriteLine("not held: " + why); return 5; }
            Console.WriteLine("held");
            Console.Out.Flush();
            await Console.In.ReadToEndAsync();
            return 0;
        }
        if (args.Length != 1) return 2;
        using var session = new GameSession(args[0]).MakeCurrent();
        string? error = "not called";
        await CloudSignIn.Anonymous(r => error = r);
        if (error != null) return 3;
        Console.WriteLine("uid " + User.instance.uid);

        var player = Player.instance;
        player.SetDefault();
        player.elapsed = 1000f;
        // Plenty of buildings, so a save takes long enough to be cut in the middle; storages, so the stock each
        // save stamps is one the load keeps.
        for (int cell = 0; cell < MapDatas.size; cell++)
            player.colonies[cell % 3].buildings.Add(new Building(cell, BuildingId.BATTERY) { state = BuildingState.Started });

        for (int n = 1; ; n++)
        {
            player.level = n;
            player.credits = n;
            player.spaceship.fuel = n;
            foreach (var colony in player.colonies)
            {
                colony.happiness = n;
                foreach (var b in colony.buildings) b.stored = n;
            }
            CloudSignIn.SaveGame();
            if (!await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(30)) || CloudSignIn.isFaulted) return 4;
            Console.WriteLine("saved " + n);
            Console.Out.Flush();
        }
    }
}
