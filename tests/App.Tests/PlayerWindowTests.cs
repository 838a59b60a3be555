using System.Diagnostics;
using Raylib_cs;

namespace App.Tests;

/// <summary>Runs alone: a player's clicks and keys land on whichever window lies under the pointer.</summary>
[CollectionDefinition(nameof(PlayerWindowTests), DisableParallelization = true)]
public sealed class PlayerWindowCollection
{
}

/// <summary>
/// The game in a visible window, driven by xdotool as a player would, and seen through the X server's own
/// screenshots of the window (ImageMagick's import).
/// </summary>
[Collection(nameof(PlayerWindowTests))]
public class PlayerWindowTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static bool CanDrive =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Tool.Works("xdotool", "version") && Tool.Works("import", "-version");

    /// <summary>The game's window and its size, once it is on the screen.</summary>
    private static (string Id, int Width, int Height) FindWindow(Process game)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < Patience.Of(TimeSpan.FromSeconds(30)))
        {
            // xdotool search fails while nothing matches yet.
            var found = Tool.Works("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                ? Tool.Output("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                : "";
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is not null)
            {
                var geometry = Tool.Output("xdotool", "getwindowgeometry", id);
                var size = geometry.Split("Geometry: ")[1].Split('\n')[0].Split('x');
                return (id, int.Parse(size[0]), int.Parse(size[1]));
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not appear");
    }

    /// <summary>Runs xdotool with the window's size in mind: <paramref name="x"/>, <paramref name="y"/> in game pixels from the top left.</summary>
    private static void Xdotool((string Id, int Width, int Height) window, float x, float y, params string[] then)
    {
        var args = new List<string> { "mousemove", "--window", window.Id, Scale(x, window.Width, 540), Scale(y, window.Height, 960) };
        args.AddRange(then);
        Tool.Output("xdotool", args.ToArray());
    }

    private static string Scale(float v, int window, int game) => ((int)(v * window / game)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the X server shows of the window now, scaled back to the game's 540x960.</summary>
    private Image Shot((string Id, int Width, int Height) window, string name)
    {
        var file = Path.Combine(_game.DataDir, name + ".png");
        Tool.Output("import", "-window", window.Id, "-resize", "540x960!", file);
        return Raylib.LoadImage(file);
    }

    private static bool Near(Color c, int r, int g, int b, int tolerance = 30) =>
        Math.Abs(c.R - r) < tolerance && Math.Abs(c.G - g) < tolerance && Math.Abs(c.B - b) < tolerance;

    private void WaitForPlay(GameProcess.Running running)
    {
        var analytics = Path.Combine(_game.DataDir, "analytics.jsonl");
        var limit = Stopwatch.StartNew();
        while (!(File.Exists(analytics) && File.ReadAllText(analytics).Contains("game_started", StringComparison.Ordinal)))
        {
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromMinutes(1)) && !running.Process.HasExited, "the first level began");
            Thread.Sleep(100);
        }
    }

    [Fact]
    public void Closing_the_window_saves_and_reports_then_exits_0()
    {
        if (!CanDrive) return;
        using var running = _game.Start(["--data-dir", _game.DataDir, "--seed", "2", "--report", _game.ReportPath]);
        var window = FindWindow(running.Process);
        Thread.Sleep(1000);
        WindowCloseMessage.Send(ulong.Parse(window.Id, System.Globalization.CultureInfo.InvariantCulture));
        var (code, _, err) = running.Wait(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"exit {code}: {err}");
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_game.ReportPath));
        Assert.True(report.RootElement.GetProperty("frames").GetInt64() > 0);
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "prefs.json")), "prefs.json was saved");
    }

    [Fact]
    public void One_quick_click_on_the_menu_button_opens_the_settings()
    {
        if (!CanDrive) return; // needs an X display, xdotool and ImageMagick
        using var running = _game.Start(["--data-dir", _game.DataDir, "--seed", "2"]);
        var window = FindWindow(running.Process);
        // The first house's main menu is up once its red level badge shows.
        var before = Shot(window, "before");
        var limit = Stopwatch.StartNew();
        while (!Near(Raylib.GetImageColor(before, 180, 228), 0xE8, 0x42, 0x3F))
        {
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromSeconds(30)), "the main menu appeared");
            Raylib.UnloadImage(before);
            Thread.Sleep(200);
            before = Shot(window, "before");
        }
        // The vibration switch shows under the menu button once the settings are open.
        Xdotool(window, 43, 349, "click", "1");
        Thread.Sleep(500);
        var after = Shot(window, "after");
        try
        {
            Assert.False(Near(Raylib.GetImageColor(before, 43, 397), 0x25, 0xB9, 0x9E), "the switch is hidden at first");
            Assert.True(Near(Raylib.GetImageColor(after, 43, 397), 0x25, 0xB9, 0x9E), $"one click showed the switch: {Raylib.GetImageColor(after, 43, 397)}");
        }
        finally
        {
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(after);
        }
    }

    [Fact]
    public void Esc_in_play_shows_the_pause_screen_and_the_timer_stands_still_until_esc_again()
    {
        if (!CanDrive) return;
        using var running = _game.Start(["--data-dir", _game.DataDir, "--seed", "2", "--autoplay"]);
        var window = FindWindow(running.Process);
        WaitForPlay(running);
        Thread.Sleep(1000);

        // Sent to the game's window itself: a window of another test may hold the keyboard focus.
        Tool.Output("xdotool", "key", "--window", window.Id, "Escape");
        Thread.Sleep(500);
        var paused1 = Shot(window, "paused1");
        Thread.Sleep(2000);
        var paused2 = Shot(window, "paused2");
        Tool.Output("xdotool", "key", "--window", window.Id, "Escape");
        Thread.Sleep(500);
        var playing1 = Shot(window, "playing1");
        Thread.Sleep(2000);
        var playing2 = Shot(window, "playing2");
        try
        {
            // The pause panel in the middle of the screen, then gone.
            Assert.True(Near(Raylib.GetImageColor(paused1, 80, 480), 0x2A, 0x1F, 0x52, 12), $"the pause panel shows: {Raylib.GetImageColor(paused1, 80, 480)}");
            Assert.False(Near(Raylib.GetImageColor(playing1, 80, 480), 0x2A, 0x1F, 0x52, 12), "the pause panel went");
            // The timer at the top: the same pixels for two seconds while paused, new ones while playing.
            Assert.Equal(0, Differences(paused1, paused2));
            Assert.True(Differences(playing1, playing2) > 20, "the timer counts on after the second Esc");
        }
        finally
        {
            foreach (var image in new[] { paused1, paused2, playing1, playing2 }) Raylib.UnloadImage(image);
        }
    }

    /// <summary>Sends <paramref name="keys"/> to the game's window itself, one by one (xdotool key names).</summary>
    private static void Keys((string Id, int Width, int Height) window, params string[] keys)
    {
        foreach (var key in keys)
        {
            Tool.Output("xdotool", "key", "--window", window.Id, key);
            Thread.Sleep(250);
        }
    }

    private bool AnalyticsHas(string text)
    {
        var analytics = Path.Combine(_game.DataDir, "analytics.jsonl");
        return File.Exists(analytics) && File.ReadAllText(analytics).Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Pixels that differ between two shots below the timer: the follow camera moves the whole house when the thief walks.</summary>
    private static int SceneDifferences(Image a, Image b)
    {
        int n = 0;
        for (int y = 150; y < 940; y += 4)
        {
            for (int x = 0; x < 540; x += 4)
            {
                Color ca = Raylib.GetImageColor(a, x, y), cb = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 40) n++;
            }
        }
        return n;
    }

    [Fact]
    public void Keys_alone_start_a_level_steer_the_thief_leave_the_result_screen_and_quit()
    {
        if (!CanDrive) return;
        using var running = _game.Start(["--data-dir", _game.DataDir, "--seed", "2", "--report", _game.ReportPath]);
        var window = FindWindow(running.Process);
        var limit = Stopwatch.StartNew();
        while (!AnalyticsHas("game_started"))
        {
            // Return until the level starts: the first half second of the menu ignores it, as it does a tap.
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromSeconds(40)) && !running.Process.HasExited, "Return started the level");
            Keys(window, "Return");
            Thread.Sleep(500);
        }
        // The camera's flight over the house and the count of three, then the level runs.
        Thread.Sleep(13000);
        var idle1 = Shot(window, "idle1");
        Thread.Sleep(1000);
        var idle2 = Shot(window, "idle2");
        Tool.Output("xdotool", "keydown", "--window", window.Id, "Left");
        Thread.Sleep(1000);
        var walked = Shot(window, "walked");
        Tool.Output("xdotool", "keyup", "--window", window.Id, "Left");
        int still = SceneDifferences(idle1, idle2), moved = SceneDifferences(idle2, walked);
        foreach (var image in new[] { idle1, idle2, walked }) Raylib.UnloadImage(image);
        Assert.True(moved > 3 * still + 200, $"an arrow key walked the thief, and the camera with it: {moved} pixels changed against {still} standing");

        limit.Restart();
        while (!AnalyticsHas("game_finished"))
        {
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromSeconds(90)) && !running.Process.HasExited, "the level ended");
            Thread.Sleep(500);
        }
        // Return leaves the result screen once its hint shows; the next main menu then starts on Return again.
        Thread.Sleep(2500);
        limit.Restart();
        while (File.ReadAllLines(Path.Combine(_game.DataDir, "analytics.jsonl")).Count(l => l.Contains("game_started", StringComparison.Ordinal)) < 2)
        {
            Assert.True(limit.Elapsed < Patience.Of(TimeSpan.FromSeconds(40)) && !running.Process.HasExited, "Return left the result screen and started the next level");
            Keys(window, "Return");
            Thread.Sleep(700);
        }
        // Quit from the pause screen: Esc, down to Quit, Return.
        Keys(window, "Escape", "Down", "Down", "Down", "Return");
        var (code, _, stderr) = running.Wait(TimeSpan.FromSeconds(20));
        Assert.True(code == 0, $"quit by keys: exit {code}, {stderr}");
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_game.ReportPath));
        var first = report.RootElement.GetProperty("levels")[0];
        Assert.Contains(first.GetProperty("result").GetString(), new[] { "win", "lose", "caught" });
    }

    [Fact]
    public void A_house_of_a_content_copy_broken_while_it_plays_shows_its_problem_on_screen_until_fixed()
    {
        if (!CanDrive) return;
        var content = Path.Combine(_game.DataDir, "my content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var house = Path.Combine(content, "scenes", "Level1.json");
        var original = File.ReadAllText(house);
        using var running = _game.Start(["--data-dir", _game.DataDir, "--seed", "2", "--content", content]);
        var window = FindWindow(running.Process);
        Thread.Sleep(3000);
        var before = Shot(window, "before");

        File.WriteAllText(house, original.Replace("\"playerController\": \"red/Thief\"", "\"playerController\": \"red/Thiefx\"", StringComparison.Ordinal));
        Thread.Sleep(3000);
        var broken = Shot(window, "broken");
        File.WriteAllText(house, original);
        Thread.Sleep(3000);
        var fixedAgain = Shot(window, "fixed");
        try
        {
            Assert.False(running.Process.HasExited, "a broken house does not end the game");
            // The problem panel's red title at the top of the screen.
            static int RedTitle(Image image)
            {
                int n = 0;
                for (int x = 40; x < 500; x++)
                {
                    for (int y = 10; y < 40; y++)
                    {
                        if (Near(Raylib.GetImageColor(image, x, y), 255, 90, 90, 40)) n++;
                    }
                }
                return n;
            }
            Assert.Equal(0, RedTitle(before));
            Assert.True(RedTitle(broken) > 200, $"the problem is on the screen: {RedTitle(broken)} red title pixels");
            Assert.Equal(0, RedTitle(fixedAgain));
        }
        finally
        {
            foreach (var image in new[] { before, broken, fixedAgain }) Raylib.UnloadImage(image);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>How many pixels of the timer's number differ between two frames.</summary>
    private static int Differences(Image a, Image b)
    {
        int n = 0;
        for (int y = 50; y < 100; y++)
        {
            for (int x = 240; x < 330; x++)
            {
                Color ca = Raylib.GetImageColor(a, x, y), cb = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30) n++;
            }
        }
        return n;
    }
}

/// <summary>Runs a command-line tool and returns what it printed.</summary>
internal static class Tool
{
    public static bool Works(string name, params string[] args)
    {
        try
        {
            Output(name, args);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public static string Output(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }
}
