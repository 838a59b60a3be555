namespace Engine;

/// <summary>
/// Delivers the pointer to the interface: down to the topmost element under it that catches the pointer
/// (handlers on that element or, failing that, its nearest ancestor with one), drags and the release to
/// the element it went down on, and a click to a button when the pointer comes up on it again.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiGraphic> _graphics = new();
    private SceneObject? _pressed;
    private System.Numerics.Vector2 _pressPosition;
    private System.Numerics.Vector2 _lastPosition;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The object the pointer went down on, while it is held.</summary>
    public SceneObject? PressedObject => _pressed;

    /// <summary>Adds the active graphics of every canvas to <paramref name="into"/>, in drawing order.</summary>
    public void CollectGraphics(List<UiGraphic> into)
    {
        _canvases.Clear();
        _runtime.FindAll(_canvases);
        // Stable: equal sort orders keep scene order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortOrder > c.sortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases) canvas.Owner.GetBehavioursInChildren(into);
    }

    /// <summary>The topmost graphic under <paramref name="point"/> that catches the pointer, or null.</summary>
    public UiGraphic? HitTest(System.Numerics.Vector2 point)
    {
        _graphics.Clear();
        CollectGraphics(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
            var rect = g.RectOf;
            if (rect is not null && rect.DrawnRect.Contains(point)) return g;
        }
        return null;
    }

    internal void DispatchPointer()
    {
        var input = _runtime.Input;
        var position = input.PointerPosition;
        if (input.PointerPressed)
        {
            var hit = HitTest(position);
            _pressed = hit?.Owner;
            _pressPosition = position;
            _lastPosition = position;
            if (_pressed is not null)
            {
                var e = new PointerEvent(position, default, position);
                Bubble<IPointerDownHandler>(_pressed)?.OnPointerDown(e);
            }
        }
        else if (input.PointerHeld && _pressed is not null && position != _lastPosition)
        {
            if (Alive(_pressed)) Bubble<IDragHandler>(_pressed)?.OnDrag(new PointerEvent(position, position - _lastPosition, _pressPosition));
            _lastPosition = position;
        }
        if (input.PointerReleased && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (!Alive(pressed)) return;
            Bubble<IPointerUpHandler>(pressed)?.OnPointerUp(new PointerEvent(position, position - _lastPosition, _pressPosition));
            var button = pressed.GetBehaviourInParent<UiButton>();
            if (button is not null && HitTest(position)?.Owner is { } over && IsWithin(over, button.Owner)) button.Click();
        }
    }

    internal void Clear()
    {
        _pressed = null;
        _canvases.Clear();
        _graphics.Clear();
    }

    private static bool Alive(SceneObject o) => !o.IsDestroyRequested && o.ActiveInHierarchy;

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == ancestor) return true;
        }
        return false;
    }

    private static T? Bubble<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            // By index: a drag asks every frame, and a foreach over the list would box its enumerator.
            var behaviours = t.Owner.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T handler && behaviours[i].IsActiveAndEnabled) return handler;
            }
        }
        return null;
    }
}
