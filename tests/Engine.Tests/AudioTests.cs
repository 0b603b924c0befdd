/*
 * Checks the software mixer by reading the samples it produces. Most tests call Setup for a system
 * and one source, start the source, then pull frames with Block and compare them with hand-worked
 * values. Clips of constant value expose gain, while ramps expose timing, because each sample
 * shows its position in the clip. Snapshot fades and headless playback instead advance through
 * host frames. A TestHost must exist before sources or listeners are created.
 */
namespace Engine.Tests;

public class AudioTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Sample data is interleaved, so the array holds frames times channels values.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = Rate) =>
        new("c", Enumerable.Repeat(value, frames * channels).ToArray(), channels, rate);

    /// <summary>
    /// Sample i has the value i / frames, so the first is 0 and the last stays just below 1.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, rate);

    /// <summary>
    /// With device left true, the tests here move playback on by calling Mix themselves. Passing
    /// false leaves the mixing to host frames, as the headless test does.
    /// </summary>
    private static (AudioSystem sys, AudioSource src) Setup(TestHost t, AudioClip clip, bool device = true)
    {
        var sys = t.Host.Service<AudioSystem>();
        sys.DeviceStreaming = device;
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        return (sys, src);
    }

    /// <summary>
    /// Output is interleaved stereo: frame f has its left sample at 2f and its right sample at 2f +
    /// 1. Each call continues from where the previous one left the sources.
    /// </summary>
    private static float[] Block(AudioSystem sys, int frames)
    {
        var b = new float[frames * 2];
        sys.Mix(b);
        return b;
    }

    /// <summary>
    /// The expected value is volume times sample times linear group gain. -6.0206 dB is a factor of
    /// 10^(-6.0206 / 20), about 0.5, and -80 dB counts as full silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, null, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, "SFX", 0f, 0.25f)]
    [InlineData(1f, 1f, "Music", -6.0206f, 0.5f)]
    [InlineData(1f, 1f, "Voice", -80f, 0f)]
    public void FlatSourcesMixAtVolumeTimesGroupGain(float volume, float sample, string? group, float groupDb, float expected)
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(sample, 1000));
        src.Volume = volume;
        src.OutputGroup = group;
        if (group is not null) Assert.True(sys.Mixer.SetFloat(group, groupDb));
        src.Play();
        var b = Block(sys, 100);
        Assert.All(b, v => Assert.Equal(expected, v, 1e-4f));
        // In the -80 dB row this is still 1 although the mixed output is 0.
        Assert.Equal(volume * sample, src.OutputLevel, 1e-4f); // before the mixer and 3D
        Assert.False(sys.Mixer.SetFloat("Nope", 0));
    }

    /// <summary>
    /// The expected length is 100 / pitch * (Rate / clip rate): pitch 2 gives 50 frames, pitch 0.5
    /// gives 200.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate, 100)]
    [InlineData(2f, Rate, 50)]
    [InlineData(0.5f, Rate, 200)]
    [InlineData(1f, Rate / 2, 200)]   // a 22.05 kHz clip lasts twice as many output frames
    public void PitchAndRateResampleTheClip(float pitch, int rate, int expectedFrames)
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Ramp(100, rate));
        src.Pitch = pitch;
        src.Play();
        var b = Block(sys, 400);
        int sounding = 0;
        // Finds the last frame that is not silent. Frame 0 is skipped because the ramp starts at
        // 0; the comparison allows one frame of difference at the end.
        for (int f = 1; f < 400; f++) if (b[f * 2] != 0) sounding = f + 1;
        Assert.Equal(expectedFrames, sounding, 1.0);
        Assert.False(src.IsPlaying);
        // Linear interpolation between samples: the ramp rises smoothly.
        if (pitch == 0.5f) Assert.Equal(0.005f, b[2], 1e-5f);
    }

    [Fact]
    public void LoopingWrapsAndStopRewinds()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Ramp(100));
        src.Loop = true;
        src.Play();
        var b = Block(sys, 250);
        // Frames 10 and 110 are one 100-frame loop apart, so they read the same sample.
        Assert.Equal(b[2 * 10], b[2 * 110], 1e-6f);
        Assert.True(src.IsPlaying);
        // 250 frames are two full loops plus 50, and Time reports the position within the loop.
        Assert.Equal(50f / Rate, src.Time, 1e-6f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
        Assert.All(Block(sys, 10), v => Assert.Equal(0, v));
    }

    [Fact]
    public void OneShotsPlayAlongsideAndEndOnTheirOwn()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(0.1f, 1000));
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Constant(0.2f, 10), 0.5f);
        var b = Block(sys, 20);
        // The loop gives 0.1 and the one-shot 0.2 * 0.5 = 0.1, so they sum to 0.2. By frame 15 the
        // 10-frame one-shot is over and the loop remains.
        Assert.Equal(0.2f, b[0], 1e-5f);
        Assert.Equal(0.1f, b[2 * 15], 1e-5f);
        Assert.Equal([false, true], sys.Played.Select(p => p.OneShot));
        src.Stop();
        // With the loop stopped, a one-shot alone keeps IsPlaying true until it has played out.
        src.PlayOneShot(Constant(0.2f, 10));
        Assert.True(src.IsPlaying);
        Block(sys, 20);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShotsAllocateNothingOnceWarmEvenMoreAtOnceThanBefore()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(0.1f, 1000));
        var other = new SceneObject("other").AddComponent<AudioSource>();
        var shot = Constant(0.2f, 10);
        // Holds 20 stereo frames, so a single mix outlasts the 10-frame shot. It is allocated up
        // front because Block would create an array per call and spoil the measurement.
        var buffer = new float[40];
        // Warm: one shot at a time, each played out.
        for (int i = 0; i < 20; i++)
        {
            src.PlayOneShot(shot);
            sys.Mix(buffer);
        }
        int pairs = 0;
        void Burst()
        {
            // More at once on two sources than any run before, then stopped or played out.
            pairs++;
            for (int i = 0; i < pairs; i++) { src.PlayOneShot(shot); other.PlayOneShot(shot); }
            other.Stop();
            sys.Mix(buffer);
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Burst));
        Assert.False(src.IsPlaying);
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void PausedAndMutedSources()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Ramp(100));
        src.Play();
        Block(sys, 10);
        src.Pause();
        Assert.All(Block(sys, 10), v => Assert.Equal(0, v));
        Assert.Equal(10f / Rate, src.Time, 1e-6f);
        src.UnPause();
        src.Mute = true;
        Assert.All(Block(sys, 10), v => Assert.Equal(0, v));
        // 10 frames before the pause plus 10 muted ones; the paused block added nothing.
        Assert.Equal(20f / Rate, src.Time, 1e-6f); // muted still advances
    }

    /// <summary>
    /// Blend mixes the flat result with the spatial one. For a source at the right with blend 0.5,
    /// the left ear is halfway between flat 1 and spatial 0, giving 0.5, while the right stays at
    /// 1. At distance 40 the spatial part is 0, so blend 0.5 leaves half in both ears.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Positions => new()
    {
        // source position, spatial blend, expected left, expected right (listener at origin facing +z)
        { new Vector3(0, 0, 0.5f), 1f, 1f, 1f },
        { new Vector3(0.5f, 0, 0), 1f, 0f, 1f },       // right of the listener
        { new Vector3(-0.5f, 0, 0), 1f, 1f, 0f },
        { new Vector3(0, 0, 4), 1f, 0.25f * (26f / 29f), 0.25f * (26f / 29f) },
        { new Vector3(0, 0, 40), 1f, 0f, 0f },          // beyond the maximum distance
        { new Vector3(0, 0, 40), 0f, 1f, 1f },          // flat ignores distance
        { new Vector3(0, 0, 40), 0.5f, 0.5f, 0.5f },
        { new Vector3(0.5f, 0, 0), 0.5f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void SpatialSourcesAttenuateAndPanAroundTheListener(Vector3 at, float blend, float left, float right)
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(1f, 100));
        new SceneObject("ears").AddComponent<AudioListener>();
        src.Transform.Position = at;
        src.SpatialBlend = blend;
        src.Play();
        var b = Block(sys, 4);
        Assert.Equal(left, b[0], 1e-4f);
        Assert.Equal(right, b[1], 1e-4f);
    }

    [Fact]
    public void PanFollowsTheListenersTurn()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(1f, 100));
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        ears.Transform.Rotation = Rot.Yaw(180); // facing −z, so +x is on the left
        src.Transform.Position = new Vector3(0.5f, 0, 0);
        src.SpatialBlend = 1;
        src.Play();
        var b = Block(sys, 1);
        Assert.Equal((1f, 0f), (b[0], b[1]));
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndTheSumIsClipped()
    {
        using var t = new TestHost();
        var clip = new AudioClip("st", [0.2f, -0.4f, 0.2f, -0.4f], channels: 2);
        var (sys, src) = Setup(t, clip);
        src.Loop = true;
        src.Play();
        var b = Block(sys, 2);
        Assert.Equal([0.2f, -0.4f, 0.2f, -0.4f], b);
        var loud = new SceneObject("loud").AddComponent<AudioSource>();
        loud.Clip = Constant(0.9f, 10);
        loud.Loop = true;
        loud.Play();
        // Silences the stereo clip so the next block contains just the two loud sources.
        src.Stop();
        var other = new SceneObject("loud2").AddComponent<AudioSource>();
        other.Clip = loud.Clip;
        other.Loop = true;
        other.Play();
        // 0.9 + 0.9 would be 1.8; the output is limited to 1, and LastPeak reports the limited
        // value.
        Assert.All(Block(sys, 4), v => Assert.Equal(1f, v));
        Assert.Equal(1f, sys.LastPeak);
    }

    [Fact]
    public void SnapshotsCrossFadeOverRealTime()
    {
        using var t = new TestHost();
        var mixer = t.Host.Service<AudioSystem>().Mixer;
        var quiet = mixer.AddSnapshot("quiet", new Dictionary<string, float> { ["Music"] = -40, ["SFX"] = -20 });
        Assert.Same(mixer, mixer.FindSnapshot("quiet")!.Mixer);
        Assert.Null(mixer.FindSnapshot("loud"));
        Time.TimeScale = 0; // paused games still fade
        quiet.TransitionTo(1f);
        t.Frames(30, 1f / 60);
        Assert.True(mixer.GetFloat("Music", out var m));
        // Half of the 1 s fade has passed, and the level moves evenly in decibels from 0 to -40,
        // so it stands near -20.
        Assert.Equal(-20f, m, 0.5f);
        Assert.True(mixer.Transitioning);
        t.Frames(31, 1f / 60);
        mixer.GetFloat("Music", out m);
        mixer.GetFloat("Voice", out var v);
        // 61 frames exceed the 1 s fade, so the target is met exactly. Voice is not named in the
        // snapshot and stays at 0.
        Assert.Equal((-40f, 0f), (m, v));
        Assert.False(mixer.Transitioning);
        Assert.Throws<ArgumentException>(() => mixer.TransitionTo("missing", 1));
        Assert.Equal(0f, AudioMixer.DbToLinear(-80));
        Assert.Equal(1f, AudioMixer.DbToLinear(0));
        Assert.Equal(-80f, AudioMixer.LinearToDb(0));
    }

    [Fact]
    public void HeadlessPlaybackAdvancesIntoTheSilentSink()
    {
        using var t = new TestHost();
        // The clip has 4410 frames. Three host frames mix about 2205, so it still plays; seven mix
        // about 5145, so it has ended.
        var (sys, src) = Setup(t, Constant(0.5f, Rate / 10), device: false); // 0.1 s
        src.Play();
        t.Frames(3, 1f / 60);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.OutputLevel, 1e-4f);
        t.Frames(4, 1f / 60);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.OutputLevel);
        // Mixing goes on after the clip ends, so the count follows elapsed time, not clip length.
        Assert.Equal(7 * Rate / 60, sys.FramesMixed, 2.0);
        Assert.Equal(new PlayedSound("c", "speaker", Vector3.Zero, 0, false, 0), sys.Played.Single());
    }

    [Fact]
    public void DisabledSourcesFallSilentAndInactiveOnesDoNotStart()
    {
        using var t = new TestHost();
        var (sys, src) = Setup(t, Constant(0.5f, 1000));
        src.Loop = true;
        src.Play();
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        // Play on an inactive object has no effect, and the silence below confirms it.
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.All(Block(sys, 4), v => Assert.Equal(0, v));
        src.SceneObject.SetActive(true);
        // Set after the object is active again, so it is the Enabled toggle that starts playback.
        src.PlayOnEnable = true;
        src.Enabled = false;
        src.Enabled = true;
        Assert.True(src.IsPlaying);
    }
}
