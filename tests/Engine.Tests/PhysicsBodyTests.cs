/*
 * Exercises rigid bodies, joints, explosions and separate physics worlds by simulating frames and
 * checking where things end up. Each test opens its own TestHost before it creates any scene
 * object, and the using declaration disposes it on return. Objects come from PhysicsFixtures or
 * are put together by hand, Frames moves time on, and the asserts then read transforms, velocities
 * or raycast hits. Expected values are ranges where a solver has to settle, and tighter where
 * geometry or momentum gives the answer.
 */
namespace Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void CratesFallStackAndFallAsleep()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var a = PhysicsFixtures.Crate("A", new Vector3(0, 1, 0));
        // The 5 cm sideways offset makes the stack slightly uneven, so it has to stay up through
        // contact and friction rather than perfect alignment.
        var b = PhysicsFixtures.Crate("B", new Vector3(0.05f, 2, 0));
        t.Frames(300);
        // A resting crate has its centre half an edge above the floor at y = 0, so 0.5 m crates
        // settle near 0.25 and 0.75. The ranges leave room for a little sinking at the contacts.
        Assert.InRange(a.Transform.Position.Y, 0.23f, 0.26f);
        Assert.InRange(b.Transform.Position.Y, 0.72f, 0.76f);
        Assert.True(a.IsSleeping && b.IsSleeping);
        Assert.True(Rot.Angle(Quaternion.Identity, a.Transform.Rotation) < 2f);
    }

    [Fact]
    public void MovingABodyByHandTeleportsIt()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var a = PhysicsFixtures.Crate("A", new Vector3(0, 0.25f, 0));
        t.Frames(10);
        // Writing the transform of a dynamic body has to carry over to the simulation. One frame
        // later X is still 5, while Y may have dropped by less than 10 cm because gravity goes on
        // acting.
        a.Transform.Position = new Vector3(5, 3, 0);
        t.Frames(1);
        Assert.Equal(5f, a.Transform.Position.X, 3);
        Assert.True(a.Transform.Position.Y > 2.9f);
        Assert.True(a.Velocity.Y < 0);
    }

    [Theory]
    [InlineData(1.25f, 0f, 0.75f)]   // nearest face 1 m away of radius 4: 3/4 of the force
    [InlineData(2.25f, 0f, 0.5f)]
    [InlineData(4.5f, 0f, 0f)]        // beyond the radius
    [InlineData(2.25f, 2f, 0.5f)]     // lifted by the upward modifier
    public void ExplosionPushesAwayAndFallsOffWithDistance(float x, float upward, float share)
    {
        using var t = new TestHost();
        // The distance that counts runs to the nearest face of the crate, not its centre: at x =
        // 2.25 the face is 2 m away, and 1 - 2/4 gives a share of 0.5. At 4.5 the face is 4.25 m
        // away, outside the radius of 4, so nothing is applied.
        var rb = PhysicsFixtures.Crate("A", new Vector3(x, 0, 0));
        rb.UseGravity = false;
        t.Frames(1);
        rb.AddExplosionForce(10f, Vector3.Zero, 4f, upward, ForceMode.Impulse);
        // The velocity is read with no frame in between, so an impulse must show up at once. The
        // crate's default mass is 1, which makes 10 units of impulse worth 10 m/s before fall-off.
        var v = rb.Velocity;
        Assert.Equal(10f * share, v.Length(), 2);
        // With no push there is no direction to check, and the X test below would fail on a zero
        // velocity.
        if (share == 0) return;
        Assert.True(v.X > 0);
        if (upward > 0) Assert.True(v.Y > 0.3f * v.X, $"not lifted: {v}");
        else Assert.Equal(0f, v.Y, 3);
    }

    [Fact]
    public void ExplosionForceActsOverOneStep()
    {
        using var t = new TestHost();
        var rb = PhysicsFixtures.Crate("A", new Vector3(0, 0, 2.25f), mass: 2f);
        rb.UseGravity = false;
        t.Frames(1);
        rb.AddExplosionForce(100f, Vector3.Zero, 0f);
        t.Frames(2);
        // Force 100 N for one 0.02 s step on 2 kg, no fall-off with radius 0.
        Assert.Equal(1f, rb.Velocity.Z, 2);
        var kin = PhysicsFixtures.Crate("K", new Vector3(0, 0, 1));
        kin.IsKinematic = true;
        t.Frames(1);
        kin.AddExplosionForce(100f, Vector3.Zero, 5f);
        t.Frames(2);
        // Z is blanked here so that this compare covers X and Y alone; the next line checks Z.
        // Both are exact, since a force must not move a kinematic body at all.
        Assert.Equal(Vector3.Zero, kin.Transform.Position with { Z = 0 });
        Assert.Equal(1f, kin.Transform.Position.Z);
    }

    [Fact]
    public void KinematicBodyPushesWhatItMovesInto()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(0, 0.25f, 1));
        var pusher = PhysicsFixtures.Crate("Pusher", new Vector3(0, 0.5f, -1), size: 1f);
        pusher.IsKinematic = true;
        t.Frames(10);
        for (int i = 0; i < 60; i++)
        {
            // Moving in 5 cm steps lets the pusher meet the crate instead of jumping past it. It
            // travels 3 m in total, and the 1.25 m gap between the facing sides closes after about
            // 25 steps.
            pusher.Transform.Position += new Vector3(0, 0, 0.05f);
            t.Frames(1);
        }
        // Touching boxes have centres 0.5 + 0.25 = 0.75 m apart, so 0.7 allows 5 cm of overlap
        // while the crate is being pushed.
        Assert.True(crate.Transform.Position.Z > pusher.Transform.Position.Z + 0.7f, $"crate {crate.Transform.Position} pusher {pusher.Transform.Position}");
    }

    [Fact]
    public void RagdollChainFallsAndSettles()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var bodies = new List<Rigidbody>();
        Rigidbody? prev = null;
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject($"Bone{i}");
            // Bones are 0.4 m long and stacked 0.4 m apart, so the anchor at the lower end (-0.2)
            // of one meets the upper end (+0.2) of the one before. The joints therefore start with
            // no gap to close.
            o.Transform.Position = new Vector3(0, 3f + i * 0.4f, 0);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.1f;
            cap.Height = 0.4f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            if (prev is not null)
            {
                var j = o.AddComponent<BallSocketJoint>();
                j.ConnectedBody = prev;
                j.Anchor = new Vector3(0, -0.2f, 0);
                j.Axis = Vector3.UnitY;
                j.SwingLimit = 40f;
            }
            bodies.Add(rb);
            prev = rb;
        }
        // A sideways shove in the middle of the chain keeps it from balancing as an upright
        // column.
        bodies[5].AddForce(new Vector3(3, 0, 1), ForceMode.VelocityChange);
        t.Frames(600);
        foreach (var rb in bodies)
        {
            // A capsule of radius 0.1 lying flat has its centre at 0.1. The upper bound leaves
            // room for bones resting across each other.
            Assert.InRange(rb.Transform.Position.Y, 0.05f, 0.4f);
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.SceneObject.Name} still moves at {rb.Velocity}");
        }
        for (int i = 1; i < bodies.Count; i++)
        {
            var joint = bodies[i].GetComponent<BallSocketJoint>()!;
            Assert.True(joint.IsConnected);
            var end = bodies[i].Transform.TransformPoint(new Vector3(0, -0.2f, 0));
            var start = bodies[i - 1].Transform.TransformPoint(new Vector3(0, 0.2f, 0));
            Assert.True(Vector3.Distance(end, start) < 0.05f, $"joint {i} pulled apart");
        }
    }

    [Fact]
    public void HingeSwingsWithinItsLimits()
    {
        using var t = new TestHost();
        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0.5f, 1, 0);
        door.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.05f);
        var rb = door.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // The anchor is local to the door: 0.5 m left of a centre at x = 0.5 puts the hinge line
        // at world x = 0. The impulse below acts on the opposite edge, at x = 1, for the longest
        // lever arm.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -10;
        hinge.MaxAngle = 60;
        t.Frames(2);
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(1, 1, 0), ForceMode.Impulse);
        t.Frames(120);
        // DeltaAngle brings the heading into a signed range, so 300 degrees counts as -60, and Abs
        // then drops the sign. The test checks how far the door swung, not which way; 50 to 63 can
        // be reached at the 60 degree limit but not at the 10 degree one.
        float yaw = MathF.Abs(Mathx.DeltaAngle(0, door.Transform.EulerAngles.Y));
        Assert.InRange(yaw, 50f, 63f);
        // The hinge edge stays put.
        var edge = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(edge, new Vector3(0, 1, 0)) < 0.05f);
    }

    [Fact]
    public void HandSteppedWorldLeavesTheSceneWorldAlone()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(0, 5, 0));
        var settle = new PhysicsWorld("Physics");
        // This copy's top lies at 1.5 + 0.5 = 2, well above the scene's floor. The height at which
        // the crate comes to rest thus tells which world it was simulated in: 2.25 here, 0.25 in
        // the scene.
        var floorCopy = PhysicsFixtures.Box("Floor_Simulation", new Vector3(0, 1.5f, 0), new Vector3(10, 1, 10));
        settle.MoveObject(floorCopy.SceneObject);
        settle.MoveObject(crate.SceneObject);
        t.Frames(30);
        // The engine does not step the separate world, and the scene's queries do not see into it.
        Assert.Equal(5f, crate.Transform.Position.Y, 3);
        // The ray may hit something else, and does hit the scene's floor; it just must not report
        // the crate.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var above) && above.SceneObject == crate.SceneObject);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out above));
        Assert.Equal("Floor", above.SceneObject.Name);
        // 100 steps of 0.02 s are 2 s of simulated time, enough to fall 2.75 m and come to rest.
        for (int i = 0; i < 100; i++) settle.Step(0.02f);
        Assert.InRange(crate.Transform.Position.Y, 2.21f, 2.27f);
        Assert.True(settle.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var inside));
        Assert.Equal("Crate", inside.SceneObject.Name);
        // Back in the scene it falls from where it settled onto the scene's floor.
        Physics.SceneWorld.MoveObject(crate.SceneObject);
        t.Frames(120);
        Assert.InRange(crate.Transform.Position.Y, 0.23f, 0.26f);
        settle.Dispose();
    }

    [Fact]
    public void ARigidbodyAddedLaterTakesOverTheStaticColliderAndFalls()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box("Crate", new Vector3(0, 2, 0), new Vector3(0.5f));
        t.Frames(10);
        Assert.Equal(2f, box.Transform.Position.Y);
        var rb = box.SceneObject.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        t.Frames(120);
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.26f);
        // The frame after Destroy lets the removal take effect before the box is moved. From then
        // on it has to behave as a static collider again and hang at y = 3.
        SceneObject.Destroy(rb);
        t.Frames(1);
        box.Transform.Position = new Vector3(0, 3, 0);
        t.Frames(30);
        Assert.Equal(3f, box.Transform.Position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The 0.5 m box centred at 3 has its top at 3.25, which is 6.75 below the ray's start.
        // This shows that the collider followed the move and not just the transform.
        Assert.Equal(6.75f, hit.Distance, 2);
    }

    [Fact]
    public void HumanoidRagdollFallsAndSettlesInOnePiece()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var bodies = PhysicsFixtures.Humanoid(new Vector3(0, 0.05f, 0));
        // Each joint's anchor as seen from the part it hangs on, in the standing pose.
        var joints = bodies.SelectMany(b => b.GetComponents<Joint>())
            .Select(j => (Joint: j, OnParent: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))
            .ToList();
        // The anchors were captured by ToList before the first frame. Left as a lazy query, they
        // would be worked out after the fall and each joint would be compared with itself. The
        // count also keeps the last loop from passing on an empty list.
        Assert.Equal(11, joints.Count);
        t.Frames(1);
        foreach (var rb in bodies) rb.AddExplosionForce(300f, new Vector3(0, 1.4f, -0.6f), 2f);
        t.Frames(600);
        foreach (var rb in bodies)
        {
            Assert.InRange(rb.Transform.Position.Y, 0.04f, 0.5f);
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.SceneObject.Name} still moves at {rb.Velocity}");
        }
        // Pushed from behind it fell forward, and every joint still holds its two parts together.
        Assert.True(bodies[0].Transform.Position.Z > 0.2f, $"pelvis at {bodies[0].Transform.Position}");
        foreach (var (j, onParent) in joints)
        {
            Assert.True(j.IsConnected);
            float apart = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(onParent));
            Assert.True(apart < 0.05f, $"{j.SceneObject.Name} came off by {apart}");
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FastSmallBodiesDoNotPassThroughThinFloors(bool continuous, bool heldByTheFloor)
    {
        using var t = new TestHost();
        PhysicsFixtures.Box("Sheet", new Vector3(0, -0.01f, 0), new Vector3(4, 0.02f, 4));
        var shard = PhysicsFixtures.Crate("Shard", new Vector3(0, 1.5f, 0), size: 0.06f, mass: 0.1f);
        shard.ContinuousCollision = continuous;
        t.Frames(1);
        // At 40 m/s a 0.02 s step covers 0.8 m, while sheet and shard together are only 0.08 m
        // thick. From 1.5 the centre goes to about 0.7 and then -0.1, clear of the sheet on both
        // sides, so discrete contact tests find nothing.
        shard.Velocity = new Vector3(0, -40f, 0);
        t.Frames(30);
        Assert.Equal(heldByTheFloor, shard.Transform.Position.Y > 0);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void JointedBodiesCollideWithEachOtherOnlyWhenAsked(bool enableCollision, bool pushedApart)
    {
        using var t = new TestHost();
        // Two limbs overlapping at their joint, as ragdoll parts are built.
        var upper = PhysicsFixtures.Crate("Upper", new Vector3(0, 1f, 0), size: 0.5f);
        var lower = PhysicsFixtures.Crate("Lower", new Vector3(0, 0.6f, 0), size: 0.5f);
        // Without gravity, contact between the two overlapping boxes is the one thing left that
        // can move them. The upper box reaches down to 0.75 and the lower one up to 0.85, a 10 cm
        // overlap.
        upper.UseGravity = lower.UseGravity = false;
        var j = lower.SceneObject.AddComponent<BallSocketJoint>();
        j.Anchor = new Vector3(0, 0.2f, 0);
        j.SwingLimit = 0;
        j.EnableCollision = enableCollision;
        j.ConnectedBody = upper;
        t.Frames(60);
        // Adds metres moved by the upper box to radians turned by the lower one. The sum has no
        // physical meaning; it is a single number that stays near zero if neither happened.
        float moved = Vector3.Distance(upper.Transform.Position, new Vector3(0, 1f, 0)) + Rot.Angle(Quaternion.Identity, lower.Transform.Rotation) * Mathx.Deg2Rad;
        Assert.Equal(pushedApart, moved > 0.01f);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    public void AFrozenBodyWokenAndPushedInOneCallFliesAwayFromTheHit(ForceMode mode)
    {
        using var t = new TestHost();
        // Frozen as a ragdoll waits: kinematic, not colliding, collider off.
        var rb = PhysicsFixtures.Crate("Limb", new Vector3(0, 1, 0));
        var col = rb.GetComponent<Collider>()!;
        rb.IsKinematic = true;
        rb.DetectCollisions = false;
        col.Enabled = false;
        t.Frames(5);
        rb.IsKinematic = false;
        rb.DetectCollisions = true;
        col.Enabled = true;
        rb.UseGravity = false;
        // No frame runs between unfreezing and pushing, so the body must accept the push straight
        // away. The near face is 0.75 m from the centre of the blast, a share of 0.625, and both
        // modes come to about 2.5 m/s: 200 * 0.625 * 0.02 as a force and 4 * 0.625 as an impulse.
        rb.AddExplosionForce(mode == ForceMode.Force ? 200f : 4f, new Vector3(-1, 1, 0), 2f, 0f, mode);
        t.Frames(3);
        Assert.True(rb.Velocity.X > 0.5f, $"velocity {rb.Velocity}");
        Assert.True(rb.Transform.Position.X > 0.01f);
        // A ray straight down at the body's new X shows that the re-enabled collider is back in
        // queries and moved along with the body.
        Assert.True(Physics.Raycast(new Vector3(rb.Transform.Position.X, 5, 0), -Vector3.UnitY, out var hit) && hit.SceneObject == rb.SceneObject);
    }
}
