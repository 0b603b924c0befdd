/*
 * Runs typical play until it is warm, then checks that repeating it allocates nothing, and that
 * bodies kept for reuse behave according to their present settings. The scenes are pooled debris
 * that bursts and is reset, a prop carried between the scene's world and one stepped by hand, and
 * a walker with moving limbs. Most allocation tests build the scene, repeat the action a few
 * times, and then measure more repetitions with SteadyAllocation.Bytes. Body and contact counts
 * read from the underlying world guard against reuse that leaks or leaves something behind.
 */
namespace Engine.Tests;

/// <summary>Steady play in the physics: pooled pieces bursting and coming back, props settling in a second world,
/// kinematic parts moving through triggers and queries: once warm none of it allocates, and kept bodies act as new.</summary>
public class PhysicsSteadyAllocationTests
{
    // A pooled door's debris: kinematic pieces in a slab until they burst, then back and off.
    private static SceneObject Debris(out List<Rigidbody> pieces)
    {
        // Three columns at x = -0.3, 0 and 0.3 and four rows from y = 0.3 up to 1.8: piece 7 gets
        // 7 % 3 = 1 and 7 / 3 = 2, so (0, 1.3). The boxes are slightly smaller than their spacing,
        // which keeps neighbours from touching while the slab stands.
        var root = new SceneObject("Debris");
        pieces = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("Piece " + i);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 3 * 0.3f - 0.3f, 0.3f + i / 3 * 0.5f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.28f, 0.45f, 0.1f);
            // A piece of two boxes: the second sits off the body's centre, on a child.
            var chip = new SceneObject("Chip " + i);
            chip.Transform.SetParent(o.Transform, false);
            chip.Transform.LocalPosition = new Vector3(0, 0.15f, 0.08f);
            chip.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.06f);
            // The chip has no Rigidbody of its own, so its box belongs to this body.
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = 2;
            pieces.Add(rb);
        }
        return root;
    }

    /// <summary>
    /// Wall A stands ahead of the slab along the direction of the blast and Wall B to its right.
    /// The doorway is a trigger around the place where the slab stands, so pieces flying off also
    /// pass through trigger handling.
    /// </summary>
    private static void Walls()
    {
        PhysicsFixtures.Floor();
        PhysicsFixtures.Box("Wall A", new Vector3(0, 1.5f, 3), new Vector3(8, 3, 0.2f));
        PhysicsFixtures.Box("Wall B", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 8));
        PhysicsFixtures.Box("Doorway", new Vector3(0, 1, 0), new Vector3(1.2f, 2, 0.4f), trigger: true);
    }

    /// <summary>
    /// One full use of the pooled debris, from switched off to switched off again, so it can be
    /// repeated any number of times. The body list must be the one that Debris returned for this
    /// root.
    /// </summary>
    private static void Burst(TestHost t, SceneObject debris, List<Rigidbody> pieces)
    {
        debris.SetActive(true);
        t.Frames(2);
        foreach (var p in pieces)
        {
            p.IsKinematic = false;
            p.AddExplosionForce(300, new Vector3(0, 1, -1), 4, 0.5f);
        }
        t.Frames(90);
        // Made kinematic before being put back, so that velocity left from the burst and gravity
        // do not pull the pieces out of place during the frames that follow.
        foreach (var p in pieces) p.IsKinematic = true;
        t.Frames(2);
        // The same formula as in Debris; if the two differed, later rounds would start from
        // another layout.
        for (int i = 0; i < pieces.Count; i++)
            pieces[i].Transform.SetLocalPositionAndRotation(new Vector3(i % 3 * 0.3f - 0.3f, 0.3f + i / 3 * 0.5f, 0), Quaternion.Identity);
        t.Frames(2);
        debris.SetActive(false);
        t.Frames(2);
    }

    /// <summary>
    /// Three bursts settle the number of bodies and the capacity of reused storage. Two more must
    /// then allocate nothing and add no body.
    /// </summary>
    [Fact]
    public void APooledBurstAllocatesNothingOnceWarmAndKeepsItsBodies()
    {
        using var t = new TestHost();
        Walls();
        var debris = Debris(out var pieces);
        debris.SetActive(false);
        var world = Physics.SceneWorld;
        for (int i = 0; i < 3; i++) Burst(t, debris, pieces);
        int bodies = world.jw.RigidBodies.Count;
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 2; i++) Burst(t, debris, pieces); }));
        Assert.Equal(bodies, world.jw.RigidBodies.Count);
    }

    /// <summary>
    /// Looks at the motion itself over three rounds, since a reused body could keep its count
    /// steady and still return with an old pose, velocity or type.
    /// </summary>
    [Fact]
    public void BurstPiecesFlyFallAndComeBackWhole()
    {
        using var t = new TestHost();
        Walls();
        var debris = Debris(out var pieces);
        debris.SetActive(false);
        for (int round = 0; round < 3; round++)
        {
            debris.SetActive(true);
            t.Frames(30);
            // Back on, kinematic: the slab hangs in the air where it was put.
            Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, 0.29f, 1.9f));
            // Piece 0 belongs to the bottom row at y = 0.3; if it had been simulated as dynamic
            // during the 30 frames it would have dropped.
            Assert.Equal(0.3f, pieces[0].Transform.Position.Y, 3);
            foreach (var p in pieces)
            {
                p.IsKinematic = false;
                p.AddExplosionForce(300, new Vector3(0, 1, -1), 4, 0.5f);
            }
            t.Frames(180);
            // Flung away from the blast, held by the walls, at rest on the floor.
            Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, 0, 0.6f));
            Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Z, 0, 3));
            Assert.All(pieces, p => Assert.InRange(p.Transform.Position.X, -4, 3));
            foreach (var p in pieces) p.IsKinematic = true;
            for (int i = 0; i < pieces.Count; i++)
                pieces[i].Transform.SetLocalPositionAndRotation(new Vector3(i % 3 * 0.3f - 0.3f, 0.3f + i / 3 * 0.5f, 0), Quaternion.Identity);
            debris.SetActive(false);
            t.Frames(2);
            // Off: a ray through where the slab stood goes on to the wall.
            Assert.True(Physics.Raycast(new Vector3(0, 0.3f, -2), Vector3.UnitZ, out var hit, 10, Layers.All, QueryTriggers.Ignore));
            Assert.Equal("Wall A", hit.Collider.SceneObject.Name);
        }
    }

    /// <summary>
    /// What is altered while the body is off; Nothing is the plain round trip that the other cases
    /// compare with.
    /// </summary>
    public enum Change { Nothing, Grown, ChildMoved, Scaled, MadeTrigger, MadeDynamic }

    // A body switched off, changed, switched back on: a ray from below up through its middle meets it at the
    // distance it now has (null: no hit); a dynamic one falls to the floor.
    [Theory]
    [InlineData(Change.Nothing, 2.74f)]
    [InlineData(Change.Grown, 2.49f)]
    [InlineData(Change.ChildMoved, 1.89f)]
    [InlineData(Change.Scaled, 2.49f)]
    [InlineData(Change.MadeTrigger, null)]
    [InlineData(Change.MadeDynamic, null)]
    public void ABodySwitchedBackOnActsAsItNowIs(Change change, float? distance)
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var o = new SceneObject("Body");
        o.Transform.Position = new Vector3(0, 3, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        var part = new SceneObject("Part");
        part.Transform.SetParent(o.Transform, false);
        // Off to the side, so the upward ray at x = 0 meets just the box unless a case moves this
        // part.
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        t.Frames(3);
        // Remembered so that the end of the test can tell a reused body from a newly made one.
        var body = rb.body!.Body;
        o.SetActive(false);
        t.Frames(3);
        // The ray starts at y = 0.01, so the unchanged box gives 3 - 0.25 - 0.01 = 2.74, and a box
        // of edge 1, whether grown or scaled, gives 2.49. The moved child has its centre at 2.15
        // and its underside at 1.9, which gives 1.89. Scaling by 2 would carry the side part out
        // to x = 4, so its local offset is halved to keep it at 2.
        switch (change)
        {
            case Change.Grown: box.Size = new Vector3(1); break;
            case Change.ChildMoved: part.Transform.LocalPosition = new Vector3(0, -0.85f, 0); break;
            case Change.Scaled: o.Transform.LocalScale = new Vector3(2); part.Transform.LocalPosition = new Vector3(1, 0, 0); break;
            case Change.MadeTrigger: box.IsTrigger = true; break;
            case Change.MadeDynamic: rb.IsKinematic = false; break;
        }
        o.SetActive(true);
        // A dynamic body needs time to fall from y = 3 and settle; a kinematic one just needs a
        // few steps.
        t.Frames(change == Change.MadeDynamic ? 180 : 3);
        Assert.Same(body, rb.body!.Body);
        var ray = new Ray(new Vector3(0, 0.01f, 0), Vector3.UnitY);
        if (change == Change.MadeDynamic)
        {
            Assert.InRange(o.Transform.Position.Y, 0.2f, 0.3f);
            return;
        }
        // Still kinematic in the remaining cases, so it must not have moved.
        Assert.Equal(3f, o.Transform.Position.Y, 4);
        bool hit = Physics.Raycast(ray, out var h, 10, Layers.All, QueryTriggers.Ignore);
        Assert.Equal(distance.HasValue, hit);
        if (distance is { } d) Assert.Equal(d, h.Distance, 3);
        // The side part is still where the body carries it (or gone below it).
        bool side = Physics.Raycast(new Ray(new Vector3(2, 0.01f, 0), Vector3.UnitY), out _, 10, Layers.All, QueryTriggers.Ignore);
        // Also checked when the box has become a trigger: the change must affect that one shape
        // and leave the sphere on the same body solid.
        Assert.Equal(change != Change.ChildMoved, side);
    }

    /// <summary>
    /// Moves one crate back and forth between two worlds. Each world keeps a body for it, so after
    /// the first rounds a move creates nothing new.
    /// </summary>
    [Fact]
    public void APropSettledInAHandSteppedWorldAndBackKeepsABodyInEachAndAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var settle = new PhysicsWorld("Settle");
        // The scene's floor does not exist in the other world, so that world gets a copy at the
        // same height and the crate rests equally well in both.
        var floorCopy = PhysicsFixtures.Box("Floor copy", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        settle.MoveObject(floorCopy.SceneObject);
        var prop = PhysicsFixtures.Crate("Prop", new Vector3(0, 2, 0));
        var scene = Physics.SceneWorld;
        // Pose and velocity are reset first, so each round repeats the same fall from y = 2. The
        // 60 steps of 1/50 s are 1.2 s of simulated time, and nothing but these calls advances
        // that world.
        void Settle()
        {
            prop.Transform.SetPositionAndRotation(new Vector3(0, 2, 0), Quaternion.Identity);
            prop.Velocity = Vector3.Zero;
            settle.MoveObject(prop.SceneObject);
            for (int i = 0; i < 60; i++) settle.Step(1f / 50);
            scene.MoveObject(prop.SceneObject);
            // Lets the scene's world take the crate over and hold it on its own floor.
            t.Frames(10);
        }
        t.Frames(2);
        for (int i = 0; i < 3; i++) Settle();
        // Settled where it fell, then left alone in the scene's world, on its floor.
        Assert.InRange(prop.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Same(scene, prop.world);
        // Counted after the warm-up, when each world already holds its body for the crate.
        int inScene = scene.jw.RigidBodies.Count, inSettle = settle.jw.RigidBodies.Count;
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 3; i++) Settle(); }));
        Assert.Equal(inScene, scene.jw.RigidBodies.Count);
        Assert.Equal(inSettle, settle.jw.RigidBodies.Count);
        settle.Dispose();
    }

    /// <summary>
    /// Whatever Reserve does to prepare the world, the body and collider counts must read the same
    /// afterwards. The crate has no floor here, so the next step must simply carry it lower.
    /// </summary>
    [Fact]
    public void ReservingLeavesNothingBehindInTheWorld()
    {
        using var t = new TestHost();
        var world = new PhysicsWorld("Spare");
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(0, 1, 0));
        world.MoveObject(crate.SceneObject);
        world.Step(0.02f);
        int bodies = world.jw.RigidBodies.Count;
        world.Reserve(16);
        Assert.Equal(bodies, world.jw.RigidBodies.Count);
        Assert.Equal(1, world.ColliderCount);
        // The crate falls on as if nothing had happened below it.
        float y = crate.Transform.Position.Y;
        world.Step(0.02f);
        Assert.True(crate.Transform.Position.Y < y);
        world.Dispose();
    }

    /// <summary>
    /// The crate is destroyed while switched off and after its return from a second world, so the
    /// release must reach a body in a world where it is no longer active.
    /// </summary>
    [Fact]
    public void ADestroyedBodyLeavesEveryWorldItWasKeptIn()
    {
        using var t = new TestHost();
        var settle = new PhysicsWorld("Settle");
        var prop = PhysicsFixtures.Crate("Prop", new Vector3(0, 2, 0));
        t.Frames(2);
        var scene = Physics.SceneWorld;
        // The crate is counted in the scene but has not yet been in the other world. That is why
        // the end expects one body less here and exactly the same number there.
        int inScene = scene.jw.RigidBodies.Count, inSettle = settle.jw.RigidBodies.Count;
        settle.MoveObject(prop.SceneObject);
        settle.Step(0.02f);
        scene.MoveObject(prop.SceneObject);
        t.Frames(2);
        prop.SceneObject.SetActive(false);
        t.Frames(2);
        SceneObject.Destroy(prop.SceneObject);
        t.Frames(2);
        Assert.Equal(inScene - 1, scene.jw.RigidBodies.Count);
        Assert.Equal(inSettle, settle.jw.RigidBodies.Count);
        settle.Dispose();
    }

    // A walker: a dynamic capsule pushed along by velocity changes, kinematic limbs swung by hand below it,
    // feeling ahead and below with spheres every step, walking in and out of a trigger.
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Filled anew by each query and reused, so the step itself needs no new array.
        /// </summary>
        public readonly Collider[] Hits = new Collider[8];
        /// <summary>
        /// Body must be set before the first step, which reads its velocity; Limbs may stay empty.
        /// </summary>
        public Rigidbody Body = null!;
        public Transform[] Limbs = [];
        public float Dir = 1;
        public int Found;
        protected override void OnFixedStep()
        {
            var p = Transform.Position;
            // The direction changes just beyond 4 or -4 and is kept in between, so the walker
            // paces back and forth without dithering at the ends.
            if (p.X > 4) Dir = -1;
            if (p.X < -4) Dir = 1;
            // This sphere also reaches the walker's own capsule, 0.3 wide at a distance of 0.5, so
            // Found includes that hit. The one at the feet leaves out layer 9, which the walker
            // and its limbs are on.
            Found += Physics.OverlapSphere(p + new Vector3(Dir * 0.5f, 0.5f, 0), 0.4f, Hits, Layers.All, QueryTriggers.Ignore);
            Found += Physics.OverlapSphere(p + Vector3.UnitY * 0.08f, 0.12f, Hits, ~Layers.Mask(9), QueryTriggers.Ignore);
            var v = Body.Velocity;
            // Adds just the missing part of the velocity: at v.X = 2.2 and Dir = 1 it adds 0.8 to
            // reach 3. Z is brought to 0 and Y is left to gravity.
            Body.AddForce(new Vector3(Dir * 3 - v.X, 0, -v.Z), ForceMode.VelocityChange);
            float swing = MathF.Sin(Time.Now * 6) * 0.6f;
            // Odd and even limbs swing in opposite directions, by up to 0.6 radians.
            for (int i = 0; i < Limbs.Length; i++) Limbs[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i % 2 == 0 ? swing : -swing);
        }
    }

    /// <summary>
    /// Counts in plain integers, because the strings that TriggerLog builds would themselves show
    /// up in the measured allocations.
    /// </summary>
    private sealed class TriggerCount : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Combines a dynamic body, kinematic bodies parented to it, overlap queries in each fixed step
    /// and a trigger that is entered and left, then measures the whole as frames run.
    /// </summary>
    [Fact]
    public void AWalkerWithMovingKinematicLimbsThroughTriggersAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var volume = PhysicsFixtures.Box("Volume", new Vector3(0, 1, 0), new Vector3(1, 2, 3), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerCount>();
        for (int i = 0; i < 4; i++) PhysicsFixtures.Box("Post " + i, new Vector3(i * 2 - 3, 0.5f, 1.2f), new Vector3(0.3f, 1, 0.3f));
        var o = new SceneObject("Walker") { Layer = 9 };
        o.Transform.Position = new Vector3(-3, 0, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.3f;
        cap.Height = 1.8f;
        // Half the height, so the object's origin is at the feet, where the ground sphere is
        // placed.
        cap.Center = new Vector3(0, 0.9f, 0);
        var body = o.AddComponent<Rigidbody>();
        // Keeps the capsule upright; free to rotate, it could tip over as it is pushed.
        body.FreezeRotation = true;
        var limbs = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var limb = new SceneObject("Limb " + i) { Layer = 9 };
            limb.Transform.SetParent(o.Transform, false);
            // At 0.4 from the middle with radius 0.08, the limbs begin at 0.32, just outside the
            // capsule's radius of 0.3.
            limb.Transform.LocalPosition = new Vector3(i < 2 ? -0.4f : 0.4f, i % 2 == 0 ? 1.2f : 0.5f, 0);
            var lc = limb.AddComponent<CapsuleCollider>();
            lc.Radius = 0.08f;
            lc.Height = 0.6f;
            limb.AddComponent<Rigidbody>().IsKinematic = true;
            limbs[i] = limb.Transform;
        }
        var walker = o.AddComponent<Walker>();
        walker.Body = body;
        walker.Limbs = limbs;
        // Two walks across and back (about 3 s each way) warm everything up.
        t.Frames(800);
        // Confirms that the walk really passed through the trigger and that the queries found
        // something; otherwise a zero below would say nothing about them.
        Assert.True(log.Enters > 0 && log.Exits > 0);
        Assert.True(walker.Found > 0);
        int enters = log.Enters;
        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(400)));
        // The measured frames must contain a trigger entry of their own, not just those from the
        // warm-up.
        Assert.True(log.Enters > enters, "the walker kept passing through the trigger");
    }

    // Each run drops a crate not dropped before onto a pillar not touched before and slides it into a wall of
    // its own, so every body in it has its first contacts inside the measured frames.
    [Fact]
    public void NewBodiesFirstContactsAllocateNothingAndLeaveOnlyRealContacts()
    {
        // Repeating the same motion cannot warm up a body's first contact, so the world has to be
        // ready for it beforehand through Reserve.
        using var t = new TestHost();
        var world = Physics.SceneWorld;
        world.Reserve();
        var runs = new List<(Rigidbody Crate, BoxCollider Pillar, BoxCollider Wall)>();
        for (int i = 0; i < 10; i++)
        {
            // The pillar's top is at y = 1 and the wall's near face at x = 0.6 - 0.1 = 0.5. A
            // crate starts with its underside at 1.35, drops 0.35 and slides right until its
            // centre is at 0.5 - 0.25 = 0.25. Runs are 4 m apart, so they do not touch one
            // another.
            var at = new Vector3(i * 4f, 0, 0);
            var pillar = PhysicsFixtures.Box("Pillar " + i, at + new Vector3(0, 0.5f, 0), new Vector3(1.5f, 1, 1.5f));
            var wall = PhysicsFixtures.Box("Wall " + i, at + new Vector3(0.6f, 2, 0), new Vector3(0.2f, 2, 1.5f));
            var crate = PhysicsFixtures.Crate("Crate " + i, at + new Vector3(0, 1.6f, 0));
            // Holds the crate in the air until its run comes up, so it has no contacts before
            // that.
            crate.IsKinematic = true;
            runs.Add((crate, pillar, wall));
        }
        t.Frames(2);
        // This body must have no contacts before or after the runs, so anything left over from
        // reserving would show here.
        var anchor = world.jw.NullBody;
        Assert.Empty(anchor.Contacts);
        Assert.All(runs, r => Assert.Equal(0, r.Crate.body!.Body.Contacts.Count + r.Pillar.body!.Body.Contacts.Count + r.Wall.body!.Body.Contacts.Count));
        // Counts the runs used, however often the measurement calls Drop. There are ten, and an
        // eleventh call would go past the end of the list.
        int next = 0;
        void Drop()
        {
            var crate = runs[next++].Crate;
            crate.IsKinematic = false;
            crate.Velocity = new Vector3(1.5f, 0, 0);
            t.Frames(45);
        }
        Drop();
        Drop();
        Assert.Equal(0, SteadyAllocation.Bytes(Drop));
        // Each dropped crate rests on its pillar against its wall; nothing else is in any contact set.
        for (int i = 0; i < runs.Count; i++)
        {
            var (crate, pillar, wall) = runs[i];
            int touching = i < next ? 1 : 0;
            // A used crate touches two bodies, its pillar and its wall, and each of those touches
            // just the crate. Pillar and wall meet as well but are both fixed, and no contact is
            // expected between them. Runs not yet used must still show zero throughout.
            Assert.Equal(2 * touching, crate.body!.Body.Contacts.Count);
            Assert.Equal(touching, pillar.body!.Body.Contacts.Count);
            Assert.Equal(touching, wall.body!.Body.Contacts.Count);
            if (i < next) Assert.InRange(crate.Transform.Position.X - i * 4f, 0.2f, 0.3f);
        }
        Assert.Empty(anchor.Contacts);
    }
}
