using System.Numerics;

namespace Engine;

/// <summary>
/// Advances the tweens of one runtime, once per frame after the routines, by the frame's game time
/// (<see cref="GameClock.DeltaTime"/>, scaled) or, for tweens set to ignore the time scale, by its real
/// time. A tween added during a frame's advance (from a completion, say) first moves in the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly Stack<TransformVectorTween> _spareTransformTweens = new();
    private readonly Stack<PunchTween> _sparePunches = new();

    internal TweenRunner(GameClock clock) => _clock = clock;

    /// <summary>Tweens that are running or waiting to start, sequences counted once with their members.</summary>
    public int Count => CountLive(_tweens, false) + CountLive(_added, true);

    /// <summary>Starts a tween; it first moves in the next advance. Throws when the tween was already added or belongs to a sequence.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsQueued || tween.Parent is not null) throw new InvalidOperationException("the tween is already running");
        tween.IsQueued = true;
        _added.Add(tween);
        return tween;
    }

    /// <summary>
    /// Starts a finished tween again as if it were new: from its target's value at its next first advance to the
    /// same end, with the same curve and completion. A behaviour that keeps its tween and replays it makes no new
    /// one each time. Throws when the tween is still running, or is a sequence or one of its members.
    /// </summary>
    public T Replay<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween is Sequence || tween.Parent is not null) throw new InvalidOperationException("a sequence or a member of one cannot be replayed");
        if (tween.IsQueued && !tween.IsFinished) throw new InvalidOperationException("the tween is still running");
        tween.Rewind();
        return Add(tween);
    }

    /// <summary>
    /// Starts a tween of a transform that the runner owns: once it has ended and left the runner its object is made
    /// again for a later one, so the caller gets a handle, never the tween.
    /// </summary>
    internal TweenHandle Play(Transform transform, TransformVectorTween.Channel channel, Vector3 end, float duration, Action<Transform>? completed)
    {
        TransformVectorTween tween;
        if (_spareTransformTweens.Count > 0)
        {
            tween = _spareTransformTweens.Pop();
            tween.IsSpare = false;
        }
        else
        {
            tween = new TransformVectorTween(transform, channel, end, duration) { IsReused = true };
        }
        tween.Reuse(transform, channel, end, duration, completed);
        Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>Starts a punch of a transform's local scale that the runner owns, as <see cref="Play"/> does for moves.</summary>
    internal TweenHandle PlayPunch(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        PunchTween tween;
        if (_sparePunches.Count > 0)
        {
            tween = _sparePunches.Pop();
            tween.IsSpare = false;
        }
        else
        {
            tween = new PunchTween(transform) { IsReused = true };
        }
        tween.Reuse(transform, punch, duration, vibrato, elasticity);
        Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time unless <paramref name="target"/> dies first.</summary>
    public Tween Delay(SceneObject? target, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new DelayTween(target, seconds, action));
    }

    /// <summary>Starts an empty sequence; fill it in this frame (see <see cref="Engine.Sequence"/>). <paramref name="target"/>'s death kills it too.</summary>
    public Sequence Sequence(SceneObject? target = null) => Add(new Sequence(target));

    /// <summary>Tweens any float through a getter and a setter; <paramref name="target"/>'s death kills the tween.</summary>
    public ValueTween<float> To(SceneObject? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(target, getter, setter, end, duration));

    /// <summary>Tweens any vector through a getter and a setter; <paramref name="target"/>'s death kills the tween.</summary>
    public ValueTween<Vector3> To(SceneObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(target, getter, setter, end, duration));

    /// <summary>Tweens any colour through a getter and a setter; <paramref name="target"/>'s death kills the tween.</summary>
    public ValueTween<Color> To(SceneObject? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(target, getter, setter, end, duration));

    /// <summary>
    /// Kills every tween that works on <paramref name="target"/>, sequences with a member on it included.
    /// With <paramref name="complete"/> each first jumps to its end and runs its completion. Returns how many were killed.
    /// </summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillIn(_tweens, target, complete) + KillIn(_added, target, complete);
    }

    /// <summary>Kills every tween of <paramref name="target"/> without running its completion; the runtime calls it when an object is destroyed.</summary>
    public void KillTargetsOf(SceneObject target) => Kill(target, complete: false);

    internal void Advance()
    {
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++)
            {
                var t = _added[i];
                // A tween replayed in the advance that finished it is still held: it must not be held twice.
                if (t.InRunner) continue;
                if (t.IsFinished || t.Parent is not null)
                {
                    // Killed before it ever moved: it leaves without having been held.
                    Leave(t);
                    continue;
                }
                t.InRunner = true;
                _tweens.Add(t);
            }
            _added.Clear();
        }
        float scaled = _clock.DeltaTime;
        float unscaled = _clock.UnscaledDeltaTime;
        // Tweens added while this runs wait in _added for the next frame, so the list does not move under the loop.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsFinished || t.Parent is not null) continue;
            t.Step(t.IgnoresTimeScale ? unscaled : scaled);
        }
        // The ended ones leave in place, the rest keep their order.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsFinished || t.Parent is not null)
            {
                t.InRunner = false;
                Leave(t);
            }
            else
            {
                _tweens[kept++] = t;
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>A tween is no longer held: one the runner owns is kept for a later run.</summary>
    private void Leave(Tween t)
    {
        // Kept once only, whichever list it left: two runs must never share one object.
        if (!t.IsReused || t.IsSpare) return;
        t.Retire();
        t.IsSpare = true;
        if (t is PunchTween punch) _sparePunches.Push(punch);
        else _spareTransformTweens.Push((TransformVectorTween)t);
    }

    /// <summary>Kills every tween without completion: the scene is going.</summary>
    internal void Clear()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
            t.InRunner = false;
        }
        foreach (var t in _added) t.Kill();
        foreach (var t in _tweens) Leave(t);
        foreach (var t in _added) Leave(t);
        _tweens.Clear();
        _added.Clear();
    }

    private static int KillIn(List<Tween> list, SceneObject target, bool complete)
    {
        // Completions may add tweens, even on the same target; those are new and survive.
        int killed = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.IsFinished || t.Parent is not null || !t.Involves(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static int CountLive(List<Tween> list, bool skipHeld)
    {
        int live = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsFinished && t.Parent is null && !(skipHeld && t.InRunner)) live++;
        }
        return live;
    }
}
