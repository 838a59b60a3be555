namespace Engine;

/// <summary>How far a <see cref="NavPath"/> gets.</summary>
public enum NavPathStatus
{
    /// <summary>No path: nothing walkable near the start, or no query made yet.</summary>
    Invalid,

    /// <summary>The path ends at the destination itself.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    Partial,
}
