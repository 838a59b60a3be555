using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Where in the sun's map the camera looks: the rectangle, across the light, of what the camera can see
/// of the scene's box. A caster whose own rectangle misses it cannot shadow anything in view, so the frame
/// need not draw it into the map.
/// </summary>
internal readonly struct SeenShadowArea
{
    private static readonly (int A, int B)[] Edges =
    [
        (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    private readonly Matrix4x4 _light;
    private readonly Vector2 _min, _max;

    private SeenShadowArea(in Matrix4x4 light, Vector2 min, Vector2 max)
    {
        _light = light;
        _min = min;
        _max = max;
        IsSet = true;
    }

    /// <summary>False for the default value, which keeps every caster.</summary>
    public bool IsSet { get; }

    /// <param name="camera">The camera's view and projection for row vectors.</param>
    /// <param name="scene">The box around everything drawn.</param>
    /// <param name="light">The sun's view and projection for row vectors.</param>
    /// <param name="margin">Room added on every side, in the light's clip units (the shadow filter reaches a few texels).</param>
    public static SeenShadowArea Of(in Matrix4x4 camera, in Bounds scene, in Matrix4x4 light, float margin)
    {
        if (scene.IsEmpty || !Matrix4x4.Invert(camera, out var inverse)) return default;
        // The camera's view volume cut to the scene's height: its corners are where the volume's edges cross
        // the floor and ceiling of the box, or the volume's own corners between them.
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(new Vector4((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1, 1), inverse);
            if (clip.W <= 0f) return default;
            corners[i] = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }
        var seen = Bounds.Empty;
        float low = scene.Min.Y, high = scene.Max.Y;
        foreach (var (a, b) in Edges)
        {
            var p = corners[a];
            var q = corners[b];
            float t0 = 0f, t1 = 1f, dy = q.Y - p.Y;
            if (MathF.Abs(dy) < 1e-6f)
            {
                if (p.Y < low || p.Y > high) continue;
            }
            else
            {
                float ta = (low - p.Y) / dy, tb = (high - p.Y) / dy;
                t0 = MathF.Max(t0, MathF.Min(ta, tb));
                t1 = MathF.Min(t1, MathF.Max(ta, tb));
                if (t0 > t1) continue;
            }
            seen.Add(p + (q - p) * t0);
            seen.Add(p + (q - p) * t1);
        }
        if (seen.IsEmpty) return default;
        seen.Min = Vector3.Max(seen.Min, scene.Min);
        seen.Max = Vector3.Min(seen.Max, scene.Max);
        if (seen.Min.X > seen.Max.X || seen.Min.Z > seen.Max.Z) return default;
        var (min, max) = Across(seen, light);
        return new SeenShadowArea(light, min - new Vector2(margin), max + new Vector2(margin));
    }

    /// <summary>Whether a caster inside <paramref name="box"/> may shadow something in view.</summary>
    public bool Touches(in Bounds box)
    {
        if (!IsSet || box.IsEmpty) return true;
        var (min, max) = Across(box, _light);
        return max.X >= _min.X && min.X <= _max.X && max.Y >= _min.Y && min.Y <= _max.Y;
    }

    /// <summary>The box's rectangle across the light, in the light's clip units.</summary>
    private static (Vector2 Min, Vector2 Max) Across(in Bounds box, in Matrix4x4 light)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(box.Corner(i), light);
            var p = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
