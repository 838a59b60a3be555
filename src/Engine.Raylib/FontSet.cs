using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the interface fonts, each baked at a few pixel sizes on first use; text is drawn from the smallest
/// bake at least as big as asked, since scaling a bake up blurs it. Each bake keeps room around its glyphs
/// for an outline a quarter of its size wide, and the distance to the glyph's edge in its grey channel
/// (<see cref="OutlineField"/>, written by a worker and taken between frames). Falls back to raylib's built-in
/// font, without outline field, when a file is missing, so a broken install still shows its text.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Baked sizes in pixels.</summary>
    public static readonly int[] Sizes = [24, 36, 48, 72, 120];

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly ContentStore _content;
    private readonly FontBake?[,] _fonts = new FontBake?[2, Sizes.Length];
    private readonly bool[] _missing = new bool[2];
    private FontBake? _builtIn;
    private bool _disposed;

    public FontSet(ContentStore content) => _content = content;

    /// <summary>The bake to draw <paramref name="pixels"/>-high text of a style with.</summary>
    public FontBake Get(FontStyle style, float pixels)
    {
        int s = style == FontStyle.Body ? 1 : 0;
        if (_missing[s]) return BuiltIn;
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels - 0.5f) i++;
        if (_fonts[s, i] is { } font) return font;
        var loaded = Load(style, Sizes[i]);
        if (loaded is null)
        {
            _missing[s] = true;
            return BuiltIn;
        }
        _fonts[s, i] = loaded;
        return loaded;
    }

    /// <summary>Sends finished outline fields to their textures: call before anything of the frame is drawn.</summary>
    public void BeginFrame()
    {
        if (HoldFields) return;
        foreach (var bake in _fonts) bake?.TakeField();
    }

    /// <summary>Keeps finished outline fields from the textures, so text stays outlined by copies: for tests.</summary>
    internal bool HoldFields { get; set; }

    /// <summary>Waits for every bake's outline field and takes it: for tests.</summary>
    internal void AwaitFields()
    {
        foreach (var bake in _fonts) bake?.AwaitField();
    }

    private FontBake BuiltIn => _builtIn ??= new FontBake(GetFontDefault());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _fonts)
        {
            if (f is null) continue;
            f.Dispose();
            UnloadFont(f.Font);
        }
    }

    /// <summary>Texels kept clear around each glyph of a bake, and so the reach of its outline field.</summary>
    public static int RoomFor(int size) => (int)MathF.Ceiling(size * 0.25f) + 3;

    private FontBake? Load(FontStyle style, int size)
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
        var bake = RaylibLog.ErrorsOnly(() => Bake(bytes, size, RoomFor(size)));
        if (bake is null) return null;
        SetTextureFilter(bake.Font.Texture, TextureFilter.Bilinear);
        return bake;
    }

    /// <summary>
    /// What LoadFontFromMemory does, with <paramref name="room"/> texels around each glyph (packed so that no
    /// glyph's room overlaps another's, even for glyphs taller than the size); the outline fields follow from a worker.
    /// </summary>
    private static FontBake? Bake(byte[] bytes, int size, int room)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = LoadFontData(data, bytes.Length, size, codepoints, Codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, room, 1);
        if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            UnloadImage(atlas);
            if (recs != null) MemFree(recs);
            UnloadFontData(glyphs, Codepoints.Length);
            return null;
        }
        var rects = new (int X, int Y, int Width, int Height)[Codepoints.Length];
        for (int i = 0; i < rects.Length; i++) rects[i] = ((int)recs[i].X, (int)recs[i].Y, (int)recs[i].Width, (int)recs[i].Height);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = room,
            Texture = LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        return new FontBake(font, atlas, rects, room);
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
