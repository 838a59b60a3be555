namespace Engine;

/// <summary>
/// The search frontier of <see cref="NavPathfinder"/>: a binary min-heap of cells keyed by
/// estimated total cost, ties going to the cell nearer the goal. A cell may sit in it more than
/// once after its cost improved; the search skips the stale copies. Its storage only grows.
/// </summary>
internal sealed class NavOpenSet
{
    private ulong[] _keys = new ulong[256];
    private int[] _cells = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a cell; both costs must be zero or positive.</summary>
    public void Push(int cell, float estimate, float heuristic)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _cells, _cells.Length * 2);
        }
        // The bits of a non-negative float order as its value does, so one integer compare
        // orders by estimate and then by heuristic.
        ulong key = ((ulong)BitConverter.SingleToUInt32Bits(estimate) << 32) | BitConverter.SingleToUInt32Bits(heuristic);
        int index = Count++;
        while (index > 0)
        {
            int parent = (index - 1) >> 1;
            if (key >= _keys[parent])
            {
                break;
            }
            _keys[index] = _keys[parent];
            _cells[index] = _cells[parent];
            index = parent;
        }
        _keys[index] = key;
        _cells[index] = cell;
    }

    /// <summary>Removes and returns the cell with the lowest key. The set must not be empty.</summary>
    public int Pop()
    {
        int top = _cells[0];
        int last = --Count;
        ulong key = _keys[last];
        int cell = _cells[last];
        int index = 0;
        while (true)
        {
            int child = 2 * index + 1;
            if (child >= last)
            {
                break;
            }
            if (child + 1 < last && _keys[child + 1] < _keys[child])
            {
                child++;
            }
            if (_keys[child] >= key)
            {
                break;
            }
            _keys[index] = _keys[child];
            _cells[index] = _cells[child];
            index = child;
        }
        _keys[index] = key;
        _cells[index] = cell;
        return top;
    }
}
