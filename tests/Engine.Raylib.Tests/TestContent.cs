namespace Engine.Raylib.Tests;

/// <summary>A private copy of the shipped content (shaders, fonts) that a test can add pictures to.</summary>
internal static class TestContent
{
    public static void CopyTo(string root)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, root));
        Directory.CreateDirectory(Path.Combine(root, "Images"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, root));
    }

    /// <summary>A 16x16 PNG of one colour, or of two: <paramref name="left"/> on its left half, <paramref name="right"/> on its right.</summary>
    public static void WriteHalves(string path, Color left, Color right)
    {
        var image = Raylib_cs.Raylib.GenImageColor(16, 16, ToRaylib(left));
        Raylib_cs.Raylib.ImageDrawRectangle(ref image, 8, 0, 8, 16, ToRaylib(right));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)255);
}
