using System.Numerics;
using Engine;

/// <summary>
/// The rules by which a thief of a given strength (1 to 100) chooses where to go next: which item sizes it
/// prefers, when it heads to its drop area to unload, and the key when nothing it could take is left. The
/// bots' brains and the autopilot both choose through it, so they play by the same rules. The lists are
/// kept between choices: choosing allocates nothing.
/// </summary>
public sealed class ItemChoice
{
    private readonly List<ItemController> _items = new();
    private readonly List<ItemController> _candidates = new();
    private readonly List<ItemController> _priority = new();

    /// <summary>What the latest <see cref="Choose"/> went for.</summary>
    public DestinationKind Kind { get; private set; }

    /// <summary>The item the latest <see cref="Choose"/> picked; null when it chose the drop area or the key.</summary>
    public ItemController? Item { get; private set; }

    /// <summary>
    /// The next destination of a thief with this load and bag capacity: its drop area when the bag is full
    /// enough, else a random item of the first preferred size that fits and is not taken or out of reach,
    /// else the key when one is left, else the drop area.
    /// </summary>
    public Vector3 Choose(Runtime runtime, RandomSource random, int power, int load, int capacity, Vector3 dropArea)
    {
        Item = null;
        Kind = DestinationKind.DropArea;
        if (load >= capacity || (power <= 25 && load >= 1)) return dropArea;
        _items.Clear();
        runtime.FindAll(_items);
        _candidates.Clear();
        foreach (var item in _items)
        {
            if (!item.isPickup && capacity >= load + item.size && !item.cantReach) _candidates.Add(item);
        }
        _items.Clear();
        if (_candidates.Count == 0)
        {
            var key = runtime.FindFirst<KeyController>();
            if (key is null) return dropArea;
            Kind = DestinationKind.Key;
            return key.Transform.Position;
        }
        var preferred = GetPriorityItems(_candidates, FirstPreferredSize(power), 0);
        _candidates.Clear();
        if (preferred is null || preferred.Count == 0) return dropArea;
        Item = preferred[random.Range(0, preferred.Count)];
        preferred.Clear();
        Kind = DestinationKind.Item;
        return Item.ReachPoint;
    }

    /// <summary>The items of the first preferred size present, trying at most four sizes of the cycle.</summary>
    public List<ItemController>? GetPriorityItems(List<ItemController> items, int priority, int count)
    {
        while (true)
        {
            _priority.Clear();
            foreach (var item in items)
            {
                if (item.size == priority) _priority.Add(item);
            }
            if (_priority.Count > 0) return _priority;
            if (count > 2) return null;
            count++;
            priority = GetNextPriority(priority);
        }
    }

    /// <summary>Weak thieves go for small items, middling ones for size 2, strong ones for size 3.</summary>
    public static int FirstPreferredSize(int power) => power <= 25 ? 1 : power > 66 ? 3 : 2;

    public static int GetNextPriority(int priority) => priority switch
    {
        1 => 2,
        2 => 3,
        _ => 1,
    };

    /// <summary>
    /// Whether a thief that has just taken an item heads home to unload: weak ones after every item, middling
    /// ones with a full bag, strong ones when their target would fill it. Above 100 never from here.
    /// </summary>
    public static bool ShouldGoHome(int power, int load, int capacity, int targetSize)
    {
        if (power <= 25) return load >= 1;
        if (power <= 66) return load >= capacity;
        if (power <= 100) return load + targetSize >= capacity;
        return false;
    }
}
