using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the fixed-size target the whole game is drawn into, and letterboxes it into the window at any
/// size: constant fill cost, one mapping for the pointer, screenshots independent of the window. A window
/// exactly the game's size is drawn into straight, which spares a software GL the copy of every pixel.
/// </summary>
internal sealed unsafe class GameScreen : IDisposable
{
    // glBlendFuncSeparate factors: colour blends as usual, alpha adds up to stay opaque.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _straight;
    private bool _disposed;

    public GameScreen(int width, int height)
    {
        Width = width;
        Height = height;
        _target = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_target)) throw new InvalidOperationException("could not create the game's render target");
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Where the game's image goes in the window (centred, aspect kept) and the mouse mapping that matches:
    /// after this, GetMousePosition() is in game pixels (origin top left).
    /// </summary>
    public Rectangle FitWindow()
    {
        float sw = GetScreenWidth(), sh = GetScreenHeight();
        float scale = MathF.Max(MathF.Min(sw / Width, sh / Height), 1e-3f);
        var dst = new Rectangle((sw - Width * scale) / 2f, (sh - Height * scale) / 2f, Width * scale, Height * scale);
        SetMouseOffset((int)-dst.X, (int)-dst.Y);
        SetMouseScale(1f / scale, 1f / scale);
        return dst;
    }

    /// <summary>Whether a frame shown at <paramref name="dst"/> can be drawn straight into the window: it fills the window exactly.</summary>
    public bool FillsWindow(Rectangle dst) =>
        dst.X == 0 && dst.Y == 0 && dst.Width == Width && dst.Height == Height && GetRenderWidth() == Width && GetRenderHeight() == Height;

    /// <summary>
    /// Binds the target, or the window when <paramref name="straight"/>, and clears it. Blending keeps the
    /// target's alpha at one, so the image stays opaque.
    /// </summary>
    public void Begin(RlColor background, bool straight)
    {
        _straight = straight;
        if (straight) BeginDrawing();
        else BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        ClearBackground(background);
    }

    public void End()
    {
        EndBlendMode();
        if (!_straight) EndTextureMode();
    }

    /// <summary>Shows the frame: the target in the window with black bars, or the window's own drawing as it stands.</summary>
    public void Present(Rectangle dst)
    {
        if (_straight)
        {
            EndDrawing();
            return;
        }
        BeginDrawing();
        if (dst.Width == Width && dst.Height == Height && dst.X == MathF.Floor(dst.X) && dst.Y == MathF.Floor(dst.Y))
        {
            // At its own size the image is copied pixel for pixel: no filtering, much less work for a software GL.
            if (dst.X > 0 || dst.Y > 0) ClearBackground(RlColor.Black);
            int windowHeight = GetRenderHeight();
            GlNative.Copy(_target.Id, 0, 0, 0, Width, Height, (int)dst.X, windowHeight - (int)dst.Y - Height, GlNative.ColorBufferBit);
        }
        else
        {
            ClearBackground(RlColor.Black);
            // Render targets are stored upside down: a negative source height flips them back.
            DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), dst, Vector2.Zero, 0f, RlColor.White);
        }
        EndDrawing();
    }

    /// <summary>Writes the last drawn frame as a PNG of exactly the game's size.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = LastImage();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The last drawn frame's pixels, rows from the top.</summary>
    public FrameCapture Capture()
    {
        var image = LastImage();
        try
        {
            var colors = LoadImageColors(image);
            try
            {
                var pixels = new RlColor[image.Width * image.Height];
                new ReadOnlySpan<RlColor>(colors, pixels.Length).CopyTo(pixels);
                return new FrameCapture(image.Width, image.Height, pixels);
            }
            finally
            {
                UnloadImageColors(colors);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// The last frame's pixels, rows from the top: from the target, or from the window it was drawn into
    /// (a software GL keeps the window's back buffer after showing it).
    /// </summary>
    private Image LastImage()
    {
        if (_straight) return LoadImageFromScreen();
        var image = LoadImageFromTexture(_target.Texture);
        ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadRenderTexture(_target);
    }
}
