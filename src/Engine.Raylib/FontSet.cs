using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the interface fonts, each baked at a few pixel sizes on first use; text is drawn from the smallest
/// bake at least as big as asked, since scaling a bake up blurs it. Falls back to raylib's built-in font when a
/// file is missing, so a broken install still shows its text.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Baked sizes in pixels.</summary>
    public static readonly int[] Sizes = [24, 36, 48, 72, 120];

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly ContentStore _content;
    private readonly Font?[,] _fonts = new Font?[2, Sizes.Length];
    private readonly bool[] _missing = new bool[2];
    private bool _disposed;

    public FontSet(ContentStore content) => _content = content;

    /// <summary>The bake to draw <paramref name="pixels"/>-high text of a style with.</summary>
    public Font Get(FontStyle style, float pixels)
    {
        int s = style == FontStyle.Body ? 1 : 0;
        if (_missing[s]) return GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels - 0.5f) i++;
        if (_fonts[s, i] is { } font) return font;
        var loaded = Load(style, Sizes[i]);
        if (loaded is null)
        {
            _missing[s] = true;
            return GetFontDefault();
        }
        _fonts[s, i] = loaded;
        return loaded.Value;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _fonts)
        {
            if (f is { } font) UnloadFont(font);
        }
    }

    private Font? Load(FontStyle style, int size)
    {
        var (resource, ext) = style == FontStyle.Body ? ("fonts/Comfortaa-Bold", ".ttf") : ("fonts/LeagueSpartan-Black", ".otf");
        byte[] bytes;
        try
        {
            bytes = _content.ReadBytes(resource, ext);
        }
        catch (Exception e) when (e is ContentPathException or IOException)
        {
            Console.Error.WriteLine($"font {resource}{ext} missing ({e.Message}); using the built-in font");
            return null;
        }
        // League Spartan warns about a few glyphs taller than the em box: harmless, and noisy.
        var font = RaylibLog.ErrorsOnly(() => LoadFontFromMemory(ext, bytes, size, Codepoints, Codepoints.Length));
        if (!IsFontValid(font)) return null;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        const string extras = "×é€•…’‘“”–—°·áàâäèêëíîïóôöúùûüçñÁÉÍÓÚÑÜ¡¿";
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var ch in extras) list.Add(ch);
        return list.ToArray();
    }
}
