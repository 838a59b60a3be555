using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The window's mouse-button presses and releases as the X server sent them, in order, so a click whose
/// press and release arrive between two frames is not lost (raylib keeps only the state at each frame).
/// It hooks Xlib's conversion of wire events on the display connection of the window's GL context: every
/// button event still reaches the window system as before, and a copy lands in a small queue here.
/// Only on X11; <see cref="Install"/> says whether it could hook. Main thread only (the hook runs inside
/// the event poll of <c>EndDrawing</c>).
/// </summary>
internal static unsafe class X11ButtonEvents
{
    /// <summary>One button event in window pixels, origin top left; X numbers buttons from 1 (1 = left).</summary>
    public readonly record struct ButtonEvent(bool Pressed, int Button, int X, int Y);

    private const int ButtonPress = 4, ButtonRelease = 5;
    private const int Capacity = 64;

    // Offsets in XButtonEvent on 64-bit Linux: type, serial, send_event, display, window, root, subwindow,
    // time (all padded to 8 bytes), then the ints x, y, x_root, y_root, state, button.
    private const int OffsetX = 64, OffsetY = 68, OffsetButton = 84;

    private static readonly ButtonEvent[] Queue = new ButtonEvent[Capacity];
    private static int _count;
    private static IntPtr _display;
    private static delegate* unmanaged<IntPtr, void*, void*, int> _pressConverter;
    private static delegate* unmanaged<IntPtr, void*, void*, int> _releaseConverter;

    public static bool Installed => _display != IntPtr.Zero;

    /// <summary>
    /// Hooks the button events of the current GL context's X display; false (and nothing changed) when the
    /// window is not on X11 or the libraries are missing. Call after the window is open.
    /// </summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return false;
            _pressConverter = (delegate* unmanaged<IntPtr, void*, void*, int>)XESetWireToEvent(display, ButtonPress, (IntPtr)(delegate* unmanaged<IntPtr, void*, void*, int>)&OnPress);
            _releaseConverter = (delegate* unmanaged<IntPtr, void*, void*, int>)XESetWireToEvent(display, ButtonRelease, (IntPtr)(delegate* unmanaged<IntPtr, void*, void*, int>)&OnRelease);
            _display = display;
            _count = 0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Gives the display its own converters back; the window is about to close.</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        XESetWireToEvent(_display, ButtonPress, (IntPtr)_pressConverter);
        XESetWireToEvent(_display, ButtonRelease, (IntPtr)_releaseConverter);
        _display = IntPtr.Zero;
        _count = 0;
    }

    /// <summary>Copies the events since the last call into <paramref name="into"/> (oldest first) and empties the queue.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        for (int i = 0; i < _count; i++) into.Add(Queue[i]);
        _count = 0;
    }

    [UnmanagedCallersOnly]
    private static int OnPress(IntPtr display, void* xevent, void* wire) => Convert(_pressConverter, true, display, xevent, wire);

    [UnmanagedCallersOnly]
    private static int OnRelease(IntPtr display, void* xevent, void* wire) => Convert(_releaseConverter, false, display, xevent, wire);

    // Xlib holds the display lock here: no Xlib call, no exception may leave, just a copy of four numbers.
    private static int Convert(delegate* unmanaged<IntPtr, void*, void*, int> original, bool pressed, IntPtr display, void* xevent, void* wire)
    {
        int keep = original(display, xevent, wire);
        if (keep != 0 && _count < Capacity)
        {
            byte* e = (byte*)xevent;
            Queue[_count++] = new ButtonEvent(pressed, *(int*)(e + OffsetButton), *(int*)(e + OffsetX), *(int*)(e + OffsetY));
        }
        return keep;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr proc);
}
