/*
 * Checks the command line at two levels: through whole runs of the game, judged by exit code,
 * output and stored files, and through direct calls to CommandLine. ReadPlain is the short way for
 * simple argument lists; it must agree with ParseWithParser on those and return null for the other
 * forms tested, which leaves them to the parser. Runs that store something use the data folder of
 * the GameProcess field, which is new for each test.
 */
using System.Text.Json;

namespace App.Tests;

public class CommandLineTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--level", "abc")]
    [InlineData("--frames", "-1")]
    [InlineData("--levels", "0")]
    [InlineData("--autoplay-power", "101")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--at", "2")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--level", "0")]
    [InlineData("--headless", "--level", "-5")]
    [InlineData("--headless", "--level", "1000001")]
    [InlineData("--headless", "--level", "2147483647")]
    [InlineData("--headless", "--record", "a.hbr", "--replay", "b.hbr")]
    [InlineData("--headless", "--replay", "b.hbr", "--autoplay")]
    [InlineData("--headless", "--replay", "b.hbr", "--seed", "3")]
    public void A_bad_option_or_value_is_one_line_on_stderr_and_exit_code_2_and_nothing_is_stored(params string[] args)
    {
        // The data folder is added to the case's own arguments so that the last check looks where
        // a run would have stored its files, and the frame limit soon ends a run that should not
        // have started.
        var (code, _, err) = _game.Run([.. args, "--data-dir", _game.DataDir, "--frames", "5"]);
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("housebreakers: ", err);
        // Folders and the lock file count as entries too, so the refusal must come before the data
        // folder is used at all.
        Assert.Empty(Directory.GetFileSystemEntries(_game.DataDir));
    }

    // Plain command lines are read without the parser: what they give must be what the parser gives.
    [Theory]
    [InlineData()]
    [InlineData("--headless", "--autoplay", "--levels", "20", "--seed", "11", "--report", "r.json", "--data-dir", "/tmp/a folder")]
    [InlineData("--level", "007", "--frames", "9000000000", "--fps-cap", "0", "--autoplay-power", "100", "--verbose", "--list-notifications")]
    [InlineData("--record", "a.hbr", "--content", "my content", "--screenshot", "s.png", "--replay", "b.hbr", "--seed", "2147483647")]
    [InlineData("--level", "0", "--levels", "0")]
    public void A_plain_command_line_reads_as_the_parser_reads_it(params string[] args)
    {
        // The parser's result is the reference, so it must first be free of errors. It accepts
        // level 0, and --record together with --replay, though a run refuses both: ranges and
        // clashes are checked after the reading.
        var parsed = CommandLine.ParseWithParser(args, out var error, out var help);
        Assert.Null(error);
        Assert.False(help);
        // A null from ReadPlain, its answer to a form it does not take, would fail here, so these
        // cases also pin down which forms count as plain.
        Assert.Equal(parsed, CommandLine.ReadPlain(args));
    }

    // Every other form is the parser's to read (and to word the errors of).
    [Theory]
    [InlineData("--level=3", "--headless")]
    [InlineData("--level:3")]
    [InlineData("--headless", "true")]
    [InlineData("--seed", "-5")]
    [InlineData("--level", "+3")]
    [InlineData("--level", " 3")]
    [InlineData("--level", "3000000000")]
    [InlineData("--frames", "99999999999999999999")]
    [InlineData("--data-dir", "@args.rsp")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir")]
    [InlineData("--level", "1", "--level", "2")]
    [InlineData("--headless", "--headless")]
    [InlineData("--at", "2.5", "--screenshot", "s.png")]
    [InlineData("--check-content")]
    [InlineData("--bogus")]
    [InlineData("--bogus", "12")]
    [InlineData("--", "--headless")]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Any_other_command_line_is_left_to_the_parser(params string[] args) => Assert.Null(CommandLine.ReadPlain(args));

    [Fact]
    public void A_level_is_stored_before_loading_and_the_report_lists_the_scenes()
    {
        // Level 11 is stored as 11 but plays the scene Level1, so a scene's name cannot be derived
        // by adding the level number to "Level".
        using var report = _game.RunHeadless("--level", "11", "--frames", "120");
        var root = report.RootElement;
        Assert.Equal(["Loading", "Level1"], root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray());
        Assert.Equal(120, root.GetProperty("frames").GetInt64());
        // 120 frames at 60 per second make 2.0 seconds of game time, however long the run takes;
        // wall time is therefore only checked for not being negative.
        Assert.Equal(2.0, root.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() >= 0);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_game.DataDir, "prefs.json")));
        Assert.Equal(11, prefs.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_game_still_starts()
    {
        File.WriteAllText(Path.Combine(_game.DataDir, "prefs.json"), "{ this is not json");
        var (code, _, err) = _game.Run("--headless", "--data-dir", _game.DataDir, "--frames", "30");
        Assert.Equal(0, code);
        Assert.Contains("corrupt", err);
        Assert.Single(Directory.GetFiles(_game.DataDir, "prefs.json.corrupt-*"));
        // The bad file was moved away, so a prefs.json here is one the game has written anew.
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "prefs.json")));
    }

    /// <summary>
    /// null stands for no DISPLAY at all, the other case for a display that is named but does not
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":31999")] // named, but no server answers there: refused before raylib could crash on it
    public void Without_a_display_the_window_mode_says_so_and_exits_1(string? display)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The game's DLL is run from the test's output folder without --headless, which makes it
        // try to open a window.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Housebreakers.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_game.DataDir);
        // The child inherits the test's environment, so both variables are removed first;
        // otherwise the result would depend on whether the tests run on a desktop.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(start)!;
        // Stderr is read to its end before the wait, since a child blocked on a full pipe would
        // never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {err}");
        Assert.Contains("display", err);
    }

    [Fact]
    public void Help_lists_every_option_with_its_meaning_and_exits_0()
    {
        var (code, output, _) = _game.Run("--help");
        Assert.Equal(0, code);
        var lines = output.Split('\n');
        // The options come from the command itself, so a newly added one is checked without a
        // change here.
        foreach (var option in CommandLine.Command.Options)
        {
            Assert.False(string.IsNullOrWhiteSpace(option.Description), $"{option.Name} has a meaning");
            // The meaning stands on the option's own line (its first words at least, in case the text wraps).
            var start = string.Join(' ', option.Description!.Split(' ').Take(3));
            // The name must follow a line start, a space or a comma and end at a space or the
            // line's end. Without that, --level would also match the line of --levels, and
            // --autoplay that of --autoplay-power.
            var name = new System.Text.RegularExpressions.Regex($@"(^|[\s,]){System.Text.RegularExpressions.Regex.Escape(option.Name)}(\s|$)");
            Assert.Contains(lines, l => name.IsMatch(l) && l.Contains(start, StringComparison.Ordinal));
        }
    }
}
