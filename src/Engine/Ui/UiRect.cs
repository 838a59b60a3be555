using System.Numerics;

namespace Engine;

/// <summary>
/// Where an interface element sits: anchored to its parent's rect (or the screen under a canvas), in
/// screen points. With equal anchors <see cref="size"/> is the size; with spread anchors it is added to
/// the anchored span. The transform's local position moves the element and its scale grows it about the pivot.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>The element's rect before scale, in screen pixels.</summary>
    public ScreenRect Rect
    {
        get
        {
            var parent = ParentRect();
            float ax0 = parent.X + anchorMin.X * parent.Width, ax1 = parent.X + anchorMax.X * parent.Width;
            float ay0 = parent.Y + anchorMin.Y * parent.Height, ay1 = parent.Y + anchorMax.Y * parent.Height;
            float w = ax1 - ax0 + size.X, h = ay1 - ay0 + size.Y;
            var offset = anchoredPosition + new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            float px = ax0 + (ax1 - ax0) * pivot.X + offset.X;
            float py = ay0 + (ay1 - ay0) * pivot.Y + offset.Y;
            return new ScreenRect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
    }

    /// <summary>The screen point of the pivot.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        }
    }

    /// <summary>The scale of this element times the scales of its interface parents.</summary>
    public Vector2 Scale
    {
        get
        {
            var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var parent = Transform.Parent?.Owner.GetBehaviour<UiRect>();
            return parent is null ? s : s * parent.Scale;
        }
    }

    /// <summary>The rect as drawn: scaled about the pivot, and moved with the scaled parents.</summary>
    public ScreenRect DrawnRect
    {
        get
        {
            var r = Rect;
            var pivotPoint = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
            var parent = Transform.Parent?.Owner.GetBehaviour<UiRect>();
            if (parent is not null)
            {
                // A scaled parent moves its children about its own pivot.
                var pp = parent.PivotPoint;
                var drawnParent = parent.DrawnPivot;
                pivotPoint = drawnParent + (pivotPoint - pp) * parent.Scale;
            }
            var s = Scale;
            float w = r.Width * s.X, h = r.Height * s.Y;
            return new ScreenRect(pivotPoint.X - w * pivot.X, pivotPoint.Y - h * pivot.Y, w, h);
        }
    }

    private Vector2 DrawnPivot
    {
        get
        {
            var d = DrawnRect;
            return new Vector2(d.X + d.Width * pivot.X, d.Y + d.Height * pivot.Y);
        }
    }

    private ScreenRect ParentRect()
    {
        var parent = Transform.Parent?.Owner.GetBehaviour<UiRect>();
        if (parent is not null) return parent.Rect;
        var screen = Owner.Runtime.ScreenSize;
        return new ScreenRect(0, 0, screen.X, screen.Y);
    }
}
