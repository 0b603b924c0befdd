using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// The eye half of the stalker's face: the eyeballs turn (within a cone) toward what they watch, the
/// main camera unless told otherwise, and the lids drop and lift again at irregular intervals.
/// Disabled, the eyes settle back to straight ahead with the lids open (the scary face takes over).
/// </summary>
public sealed class FaceEyes : Behaviour
{
    public Transform? _leftEye;
    public Transform? _rightEye;
    public Transform? _leftLid;
    public Transform? _rightLid;
    /// <summary>What the eyes follow; none follows the main camera.</summary>
    public Transform? _target;
    public float _maxTurn = 32f;
    public float _turnSpeed = 260f;
    public AdvanceRange _blinkInterval = new(1.2f, 5.5f);
    public float _blinkTime = 0.18f;
    /// <summary>Lid scale along y when open (a sliver above the eye); closed is the lid's authored scale.</summary>
    public float _openLidScale = 0.12f;

    [NonSerialized] private Quaternion _leftRest = Quaternion.Identity, _rightRest = Quaternion.Identity;
    [NonSerialized] private Vector3 _lidScale = Vector3.One;
    [NonSerialized] private readonly Timer _nextBlink = new(1f);
    [NonSerialized] private float _blinkElapsed = -1f;

    /// <summary>Blinks begun since creation.</summary>
    public int Blinks { get; private set; }

    /// <summary>0 open .. 1 shut.</summary>
    public float LidClosure { get; private set; }

    [NonSerialized] private bool _bound;

    // Rest poses are read at the first use, not at creation: eyes built in code are wired after they are added.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (_leftEye != null) _leftRest = _leftEye.LocalRotation;
        if (_rightEye != null) _rightRest = _rightEye.LocalRotation;
        if (_leftLid != null) _lidScale = _leftLid.LocalScale;
    }

    protected override void OnEnable()
    {
        _nextBlink.SetTime(_blinkInterval.GetRandom(), true);
        _blinkElapsed = -1f;
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        if (_leftEye != null) _leftEye.LocalRotation = _leftRest;
        if (_rightEye != null) _rightEye.LocalRotation = _rightRest;
        _blinkElapsed = -1f;
        ApplyLids(0);
    }

    protected override void OnFrame()
    {
        Bind();
        float dt = Time.DeltaTime;
        var target = _target != null ? _target : Stalker.ViewCamera()?.Transform;
        if (target != null)
        {
            var at = target.Position;
            Follow(_leftEye, _leftRest, at, dt);
            Follow(_rightEye, _rightRest, at, dt);
        }
        if (_blinkElapsed < 0)
        {
            if (_nextBlink.Tick(dt))
            {
                _blinkElapsed = 0;
                Blinks++;
                // now and then a double blink, which reads as more alive than a metronome
                _nextBlink.SetTime(Rng.Value < 0.2f ? _blinkTime * 1.6f : _blinkInterval.GetRandom(), true);
            }
            ApplyLids(0);
            return;
        }
        _blinkElapsed += dt;
        float t = _blinkElapsed / _blinkTime;
        if (t >= 1) { _blinkElapsed = -1f; ApplyLids(0); return; }
        ApplyLids(MathF.Sin(MathF.PI * t));
    }

    private void Follow(Transform? eye, Quaternion rest, Vector3 at, float dt)
    {
        if (eye == null || eye.Parent == null) return;
        var local = eye.Parent.InverseTransformPoint(at) - eye.LocalPosition;
        if (local.LengthSquared() < 1e-6f) return;
        var restForward = rest.Rotate(Vector3.UnitZ);
        var dir = Vector3.Normalize(local);
        float angle = Vec.Angle(restForward, dir);
        // beyond the cone the eyes stop at its edge, as far round as they can strain
        if (angle > _maxTurn) dir = Vector3.Normalize(Vector3.Lerp(restForward, dir, _maxTurn / angle));
        var want = Rot.LookRotation(dir, rest.Rotate(Vector3.UnitY));
        eye.LocalRotation = Rot.RotateTowards(eye.LocalRotation, want, _turnSpeed * dt);
    }

    private void ApplyLids(float closure)
    {
        LidClosure = closure;
        float y = Mathx.Lerp(_openLidScale, 1f, closure) * _lidScale.Y;
        var s = new Vector3(_lidScale.X, y, _lidScale.Z);
        if (_leftLid != null) _leftLid.LocalScale = s;
        if (_rightLid != null) _rightLid.LocalScale = s;
    }
}
