using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// Asks a window to close as a window manager does when its close button is pressed: a WM_DELETE_WINDOW
/// client message, sent from a connection of our own.
/// </summary>
internal static class WindowCloseMessage
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Send(ulong window)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        var e = Marshal.AllocHGlobal(EventSize);
        try
        {
            for (int i = 0; i < EventSize; i += 8) Marshal.WriteInt64(e, i, 0);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            Marshal.WriteInt32(e, 0, ClientMessage);
            Marshal.WriteIntPtr(e, 24, display);
            Marshal.WriteInt64(e, 32, (long)window);
            Marshal.WriteInt64(e, 40, (long)XInternAtom(display, "WM_PROTOCOLS", false));
            Marshal.WriteInt32(e, 48, 32);
            Marshal.WriteInt64(e, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            if (XSendEvent(display, window, false, 0, e) == 0) throw new InvalidOperationException("the close message was not sent");
            XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, IntPtr e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
