/// <summary>
/// Shakes a transform under the camera rig with a decaying random offset. The offset is cut short
/// where it would bring the camera within <see cref="clearance"/> of anything solid (a prop, a wall)
/// other than the rig's own body: a burst half a metre wide put the view inside a table.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    private Transform? _container;
    public Vector3 originPosition;
    public Quaternion originRotation = Quaternion.Identity;
    public float shakeDecay = 0.1f;
    public float shakeIntensity;
    /// <summary>How near the shaken camera may come to a solid collider (its near plane and a margin).</summary>
    public float clearance = 0.2f;

    [NonSerialized] private RaycastHit[] _hits = new RaycastHit[32];
    [NonSerialized] private Collider[] _touching = new Collider[32];

    public Transform? Container { get => _container; set => _container = value; }

    public void Shake(float intensity, float decay)
    {
        shakeDecay = decay;
        // A second burst while shaking starts from the rest spot, not from this frame's offset.
        if (shakeIntensity <= 0) originPosition = Transform.LocalPosition;
        shakeIntensity = intensity;
    }

    protected override void OnFrame()
    {
        if (shakeIntensity <= 0) return;
        if (_container is not null && _container.SceneObject != null)
            _container.LocalPosition = originPosition + Clear(Rng.InsideUnitSphere * shakeIntensity);
        shakeIntensity -= shakeDecay * Time.DeltaTime;
        if (shakeIntensity <= 0 && _container is not null && _container.SceneObject != null) _container.LocalPosition = Vector3.Zero;
    }

    /// <summary>The part of <paramref name="offset"/> (in the container's parent) that keeps the camera clear.</summary>
    private Vector3 Clear(Vector3 offset)
    {
        var parent = _container!.Parent;
        if (parent is null) return offset;
        var from = parent.TransformPoint(originPosition);
        var along = parent.TransformVector(offset);
        float length = along.Length();
        if (length < 1e-5f) return offset;
        var direction = along / length;
        // Up to what lies on the way (a thin wall is not jumped over) ...
        float allowed = length;
        int n = Physics.RaycastAll(new Ray(from, direction), _hits, length + clearance, Layers.All, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
            if (!Own(_hits[i].Collider)) allowed = MathF.Min(allowed, MathF.Max(0, _hits[i].Distance - clearance));
        // ... then back toward the rest spot while something beside the way is too near.
        for (int tries = 0; allowed > 0; tries++)
        {
            if (!Touches(from + direction * allowed)) break;
            allowed = tries < 3 ? allowed * 0.5f : 0;
        }
        return offset * (allowed / length);
    }

    private bool Touches(Vector3 at)
    {
        int n = Physics.OverlapSphere(at, clearance, _touching, Layers.All, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
            if (!Own(_touching[i])) return true;
        return false;
    }

    // The rig's own body (the player's capsule round the head) is no obstacle.
    private bool Own(Collider c) => c.Transform.IsChildOf(Transform.Root);
}
