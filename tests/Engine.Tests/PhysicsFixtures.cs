/*
 * Builds scene objects with colliders, bodies and joints, so that a physics test can state its
 * layout in a few calls, and logs trigger callbacks for later comparison. Box and Crate create a
 * fresh object at a world position and hand back the component a test goes on to adjust or read;
 * Floor is a Box with fixed height and thickness. The humanoid is put together in two stages,
 * parts first and joints after, because a joint's anchor is worked out from where its child part
 * already stands.
 */
namespace Engine.Tests;

/// <summary>Builders for physics scenes in tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Position is the box's centre and size its full extent: a box at z = 5 with depth 0.2 has its
    /// near face at 4.9. No Rigidbody is added, so the box stays where it is put.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Size is the full edge length, so the default crate comes to rest with its centre 0.25 above
    /// the surface it lands on.
    /// </summary>
    public static Rigidbody Crate(string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// The box is 1 thick and centred at y = -0.5, which puts its top face at y = 0, the height
    /// that resting positions are measured from.
    /// </summary>
    public static BoxCollider Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A 12-body humanoid standing with its feet at <paramref name="feet"/>: ball joints at hips,
    /// shoulders, neck and spine, hinges at knees and elbows. Returns the bodies, pelvis first.</summary>
    public static List<Rigidbody> Humanoid(Vector3 feet)
    {
        var bodies = new List<Rigidbody>();
        // Turns an object that already carries its collider into a named body at feet + at. Bodies
        // join the list in call order, which is what puts the pelvis first.
        Rigidbody Part(string name, Vector3 at, Collider shape, float mass)
        {
            _ = shape;
            var rb = shape.SceneObject.AddComponent<Rigidbody>();
            shape.SceneObject.Name = name;
            shape.Transform.Position = feet + at;
            rb.Mass = mass;
            bodies.Add(rb);
            return rb;
        }
        BoxCollider BoxShape(Vector3 size) { var c = new SceneObject("part").AddComponent<BoxCollider>(); c.Size = size; return c; }
        CapsuleCollider Limb(float length, int dir) { var c = new SceneObject("part").AddComponent<CapsuleCollider>(); c.Radius = 0.06f; c.Height = length; c.Direction = dir; return c; }
        // The anchor is given relative to the feet and converted into the child's local space, so
        // the child must already be in its final place when this runs.
        void Ball(Rigidbody child, Rigidbody parent, Vector3 anchorWorld, Vector3 axis, float swing, float twist)
        {
            var j = child.SceneObject.AddComponent<BallSocketJoint>();
            j.Anchor = child.Transform.InverseTransformPoint(feet + anchorWorld);
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
            j.ConnectedBody = parent;
        }
        void Hinge(Rigidbody child, Rigidbody parent, Vector3 anchorWorld, Vector3 axis, float min, float max)
        {
            var j = child.SceneObject.AddComponent<HingeJoint>();
            j.Anchor = child.Transform.InverseTransformPoint(feet + anchorWorld);
            j.Axis = axis;
            j.UseLimits = true;
            j.MinAngle = min;
            j.MaxAngle = max;
            j.ConnectedBody = parent;
        }
        var pelvis = Part("Pelvis", new Vector3(0, 1.0f, 0), BoxShape(new Vector3(0.32f, 0.18f, 0.2f)), 10);
        var spine = Part("Spine", new Vector3(0, 1.22f, 0), BoxShape(new Vector3(0.3f, 0.22f, 0.18f)), 8);
        var chest = Part("Chest", new Vector3(0, 1.46f, 0), BoxShape(new Vector3(0.36f, 0.24f, 0.2f)), 10);
        var headShape = new SceneObject("part").AddComponent<SphereCollider>();
        headShape.Radius = 0.11f;
        var head = Part("Head", new Vector3(0, 1.72f, 0), headShape, 4);
        Ball(spine, pelvis, new Vector3(0, 1.1f, 0), Vector3.UnitY, 25, 15);
        Ball(chest, spine, new Vector3(0, 1.34f, 0), Vector3.UnitY, 25, 15);
        Ball(head, chest, new Vector3(0, 1.6f, 0), Vector3.UnitY, 40, 40);
        // Joints sit where neighbouring limbs meet: the elbow at 0.51 is the upper arm's outer end
        // (0.36 + 0.15) and the forearm's inner end (0.66 - 0.15); the knee at 0.46 is 0.68 - 0.22
        // and 0.24 + 0.22.
        foreach (int side in new[] { -1, 1 })
        {
            var upperArm = Part(side < 0 ? "LeftUpperArm" : "RightUpperArm", new Vector3(side * 0.36f, 1.5f, 0), Limb(0.3f, 0), 2);
            var foreArm = Part(side < 0 ? "LeftForeArm" : "RightForeArm", new Vector3(side * 0.66f, 1.5f, 0), Limb(0.3f, 0), 1.5f);
            var thigh = Part(side < 0 ? "LeftThigh" : "RightThigh", new Vector3(side * 0.1f, 0.68f, 0), Limb(0.44f, 1), 6);
            var shin = Part(side < 0 ? "LeftShin" : "RightShin", new Vector3(side * 0.1f, 0.24f, 0), Limb(0.44f, 1), 4);
            Ball(upperArm, chest, new Vector3(side * 0.21f, 1.5f, 0), Vector3.UnitX * side, 70, 40);
            // The limits are mirrored because both elbows turn about the same Y axis: the left one
            // gets 0 to 130, the right one -130 to 0.
            Hinge(foreArm, upperArm, new Vector3(side * 0.51f, 1.5f, 0), Vector3.UnitY, -130 * (side > 0 ? 1 : 0), 130 * (side < 0 ? 1 : 0));
            Ball(thigh, pelvis, new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 50, 20);
            Hinge(shin, thigh, new Vector3(side * 0.1f, 0.46f, 0), Vector3.UnitX, -120, 0);
        }
        return bodies;
    }
}

/// <summary>Records trigger callbacks as "enter:other" / "exit:other".</summary>
public sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Kept in arrival order, so a test can compare the whole sequence of callbacks.
    /// </summary>
    public List<string> Events { get; } = new();
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.SceneObject.Name);
}
