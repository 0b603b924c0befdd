/// <summary>
/// The expression half of the stalker's face: named faces ("Normal", "Scary", ...) that the face
/// blends to and holds until another is played, the way there and, with the next call, back again.
/// A face sets how far the jaw hangs, how large the eyes are, how the head tilts and whether the eyes
/// burn. Disabled, the face is at rest (the neutral pose, eyes unlit).
/// </summary>
public sealed class FaceExpression : Behaviour
{
    [Serializable]
    public sealed class Expression
    {
        public string name = "";
        /// <summary>Degrees the jaw hangs open.</summary>
        public float jawOpen;
        /// <summary>Eyeball scale (1 = as modelled).</summary>
        public float eyeScale = 1f;
        /// <summary>Degrees the head rolls to one side.</summary>
        public float headTilt;
        /// <summary>Degrees the head drops forward.</summary>
        public float headPitch;
        /// <summary>The eyes take the burning material.</summary>
        public bool eyesBurn;
    }

    public Transform? _head;
    public Transform? _leftEye;
    public Transform? _rightEye;
    public MeshRenderer?[] _eyeRenderers = [];
    public Material? _burningEyes;
    public Expression[] _expressions = [];
    /// <summary>Seconds a blend from one face to another takes.</summary>
    public float _blendTime = 0.35f;

    [NonSerialized] private Quaternion _headRest = Quaternion.Identity;
    [NonSerialized] private Vector3 _eyeRestScale = Vector3.One;
    [NonSerialized] private Material?[] _restEyeMaterials = [];
    [NonSerialized] private Expression? _from, _to;
    [NonSerialized] private float _blend = 1f;
    [NonSerialized] private readonly Expression _rest = new();

    /// <summary>The face last asked for ("" before any).</summary>
    public string Current => _to?.name ?? "";
    /// <summary>Degrees the face holds the jaw open now (the mouth adds its speech to it).</summary>
    public float JawOpen { get; private set; }
    /// <summary>True once the blend to <see cref="Current"/> is complete.</summary>
    public bool Settled => _blend >= 1f;

    [NonSerialized] private bool _bound;

    // Rest poses are read at the first use, not at creation: a face built in code is wired after it is added.
    /// <summary>Reads the rest pose now (else at the first use); the stalker does it at its start, so a first scary face allocates nothing.</summary>
    internal void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (_head != null) _headRest = _head.LocalRotation;
        if (_leftEye != null) _eyeRestScale = _leftEye.LocalScale;
        _restEyeMaterials = new Material?[_eyeRenderers.Length];
        for (int i = 0; i < _eyeRenderers.Length; i++)
            if (_eyeRenderers[i] is { } r && r != null) _restEyeMaterials[i] = r.SharedMaterial;
    }

    /// <summary>Blends to the face called <paramref name="name"/> and holds it; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        Bind();
        Expression? e = null;
        foreach (var x in _expressions) if (x.name == name) { e = x; break; }
        if (e == null)
        {
            Log.Warning($"No face called \"{name}\".");
            return;
        }
        if (ReferenceEquals(e, _to)) return;
        _from = Snapshot();
        _to = e;
        _blend = 0f;
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        _from = null;
        _blend = 1f;
        Apply(_rest, _rest, 1f);
        JawOpen = 0;
    }

    protected override void OnFrame()
    {
        Bind();
        if (_to == null) return;
        _blend = _blendTime <= 0 ? 1f : MathF.Min(1f, _blend + Time.DeltaTime / _blendTime);
        Apply(_from ?? _rest, _to, Mathx.SmoothStep(0, 1, _blend));
    }

    // The blend's starting point: where the face is now, so a face asked for mid-blend does not jump.
    // One snapshot refilled on each change of face: a new one per change allocated in play.
    [NonSerialized] private readonly Expression _snapshot = new();

    private Expression Snapshot()
    {
        var s = _snapshot;
        s.jawOpen = JawOpen;
        s.eyesBurn = _to?.eyesBurn ?? false;
        s.eyeScale = 1f;
        s.headPitch = 0f;
        s.headTilt = 0f;
        if (_leftEye != null && _eyeRestScale.X > 0) s.eyeScale = _leftEye.LocalScale.X / _eyeRestScale.X;
        if (_head != null)
        {
            var e = Rot.ToEuler(Quaternion.Inverse(_headRest) * _head.LocalRotation);
            s.headPitch = Mathx.DeltaAngle(0, e.X);
            s.headTilt = Mathx.DeltaAngle(0, e.Z);
        }
        return s;
    }

    private void Apply(Expression a, Expression b, float t)
    {
        JawOpen = Mathx.Lerp(a.jawOpen, b.jawOpen, t);
        float eye = Mathx.Lerp(a.eyeScale, b.eyeScale, t);
        if (_leftEye != null) _leftEye.LocalScale = _eyeRestScale * eye;
        if (_rightEye != null) _rightEye.LocalScale = _eyeRestScale * eye;
        if (_head != null)
            _head.LocalRotation = _headRest * Rot.Euler(Mathx.Lerp(a.headPitch, b.headPitch, t), 0, Mathx.Lerp(a.headTilt, b.headTilt, t));
        bool burn = t >= 0.5f ? b.eyesBurn : a.eyesBurn;
        for (int i = 0; i < _eyeRenderers.Length && i < _restEyeMaterials.Length; i++)
        {
            var r = _eyeRenderers[i];
            if (r == null) continue;
            var m = burn && _burningEyes != null ? _burningEyes : _restEyeMaterials[i];
            if (!ReferenceEquals(r.SharedMaterial, m)) r.SharedMaterial = m;
        }
    }
}
