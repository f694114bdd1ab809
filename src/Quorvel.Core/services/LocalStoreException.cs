using Microsoft.Data.Sqlite;

namespace Quorvel.Core;

/// <summary>Why the local file of the game could not be used.</summary>
public enum StoreFault
{
    /// <summary>The file or its folder cannot be opened or used for another reason (the system's message says which).</summary>
    Unavailable = 0,
    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly = 1,
    /// <summary>The disk holding the file is full.</summary>
    Full = 2,
    /// <summary>The file's contents are broken.</summary>
    Damaged = 3,
}

/// <summary>
/// A failure of the game's own file on this computer (the local database), with the file and the kind of trouble,
/// so what the player is told names the file and the cause instead of a connection.
/// </summary>
public sealed class LocalStoreException : IOException
{
    public readonly string file;
    public readonly StoreFault fault;

    public LocalStoreException(string file, StoreFault fault, string message, Exception? inner = null) : base(message, inner)
    {
        this.file = file;
        this.fault = fault;
    }

    /// <summary>The first failure of the local file in an exception's chain (a task's, a wrapper's), or null.</summary>
    public static LocalStoreException? In(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is LocalStoreException l) return l;
            if (e is AggregateException { InnerExceptions.Count: 1 } a) return In(a.InnerExceptions[0]);
        }
        return null;
    }

    /// <summary>The failure of an operation on the file as one of these, or null when it is not the file's (a refusal of the game's own).</summary>
    public static LocalStoreException? From(Exception e, string file)
    {
        switch (e)
        {
            case LocalStoreException l: return l;
            // an I/O error on a disk with no room left is the full disk (the engine names only the failed call)
            case SqliteException s: return new LocalStoreException(file, FaultOf(s) is var f && f == StoreFault.Unavailable && NoRoomFor(file) ? StoreFault.Full : f, s.Message, s);
            case InvalidDataException d: return new LocalStoreException(file, StoreFault.Damaged, d.Message, d);
            case UnauthorizedAccessException u: return new LocalStoreException(file, StoreFault.ReadOnly, u.Message, u);
            case IOException io:
                return new LocalStoreException(file, IsDiskFull(io) || NoRoomFor(file) ? StoreFault.Full : StoreFault.Unavailable, io.Message, io);
            default: return null;
        }
    }

    // ENOSPC or EDQUOT on Unix (the error number is the code), ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows
    static bool IsDiskFull(IOException io)
    {
        int code = io.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 112 or 39;
        return code == 28 || code == (OperatingSystem.IsMacOS() ? 69 : 122);
    }

    /// <summary>Whether the disk of the file has next to no room left (less than a few of the engine's pages).</summary>
    static bool NoRoomFor(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            return !string.IsNullOrEmpty(dir) && Directory.Exists(dir) && new DriveInfo(dir).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static StoreFault FaultOf(SqliteException s) => s.SqliteErrorCode switch
    {
        8 => StoreFault.ReadOnly,      // SQLITE_READONLY
        3 => StoreFault.ReadOnly,      // SQLITE_PERM
        13 => StoreFault.Full,         // SQLITE_FULL
        11 => StoreFault.Damaged,      // SQLITE_CORRUPT
        26 => StoreFault.Damaged,      // SQLITE_NOTADB
        _ => StoreFault.Unavailable,
    };
}
