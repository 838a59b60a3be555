/*
 * Draws sprites that stand in the 3D scene through raylib's immediate mode. Draw sorts the list by
 * distance from the eye, then DrawOne places each sprite by its transform, tests it against the
 * view and emits its geometry. A picture becomes one textured quad; other shapes first become a
 * flat outline in local units, which is then filled as triangles. The order list and the outline
 * are scratch storage refilled on use, so one painter cannot run two draws at once.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws world sprites, unlit and two-sided: far ones first, and at one place in their sorting order, so a
/// label's border and its face never fight over depth. Sprites wholly out of the camera's view are skipped.
/// </summary>
internal sealed class WorldSpritePainter(SpriteCache pictures)
{
    private const int CornerSegments = 6;
    private const int CircleSegments = 28;

    private readonly List<(SpriteRenderer Sprite, float Distance)> _order = new();
    private readonly List<Vector2> _outline = new();

    public void Draw(Runtime runtime, List<SpriteRenderer> sprites, Vector3 eye, in ViewFrustum view)
    {
        if (sprites.Count == 0) return;
        _order.Clear();
        foreach (var s in sprites) _order.Add((s, Vector3.DistanceSquared(s.Transform.Position, eye)));
        // Few sprites: an insertion sort is allocation-free and stable.
        for (int i = 1; i < _order.Count; i++)
        {
            var item = _order[i];
            int j = i - 1;
            // Only a sprite that must be drawn after the item moves up; a tie stops the loop,
            // which keeps equal sprites in their given order.
            while (j >= 0 && DrawsAfter(_order[j], item)) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = item;
        }
        foreach (var (sprite, _) in _order) DrawOne(runtime, sprite, view);
    }

    private static bool DrawsAfter((SpriteRenderer Sprite, float Distance) a, (SpriteRenderer Sprite, float Distance) b)
    {
        // Distances are squared here: 9 draws after 25, as the nearer one. Within 0.0001 two
        // sprites count as one place, and the higher sortingOrder is drawn later, on top.
        if (MathF.Abs(a.Distance - b.Distance) > 1e-4f) return a.Distance < b.Distance;
        return a.Sprite.sortingOrder > b.Sprite.sortingOrder;
    }

    private void DrawOne(Runtime runtime, SpriteRenderer sprite, in ViewFrustum view)
    {
        if (sprite.color.A <= 0f || sprite.size.X <= 0f || sprite.size.Y <= 0f) return;
        var world = runtime.Physics.DrawMatrix(sprite.Transform);
        var color = RaylibSpace.ToRaylib(sprite.color);
        float w = sprite.size.X / 2f, h = sprite.size.Y / 2f;
        Vector3 At(float x, float y) => RaylibSpace.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), world));
        // Every shape lies within its rectangle.
        var box = Bounds.Empty;
        box.Add(At(-w, -h));
        box.Add(At(w, -h));
        box.Add(At(w, h));
        box.Add(At(-w, h));
        // The box corners have been through RaylibSpace.ToRaylib, so the frustum must be built in
        // that same space.
        if (!view.Touches(box)) return;

        if (sprite.shape == UiShape.Sprite)
        {
            if (sprite.sprite is null || pictures.Get(sprite.sprite) is not { } texture) return;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // The bottom corners take v = 1 because v runs down the picture from its top row.
            Corner(At(-w, -h), 0f, 1f);
            Corner(At(w, -h), 1f, 1f);
            Corner(At(w, h), 1f, 0f);
            Corner(At(-w, h), 0f, 0f);
            Rlgl.End();
            // Unbinds the picture so that the plain shapes that follow are not textured with it.
            Rlgl.SetTexture(0);
            return;
        }

        _outline.Clear();
        switch (sprite.shape)
        {
            case UiShape.Circle:
                for (int i = 0; i < CircleSegments; i++)
                {
                    // The last point stops one step short of the full turn, as the fan's last
                    // triangle closes the gap; unequal sides give an ellipse.
                    float a = i * MathF.Tau / CircleSegments;
                    _outline.Add(new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * h));
                }
                break;
            case UiShape.Rounded:
                // The radius cannot exceed the shorter half side: a 4 by 2 sprite at roundness 1
                // gets radius 1 and becomes a capsule.
                RoundedOutline(w, h, Math.Clamp(sprite.roundness, 0f, 1f) * MathF.Min(w, h));
                break;
            case UiShape.Triangle:
                _outline.Add(new Vector2(-w, -h));
                _outline.Add(new Vector2(w, -h));
                _outline.Add(new Vector2(0f, h));
                break;
            case UiShape.Diamond:
                _outline.Add(new Vector2(0f, -h));
                _outline.Add(new Vector2(w, 0f));
                _outline.Add(new Vector2(0f, h));
                _outline.Add(new Vector2(-w, 0f));
                break;
            default:
                _outline.Add(new Vector2(-w, -h));
                _outline.Add(new Vector2(w, -h));
                _outline.Add(new Vector2(w, h));
                _outline.Add(new Vector2(-w, h));
                break;
        }
        // The outline is convex: a fan from its first point covers it.
        Rlgl.Begin(DrawMode.Triangles);
        var first = At(_outline[0].X, _outline[0].Y);
        var previous = At(_outline[1].X, _outline[1].Y);
        // Each further point adds one triangle, so 4 points give 2 and the circle's 28 give 26.
        for (int i = 2; i < _outline.Count; i++)
        {
            var next = At(_outline[i].X, _outline[i].Y);
            Immediate.Triangle(first, previous, next, color);
            previous = next;
        }
        Rlgl.End();
    }

    private void RoundedOutline(float w, float h, float radius)
    {
        // A radius near zero would pile each corner's points onto one spot and yield triangles
        // without area, so four plain corners are used.
        if (radius <= 1e-4f)
        {
            _outline.Add(new Vector2(-w, -h));
            _outline.Add(new Vector2(w, -h));
            _outline.Add(new Vector2(w, h));
            _outline.Add(new Vector2(-w, h));
            return;
        }
        // Corner centres counter-clockwise from the bottom right, each sweeping a quarter turn.
        Span<Vector2> centres = [new(w - radius, -h + radius), new(w - radius, h - radius), new(-w + radius, h - radius), new(-w + radius, -h + radius)];
        for (int c = 0; c < 4; c++)
        {
            // Corner 0 sweeps from -90 to 0 degrees, corner 1 from 0 to 90, and so on. Both ends
            // are included, so each corner adds 7 points, and the straight sides arise between one
            // corner's last point and the next one's first.
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int i = 0; i <= CornerSegments; i++)
            {
                float a = start + i * (MathF.PI / 2f) / CornerSegments;
                _outline.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate must be set first, since rlgl stores the current one with each
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
