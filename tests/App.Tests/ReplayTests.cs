/*
 * Records runs of the game to a replay file, plays that file in a second process and compares the
 * JSON reports of the two runs. Recorder and player are separate GameProcess objects with their
 * own data directories, and the replay file is what passes between them. Recording has to come
 * first, since ReplayPath points into the recorder's directory and the file exists only once a run
 * has written it. Other tests shorten or damage the file before playing it, and expect an
 * unfinished level or a one-line refusal.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>A run recorded with --record and played back with --replay, headless.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test meets another's
    /// recording. Within one test, runs of the same GameProcess share a data directory, and the
    /// first test relies on that.
    /// </summary>
    private readonly GameProcess _recorded = new();
    private readonly GameProcess _replayed = new();

    public void Dispose()
    {
        _recorded.Dispose();
        _replayed.Dispose();
    }

    private string ReplayPath => Path.Combine(_recorded.DataDir, "run.hbr");

    /// <summary>The report without what differs between any two runs (wall time, memory, allocations).</summary>
    private static string Played(JsonDocument report)
    {
        // Parsed again from the raw text because a JsonDocument is read-only, while a JsonObject
        // can drop properties.
        var root = JsonNode.Parse(report.RootElement.GetRawText())!.AsObject();
        // Remove ignores a name that is missing, so a report without one of these still works.
        // What is left is compared as text, so the order of properties counts too.
        foreach (var name in new[] { "wallSeconds", "health", "allocatedBytesPerFrame", "frameMs" }) root.Remove(name);
        return root.ToJsonString();
    }

    private void Record(params string[] args)
    {
        // The parsed report is dropped here; a test that needs it reads it again from the
        // recorder's ReportPath.
        using var _ = _recorded.RunHeadless([.. args, "--record", ReplayPath]);
    }

    [Fact]
    public void A_recorded_autoplay_run_and_its_replay_give_the_same_report_and_the_replay_stores_nothing()
    {
        // From level 3 with money: where the recorded run starts is part of the replay.
        using (_recorded.RunHeadless("--level", "3", "--frames", "1")) { }
        // No --level here: the run goes on from what the one-frame run left in the same data
        // directory, which the check for level 3 below confirms.
        using var recorded = _recorded.RunHeadless("--autoplay", "--levels", "2", "--seed", "11", "--record", ReplayPath);

        // Neither seed, level nor --autoplay is passed, so all of that has to come from the replay
        // file for the reports to match.
        using var replayed = _replayed.RunHeadless("--replay", ReplayPath);

        var levels = recorded.RootElement.GetProperty("levels");
        Assert.Equal(2, levels.GetArrayLength());
        // Two runs that both got stuck would also give equal reports, so the levels must really
        // have ended.
        Assert.All(levels.EnumerateArray(), l => Assert.NotEqual("unfinished", l.GetProperty("result").GetString()));
        Assert.Equal(3, levels[0].GetProperty("level").GetInt32());
        Assert.Equal(Played(recorded), Played(replayed));
        // Only the recorded input plays: no autopilot runs in a replay, and the player's own data is left alone.
        var prefs = Path.Combine(_replayed.DataDir, "prefs.json");
        // The player may write a prefs.json of its own, as long as it holds no level progress; a
        // missing file passes as well.
        Assert.DoesNotContain("CurrentLevel", File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        Assert.False(File.Exists(Path.Combine(_replayed.DataDir, "analytics.jsonl")));
    }

    [Fact]
    public void A_replay_plays_its_own_input_and_ends_with_its_last_frame()
    {
        Record("--autoplay", "--levels", "1", "--seed", "4");
        using var whole = _replayed.RunHeadless("--replay", ReplayPath);
        // The same run without the input after the first 600 frames: the tap that starts the level never comes.
        var replay = ReplayFile.Read(ReplayPath);
        var cut = new ReplayFile { Seed = replay.Seed };
        // Seed and stored values are copied unchanged, so the two replays differ only in their
        // number of frames.
        foreach (var (key, value) in replay.Stored) cut.Stored[key] = value;
        // Take would quietly give fewer frames if the recording were shorter; the check for
        // exactly 600 below rules that out.
        cut.Frames.AddRange(replay.Frames.Take(600));
        var cutPath = Path.Combine(_recorded.DataDir, "cut.hbr");
        cut.Write(cutPath);

        using var part = _replayed.RunHeadless("--replay", cutPath);

        Assert.Equal(replay.Frames.Count, whole.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(600, part.RootElement.GetProperty("frames").GetInt64());
        Assert.NotEqual("unfinished", whole.RootElement.GetProperty("levels")[0].GetProperty("result").GetString());
        Assert.Equal("unfinished", part.RootElement.GetProperty("levels")[0].GetProperty("result").GetString());
    }

    [Fact]
    public void A_headless_recording_replayed_in_a_window_gives_the_same_report()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // the window tests run under xvfb-run
        // Into play and past the first deliveries: the tap, the camera's tour, the count and some stealing.
        Record("--autoplay", "--frames", "1000", "--seed", "6");
        using var recorded = JsonDocument.Parse(File.ReadAllText(_recorded.ReportPath));

        // Leaving out --headless is what opens the window. Run returns exit code and output but no
        // report, so the report's path is passed and the file is read afterwards.
        var (code, _, err) = _replayed.Run(TimeSpan.FromMinutes(3), "--data-dir", _replayed.DataDir, "--replay", ReplayPath, "--fps-cap", "0", "--report", _replayed.ReportPath);

        Assert.True(code == 0, err);
        using var replayed = JsonDocument.Parse(File.ReadAllText(_replayed.ReportPath));
        // Shows that the run got as far as play; two runs still waiting at the start would match
        // without proving much.
        Assert.Contains("IN_GAME", recorded.RootElement.GetProperty("levels")[0].GetProperty("states").GetRawText());
        Assert.Equal(Played(recorded), Played(replayed));
    }

    /// <summary>
    /// The first value picks the damage in the test's switch, the second is text the error must
    /// contain. A new kind needs its own arm there, because an unknown name falls to the last arm
    /// and flips a bit.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "text", "is not a replay" },
        { "empty", "is not a replay" },
        { "old version", "format version 0" },
        { "newer version", "format version 2" },
        { "cut short", "cannot be played" },
        { "bit flipped", "cannot be played" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_replay_of_another_version_or_a_damaged_one_is_one_line_and_exit_2(string damage, string said)
    {
        Record("--frames", "300", "--seed", "2");
        var good = File.ReadAllBytes(ReplayPath);
        // The byte at offset 8 decides the version reported: 0 or 2 written there must give
        // "format version 0" or "format version 2". The last arm flips one bit of the middle byte,
        // for example 0x41 to 0x51, so that byte changes whatever it held.
        byte[] bad = damage switch
        {
            "text" => "{\"seed\": 2}"u8.ToArray(),
            "empty" => [],
            "old version" => Patched(good, 8, 0),
            "newer version" => Patched(good, 8, 2),
            "cut short" => good[..(good.Length / 2)],
            _ => Patched(good, good.Length / 2, (byte)(good[good.Length / 2] ^ 0x10)),
        };
        var path = Path.Combine(_replayed.DataDir, "bad.hbr");
        File.WriteAllBytes(path, bad);

        var (code, _, err) = _replayed.Run("--headless", "--data-dir", _replayed.DataDir, "--replay", path);

        Assert.Equal(2, code);
        // Splitting an empty text also gives one piece, so silence would pass here; the next check
        // catches it.
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("housebreakers: ", err);
        Assert.Contains(said, err);
        // Lines of a .NET stack trace begin this way, so an unhandled exception fails the test.
        Assert.DoesNotContain("   at ", err);
    }

    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
