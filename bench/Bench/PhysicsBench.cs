using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// A dungeon-sized static world: 10,000 box colliders and 1,000 ray casts in every frame
/// (target: under 2 ms per frame); a sphere overlap into a 5-entry buffer (target: no allocation);
/// a room of 20 boxes hidden and shown again (target: no allocation).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private EngineHost _host = null!;
    private readonly Collider[] _five = new Collider[5];
    private RayCaster _caster = null!;
    private SceneObject _room = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 7 });
        var rng = new Random(7);
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("Wall");
            o.Transform.Position = new Vector3(i % 100 * 2f, (float)rng.NextDouble() * 2f, i / 100 * 2f);
            o.Transform.Rotation = Rot.Yaw((float)rng.NextDouble() * 90f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f + (float)rng.NextDouble(), 1f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble());
        }
        // Above the walls, out of the rays' way.
        _room = new SceneObject("Room");
        _room.Transform.Position = new Vector3(100, 50, 100);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Part");
            o.Transform.SetParent(_room.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 5 * 2f, i / 5, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.9f, 0.3f);
        }
        _caster = new SceneObject("Caster").AddComponent<RayCaster>();
        _caster.Prepare(rng, 1000);
        _host.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One engine frame: the fixed steps of the scene's world and the caster's 1,000 ray casts.</summary>
    [Benchmark]
    public void FrameWith1000RayCasts() => _host.Frame(1f / 60);

    /// <summary>The same frame without the casts: what stepping a static world costs.</summary>
    [Benchmark]
    public void FrameOnly()
    {
        _caster.Enabled = false;
        _host.Frame(1f / 60);
        _caster.Enabled = true;
    }

    /// <summary>The room switched off and on again, then a frame without casts (its colliders come back in the step).</summary>
    [Benchmark]
    public void RoomOffAndOnAndFrame()
    {
        _room.SetActive(false);
        _room.SetActive(true);
        FrameOnly();
    }

    [Benchmark]
    public int OverlapSphereFiveBuffer() => Physics.OverlapSphere(new Vector3(50, 1, 50), 3f, _five);
}

/// <summary>Casts a fixed set of rays every frame, as the game's aiming and sight checks do.</summary>
public sealed class RayCaster : Behaviour
{
    private Ray[] _rays = [];
    public int Hits { get; private set; }

    public void Prepare(Random rng, int count)
    {
        _rays = new Ray[count];
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3((float)rng.NextDouble() * 200f, 1.6f, (float)rng.NextDouble() * 200f);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            _rays[i] = new Ray(o, new Vector3(MathF.Cos(a), ((float)rng.NextDouble() - 0.5f) * 0.2f, MathF.Sin(a)));
        }
    }

    protected override void OnFrame()
    {
        int hits = 0;
        foreach (var r in _rays)
            if (Physics.Raycast(r, out _, 30f)) hits++;
        Hits = hits;
    }
}
