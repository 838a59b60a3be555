namespace Engine;

/// <summary>A button: its listeners run when the pointer goes down and comes up on it.</summary>
public sealed class UiButton : Behaviour
{
    private readonly List<Action> _listeners = new();

    public bool interactable = true;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the listeners as a click would; listeners added meanwhile wait for the next click.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        foreach (var l in _listeners.ToArray()) l();
    }
}
