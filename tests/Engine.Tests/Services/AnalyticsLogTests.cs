/*
 * Drives AnalyticsLog against a real temporary folder and judges it by the file it leaves and the
 * warnings it prints. The constructor makes the folder, opens a log on it and points Console.Error
 * at a StringWriter; Dispose undoes both. xUnit builds a new instance for each test case, so the
 * folder and captured text start out empty. A test prepares what lies at LogPath, reports events
 * through GameStarted and GameFinished, then reads the file or ErrorLines.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

/// <summary>
/// Console.Error belongs to the whole process, so tests in this collection must not run in parallel
/// with each other.
/// </summary>
[Collection(PreferencesCollection.Name)]
public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter _errorBefore = Console.Error;
    private readonly StringWriter _errors = new();
    /// <summary>
    /// Not readonly: one case below replaces it with a log whose folder cannot be made.
    /// </summary>
    private AnalyticsLog _log;

    public AnalyticsLogTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new AnalyticsLog(_folder, new SystemWallClock());
        Console.SetError(_errors);
    }

    public void Dispose()
    {
        // Put back before the delete, so a delete that throws cannot leave the process writing
        // into this test's buffer.
        Console.SetError(_errorBefore);
        Directory.Delete(_folder, recursive: true);
    }

    private string LogPath => Path.Combine(_folder, AnalyticsLog.FileName);

    private string[] ErrorLines => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_torn_last_line_is_cut_off_before_the_first_event_and_every_line_after_is_whole()
    {
        const string whole = "{\"event\":\"game_started\",\"level\":\"1\"}\n{\"event\":\"game_finished\",\"level\":\"1\"}\n";
        File.WriteAllText(LogPath, whole + "{\"event\":\"game_sta");

        _log.GameStarted("2");
        _log.GameFinished(true, 1, "2");

        var text = File.ReadAllText(LogPath);
        Assert.StartsWith(whole, text);
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two kept lines plus two new ones; a torn piece left in place would add a line or spoil
        // one for the parser. Index 2 is then the first new event.
        Assert.Equal(4, lines.Length);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.Contains("\"level\":\"2\"", lines[2]);
        Assert.Empty(ErrorLines);
    }

    // Lines as earlier versions wrote them, byte for byte: readers of the file match on them, text escaped as the
    // serializer's defaults escape it, '+' of the time zone included.
    [Theory]
    [InlineData(5.5, "Level<1> \"\u00e9\"&+", "{\"event\":\"game_started\",\"level\":\"Level\\u003C1\\u003E \\u0022\\u00E9\\u0022\\u0026\\u002B\",\"time\":\"2026-12-23T21:05:09.042\\u002B05:30\"}\n"
        + "{\"event\":\"game_finished\",\"completed\":false,\"score\":-12,\"level\":\"Level\\u003C1\\u003E \\u0022\\u00E9\\u0022\\u0026\\u002B\",\"time\":\"2026-12-23T21:05:09.042\\u002B05:30\"}\n")]
    [InlineData(-7, "3", "{\"event\":\"game_started\",\"level\":\"3\",\"time\":\"2026-12-23T21:05:09.042-07:00\"}\n"
        + "{\"event\":\"game_finished\",\"completed\":false,\"score\":-12,\"level\":\"3\",\"time\":\"2026-12-23T21:05:09.042-07:00\"}\n")]
    public void Each_event_is_one_line_in_the_established_format(double zoneHours, string level, string expected)
    {
        // A fixed moment makes the time text predictable: 42 milliseconds give ".042", and 5.5
        // hours give the offset 05:30.
        var clock = new RecordingWallClock(new DateTimeOffset(2026, 12, 23, 21, 5, 9, 42, TimeSpan.FromHours(zoneHours)));
        var log = new AnalyticsLog(_folder, clock);

        log.GameStarted(level);
        log.GameFinished(false, -12, level);

        Assert.Equal(expected, File.ReadAllText(LogPath));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder that cannot be made")]
    public async Task A_log_that_cannot_be_a_regular_file_is_refused_with_one_warning_for_the_whole_run(string planted)
    {
        // Serves as the link's target, and in the default case as a file standing where a parent
        // folder is needed.
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        switch (planted)
        {
            case "link":
                File.CreateSymbolicLink(LogPath, victim);
                break;
            case "fifo":
                // Opening a fifo for writing can block until a reader appears, and none does here.
                using (var mkfifo = Process.Start("mkfifo", [LogPath])) mkfifo.WaitForExit();
                break;
            default:
                _log = new AnalyticsLog(Path.Combine(victim, "data"), new SystemWallClock());
                break;
        }

        // Two events per level, three levels; run aside so that a hang fails instead of stalling.
        var play = Task.Run(() =>
        {
            for (int level = 1; level <= 3; level++)
            {
                _log.GameStarted(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _log.GameFinished(false, 0, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        await play.WaitAsync(TimeSpan.FromSeconds(30));

        // Six events were reported, yet one warning may come out.
        Assert.Contains("could not record analytics events", Assert.Single(ErrorLines));
        Assert.Equal("untouched", File.ReadAllText(victim));
    }
}
