using Engine;
using Pellomar.Storage;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error, out bool help);
        if (help) return 0;
        if (options is null)
        {
            Console.Error.WriteLine($"housebreakers: {error} (see --help)");
            return 2;
        }
        if (options.ListNotifications)
        {
            if (options.DataDir is not null) DataFolder.Use(options.DataDir);
            Console.Write(LocalNotifications.Current.Describe(DateTimeOffset.Now));
            return 0;
        }
        if (!options.Headless && !WindowRun.HasDisplay())
        {
            Console.Error.WriteLine("housebreakers: no display to open a window on (set DISPLAY, run under xvfb-run, or use --headless)");
            return 1;
        }
        return Run(options);
    }

    private static int Run(GameOptions options)
    {
        if (options.DataDir is not null) DataFolder.Use(options.DataDir);
        var preferences = new PreferenceStore(Path.Combine(DataFolder.Path, PreferenceStore.FileName)) { IntRanges = Constants.STORED_RANGES };
        Preferences.Use(preferences);
        if (options.Level is { } level) PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, level);

        var report = new RunReport();
        int exitCode = 0;
        try
        {
            var runtime = new Runtime(new RuntimeOptions
            {
                Seed = options.Seed,
                Preferences = preferences,
                Audio = options.Headless ? new SilentAudioDevice() : WindowRun.OpenAudio(),
            });
            report.Attach(runtime);
            var recorder = new LevelRecorder();
            recorder.Attach(runtime);
            report.Levels = recorder.Levels;
            using var session = new PlaySession(runtime, options, recorder);
            runtime.LoadScene(LoadingManager.LoadingScene);
            if (options.Headless) RunHeadless(runtime, session);
            else exitCode = WindowRun.Run(runtime, options, session);
            recorder.Finish();
            report.Finish(runtime);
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
            preferences.Save();
        }
        if (options.ReportFile is not null) report.Write(options.ReportFile);
        return exitCode;
    }

    private static void RunHeadless(Runtime runtime, PlaySession session)
    {
        var host = new HeadlessHost(runtime) { BeforeFrame = session.BeforeFrame };
        while (!session.ShouldStop())
        {
            host.Step();
            session.AfterFrame();
        }
    }
}
