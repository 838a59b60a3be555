using System.Runtime.InteropServices;
using System.Text.Json;

namespace App.Tests;

/// <summary>However a run ends (Ctrl+C, a polite kill), progress is saved, the report written, and the exit code is 0.</summary>
public class ExitTests : IDisposable
{
    internal const int SigInt = 2, SigTerm = 15;

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Starts an endless autoplay run, signals it once its first level is in play (the game-started event is
    /// logged) and <paramref name="wait"/> more has passed, and returns its report.
    /// </summary>
    internal JsonDocument SignalDuringPlay(int signal, TimeSpan wait, params string[] extra)
    {
        var args = new List<string> { "--autoplay", "--seed", "3", "--data-dir", _game.DataDir, "--report", _game.ReportPath };
        args.AddRange(extra);
        using var running = _game.Start(args.ToArray());
        var analytics = Path.Combine(_game.DataDir, "analytics.jsonl");
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(analytics) && File.ReadAllText(analytics).Contains("game_started", StringComparison.Ordinal)))
        {
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromMinutes(2)) && !running.Process.HasExited, "the first level began");
            Thread.Sleep(100);
        }
        Thread.Sleep(wait);
        Assert.False(running.Process.HasExited, "the run was still going when the signal came");
        Assert.Equal(0, kill(running.Process.Id, signal));
        var (code, _, err) = running.Wait(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "prefs.json")), "prefs.json was saved");
        using (JsonDocument.Parse(File.ReadAllText(Path.Combine(_game.DataDir, "prefs.json"))))
        {
        }
        return JsonDocument.Parse(File.ReadAllText(_game.ReportPath));
    }

    [Fact]
    public void Sigterm_in_a_headless_run_saves_and_reports_then_exits_0() => HeadlessSignal(SigTerm);

    [SigintDeliveredFact]
    public void Sigint_in_a_headless_run_saves_and_reports_then_exits_0() => HeadlessSignal(SigInt);

    private void HeadlessSignal(int signal)
    {
        using var report = SignalDuringPlay(signal, TimeSpan.FromSeconds(1), "--headless");
        var root = report.RootElement;
        Assert.True(root.GetProperty("frames").GetInt64() > 0);
        Assert.NotEmpty(root.GetProperty("levels").EnumerateArray());
    }

}

/// <summary>
/// Skipped where this test process ignores SIGINT (started in the background by a non-interactive shell,
/// under nohup): the game inherits that, rightly keeps ignoring Ctrl+C, and the test would prove nothing.
/// </summary>
public sealed class SigintDeliveredFactAttribute : FactAttribute
{
    public SigintDeliveredFactAttribute()
    {
        if (SigintIgnored()) Skip = "SIGINT is ignored in this process, so the game started from it ignores it too";
    }

    private static bool SigintIgnored()
    {
        if (!File.Exists("/proc/self/status")) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null) return false;
        ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (mask & (1UL << (2 - 1))) != 0;
    }
}

/// <summary>The same in a window, among the tests that run alone: a busy machine slows a window run a lot.</summary>
[Collection(nameof(PlayerWindowTests))]
public class WindowExitTests : IDisposable
{
    private readonly ExitTests _exits = new();

    public void Dispose() => _exits.Dispose();

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void Sigterm_during_play_in_a_window_saves_and_reports_then_exits_0()
    {
        if (!HasDisplay) return; // the window tests run under xvfb-run
        using var report = _exits.SignalDuringPlay(ExitTests.SigTerm, TimeSpan.FromSeconds(1));
        var level = report.RootElement.GetProperty("levels").EnumerateArray().First();
        Assert.Contains("IN_GAME", level.GetProperty("states").EnumerateArray().Select(s => s.GetString()));
    }
}
