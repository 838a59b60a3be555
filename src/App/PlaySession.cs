using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// What a run does around the frames, whichever host runs them: the autopilot, reminders that fall due
/// while the game runs, and when to stop.
/// </summary>
public sealed class PlaySession : IDisposable
{
    private readonly DesktopNotifier? _notifier;
    private readonly Runtime _runtime;
    private readonly GameOptions _options;
    private readonly LevelRecorder _recorder;
    private readonly Autopilot? _autopilot;
    private readonly PosixSignalRegistration[] _signals;

    public PlaySession(Runtime runtime, GameOptions options, LevelRecorder recorder)
    {
        _runtime = runtime;
        _options = options;
        _recorder = recorder;
        // Only a player at a desktop should see pop-ups; headless runs are tests and tools.
        if (!options.Headless) _notifier = DesktopNotifier.ForSessionBus(runtime.Notifications, () => runtime.WallClock.Now);
        if (options.Autoplay) _autopilot = new Autopilot(options.AutoplayPower, options.Seed ?? 0);
        // Ctrl+C and a polite kill end the run as the Quit button does: after the frame, with progress saved
        // and the report written.
        _signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit)];
    }

    private void Quit(PosixSignalContext context)
    {
        context.Cancel = true;
        _runtime.Host.RequestQuit();
    }

    /// <summary>Frame times and allocations of the frames in play, for the report.</summary>
    public FrameMeter Meter { get; } = new();

    /// <summary>Called by the host's loop as each frame starts.</summary>
    public void FrameStart() => Meter.FrameStart(InPlay());

    /// <summary>After the frame's input is cleared (and real input read, in a window).</summary>
    public void BeforeFrame(Runtime runtime) => _autopilot?.BeforeFrame(runtime);

    public void AfterFrame()
    {
        _recorder.AfterFrame();
        _notifier?.Poll(_runtime.Time.UnscaledTime);
    }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        _notifier?.Dispose();
    }

    private bool InPlay() =>
        DataState.GameState == GameState.IN_GAME && _runtime.SceneName.StartsWith("Level", StringComparison.Ordinal);

    public bool ShouldStop()
    {
        if (_runtime.Host.QuitRequested) return true;
        if (_options.Frames is { } frames && _runtime.Time.FrameCount >= frames) return true;
        // A level counts once its scene has been left after the result: then its report is whole.
        if (_options.Levels is { } levels && _recorder.FinishedLevels >= levels && !_runtime.SceneName.StartsWith("Level", StringComparison.Ordinal)) return true;
        return false;
    }
}
