using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of every behaviour. Hooks, in the order the runtime calls them:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, as soon as the behaviour is attached (after a whole scene file is built, for scene objects).</item>
/// <item><see cref="OnBegin"/> once, at the start of the first frame in which its object is active.</item>
/// <item>Each frame while active: <see cref="OnFixedUpdate"/> per physics step, <see cref="OnUpdate"/>, then routines and tweens, then <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnTriggerEnter"/> after the physics step in which a collider started to overlap a trigger of this object.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which the object was destroyed or its scene unloaded.</item>
/// </list>
/// Per-frame hooks are opt-in: a behaviour that does not override one is never called for it.
/// </summary>
public abstract class Behaviour
{
    private static readonly Dictionary<Type, Hooks> HookCache = new();

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Runtime Runtime => Owner.Runtime;
    public GameClock Time => Owner.Runtime.Time;

    private bool _enabled = true;
    private bool _isRemoved;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) Owner?.Runtime.MayBegin();
            Switched();
        }
    }

    public bool IsActiveAndEnabled => Enabled && !IsRemoved && !Owner.IsDestroyRequested && Owner.ActiveInHierarchy;

    /// <summary>True once the behaviour was removed from its object (see <see cref="Runtime.Destroy(Behaviour)"/>).</summary>
    public bool IsRemoved
    {
        get => _isRemoved;
        internal set
        {
            if (_isRemoved == value) return;
            _isRemoved = value;
            Switched();
        }
    }

    /// <summary>Called when <see cref="Enabled"/> or <see cref="IsRemoved"/> changes (a collider tells the physics).</summary>
    private protected virtual void Switched() { }

    internal bool Created { get; set; }
    internal bool Begun { get; set; }
    internal Hooks HookMask { get; private set; }

    protected virtual void OnCreate() { }
    protected virtual void OnBegin() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnDestroy() { }

    // The runtime and the physics call the hooks through these, so subclasses keep them protected.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeBegin() => OnBegin();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Starts a timed routine on this behaviour; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null) => Runtime.Routines.Start(this, routine, name);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this behaviour
    /// that waits and then acts: it waits while the object is inactive, ends with it, and stops as routines stop.
    /// Nothing is made for it but the action, which a caller can keep.
    /// </summary>
    public RoutineHandle RunAfter(float seconds, Action action, string? name = null) => Runtime.Routines.StartDelayed(this, seconds, action, name);

    /// <summary>Stops every routine of this behaviour that was started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);

    /// <summary>Stops the routine of that start, if it still runs.</summary>
    public void StopRoutine(RoutineHandle routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetBehaviour<T>() where T : class => Owner.GetBehaviour<T>();

    public T? GetBehaviourInParent<T>() where T : class => Owner.GetBehaviourInParent<T>();

    public T? GetBehaviourInChildren<T>() where T : class => Owner.GetBehaviourInChildren<T>();

    internal static Behaviour Create(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete behaviour type", nameof(type));
        }
        return (Behaviour)Activator.CreateInstance(type)!;
    }

    internal void ResolveHooks()
    {
        var type = GetType();
        lock (HookCache)
        {
            if (!HookCache.TryGetValue(type, out var hooks))
            {
                hooks = Hooks.None;
                if (Overrides(type, nameof(OnUpdate))) hooks |= Hooks.Update;
                if (Overrides(type, nameof(OnFixedUpdate))) hooks |= Hooks.FixedUpdate;
                if (Overrides(type, nameof(OnLateUpdate))) hooks |= Hooks.LateUpdate;
                HookCache[type] = hooks;
            }
            HookMask = hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }
}
