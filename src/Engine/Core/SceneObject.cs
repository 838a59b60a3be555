namespace Engine;

/// <summary>
/// An object of the loaded scene: a name, a tag, a physics layer, an active flag, a transform and the
/// behaviours attached to it. Objects are made by the runtime (scene loads, spawning) and die with
/// their scene or when destroyed; destruction takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _activeTreeVersion;
    private bool _activeKnown;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0 to 31 (see <see cref="PhysicsLayers"/>).</summary>
    public int Layer
    {
        get;
        set
        {
            field = value;
            Transform.Watch?.Touched();
        }
    }

    public Transform Transform { get; }
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>True once <see cref="Runtime.Destroy"/> was asked for this object or an ancestor.</summary>
    public bool IsDestroyRequested
    {
        get;
        internal set
        {
            field = value;
            Runtime.TreeChanged();
            Transform.Watch?.Touched();
        }
    }

    /// <summary>True after the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed
    {
        get;
        internal set
        {
            field = value;
            Runtime.TreeChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked many times a frame (hooks, the physics' sync) while the tree seldom changes.
            int version = Runtime.TreeVersion;
            if (_activeKnown && _activeTreeVersion == version) return _activeInHierarchy;
            _activeInHierarchy = WalkActive();
            _activeTreeVersion = version;
            _activeKnown = true;
            return _activeInHierarchy;
        }
    }

    private bool WalkActive()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.Owner._activeSelf) return false;
        }
        return !IsDestroyed;
    }

    /// <summary>Switches the object on or off; behaviours of inactive objects get no hooks and their routines wait.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime.OnActiveChanged(this);
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)Runtime.Attach(this, new T());

    public Behaviour AddBehaviour(Type type) => Runtime.Attach(this, Behaviour.Create(type));

    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t) return t;
        }
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>The first behaviour of type T on this object or one of its ancestors.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var b = t.Owner.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>The first behaviour of type T on this object or its active descendants, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every behaviour of type T on this object and its descendants to <paramref name="into"/>.</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t) into.Add(t);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (includeInactive || child.ActiveSelf) child.GetBehavioursInChildren(into, includeInactive);
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public SceneObject? Find(string path)
    {
        // Walks the path's parts in place: looking up a child by name allocates nothing.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            var children = current.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (part.SequenceEqual(children[i].Owner.Name)) { next = children[i].Owner; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachFromParentList()
    {
        if (Transform.Parent is null) Runtime.RemoveRoot(this);
    }

    internal void AttachAsRoot() => Runtime.AddRoot(this);

    public override string ToString() => Name;
}
