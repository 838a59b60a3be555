using Engine;
using Engine.RaylibBackend;

namespace App;

/// <summary>Runs the game in a window through the raylib backend.</summary>
internal static class WindowRun
{
    public static bool HasDisplay() => RaylibHost.HasDisplay();

    public const string NoAudioMessage = "no audio device: playing without sound";

    /// <summary>The sound device of a window run; silent, with one line saying so, when the machine has none.</summary>
    public static IAudioDevice OpenAudio(bool verbose)
    {
        var device = new RaylibAudioDevice(verbose);
        if (!device.IsReady) Console.Error.WriteLine(NoAudioMessage);
        return device;
    }

    public static int Run(Runtime runtime, GameOptions options, PlaySession session, Func<RaylibHost, Runtime, bool>? afterFrame = null)
    {
        var hostOptions = new RaylibHostOptions
        {
            ScreenshotPath = options.ScreenshotFile is null ? null : Path.GetFullPath(options.ScreenshotFile),
            ScreenshotAtSeconds = options.ScreenshotAt ?? 0,
            // A screenshot is of a moment of game time: step it exactly, whatever the machine's speed.
            FixedFrameSeconds = options.ScreenshotFile is null ? null : HeadlessHost.FrameStep,
            TargetFps = options.ScreenshotFile is null ? options.FpsCap : 0,
            FrameSeconds = session.Replay is null ? null : session.Replay.FrameSeconds,
        };
        RaylibHost opened;
        try
        {
            opened = new RaylibHost(runtime, hostOptions) { BeforeFrame = session.BeforeFrame };
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"housebreakers: {e.Message} (run under xvfb-run, or use --headless)");
            if (runtime.Audio is IDisposable silent) silent.Dispose();
            return 1;
        }
        using var host = opened;
        while (!host.ScreenshotTaken && !session.ShouldStop() && !host.CloseRequested)
        {
            session.FrameStart();
            host.RunFrame();
            session.AfterFrame();
            if (afterFrame is not null && !afterFrame(host, runtime)) break;
        }
        session.FrameStart();
        if (runtime.Audio is IDisposable audio) audio.Dispose();
        return 0;
    }
}
