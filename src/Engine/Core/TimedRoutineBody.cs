using System.Collections;

namespace Engine;

/// <summary>
/// A routine body that runs over a span of game time, a step a frame, and ends exactly at its end state. Written out
/// rather than as an iterator so that one object can be begun again and again: a behaviour that starts the same
/// timed change at every event keeps one and allocates nothing.
/// </summary>
public abstract class TimedRoutineBody(Behaviour owner) : IEnumerator
{
    private float _duration;
    private float _elapsed;
    private int _state;

    public object? Current => null;

    /// <summary>Readies the body to run again from its first step, over <paramref name="duration"/> seconds.</summary>
    protected void Restart(float duration)
    {
        _duration = duration;
        _state = 0;
    }

    /// <summary>At the first step, before any time has passed.</summary>
    protected abstract void OnStart();

    /// <summary>At each step before the end, with the share of the time passed, in [0, 1).</summary>
    protected abstract void OnStep(float progress);

    /// <summary>At the last step, once the time is up.</summary>
    protected abstract void OnEnd();

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                OnStart();
                _elapsed = 0f;
                break;
            case 1:
                _elapsed += owner.Time.DeltaTime;
                break;
            default:
                return false;
        }
        if (_elapsed < _duration)
        {
            OnStep(_elapsed / _duration);
            _state = 1;
            return true;
        }
        OnEnd();
        _state = 2;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
