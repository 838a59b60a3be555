/*
 * Runs the game headless on autopilot and checks the JSON report of the run: the order of game
 * states, the cash, the level and money carried on, and the catches. Each test starts its runs
 * through the GameProcess field, takes the report's "levels" array through Levels and reads plain
 * fields from it. xUnit builds a new instance of the class for each test, so no test sees
 * another's GameProcess. The second test also reads the analytics and notification files that the
 * run leaves in the data folder.
 */
using System.Text.Json;

namespace App.Tests;

public class AutoplayTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The elements are views into the report's document and can be read only until it is disposed
    /// of; a caller that keeps one longer must Clone it.
    /// </summary>
    private static List<JsonElement> Levels(JsonDocument report) => report.RootElement.GetProperty("levels").EnumerateArray().ToList();

    [Fact]
    public void One_autoplayed_level_runs_from_the_tap_to_the_result_with_cash_on_the_red_area()
    {
        using var report = _game.RunHeadless("--autoplay", "--levels", "1", "--seed", "3", "--frames", "30000");
        var level = Assert.Single(Levels(report));
        var states = level.GetProperty("states").EnumerateArray().Select(s => s.GetString()).ToList();
        Assert.Equal(["MAIN_MENU", "IS_STARTING", "IN_GAME", "IS_ENDING"], states.Take(4));
        // Winning and losing both pass, as the outcome is not the point here; being caught does
        // not.
        Assert.Contains(level.GetProperty("result").GetString(), new[] { "win", "lose" });
        Assert.True(level.GetProperty("cash").GetProperty("RED").GetInt32() > 0);
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.Equal("Level1", level.GetProperty("scene").GetString());
        // Headless runs count allocations per frame in play, and time no frames.
        var allocated = report.RootElement.GetProperty("allocatedBytesPerFrame");
        Assert.True(allocated.GetProperty("median").GetInt64() >= 0 && allocated.GetProperty("mean").GetDouble() >= 0);
        Assert.False(report.RootElement.TryGetProperty("frameMs", out _));
    }

    [Fact]
    public void Three_levels_advance_the_level_on_wins_and_grow_the_money_by_the_won_cash()
    {
        using var report = _game.RunHeadless("--autoplay", "--levels", "3", "--seed", "5", "--frames", "90000");
        var levels = Levels(report);
        Assert.Equal(3, levels.Count);
        // The expected level and money are carried through the loop: a win adds one level and the
        // RED cash, another result changes neither. A win with 30, a loss, then a win with 20 must
        // give levelAfter 2, 2, 3 and moneyAfter 30, 30, 50.
        int level = 1, money = 0;
        foreach (var l in levels)
        {
            Assert.Equal(level, l.GetProperty("level").GetInt32());
            string result = l.GetProperty("result").GetString()!;
            int red = l.GetProperty("cash").GetProperty("RED").GetInt32();
            if (result == "win")
            {
                level++;
                money += red;
            }
            Assert.Equal(level, l.GetProperty("levelAfter").GetInt32());
            Assert.Equal(money, l.GetProperty("moneyAfter").GetInt32());
        }
        // The analytics file holds one JSON object per line, so each line is parsed on its own.
        var events = File.ReadAllLines(Path.Combine(_game.DataDir, "analytics.jsonl")).Select(e => JsonDocument.Parse(e).RootElement).ToList();
        Assert.Equal(3, events.Count(e => e.GetProperty("event").GetString() == "game_started"));
        Assert.Equal(3, events.Count(e => e.GetProperty("event").GetString() == "game_finished"));
        using var notifications = JsonDocument.Parse(File.ReadAllText(Path.Combine(_game.DataDir, "notifications.json")));
        var reminders = notifications.RootElement.GetProperty("notifications").EnumerateArray().ToList();
        Assert.Equal(5, reminders.Count); // each level start moves the five reminders on
        Assert.All(reminders, r => Assert.Contains("They are sleeping!", r.GetRawText()));
    }

    [Fact]
    public void A_careless_autopilot_walks_into_a_view_cone_and_the_report_lists_the_catches_and_the_caught_result()
    {
        // The tenth house has keepers with view cones; below power 30 the autopilot pays them no heed, and
        // within a few seeded runs it is caught.
        JsonElement level = default;
        // The seeds are tried in turn until a run ends in "caught". If none does, level keeps the
        // run of the last seed and the assertion after the loop fails.
        foreach (var seed in new[] { "2", "5", "6", "1", "3", "4" })
        {
            using var report = _game.RunHeadless("--autoplay", "--autoplay-power", "10", "--level", "10", "--levels", "1", "--seed", seed, "--frames", "30000");
            // Clone detaches the level from its report, which is disposed of at the end of each
            // pass while level is read after the loop.
            level = Assert.Single(Levels(report)).Clone();
            if (level.GetProperty("result").GetString() == "caught") break;
        }
        Assert.Equal("caught", level.GetProperty("result").GetString());
        var states = level.GetProperty("states").EnumerateArray().Select(s => s.GetString()).ToList();
        // IndexOf gives -1 for a missing state, so this fails when IS_LOSING is missing or comes
        // first, and when END_GAME_LOOSE is missing or comes before it.
        Assert.True(states.IndexOf("IS_LOSING") is > 0 and var losing && states.IndexOf("END_GAME_LOOSE") > losing, string.Join(",", states));
        var catches = level.GetProperty("catches").EnumerateArray().ToList();
        var red = Assert.Single(catches, c => c.GetProperty("color").GetString() == "RED");
        Assert.Contains(red.GetProperty("by").GetString(), new[] { "keeper", "viewCone" });
        double seconds = level.GetProperty("gameSeconds").GetDouble();
        Assert.All(catches, c =>
        {
            Assert.Contains(c.GetProperty("by").GetString(), new[] { "keeper", "viewCone", "laser" });
            // A catch has to fall within the level's own game time, and not at its very start.
            Assert.InRange(c.GetProperty("gameSeconds").GetDouble(), 0.1, seconds);
        });
        // One entry per thief caught: a thief is caught once.
        Assert.Equal(catches.Count, catches.Select(c => c.GetProperty("color").GetString()).Distinct().Count());
    }
}
