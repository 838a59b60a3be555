/*
 * Turns living particles into triangles spanned by the camera's right and up axes, all inside one
 * raylib triangle block. Draw converts those axes once per call, then picks a shape by the
 * effect's kind. Size, turn and fade are worked out afresh from each particle's progress and age,
 * so nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws particles as flat shapes turned to the camera, unlit: smoke as soft puffs that swell and fade,
/// confetti as tumbling flakes, sparkles as four-pointed glints that shrink away.
/// </summary>
internal sealed class ParticlePainter
{
    private const int PuffSegments = 12;

    /// <summary>
    /// Unit circle directions worked out once and shared by all puffs, which scale them by their
    /// own radius.
    /// </summary>
    private static readonly Vector2[] Puff = Ring(PuffSegments);

    public void Draw(List<ParticleEffect> effects, Camera camera)
    {
        if (effects.Count == 0) return;
        var right = RaylibSpace.ToRaylib(camera.Transform.Right);
        var up = RaylibSpace.ToRaylib(camera.Transform.Up);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var effect in effects)
        {
            foreach (ref readonly var p in effect.Particles)
            {
                if (!p.Alive || p.Color.A <= 0f) continue;
                var at = RaylibSpace.ToRaylib(p.Position);
                float t = p.Progress;
                switch (effect.kind)
                {
                    case ParticleKind.Smoke:
                        // The radius grows from 0.6 to 1.5 times the size as progress runs from 0
                        // to 1, while the squared fade thins the smoke quickly at first: a quarter
                        // is left at half way.
                        DrawPuff(at, right, up, p.Size * (0.6f + 0.9f * t), p.Color, (1f - t) * (1f - t));
                        break;
                    case ParticleKind.Confetti:
                        // Full strength until progress 0.8, then a linear drop that meets it
                        // without a jump: 0.9 gives 0.5, and 1 gives 0.
                        DrawFlake(at, right, up, p.Size * 0.5f, p.Age * p.Spin, p.Color, t > 0.8f ? (1f - t) * 5f : 1f);
                        break;
                    default:
                        // Shrinks to 0.3 of the size, but the fade holds on longer: at half way
                        // 0.75 is left.
                        DrawGlint(at, right, up, p.Size * (1f - t * 0.7f), p.Age * p.Spin * 0.3f, p.Color, 1f - t * t);
                        break;
                }
            }
        }
        Rlgl.End();
    }

    private static void DrawPuff(Vector3 at, Vector3 right, Vector3 up, float radius, Color color, float fade)
    {
        var centre = RaylibSpace.ToRaylib(color, fade);
        // The rim keeps the centre's colour and drops only its alpha, so the blend across the
        // triangles fades without shifting in hue.
        var rim = new RlColor(centre.R, centre.G, centre.B, (byte)0);
        var inner = new RlColor(centre.R, centre.G, centre.B, (byte)(centre.A * 0.8f));
        // An opaque-ish core and a soft rim that fades to nothing.
        for (int i = 0; i < PuffSegments; i++)
        {
            var a = Puff[i];
            // The remainder joins the last segment back to point 0.
            var b = Puff[(i + 1) % PuffSegments];
            var ia = at + (right * a.X + up * a.Y) * radius * 0.55f;
            var ib = at + (right * b.X + up * b.Y) * radius * 0.55f;
            var oa = at + (right * a.X + up * a.Y) * radius;
            var ob = at + (right * b.X + up * b.Y) * radius;
            // Each segment is one core triangle out to 0.55 of the radius, then a band of two
            // triangles from there to the clear rim.
            Immediate.Triangle(at, centre, ia, inner, ib, inner);
            Immediate.Triangle(ia, inner, oa, rim, ob, rim);
            Immediate.Triangle(ia, inner, ob, rim, ib, inner);
        }
    }

    private static void DrawFlake(Vector3 at, Vector3 right, Vector3 up, float half, float angle, Color color, float fade)
    {
        // Tumbling: the flake turns in the view plane and its width swings as if it flipped over.
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // The width swings between 0.35 and 1 times the half size, so the flake never thins to
        // nothing; the 1.7 keeps the swing out of step with the turn.
        var x = (right * c + up * s) * half * (0.35f + 0.65f * MathF.Abs(MathF.Cos(angle * 1.7f)));
        var y = (up * c - right * s) * half * 0.6f;
        Immediate.Quad(at - x - y, at + x - y, at + x + y, at - x + y, RaylibSpace.ToRaylib(color, Math.Clamp(fade, 0f, 1f)));
    }

    private static void DrawGlint(Vector3 at, Vector3 right, Vector3 up, float size, float angle, Color color, float fade)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var x = (right * c + up * s) * size * 0.5f;
        var y = (up * c - right * s) * size * 0.5f;
        var bright = RaylibSpace.ToRaylib(color, fade);
        var thin = 0.22f;
        // Two crossed diamonds make a four-pointed star.
        Immediate.Quad(at - x, at - y * thin, at + x, at + y * thin, bright);
        // The second diamond swaps the axes: tips lie at half the size, waists at 0.22 of that.
        Immediate.Quad(at - y, at + x * thin, at + y, at - x * thin, bright);
    }

    private static Vector2[] Ring(int n)
    {
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++) ring[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return ring;
    }
}
