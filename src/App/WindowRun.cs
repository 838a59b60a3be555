using Engine;

namespace App;

/// <summary>Runs the game in a window through the raylib backend.</summary>
internal static class WindowRun
{
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(Runtime runtime, GameOptions options, PlaySession session)
    {
        Console.Error.WriteLine("housebreakers: the window is not ready yet; use --headless");
        return 1;
    }
}
