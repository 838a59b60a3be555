using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// A font baked at one size. Its glyphs' outline fields (<see cref="OutlineField"/>) are written on a worker
/// thread as the bake is made, and sent to its texture before the thirtieth frame after (<see cref="TakeField"/>);
/// until then, and for raylib's built-in font, <see cref="Range"/> is 0 and text is outlined the old way, by
/// copies around it. The frame count, not the worker's speed, says when the field shows, so the same frames
/// always look the same; the worker has half a second or so to finish.
/// </summary>
internal sealed unsafe class FontBake : IDisposable
{
    private readonly int _room;
    private Image _atlas;
    private Task? _field;
    private int _frames;

    /// <summary>Frames begun after the bake before its field is taken: long enough for the worker even on a busy machine.</summary>
    private const int FramesBeforeField = 30;

    /// <summary>A bake without outline field.</summary>
    public FontBake(Font font) => Font = font;

    /// <param name="atlas">The atlas image the texture was made from (grey-alpha): the worker writes the fields into it, and the bake frees it.</param>
    /// <param name="room">Texels kept clear around each glyph, and so the field's reach.</param>
    public FontBake(Font font, Image atlas, (int X, int Y, int Width, int Height)[] glyphs, int room)
    {
        Font = font;
        _room = room;
        _atlas = atlas;
        int width = atlas.Width, height = atlas.Height;
        nint texels = (nint)atlas.Data;
        _field = Task.Run(() =>
        {
            var pixels = new Span<byte>((void*)texels, 2 * width * height);
            // Grey zero (no outline) wherever no glyph's field reaches.
            for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 0;
            // Glyphs' rooms are apart: each field is work of its own.
            Parallel.ForEach(glyphs, glyph => OutlineField.Glyph(new Span<byte>((void*)texels, 2 * width * height), width, height, room, glyph));
        });
    }

    public Font Font { get; }

    /// <summary>Atlas texels the outline field reaches around each glyph; 0 while the texture holds none.</summary>
    public int Range { get; private set; }

    /// <summary>
    /// Counts a frame begun, and sends the field to the texture once enough have, waiting for the worker if it is
    /// not done yet. Call between frames: a texture that drawing in flight still reads would make the GL wait
    /// for that drawing.
    /// </summary>
    public void TakeField()
    {
        if (_field is not { } field || ++_frames < FramesBeforeField) return;
        Finish(field);
    }

    private void Finish(Task field)
    {
        try
        {
            field.Wait();
        }
        catch (AggregateException)
        {
            // Told below.
        }
        _field = null;
        if (field.IsCompletedSuccessfully)
        {
            UpdateTexture(Font.Texture, _atlas.Data);
            Range = _room;
        }
        else
        {
            Console.Error.WriteLine($"font outline field failed ({field.Exception?.InnerException?.Message}); outlining by copies");
        }
        FreeAtlas();
    }

    /// <summary>Waits for the worker and takes the field now: for tests.</summary>
    public void AwaitField()
    {
        if (_field is { } field) Finish(field);
    }

    /// <summary>Frees the atlas image once the worker is done with it; the font itself belongs to the set.</summary>
    public void Dispose()
    {
        try
        {
            _field?.Wait();
        }
        catch (AggregateException)
        {
            // Nothing to report once the bake goes.
        }
        _field = null;
        FreeAtlas();
    }

    private void FreeAtlas()
    {
        if (_atlas.Data == null) return;
        UnloadImage(_atlas);
        _atlas = default;
    }
}
