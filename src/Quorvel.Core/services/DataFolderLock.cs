namespace Quorvel.Core;

/// <summary>
/// One running game's hold on its data folder: a lock file the system locks for as long as the game runs (and frees
/// when the process ends, however it ends). A second game on the same folder cannot take it, and so knows the folder is
/// in use before it reads or writes anything there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "quorvel.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder (made if missing); null when another game holds it, or the folder cannot be used, with why.</summary>
    public static DataFolderLock? TryTake(string directory, out string? why)
    {
        var file = Path.Combine(directory, FILE_NAME);
        try
        {
            Directory.CreateDirectory(directory);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // no sharing: an exclusive lock of the whole file on Unix (flock), an open no other process may share on Windows
            why = null;
            return new DataFolderLock(new FileStream(file, options));
        }
        catch (IOException e)
        {
            why = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            // a folder that cannot be written is no folder in use: the game goes on and says what fails where
            why = e.Message;
            return null;
        }
    }

    /// <summary>Whether the lock file exists and another game holds it (a folder merely unwritable is not "in use").</summary>
    public static bool InUse(string directory)
    {
        var file = Path.Combine(directory, FILE_NAME);
        if (!File.Exists(file)) return false;
        try
        {
            using var probe = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => stream.Dispose();
}
