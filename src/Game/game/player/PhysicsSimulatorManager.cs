/// <summary>
/// Settles loose props at once instead of letting them tumble in view: registered objects are moved
/// into a separate, hand-stepped world holding copies of the chosen static colliders, stepped there
/// for <see cref="_simulationDuration"/> seconds of physics within one fixed step, and moved back.
/// </summary>
public sealed class PhysicsSimulatorManager : Behaviour
{
    public sealed class SimulableObject
    {
        public SimulablePhysics _object = null!;
        /// <summary>
        /// The parent held before the move into the simulation world, kept so the object can be
        /// hung back under it.
        /// </summary>
        public Transform? _parent;
        public PhysicsWorld? _scene;
        public bool _simulating;
        public bool _simulatingSet;
    }

    private static PhysicsSimulatorManager? _instance;

    public float _simulationDuration = 1f;
    public Collider[] _simulableColliders = [];

    [NonSerialized] private PhysicsWorld? _world;
    [NonSerialized] private SceneObject? _copies;
    [NonSerialized] public bool _simulating;
    /// <summary>
    /// Set by Simulate and cleared at the end of that frame, when _simulating takes over; the fixed
    /// step that does the work then clears _simulating. Either flag makes a further request a
    /// no-op.
    /// </summary>
    [NonSerialized] public bool _readyToSimulate;
    [NonSerialized] public float _physicsSimulationLeft;
    [NonSerialized] private readonly List<SimulableObject> _simulableObjects = new();

    /// <summary>
    /// Looks redundant but is not: the engine's comparison treats a destroyed component as null, so
    /// callers get a true null that also works with the ?. operator.
    /// </summary>
    public static PhysicsSimulatorManager? Instance => _instance != null ? _instance : null;
    public PhysicsWorld? World => _world;
    public IReadOnlyList<SimulableObject> SimulableObjects => _simulableObjects;
    public bool Pending => _readyToSimulate;
    public bool Running => _simulating;

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate()
    {
        _instance = this;
        _world = new PhysicsWorld("Physics");
        _world.Reserve(8);
        _copies = new SceneObject("Physics Simulation");
        // The colliders are copied once, here, so the copies do not follow an original that moves
        // or changes later.
        foreach (var c in _simulableColliders) if (c != null) AddSimulableRepresentation(c);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _world?.Dispose();
        _world = null;
    }

    /// <summary>Copies a static collider into the simulation world (a capsule without its height and direction).</summary>
    public SceneObject? AddSimulableRepresentation(Collider c)
    {
        if (_world == null || c == null) return null;
        var o = new SceneObject(c.SceneObject.Name + "_Simulation") { Layer = c.SceneObject.Layer };
        if (_copies != null) o.Transform.SetParent(_copies.Transform, false);
        var t = c.Transform;
        o.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        // The copy does not share the original's parents, so it takes their combined scale as its
        // own.
        o.Transform.LocalScale = t.LossyScale;
        Collider? copy = c switch
        {
            SphereCollider s => Copy(o.AddComponent<SphereCollider>(), x => { x.Radius = s.Radius; x.Center = s.Center; }),
            BoxCollider b => Copy(o.AddComponent<BoxCollider>(), x => { x.Center = b.Center; x.Size = b.Size; }),
            CapsuleCollider cap => Copy(o.AddComponent<CapsuleCollider>(), x => { x.Center = cap.Center; x.Radius = cap.Radius; }),
            MeshCollider m => Copy(o.AddComponent<MeshCollider>(), x => { x.Mesh = m.Mesh; x.Convex = m.Convex; }),
            _ => null,
        };
        if (copy != null) copy.IsTrigger = c.IsTrigger;
        _world.MoveObject(o);
        return o;
    }

    private static T Copy<T>(T c, Action<T> set) where T : Collider
    {
        set(c);
        return c;
    }

    public void AddSimulableObject(SimulablePhysics obj)
    {
        // Registering twice keeps the first entry, so its saved parent and running state are not
        // lost.
        foreach (var s in _simulableObjects) if (s._object == obj) return;
        _simulableObjects.Add(new SimulableObject { _object = obj });
    }

    public void Simulate()
    {
        if (_readyToSimulate || _simulating || _world == null) return;
        Log.Info("Ready to simulate all physics");
        _readyToSimulate = true;
        _physicsSimulationLeft = _simulationDuration;
        MoveIn();
        // Waiting for the end of the frame lets objects registered later in the same frame join
        // before the stepping starts.
        StartRoutine(BeginAtEndOfFrame());
    }

    // Objects registered while a simulation is pending or running (their own request ignored) join it too.
    private void MoveIn()
    {
        if (_world == null) return;
        foreach (var s in _simulableObjects)
        {
            // Skipping objects already moved in makes this method repeatable. Without the check a
            // second pass would overwrite the saved parent with null, since the first pass has
            // detached the object.
            if (s._object == null || s._simulating) continue;
            var o = s._object.SceneObject;
            s._parent = o.Transform.Parent;
            s._scene = _world;
            s._simulating = true;
            s._simulatingSet = true;
            // Detached with its world pose kept, so that the object moves between worlds on its
            // own and not as part of its parent's hierarchy.
            o.Transform.SetParent(null, true);
            _world.MoveObject(o);
        }
    }

    private System.Collections.IEnumerator BeginAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        if (!_readyToSimulate) yield break;
        _readyToSimulate = false;
        _simulating = true;
        MoveIn();
    }

    protected override void OnFixedStep()
    {
        if (!_simulating || _world == null) return;
        // Takes in whatever was registered between the end of the frame and this step.
        MoveIn();
        // A step of zero or less would never use up the time left and the loop below would not
        // end, hence the fallback.
        float step = Time.FixedDeltaTime > 0 ? Time.FixedDeltaTime : 0.02f;
        // Runs the whole duration inside this one call: 1 s at a step of 0.02 is about 50 world
        // steps. A longer duration or more objects therefore lengthens this single fixed step.
        while (_physicsSimulationLeft > 0)
        {
            _world.Step(step);
            _physicsSimulationLeft -= step;
        }
        var scene = Physics.SceneWorld;
        // Entries stay in the list after settling, so the next Simulate moves the same objects in
        // again.
        foreach (var s in _simulableObjects)
        {
            if (s._object == null || !s._simulating) continue;
            var o = s._object.SceneObject;
            // The object returns to the scene's world before it gets its parent back. If that
            // parent is gone by now, it stays at the root.
            scene.MoveObject(o);
            // Placed somewhere meanwhile (a room took it while it settled): it stays there.
            if (o.Transform.Parent == null && s._parent != null && s._parent.SceneObject != null) o.Transform.SetParent(s._parent, true);
            s._simulating = false;
            s._scene = null;
        }
        _simulating = false;
        Counters.Count("settlings");
    }
}
