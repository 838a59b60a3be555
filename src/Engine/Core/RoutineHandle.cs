namespace Engine;

/// <summary>
/// Names one start of a routine. Routine objects are made again for later starts, so a handle kept after its
/// routine ended names nothing: it reads as not running, and stopping through it leaves alone whatever routine
/// runs on that object now. The default handle names nothing.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>True while the routine of this start has neither ended nor been stopped.</summary>
    public bool IsRunning => Live is { IsDone: false };

    /// <summary>The routine of this start while the scheduler still holds it; null once its object has moved on.</summary>
    internal Routine? Live => _routine is { } r && r.Generation == _generation ? r : null;
}
