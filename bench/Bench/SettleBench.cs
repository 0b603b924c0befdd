using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Moving bodies: a room's loose props settled for one second (50 steps) in a hand-stepped
/// world, as props are pre-settled when a room is furnished, and a humanoid ragdoll falling
/// in the scene's world.
/// </summary>
[MemoryDiagnoser]
public class SettleBench
{
    private EngineHost _host = null!;
    private PhysicsWorld _settle = null!;
    private readonly List<Rigidbody> _props = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> _start = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 3 });
        _settle = new PhysicsWorld("Physics");
        var floor = new SceneObject("Floor_Simulation");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 8);
        _settle.MoveObject(floor);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Prop");
            o.Transform.Position = new Vector3(i % 5 * 0.7f - 1.4f, 0.4f + i / 5 * 0.5f, (i % 3) * 0.3f);
            o.Transform.Rotation = Rot.Euler(i * 23f, i * 41f, i * 17f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f + 0.05f * (i % 4));
            _props.Add(o.AddComponent<Rigidbody>());
            _start.Add((o.Transform.Position, o.Transform.Rotation));
            _settle.MoveObject(o);
        }
        for (int i = 0; i < 3; i++) SettleRoomProps();
    }

    /// <summary>Drops the 20 props from their start poses and steps 50 times (one second).</summary>
    [Benchmark]
    public void SettleRoomProps()
    {
        _host.MakeCurrent();
        for (int i = 0; i < _props.Count; i++)
        {
            var rb = _props[i];
            rb.Transform.Position = _start[i].Position;
            rb.Transform.Rotation = _start[i].Rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        for (int s = 0; s < 50; s++) _settle.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _settle.Dispose();
        _host.Dispose();
    }
}
