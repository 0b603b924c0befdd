/*
 * Checks that props are settled by physics in a separate world and then handed back to the scene.
 * The constructor builds a floor, a pillar and an active PhysicsSimulatorManager and runs one
 * frame; xUnit makes a new instance for each test case, and the statics are reset at both ends.
 * Tests add props through Crate, whose activation asks for a settling, and advance time with
 * _host.Frame. They then read the manager's Pending and Running flags, the "settlings" counter and
 * the height at which a crate's Body came to rest.
 */
namespace Game.Tests.PlayerTests;

public sealed class SettlingTests : IDisposable
{
    private const float Dt = 1f / 60;
    private readonly EngineHost _host;
    private readonly PhysicsSimulatorManager _manager;
    private readonly CapsuleCollider _capsule;

    public SettlingTests()
    {
        GameApp.ResetStatics();
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 4 });
        var floor = new SceneObject("Floor");
        // Centred at -0.5 and 1 thick, the floor has its top at y = 0. A Body cube of 0.5
        // therefore rests with its centre at 0.25, which is where the 0.2 to 0.3 ranges below come
        // from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        var pillar = new SceneObject("Pillar") { Layer = 9 };
        pillar.Transform.Position = new Vector3(5, 0, 5);
        _capsule = pillar.AddComponent<CapsuleCollider>();
        _capsule.Radius = 0.4f;
        _capsule.Height = 3f;
        _capsule.Direction = 2;
        _capsule.Center = new Vector3(0, 1, 0);
        var managerObj = new SceneObject("Simulation");
        // Inactive until its collider list is assigned, so the manager is enabled with the list
        // already in place.
        managerObj.SetActive(false);
        _manager = managerObj.AddComponent<PhysicsSimulatorManager>();
        _manager._simulableColliders = [box, _capsule];
        managerObj.SetActive(true);
        _host.Frame(Dt);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameApp.ResetStatics();
    }

    /// <summary>
    /// Builds an inactive root with a loose Body 1.5 above it, so activation meets a complete prop
    /// at its final position. With active false the caller can still reparent it before the first
    /// activation.
    /// </summary>
    private static SimulablePhysics Crate(string name, Vector3 at, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        var piece = new SceneObject("Body");
        piece.Transform.SetParent(o.Transform, false);
        piece.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var s = o.AddComponent<SimulablePhysics>();
        if (active) o.SetActive(true);
        return s;
    }

    [Fact]
    public void Copies_keep_kind_pose_layer_and_shape_but_a_capsule_loses_height_and_direction()
    {
        var copy = SceneObject.FindComponents<Transform>(includeInactive: true).Select(t => t.SceneObject).Single(o => o.Name == "Pillar_Simulation");
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0.4f, c.Radius);
        Assert.Equal(new Vector3(0, 1, 0), c.Center);
        // A newly added collider supplies the expected defaults, so the check follows the
        // component instead of the 3 and 2 set on the pillar.
        var fresh = new SceneObject("Fresh").AddComponent<CapsuleCollider>();
        Assert.Equal(fresh.Height, c.Height);
        Assert.Equal(fresh.Direction, c.Direction);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        // It lives in the settling world, not in the scene's.
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 1, 0), Vector3.UnitZ), out var inScene, 10, Layers.Mask(9)));
        Assert.Equal("Pillar", inScene.SceneObject.Name);
        // The same ray, through the capsule's centre at (5, 1, 5), gives the pillar in the scene
        // and its copy in the manager's world.
        Assert.True(_manager.World!.Raycast(new Ray(new Vector3(5, 1, 0), Vector3.UnitZ), out var inWorld, 10, Layers.Mask(9)));
        Assert.Same(copy, inWorld.SceneObject);
    }

    /// <summary>
    /// The 1 ms frame is far shorter than Dt, which lets the test look in while the run is under
    /// way and the crate is detached from Room. Three normal frames then finish it and restore the
    /// parent.
    /// </summary>
    [Fact]
    public void A_prop_shown_somewhere_new_is_settled_within_one_step_and_brought_back()
    {
        var parent = new SceneObject("Room");
        var crate = Crate("Crate", new Vector3(1, 0, 1), active: false);
        crate.Transform.SetParent(parent.Transform, true);
        crate.SceneObject.SetActive(true);
        Assert.False(_manager.Pending);
        // Judged late in the frame; pending until its end, then running until the next step.
        _host.Frame(0.001f);
        Assert.True(_manager.Running);
        Assert.Null(crate.Transform.Parent);
        Assert.True(_host.Console.Contains("Ready to simulate all physics"));
        for (int i = 0; i < 3; i++) _host.Frame(Dt);
        Assert.False(_manager.Pending);
        Assert.False(_manager.Running);
        Assert.Same(parent.Transform, crate.Transform.Parent);
        var body = crate.Transform.Find("Body")!;
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);
        Assert.Equal(1, _host.Counters.Get("settlings"));
        // The scene's own physics must know the new pose too: the ray passes at the resting height
        // of 0.25, well below where Body started.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1, 0.25f, -3), Vector3.UnitZ), out var hit, 10));
        Assert.Equal("Body", hit.SceneObject.Name);
    }

    /// <summary>
    /// B arrives after A's request, so the ready message appears once and one settling serves both
    /// crates.
    /// </summary>
    [Fact]
    public void A_second_request_while_pending_is_ignored_but_every_registered_prop_takes_part()
    {
        var a = Crate("A", new Vector3(1, 0, 1));
        _host.Frame(0.001f);
        var b = Crate("B", new Vector3(-2, 0, 1));
        _host.Frame(0.001f);
        Assert.Equal(1, _host.Console.Entries.Count(e => e.Message.Contains("Ready to simulate all physics")));
        Assert.Equal(2, _manager.SimulableObjects.Count);
        for (int i = 0; i < 3; i++) _host.Frame(Dt);
        Assert.InRange(a.Transform.Find("Body")!.Position.Y, 0.2f, 0.3f);
        Assert.InRange(b.Transform.Find("Body")!.Position.Y, 0.2f, 0.3f);
        Assert.Equal(1, _host.Counters.Get("settlings"));
    }

    /// <summary>
    /// The first settling counts 1. Moving the hidden root by 0.05 leaves the counter there, while
    /// 0.2 is past the threshold and makes it 2, with the new position remembered in _lastPosition.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.2f, 2)]
    public void Shown_again_it_settles_again_only_when_moved_at_least_a_tenth(float moved, int settlings)
    {
        var crate = Crate("Crate", new Vector3(1, 0, 1));
        for (int i = 0; i < 3; i++) _host.Frame(Dt);
        crate.SceneObject.SetActive(false);
        crate.Transform.Position += new Vector3(moved, 0, 0);
        crate.SceneObject.SetActive(true);
        for (int i = 0; i < 3; i++) _host.Frame(Dt);
        Assert.Equal(settlings, _host.Counters.Get("settlings"));
        if (settlings == 2) Assert.Equal(crate.Transform.Position, crate._lastPosition);
    }

    [Fact]
    public void A_pooled_prop_enabled_in_the_pool_and_placed_in_a_room_settles_there_and_stays_in_it()
    {
        var pool = new SceneObject("Pool");
        var room = new SceneObject("Room");
        room.Transform.Position = new Vector3(3, 0, 0);
        var crate = Crate("Crate", Vector3.Zero, active: false);
        crate.Transform.SetParent(pool.Transform, false);
        for (int round = 0; round < 2; round++)
        {
            // Enabled while still at the pool's origin and moved before a frame runs, so the
            // position that counts is the one in the room: world x = 3 in the first round and 4 in
            // the second. That difference of 1 is enough for a second settling.
            crate.SceneObject.SetActive(true);
            crate.Transform.SetParent(room.Transform, false);
            crate.Transform.LocalPosition = new Vector3(round, 0, 0);
            for (int i = 0; i < 3; i++) _host.Frame(Dt);
            Assert.Same(room.Transform, crate.Transform.Parent);
            Assert.InRange(crate.Transform.Find("Body")!.Position.Y, 0.2f, 0.3f);
            crate.SceneObject.SetActive(false);
            crate.Transform.SetParent(pool.Transform, false);
            crate.Transform.LocalPosition = Vector3.Zero;
        }
        Assert.Equal(2, _host.Counters.Get("settlings"));
    }
}
