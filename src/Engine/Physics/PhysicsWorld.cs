using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

internal enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>One simulated body: a static collider on its own, or a rigid body (or character) with its colliders.</summary>
internal sealed class PhysicsBody(JBody body, SceneObject owner, Rigidbody? rb, BodyKind kind, PhysicsWorld world)
{
    public readonly JBody Body = body;
    public readonly PhysicsWorld World = world;
    public readonly SceneObject Owner = owner;
    public readonly Rigidbody? Rb = rb;
    public BodyKind Kind = kind;
    public readonly List<Collider> Colliders = new(1);
    public int Depth;
    public bool PoseDirty, ShapesCheck, MassDirty, Queued, Removed;
    /// <summary>A static body kept, without its shape, for its switched-off collider (see <see cref="Shape"/>).</summary>
    public bool Parked;
    /// <summary>A rigid body's own body kept, static and without shapes, while the rigid body is off or in another world.</summary>
    public bool Stowed;
    public RigidBodyShape? Shape;
    public Action<Transform>? Moved;
    public Vector3 StepStart;
    /// <summary>Bodies joined to this one by a joint that keeps them from colliding.</summary>
    public List<PhysicsBody>? NoCollide;
    /// <summary>Half the thickness of its thinnest shape and the farthest its shapes reach from its centre (body frame).</summary>
    public float Thin = float.MaxValue, Reach;
    public bool Ccd;
    public bool DetectCollisions => Rb is null || Rb.DetectCollisions;
}

