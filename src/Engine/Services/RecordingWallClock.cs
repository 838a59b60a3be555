namespace Engine;

/// <summary>
/// A clock for tests: it starts at a chosen moment, moves on by a fixed step after each reading (none by
/// default) or when told, and counts how often it was read.
/// </summary>
public sealed class RecordingWallClock : IWallClock
{
    private readonly TimeSpan _stepPerRead;
    private DateTimeOffset _now;

    public RecordingWallClock(DateTimeOffset start, TimeSpan stepPerRead = default)
    {
        _now = start;
        _stepPerRead = stepPerRead;
    }

    public DateTimeOffset Now
    {
        get
        {
            Reads++;
            var now = _now;
            _now += _stepPerRead;
            return now;
        }
    }

    /// <summary>The moment the next reading gives, without counting as one.</summary>
    public DateTimeOffset Peek => _now;

    public int Reads { get; private set; }

    public void Advance(TimeSpan by) => _now += by;
}
