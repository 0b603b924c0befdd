/// <summary>
/// The limbs of a dead stalker or chaser: kinematic and without contacts until <see cref="Activate"/>
/// lets them fall and pushes them away from the hit.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    public int _groundLayer = Layers.Mask(0);
    public Rigidbody[] _bodies = [];
    /// <summary>
    /// Runs parallel to _bodies: index i holds the collider on that body's own object, or null
    /// where there is none.
    /// </summary>
    public Collider?[] _colliders = [];
    public Vector3[] _positions = [];
    public Rigidbody? _mainBody;
    public Vector3 _originalMainBodyPos;

    /// <summary>
    /// Records the limbs and puts them to rest. Inactive children are included so that a hidden
    /// limb is also held until Activate.
    /// </summary>
    protected override void OnCreate()
    {
        _mainBody = GetComponent<Rigidbody>();
        if (_mainBody != null) _originalMainBodyPos = _mainBody.Transform.LocalPosition;
        _bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _colliders = new Collider?[_bodies.Length];
        _positions = new Vector3[_bodies.Length];
        for (int i = 0; i < _bodies.Length; i++)
        {
            var b = _bodies[i];
            _colliders[i] = b.GetComponent<Collider>();
            _positions[i] = b.Transform.LocalPosition;
            b.IsKinematic = true;
            b.DetectCollisions = false;
            if (_colliders[i] is { } c) c.Enabled = false;
        }
    }

    /// <summary>
    /// Each body is made dynamic before it is pushed, because a kinematic body ignores forces. The
    /// push has a radius of 1, so a limb further than that from hitPoint only falls. Limbs
    /// destroyed since creation are skipped.
    /// </summary>
    public void Activate(Vector3 hitPoint, float force)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            var b = _bodies[i];
            if (b == null) continue;
            b.IsKinematic = false;
            b.DetectCollisions = true;
            if (_colliders[i] is { } c && c != null) c.Enabled = true;
            b.AddExplosionForce(force, hitPoint, 1f);
        }
        Counters.Count("ragdolls");
    }

    public void Freeze(bool freeze)
    {
        SceneObject.SetActive(false);
        if (_mainBody == null) return;
        _mainBody.IsKinematic = freeze;
        _mainBody.DetectCollisions = !freeze;
    }

    /// <summary>
    /// Shows the object again and stops the main body, so leftover speed does not carry over.
    /// </summary>
    public void Restart()
    {
        SceneObject.SetActive(true);
        if (_mainBody == null) return;
        _mainBody.Velocity = Vector3.Zero;
        _mainBody.AngularVelocity = Vector3.Zero;
        // The test uses world height but the reset is local: a body at -0.5 stays where it lies,
        // one at -3 returns to its parent's origin.
        if (_mainBody.Transform.Position.Y < -1) _mainBody.Transform.LocalPosition = Vector3.Zero;
    }
}
