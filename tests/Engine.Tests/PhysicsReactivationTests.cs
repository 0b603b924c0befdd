/*
 * Checks that a collider which is switched off drops out of queries, contacts and triggers, and
 * comes back with whatever was changed about it in the meantime. A switched-off collider's body
 * stays in the physics world for reuse, so the tests watch two things together: the number of
 * bodies, which must neither grow with each cycle nor outlive the objects, and the behaviour,
 * which must not carry over old state. Frames are run after most switches so that the simulation
 * steps in each state before the next change.
 */
namespace Engine.Tests;

/// <summary>Colliders switched off and on again (rooms shown and hidden) keep their bodies but must act as new.</summary>
public class PhysicsReactivationTests
{
    // A room: floor, ceiling, walls with door gaps, a few props and two trigger volumes, 20 boxes in all.
    private static SceneObject Room(out List<BoxCollider> boxes)
    {
        // Five columns and four rows: i % 5 picks x from -4 to 4 and the whole-number i / 5 picks
        // y from 0 to 3, so i = 7 lands at (0, 1, 6). The last two, 18 and 19, are triggers.
        var room = new SceneObject("Room");
        boxes = new List<BoxCollider>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Part " + i);
            o.Transform.SetParent(room.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 5 * 2 - 4, i / 5, 6);
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(1.8f, 0.9f, 0.3f);
            c.IsTrigger = i >= 18;
            boxes.Add(c);
        }
        return room;
    }

    /// <summary>
    /// Hides and shows the whole room repeatedly with a query at the end of each cycle. Two cycles
    /// warm things up before the body count is taken and the allocations are measured.
    /// </summary>
    [Fact]
    public void ARoomSwitchedOffAndOnAgainAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var room = Room(out var boxes);
        var world = Physics.SceneWorld;
        var hits = new Collider[32];
        void Cycle()
        {
            room.SetActive(false);
            t.Frames(3);
            room.SetActive(true);
            t.Frames(3);
            Physics.OverlapSphere(new Vector3(0, 1, 6), 3f, hits);
        }
        Cycle();
        Cycle();
        int bodies = world.jw.RigidBodies.Count;
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 10; i++) Cycle(); }));
        // An unchanged count shows that the bodies were taken up again, not added anew. The 21
        // colliders are the room's 20 and the floor.
        Assert.Equal(bodies, world.jw.RigidBodies.Count);
        Assert.Equal(21, world.ColliderCount);
        Assert.All(boxes, b => Assert.NotNull(b.World));
    }

    /// <summary>
    /// The three ways to switch the wall off: through its own Enabled flag, its object, or an
    /// ancestor it merely inherits its state from.
    /// </summary>
    public enum Off { Collider, Object, Parent }

    // What happens to the wall (a 1 m box 5 m ahead of the origin, its near face at 4.5 m) while it is off, and
    // where a ray straight ahead then meets it (with the query's layer mask and trigger choice; null: no hit),
    // and how many colliders a small sphere at its bounds' centre finds with the same mask and choice.
    [Theory]
    [InlineData(Off.Collider, "nothing", Layers.All, QueryTriggers.Ignore, 4.5f, 1)]
    [InlineData(Off.Object, "nothing", Layers.All, QueryTriggers.Ignore, 4.5f, 1)]
    [InlineData(Off.Parent, "nothing", Layers.All, QueryTriggers.Ignore, 4.5f, 1)]
    [InlineData(Off.Object, "moved nearer", Layers.All, QueryTriggers.Ignore, 2.5f, 1)]
    [InlineData(Off.Parent, "parent moved aside", Layers.All, QueryTriggers.Ignore, null, 1)]
    [InlineData(Off.Collider, "grown", Layers.All, QueryTriggers.Ignore, 3.5f, 1)]
    [InlineData(Off.Parent, "grown", Layers.All, QueryTriggers.Ignore, 3.5f, 1)]
    [InlineData(Off.Object, "recentred", Layers.All, QueryTriggers.Ignore, 5.5f, 1)]
    [InlineData(Off.Object, "scaled", Layers.All, QueryTriggers.Ignore, 4f, 1)]
    [InlineData(Off.Object, "turned", Layers.All, QueryTriggers.Ignore, 4.2929f, 1)]
    [InlineData(Off.Collider, "layer 8", 1 << 9, QueryTriggers.Ignore, null, 0)]
    [InlineData(Off.Collider, "layer 8", 1 << 8, QueryTriggers.Ignore, 4.5f, 1)]
    [InlineData(Off.Object, "ignore-raycast layer", Layers.All, QueryTriggers.Ignore, null, 1)]
    [InlineData(Off.Object, "made a trigger", Layers.All, QueryTriggers.Ignore, null, 0)]
    [InlineData(Off.Object, "made a trigger", Layers.All, QueryTriggers.Collide, 4.5f, 1)]
    [InlineData(Off.Parent, "moved into a hand-stepped world", Layers.All, QueryTriggers.Ignore, null, 0)]
    [InlineData(Off.Collider, "given a rigidbody", Layers.All, QueryTriggers.Ignore, 4.5f, 1)]
    public void AColliderSwitchedBackOnAnswersQueriesAsItNowIs(Off how, string change, int mask, QueryTriggers triggers, float? distance, int overlaps)
    {
        using var t = new TestHost();
        var parent = new SceneObject("Room");
        var wall = PhysicsFixtures.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Transform.SetParent(parent.Transform);
        // The wall is live and seen by a ray before it goes off, so what is tested is a return and
        // not a first appearance.
        t.Frames(2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out _));
        Action<bool> set = how switch
        {
            Off.Collider => on => wall.Enabled = on,
            Off.Object => on => wall.SceneObject.SetActive(on),
            _ => on => parent.SetActive(on),
        };
        set(false);
        t.Frames(2);
        Assert.False(Physics.Raycast(ray, out _));
        PhysicsWorld? other = null;
        // The changes are made while the wall is off. The new near faces are 3 - 0.5 = 2.5 when
        // moved, 5 - 1.5 = 3.5 when grown, 6 - 0.5 = 5.5 when recentred and 5 - 1 = 4 when scaled.
        // Turned by 45 degrees it points an edge at the ray, half a diagonal or 0.7071 from the
        // centre, which gives 4.2929.
        switch (change)
        {
            case "moved nearer": wall.Transform.Position = new Vector3(0, 0, 3); break;
            case "parent moved aside": parent.Transform.Position = new Vector3(4, 0, 0); break;
            case "grown": wall.Size = new Vector3(1, 1, 3); break;
            case "recentred": wall.Center = new Vector3(0, 0, 1); break;
            case "scaled": wall.Transform.LocalScale = new Vector3(2); break;
            case "turned": wall.Transform.Rotation = Rot.Yaw(45); break;
            case "layer 8": wall.SceneObject.Layer = 8; break;
            case "ignore-raycast layer": wall.SceneObject.Layer = Layers.IgnoreRaycast; break;
            case "made a trigger": wall.IsTrigger = true; break;
            // Moving the parent takes the wall along into the other world, so the scene's queries
            // must miss it from then on.
            case "moved into a hand-stepped world": other = new PhysicsWorld("Bench"); other.MoveObject(parent); break;
            case "given a rigidbody": wall.SceneObject.AddComponent<Rigidbody>(); break;
        }
        set(true);
        t.Frames(2);
        bool hit = Physics.Raycast(ray, out var h, 100f, mask, triggers);
        Assert.Equal(distance.HasValue, hit);
        if (distance is { } d)
        {
            Assert.Same(wall, h.Collider);
            Assert.Equal(d, h.Distance, 3);
        }
        var near = new Collider[4];
        // Centred on the wall's current bounds, so it finds the wall wherever it went. That tells
        // a wall out of the ray's way, or on the ignore-raycast layer (no ray hit, one overlap),
        // from one that is filtered out or in another world (no overlap).
        int found = Physics.OverlapSphere(wall.Bounds.Center, 0.1f, near, mask, triggers);
        Assert.Equal(overlaps, found);
        if (other is not null)
        {
            Assert.True(other.Raycast(ray, out var oh) && oh.Collider == wall);
            Assert.Same(other, wall.World);
        }
        // Summed over both worlds, so a registration left behind in the old world would make it 2.
        Assert.Equal(1, Physics.SceneWorld.ColliderCount + (other?.ColliderCount ?? 0));
        if (change == "given a rigidbody")
        {
            // It came back as a falling body, not as the wall it was.
            t.Frames(30);
            // There is no floor in this scene, so a body that has truly become dynamic keeps
            // falling.
            Assert.True(wall.Transform.Position.Y < -0.5f, $"at {wall.Transform.Position}");
        }
    }

    /// <summary>
    /// The mover sits still at the origin, inside the volume, so each event comes from the volume
    /// being switched or moved. The frames between the steps give the physics time to notice each
    /// change.
    /// </summary>
    [Fact]
    public void ATriggerVolumeSwitchedOffAndOnAroundAMoverReportsEachExitAndEnterOnce()
    {
        using var t = new TestHost();
        var parent = new SceneObject("Room");
        var vol = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(2), trigger: true);
        vol.Transform.SetParent(parent.Transform);
        var volLog = vol.SceneObject.AddComponent<TriggerLog>();
        var mover = new SceneObject("Mover");
        mover.AddComponent<SphereCollider>().Radius = 0.3f;
        // Kinematic, so gravity does not carry it out of the volume.
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var moverLog = mover.AddComponent<TriggerLog>();
        t.Frames(3);
        parent.SetActive(false);
        t.Frames(3);
        parent.SetActive(true);
        t.Frames(3);
        // Switched back on somewhere else: it leaves the mover once, and finds it again when it comes back.
        parent.SetActive(false);
        parent.Transform.Position = new Vector3(10, 0, 0);
        t.Frames(3);
        parent.SetActive(true);
        t.Frames(3);
        parent.Transform.Position = Vector3.Zero;
        t.Frames(3);
        // The volume itself hears nothing while it is off; the mover hears it leave.
        Assert.Equal(["enter:Mover", "enter:Mover", "enter:Mover"], volLog.Events);
        Assert.Equal(["enter:Volume", "exit:Volume", "enter:Volume", "exit:Volume", "enter:Volume"], moverLog.Events);
        // One live contact at the end: the earlier rounds have left no stale ones behind.
        Assert.Equal(1, Physics.SceneWorld.TriggerContactsOf(vol));
    }

    /// <summary>
    /// A sleeping body is not simulated, so removing its support has to wake it, or it would hang
    /// in the air.
    /// </summary>
    [Fact]
    public void ACrateAsleepOnAFloorFallsWhenTheFloorIsSwitchedOffAndLandsOnItWhenItIsBack()
    {
        using var t = new TestHost();
        var floor = PhysicsFixtures.Floor();
        // Its top is at y = -10, so the fallen crate should end with its centre at -9.75.
        PhysicsFixtures.Box("Deep floor", new Vector3(0, -10.5f, 0), new Vector3(40, 1, 40));
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(0, 0.3f, 0));
        t.Frames(240);
        Assert.True(crate.IsSleeping);
        floor.SceneObject.SetActive(false);
        t.Frames(120);
        Assert.InRange(crate.Transform.Position.Y, -9.8f, -9.7f);
        floor.SceneObject.SetActive(true);
        // A second crate tests the restored floor, since the first now lies about 10 m below it.
        // Resting height is again near 0.25.
        var second = PhysicsFixtures.Crate("Second", new Vector3(0, 1, 0));
        t.Frames(120);
        Assert.InRange(second.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// Bodies of switched-off colliders are kept, so destruction has to release them even though
    /// the colliders are inactive at that moment.
    /// </summary>
    [Fact]
    public void DestroyingASwitchedOffColliderLetsGoOfItsBody()
    {
        using var t = new TestHost();
        var world = Physics.SceneWorld;
        // Taken before the room exists, so bodies the world holds for itself do not matter.
        int empty = world.jw.RigidBodies.Count;
        var room = Room(out var boxes);
        t.Frames(2);
        room.SetActive(false);
        t.Frames(2);
        Assert.Equal(empty + boxes.Count, world.jw.RigidBodies.Count);
        // One collider is destroyed by itself and the rest along with their room, which covers
        // both ways of losing a body.
        SceneObject.Destroy(boxes[0]);
        SceneObject.Destroy(room);
        t.Frames(2);
        Assert.Equal(empty, world.jw.RigidBodies.Count);
        Assert.Equal(0, world.ColliderCount);
    }
}
