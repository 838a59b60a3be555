using System.Diagnostics;
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>
/// xdotool's click and key send the press and the release back to back, so both reach the window between
/// two frames: the window's input must still report the press.
/// </summary>
public class QuickInputTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<(bool Pressed, bool Released, Vector2 At)> Pointer = new();
        public readonly List<(bool Pressed, bool Held)> F3 = new();

        protected override void OnUpdate()
        {
            var input = Runtime.Input;
            Pointer.Add((input.PointerPressed, input.PointerReleased, input.PointerPosition));
            F3.Add((input.WasKeyPressed(Key.F3), input.IsKeyHeld(Key.F3)));
        }
    }

    private static (RaylibHost Host, Runtime Runtime, Recorder Recorder, string Window) Open(string title)
    {
        // The process id in the title: another test run on the same display has a window of the same test.
        title += "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var host = new RaylibHost(runtime, new RaylibHostOptions { Title = title, TargetFps = 30 });
        try
        {
            // Other test runs centre their windows on the same display: keep this one in a corner of its own,
            // so the pointer and keyboard reach it and nothing else.
            Raylib_cs.Raylib.SetWindowSize(270, 480);
            Raylib_cs.Raylib.SetWindowPosition(0, 0);
            var recorder = runtime.CreateObject("Recorder").AddBehaviour<Recorder>();
            for (int i = 0; i < 5; i++) host.RunFrame();
            string window = FindWindow(host, title);
            Assert.False(window.Length == 0, "xdotool finds the window by its title");
            return (host, runtime, recorder, window);
        }
        catch
        {
            // A window left open would make every later window test of this run fail to open its own.
            host.Dispose();
            throw;
        }
    }

    /// <summary>The window's id as xdotool sees it; a loaded X server may map it a few frames late.</summary>
    private static string FindWindow(RaylibHost host, string title)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            using var search = Xdotool.Start("search", "--name", "^" + title + "$");
            string window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            search.WaitForExit();
            if (window.Length > 0 || limit.Elapsed > TimeSpan.FromSeconds(60)) return window;
            host.RunFrame();
        }
    }

    private static void RunWhile(RaylibHost host, Process tool)
    {
        var limit = Stopwatch.StartNew();
        while (!tool.HasExited && limit.Elapsed < TimeSpan.FromSeconds(120)) host.RunFrame();
        Assert.True(tool.HasExited, "xdotool finished");
        for (int i = 0; i < 5; i++) host.RunFrame();
    }

    [XdotoolFact]
    public void A_quick_click_presses_and_releases_the_pointer_where_it_landed()
    {
        var (host, _, recorder, window) = Open("hb-quick-click");
        using (host)
        {
            int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
            using var click = Xdotool.Start("mousemove", "--window", window, "100", "200", "click", "1");
            RunWhile(host, click);

            var presses = recorder.Pointer.Where(p => p.Pressed).ToList();
            Assert.Single(presses);
            Assert.Single(recorder.Pointer, p => p.Released);
            // Window pixels (top left) to game pixels (bottom left) through the letterbox of a portrait window.
            var expected = new Vector2(100f * 540 / width, 960 - 200f * 960 / height);
            Assert.InRange(Vector2.Distance(expected, presses[0].At), 0f, 3f);
        }
    }

    [XdotoolFact]
    public void A_quick_key_tap_counts_as_pressed_once_and_toggles_the_debug_overlay()
    {
        var (host, runtime, recorder, window) = Open("hb-quick-key");
        using (host)
        {
            // Sent to this window itself: another test's window may hold the keyboard focus meanwhile.
            using var key = Xdotool.Start("key", "--window", window, "F3");
            RunWhile(host, key);

            Assert.Single(recorder.F3, k => k.Pressed);
            Assert.True(runtime.Debug.Visible, "F3 switched the overlay on");
        }
    }
}
