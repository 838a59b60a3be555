namespace Engine;

/// <summary>Told when the pointer goes down on its element (or on a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Told each frame the pointer moves while held, after it went down on its element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Told when the pointer is released, after it went down on its element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
