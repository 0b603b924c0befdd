using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Debris in the game's own level: the wall panel's 20 pre-cut pieces and a fake wall of the flight
/// (both burst by canned clips) taken from the generator's pool, burst, scattered, mended and
/// pooled again; and one frame of the level while they and a door (15 pieces burst by force on
/// their convex shapes) are in the air.
/// </summary>
[MemoryDiagnoser]
public class DebrisBench
{
    private const float Dt = 1f / 60;
    private EngineHost _host = null!;
    private DungeonGenerator _gen = null!;
    private ShatteredObject _wall = null!;
    private ShatteredObject _fake = null!;
    private ShatteredObject _door = null!;
    private Vector3 _at;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        _gen = BenchDungeon.Make(10);
        _host.Frame(Dt);
        _wall = _gen.shatteredWall!;
        _fake = DebrisContent.FakeWall(first: false);
        _door = _gen.shatteredDoor!;
        _at = _gen.CurrentRoom!.Transform.Position;
        for (int i = 0; i < 3; i++) BurstAndRepair();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchDungeon.Clear(_host);
        _host.Dispose();
    }

    private (ShatteredObject Wall, ShatteredObject Fake) Burst()
    {
        var w = _gen.GetShatteredObjectFromPool(_wall);
        w.Transform.SetPositionAndRotation(_at, Quaternion.Identity);
        w.Explode(_at + new Vector3(0, 2.5f, 1), 1, true);
        var f = _gen.GetShatteredObjectFromPool(_fake);
        f.Transform.SetPositionAndRotation(_at + new Vector3(0, 0, 2), Quaternion.Identity);
        f.Explode(_at + new Vector3(0, 0, 1), -1, true);
        return (w, f);
    }

    /// <summary>A whole cycle: both bursts, the scattered time, both repair phases, back in the pool (some 330 frames).</summary>
    [Benchmark]
    public int BurstAndRepair()
    {
        _host.MakeCurrent();
        var (w, f) = Burst();
        int frames = 0;
        while (w.state != ShatteredObject.State.idle || f.state != ShatteredObject.State.idle)
        {
            _host.Frame(Dt);
            frames++;
        }
        return frames;
    }

    /// <summary>One level frame, 0.3 s into both bursts (pieces flying, hover poses being worked out).</summary>
    [Benchmark]
    public void FrameWithBurstInFlight()
    {
        _host.MakeCurrent();
        _host.Frame(Dt);
    }

    [IterationSetup(Target = nameof(FrameWithBurstInFlight))]
    public void StartBurst()
    {
        _host.MakeCurrent();
        Burst();
        var d = _gen.GetShatteredObjectFromPool(_door);
        d.Transform.SetPositionAndRotation(_at + new Vector3(2, 0, 0), Quaternion.Identity);
        d.Explode(_at + new Vector3(2, 2.5f, 5), 1, true);
        for (int i = 0; i < 18; i++) _host.Frame(Dt);
    }

    [IterationCleanup(Target = nameof(FrameWithBurstInFlight))]
    public void EndBurst()
    {
        _host.MakeCurrent();
        for (int i = 0; i < 600; i++) _host.Frame(Dt);
    }
}

/// <summary>Twenty loose props shown somewhere new and settled through the game's settling world in one fixed step.</summary>
[MemoryDiagnoser]
public class SettleManagerBench
{
    private EngineHost _host = null!;
    private PhysicsSimulatorManager _manager = null!;
    private readonly List<SimulablePhysics> _props = new();
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 3 });
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(12, 1, 12);
        var m = new SceneObject("Settling");
        m.SetActive(false);
        _manager = m.AddComponent<PhysicsSimulatorManager>();
        _manager._simulableColliders = [box];
        m.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Prop " + i);
            o.SetActive(false);
            o.Transform.Position = new Vector3(i % 5 * 1.1f - 2.2f, 0, i / 5 * 1.1f - 1.6f);
            var body = new SceneObject("Body");
            body.Transform.SetParent(o.Transform, false);
            body.Transform.SetLocalPositionAndRotation(new Vector3(0, 0.6f, 0), Rot.Euler(i * 23f, i * 41f, i * 17f));
            body.AddComponent<BoxCollider>().Size = new Vector3(0.3f + 0.05f * (i % 4));
            body.AddComponent<Rigidbody>();
            _props.Add(o.AddComponent<SimulablePhysics>());
        }
        _host.Frame(1f / 60);
        for (int i = 0; i < 3; i++) { ShowElsewhere(); _host.Frame(1f / 60); SettleStep(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(SettleStep))]
    public void ShowElsewhere()
    {
        _host.MakeCurrent();
        _round++;
        foreach (var p in _props)
        {
            p.SceneObject.SetActive(false);
            p.Transform.Position += new Vector3(_round % 2 == 0 ? 0.5f : -0.5f, 0, 0);
        }
        foreach (var p in _props) p.SceneObject.SetActive(true);
        // Through the end of the frame: the pending run becomes a running one.
        _host.Frame(0.001f);
    }

    /// <summary>The physics step that settles them: 50 steps of 0.02 s in the separate world, then all moved back.</summary>
    [Benchmark]
    public void SettleStep()
    {
        _host.MakeCurrent();
        _host.Frame(0.02f);
    }
}
