using System.Runtime.InteropServices;
using System.Text.Json;

namespace App.Tests;

/// <summary>However a run ends (Ctrl+C, a polite kill), progress is saved, the report written, and the exit code is 0.</summary>
public class ExitTests : IDisposable
{
    private const int SigInt = 2, SigTerm = 15;

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Starts an endless autoplay run, signals it once its first level is in play (the game-started event is
    /// logged) and <paramref name="wait"/> more has passed, and returns its report.
    /// </summary>
    private JsonDocument SignalDuringPlay(int signal, TimeSpan wait, params string[] extra)
    {
        var args = new List<string> { "--autoplay", "--seed", "3", "--data-dir", _game.DataDir, "--report", _game.ReportPath };
        args.AddRange(extra);
        using var running = _game.Start(args.ToArray());
        var analytics = Path.Combine(_game.DataDir, "analytics.jsonl");
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(analytics) && File.ReadAllText(analytics).Contains("game_started", StringComparison.Ordinal)))
        {
            Assert.True(limit.Elapsed < TimeSpan.FromMinutes(1) && !running.Process.HasExited, "the first level began");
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

    [Theory]
    [InlineData(SigInt)]
    [InlineData(SigTerm)]
    public void A_signal_in_a_headless_run_saves_and_reports_then_exits_0(int signal)
    {
        using var report = SignalDuringPlay(signal, TimeSpan.FromSeconds(1), "--headless");
        var root = report.RootElement;
        Assert.True(root.GetProperty("frames").GetInt64() > 0);
        Assert.NotEmpty(root.GetProperty("levels").EnumerateArray());
    }

    [Fact]
    public void Sigterm_during_play_in_a_window_saves_and_reports_then_exits_0()
    {
        if (!HasDisplay) return; // the window tests run under xvfb-run
        using var report = SignalDuringPlay(SigTerm, TimeSpan.FromSeconds(1));
        var level = report.RootElement.GetProperty("levels").EnumerateArray().First();
        Assert.Contains("IN_GAME", level.GetProperty("states").EnumerateArray().Select(s => s.GetString()));
    }
}
