using System.Security.Cryptography;

namespace Quorvel.Core;

/// <summary>
/// A random id and key made once per device and kept in the data directory. The desktop's
/// game-services sign-in signs its tokens with the key, and the local authentication checks them.
/// </summary>
public sealed class DeviceSecret
{
    public const string FILE_NAME = "device.key";

    public readonly string deviceId;
    internal readonly byte[] key;

    DeviceSecret(string deviceId, byte[] key)
    {
        this.deviceId = deviceId;
        this.key = key;
    }

    /// <summary>Reads the device's secret from the directory, making it on first use.</summary>
    public static DeviceSecret LoadOrCreate(string directory)
    {
        var file = System.IO.Path.Combine(directory, FILE_NAME);
        if (File.Exists(file))
        {
            var parts = File.ReadAllText(file).Trim().Split(':');
            if (parts.Length == 2 && parts[0].Length == 32 && parts[1].Length == 64)
            {
                try { return new DeviceSecret(parts[0], Convert.FromHexString(parts[1])); }
                catch (FormatException) { /* remade below */ }
            }
            Log.Write("DeviceSecret: unreadable key file, making a new one");
        }
        var secret = new DeviceSecret(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(directory);
        var temp = file + ".tmp";
        File.WriteAllText(temp, secret.deviceId + ":" + Convert.ToHexStringLower(secret.key));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, file, overwrite: true);
        return secret;
    }

    internal byte[] Sign(string payload) => HMACSHA256.HashData(key, System.Text.Encoding.UTF8.GetBytes(payload));
}
