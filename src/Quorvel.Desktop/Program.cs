namespace Quorvel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            if (error != Options.USAGE) Console.Error.WriteLine(Options.USAGE);
            return 2;
        }
        if (options.contactSheet != null)
        {
            // drawing needs no window
            SpriteFactory.WriteContactSheet(options.contactSheet, Path.Combine(AppContext.BaseDirectory, "assets"));
            return 0;
        }
        if (options.icons != null)
        {
            AppIcon.Export(options.icons, Path.Combine(AppContext.BaseDirectory, "assets"));
            return 0;
        }
        // from here an exception on any thread leaves a report in the data directory and tries to save
        using var crashes = new CrashGuard(Path.GetFullPath(options.dataDir ?? Quorvel.Core.DataDirectory.Default));
        var host = new RaylibHost(options) { crashes = crashes };
        try
        {
            return host.Run();
        }
        finally
        {
            // writes issued just before the end still land before the database file closes
            host.CloseSession();
        }
    }
}
