namespace Engine;

/// <summary>
/// A handle of <see cref="Size"/> (fraction of the track) that slides along the track; its
/// <see cref="Value"/> runs 0..1 (optionally in <see cref="NumberOfSteps"/> steps) and raises
/// <see cref="OnValueChanged"/> when it changes.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float _value, _size = 0.2f;
    [NonSerialized] private float _grab;

    public DesignerEvent<float> OnValueChanged { get; set; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? HandleRect { get; set; }
    /// <summary>0 or 1: continuous; n ≥ 2: the value snaps to n evenly spaced steps.</summary>
    public int NumberOfSteps { get; set; }

    public float Size
    {
        get => _size;
        set { _size = Mathx.Clamp01(value); UpdateVisuals(); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        v = Mathx.Clamp01(v);
        // Float noise from pointer maths must not keep a dragged bar short of its ends.
        if (v < 1e-5f) v = 0; else if (v > 1 - 1e-5f) v = 1;
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction.IsHorizontal();
    private bool Reversed => Direction.IsReversed();

    private void UpdateVisuals()
    {
        if (HandleRect is null) return;
        float v = Reversed ? 1 - _value : _value;
        float start = v * (1 - _size);
        Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
        if (Horizontal) { a0.X = start; a1.X = start + _size; }
        else { a0.Y = start; a1.Y = start + _size; }
        HandleRect.SetAnchors(a0, a1);
    }

    private float Along(Vector2 screen)
    {
        var n = RectTransform.ScreenRect.NormalisedOf(screen);
        return Horizontal ? n.X : n.Y;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsPressed) return;
        // Grabbing the handle keeps the grab point under the pointer; pressing the track centres it there.
        float at = Along(e.Position);
        float v = Reversed ? 1 - _value : _value;
        float start = v * (1 - _size);
        _grab = at >= start && at <= start + _size ? at - start : _size * 0.5f;
        FromPointer(at);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsPressed && IsInteractable()) FromPointer(Along(e.Position));
    }

    private void FromPointer(float at)
    {
        float free = 1 - _size;
        float v = free <= 0 ? 0 : Mathx.Clamp01((at - _grab) / free);
        Value = Reversed ? 1 - v : v;
    }

    public override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        int sign = Direction.MoveSign(direction);
        if (sign == 0) return false;
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        Value = _value + sign * step;
        return true;
    }
}
