using Raylib_cs;

namespace App.Tests;

/// <summary>The game in a real window (under Xvfb in CI): the frames it draws are checked pixel by pixel.</summary>
public class WindowTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the game in a window to <paramref name="seconds"/> of game time and reads the saved frame.</summary>
    private Image Screenshot(float seconds, params string[] extra)
    {
        var file = Path.Combine(_game.DataDir, "shot.png");
        var args = new List<string> { "--data-dir", _game.DataDir, "--seed", "2", "--screenshot", file, "--at", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        args.AddRange(extra);
        var (code, _, err) = _game.Run(TimeSpan.FromMinutes(3), args.ToArray());
        Assert.True(code == 0, err);
        Assert.True(File.Exists(file), "the screenshot was written");
        return Raylib.LoadImage(file);
    }

    [Fact]
    public void The_first_house_is_drawn_lit_with_its_interface()
    {
        if (!HasDisplay) return; // the window tests run under xvfb-run
        // Early in play (the camera's tour ends near 14 s), with an empty bag: every item's label is green.
        var image = Screenshot(15f, "--autoplay", "--report", _game.ReportPath);
        try
        {
            // The frames in play are timed from start to start in a window.
            using (var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_game.ReportPath)))
            {
                var frameMs = report.RootElement.GetProperty("frameMs");
                Assert.True(frameMs.GetProperty("frames").GetInt32() > 10);
                double median = frameMs.GetProperty("median").GetDouble(), p95 = frameMs.GetProperty("p95").GetDouble();
                Assert.True(median > 0 && median <= p95 && p95 <= frameMs.GetProperty("p99").GetDouble()
                    && frameMs.GetProperty("p99").GetDouble() <= frameMs.GetProperty("max").GetDouble(), frameMs.GetRawText());
            }

            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            int brightness = 0, samples = 0;
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                    brightness += c.R + c.G + c.B;
                    samples++;
                }
            }
            Assert.True(colours.Count > 40, $"a real picture has many colours, got {colours.Count}");
            Assert.InRange(brightness / samples / 3, 40, 245);

            // The item labels' green faces and the red thief must be among the house's colours.
            int green = 0, red = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.G > 120 && c.R < 110 && c.B < 110 && c.G > c.R + 60) green++;
                    if (c.R > 130 && c.G < 70 && c.B < 70) red++;
                }
            }
            Assert.True(green > 100, $"item labels are drawn: {green} green samples");
            Assert.True(red > 30, $"the red thief is drawn: {red} red samples");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
