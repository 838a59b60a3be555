using System.Numerics;
using Rectangle = Raylib_cs.Rectangle;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws world labels flat on the screen at their projected anchors, sized as their world height would
/// appear at that distance, so far labels shrink; labels behind the camera or off the screen are skipped.
/// </summary>
internal sealed class WorldLabelPainter(TextPainter text)
{
    /// <summary>Below this many pixels a label is unreadable: skip it.</summary>
    private const float MinPixels = 5f;

    public void Draw(Camera camera, List<WorldText> labels, Vector2 screen)
    {
        var visible = new Rectangle(0, 0, screen.X, screen.Y);
        float pixelsPerUnitAtOne = screen.Y / (2f * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * EulerMath.Deg2Rad / 2f));
        foreach (var label in labels)
        {
            if (string.IsNullOrEmpty(label.text) || label.color.A <= 0f) continue;
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            if (p.Z <= camera.nearClip) continue;
            float scale = pixelsPerUnitAtOne / p.Z;
            float pixels = label.size * scale;
            if (pixels < MinPixels) continue;
            var at = RaylibSpace.ScreenToRaylib(new Vector2(p.X, p.Y), screen.Y);
            text.Draw(label, label.text, label.font, pixels, TextAlign.Center, new Rectangle(at.X, at.Y, 0, 0),
                RaylibSpace.ToRaylib(label.color), RaylibSpace.ToRaylib(label.outlineColor, label.color.A), label.outline * scale, visible);
        }
        text.Finish();
    }
}
