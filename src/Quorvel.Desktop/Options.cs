namespace Quorvel.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed record Options
{
    public string? screenshot;
    /// <summary>Frames to run before the screenshot is written and the program ends; 0 runs until closed.</summary>
    public int frames;
    public string? dataDir;
    /// <summary>Build number of the first scene.</summary>
    public int scene;
    public int width = 1280, height = 720;
    /// <summary>True when --size was given; it then wins over the size the window remembers.</summary>
    public bool sizeGiven;
    public string? contactSheet;
    /// <summary>Writes the game's icon (PNGs, .ico, .icns) into this folder, for the release packages.</summary>
    public string? icons;
    /// <summary>A simulator script of player actions to play in the window.</summary>
    public string? script;
    /// <summary>The Quorvel server to keep accounts and saves on; none keeps them on this computer.</summary>
    public string? server;
    /// <summary>Writes every button press and key press the frames receive to the log (lost clicks are looked for with it).</summary>
    public bool logInput;

    public const string USAGE =
        "usage: Quorvel [--screenshot PATH --frames N] [--data-dir DIR] [--scene 0|1|2] [--size WxH]\n" +
        "               [--contact-sheet PATH] [--icons DIR] [--script FILE] [--server URL]\n" +
        "               [--log-input]";

    /// <summary>Reads the options; a wrong one gives the reason in error.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--screenshot": o.screenshot = Value(); if (o.screenshot == null) return Fail("--screenshot needs a path", out error); break;
                case "--frames":
                    if (!int.TryParse(Value(), out o.frames) || o.frames < 1) return Fail("--frames needs a positive number", out error);
                    break;
                case "--data-dir": o.dataDir = Value(); if (o.dataDir == null) return Fail("--data-dir needs a directory", out error); break;
                case "--scene":
                    if (!int.TryParse(Value(), out o.scene) || o.scene is < 0 or > 2) return Fail("--scene is 0, 1 or 2", out error);
                    break;
                case "--size":
                    var parts = Value()?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out o.width) || !int.TryParse(parts[1], out o.height)
                        || o.width < 320 || o.height < 240)
                        return Fail("--size is WIDTHxHEIGHT, at least 320x240", out error);
                    o.sizeGiven = true;
                    break;
                case "--contact-sheet": o.contactSheet = Value(); if (o.contactSheet == null) return Fail("--contact-sheet needs a path", out error); break;
                case "--icons": o.icons = Value(); if (o.icons == null) return Fail("--icons needs a directory", out error); break;
                case "--script": o.script = Value(); if (o.script == null) return Fail("--script needs a file", out error); break;
                case "--server":
                    o.server = Value();
                    if (!Uri.TryCreate(o.server, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                        return Fail("--server needs an http:// or https:// address", out error);
                    break;
                case "--log-input": o.logInput = true; break;
                case "-h" or "--help": return Fail(USAGE, out error);
                default: return Fail("unknown option " + a, out error);
            }
        }
        if (o.screenshot != null && o.frames == 0) o.frames = 60;
        return o;
    }

    static Options? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
