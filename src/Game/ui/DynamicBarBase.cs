namespace Tovrik.UI;

/// <summary>
/// A value bar whose shown value glides toward its value: up at <see cref="FillSpeed"/>, down at
/// <see cref="EmptySpeed"/> units a second. Setting the value clamps it, raises the designer events
/// and leaves the picture to catch up frame by frame. Starts shown at 0, so it first rises from empty
/// unless its owner shows the value at once.
/// </summary>
public abstract class DynamicBarBase : Behaviour
{
    protected float _minValue;
    protected float _maxValue;
    protected float _value;
    protected float _fillSpeed = 1;
    protected float _emptySpeed = 1;
    protected bool _unescaledDeltaTime;
    protected DesignerEvent<float> _onValueChange = new();
    protected DesignerEvent<float> _onEmpty = new();
    protected DesignerEvent<float> _onFill = new();
    protected float _previousValue;
    protected float _visualValue;
    protected bool _init;

    /// <summary>Raised whenever the shown picture changes.</summary>
    public event Action? OnVisualChanged;

    public virtual float MinValue
    {
        get => _minValue;
        set { Init(); InternalSetMinValue(value); }
    }

    public virtual float MaxValue
    {
        get => _maxValue;
        set { Init(); InternalSetMaxValue(value); }
    }

    public virtual float FillSpeed { get => _fillSpeed; set => _fillSpeed = value; }
    public virtual float EmptySpeed { get => _emptySpeed; set => _emptySpeed = value; }

    public float Value
    {
        get => InternalGetValue();
        set { Init(); InternalSetValue(value); }
    }

    public float PreviousValue => _previousValue;
    public float VisualValue => _visualValue;
    // All divide by the maximum, not by the range.
    public float VisualValuePercent => _visualValue / MaxValue;
    public float ValuePercent => Value / MaxValue;
    public float PreviousValuePercent => _previousValue / MaxValue;
    public bool UnscaledDeltaTime { get => _unescaledDeltaTime; set => _unescaledDeltaTime = value; }
    public DesignerEvent<float> OnValueChange => _onValueChange;
    public DesignerEvent<float> OnEmpty => _onEmpty;
    public DesignerEvent<float> OnFill => _onFill;

    protected float DeltaTime => _unescaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    protected override void OnCreate() => Init();

    protected void Init()
    {
        if (_init) return;
        _init = true;
        InternalInit();
    }

    protected virtual void InternalInit() { }

    public virtual void Empty()
    {
        Init();
        InternalSetValue(MinValue);
    }

    public virtual void Fill()
    {
        Init();
        InternalSetValue(MaxValue);
    }

    protected virtual void InternalSetValue(float newValue)
    {
        if (newValue == _value) return;
        if (newValue < MinValue) newValue = MinValue;
        else if (newValue > MaxValue) newValue = MaxValue;
        if (newValue > _value) _onFill.Invoke(newValue);
        else if (newValue < _value) _onEmpty.Invoke(newValue);
        _previousValue = _value;
        _value = newValue;
        _onValueChange.Invoke(_value);
    }

    protected virtual float InternalGetValue() => _value;

    /// <summary>Shows the value as it stands, skipping the glide (a screen that opens on a known value).</summary>
    public void ShowValueNow()
    {
        Init();
        if (_visualValue == _value) return;
        _visualValue = _value;
        OnVisualChange();
    }

    protected virtual void InternalSetMinValue(float newValue)
    {
        if (newValue == _minValue) return;
        _minValue = newValue;
        OnVisualChange();
    }

    protected virtual void InternalSetMaxValue(float newValue)
    {
        if (newValue == _maxValue) return;
        _maxValue = newValue;
        OnVisualChange();
    }

    protected virtual void OnVisualChange() => OnVisualChanged?.Invoke();

    protected virtual void VisualRoutine()
    {
        float value = Value;
        if (_visualValue > value) _visualValue = MathF.Max(value, _visualValue - DeltaTime * _emptySpeed);
        else if (_visualValue < value) _visualValue = MathF.Min(value, _visualValue + DeltaTime * _fillSpeed);
        OnVisualChange();
    }

    protected virtual void UpdateRoutine()
    {
        if (_visualValue != Value) VisualRoutine();
    }

    protected override void OnFrame() => UpdateRoutine();

    /// <summary>Raises <see cref="OnVisualChanged"/> for kinds that override <see cref="OnVisualChange"/>.</summary>
    protected void RaiseVisualChanged() => OnVisualChanged?.Invoke();
}
