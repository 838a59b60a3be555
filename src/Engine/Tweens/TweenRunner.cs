namespace Engine;

/// <summary>Advances the tweens of one runtime in game time, after the routines of each frame.</summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly Predicate<Tween> _isFinished = t => t.IsFinished;

    internal TweenRunner(GameClock clock) => _clock = clock;

    public int Count => _tweens.Count + _added.Count;

    /// <summary>Starts a tween; it first moves in the next advance.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time unless <paramref name="target"/> dies first.</summary>
    public Tween Delay(SceneObject? target, float seconds, Action action) =>
        Add(new DelayTween(target, seconds, action));

    internal void Advance()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        float dt = _clock.DeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsFinished) t.Advance(dt);
        }
        _tweens.RemoveAll(_isFinished);
    }

    /// <summary>Kills every tween of <paramref name="target"/> without running its completion.</summary>
    public void KillTargetsOf(SceneObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target) t.Kill();
        }
        foreach (var t in _added)
        {
            if (t.Target == target) t.Kill();
        }
    }

    internal void Clear()
    {
        foreach (var t in _tweens) t.Kill();
        foreach (var t in _added) t.Kill();
        _tweens.Clear();
        _added.Clear();
    }
}
