using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// The texel blocks of the frame's shadow map that moving casters drew over. Outside them the frame's map
/// still equals the map of what stands still, so each frame only last frame's blocks are copied back
/// before the moving casters are drawn again, instead of the whole map.
/// </summary>
internal sealed class ShadowPatches
{
    /// <summary>More blocks than this are copied as the one block around them all.</summary>
    private const int MostBlocks = 24;

    private readonly List<Block> _drawn = new();
    private readonly List<Block> _next = new();

    public ShadowPatches(int size) => Invalidate(size);

    /// <summary>A block of texels, corner at the bottom left as the GL counts them.</summary>
    public readonly record struct Block(int X, int Y, int Width, int Height);

    /// <summary>Last frame's blocks: what has to be copied back this frame.</summary>
    public IReadOnlyList<Block> Drawn => _drawn;

    /// <summary>Notes the texels a caster inside <paramref name="world"/> can cover in a map of <paramref name="size"/> texels.</summary>
    /// <param name="lightViewProjection">The sun's view and projection as row-vector matrices.</param>
    public void Add(in Bounds world, in Matrix4x4 lightViewProjection, int size)
    {
        if (BlockOf(world, lightViewProjection, size) is { } block) _next.Add(block);
    }

    /// <summary>Marks texels the map of what stands still was mended in: they are copied again this frame.</summary>
    public void AddStale(in Bounds world, in Matrix4x4 lightViewProjection, int size)
    {
        if (BlockOf(world, lightViewProjection, size) is { } block) _drawn.Add(block);
    }

    /// <summary>Marks a block of texels the map of what stands still was mended in.</summary>
    public void AddStale(Block block) => _drawn.Add(block);

    /// <summary>The block of texels the box can cover, a texel more on every side; null when it covers none.</summary>
    public static Block? BlockOf(in Bounds world, in Matrix4x4 lightViewProjection, int size)
    {
        if (world.IsEmpty) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(world.Corner(i), lightViewProjection);
            float x = (clip.X / clip.W * 0.5f + 0.5f) * size, y = (clip.Y / clip.W * 0.5f + 0.5f) * size;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }
        // A texel more on every side: rasterising may round outward.
        int x0 = Math.Clamp((int)MathF.Floor(minX) - 1, 0, size), y0 = Math.Clamp((int)MathF.Floor(minY) - 1, 0, size);
        int x1 = Math.Clamp((int)MathF.Ceiling(maxX) + 1, 0, size), y1 = Math.Clamp((int)MathF.Ceiling(maxY) + 1, 0, size);
        return x1 > x0 && y1 > y0 ? new Block(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>This frame's blocks become the ones to copy back next frame.</summary>
    public void EndFrame()
    {
        _drawn.Clear();
        if (_next.Count > MostBlocks)
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            foreach (var b in _next)
            {
                x0 = Math.Min(x0, b.X);
                y0 = Math.Min(y0, b.Y);
                x1 = Math.Max(x1, b.X + b.Width);
                y1 = Math.Max(y1, b.Y + b.Height);
            }
            _drawn.Add(new Block(x0, y0, x1 - x0, y1 - y0));
        }
        else
        {
            _drawn.AddRange(_next);
        }
        _next.Clear();
    }

    /// <summary>Marks the whole map as drawn over: no shadow was drawn this frame, so nothing of it can be trusted.</summary>
    public void Invalidate(int size)
    {
        _next.Clear();
        _drawn.Clear();
        _drawn.Add(new Block(0, 0, size, size));
    }

    /// <summary>Notes every texel: for a caster whose extent is not known.</summary>
    public void AddWhole(int size) => _next.Add(new Block(0, 0, size, size));
}
