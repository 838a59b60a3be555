using System.Diagnostics;
using System.Text.Json;
using App;

namespace LevelBench;

/// <summary>
/// One whole headless level with the autopilot, three ways: as a fresh process of the game as
/// `dotnet run -c Release --project src/App` builds it (start-up and compilation included), then again and again inside this process once it is warm; and
/// the bytes the main thread allocated per frame in play, from the warm runs' reports.
/// Each warm run is a whole run of the game (a new runtime that reads the house, and the report's health figures),
/// as a player's first visit to a house is; with --long a player's long run is timed as well: LEVELS levels in a row in
/// one runtime, where a house already read is not read again and the runtime is made once.
/// Usage: LevelBench [--level N] [--seed N] [--fresh RUNS] [--warm RUNS] [--long LEVELS]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int level = Arg(args, "--level", 1), seed = Arg(args, "--seed", 1), freshRuns = Arg(args, "--fresh", 3), warmRuns = Arg(args, "--warm", 5), longLevels = Arg(args, "--long", 0);
        string[] levelArgs = ["--headless", "--autoplay", "--levels", "1", "--level", level.ToString(), "--seed", seed.ToString()];

        var fresh = new List<(double Wall, double Game)>();
        for (int i = 0; i < freshRuns; i++) fresh.Add(FreshProcess(levelArgs));

        var warm = new List<(double Wall, double Game, double? Processor)>();
        var allocation = new List<(long Median, double Mean)>();
        for (int i = 0; i < warmRuns + 1; i++)
        {
            var (wall, game, processor, median, mean) = InProcess(level, seed);
            if (i == 0) continue; // the first run compiles the game's code
            warm.Add((wall, game, processor));
            allocation.Add((median, mean));
        }
        (double Wall, double Game, double? Processor)? longRun = null;
        for (int i = 0; i < (longLevels > 0 ? 2 : 0); i++)
        {
            // The first long run compiles the code the other houses use.
            var (wall, game, processor, _, _) = InProcess(level, seed, longLevels);
            longRun = (wall, game, processor);
        }

        Console.WriteLine($"Level {level}, seed {seed}: {fresh[0].Game:F1} s of game time");
        Console.WriteLine($"fresh process  median {Median(fresh.Select(r => r.Wall)):F3} s wall = {Median(fresh.Select(r => r.Game / r.Wall)):F0}x real time, best {fresh.Min(r => r.Wall):F3} s = {fresh.Max(r => r.Game / r.Wall):F0}x   (target >= 100x)");
        Console.WriteLine($"warm           median {Median(warm.Select(r => r.Wall)):F3} s wall = {Median(warm.Select(r => r.Game / r.Wall)):F0}x real time   (target >= 600x)");
        if (warm.All(r => r.Processor is not null))
        {
            // The game's own thread: on a loaded machine it is waiting for a core, not working, for much of the wall time.
            Console.WriteLine($"warm           median {Median(warm.Select(r => r.Processor!.Value)):F3} s of the main thread's processor time = {Median(warm.Select(r => r.Game / r.Processor!.Value)):F0}x");
        }
        if (longRun is { } run)
        {
            string processorTime = run.Processor is { } p ? $", {p:F3} s of the main thread's processor time = {run.Game / p:F0}x" : "";
            Console.WriteLine($"long run       {longLevels} levels from level {level} in one runtime: {run.Game:F1} s of game time in {run.Wall:F3} s wall = {run.Game / run.Wall:F0}x real time{processorTime}");
        }
        if (LoadAverage() is { } load) Console.WriteLine($"load average {load} (other processes share the machine: figures vary with it)");
        Console.WriteLine($"allocated per frame in play: median {Median(allocation.Select(a => (double)a.Median)):F0} B, mean {Median(allocation.Select(a => a.Mean)):F1} B (medians over the warm runs)");
        return 0;
    }

    private static (double Wall, double Game) FreshProcess(string[] levelArgs)
    {
        var data = TempFolder();
        var report = Path.Combine(data, "report.json");
        var start = new ProcessStartInfo(GameExecutable()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in levelArgs) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--report");
        start.ArgumentList.Add(report);
        var clock = Stopwatch.StartNew();
        using (var process = Process.Start(start)!)
        {
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
        }
        double wall = clock.Elapsed.TotalSeconds;
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        double game = json.RootElement.GetProperty("gameSeconds").GetDouble();
        Directory.Delete(data, recursive: true);
        return (wall, game);
    }

    private static (double Wall, double Game, double? Processor, long Median, double Mean) InProcess(int level, int seed, int levels = 1)
    {
        var data = TempFolder();
        var report = Path.Combine(data, "report.json");
        var options = new GameOptions { Headless = true, Autoplay = true, Levels = levels, Level = level, Seed = seed, DataDir = data, ReportFile = report };
        var processorBefore = ThreadProcessorSeconds();
        var clock = Stopwatch.StartNew();
        App.Program.Run(options);
        double wall = clock.Elapsed.TotalSeconds;
        double? processor = ThreadProcessorSeconds() - processorBefore;
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var allocated = root.GetProperty("allocatedBytesPerFrame");
        var result = (wall, root.GetProperty("gameSeconds").GetDouble(), processor, allocated.GetProperty("median").GetInt64(), allocated.GetProperty("mean").GetDouble());
        Directory.Delete(data, recursive: true);
        return result;
    }

    /// <summary>
    /// The game where a Release build of src/App puts it (precompiled for this machine, as players run it),
    /// else the copy beside this benchmark.
    /// </summary>
    private static string GameExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "Housebreakers");
            if (File.Exists(Path.Combine(dir.FullName, "src", "App", "App.csproj")) && File.Exists(built)) return built;
        }
        return Path.Combine(AppContext.BaseDirectory, "Housebreakers");
    }

    private static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "hb-level-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Processor time the calling thread has run, in seconds, where the system tells it (to the nanosecond on Linux).</summary>
    private static double? ThreadProcessorSeconds()
    {
        try
        {
            const string schedstat = "/proc/thread-self/schedstat";
            if (!File.Exists(schedstat)) return null;
            return long.TryParse(File.ReadAllText(schedstat).Split(' ')[0], out long ns) ? ns / 1e9 : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The machine's load over the last minute, where the system tells it.</summary>
    private static string? LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length == 0 ? double.NaN : s[(s.Length - 1) / 2];
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