/// <summary>
/// A physics world: colliders, bodies and joints of the objects assigned to it, stepped either by
/// the engine at the fixed step (the scene's world) or by hand (a world a component makes for itself).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal readonly World jw;
    private readonly PhysicsSystem? _system;
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<PhysicsBody> _moving = new();
    private bool _movingSorted = true;
    private readonly List<Collider> _triggers = new();
    private readonly List<Joint> _joints = new();
    private bool _jointsDirty;
    // Sized for a busy room at once: growing them in play cost a few hundred bytes at each new high.
    private Dictionary<long, TriggerPair> _pairs = new(32), _nextPairs = new(32);
    private List<(TriggerPair Pair, bool Enter)> _events = new(16), _eventsOut = new(16);
    private readonly List<TriggerPair> _goneScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Rigidbody> _bodyScratch = new();
    private readonly List<Joint> _jointScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Component> _deliverScratch = new();
    // New bodies whose contact sets are still empty, and the placeholder contacts that grow them (see GrowContactSets).
    private readonly List<JBody> _unsized = new(64);
    private readonly List<Arbiter> _placeholders = new(ContactRoom * SizedPerStep);
    private ulong _placeholderIds;
    private bool _writingBack;
    private bool _disposed;

    // Query state read by the cached filter delegates (queries never nest).
    private int _qMask;
    private bool _qTriggers;
    private Transform? _qIgnore;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;

    /// <summary>A world stepped by hand (<see cref="Step"/>); move objects in with <see cref="MoveObject"/>.</summary>
    public PhysicsWorld(string name = "Physics")
        : this(name, EngineHost.CurrentOrNull is { } host ? PhysicsSystem.Of(host) : null)
    {
    }

    internal PhysicsWorld(string name, PhysicsSystem? system)
    {
        Name = name;
        _system = system;
        // The regular solve order varies from run to run; a seeded run must play out the same way every time.
        jw = new World { SubstepCount = 2, BroadPhaseFilter = new PairFilter(), SolveMode = SolveMode.Deterministic };
        jw.Gravity = new JVector(0, -9.81f, 0);
        _rayPre = p => Accept(p);
        _rayPost = static r => r.Normal.LengthSquared() > 1e-12f;
        _sweepPre = p => Accept(p);
    }

    public string Name { get; }

    public Vector3 Gravity
    {
        get => jw.Gravity.N();
        set => jw.Gravity = value.J();
    }

    /// <summary>Steps run this many solver sub-steps (2 by default).</summary>
    public int SubSteps
    {
        get => jw.SubstepCount;
        set => jw.SubstepCount = Math.Max(1, value);
    }

    // A body's contact set is made on its first contact and grows past 3 and 7 contacts at once: sized for 7.
    private const int ContactRoom = 4;
    // At most this many new bodies a step (a room's worth), so a big build does not heap up placeholder contacts.
    private const int SizedPerStep = 64;

    public int ColliderCount { get; private set; }
    public int BodyCount => _moving.Count;
    public bool IsDisposed => _disposed;

    /// <summary>
    /// Grows the physics library's pools and tables (contacts, islands, swept bodies, the solver's scratch
    /// space on this thread) as far as about <paramref name="bodies"/> bodies all touching one another need,
    /// with two steps of throwaway boxes far below everything. Contacts in play then reuse what was grown
    /// instead of growing it a little at a time in the middle of a game.
    /// </summary>
    public void Reserve(int bodies = 16)
    {
        if (_disposed || bodies <= 0) return;
        var at = new JVector(0, -1e5f, 0);
        var slab = jw.CreateRigidBody();
        slab.MotionType = MotionType.Static;
        slab.Position = at;
        slab.AddShape(new BoxShape(20, 1, 20), MassInertiaUpdateMode.Preserve);
        var boxes = new JBody[bodies];
        for (int i = 0; i < bodies; i++)
        {
            var b = boxes[i] = jw.CreateRigidBody();
            // Heaped into one another deep enough for the solver's deep-contact search; falling fast enough to be swept.
            b.Position = at + new JVector(i % 4 * 0.1f, 0.6f + i / 4 * 0.1f, 0);
            b.AddShape(new BoxShape(0.5f), MassInertiaUpdateMode.Update);
            b.EnableCcd = true;
            b.Velocity = new JVector(0, -40, 0);
        }
        // One cheap step makes every contact; solving them well would only cost time.
        var (iterations, substeps) = (jw.SolverIterations, jw.SubstepCount);
        jw.SolverIterations = (1, 0);
        jw.SubstepCount = 1;
        try { jw.Step(0.02f, false); }
        finally { (jw.SolverIterations, jw.SubstepCount) = (iterations, substeps); }
        foreach (var b in boxes) jw.Remove(b);
        jw.Remove(slab);
    }

    // ---- stepping ----

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds, writes body poses back to their objects and reports trigger changes.</summary>
    public void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        Flush();
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Kind != BodyKind.Kinematic) continue;
            // A kinematic body carries its last move as velocity so it pushes what it moved into.
            var delta = b.Body.Position.N() - b.StepStart;
            b.Body.Velocity = delta.LengthSquared() < 4f ? (delta / dt).J() : JVector.Zero;
            b.Body.AngularVelocity = JVector.Zero;
        }
        SweepFastBodies(dt);
        GrowContactSets();
        try { jw.Step(dt, false); }
        finally { DropPlaceholders(); }
        WriteBack();
        UpdateTriggers();
    }

    // The library makes a body's set of contacts on the body's first contact, in the middle of play (the
    // stalker first brushing a wall, a prop first landing), and offers no way to size it. So a new body is
    // given a few placeholder contacts with the world's anchor body for the one step that files them into
    // its set, and they are taken out right after it: the set keeps its room. They carry no contact
    // points, so they push nothing: a level plays out the same with them as without.
    private void GrowContactSets()
    {
        if (_unsized.Count == 0) return;
        if (_placeholderIds == 0) _placeholderIds = World.RequestId(ContactRoom).Item1;
        int n = Math.Min(_unsized.Count, SizedPerStep);
        var anchor = jw.NullBody;
        for (int i = 0; i < n; i++)
        {
            var body = _unsized[i];
            if (!body.IsValid) continue;
            for (int k = 0; k < ContactRoom; k++)
            {
                jw.GetOrCreateArbiter(_placeholderIds + (ulong)k, body.RigidBodyId, anchor, body, out var arbiter);
                _placeholders.Add(arbiter);
            }
        }
        _unsized.RemoveRange(0, n);
    }

    private void DropPlaceholders()
    {
        for (int i = 0; i < _placeholders.Count; i++) jw.Remove(_placeholders[i]);
        _placeholders.Clear();
    }

    // Sweeping every body costs several times a plain step, so only bodies that could cross more
    // than half their own thickness in this step (a flung limb, a shard, a thrown prop) are swept.
    private void SweepFastBodies(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Kind != BodyKind.Dynamic) continue;
            bool fast = false;
            if (b.Rb is { ContinuousCollision: true } && b.Body.IsActive)
            {
                float travel = (b.Body.Velocity.Length() + b.Body.AngularVelocity.Length() * b.Reach) * dt;
                fast = travel > b.Thin;
            }
            if (fast != b.Ccd) { b.Ccd = fast; b.Body.EnableCcd = fast; }
        }
    }

    private static void MeasureShapes(PhysicsBody b)
    {
        float thin = float.MaxValue, reach = 0;
        var id = JQuaternion.Identity;
        var zero = JVector.Zero;
        foreach (var shape in b.Body.Shapes)
        {
            shape.CalculateBoundingBox(in id, in zero, out var box);
            var half = (box.Max - box.Min) * 0.5f;
            thin = MathF.Min(thin, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            var far = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max));
            reach = MathF.Max(reach, far.Length());
        }
        b.Thin = MathF.Max(thin, 1e-3f);
        b.Reach = reach;
    }

    private void WriteBack()
    {
        if (!_movingSorted)
        {
            _moving.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _movingSorted = true;
        }
        _writingBack = true;
        try
        {
            for (int i = 0; i < _moving.Count; i++)
            {
                var b = _moving[i];
                var t = b.Owner.Transform;
                if (b.Kind == BodyKind.Dynamic)
                {
                    if (b.Body.IsActive) t.SetPositionAndRotation(b.Body.Position.N(), b.Body.Orientation.N());
                }
                else
                {
                    var p = t.Position;
                    b.Body.Velocity = JVector.Zero;
                    b.Body.Position = p.J();
                    b.Body.Orientation = t.Rotation.J();
                    b.StepStart = p;
                }
            }
        }
        finally { _writingBack = false; }
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        if (c.world == this && (c.pending || c.body != null)) return;
        if (c.world is { } other && other != this) other.RemoveCollider(c, fireExits: true);
        c.world = this;
        Pend(c);
    }

    private void Pend(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c, bool fireExits)
    {
        if (c.world != this) return;
        if (c.pending) { c.pending = false; _pending.Remove(c); }
        if (c.body is { Kind: BodyKind.Static, Removed: false } sb && !Dying(c.SceneObject)) Park(c, sb);
        else if (c.body != null) Detach(c);
        c.world = null;
        FireExitsFor(c, fireExits);
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.world != this) return;
        if (c.body is { Kind: BodyKind.Static, Removed: false } sb) Park(c, sb);
        else if (c.body != null) Detach(c);
        Pend(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb.world == this && (rb.pending || rb.body != null)) return;
        if (rb.world is { } other && other != this) other.RemoveRigidbody(rb);
        rb.world = this;
        if (!rb.pending) { rb.pending = true; _pendingBodies.Add(rb); }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.world != this) return;
        if (rb.pending) { rb.pending = false; _pendingBodies.Remove(rb); }
        if (rb.body is { } b)
        {
            rb.SaveState();
            for (int i = b.Colliders.Count - 1; i >= 0; i--)
            {
                var c = b.Colliders[i];
                Detach(c);
                Pend(c);
            }
            if (rb.IsAlive && !Dying(rb.SceneObject)) Stow(b, rb);
            else RemoveBody(b);
            rb.body = null;
        }
        rb.world = null;
    }

    /// <summary>A rigid body's kinematic flag, mass or collision flag changed.</summary>
    internal void BodySettingsChanged(PhysicsBody b)
    {
        var kind = KindOf(b.Owner, b.Rb);
        if (kind != b.Kind)
        {
            b.Kind = kind;
            b.Body.MotionType = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            b.StepStart = b.Body.Position.N();
        }
        b.MassDirty = true;
        Queue(b);
        b.Body.SetActivationState(true);
    }

    /// <summary>A character controller came or went on <paramref name="obj"/>: its body turns kinematic or back.</summary>
    internal void CharacterChanged(SceneObject obj)
    {
        foreach (var c in obj.GetComponents<Collider>())
            if (c.world == this && c.body is { } b)
            {
                if (b.Rb is null) { RebuildCollider(c); continue; }
                BodySettingsChanged(b);
            }
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed) return;
        if (j.world == this) return;
        j.world?.RemoveJoint(j);
        j.world = this;
        _joints.Add(j);
        _jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.world != this) return;
        j.Disconnect(this);
        _joints.Remove(j);
        j.world = null;
    }

    /// <summary>Moves an object and everything below it into this world (out of whichever it was in).</summary>
    public void MoveObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sys = _system ?? PhysicsSystem.Of(EngineHost.Current);
        sys.Assign(obj, this);
        int start = _jointScratch.Count;
        obj.CollectInChildren(_jointScratch, true);
        for (int i = start; i < _jointScratch.Count; i++)
        {
            var j = _jointScratch[i];
            if (j.world is { } w && w != this) { w.RemoveJoint(j); AddJoint(j); }
        }
        _jointScratch.RemoveRange(start, _jointScratch.Count - start);
        start = _bodyScratch.Count;
        obj.CollectInChildren(_bodyScratch, true);
        for (int i = start; i < _bodyScratch.Count; i++)
        {
            var rb = _bodyScratch[i];
            if (rb.world is { } w && w != this)
            {
                w.RemoveRigidbody(rb);
                rb.WakeUp();
                AddRigidbody(rb);
            }
        }
        _bodyScratch.RemoveRange(start, _bodyScratch.Count - start);
        start = _colliderScratch.Count;
        obj.CollectInChildren(_colliderScratch, true);
        for (int i = start; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.world is { } w && w != this) { w.RemoveCollider(c, fireExits: true); AddCollider(c); }
        }
        _colliderScratch.RemoveRange(start, _colliderScratch.Count - start);
    }

    /// <summary>Applies registrations and transform moves made since the last step or query.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.pending = false;
                if (rb.world == this && rb.IsAlive && rb.enabledCalled && rb.body == null) CreateBody(rb);
            }
            _pendingBodies.Clear();
        }
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                c.pending = false;
                if (c.world == this && c.IsAlive && c.enabledCalled && c.body == null) Attach(c);
            }
            _pending.Clear();
        }
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++) ApplyDirty(_dirty[i]);
            _dirty.Clear();
        }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var j in _joints) if (!j.IsConnected) j.TryConnect(this);
        }
    }

    private static BodyKind KindOf(SceneObject owner, Rigidbody? rb)
    {
        if (rb is null || rb.IsKinematic) return BodyKind.Kinematic;
        var fpc = owner.GetComponent<FirstPersonController>();
        return fpc != null && fpc.enabledCalled ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private PhysicsBody NewMovingBody(SceneObject owner, Rigidbody? rb)
    {
        var t = owner.Transform;
        var jb = jw.CreateRigidBody();
        var kind = KindOf(owner, rb);
        jb.MotionType = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        jb.Position = t.Position.J();
        jb.Orientation = t.Rotation.J();
        var b = new PhysicsBody(jb, owner, rb, kind, this) { Depth = DepthOf(t), StepStart = t.Position };
        jb.Tag = b;
        _unsized.Add(jb);
        b.Moved = _ =>
        {
            if (_writingBack && b.Kind == BodyKind.Dynamic) return;
            b.PoseDirty = true;
            Queue(b);
        };
        t.changed += b.Moved;
        _moving.Add(b);
        _movingSorted = false;
        return b;
    }

    // A pooled piece switched off and on, or a prop moved into the settling world and back, keeps its
    // body (and its colliders their shapes): making them anew costs kilobytes each time.
    private void Stow(PhysicsBody b, Rigidbody rb)
    {
        if (b.Moved is not null) b.Owner.Transform.changed -= b.Moved;
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Uses(b)) { _joints[i].Disconnect(this); _jointsDirty = true; }
        if (b.Ccd) { b.Ccd = false; b.Body.EnableCcd = false; }
        b.Body.MotionType = MotionType.Static;
        b.Stowed = true;
        b.PoseDirty = b.ShapesCheck = false;
        _moving.Remove(b);
        (rb.stowed ??= new List<PhysicsBody>(2)).Add(b);
    }

    private PhysicsBody? Unstow(Rigidbody rb)
    {
        if (rb.stowed is not { } kept) return null;
        for (int i = 0; i < kept.Count; i++)
        {
            var b = kept[i];
            if (!ReferenceEquals(b.World, this) || b.Removed) continue;
            kept.RemoveAt(i);
            var t = rb.Transform;
            var kind = KindOf(rb.SceneObject, rb);
            b.Kind = kind;
            b.Stowed = false;
            b.Depth = DepthOf(t);
            b.StepStart = t.Position;
            b.Body.MotionType = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            b.Body.Position = t.Position.J();
            b.Body.Orientation = t.Rotation.J();
            b.Body.AllowedMotion = MotionAxes.All;
            b.Body.SetActivationState(true);
            t.changed += b.Moved;
            _moving.Add(b);
            _movingSorted = false;
            return b;
        }
        return null;
    }

    /// <summary>Lets go of the bodies kept for a rigid body that is destroyed.</summary>
    internal static void ReleaseStowed(Rigidbody rb)
    {
        if (rb.stowed is not { } kept) return;
        for (int i = 0; i < kept.Count; i++)
        {
            var b = kept[i];
            b.Stowed = false;
            if (b.World._disposed) b.Removed = true;
            else b.World.RemoveBody(b);
        }
        kept.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var owner = rb.SceneObject;
        var b = Unstow(rb) ?? NewMovingBody(owner, rb);
        rb.body = b;
        rb.ApplyState(b.Body);
        b.MassDirty = true;
        Queue(b);
        // Colliders already attached elsewhere (a character body, static, a parent body) move over.
        int start = _colliderScratch.Count;
        owner.CollectInChildren(_colliderScratch, true);
        for (int i = start; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.world == this && c.body != null && c.body != b && FindBody(c) == b)
            {
                Detach(c);
                Pend(c);
            }
        }
        _colliderScratch.RemoveRange(start, _colliderScratch.Count - start);
        if (owner.GetComponent<FirstPersonController>() != null)
            foreach (var c in owner.GetComponents<Collider>())
                if (c.world == this && c.body == null) Pend(c);
    }

    /// <summary>The moving body a collider belongs to: the nearest registered rigid body above it, or its character body; null for static.</summary>
    private PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world == this && rb.body is { } pb) return pb;
        }
        if (c.SceneObject.GetComponent<FirstPersonController>() is { } fpc && fpc.IsAlive)
        {
            foreach (var b in _moving)
                if (b.Rb is null && ReferenceEquals(b.Owner, c.SceneObject)) return b;
            return NewMovingBody(c.SceneObject, null);
        }
        return null;
    }

    private void Attach(Collider c)
    {
        if (c.parked is { } kept)
        {
            if (ReferenceEquals(c.parkedIn, this) && FindBody(c) is null)
            {
                var scale = c.Transform.LossyScale;
                if (c.ShapeOutdated || Vector3.DistanceSquared(scale, c.shapeScale) >= 1e-12f)
                {
                    // The body stays; only the shape follows the new size (in place where the shape allows it).
                    if (!c.Reshape(kept.Shape!, scale))
                    {
                        var shape = c.CreateShape(scale);
                        if (shape is null) { ReleaseParked(c); return; }
                        kept.Shape = shape;
                    }
                    c.ShapeBuilt();
                    c.shapeScale = scale;
                }
                Unpark(c, kept);
                return;
            }
            ReleaseParked(c);
        }
        AttachNew(c);
    }

    private static RigidBodyShape? NewShape(Collider c, Vector3 scale)
    {
        var shape = c.CreateShape(scale);
        if (shape is not null) c.ShapeBuilt();
        return shape;
    }

    // Kept apart from Attach: its closure would be allocated on every call, also for a collider coming back.
    private void AttachNew(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // The shape a collider had on a moving body serves again while its size and place on the body are unchanged.
        var kept = c.kept;
        c.kept = null;
        RigidBodyShape? shape = null;
        if (kept is null || kept.RigidBody is not null || c.ShapeOutdated || Vector3.DistanceSquared(scale, c.shapeScale) >= 1e-12f)
        {
            kept = null;
            shape = NewShape(c, scale);
            if (shape is null) return;
        }
        var owner = FindBody(c);
        var worldRot = t.Rotation * c.ShapeRotation;
        var worldPos = t.TransformPoint(c.Center);
        if (owner is null)
        {
            shape ??= NewShape(c, scale);
            if (shape is null) return;
            var jb = jw.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = worldPos.J();
            jb.Orientation = worldRot.J();
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            var b = new PhysicsBody(jb, c.SceneObject, null, BodyKind.Static, this);
            jb.Tag = b;
            _unsized.Add(jb);
            b.Moved = _ =>
            {
                if (b.Parked) return;
                b.PoseDirty = true;
                Queue(b);
            };
            t.changed += b.Moved;
            b.Colliders.Add(c);
            c.body = b;
            c.shape = shape;
        }
        else
        {
            var bt = owner.Owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relPos = Vector3.Transform(worldPos - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * worldRot);
            RigidBodyShape placed;
            if (kept is not null && SamePlace(c, relPos, relRot)) placed = kept;
            else
            {
                shape ??= NewShape(c, scale);
                if (shape is null) return;
                placed = shape;
                if (relPos.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.999999f)
                    placed = new ColliderPlacedShape(c, shape, relPos.J(), JMatrix.CreateFromQuaternion(relRot.J()));
            }
            owner.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            c.body = owner;
            c.shape = placed;
            c.placedPosition = relPos;
            c.placedRotation = relRot;
            if (!ReferenceEquals(t, bt))
            {
                c.moved = c.movedHandler ??= c.PartMoved;
                t.changed += c.moved;
            }
            owner.MassDirty = true;
            Queue(owner);
        }
        c.shapeScale = scale;
        if (c.IsTrigger) _triggers.Add(c);
        ColliderCount++;
    }

    private static bool SamePlace(Collider c, Vector3 relPos, Quaternion relRot) =>
        Vector3.DistanceSquared(relPos, c.placedPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.placedRotation)) > 0.999999f;

    /// <summary>A collider below its body's object moved: its place on the body is checked at the next flush.</summary>
    internal void PartMoved(Collider c)
    {
        if (_writingBack || c.body is not { } owner) return;
        owner.ShapesCheck = true;
        Queue(owner);
    }

    // A room switched off and on again should not make new bodies and shapes: a static collider's body
    // stays in the world without its shape (so nothing finds or touches it) until the collider returns
    // unchanged, is destroyed, changes shape or becomes part of a moving body.
    private void Park(Collider c, PhysicsBody b)
    {
        b.Body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        b.Shape = c.shape;
        b.Parked = true;
        b.PoseDirty = false;
        b.Colliders.Clear();
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        c.body = null;
        c.shape = null;
        c.parked = b;
        c.parkedIn = this;
        ColliderCount--;
    }

    private void Unpark(Collider c, PhysicsBody b)
    {
        var t = c.Transform;
        b.Body.Position = t.TransformPoint(c.Center).J();
        b.Body.Orientation = (t.Rotation * c.ShapeRotation).J();
        b.Body.AddShape(b.Shape!, MassInertiaUpdateMode.Preserve);
        b.Parked = false;
        b.Colliders.Add(c);
        c.body = b;
        c.shape = b.Shape;
        b.Shape = null;
        c.parked = null;
        c.parkedIn = null;
        if (c.IsTrigger) _triggers.Add(c);
        ColliderCount++;
    }

    /// <summary>Lets go of the body kept for a switched-off collider (destroyed, changed, or back in another role or world).</summary>
    internal static void ReleaseParked(Collider c)
    {
        if (c.parked is not { } b) return;
        var w = c.parkedIn!;
        c.parked = null;
        c.parkedIn = null;
        b.Shape = null;
        if (w._disposed)
        {
            if (b.Moved is not null) b.Owner.Transform.changed -= b.Moved;
            b.Removed = true;
            return;
        }
        w.RemoveBody(b);
    }

    private void Detach(Collider c)
    {
        var b = c.body!;
        if (c.moved is not null) { c.Transform.changed -= c.moved; c.moved = null; }
        b.Colliders.Remove(c);
        if (b.Kind == BodyKind.Static || (b.Rb is null && b.Colliders.Count == 0)) RemoveBody(b);
        else if (c.shape is not null && !b.Removed)
        {
            b.Body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.kept = c.shape;
            b.MassDirty = true;
            Queue(b);
        }
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        c.body = null;
        c.shape = null;
        ColliderCount--;
    }

    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed) return;
        b.Removed = true;
        if (b.Moved is not null) b.Owner.Transform.changed -= b.Moved;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.moved is not null) { c.Transform.changed -= c.moved; c.moved = null; }
            if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
            c.body = null;
            c.shape = null;
            ColliderCount--;
            if (c.world == this && c.IsAlive && c.enabledCalled) Pend(c);
        }
        b.Colliders.Clear();
        foreach (var j in _joints)
            if (j.Uses(b)) { j.Disconnect(this); _jointsDirty = true; }
        jw.Remove(b.Body);
        if (b.Kind != BodyKind.Static) _moving.Remove(b);
    }

    private void Queue(PhysicsBody b)
    {
        if (b.Queued || b.Removed || b.Stowed) return;
        b.Queued = true;
        _dirty.Add(b);
    }

    private void ApplyDirty(PhysicsBody b)
    {
        b.Queued = false;
        if (b.Removed || b.Stowed) return;
        if (b.Kind == BodyKind.Static)
        {
            if (b.Colliders.Count == 0) return;
            var c = b.Colliders[0];
            var t = c.Transform;
            if (Vector3.DistanceSquared(t.LossyScale, c.shapeScale) > 1e-12f)
            {
                Park(c, b);
                Attach(c);
                return;
            }
            b.Body.Position = t.TransformPoint(c.Center).J();
            b.Body.Orientation = (t.Rotation * c.ShapeRotation).J();
            b.PoseDirty = false;
            return;
        }
        if (b.PoseDirty)
        {
            b.PoseDirty = false;
            var t = b.Owner.Transform;
            b.Body.Position = t.Position.J();
            b.Body.Orientation = t.Rotation.J();
        }
        if (b.ShapesCheck)
        {
            b.ShapesCheck = false;
            var bt = b.Owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            int start = _colliderScratch.Count;
            _colliderScratch.AddRange(b.Colliders);
            for (int i = start; i < _colliderScratch.Count; i++)
            {
                var c = _colliderScratch[i];
                var t = c.Transform;
                var relPos = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
                var relRot = Quaternion.Normalize(inv * t.Rotation * c.ShapeRotation);
                if (SamePlace(c, relPos, relRot) && Vector3.DistanceSquared(t.LossyScale, c.shapeScale) < 1e-12f) continue;
                Detach(c);
                Attach(c);
            }
            _colliderScratch.RemoveRange(start, _colliderScratch.Count - start);
        }
        if (b.MassDirty)
        {
            b.MassDirty = false;
            MeasureShapes(b);
            if (b.Kind == BodyKind.Dynamic)
            {
                float mass = MathF.Max(1e-4f, b.Rb?.Mass ?? 1f);
                try { b.Body.SetMassInertia(mass); }
                catch (ArgumentException) { var id = JSymmetricMatrix.Identity; b.Body.SetMassInertia(in id, mass, false); }
            }
        }
    }

    // ---- triggers ----

    private readonly record struct TriggerPair(Collider A, Collider B, SceneObject? AOwner, SceneObject? BOwner);

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void UpdateTriggers()
    {
        _nextPairs.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var tb = trig.body;
            if (tb is null || trig.shape is null || !tb.DetectCollisions) continue;
            var box = trig.shape.WorldBoundingBox;
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            jw.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape cs) continue;
                var o = cs.Owner;
                if (ReferenceEquals(o, trig)) continue;
                var ob = o.body;
                if (ob is null || o.shape is null || ReferenceEquals(ob, tb) || !ob.DetectCollisions) continue;
                if (tb.Kind == BodyKind.Static && ob.Kind == BodyKind.Static) continue;
                long key = PairKey(trig, o);
                if (_nextPairs.ContainsKey(key)) continue;
                if (!Overlaps(trig, o)) continue;
                _nextPairs[key] = new TriggerPair(trig, o, OwnerObject(trig), OwnerObject(o));
            }
        }
        foreach (var kv in _nextPairs)
            if (!_pairs.ContainsKey(kv.Key)) _events.Add((kv.Value, true));
        foreach (var kv in _pairs)
            if (!_nextPairs.ContainsKey(kv.Key)) _events.Add((kv.Value, false));
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        if (_events.Count == 0) return;
        // Callbacks may change colliders (and so the lists) while the events go out.
        var list = _events;
        (_events, _eventsOut) = (_eventsOut, _events);
        try
        {
            for (int i = 0; i < list.Count; i++) Dispatch(list[i].Pair, list[i].Enter);
        }
        finally { list.Clear(); }
    }

    private static SceneObject? OwnerObject(Collider c) =>
        c.body is { } b && !ReferenceEquals(b.Owner, c.SceneObject) ? b.Owner : null;

    private static bool Overlaps(Collider a, Collider b)
    {
        var sa = a.shape!;
        var sb = b.shape!;
        var ba = a.body!.Body;
        var bb = b.body!.Body;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    private void FireExitsFor(Collider c, bool fire)
    {
        // Exit callbacks can switch off other colliders and come back here: each call keeps to its own part of the list.
        int start = _goneScratch.Count;
        foreach (var kv in _pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
                _goneScratch.Add(kv.Value);
        int end = _goneScratch.Count;
        if (end == start) return;
        try
        {
            for (int i = start; i < end; i++) _pairs.Remove(PairKey(_goneScratch[i].A, _goneScratch[i].B));
            if (!fire || (_system?.SuppressExits ?? false)) return;
            for (int i = start; i < end; i++) Dispatch(_goneScratch[i], false);
        }
        finally { _goneScratch.RemoveRange(start, _goneScratch.Count - start); }
    }

    private void Dispatch(TriggerPair p, bool enter)
    {
        Deliver(p.A.SceneObject, p.B, enter);
        if (p.AOwner is { } ao) Deliver(ao, p.B, enter);
        Deliver(p.B.SceneObject, p.A, enter);
        if (p.BOwner is { } bo) Deliver(bo, p.A, enter);
    }

    private void Deliver(SceneObject obj, Collider other, bool enter)
    {
        if (!obj.ActiveInHierarchy || Dying(obj)) return;
        var host = EngineHost.CurrentOrNull;
        if (host is null) return;
        int start = _deliverScratch.Count;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { kind.Trigger: true }) _deliverScratch.Add(comps[i]);
        for (int i = start; i < _deliverScratch.Count; i++)
        {
            var b = (Behaviour)_deliverScratch[i];
            if (b.destroyed || !b.enabledCalled || !obj.ActiveInHierarchy) continue;
            host.CallTrigger(b, other, enter);
        }
        _deliverScratch.RemoveRange(start, _deliverScratch.Count - start);
    }

    // An object on its way out (destroy queued on it or above) hears nothing more, as if deactivated.
    private static bool Dying(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.destroyQueued) return true;
        return false;
    }

    /// <summary>Trigger overlaps currently reported for a collider (tests and tools).</summary>
    public int TriggerContactsOf(Collider c)
    {
        int n = 0;
        foreach (var kv in _pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) n++;
        return n;
    }

    // ---- queries ----

    private void SetQuery(int mask, QueryTriggers triggers, Transform? ignore, bool exactMask = false)
    {
        _qMask = mask == Layers.All && !exactMask ? ~(1 << Layers.IgnoreRaycast) : mask;
        _qTriggers = triggers switch
        {
            QueryTriggers.Collide => true,
            QueryTriggers.Ignore => false,
            _ => _system?.QueriesHitTriggers ?? true,
        };
        _qIgnore = ignore;
    }

    private bool Accept(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.body is null) return false;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qIgnore is not null && c.Transform.IsChildOf(_qIgnore)) return false;
        return true;
    }

    /// <summary>Nearest hit along a ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit.
    /// The default mask (all layers) leaves out the ignore-raycast layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0)) return false;
        var dir = Vec.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero) return false;
        Flush();
        SetQuery(layerMask, triggers, null);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!jw.DynamicTree.RayCast(ray.Origin.J(), dir.J(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit { Collider = cs.Owner, Point = ray.Origin + dir * lambda, Normal = normal.N(), Distance = lambda };
        return true;
    }

    /// <summary>All hits along a ray, nearest first, as many as fit in <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0 || !(maxDistance > 0)) return 0;
        var dir = Vec.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero) return 0;
        Flush();
        SetQuery(layerMask, triggers, null);
        var o = ray.Origin.J();
        var d = dir.J();
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        jw.DynamicTree.Query(ref sink, in o, in d);
        int n = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!Accept(p) || p is not Shape s) continue;
            if (!s.RayCast(in o, in d, out var normal, out var lambda)) continue;
            if (lambda > maxDistance || normal.LengthSquared() < 1e-12f) continue;
            var h = new RaycastHit { Collider = ((IColliderShape)p).Owner, Point = ray.Origin + dir * lambda, Normal = normal.N(), Distance = lambda };
            if (n == results.Length && results[n - 1].Distance <= lambda) continue;
            int k = n < results.Length ? n++ : n - 1;
            while (k > 0 && results[k - 1].Distance > lambda) { results[k] = results[k - 1]; k--; }
            results[k] = h;
        }
        return n;
    }

    /// <summary>Colliders touching a sphere, at most as many as fit in <paramref name="results"/>; allocates nothing.
    /// Unlike rays, the default mask includes the ignore-raycast layer.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0 || radius < 0) return 0;
        Flush();
        // The ignore-raycast layer keeps out of rays only; overlaps see every layer by default.
        SetQuery(layerMask, triggers, null, exactMask: true);
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).J(), (center + r).J());
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        jw.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var ori = JQuaternion.Identity;
        var pos = center.J();
        int n = 0;
        for (int i = 0; i < _candidates.Count && n < results.Length; i++)
        {
            var p = _candidates[i];
            if (!Accept(p) || p is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var bo = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in ori, in bo, in pos, in bp)) results[n++] = ((IColliderShape)p).Owner;
        }
        return n;
    }

    /// <summary>Sweeps an upright capsule (centre, radius, half the straight part) along <paramref name="motion"/>;
    /// the hit fraction is of the motion, the normal faces the capsule. Triggers and colliders under <paramref name="ignore"/> are skipped.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 motion, int mask, Transform? ignore,
        out float fraction, out Vector3 normal, out Collider? collider, bool exactMask = false)
    {
        fraction = 1;
        normal = Vector3.Zero;
        collider = null;
        if (motion.LengthSquared() < 1e-14f) return false;
        Flush();
        SetQuery(mask, QueryTriggers.Ignore, ignore, exactMask);
        var ori = JQuaternion.Identity;
        var pos = center.J();
        var dir = motion.J();
        bool found = jw.DynamicTree.SweepCastCapsule(radius, halfLength, in ori, in pos, in dir, 1f, _sweepPre, null,
            out var proxy, out _, out _, out var n, out var lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        fraction = Math.Clamp(lambda, 0, 1);
        normal = -n.N();
        if (normal.LengthSquared() < 1e-12f) normal = -Vec.SafeNormalize(motion);
        collider = cs.Owner;
        return true;
    }

    /// <summary>Pushes an upright capsule out of the solid colliders it overlaps; returns the corrected centre.</summary>
    internal Vector3 Depenetrate(Vector3 center, float radius, float halfLength, int mask, Transform? ignore, bool exactMask = false)
    {
        Flush();
        SetQuery(mask, QueryTriggers.Ignore, ignore, exactMask);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var ori = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(radius, radius + halfLength, radius);
            var box = new JBoundingBox((center - ext).J(), (center + ext).J());
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            jw.DynamicTree.Query(ref sink, in box);
            float best = 0;
            Vector3 push = Vector3.Zero;
            var pos = center.J();
            for (int i = 0; i < _candidates.Count; i++)
            {
                var p = _candidates[i];
                if (!Accept(p) || p is not RigidBodyShape s || s.RigidBody is not { } body) continue;
                var bo = body.Orientation;
                var bp = body.Position;
                if (!NarrowPhase.Collision(in capsule, in s, in ori, in bo, in pos, in bp, out _, out _, out var n, out var pen)) continue;
                if (pen > best) { best = pen; push = -n.N() * pen; }
            }
            if (best <= 1e-4f) break;
            center += push * 1.001f;
        }
        return center;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var c in _triggers.ToArray()) FireExitsFor(c, false);
        _disposed = true;
        jw.Dispose();
    }

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Keeps triggers, switched-off bodies, parts of one body and jointed bodies from colliding.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var ba = ca.body;
            var bb = cb.body;
            if (ba is null || bb is null || ReferenceEquals(ba, bb)) return false;
            if (ba.NoCollide is { Count: > 0 } joined && joined.Contains(bb)) return false;
            return ba.DetectCollisions && bb.DetectCollisions;
        }
    }
}
