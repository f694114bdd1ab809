namespace Quorvel.Core;

public static partial class Utils
{
    /// <summary>
    /// A file name in folder stamped with the second it was made ("crash-20261223-004512.txt"), with "-2", "-3"...
    /// after it when that second already has one, so two files of one second both stay.
    /// </summary>
    public static string StampedPath(string folder, string prefix, DateTime when, string extension)
    {
        var stem = prefix + when.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);
        return path;
    }

    /// <summary>
    /// Reads a local data file into a new record, or null (logged) when the file is missing.
    /// Malformed JSON throws: the caller decides what a broken file means.
    /// </summary>
    public static T? ReadDataFile<T>(string path) where T : class
    {
        if (!File.Exists(path))
        {
            Log.Write("Helper.ReadDataFile.FILE_NOT_FOUND " + path);
            return null;
        }
        return GameJson.Deserialize<T>(File.ReadAllText(path));
    }

    /// <summary>Writes a record as compact JSON over the file; a failure is logged and swallowed.</summary>
    public static void WriteDataFile(object obj, string path)
    {
        var temp = path + ".tmp";
        try
        {
            var json = GameJson.Serialize(obj, obj.GetType());
            // Write beside the file and move it over, so a crash mid-write never leaves half a file.
            WritePrivate(temp, json);
            File.Move(temp, path, overwrite: true);
            Log.Write("Helper.WriteDataFile.FILE_WRITE_OK " + path);
        }
        catch (Exception e)
        {
            Log.Write("Helper.WriteDataFile.FILE_WRITE_FAIL: " + e.Message);
            try { if (File.Exists(temp)) File.Delete(temp); } catch { /* nothing more to do */ }
        }
    }

    /// <summary>
    /// Writes text as a new file readable by its owner only (the settings name the player's e-mail address, a crash
    /// report their log): made with that mode, so no other user can open it even for a moment.
    /// </summary>
    public static void WritePrivate(string path, string text)
    {
        // a leftover of a write cut short would keep its old mode
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var writer = new StreamWriter(new FileStream(path, options));
        writer.Write(text);
    }

    /// <summary>The text of a read-only resource such as "Langs/Lang_ENG", or null (logged).</summary>
    public static string? ReadAssetFile(string filename)
    {
        var text = TextResources.Read(filename);
        if (text == null) Log.Write("Helper.ReadTextFile.FILE_NOT_FOUND " + filename);
        return text;
    }

    /// <summary>A duration in seconds as "00:07", "00:42", "1:05" or "125:00".</summary>
    public static string TimeToString(int time)
    {
        if (time <= 9) return "00:0" + Math.Max(time, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (time <= 59) return "00:" + time.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (time / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (time % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
