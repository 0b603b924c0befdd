namespace Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A widget the pointer, the keyboard and a gamepad can operate. It tints its target graphic by
/// state, takes part in navigation (explicit neighbours, or the nearest selectable in the
/// direction), and answers only while <see cref="Interactable"/> and no canvas group above it
/// forbids interaction.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [NonSerialized] private bool _hovered, _pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state (the graphic on this object when not set).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Explicit neighbours; null ones are found by position.</summary>
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }
    /// <summary>False leaves this widget out of keyboard and gamepad navigation.</summary>
    public bool Navigable { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public Graphic? Graphic => TargetGraphic != null ? TargetGraphic : GetComponent<Graphic>();

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.Interactable) return false;
        }
        return true;
    }

    public bool IsSelected => UISystem.Get()?.Selected == this;
    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    // Selected before hovered: a pointer moved onto a row selects it, and resting there must not
    // take away the look that says what Enter would press.
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : IsSelected ? SelectionState.Selected
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint the renderer multiplies the target graphic's colour by.</summary>
    public Color Tint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Selected => SelectedColor,
        _ => NormalColor,
    };

    /// <summary>Makes this the current selection.</summary>
    public void Select() => UISystem.Get()?.Select(this);

    /// <summary>Called by the navigation on the selection: true when the widget used the move itself (sliders).</summary>
    public virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Submit (Return, keypad Enter, gamepad button 0) on the selection.</summary>
    public virtual void OnSubmit() { }

    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }

    public virtual void OnPointerEnter(PointerEventData e) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable() || e.Button != 0) return;
        _pressed = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;

    protected override void OnDisable()
    {
        _pressed = _hovered = false;
        var ui = UISystem.Get();
        if (ui is not null && ui.Selected == this) ui.Select(null);
    }

    /// <summary>The neighbour in a direction: the explicit one, else the best placed navigable selectable.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var explicitOne = direction switch
        {
            MoveDirection.Up => SelectOnUp,
            MoveDirection.Down => SelectOnDown,
            MoveDirection.Left => SelectOnLeft,
            MoveDirection.Right => SelectOnRight,
            _ => null,
        };
        if (explicitOne != null) return explicitOne.IsInteractable() ? explicitOne : null;
        return UISystem.Get()?.FindNearest(this, direction);
    }
}

/// <summary>A button: clicked by the pointer or by Submit on the selection.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public DesignerEvent OnClick { get; set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0) Press();
    }

    public override void OnSubmit() => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
