/*
 * Opens real windows, shown or hidden, to check how RaylibHost runs a Runtime: when it stops, when
 * input arrives, how many hosts may live together and what picture comes out. Two tests step the
 * host by hand with RunFrame, one gives the loop to Run, and the last compares captures from a
 * TestScene. Each host must be disposed before the next opens, so the tests rest on using scopes
 * to close them in time.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class HostTests
{
    [DisplayFact]
    public void Screenshot_is_written_at_the_game_time_asked_and_the_loop_stops()
    {
        // A fresh GUID folder keeps runs apart and lets the cleanup delete the whole folder
        // without touching anything else.
        var path = Path.Combine(Path.GetTempPath(), "hb-shot-" + Guid.NewGuid().ToString("N"), "frame.png");
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 8, -8);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddBehaviour<Camera>();
        var box = runtime.CreateObject("Box").AddBehaviour<MeshRenderer>();
        box.color = Color.FromBytes(250, 120, 90);
        int frames = 0;
        try
        {
            // Every frame advances game time by 0.05 s whatever the real clock says, so a
            // screenshot at 0.5 s falls on frame 10 on fast and slow machines alike.
            using (var host = new RaylibHost(runtime, new RaylibHostOptions
            {
                HiddenWindow = true,
                TargetFps = 0,
                FixedFrameSeconds = 0.05f,
                ScreenshotPath = path,
                ScreenshotAtSeconds = 0.5,
            }))
            {
                host.BeforeFrame = _ => frames++;
                // The 100-frame condition is only a backstop: if the screenshot did not end the
                // loop, the test would still finish and then fail on the frame count.
                host.Run(() => frames > 100);

                Assert.True(host.ScreenshotTaken);
                // The capture needs the host still open, so the file is compared with it inside
                // the using block.
                var drawn = host.CaptureFrame();
                var file = Raylib_cs.Raylib.LoadImage(path);
                try
                {
                    Assert.Equal((540, 960), (file.Width, file.Height));
                    var centre = Raylib_cs.Raylib.GetImageColor(file, 270, 480);
                    Pixels.Near(drawn.PixelAt(270, 480), Color.FromBytes(centre.R, centre.G, centre.B), 1, "file matches the frame");
                    Assert.Equal(255, centre.A);
                }
                finally
                {
                    // LoadImage returns native memory that the garbage collector does not manage,
                    // so it is freed even when an assertion throws.
                    Raylib_cs.Raylib.UnloadImage(file);
                }
            }
            Assert.Equal(10, frames);
            // Ten steps of 0.05f add up with rounding, so the time is compared within a millionth
            // of a second.
            Assert.InRange(runtime.Time.Time, 0.5 - 1e-6, 0.5 + 1e-6);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [DisplayFact]
    public void Before_frame_input_reaches_the_frame_and_the_screen_size_is_the_game_size()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var host = new RaylibHost(runtime, new RaylibHostOptions { HiddenWindow = true, TargetFps = 0 });
        Assert.Equal(new Vector2(540, 960), runtime.ScreenSize);
        var seen = new List<bool>();
        var probe = runtime.CreateObject("Probe").AddBehaviour<PointerProbe>();
        host.BeforeFrame = r =>
        {
            // FrameCount is 0 before the first frame, so the press is injected ahead of the second
            // one. The probe must see it in that same frame and no longer in the third, giving
            // false, true, false.
            if (r.Time.FrameCount == 1) r.Input.PressPointer(new Vector2(100, 200));
        };

        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal([false, true, false], probe.Pressed);
        Assert.Equal(new Vector2(100, 200), probe.PressedAt);
    }

    [DisplayFact]
    public void Only_one_window_opens_at_a_time()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using (new RaylibHost(runtime, new RaylibHostOptions { HiddenWindow = true }))
        {
            Assert.Throws<InvalidOperationException>(() => new RaylibHost(runtime, new RaylibHostOptions { HiddenWindow = true }));
        }
        // Opening again on the same runtime shows that disposing the first host released its claim
        // on the window.
        using var again = new RaylibHost(runtime, new RaylibHostOptions { HiddenWindow = true });
        again.RunFrame();
    }

    [DisplayFact]
    public void A_window_at_the_game_size_shows_the_picture_the_game_image_holds()
    {
        // Small enough for any test screen to show the window at the game's own size.
        Engine.RaylibBackend.FrameCapture Draw(bool hidden)
        {
            // The scene closes its window when Draw returns, which the second call needs because
            // only one may be open; the returned capture is read afterwards.
            using var scene = new TestScene(options: new RaylibHostOptions
            {
                HiddenWindow = hidden,
                ScreenWidth = 270,
                ScreenHeight = 480,
                TargetFps = 0,
                FixedFrameSeconds = 1f / 60f,
            });
            scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Color.FromBytes(20, 20, 30));
            scene.AddSun(new Vector3(60, 20, 0));
            scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
            scene.AddShape(MeshShape.Sphere, new Vector3(0, 1.5f, 0), Vector3.One, Color.FromBytes(120, 200, 255));
            var canvas = scene.AddCanvas();
            var label = scene.AddUi<UiText>(canvas, 20, 20, 230, 60);
            label.text = "75";
            label.color = Color.FromBytes(250, 200, 40);
            return scene.Render(3);
        }

        var kept = Draw(hidden: true);
        var shown = Draw(hidden: false);

        // The window's rows run the other way up from the image's: smooth shading may round a step apart.
        Assert.Equal((kept.Width, kept.Height), (shown.Width, shown.Height));
        int differing = 0;
        // Counting all differing pixels, instead of stopping at the first, lets the failure
        // message tell a stray pixel from a flipped or shifted picture.
        for (int y = 0; y < kept.Height; y++)
            for (int x = 0; x < kept.Width; x++)
                if (Pixels.Distance(kept.PixelAt(x, y), shown.PixelAt(x, y)) > 2) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the window and the game's image");
    }
}
