namespace App.Tests;

/// <summary>What a window run prints on start: one line when there is no sound device, raylib's log only when asked.</summary>
public class StartupOutputTests : IDisposable
{
    private const string NoDevice = "pcm.!default { type hw card 42 }\nctl.!default { type hw card 42 }\n";
    private const string NullDevice = "pcm.!default { type null }\nctl.!default { type null }\n";

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Theory]
    [InlineData(NoDevice, false, new[] { "no audio device: playing without sound" })]
    [InlineData(NullDevice, false, new string[0])]
    public void A_window_start_prints_only_what_a_player_needs(string soundConfig, bool verbose, string[] expected)
    {
        if (!HasDisplay) return; // the window tests run under xvfb-run
        var (_, output) = StartWithSound(soundConfig, verbose);
        Assert.Equal(expected, output);
    }

    [Fact]
    public void With_verbose_the_log_of_window_and_sound_device_is_shown()
    {
        if (!HasDisplay) return;
        var (_, output) = StartWithSound(NoDevice, verbose: true);
        Assert.Contains(output, l => l.StartsWith("INFO: ", StringComparison.Ordinal) && l.Contains("DISPLAY", StringComparison.Ordinal));
        Assert.Contains(output, l => l.Contains("AUDIO", StringComparison.Ordinal));
        Assert.Contains("no audio device: playing without sound", output);
    }

    /// <summary>Runs a short window run whose sound library reads <paramref name="soundConfig"/>; returns its output lines.</summary>
    private (int Code, string[] Lines) StartWithSound(string soundConfig, bool verbose)
    {
        var home = Path.Combine(_game.DataDir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), soundConfig);
        var shot = Path.Combine(_game.DataDir, "shot.png");
        var args = new List<string> { "--data-dir", _game.DataDir, "--screenshot", shot, "--at", "0.2" };
        if (verbose) args.Add("--verbose");
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            // Keep a desktop's sound server out of it: only the ALSA configuration above counts.
            ["PULSE_SERVER"] = "unix:/nonexistent",
            ["JACK_NO_START_SERVER"] = "1",
        };
        using var running = _game.Start(args.ToArray(), environment);
        var (code, stdout, stderr) = running.Wait(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, stderr);
        var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines);
    }
}
