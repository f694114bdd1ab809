using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Core;

/// <summary>
/// A random id and key made once per device and kept in the data directory, with a second copy beside it. The
/// desktop's game-services sign-in signs its tokens with the key, and the local authentication checks them. Each copy
/// is written whole or not at all (a temporary file moved over it); a copy that cannot be read is made again from the
/// other. Only when neither can be read is a new key made: the computer's account then no longer answers to it, and
/// the sign-in asks the player what to do (see <see cref="IDeviceAccounts"/>).
/// </summary>
public sealed class DeviceSecret
{
    public const string FILE_NAME = "device.key";
    /// <summary>The second copy of the key, beside the first.</summary>
    public const string COPY_NAME = "device.key.bak";
    const int ID_CHARS = 32, KEY_CHARS = 64;

    public readonly string deviceId;
    internal readonly byte[] key;

    DeviceSecret(string deviceId, byte[] key)
    {
        this.deviceId = deviceId;
        this.key = key;
    }

    /// <summary>Reads the device's secret from the directory, mending a broken copy from the other, making it on first use.</summary>
    public static DeviceSecret LoadOrCreate(string directory)
    {
        var file = Path.Combine(directory, FILE_NAME);
        var copy = Path.Combine(directory, COPY_NAME);
        var (main, mainWhy) = Read(file);
        var (spare, spareWhy) = Read(copy);
        if (main != null)
        {
            if (spare == null || !spare.SameAs(main))
            {
                Log.Write("DeviceSecret: the copy of the key was " + (spareWhy ?? "another key") + "; written again from " + FILE_NAME);
                TryWrite(copy, main);
            }
            return main;
        }
        if (spare != null)
        {
            Log.Write("DeviceSecret: " + FILE_NAME + " was " + mainWhy + "; written again from its copy");
            TryWrite(file, spare);
            return spare;
        }
        var fresh = new DeviceSecret(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(ID_CHARS / 2)), RandomNumberGenerator.GetBytes(KEY_CHARS / 2));
        if (mainWhy != "missing" || spareWhy != "missing")
            Log.Write("DeviceSecret: no copy of the key can be read (" + FILE_NAME + " " + mainWhy + ", " + COPY_NAME + " " + spareWhy + "); a new key is made");
        Directory.CreateDirectory(directory);
        Write(file, fresh);
        Write(copy, fresh);
        return fresh;
    }

    bool SameAs(DeviceSecret other) => deviceId == other.deviceId && CryptographicOperations.FixedTimeEquals(key, other.key);

    /// <summary>The secret a file holds, or why there is none ("missing", "unreadable", "malformed").</summary>
    static (DeviceSecret? secret, string? why) Read(string file)
    {
        string text;
        try
        {
            if (!File.Exists(file)) return (null, "missing");
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, "unreadable (" + e.Message + ")"); }
        return Parse(text) is { } secret ? (secret, null) : (null, "malformed");
    }

    /// <summary>"id:key" in hexadecimal, either case, with any white space or byte-order mark around it; null when it is not.</summary>
    internal static DeviceSecret? Parse(string text)
    {
        var parts = text.Trim().TrimStart('\uFEFF').Trim().Split(':');
        if (parts.Length != 2 || parts[0].Length != ID_CHARS || parts[1].Length != KEY_CHARS) return null;
        try
        {
            // the id enters the account's name as written: one spelling for one device
            var id = Convert.ToHexStringLower(Convert.FromHexString(parts[0]));
            return new DeviceSecret(id, Convert.FromHexString(parts[1]));
        }
        catch (FormatException) { return null; }
    }

    // a mend that cannot be written (a read-only folder) leaves the readable copy to serve
    static void TryWrite(string file, DeviceSecret secret)
    {
        try { Write(file, secret); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write("DeviceSecret: " + Path.GetFileName(file) + " not written again: " + e.Message); }
    }

    /// <summary>Writes the secret as the file, whole: beside it first, flushed to the disk, then moved over it.</summary>
    static void Write(string file, DeviceSecret secret)
    {
        var temp = file + ".tmp";
        // a leftover of a write cut short keeps its old mode; a fresh one is made readable by its owner only
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.ASCII.GetBytes(secret.deviceId + ":" + Convert.ToHexStringLower(secret.key)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    internal byte[] Sign(string payload) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload));
}
