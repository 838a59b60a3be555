using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Chooses the box of the scene the sun's map is fitted to: the level and every shadow caster, in whole
/// units. A new box means drawing the map of what stands still in full, a slow frame, and a figure that
/// reaches a little past the level (a jump, an item held high) would change it twice within a blink. So
/// the box is held while it still holds every caster: it grows at once when one leaves it, and shrinks
/// back only after it stayed larger than needed for <see cref="ShrinkFrames"/> frames. Held or not, it is
/// always a box a fresh fit would choose, so the map's texels keep their places while things move inside.
/// </summary>
internal sealed class SunBox
{
    /// <summary>Frames the box must have been larger than needed before it shrinks: two seconds at 60 frames per second.</summary>
    public const int ShrinkFrames = 120;

    private Bounds _box;
    private ShadowFrustum _frustum;
    private long _level;
    private Vector3 _toLight;
    private bool _fitted;
    private int _larger;

    /// <summary>The sun's frustum for this frame's level (by its bake signature), casters and light.</summary>
    public ShadowFrustum Fit(in Bounds level, long levelSignature, in Bounds casters, Vector3 toLight)
    {
        var scene = level;
        scene.Add(casters);
        var wanted = Snapped(scene);
        // A new level or light has its map drawn whole anyway: fit it afresh.
        bool held = _fitted && levelSignature == _level && toLight == _toLight;
        if (held && Same(wanted, _box))
        {
            _larger = 0;
            return _frustum;
        }
        if (held && _frustum.Holds(casters))
        {
            if (!Inside(wanted, _box))
            {
                _larger = 0;
                return _frustum;
            }
            if (++_larger < ShrinkFrames) return _frustum;
        }
        _box = wanted;
        _frustum = ShadowFrustum.Fit(wanted, toLight);
        _level = levelSignature;
        _toLight = toLight;
        _fitted = true;
        _larger = 0;
        return _frustum;
    }

    /// <summary>Whole units, so the sun's box holds still while things move about inside the level.</summary>
    public static Bounds Snapped(Bounds b)
    {
        if (b.IsEmpty) return b;
        b.Min = new Vector3(MathF.Floor(b.Min.X), MathF.Floor(b.Min.Y), MathF.Floor(b.Min.Z));
        b.Max = new Vector3(MathF.Ceiling(b.Max.X), MathF.Ceiling(b.Max.Y), MathF.Ceiling(b.Max.Z));
        return b;
    }

    private static bool Same(in Bounds a, in Bounds b) => a.IsEmpty == b.IsEmpty && (a.IsEmpty || (a.Min == b.Min && a.Max == b.Max));

    private static bool Inside(in Bounds inner, in Bounds outer) =>
        inner.IsEmpty || (!outer.IsEmpty && Vector3.Min(inner.Min, outer.Min) == outer.Min && Vector3.Max(inner.Max, outer.Max) == outer.Max);
}
