namespace Engine;

/// <summary>One pointer (the mouse, or a finger) as UI handlers see it. Reused per pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger id for touches.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Mouse button 0 (left), 1 (right), 2 (middle); 0 for touches.</summary>
    public int Button { get; internal set; }
    /// <summary>The object under the pointer (the top-most raycast target), if any.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that received the press, while pressed.</summary>
    public SceneObject? Pressed { get; internal set; }
    internal SceneObject? clickTarget;
    internal bool down;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called every frame the pointer moves while it holds a press on this object.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public enum MoveDirection { None, Left, Up, Right, Down }
