using System.Diagnostics;
using System.Text.Json;

namespace App.Tests;

/// <summary>kill -9 at random moments, and at the moment a save begins: the saved progress stays whole and never goes back.</summary>
public class KillTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string PrefsPath => Path.Combine(_game.DataDir, "prefs.json");

    private Process StartPlaying()
    {
        var process = Process.Start(_game.StartInfo("--headless", "--autoplay", "--levels", "100000", "--data-dir", _game.DataDir))!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>The stored level, or 1 when nothing is saved yet; fails when the file is not whole.</summary>
    private int StoredLevel(string when)
    {
        if (!File.Exists(PrefsPath)) return 1;
        var text = File.ReadAllText(PrefsPath);
        try
        {
            using var prefs = JsonDocument.Parse(text);
            Assert.Equal(1, prefs.RootElement.GetProperty("version").GetInt32());
            return prefs.RootElement.GetProperty("ints").TryGetProperty("CurrentLevel", out var level) ? level.GetInt32() : 1;
        }
        catch (JsonException e)
        {
            throw new Xunit.Sdk.XunitException($"prefs.json is torn after a kill {when}: {e.Message}\n{text}");
        }
    }

    private static async Task Kill(Process process)
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    [Fact]
    public async Task Killed_at_any_moment_the_saved_progress_is_whole_and_never_goes_back()
    {
        var random = new Random(13);
        int level = 1;

        // Play until a first win is saved, so that going back would show.
        var first = StartPlaying();
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (StoredLevel("while waiting for the first win") < 2 && DateTime.UtcNow < deadline && !first.HasExited) await Task.Delay(50);
        await Task.Delay(random.Next(0, 400));
        await Kill(first);
        level = StoredLevel("after the first win");
        Assert.True(level >= 2, "no win was saved within two minutes");

        for (int round = 0; round < 4; round++)
        {
            string when;
            var process = StartPlaying();
            if (round % 2 == 0)
            {
                int delay = random.Next(600, 2600);
                when = $"{delay} ms after the start";
                await Task.Delay(delay);
            }
            else
            {
                // The moment a save has begun and its temporary file is there, before or after the rename.
                when = "while saving";
                using var watcher = new FileSystemWatcher(_game.DataDir, "prefs.json.*.tmp") { EnableRaisingEvents = true };
                var saving = new TaskCompletionSource();
                watcher.Created += (_, _) =>
                {
                    try
                    {
                        process.Kill();
                    }
                    catch (InvalidOperationException)
                    {
                    }
                    saving.TrySetResult();
                };
                await Task.WhenAny(saving.Task, Task.Delay(TimeSpan.FromSeconds(20)));
            }
            await Kill(process);
            int now = StoredLevel(when);
            Assert.True(now >= level, $"progress went back from {level} to {now} after a kill {when}");
            level = now;
        }

        // The next start clears what the kills left and finds nothing to set aside.
        var (code, _, err) = _game.Run("--headless", "--data-dir", _game.DataDir, "--frames", "2");
        Assert.True(code == 0, err);
        Assert.Equal(level, StoredLevel("before the last start"));
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.corrupt-*"));
    }
}
