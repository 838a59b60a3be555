namespace Engine;

/// <summary>
/// What the game may ask of the host that runs it: to quit, or to switch the window between fullscreen and
/// a window. The host reads the requests between frames; without a window they are only recorded, so a
/// test sees what was asked. <see cref="RequestQuit"/> may be called from any thread (a signal handler).
/// </summary>
public sealed class HostControl
{
    private volatile bool _quitRequested;
    private int _fullscreenToggles;

    /// <summary>True once a quit was asked for: the host ends the run after the current frame, saving as usual.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Whether the window fills the screen; the host keeps it up to date (false without a window).</summary>
    public bool IsFullscreen { get; set; }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Asks the host to switch fullscreen on or off before the next frame.</summary>
    public void ToggleFullscreen() => _fullscreenToggles++;

    /// <summary>For the host: how many switches were asked for since the last call (each one flips the window).</summary>
    public int TakeFullscreenToggles()
    {
        int n = _fullscreenToggles;
        _fullscreenToggles = 0;
        return n;
    }
}
