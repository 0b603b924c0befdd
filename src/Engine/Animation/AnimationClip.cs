namespace Engine;

/// <summary>The transform channels a clip can drive. Rotations are Euler degrees (<see cref="Rot.Euler(float,float,float)"/>).</summary>
public enum TransformChannel { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ }

public enum AnimationWrap { Once, Loop, PingPong, ClampForever }

/// <summary>One curve of a clip: a channel of the transform at a child path ("" is the animated object itself).</summary>
public sealed class ClipBinding
{
    internal ClipBinding(string path, TransformChannel channel, Curve curve)
    {
        Path = path;
        Channel = channel;
        Curve = curve;
    }

    public string Path { get; }
    public TransformChannel Channel { get; }
    public Curve Curve { get; }
}

/// <summary>
/// Keyframed local position, rotation and scale of an object and its children over
/// <see cref="Length"/> seconds. Channels without a curve keep their current value.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<ClipBinding> _bindings = new();
    private float _length = -1;

    public AnimationClip(string name) => Name = name;

    public string Name { get; set; }
    public AnimationWrap Wrap { get; set; } = AnimationWrap.Once;
    public IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>Seconds; the last keyframe's time unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var b in _bindings)
                if (b.Curve.Keys.Count > 0) l = MathF.Max(l, b.Curve.Keys[^1].Time);
            return l;
        }
        set => _length = value;
    }

    /// <summary>Sets (or replaces) the curve of a channel at a child path.</summary>
    public AnimationClip SetCurve(string path, TransformChannel channel, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= "";
        _bindings.RemoveAll(b => b.Path == path && b.Channel == channel);
        _bindings.Add(new ClipBinding(path, channel, curve));
        return this;
    }

    /// <summary>Three curves (x, y, z) of local position from keyed values, linear between keys.</summary>
    public AnimationClip SetPositionKeys(string path, params (float Time, Vector3 Value)[] keys) =>
        SetVectorKeys(path, TransformChannel.PositionX, keys);

    /// <summary>Three curves of local Euler rotation (degrees), linear between keys.</summary>
    public AnimationClip SetRotationKeys(string path, params (float Time, Vector3 Degrees)[] keys) =>
        SetVectorKeys(path, TransformChannel.RotationX, keys);

    public AnimationClip SetScaleKeys(string path, params (float Time, Vector3 Value)[] keys) =>
        SetVectorKeys(path, TransformChannel.ScaleX, keys);

    private AnimationClip SetVectorKeys(string path, TransformChannel first, (float Time, Vector3 Value)[] keys)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            var k = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                float v = Component(keys[i].Value, axis);
                float slopeIn = i > 0 ? Slope(keys[i - 1], keys[i], axis) : 0;
                float slopeOut = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1], axis) : 0;
                if (i == 0) slopeIn = slopeOut;
                if (i == keys.Length - 1) slopeOut = slopeIn;
                k[i] = new Keyframe(keys[i].Time, v, slopeIn, slopeOut);
            }
            SetCurve(path, first + axis, new Curve(k));
        }
        return this;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Slope((float Time, Vector3 Value) a, (float Time, Vector3 Value) b, int axis)
    {
        float dt = b.Time - a.Time;
        return dt <= 0 ? 0 : (Component(b.Value, axis) - Component(a.Value, axis)) / dt;
    }

    /// <summary>Clip-local time for a play time under the wrap mode.</summary>
    public float WrapTime(float t, AnimationWrap wrap)
    {
        float len = Length;
        if (len <= 0) return 0;
        return wrap switch
        {
            AnimationWrap.Loop => Mathx.Repeat(t, len),
            AnimationWrap.PingPong => Mathx.PingPong(t, len),
            _ => Math.Clamp(t, 0, len),
        };
    }

    public override string ToString() => Name;
}

/// <summary>Applies clips to a hierarchy; resolves each clip's paths once per animated object.</summary>
internal sealed class ClipSampler
{
    private readonly Dictionary<AnimationClip, Transform?[]> _targets = new();

    public void Sample(Transform root, AnimationClip clip, float time)
    {
        var bindings = clip.Bindings;
        if (!_targets.TryGetValue(clip, out var targets) || targets.Length != bindings.Count)
        {
            targets = new Transform?[bindings.Count];
            for (int i = 0; i < bindings.Count; i++)
                targets[i] = bindings[i].Path.Length == 0 ? root : root.Find(bindings[i].Path);
            _targets[clip] = targets;
        }
        // Bindings of one target are usually adjacent: gather channels, write each transform once.
        int n = bindings.Count;
        int start = 0;
        while (start < n)
        {
            var target = targets[start];
            int end = start + 1;
            while (end < n && ReferenceEquals(targets[end], target)) end++;
            if (target is not null && target.IsAlive) Apply(target, bindings, start, end, time);
            start = end;
        }
    }

    private static void Apply(Transform t, IReadOnlyList<ClipBinding> bindings, int start, int end, float time)
    {
        var pos = t.LocalPosition;
        var scale = t.LocalScale;
        Vector3 euler = default;
        bool movePos = false, rotate = false, doScale = false;
        for (int i = start; i < end; i++)
        {
            var b = bindings[i];
            float v = b.Curve.Evaluate(time);
            switch (b.Channel)
            {
                case TransformChannel.PositionX: pos.X = v; movePos = true; break;
                case TransformChannel.PositionY: pos.Y = v; movePos = true; break;
                case TransformChannel.PositionZ: pos.Z = v; movePos = true; break;
                case TransformChannel.ScaleX: scale.X = v; doScale = true; break;
                case TransformChannel.ScaleY: scale.Y = v; doScale = true; break;
                case TransformChannel.ScaleZ: scale.Z = v; doScale = true; break;
                default:
                    if (!rotate) { euler = t.LocalEulerAngles; rotate = true; }
                    if (b.Channel == TransformChannel.RotationX) euler.X = v;
                    else if (b.Channel == TransformChannel.RotationY) euler.Y = v;
                    else euler.Z = v;
                    break;
            }
        }
        if (movePos) t.LocalPosition = pos;
        if (rotate) t.LocalRotation = Rot.Euler(euler);
        if (doScale) t.LocalScale = scale;
    }

    public void Clear() => _targets.Clear();
}
