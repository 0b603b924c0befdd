namespace Tovrik.UI;

/// <summary>A bar drawn as an image's fill fraction, with a trace of what was just lost that shrinks after a delay.</summary>
public sealed class DynamicFillBar : DynamicBarBase
{
    private Image? _fillBar;
    private Image? _emptyTrace;
    private float _emptyTraceDelay;
    private float _emptyTraceSpeed = 1;
    [NonSerialized] private float _traceTimer;

    public Image? FillBar { get => _fillBar; set => _fillBar = value; }
    public Image? EmptyTrace { get => _emptyTrace; set => _emptyTrace = value; }
    public float EmptyTraceDelay { get => _emptyTraceDelay; set => _emptyTraceDelay = value; }
    public float EmptyTraceSpeed { get => _emptyTraceSpeed; set => _emptyTraceSpeed = value; }
    public float TraceTimer => _traceTimer;

    // Sets the fill only: a text companion on a fill bar keeps the values of its first frame.
    protected override void OnVisualChange()
    {
        if (_fillBar != null) _fillBar.FillAmount = VisualValuePercent;
    }

    protected override void InternalSetValue(float newValue)
    {
        base.InternalSetValue(newValue);
        if (_emptyTrace != null) _emptyTrace.FillAmount = PreviousValuePercent;
        _traceTimer = _value < _previousValue ? _emptyTraceDelay : 0;
    }

    protected override void UpdateRoutine()
    {
        base.UpdateRoutine();
        if (_traceTimer > 0)
        {
            // The delay runs faster with a higher trace speed.
            _traceTimer -= DeltaTime * _emptyTraceSpeed;
            return;
        }
        if (_emptyTrace == null) return;
        if (_emptyTrace.FillAmount > ValuePercent)
            _emptyTrace.FillAmount = MathF.Max(ValuePercent, _emptyTrace.FillAmount - DeltaTime * _emptyTraceSpeed);
        else if (VisualValuePercent < ValuePercent) _emptyTrace.FillAmount = VisualValuePercent;
        else _emptyTrace.FillAmount = ValuePercent;
    }
}
