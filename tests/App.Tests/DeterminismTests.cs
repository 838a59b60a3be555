/*
 * Plays the game twice headless with the same seed, each run in its own data folder, and compares
 * the two reports as text once the fields that depend on the machine are gone. The first report
 * then serves to check the number of levels, the mix of results and the scene names.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace App.Tests;

public class DeterminismTests
{
    /// <summary>The report without what the machine and its runtime change: wall-clock time, memory and allocations.</summary>
    private static string Comparable(string reportPath)
    {
        var node = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        // Only these top-level properties go; the others keep their order, so equal strings mean
        // equal order as well as equal values.
        node.Remove("wallSeconds");
        node.Remove("health");
        node.Remove("allocatedBytesPerFrame");
        return node.ToJsonString();
    }

    [Fact]
    public void Twenty_seeded_levels_repeat_exactly_and_the_player_both_wins_and_loses()
    {
        using var first = new GameProcess();
        using var second = new GameProcess();
        string[] args = ["--autoplay", "--levels", "20", "--seed", "11", "--frames", "600000"];
        // The returned report is dropped because the file is read again below; the call still
        // asserts exit code 0.
        first.RunHeadless(args).Dispose();
        second.RunHeadless(args).Dispose();

        string a = Comparable(first.ReportPath), b = Comparable(second.ReportPath);
        Assert.True(a == b, $"the two runs differ:\n{a}\n---\n{b}");

        using var report = JsonDocument.Parse(a);
        var levels = report.RootElement.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(20, levels.Count);
        var results = levels.Select(l => l.GetProperty("result").GetString()).ToList();
        Assert.Contains("win", results);
        Assert.True(results.Contains("lose") || results.Contains("caught"), string.Join(", ", results));
        // The cycle: each level is played in the house of its loop level.
        foreach (var l in levels)
        {
            int n = l.GetProperty("level").GetInt32();
            // Level 7 expects Level7, 10 expects Level10, 11 expects Level1 and 20 expects Level10
            // again.
            Assert.Equal($"Level{(n % 10 == 0 ? 10 : n % 10)}", l.GetProperty("scene").GetString());
        }
    }
}
