namespace Engine;

/// <summary>
/// An animation controller: float parameters, one-shot triggers and events raised at points of clips.
/// The clips are procedural: an <see cref="AnimationGraph"/> named by <see cref="graph"/> poses the
/// object's child transforms each frame from the parameters. Events go to every behaviour of the object
/// that implements <see cref="IAnimationEventReceiver"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private AnimationGraph? _graph;

    /// <summary>Type name of the graph that poses this object, such as "ThiefAnimation"; empty for none.</summary>
    [NamesType(typeof(AnimationGraph))] public string graph = "";

    /// <summary>Playback speed of the graph.</summary>
    public float speed = 1f;

    public AnimationGraph? Graph => _graph ??= AnimationGraphs.Create(graph, this);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Arms a trigger; the graph consumes it, at the latest on the next frame.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>For graphs: takes the trigger if it is armed.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>For graphs: raises an animation event to the object's receivers.</summary>
    public void RaiseEvent(string name)
    {
        _receivers.Clear();
        foreach (var b in Owner.Behaviours)
        {
            if (b is IAnimationEventReceiver r && b.IsActiveAndEnabled) _receivers.Add(r);
        }
        foreach (var r in _receivers) r.OnAnimationEvent(name);
    }

    // The graph finds its bones as the object begins (as its level loads), not in its first frame of play.
    protected override void OnBegin() => _graph ??= AnimationGraphs.Create(graph, this);

    protected override void OnUpdate() => Graph?.Update(Time.DeltaTime * speed);
}
