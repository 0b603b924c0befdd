/// <summary>
/// The stalker's lip sync: the jaw drops with the loudness of its voice source (<see cref="AudioSource.OutputLevel"/>),
/// opening fast and closing a little slower, on top of whatever the face's expression holds open.
/// </summary>
public sealed class FaceMouth : Behaviour
{
    public AudioSource? _source;
    public Transform? _jaw;
    public FaceExpression? _expression;
    /// <summary>Degrees the jaw drops at full loudness.</summary>
    public float _maxOpen = 24f;
    /// <summary>Loudness (RMS) that opens the jaw fully.</summary>
    public float _fullLevel = 0.12f;
    /// <summary>Below this loudness the mouth stays shut (breath and hiss).</summary>
    public float _threshold = 0.004f;
    public float _openSpeed = 24f;
    public float _closeSpeed = 12f;

    [NonSerialized] private Quaternion _jawRest = Quaternion.Identity;
    [NonSerialized] private float _open;

    /// <summary>0 shut .. 1 fully open with speech (the expression's part not included).</summary>
    public float Openness => _open;

    [NonSerialized] private bool _bound;

    protected override void OnDisable()
    {
        if (!_bound) return;
        _open = 0;
        if (_jaw != null) _jaw.LocalRotation = _jawRest;
    }

    // After the frame: the expression has set its part of the jaw by then.
    protected override void OnLateFrame()
    {
        // the jaw's rest is read at the first use: a face built in code is wired after it is added
        if (!_bound)
        {
            _bound = true;
            if (_jaw != null) _jawRest = _jaw.LocalRotation;
        }
        float level = _source != null && _source.IsActiveAndEnabled ? _source.OutputLevel : 0f;
        float want = level <= _threshold ? 0f : Mathx.Clamp01((level - _threshold) / MathF.Max(1e-4f, _fullLevel - _threshold));
        float speed = want > _open ? _openSpeed : _closeSpeed;
        _open = Mathx.MoveTowards(_open, want, speed * Time.DeltaTime);
        float held = _expression != null && _expression.IsActiveAndEnabled ? _expression.JawOpen : 0f;
        if (_jaw != null) _jaw.LocalRotation = _jawRest * Rot.Euler(held + _open * _maxOpen, 0, 0);
    }
}
