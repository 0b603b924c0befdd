using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Per-frame cost of the models a level runs: sound mixing, animation, the UI event pass and draw list.</summary>
[MemoryDiagnoser]
public class ModelsBench
{
    private EngineHost _host = null!;
    private AudioSystem _audio = null!;
    private readonly float[] _block = new float[735 * 2]; // one 60 Hz frame at 44.1 kHz
    private readonly List<UIDrawItem> _draw = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        _audio = _host.Service<AudioSystem>();
        _audio.DeviceStreaming = true; // the benchmark pulls the mix itself
        new SceneObject("ears").AddComponent<AudioListener>();
        var hum = new AudioClip("hum", Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.05f)).ToArray(), 1, 22050);
        for (int i = 0; i < 32; i++)
        {
            var s = new SceneObject("src").AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i - 16, 0, 5);
            s.Clip = hum;
            s.Loop = true;
            s.Pitch = 0.8f + i * 0.01f;
            s.SpatialBlend = i % 2;
            s.Play();
        }

        var clip = new AnimationClip("sway") { Wrap = AnimationWrap.Loop }
            .SetRotationKeys("", (0, Vector3.Zero), (1, new Vector3(0, 20, 0)), (2, Vector3.Zero));
        for (int i = 0; i < 200; i++)
        {
            var a = new SceneObject("prop").AddComponent<Animation>();
            a.AddClip(clip);
            a.Play("sway");
        }

        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("w");
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchoredPosition = new Vector2(i * 10 - 250, 0);
            o.AddComponent<Image>();
            if (i % 2 == 0) o.AddComponent<Button>();
            else o.AddComponent<Text>().Value = "label";
        }
        _host.Input.SetMousePosition(new Vector2(640, 360));
        for (int i = 0; i < 120; i++) Frame();
        for (int i = 0; i < 10; i++) { MixOneFrame(); DrawList(); }
    }

    /// <summary>One frame of 200 playing animations and a 50-widget canvas under the mouse.</summary>
    [Benchmark]
    public void Frame()
    {
        _host.MakeCurrent();
        _host.Frame(1f / 60);
    }

    /// <summary>One frame's worth of sound from 32 looping sources, half of them positional.</summary>
    [Benchmark]
    public void MixOneFrame()
    {
        _host.MakeCurrent();
        _audio.Mix(_block);
    }

    [Benchmark]
    public int DrawList()
    {
        _host.MakeCurrent();
        UISystem.Get()!.CollectDrawList(_draw);
        return _draw.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
