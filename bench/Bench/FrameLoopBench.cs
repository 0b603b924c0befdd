using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>A behaviour with no per-frame calls: costs the loop nothing once started.</summary>
public sealed class Idle : Behaviour { }

/// <summary>A behaviour with a little per-frame work on its transform.</summary>
public sealed class Spinner : Behaviour
{
    private float _angle;
    protected override void OnFrame()
    {
        _angle += 90f * Time.DeltaTime;
        Transform.LocalRotation = Rot.Yaw(_angle);
    }
}

/// <summary>An empty frame call: measures the dispatch alone.</summary>
public sealed class Ticker : Behaviour
{
    public int Frames;
    protected override void OnFrame() => Frames++;
}

public sealed class Waiter : Behaviour
{
    private static readonly WaitSeconds s_wait = new(0.05f);
    public int Resumes;
    protected override void OnStart()
    {
        StartRoutine(EveryFrame());
        StartRoutine(Timed());
    }

    private IEnumerator EveryFrame()
    {
        while (true) { Resumes++; yield return null; }
    }

    private IEnumerator Timed()
    {
        while (true) { Resumes++; yield return s_wait; }
    }
}

/// <summary>The engine's frame loop, headless, at 60 frames a second.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private EngineHost _host = null!;

    [Params("10000 idle", "10000 ticking", "1000 spinning", "1000 with 2 routines")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        switch (Scene)
        {
            case "10000 idle": Populate<Idle>(10_000); break;
            case "10000 ticking": Populate<Ticker>(10_000); break;
            case "1000 spinning": Populate<Spinner>(1_000); break;
            default: Populate<Waiter>(1_000); break;
        }
        for (int i = 0; i < 120; i++) _host.Frame(1f / 60);
    }

    private static void Populate<T>(int n) where T : Behaviour, new()
    {
        // Ten objects per parent, like props under a room.
        SceneObject? parent = null;
        for (int i = 0; i < n; i++)
        {
            if (i % 10 == 0) parent = new SceneObject("group");
            var o = new SceneObject("item");
            o.Transform.SetParent(parent!.Transform, false);
            o.AddComponent<T>();
        }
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
