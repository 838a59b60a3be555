using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Instance matrices of one shape for one draw, in raylib's layout with the colour in the bottom row (the
/// instanced shaders read it there and restore the affine row), and their copy on the GL. Grows, never
/// shrinks, so a steady scene fills it without allocating.
/// </summary>
internal sealed unsafe class InstanceList : IDisposable
{
    private Matrix4x4[] _items = new Matrix4x4[16];
    private float[] _keys = new float[16];
    // The items as the GL reads them: raylib's layout holds the columns GLSL wants in its rows, so turned
    // over each column lies in a row of memory, as the program's per-instance matrix reads it.
    private Matrix4x4[] _columns = new Matrix4x4[16];
    private uint _buffer;
    private int _bufferCapacity;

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

    /// <summary>Copies the instances to the GL and returns the vertex buffer that holds them.</summary>
    public uint Upload()
    {
        if (_columns.Length < _items.Length) _columns = new Matrix4x4[_items.Length];
        for (int i = 0; i < Count; i++) _columns[i] = Matrix4x4.Transpose(_items[i]);
        fixed (Matrix4x4* items = _columns)
        {
            if (_buffer != 0 && _bufferCapacity >= Count)
            {
                Rlgl.UpdateVertexBuffer(_buffer, items, Count * sizeof(Matrix4x4), 0);
                return _buffer;
            }
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferCapacity = _items.Length;
            _buffer = Rlgl.LoadVertexBuffer(items, _bufferCapacity * sizeof(Matrix4x4), true);
            return _buffer;
        }
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
