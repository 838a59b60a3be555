using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Instance matrices of one shape for one draw, in raylib's layout with the colour in the bottom row
/// (the instanced shaders read it there and restore the affine row). Grows, never shrinks, so a steady
/// scene fills it without allocating.
/// </summary>
internal sealed class InstanceList
{
    private Matrix4x4[] _items = new Matrix4x4[16];
    private float[] _keys = new float[16];

    public int Count { get; private set; }

    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    /// <param name="model">The model matrix in raylib's layout.</param>
    /// <param name="sortKey">Draw order when sorted: larger first.</param>
    public void Add(Matrix4x4 model, Color color, float sortKey = 0f)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }
        model.M41 = color.R;
        model.M42 = color.G;
        model.M43 = color.B;
        model.M44 = color.A;
        _items[Count] = model;
        _keys[Count] = -sortKey;
        Count++;
    }

    /// <summary>Orders the instances by descending sort key (far to near for transparent things).</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
