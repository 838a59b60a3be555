using System.Numerics;

namespace Engine;

/// <summary>
/// Owns the loaded scene and runs the frame loop. One frame, top to bottom:
/// a pending scene load replaces the scene; behaviours not yet begun get <see cref="Behaviour.OnBegin"/>;
/// fixed physics steps run for the game time that has passed (physics-step hooks, the simulation,
/// trigger entries); every-frame hooks; routines; tweens; after-update hooks; destroyed objects go;
/// changed preferences are written. Drawing is the host's and changes nothing.
/// </summary>
public sealed class Runtime
{
    /// <summary>At most this many physics steps run in one frame, so a long stall cannot snowball.</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _pendingBegin = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Behaviour> _destroyScratch = new();
    private readonly List<Behaviour> _removeQueue = new();
    private readonly Predicate<Behaviour> _isGone = b => b.Owner.IsDestroyed || b.IsRemoved;
    private readonly Predicate<Behaviour> _begunOrGone = b => b.Begun || b.Owner.IsDestroyed;
    private bool _mayBegin;
    private readonly Dictionary<Type, FoundBehaviours> _found = new();
    private string? _pendingScene;
    private IPreferenceStore? _preferences;
    private ILocalNotifications? _notifications;
    private double _stepAccumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Content = options.Content ?? ContentStore.Default();
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Time = new GameClock();
        Routines = new RoutineScheduler(Time);
        Tweens = new TweenRunner(Time);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = options.Audio ?? new SilentAudioDevice();
        _preferences = options.Preferences;
        _notifications = options.Notifications;
        DataFolder = options.DataFolder is null ? Engine.DataFolder.DefaultPath() : Engine.DataFolder.Resolve(options.DataFolder);
        ProductName = options.ProductName ?? Product.DefaultName;
        Physics = new PhysicsWorld(this);
        Scenes = new SceneLibrary(Content, Content.ShownAs, Physics.LayerNames);
        AudioClips = new AudioLibrary(Content);
        Navigation = new NavigationWorld(this);
        Pool = new ObjectPool(this);
        Vibrator = options.Vibrator ?? new Vibrator();
        WallClock = options.WallClock ?? new SystemWallClock();
        Analytics = options.Analytics ?? new AnalyticsLog(DataFolder, WallClock);
        MakeCurrent();
    }

    // Flows with the code that made or ran the runtime (across awaits too), never to other threads' work.
    private static readonly AsyncLocal<Runtime?> CurrentRuntime = new();

    /// <summary>
    /// The runtime that ran the latest frame here (or was made last here), where "here" is the thread or
    /// asynchronous flow doing it: the one whose services the game's static helpers (sound, vibration,
    /// preferences) act on. Two runtimes run side by side never see each other through it.
    /// </summary>
    public static Runtime? Current => CurrentRuntime.Value;

    /// <summary>The <see cref="Current"/> runtime, for services that cannot work without one.</summary>
    /// <exception cref="InvalidOperationException">No runtime was made or run here.</exception>
    public static Runtime RequireCurrent() =>
        CurrentRuntime.Value ?? throw new InvalidOperationException("no runtime was made or run on this thread");

    /// <summary>Makes this the <see cref="Current"/> runtime of the calling flow; every frame does so itself.</summary>
    public void MakeCurrent()
    {
        // Only a change costs anything: reading and comparing allocates nothing.
        if (!ReferenceEquals(CurrentRuntime.Value, this)) CurrentRuntime.Value = this;
    }

    public GameClock Time { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public RandomSource Random { get; }
    public ContentStore Content { get; }
    public SceneLibrary Scenes { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public IAudioDevice Audio { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The physics layers by name, as the content's physics.json lists them.</summary>
    public LayerNames LayerNames => Physics.LayerNames;
    public AudioLibrary AudioClips { get; }
    public NavigationWorld Navigation { get; }

    /// <summary>Made objects kept for reuse within the scene (smoke, floating words).</summary>
    public ObjectPool Pool { get; }

    public DebugDraw Debug { get; } = new();

    /// <summary>The device vibrator: the desktop's shakes the drawn view.</summary>
    public IVibrator Vibrator { get; }

    /// <summary>The local date and time, for what is scheduled or stamped by the calendar.</summary>
    public IWallClock WallClock { get; }

    /// <summary>
    /// The preference store, written at the end of every frame in which it changed. Unless the options
    /// give one, it is the file in the data folder, opened on first use.
    /// </summary>
    public IPreferenceStore Preferences => _preferences ??= PreferenceStore.Open(DataFolder);

    /// <summary>The scheduled notifications; unless the options give them, the file in the data folder, read on first use.</summary>
    public ILocalNotifications Notifications => _notifications ??= LocalNotifications.Open(DataFolder);

    /// <summary>The folder of the player's files: preferences, analytics events and notifications unless the options give others.</summary>
    public string DataFolder { get; }

    /// <summary>The publisher's analytics events.</summary>
    public IAnalytics Analytics { get; }

    /// <summary>The application's product name, as the notification channel is named after it.</summary>
    public string ProductName { get; }

    /// <summary>Requests to the host that runs the frames: quit, fullscreen.</summary>
    public HostControl Host { get; } = new();

    /// <summary>
    /// True when no host draws this runtime's frames (a headless run): behaviours may then skip work that
    /// only feeds the picture, such as rebuilding a mesh or turning a label to the camera.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>Name of the loaded scene, empty before the first load.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its objects created, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Screen size in pixels that the UI and the camera map onto.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Fraction of a physics step that game time has run past the last step: for drawing only.</summary>
    public float StepInterpolation => (float)(_stepAccumulator / Time.FixedDeltaTime);

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool HasPendingSceneLoad => _pendingScene is not null;

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        ApplyPendingSceneLoad();
        Time.BeginFrame(unscaledDelta);
        Ui.DispatchPointer();
        BeginPending();
        RunPhysicsSteps();
        RunHooks(_update, Behaviour.Hooks.Update);
        Routines.Advance();
        Tweens.Advance();
        RunHooks(_late, Behaviour.Hooks.LateUpdate);
        FlushDestroyed();
        _preferences?.SaveIfChanged();
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        _stepAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_stepAccumulator + 1e-7 >= step && step > 0f)
        {
            _stepAccumulator -= step;
            if (++steps > MaxStepsPerFrame) { _stepAccumulator = 0; break; }
            Time.InFixedStep = true;
            try
            {
                RunHooks(_fixed, Behaviour.Hooks.FixedUpdate);
                Physics.Step(step);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (_stepAccumulator < 0) _stepAccumulator = 0;
    }

    /// <summary>
    /// A behaviour waiting to begin may be able to now: one was made or switched on, or an object was activated or
    /// moved under another. Until then a waiting behaviour stays unable to (pooled and hidden objects wait for
    /// long), and the frame does not look at them again.
    /// </summary>
    internal void MayBegin() => _mayBegin = true;

    /// <summary>
    /// Bumped whenever the tree changes in a way a search or an object's activity can see: an object made,
    /// switched on or off, moved under another, marked for destruction or removed, a behaviour added or removed.
    /// What is worked out from the tree (the active flag of a deep object, the behaviours <see cref="FindAll{T}(List{T})"/>
    /// finds) is kept while it stays the same: most frames change nothing, and several searches and hooks ask each frame.
    /// </summary>
    internal int TreeVersion { get; private set; }

    internal void TreeChanged() => TreeVersion++;

    private void BeginPending()
    {
        if (!_mayBegin) return;
        _mayBegin = false;
        bool begun = false;
        // A behaviour's OnBegin may add more behaviours; those begin in this same pass.
        for (int i = 0; i < _pendingBegin.Count; i++)
        {
            var b = _pendingBegin[i];
            if (b.Begun || b.Owner.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.Begun = true;
            begun = true;
            b.InvokeBegin();
            Register(b);
        }
        if (begun) _pendingBegin.RemoveAll(_begunOrGone);
    }

    private static void RunHooks(List<Behaviour> list, Behaviour.Hooks hook)
    {
        // Behaviours registered during the loop join next frame: the count is read once.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            switch (hook)
            {
                case Behaviour.Hooks.Update: b.InvokeUpdate(); break;
                case Behaviour.Hooks.FixedUpdate: b.InvokeFixedUpdate(); break;
                case Behaviour.Hooks.LateUpdate: b.InvokeLateUpdate(); break;
            }
        }
    }

    private void Register(Behaviour b)
    {
        if ((b.HookMask & Behaviour.Hooks.Update) != 0) _update.Add(b);
        if ((b.HookMask & Behaviour.Hooks.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) _late.Add(b);
    }

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>Makes an empty, active object at the world origin, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) { _roots.Add(obj); TreeChanged(); }
        else obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    internal Behaviour Attach(SceneObject obj, Behaviour behaviour, bool create = true)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed");
        behaviour.Owner = obj;
        behaviour.ResolveHooks();
        obj._behaviours.Add(behaviour);
        TreeChanged();
        if (create) Create(behaviour);
        return behaviour;
    }

    internal void Create(Behaviour behaviour)
    {
        if (behaviour.Created) return;
        behaviour.Created = true;
        _pendingBegin.Add(behaviour);
        _mayBegin = true;
        behaviour.InvokeCreate();
        if (behaviour is Collider collider) Physics.Register(collider);
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.IsDestroyRequested) return;
        if (delaySeconds > 0f)
        {
            Tweens.Delay(obj, delaySeconds, () => Destroy(obj));
            return;
        }
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one behaviour from its object: it stops at once and goes at the end of this frame.</summary>
    public void Destroy(Behaviour behaviour)
    {
        if (behaviour.IsRemoved) return;
        behaviour.IsRemoved = true;
        _removeQueue.Add(behaviour);
    }

    private static void MarkDestroyRequested(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        foreach (var child in obj.Transform.Children) MarkDestroyRequested(child.Owner);
    }

    private void FlushDestroyed()
    {
        if (_removeQueue.Count > 0) FlushRemovedBehaviours();
        if (_destroyQueue.Count == 0) return;
        // OnDestroy may destroy more objects; they go in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) Remove(_destroyQueue[i]);
        _destroyQueue.Clear();
        _update.RemoveAll(_isGone);
        _fixed.RemoveAll(_isGone);
        _late.RemoveAll(_isGone);
        _pendingBegin.RemoveAll(_isGone);
    }

    private void FlushRemovedBehaviours()
    {
        foreach (var b in _removeQueue)
        {
            if (b.Owner.IsDestroyed) continue;
            Routines.StopAll(b);
            if (b.Created) b.InvokeDestroy();
            if (b is Collider c) Physics.Unregister(c);
            b.Owner._behaviours.Remove(b);
        }
        _removeQueue.Clear();
        TreeChanged();
        _update.RemoveAll(_isGone);
        _fixed.RemoveAll(_isGone);
        _late.RemoveAll(_isGone);
        _pendingBegin.RemoveAll(_isGone);
    }

    private void Remove(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        _destroyScratch.Clear();
        obj.GetBehavioursInChildren(_destroyScratch, includeInactive: true);
        foreach (var b in _destroyScratch)
        {
            if (b.Created) b.InvokeDestroy();
        }
        MarkDestroyed(obj);
        if (obj.Transform.Parent is null) _roots.Remove(obj);
        else obj.Transform.DetachQuietly();
        TreeChanged();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        obj.IsDestroyed = true;
        Routines.StopAllOf(obj);
        Tweens.KillTargetsOf(obj);
        foreach (var b in obj._behaviours)
        {
            if (b is Collider c) Physics.Unregister(c);
        }
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Owner);
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        _mayBegin = true;
        TreeChanged();
        Physics.OnActiveChanged(obj);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        TreeChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        TreeChanged();
    }

    // ---- finding ---------------------------------------------------------------------------------

    /// <summary>Adds every behaviour of type T on active objects, in scene order (depth first), to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        if (!_found.TryGetValue(typeof(T), out var entry))
        {
            entry = new FoundBehaviours<T>();
            _found.Add(typeof(T), entry);
        }
        var found = (FoundBehaviours<T>)entry;
        if (found.Version != TreeVersion || !found.Valid)
        {
            found.Items.Clear();
            for (int i = 0; i < _roots.Count; i++)
            {
                var root = _roots[i];
                if (root.ActiveSelf && !root.IsDestroyRequested) root.GetBehavioursInChildren(found.Items);
            }
            found.Version = TreeVersion;
            found.Valid = true;
        }
        into.AddRange(found.Items);
    }

    private abstract class FoundBehaviours
    {
        public int Version;
        public bool Valid;

        public abstract void Forget();
    }

    // The last search for one type, in scene order, good while the tree version stays the same.
    private sealed class FoundBehaviours<T> : FoundBehaviours where T : class
    {
        public readonly List<T> Items = new();

        public override void Forget()
        {
            Items.Clear();
            Valid = false;
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>The first behaviour of type T on an active object, in scene order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.ActiveSelf || root.IsDestroyRequested) continue;
            var found = root.GetBehaviourInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, searched depth first in scene order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyRequested) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindByName(child.Owner, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- spawning --------------------------------------------------------------------------------

    /// <summary>
    /// Spawns a copy of <paramref name="original"/> with its children and behaviours; field values are copied
    /// and links that point into the copied tree point into the copy. Hooks start as for any new behaviour.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, original, parent);
        if (parent is null)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        return copy;
    }

    /// <summary>Spawns the prefab at the resource path (such as "Prefabs/PileOfCash").</summary>
    public SceneObject Instantiate(string prefabPath, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var prefab = Scenes.LoadPrefab(prefabPath);
        var root = SceneBuilder.Build(this, prefab, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        return root;
    }

    // ---- scenes ----------------------------------------------------------------------------------

    /// <summary>Asks for the scene content/scenes/NAME.json; it replaces the current scene at the start of the next frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Replaces the current scene now. Throws <see cref="SceneFileException"/> and keeps the current scene when the file is bad.</summary>
    public void LoadSceneNow(string name)
    {
        var definition = Scenes.LoadScene(name);
        UnloadAll();
        SceneName = name;
        SceneBuilder.Build(this, definition, null);
        Physics.OnSceneLoaded();
        SceneLoaded?.Invoke(name);
    }

    private void ApplyPendingSceneLoad()
    {
        if (_pendingScene is null) return;
        var name = _pendingScene;
        _pendingScene = null;
        LoadSceneNow(name);
    }

    private void UnloadAll()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsDestroyed) Remove(root);
        }
        _roots.Clear();
        // The searches' lists are kept for the next scene, emptied: the old scene's behaviours can go.
        foreach (var found in _found.Values) found.Forget();
        TreeChanged();
        _destroyQueue.Clear();
        _removeQueue.Clear();
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        _pendingBegin.Clear();
        Routines.Clear();
        Tweens.Clear();
        Pool.Clear();
        Physics.Clear();
        Ui.Clear();
        _stepAccumulator = 0;
    }
}
