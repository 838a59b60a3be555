using System.Numerics;

namespace Engine;

/// <summary>
/// Made objects kept for reuse, so that what a level shows again and again (a puff of smoke, a rising word)
/// is built once rather than at every showing. <see cref="Take(string, Vector3, Quaternion, Transform?)"/>
/// hands out a resting copy, switched on again and placed, or builds a new one; <see cref="Rest(SceneObject)"/>
/// switches a copy off and keeps it for the next take, at once or after a time. A reused copy keeps its
/// behaviours as they were (their <see cref="Behaviour.OnBegin"/> does not run again), so whoever takes one
/// sets what must start afresh. Copies belong to the scene: they go with it, and so does what the pool knows.
/// </summary>
public sealed class ObjectPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Stack<SceneObject>> _resting = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Copy> _copies = new();
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);

    internal ObjectPool(Runtime runtime) => _runtime = runtime;

    /// <summary>A resting copy of the prefab at the resource path, or a new one, active at the given pose.</summary>
    public SceneObject Take(string prefabPath, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TakeResting(prefabPath);
        if (copy is null)
        {
            copy = _runtime.Instantiate(prefabPath, position, rotation, parent);
            _copies[copy] = new Copy(prefabPath);
            Count(prefabPath);
            return copy;
        }
        if (parent is not null && copy.Transform.Parent != parent) copy.Transform.SetParent(parent, keepWorldPose: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// A resting copy kept under <paramref name="key"/>, or a new one from <paramref name="make"/> (a static
    /// lambda, so that taking allocates nothing), active at <paramref name="position"/>.
    /// </summary>
    public SceneObject Take(string key, Func<Runtime, SceneObject> make, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(make);
        var copy = TakeResting(key);
        if (copy is null)
        {
            copy = make(_runtime);
            copy.Transform.Position = position;
            _copies[copy] = new Copy(key);
            Count(key);
            return copy;
        }
        copy.Transform.Position = position;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Switches a copy off and keeps it for the next take under its prefab path or key.</summary>
    /// <exception cref="ArgumentException">The object was not handed out by this pool.</exception>
    public void Rest(SceneObject copy)
    {
        var entry = Entry(copy);
        if (entry.Resting || copy.IsDestroyRequested) return;
        Keep(copy, entry);
    }

    /// <summary>Rests the copy after <paramref name="seconds"/> of game time, unless it is rested or taken again first.</summary>
    /// <exception cref="ArgumentException">The object was not handed out by this pool.</exception>
    public void Rest(SceneObject copy, float seconds)
    {
        var entry = Entry(copy);
        if (entry.Resting) return;
        entry.Timer ??= copy.AddBehaviour<PoolTimer>();
        entry.Timer.Start(this, seconds);
    }

    /// <summary>
    /// Makes copies of the prefab, resting, until the pool holds <paramref name="count"/> of them in all (out or
    /// resting): done as a level loads, so that what it shows in play comes from copies made before.
    /// </summary>
    public void Prewarm(string prefabPath, int count) => Prewarm(prefabPath, count, path => _runtime.Instantiate(path, Vector3.Zero, Quaternion.Identity));

    /// <summary>As <see cref="Prewarm(string, int)"/>, for objects made in code by <paramref name="make"/> under <paramref name="key"/>.</summary>
    public void Prewarm(string key, Func<Runtime, SceneObject> make, int count)
    {
        ArgumentNullException.ThrowIfNull(make);
        Prewarm(key, count, _ => make(_runtime));
    }

    private void Prewarm(string key, int count, Func<string, SceneObject> make)
    {
        _made.TryGetValue(key, out int made);
        for (; made < count; made++)
        {
            var copy = make(key);
            var entry = new Copy(key) { Timer = copy.AddBehaviour<PoolTimer>() };
            entry.Timer.Stop();
            _copies[copy] = entry;
            Keep(copy, entry);
        }
        _made[key] = made;
    }

    /// <summary>Copies resting under the prefab path or key now.</summary>
    public int RestingCount(string key) => _resting.TryGetValue(key, out var stack) ? stack.Count : 0;

    /// <summary>Switches the copy off and puts it on its key's stack for the next take.</summary>
    private void Keep(SceneObject copy, Copy entry)
    {
        entry.Resting = true;
        copy.SetActive(false);
        if (!_resting.TryGetValue(entry.Key, out var stack)) _resting[entry.Key] = stack = new Stack<SceneObject>();
        stack.Push(copy);
    }

    private SceneObject? TakeResting(string key)
    {
        if (!_resting.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            // One destroyed by someone else meanwhile is no longer the pool's.
            if (copy.IsDestroyRequested || copy.IsDestroyed)
            {
                _copies.Remove(copy);
                _made[key]--;
                continue;
            }
            _copies[copy].Resting = false;
            return copy;
        }
        return null;
    }

    private Copy Entry(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!_copies.TryGetValue(copy, out var entry)) throw new ArgumentException($"'{copy.Name}' was not taken from this pool", nameof(copy));
        entry.Timer?.Stop();
        return entry;
    }

    private void Count(string key) => _made[key] = _made.GetValueOrDefault(key) + 1;

    /// <summary>Forgets every copy: the scene is being unloaded.</summary>
    internal void Clear()
    {
        _resting.Clear();
        _copies.Clear();
        _made.Clear();
    }

    private sealed class Copy(string key)
    {
        public readonly string Key = key;
        public PoolTimer? Timer;
        public bool Resting;
    }

    /// <summary>Counts down a copy's time out, then rests it; made once per copy and kept with it.</summary>
    private sealed class PoolTimer : Behaviour
    {
        private ObjectPool? _pool;
        private float _left;

        public void Start(ObjectPool pool, float seconds)
        {
            _pool = pool;
            _left = seconds;
            Enabled = true;
        }

        public void Stop()
        {
            _pool = null;
            Enabled = false;
        }

        protected override void OnUpdate()
        {
            if (_pool is null) return;
            _left -= Time.DeltaTime;
            if (_left > 0f) return;
            var pool = _pool;
            Stop();
            pool.Rest(Owner);
        }
    }
}
