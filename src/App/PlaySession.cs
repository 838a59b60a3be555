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
    private int _finishedSeen;
    private double _waitingSince;

    /// <summary>
    /// A run of levels gives up on a level that has not ended after this many game seconds in its house
    /// and menus: the longest countdown is a minute or two, so by then nothing will end it.
    /// </summary>
    public const double MaxLevelSeconds = 900;

    public PlaySession(Runtime runtime, GameOptions options, LevelRecorder recorder)
    {
        _runtime = runtime;
        _options = options;
        _recorder = recorder;
        // Only a player at a desktop should see pop-ups; headless runs are tests and tools.
        if (!options.Headless) _notifier = DesktopNotifier.ForSessionBus(runtime.Notifications, () => runtime.WallClock.Now);
        // Authors edit houses while the window runs; a headless run reads its content once.
        if (options.ContentDir is { } content && !options.Headless) Watcher = new ContentWatcher(runtime, content, content.TrimEnd('/'));
        if (options.Autoplay) _autopilot = new Autopilot(options.AutoplayPower, options.Seed ?? 0);
        runtime.SceneLoaded += OnSceneLoaded;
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

    /// <summary>Why the run cannot play the levels it was asked for, once it knows; null while it can.</summary>
    public string? Stuck { get; private set; }

    /// <summary>After the frame's input is cleared (and real input read, in a window).</summary>
    public void BeforeFrame(Runtime runtime)
    {
        if (Replay is not null) Replay.Apply(runtime);
        else _autopilot?.BeforeFrame(runtime);
    }

    /// <summary>Reloads edited houses of a <c>--content</c> folder in a window, or null.</summary>
    public ContentWatcher? Watcher { get; }

    /// <summary>The replay this run plays, or null.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>The replay this run records (every frame's length and input), or null.</summary>
    public ReplayFile? Recording { get; init; }

    public void AfterFrame()
    {
        Recording?.Frames.Add((_runtime.Time.UnscaledDeltaTime, _runtime.Input.Capture()));
        Watcher?.AfterFrame();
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

    // A house without its game controller never starts or ends a level: say so at once instead of waiting.
    private void OnSceneLoaded(string scene)
    {
        if (_options.Levels is null || !scene.StartsWith("Level", StringComparison.Ordinal)) return;
        if (_runtime.FindAll<GameManager>().Count == 0) Stuck = $"{scene} has no game controller (GameManager), so its level can never end";
    }

    public bool ShouldStop()
    {
        if (_runtime.Host.QuitRequested) return true;
        if (Replay is { Finished: true }) return true;
        if (_options.Frames is { } frames && _runtime.Time.FrameCount >= frames) return true;
        if (Stuck is not null) return true;
        if (_options.Levels is not null && _recorder.FinishedLevels != _finishedSeen)
        {
            _finishedSeen = _recorder.FinishedLevels;
            _waitingSince = _runtime.Time.UnscaledTime;
        }
        else if (_options.Levels is not null && _runtime.Time.UnscaledTime - _waitingSince > MaxLevelSeconds)
        {
            Stuck = $"level {_finishedSeen + 1} ({_runtime.SceneName}) did not end within {MaxLevelSeconds} game seconds";
            return true;
        }
        // A level counts once its scene has been left after the result: then its report is whole.
        if (_options.Levels is { } levels && _recorder.FinishedLevels >= levels && !_runtime.SceneName.StartsWith("Level", StringComparison.Ordinal)) return true;
        return false;
    }
}
