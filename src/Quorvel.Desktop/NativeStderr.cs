using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Sends what native libraries write to stderr into /dev/null for a moment. Looking for a sound device, ALSA,
/// JACK and PulseAudio print a line for every device they try, and a machine with none got a screenful; the game
/// says it once itself.
/// </summary>
static partial class NativeStderr
{
    const int STDERR = 2, O_WRONLY = 1;

    /// <summary>Runs work with the process's stderr muted (on Linux; elsewhere as it is).</summary>
    public static void Muted(Action work)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            int sink = Open("/dev/null", O_WRONLY);
            if (sink >= 0)
            {
                saved = Dup(STDERR);
                if (saved >= 0) Dup2(sink, STDERR);
                Close(sink);
            }
        }
        try { work(); }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, STDERR);
                Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
