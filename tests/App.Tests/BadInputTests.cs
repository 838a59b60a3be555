/*
 * Gives the game bad paths, broken content, a locked folder, damaged saves and stale files, and
 * checks exit code, stderr and what is left on disk. Exit code 2 goes with a start that is
 * refused, 1 with a failure during the run, and 0 with a run that got past the trouble. Tests lay
 * out files in the data folder through InData, run the game as a separate process, then read the
 * folder again. The unreadable save has its own class, because it needs file modes and, for root,
 * a start as another user through Unprivileged.
 */
using System.Diagnostics;
using System.Text.Json;

namespace App.Tests;

/// <summary>What a hostile or unlucky user does to the command line and the data folder.</summary>
public class BadInputTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string InData(string name) => Path.Combine(_game.DataDir, name);

    /// <summary>
    /// Trim drops the closing newline, which would otherwise count as a second, empty line. "   at
    /// " is how a .NET stack frame begins, so a message with a stack trace in it fails too.
    /// </summary>
    private static void AssertOneLine(string err)
    {
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("housebreakers: ", err);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Attribute arguments must be constants, and the data folder is known only at run time, so
    /// {dir} and {file} are filled in by the test.
    /// </summary>
    [Theory]
    [InlineData("--report", "{dir}")]
    [InlineData("--report", "{file}/r.json")]
    [InlineData("--report", "  ")]
    [InlineData("--report", "/proc/self/r.json")]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--data-dir", "{file}/data")]
    [InlineData("--screenshot", "{dir}")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "{file}/shot.png")]
    [InlineData("--record", "{dir}")]
    [InlineData("--record", "{file}/run.hbr")]
    [InlineData("--replay", "{dir}")]
    [InlineData("--replay", "{dir}/missing.hbr")]
    [InlineData("--replay", "/dev/zero")]
    [InlineData("--content", "{file}")]
    [InlineData("--content", "{dir}")]
    [InlineData("--content", "{dir}/missing")]
    public void A_path_option_that_cannot_be_used_is_one_line_and_exit_2_before_anything_runs(string option, string value)
    {
        var dir = Directory.CreateDirectory(InData("a folder")).FullName;
        var file = InData("a file");
        File.WriteAllText(file, "x");
        // "{file}/r.json" becomes a path below a regular file, where no folder can be made; a
        // value without placeholders, such as "/proc/self/r.json", passes unchanged.
        var path = value.Replace("{dir}", dir).Replace("{file}", file);
        var data = InData("data");
        // When --data-dir is itself under test it is given just once, with the bad value.
        // Otherwise the game gets a data folder that does not exist yet, so a prefs.json found
        // there would show that a run had begun.
        string[] args = option == "--data-dir" ? [option, path, "--frames", "5"] : ["--data-dir", data, option, path, "--frames", "5"];
        // --screenshot together with --headless is refused as a pair, which would hide whether the
        // path itself was checked.
        if (option != "--screenshot") args = ["--headless", .. args];

        var (code, _, err) = _game.Run(args);

        Assert.Equal(2, code);
        AssertOneLine(err);
        Assert.Contains(option, err);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
        // The file that {file} stands for must not have been overwritten on the way to the
        // refusal.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// One case is valid JSON with a number among the names, the other is no JSON at all; each must
    /// be reported with words that point to its cause.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": ["Default", 3] }""", "'layers' holds layer names")]
    [InlineData("{ not json", "physics.json")]
    public void A_content_folder_with_broken_physics_settings_is_one_line_and_exit_2(string physics, string said)
    {
        var content = Directory.CreateDirectory(InData("content")).FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Loading.json"), "{}");
        File.WriteAllText(Path.Combine(content, "physics.json"), physics);

        var (code, _, err) = _game.Run("--headless", "--data-dir", InData("data"), "--content", content, "--frames", "5");

        Assert.Equal(2, code);
        AssertOneLine(err);
        Assert.Contains("--content", err);
        Assert.Contains(said, err);
    }

    [Fact]
    public void A_second_copy_on_a_locked_data_folder_says_so_and_exits_2_touching_nothing()
    {
        File.WriteAllText(InData("prefs.json"), """{"version":1,"ints":{"CurrentLevel":5}}""");
        var before = File.ReadAllBytes(InData("prefs.json"));
        // A running copy of the game holds this lock; the system lock is the same whoever takes it.
        using (new FileStream(InData("housebreakers.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // A run that started would store level 9 over the saved 5, so the unchanged bytes
            // checked below show that the refusal came before any save.
            var (code, _, err) = _game.Run("--headless", "--data-dir", _game.DataDir, "--level", "9", "--frames", "5");
            Assert.Equal(2, code);
            AssertOneLine(err);
            Assert.Contains("another copy", err);
        }
        Assert.Equal(before, File.ReadAllBytes(InData("prefs.json")));

        // The lock goes with the process that held it.
        var (after, _, afterErr) = _game.Run("--headless", "--data-dir", _game.DataDir, "--level", "9", "--frames", "5");
        // The same arguments work once the lock is released, so nothing but the lock stood in the
        // way.
        Assert.True(after == 0, afterErr);
    }

    [Fact]
    public void Temporary_files_left_by_a_kill_are_removed_at_start_and_a_link_planted_as_one_is_never_written_through()
    {
        var victim = InData("victim.txt");
        File.WriteAllText(victim, "untouched");
        string[] stale = ["prefs.json.4242.tmp", "prefs.json.0123456789abcdef.tmp", "notifications.json.fedcba9876543210.tmp"];
        // The text breaks off in the middle of the JSON, as a write cut short by a kill would
        // leave it.
        foreach (var name in stale) File.WriteAllText(InData(name), "{\"version\":1,\"ints\":{\"CurrentLevel\":");
        // Writing through this link would change victim.txt, while deleting it removes the link
        // alone.
        File.CreateSymbolicLink(InData("prefs.json.99999.tmp"), victim);

        // The report is dropped at once; what counts is the state of the folder after the run.
        _game.RunHeadless("--level", "4", "--frames", "5").Dispose();

        Assert.Equal("untouched", File.ReadAllText(victim));
        // The planted link matches the pattern too, so it must be gone along with the stale files.
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.tmp"));
        using var prefs = JsonDocument.Parse(File.ReadAllText(InData("prefs.json")));
        Assert.Equal(4, prefs.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
    }

    /// <summary>
    /// In the third case the level is in range and the money is not. The whole save is still set
    /// aside, so the game opens Level1 and not the house of level 3.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"ints":{"CurrentLevel":-2147483648,"MoneyAmount":50}}""")]
    [InlineData("""{"version":1,"ints":{"CurrentLevel":0}}""")]
    [InlineData("""{"version":1,"ints":{"CurrentLevel":3,"MoneyAmount":-1}}""")]
    public void A_save_holding_a_level_or_money_out_of_range_is_kept_aside_and_the_game_plays_from_level_1(string saved)
    {
        File.WriteAllText(InData("prefs.json"), saved);

        var (code, _, err) = _game.Run("--headless", "--data-dir", _game.DataDir, "--report", _game.ReportPath, "--frames", "30");

        Assert.True(code == 0, err);
        AssertOneLine(err);
        Assert.Contains("corrupt", err);
        Assert.Equal(saved, File.ReadAllText(Assert.Single(Directory.GetFiles(_game.DataDir, "prefs.json.corrupt-*"))));
        using var report = JsonDocument.Parse(File.ReadAllText(_game.ReportPath));
        // The first scene in the list is Loading, so index 1 is the first house.
        Assert.Equal("Level1", report.RootElement.GetProperty("scenes")[1].GetString());
    }

    [Fact]
    public async Task A_failure_no_check_foresaw_is_one_line_and_exit_1_with_the_game_saved()
    {
        // The folder has to exist at the start, as an unusable report path would be refused with
        // exit code 2 before the game ran.
        var reports = Directory.CreateDirectory(InData("reports")).FullName;
        var start = _game.StartInfo("--headless", "--autoplay", "--levels", "1", "--level", "3", "--data-dir", _game.DataDir, "--report", Path.Combine(reports, "r.json"));
        using var process = Process.Start(start)!;
        // Reading starts at once and goes on in the background, so the game cannot block on a full
        // stderr pipe while the test waits.
        var err = process.StandardError.ReadToEndAsync();
        // Once the game runs, the report's folder turns into a file: writing the report at the end must fail.
        while (!File.Exists(InData("housebreakers.lock")) && !process.HasExited) await Task.Delay(20);
        // The lock file showed that the game had its data folder, or the process had ended and the
        // checks below will tell. Delete without the recursive flag throws on a folder that is not
        // empty, so a report already written would fail the test here.
        Directory.Delete(reports);
        File.WriteAllText(reports, "now a file");
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));

        Assert.Equal(1, process.ExitCode);
        AssertOneLine(await err);
        using var prefs = JsonDocument.Parse(File.ReadAllText(InData("prefs.json")));
        // The run starts at level 3, so a saved 3 or, after a win, 4 is right.
        Assert.InRange(prefs.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32(), 3, 4);
    }
}

/// <summary>
/// File modes do not stop root from reading, so as root the game runs as the unprivileged user "nobody"
/// (through setpriv) to meet a file it may not read; as root without setpriv the test is skipped.
/// </summary>
public sealed class UnreadableFileFactAttribute : FactAttribute
{
    public UnreadableFileFactAttribute()
    {
        // xUnit skips a test whose Skip is set. Unprivileged.AsNobody relies on this check: as
        // root it needs SetPriv to hold a path.
        if (Unprivileged.IsRoot && Unprivileged.SetPriv is null) Skip = "running as root without setpriv: a file mode cannot stop root's reads";
    }
}

public static class Unprivileged
{
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Looked up once; null when neither path exists.
    /// </summary>
    public static string? SetPriv { get; } = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>As root, the same start but as the user nobody; otherwise unchanged.</summary>
    public static ProcessStartInfo AsNobody(ProcessStartInfo start)
    {
        // Each insert at index 0 goes in front of the one before, so the options end up reversed.
        // A start of "game a b" becomes "setpriv --reuid=65534 --regid=65534 --clear-groups game a
        // b". The object passed in is itself changed and returned.
        if (!IsRoot) return start;
        start.ArgumentList.Insert(0, start.FileName);
        foreach (var option in new[] { "--clear-groups", "--regid=65534", "--reuid=65534" }) start.ArgumentList.Insert(0, option);
        start.FileName = SetPriv!;
        return start;
    }
}

/// <summary>
/// File.SetUnixFileMode does not work on Windows, and this attribute tells the platform analyser
/// that the calls below are meant for other systems.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class UnreadablePreferencesTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [UnreadableFileFact]
    public void An_unreadable_preferences_file_is_left_as_it_is_and_the_game_plays_from_defaults_saving_nothing()
    {
        var prefs = Path.Combine(_game.DataDir, "prefs.json");
        File.WriteAllText(prefs, """{"version":1,"ints":{"CurrentLevel":7,"MoneyAmount":900}}""");
        var before = File.ReadAllBytes(prefs);
        if (Unprivileged.IsRoot)
        {
            // Another owner's file, mode 600, in a folder the player may write.
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // C# has no octal literals, so the mode is parsed in base 8. The user nobody has to
            // create files in a folder that root owns.
            File.SetUnixFileMode(_game.DataDir, (UnixFileMode)Convert.ToInt32("777", 8));
        }
        else
        {
            // With no mode bits set, even the file's owner cannot read it.
            File.SetUnixFileMode(prefs, UnixFileMode.None);
        }

        var start = Unprivileged.AsNobody(_game.StartInfo("--headless", "--autoplay", "--levels", "1", "--data-dir", _game.DataDir, "--report", _game.ReportPath));
        // The child would otherwise inherit the HOME of the user running the tests, which nobody
        // may have no right to use.
        start.Environment["HOME"] = _game.DataDir;
        using var process = Process.Start(start)!;
        // One stream is read in the background while the other is read to its end; reading them in
        // turn could hang once the waiting pipe was full.
        var err = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)));

        Assert.True(process.ExitCode == 0, err.Result);
        var line = Assert.Single(err.Result.Trim().Split('\n'));
        Assert.Contains("could not be read", line);
        // The owner needs the read bit back before the bytes can be compared.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        // The dot at the end of the prefix lets prefs.json itself pass, but catches a copy set
        // aside as corrupt or a temporary file.
        Assert.DoesNotContain(Directory.GetFiles(_game.DataDir), f => Path.GetFileName(f).StartsWith("prefs.json.", StringComparison.Ordinal));
        using var report = JsonDocument.Parse(File.ReadAllText(_game.ReportPath));
        var level = report.RootElement.GetProperty("levels")[0];
        // The saved level was 7, so level 1 shows that the defaults were used.
        Assert.Equal(1, level.GetProperty("level").GetInt32());
    }
}
