/*
 * Turns the command line into one run of the game and its exit code. Main wraps Start, which
 * answers requests that play nothing (help, content check, notification list), turns down bad
 * input, and otherwise calls Run. Run holds the data folder's lock until it returns, builds the
 * runtime and a play session around it, drives the frames headless or in a window, then writes the
 * recording and the report. Code 2 stands for refused options, paths or replays and a busy folder,
 * 1 for a run that failed or found no display.
 */
using Engine;
using Pellomar.Storage;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Start(args);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The one place left for what no check foresaw: the game is saved by then (see Run), and the
            // player gets one line, not a stack trace.
            Console.Error.WriteLine($"housebreakers: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
    }

    private static int Start(string[] args)
    {
        // Takes the raw words, before parsing, so the warm-up threads work while this one goes on;
        // Run later waits for their physics part.
        StartupWarmup.Begin(args);
        var options = CommandLine.Parse(args, out var error, out bool help);
        // Tested before the null check, so asking for help ends with 0 whether or not options came
        // back.
        if (help) return 0;
        if (options is null)
        {
            Console.Error.WriteLine($"housebreakers: {error} (see --help)");
            return 2;
        }
        if (PathOptions.Check(options) is { } badPath)
        {
            Console.Error.WriteLine($"housebreakers: {badPath}");
            return 2;
        }
        if (options.CheckContent) return ContentCheckCommand.Run(options.CheckContentDir);
        ReplayFile? replay = null;
        if (options.ReplayFile is { } replayPath)
        {
            try
            {
                // Read before the folder is locked or a window opened. A missing or unreadable
                // file also arrives as ReplayFormatException, so it ends with 2 here and not with
                // 1 in Main.
                replay = ReplayFile.Read(replayPath);
            }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"housebreakers: {e.Message}");
                return 2;
            }
        }
        // Answered ahead of the display check and without the folder lock, so it works on a
        // machine with no screen.
        if (options.ListNotifications)
        {
            Console.Write(LocalNotifications.Open(DataFolderOf(options)).Describe(DateTimeOffset.Now));
            return 0;
        }
        if (!options.Headless && !WindowRun.HasDisplay())
        {
            Console.Error.WriteLine("housebreakers: no display to open a window on (set DISPLAY, run under xvfb-run, or use --headless)");
            return 1;
        }
        return Run(options, replay: replay);
    }

    /// <param name="afterWindowFrame">Called after every frame of a window run, with the host (benchmarks look in there); false stops the run.</param>
    /// <param name="replay">A replay to play: its seed, stored entries and input, in a store of its own that saves nothing.</param>
    internal static int Run(GameOptions options, Func<Engine.RaylibBackend.RaylibHost, Runtime, bool>? afterWindowFrame = null, ReplayFile? replay = null)
    {
        var dataFolder = DataFolderOf(options);
        // Held to the end of the method, past the save of the preferences and the writing of the
        // report.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out var busy);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"housebreakers: {busy}");
            return 2;
        }
        // Left by a copy of the game that was killed while saving; only the lock holder may remove them.
        DataFile.RemoveStaleTemporaries(dataFolder, PreferenceStore.FileName);
        DataFile.RemoveStaleTemporaries(dataFolder, LocalNotifications.FileName);
        var preferences = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.FileName)) { IntRanges = Constants.STORED_RANGES };

        var report = new RunReport();
        int exitCode = 0;
        try
        {
            // A recorded run needs a seed it can write down.
            int? seed = replay?.Seed ?? options.Seed ?? (options.RecordFile is null ? null : Random.Shared.Next());
            // Must precede the Runtime, whose physics bodies take their numbers from the counter
            // the warm-up also uses. Returns at once when Run is called without Start.
            StartupWarmup.AwaitPhysics();
            var runtime = new Runtime(new RuntimeOptions
            {
                Content = options.ContentDir is null ? null : new ContentStore(options.ContentDir, options.ContentDir.TrimEnd('/')),
                Seed = seed,
                DataFolder = dataFolder,
                Preferences = replay is null ? preferences : ReplayPlayer.StoreOf(replay),
                // A replay leaves the player's events and reminders alone.
                Analytics = replay is null ? null : new RecordingAnalytics(),
                Notifications = replay is null ? null : new RecordingNotifications(),
                Audio = options.Headless ? new SilentAudioDevice() : WindowRun.OpenAudio(options.Verbose),
            });
            runtime.Unseen = options.Headless;
            // Set before StartRecording, which copies the stored level as it stands at that
            // moment.
            if (options.Level is { } level) PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, level);
            // The seed is never null here: with a record file and neither a replay nor a seed
            // option, a random one was drawn above.
            var recording = options.RecordFile is null ? null : ReplayPlayer.StartRecording(seed!.Value, runtime.Preferences);
            // Subscribed before LoadScene below, or the loading scene would be missing from the
            // report's list.
            report.Attach(runtime);
            var recorder = new LevelRecorder();
            recorder.Attach(runtime);
            report.Levels = recorder.Levels;
            using var session = new PlaySession(runtime, options, recorder) { Replay = replay is null ? null : new ReplayPlayer(replay), Recording = recording };
            runtime.LoadScene(LoadingManager.LoadingScene);
            if (options.Headless) RunHeadless(runtime, session);
            else exitCode = WindowRun.Run(runtime, options, session, afterWindowFrame);
            // A stuck session overrides the 0 a window run may have returned, yet its recording
            // and report are still written.
            if (session.Stuck is not null)
            {
                Console.Error.WriteLine($"housebreakers: {session.Stuck}");
                exitCode = 1;
            }
            recording?.Write(options.RecordFile!);
            recorder.Finish();
            report.Finish(runtime);
            report.AllocatedBytesPerFrame = session.Meter.Allocation();
            // Left null in a headless run, which keeps the entry out of the JSON.
            if (!options.Headless) report.FrameMs = session.Meter.Times();
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine($"housebreakers: {e.Message}");
            exitCode = 1;
        }
        catch (ContentPathException e)
        {
            Console.Error.WriteLine($"housebreakers: {e.Message}");
            exitCode = 1;
        }
        finally
        {
            // Runs for exceptions not caught here as well, before Main prints its line.
            preferences.Save();
        }
        // Reached after a caught scene or content error too; the report then lacks whatever Finish
        // had not yet filled in.
        if (options.ReportFile is not null) report.Write(options.ReportFile);
        return exitCode;
    }

    private static string DataFolderOf(GameOptions options) =>
        options.DataDir is null ? DataFolder.DefaultPath() : DataFolder.Resolve(options.DataDir);

    private static void RunHeadless(Runtime runtime, PlaySession session)
    {
        // FrameSeconds also moves the replay on to its next frame, so the host must call it
        // exactly once per frame.
        var host = new HeadlessHost(runtime) { BeforeFrame = session.BeforeFrame, FrameSeconds = session.Replay is null ? null : session.Replay.FrameSeconds };
        while (!session.ShouldStop())
        {
            session.FrameStart();
            host.Step();
            session.AfterFrame();
        }
        // Frame times run from one start to the next, so the last frame needs this extra start:
        // three frames take four.
        session.FrameStart();
    }
}
