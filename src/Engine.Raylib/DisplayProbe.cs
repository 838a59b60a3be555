using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Asks the X server named by DISPLAY, before raylib does, whether it takes a connection. raylib's
/// <c>InitWindow</c> does not stop when its platform fails to start (no connection, no GLX): it goes on
/// into the GL set-up and jumps through null or stale function pointers, which kills the process. A busy
/// X server now and then refuses a connection for a moment, so the probe is tried again for a while.
/// Elsewhere than on X11 (Wayland, other systems) there is nothing to ask and the answer is yes.
/// The probe's connection is held until the window is up: an X server whose last client leaves resets
/// itself, and hangs up on whoever connects during the reset, which was raylib's own connection right
/// after a probe that had just closed its own (about one start in ten on a busy machine).
/// </summary>
internal static partial class DisplayProbe
{
    // Only Xlib is asked: with the GL library loaded here first (to query GLX), raylib's own start was seen
    // now and then to come up with a null GL entry point.

    /// <summary>How long a refusing server is asked again before the window is given up.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// True once the display takes a connection, which <paramref name="held"/> then keeps open until disposed
    /// (null where there is nothing to hold); false when it never did within <see cref="Patience"/>.
    /// </summary>
    public static bool WaitForDisplay(out IDisposable? held)
    {
        held = null;
        if (!OnX11) return true;
        var start = DateTime.UtcNow;
        for (int attempt = 0; ; attempt++)
        {
            if (Open() is { } display)
            {
                held = new HeldDisplay(display);
                return true;
            }
            if (DateTime.UtcNow - start > Patience) return false;
            Thread.Sleep(Math.Min(100 * (attempt + 1), 1000));
        }
    }

    private sealed class HeldDisplay(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Holds the display to this process while it connects and sets up its window: several windows started on
    /// one X server at the same moment (parallel test runs, games started together) were seen to have a
    /// connection refused now and then. A lock file per display in the temporary folder, waited for briefly.
    /// </summary>
    public static IDisposable? HoldDisplay()
    {
        if (!OnX11) return null;
        string name = string.Concat(Environment.GetEnvironmentVariable("DISPLAY")!.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
        string path = Path.Combine(Path.GetTempPath(), "housebreakers-display-" + name + ".lock");
        var start = DateTime.UtcNow;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException) when (DateTime.UtcNow - start < Patience)
            {
                Thread.Sleep(20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A lock we cannot take (another user's file, a stuck holder) only costs the shelter it gives.
                return null;
            }
        }
    }

    private static bool OnX11 =>
        OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static IntPtr? Open()
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib raylib's own start fails just the same.
            return null;
        }
        return display == IntPtr.Zero ? null : display;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
