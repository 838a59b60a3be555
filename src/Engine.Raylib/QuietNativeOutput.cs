using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null: the sound libraries below
/// raylib print dozens of lines when the machine has no sound card, which a player need not read.
/// Elsewhere than Linux the call simply runs.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                saved = Mute();
            }
            catch (DllNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StandardError);
                close(saved);
            }
        }
    }

    private static int Mute()
    {
        int saved = dup(StandardError);
        if (saved < 0) return -1;
        int devNull = open("/dev/null", WriteOnly);
        if (devNull < 0)
        {
            close(saved);
            return -1;
        }
        dup2(devNull, StandardError);
        close(devNull);
        return saved;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
