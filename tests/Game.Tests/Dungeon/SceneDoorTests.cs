/*
 * Drives doors placed by hand in a scene, without a dungeon, by sending them trigger events and
 * key presses and then running frames. Make builds a door of a given kind with leaves, sounds and
 * an audio child; Step performs one action and waits for the swing to end. The tests then read the
 * door's state, the angle of its leaves and the last clip given to its audio source. The engine
 * host, the two visitors and the clips are shared by the helpers within one test, and xUnit
 * creates a new instance of the class for each test case.
 */
namespace Game.Tests.Dungeon;

/// <summary>The hand-placed scene doors: when each kind opens and closes, its clips and sounds.</summary>
public sealed class SceneDoorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time scene
    /// objects are created there.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { InMemory = true, EchoLog = false });
    private readonly Collider _character;
    private readonly Collider _thing;
    /// <summary>
    /// The samples are silent; the tests only compare which clip object the source holds.
    /// </summary>
    private readonly AudioClip _open = new("open", new float[100], 1, 1000);
    private readonly AudioClip _close = new("close", new float[100], 1, 1000);

    public SceneDoorTests()
    {
        // The player carries both the tag and the controller, and the crate has neither, so the
        // two colliders can tell apart doors that open for anything from those that open only for
        // a character.
        var body = new SceneObject("Player") { Tag = "Player" };
        body.AddComponent<FirstPersonController>();
        _character = body.AddComponent<CapsuleCollider>();
        _thing = new SceneObject("Crate").AddComponent<BoxCollider>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The clips swing the leaf by 90 degrees in half a second, so an open leaf reads a yaw of 90.
    /// </summary>
    private SceneObject Leaf(string name, Transform parent)
    {
        var leaf = new SceneObject(name);
        leaf.Transform.SetParent(parent, false);
        DoorClips.AddSwing(leaf.AddComponent<Animation>(), 90f, 0.5f);
        return leaf;
    }

    private T Make<T>() where T : AnimatedSceneDoor, new()
    {
        var o = new SceneObject(typeof(T).Name);
        var door = o.AddComponent<T>();
        door.doorChild = Leaf("Leaf", o.Transform);
        // The two double kinds each declare their own second leaf, so each needs its own cast.
        if (door is DoubleAutoDoor da) da.doorChild2 = Leaf("Leaf 2", o.Transform);
        if (door is DoubleDoor dd) dd.doorChild2 = Leaf("Leaf 2", o.Transform);
        var audio = new SceneObject("Audio");
        audio.Transform.SetParent(o.Transform, false);
        audio.AddComponent<AudioSource>();
        door.audioChild = audio;
        door.openSound = _open;
        door.closeSound = _close;
        return door;
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _host.Frame(1f / 60); }

    /// <summary>One step of a visit, then time for the leaves to finish.</summary>
    private void Step(Behaviour door, string step)
    {
        switch (step)
        {
            case "in": _host.CallTrigger(door, _character, true); break;
            case "out": _host.CallTrigger(door, _character, false); break;
            case "thing in": _host.CallTrigger(door, _thing, true); break;
            case "thing out": _host.CallTrigger(door, _thing, false); break;
            case "fire":
                // Held for one frame and then released, so every "fire" is a fresh press.
                _host.Input.SetKey(Key.Mouse1, true);
                Frames(1);
                _host.Input.SetKey(Key.Mouse1, false);
                break;
        }
        // Sixty frames are one second, twice the length of a swing, so the angle is read at rest.
        Frames(60);
    }

    /// <summary>
    /// A visit is a list of step:state pairs separated by spaces, with an underscore for the space
    /// inside a step's name. "in:closed fire:open" means that entering leaves the door shut and the
    /// key press then opens it. The rows show that the trap door stays open after the visitor
    /// leaves, and that the double door ignores the key once nobody is in its trigger.
    /// </summary>
    [Theory]
    [InlineData("AutoDoor", "in:open out:closed in:open")]
    [InlineData("DoubleAutoDoor", "in:open out:closed")]
    [InlineData("DoubleDoor", "in:closed fire:open fire:closed out:closed fire:closed")]
    [InlineData("TrapDoor", "in:open out:open in:open")]
    [InlineData("BasicDoor", "thing_in:open thing_out:closed in:open out:closed")]
    [InlineData("AutoDoor", "thing_in:closed")]
    public void Scene_door_kinds_open_and_close_on_their_own_rule(string kind, string visit)
    {
        AnimatedSceneDoor door = kind switch
        {
            "AutoDoor" => Make<AutoDoor>(),
            "DoubleAutoDoor" => Make<DoubleAutoDoor>(),
            "DoubleDoor" => Make<DoubleDoor>(),
            "TrapDoor" => Make<TrapDoor>(),
            _ => Make<BasicDoor>(),
        };
        Frames(1);
        var source = door.audioChild!.GetComponent<AudioSource>()!;
        foreach (var s in visit.Split(' ').Select(x => x.Split(':')))
        {
            bool wasOpen = door.doorOpen;
            Step(door, s[0].Replace('_', ' '));
            bool open = s[1] == "open";
            Assert.True(open == door.doorOpen, $"{kind} after '{s[0]}'");
            var leafYaw = door.doorChild!.Transform.LocalEulerAngles.Y;
            Assert.Equal(open ? 90f : 0f, leafYaw, 1);
            if (door is DoubleAutoDoor da) Assert.Equal(leafYaw, da.doorChild2!.Transform.LocalEulerAngles.Y, 1);
            if (door is DoubleDoor dd) Assert.Equal(leafYaw, dd.doorChild2!.Transform.LocalEulerAngles.Y, 1);
            // Checked only when the state changed, because a step that leaves the door alone
            // leaves the previous clip in place.
            if (open != wasOpen) Assert.Same(open ? _open : _close, source.Clip);
        }
    }

    [Fact]
    public void Locked_door_only_rattles_until_the_ring_holds_its_key()
    {
        var door = Make<LockedDoor>();
        var locked = new AudioClip("locked", new float[100], 1, 1000);
        var unlocking = new AudioClip("unlocking", new float[100], 1, 1000);
        door.lockedSound = locked;
        door.lockingSound = unlocking;
        var ring = new SceneObject("Ring").AddComponent<Keyring>();
        var key = new SceneObject("Key").AddComponent<DoorKey>();
        door.keyRing = ring;
        door.requiredKey = key;
        var source = door.audioChild!.GetComponent<AudioSource>()!;
        Frames(1);

        Step(door, "in");
        Step(door, "fire");
        Assert.False(door.doorOpen);
        Assert.True(door.doorLocked);
        Assert.Same(locked, source.Clip);

        // The player is still inside the trigger from the first step, so a press is all it takes
        // now, and that one press both unlocks and opens the door.
        ring.AddKey(key);
        Step(door, "fire");
        Assert.False(door.doorLocked);
        Assert.True(door.doorOpen);
        // Locking again is refused while the door stands open.
        door.toggleDoorLock(true);
        Assert.False(door.doorLocked);
        Step(door, "fire");
        Assert.False(door.doorOpen);
    }

    [Fact]
    public void Automatic_door_swings_away_from_whoever_opens_it_and_finishes_a_swing_first()
    {
        var o = new SceneObject("AutomaticDoor");
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(o.Transform, false);
        o.AddComponent<AudioSource>();
        var door = o.AddComponent<AutomaticDoor>();
        door._pivot = pivot.Transform;
        Frames(1);

        _character.Transform.Position = new Vector3(0, 0, 2); // in front
        Step(door, "in");
        Assert.True(door._opened);
        // Compared to the nearest whole degree.
        Assert.Equal(90f, pivot.Transform.LocalEulerAngles.Y, 0);
        Step(door, "out");
        // Euler angles may be read back as 0 to 360, so a leaf just short of closed could show
        // 359.9. DeltaAngle folds that to -0.1, and turns 270 into the -90 expected below.
        Assert.Equal(0f, Mathx.DeltaAngle(0, pivot.Transform.LocalEulerAngles.Y), 0);

        _character.Transform.Position = new Vector3(0, 0, -2); // behind: the other way
        _host.CallTrigger(door, _character, true);
        // Ten frames, a sixth of a second, catch the door while it is still moving.
        Frames(10);
        Assert.True(door.Interacting);
        door.Open(_character.SceneObject, false); // ignored mid-swing
        Frames(60);
        Assert.True(door._opened);
        Assert.Equal(-90f, Mathx.DeltaAngle(0, pivot.Transform.LocalEulerAngles.Y), 0);
    }
}
