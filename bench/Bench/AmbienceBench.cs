using BenchmarkDotNet.Attributes;
using Tovrik.Tools;

namespace Bench;

/// <summary>Managed per-frame work of a pooled object: the dispatcher's cost per object.</summary>
internal sealed class Managed : IUpdateable
{
    public int Frames;
    public void ManagedUpdate() => Frames++;
    public void ManagedFixedUpdate() { }
}

/// <summary>One frame of the managed update dispatcher serving many objects (compare FrameLoopBench "10000 ticking").</summary>
[MemoryDiagnoser]
public class ManagedUpdateBench
{
    private EngineHost _host = null!;

    [Params(1000, 10000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        var um = UpdateManager.Instance!;
        for (int i = 0; i < Count; i++) um.AddUpdateable(new Managed(), i % 10 == 0);
        for (int i = 0; i < 120; i++) _host.Frame(1f / 60);
    }

    [Benchmark]
    public void Frame()
    {
        _host.MakeCurrent();
        _host.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>A flicker step over a level's lamps: every lamp turned (material, lit parts, sound), then one frame of fading.</summary>
[MemoryDiagnoser]
public class LampFlickerBench
{
    private EngineHost _host = null!;
    private readonly List<Lamp> _lamps = new();
    private bool _on;

    [Params(30, 300)]
    public int Lamps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        _host.BuildScene(_host.ActiveScene, () =>
        {
            // A room's set: a spot lamp with its shaft, a fill lamp and an emergency lamp.
            for (int i = 0; i < Lamps; i += 3)
            {
                var at = new Vector3(i % 30 * 4, 5, i / 30 * 4);
                _lamps.Add(SceneKit.SpotLamp(null, at, 5));
                _lamps.Add(SceneKit.CeilingLamp(null, at + new Vector3(2, 0, 0), 1.5f, 11));
                _lamps.Add(SceneKit.EmergencyLamp(null, at + new Vector3(0, -0.6f, 2), 0));
            }
        });
        for (int i = 0; i < 120; i++) _host.Frame(1f / 60);
    }

    /// <summary>The same frame with no lamp changing: what the lamps cost while nothing flickers.</summary>
    [Benchmark(Baseline = true)]
    public void FrameOnly()
    {
        _host.MakeCurrent();
        _host.Frame(1f / 60);
    }

    [Benchmark]
    public void TurnAllAndFade()
    {
        _host.MakeCurrent();
        _on = !_on;
        for (int i = 0; i < _lamps.Count; i++) _lamps[i].Turn(_on, true);
        _host.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
