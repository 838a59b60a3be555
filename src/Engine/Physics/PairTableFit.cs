using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Keeps Jitter's table of broad-phase pairs near the size its pairs need. Jitter keeps the pairs whose padded
/// boxes overlap in an open-addressed table of at least 16,384 slots and walks every slot each step to find them:
/// a house has tens of pairs, and the walk was a sixth of a warm level's time. Jitter 2.13 offers no option for
/// the size; its own private resize rehashes the table into any power of two, so after each step the table is cut
/// to <see cref="SlotsPerPair"/> slots a pair. Jitter grows it again itself when it is half full. The pairs stay
/// the same, only where they sit in the table changes, and the step's results do not depend on that (the seeded
/// runs and a test check it). With another Jitter whose insides differ, nothing is cut.
/// </summary>
internal sealed class PairTableFit
{
    /// <summary>
    /// Jitter prunes stale pairs from 1/128 of the slots each step; at 256 slots or more that is at least two, so
    /// every slot is still looked at once in 128 steps, as in the full table.
    /// </summary>
    public const int MinimumSlots = 256;

    /// <summary>Room enough that the table fills to half, where Jitter grows it, only after the pairs grow fourfold.</summary>
    public const int SlotsPerPair = 8;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;
    private readonly object? _pairs;
    private readonly object?[] _argument = new object?[1];

    public PairTableFit(DynamicTree tree)
    {
        _tree = tree;
        if (ResizeMethod is not null && ResizeMethod.ReturnType == typeof(void)) _pairs = PairsField!.GetValue(tree);
    }

    /// <summary>False when this Jitter's table cannot be resized from outside.</summary>
    public bool Works => _pairs is not null;

    /// <summary>Cuts the table down when it holds far more slots than its pairs need.</summary>
    public void Fit()
    {
        if (_pairs is null) return;
        var (slots, pairs) = _tree.HashSetInfo;
        int wanted = SlotsFor(pairs);
        if (slots <= wanted) return;
        _argument[0] = wanted;
        ResizeMethod!.Invoke(_pairs, _argument);
    }

    /// <summary>The table size for <paramref name="pairs"/> pairs: a power of two, as Jitter's hashing needs.</summary>
    public static int SlotsFor(int pairs) =>
        (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinimumSlots, pairs * SlotsPerPair));
}
