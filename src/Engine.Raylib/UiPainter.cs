/*
 * Paints the interface for one frame. Draw collects the graphics from the runtime, drops those
 * that would show nothing, converts each rectangle to raylib's screen space and passes it to
 * DrawImage or DrawText by its type. Later graphics cover earlier ones, so the collected order
 * must be kept. Rectangles and sprites are filled by shortening them, rounded shapes and circles
 * by a scissor.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Engine.RaylibBackend;

/// <summary>Draws the interface's graphics in the order the UI system gives them, over the 3D image.</summary>
internal sealed class UiPainter(TextPainter text, SpriteCache sprites)
{
    private readonly List<UiGraphic> _graphics = new();

    public void Draw(Runtime runtime, float screenHeight)
    {
        _graphics.Clear();
        runtime.Ui.CollectGraphics(_graphics);
        foreach (var g in _graphics)
        {
            if (!g.IsActiveAndEnabled || g.color.A <= 0f) continue;
            var rect = g.RectOf;
            if (rect is null || !rect.Enabled) continue;
            var area = RaylibSpace.RectToRaylib(rect.DrawnRect, screenHeight);
            if (area.Width <= 0f || area.Height <= 0f) continue;
            switch (g)
            {
                case UiImage image:
                    // Finishes the text drawn so far before the shape, so a label earlier in the
                    // order stays beneath this image.
                    text.Finish();
                    DrawImage(image, area);
                    break;
                case UiText label:
                    DrawText(label, rect, area);
                    break;
            }
        }
        text.Finish();
    }

    private void DrawImage(UiImage image, Rectangle area)
    {
        float fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = RaylibSpace.ToRaylib(image.color);
        // The left edge stays and the width shrinks: 200 pixels at a fill of 0.25 leave 50.
        var cut = new Rectangle(area.X, area.Y, area.Width * fill, area.Height);
        switch (image.shape)
        {
            case UiShape.Rectangle:
                DrawRectangleRec(cut, color);
                break;
            case UiShape.Rounded:
                // Drawn whole under a scissor, since a narrower rectangle would round its right
                // end instead of being cut straight.
                bool clipRounded = BeginClip(area, fill);
                DrawRectangleRounded(area, Math.Clamp(image.roundness, 0f, 1f), 12, color);
                EndClip(clipRounded);
                break;
            case UiShape.Circle:
                bool clipCircle = BeginClip(area, fill);
                float radius = MathF.Min(area.Width, area.Height) / 2f;
                var center = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
                // Segments follow the radius within limits: 20 gives 10, raised to 24; 100 gives
                // 50; 300 gives 150, held to 96.
                DrawCircleSector(center, radius, 0f, 360f, Math.Clamp((int)(radius / 2f), 24, 96), color);
                EndClip(clipCircle);
                break;
            case UiShape.Triangle:
                // raylib wants the corners counter-clockwise as seen on the screen (y down).
                DrawTriangle(new Vector2(area.X + area.Width / 2f, area.Y), new Vector2(area.X, area.Y + area.Height),
                    new Vector2(area.X + area.Width, area.Y + area.Height), color);
                break;
            case UiShape.Diamond:
                var top = new Vector2(area.X + area.Width / 2f, area.Y);
                var bottom = new Vector2(area.X + area.Width / 2f, area.Y + area.Height);
                DrawTriangle(top, new Vector2(area.X, area.Y + area.Height / 2f), bottom, color);
                DrawTriangle(top, bottom, new Vector2(area.X + area.Width, area.Y + area.Height / 2f), color);
                break;
            case UiShape.Sprite:
                if (image.sprite is null || sprites.Get(image.sprite) is not { } texture) break;
                // The source shrinks by the same share as the target, so the picture is cut and
                // not squeezed.
                var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
                DrawTexturePro(texture, source, cut, Vector2.Zero, 0f, color);
                break;
        }
    }

    private void DrawText(UiText label, UiRect rect, Rectangle area)
    {
        var scale = rect.Scale;
        // The sign of the scale is dropped: font size 20 at a scale of -1.5 draws at 30.
        float s = MathF.Abs(scale.Y);
        if (s <= 0f) return;
        text.Draw(label, label.text, label.font, label.fontSize * s, label.align, area,
            RaylibSpace.ToRaylib(label.color), RaylibSpace.ToRaylib(label.outlineColor, label.color.A), label.outline * s);
    }

    /// <summary>Cuts what follows at the fill share of the area, from the left; false when nothing is cut.</summary>
    private static bool BeginClip(Rectangle area, float fill)
    {
        if (fill >= 1f) return false;
        // The extra row makes up for rounding the top down: 20 high from 10.6, the clip covers 10
        // to 31, the shape ends at 30.6.
        BeginScissorMode((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y), (int)MathF.Ceiling(area.Width * fill), (int)MathF.Ceiling(area.Height) + 1);
        return true;
    }

    /// <summary>
    /// Takes BeginClip's result, so scissor mode ends only where it was begun.
    /// </summary>
    private static void EndClip(bool clipped)
    {
        if (clipped) EndScissorMode();
    }
}
