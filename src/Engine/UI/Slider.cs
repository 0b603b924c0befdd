namespace Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>What a slider's or scroll bar's direction means for its axis and for keys and sticks.</summary>
internal static class SliderAxis
{
    public static bool IsHorizontal(this SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    public static bool IsReversed(this SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>+1 for a move towards the value's end, -1 towards its start, 0 for one across the axis.</summary>
    public static int MoveSign(this SliderDirection d, MoveDirection move)
    {
        int sign = (d.IsHorizontal(), move) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1,
            _ => 0,
        };
        return d.IsReversed() ? -sign : sign;
    }
}

/// <summary>
/// A value between a minimum and a maximum, set by dragging along the slider's rectangle, by the
/// arrow keys or stick along its direction while selected, or by code. Setting the value clamps
/// it (and rounds it with <see cref="WholeNumbers"/>), moves the fill and handle rectangles and,
/// when it changed, raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1, _value;

    public DesignerEvent<float> OnValueChanged { get; set; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the start to the value (optional).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value (optional).</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>Fraction of the range one key or stick step moves (whole numbers move at least 1).</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Value between 0 (minimum) and 1 (maximum).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Mathx.InverseLerp(_min, _max, _value);
        set => Value = Mathx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction.IsHorizontal();
    private bool Reversed => Direction.IsReversed();

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            if (Reversed) Axis(ref a0, axis, 1 - t); else Axis(ref a1, axis, t);
            FillRect.SetAnchors(a0, a1);
        }
        if (HandleRect is not null)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            float at = Reversed ? 1 - t : t;
            Axis(ref a0, axis, at);
            Axis(ref a1, axis, at);
            HandleRect.SetAnchors(a0, a1);
        }
    }

    private static void Axis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsPressed) FromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsPressed && IsInteractable()) FromPointer(e.Position);
    }

    private void FromPointer(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        var n = r.NormalisedOf(screen);
        float t = Mathx.Clamp01(Horizontal ? n.X : n.Y);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        int sign = Direction.MoveSign(direction);
        if (sign == 0) return false;
        float step = (_max - _min) * KeyStep;
        if (WholeNumbers) step = MathF.Max(1, MathF.Round(step));
        Value = _value + sign * step;
        return true;
    }
}
