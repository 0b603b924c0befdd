/*
 * Checks generated sound effects, music beds and the lookup of content keys, mostly by measuring
 * the raw samples. Effects must be mono, level-controlled and silent at both ends; beds must be
 * stereo, long and free of a seam where they loop. ProceduralSoundTests works on the sound and
 * music libraries directly, while ProceduralContentKeyTests checks that keys resolve to a clip or
 * texture, or to null. Repeated requests for a sound return one cached clip, so the determinism
 * test has to clear that cache before it can compare two generations.
 */
namespace Game.Tests;

public class ProceduralSoundTests
{
    public static TheoryData<string> Sounds() => [.. ProceduralSounds.Names];
    public static TheoryData<string> Beds() => [.. ProceduralMusic.Names];

    [Theory, MemberData(nameof(Sounds))]
    public void One_shots_are_mono_unclipped_levelled_and_start_and_end_silent(string name)
    {
        var clip = ProceduralSounds.Get(name);
        Assert.Equal((1, 44100), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.1f, 6f);
        var s = clip.Samples;
        // Has to be checked separately, because Max passes over NaN and a broken sample would slip
        // through the peak check below.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // headroom: two sounds at once must not slam into the rails
        Assert.InRange(s.Max(MathF.Abs), 0.1f, Synth.PeakCeiling + 1e-4f);
        // sits at its place in the mix (sharp-fronted ones may fall a little short under the ceiling)
        Assert.InRange(Synth.Loudness(s), ProceduralSounds.LoudnessDb(name) - 3f, ProceduralSounds.LoudnessDb(name) + 0.5f);
        // no click when it starts or when it is cut off at its end
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} ends on {s[0]} / {s[^1]}");
    }

    [Fact]
    public void The_random_noises_are_at_least_six_clearly_different_sounds()
    {
        // length, brightness (zero crossings per second) and how front-loaded the energy is
        static (float Length, float Brightness, float Front) Traits(AudioClip c)
        {
            var s = c.Samples;
            int crossings = 0;
            double all = 0, front = 0;
            for (int i = 1; i < s.Length; i++)
            {
                // Counts sign changes, with zero taken as positive. A pure tone crosses twice per
                // cycle, so 440 Hz gives a brightness of about 880.
                if ((s[i] >= 0) != (s[i - 1] >= 0)) crossings++;
                all += s[i] * s[i];
                // Energy in the first quarter of the clip: a steady sound ends up near 0.25, a
                // sharp hit with a short tail near 1.
                if (i < s.Length / 4) front += s[i] * s[i];
            }
            return (c.Length, crossings / c.Length, (float)(front / all));
        }
        // The difference is measured against the larger value, so one factor suits seconds and
        // crossings alike. With 0.2, lengths of 1 s and 0.75 s differ (0.25 > 0.2), but 1 s and
        // 0.85 s do not.
        static bool Differ(float a, float b, float by) => MathF.Abs(a - b) > by * MathF.Max(MathF.Abs(a), MathF.Abs(b));
        var traits = ProceduralSounds.RandomNoises.Select(n => (Name: n, T: Traits(ProceduralSounds.Get(n)))).ToList();
        var distinct = new List<(string Name, (float Length, float Brightness, float Front) T)>();
        // A noise joins the list only if it differs from every noise already there in at least one
        // trait. Near-duplicates are thus counted once, under whichever comes first in
        // RandomNoises.
        foreach (var c in traits)
            if (distinct.All(d => Differ(c.T.Length, d.T.Length, 0.2f) || Differ(c.T.Brightness, d.T.Brightness, 0.3f) || Differ(c.T.Front, d.T.Front, 0.3f)))
                distinct.Add(c);
        Assert.True(distinct.Count >= 6, $"only {string.Join(", ", distinct.Select(d => d.Name))} stand apart");
    }

    [Theory, MemberData(nameof(Beds))]
    public void Music_beds_are_long_stereo_and_loop_without_a_seam(string name)
    {
        var clip = ProceduralMusic.Get(name);
        Assert.Equal((2, ProceduralMusic.SampleRate), (clip.Channels, clip.Frequency));
        Assert.True(clip.Length >= 60f, $"{name} lasts {clip.Length} s");
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.True(s.Max(MathF.Abs) < 0.95f, $"{name} reaches full scale");
        int frames = clip.SampleFrames;
        for (int ch = 0; ch < 2; ch++)
        {
            // across the loop point the wave runs on as smoothly as anywhere inside: the error of a
            // straight-line prediction from the two frames before is no worse than inside the clip
            float X(int i) => s[((i % frames + frames) % frames) * 2 + ch];
            // Two shorter than the clip, because each prediction needs the two frames before it.
            // Continuing the line through 0.1 and 0.2 predicts 0.3, and the error is the distance
            // from that.
            var errors = new float[frames - 2];
            for (int i = 2; i < frames; i++) errors[i - 2] = MathF.Abs(X(i) - (2 * X(i - 1) - X(i - 2)));
            Array.Sort(errors);
            // Takes the 99.9th percentile instead of the maximum, so a few rough spots inside the
            // clip cannot loosen the limit for the loop point.
            float typical = errors[(int)(errors.Length * 0.999)];
            // These are the only two predictions that reach across the join: frame 0 from the last
            // two frames, and frame 1 from the last frame and frame 0. X wraps the index back into
            // the clip.
            for (int i = frames; i < frames + 2; i++)
            {
                float wrap = MathF.Abs(X(i) - (2 * X(i - 1) - X(i - 2)));
                Assert.True(wrap <= typical, $"{name} channel {ch}: prediction error {wrap} at the loop point vs {typical} inside");
            }
            // and the level carries on: the last and first seconds are equally loud
            float Rms(int from, int count) => MathF.Sqrt(Enumerable.Range(from, count).Average(i => s[i * 2 + ch] * s[i * 2 + ch]));
            // Stereo samples are interleaved, so frame i of a channel sits at i * 2 + ch. The
            // ratio may lie between a half and double, which is about 6 dB either way.
            float head = Rms(0, clip.Frequency), tail = Rms(frames - clip.Frequency, clip.Frequency);
            Assert.InRange(head / tail, 0.5f, 2f);
            // a bed never drops out: no second is more than 15 dB under the whole
            float whole = Rms(0, frames);
            // The condition admits whole seconds only, so a clip of 60.5 s is last tested from
            // second 59. The factor 0.18 is the 15 dB expressed as an amplitude ratio.
            for (int sec = 0; sec + 1 <= clip.Length; sec++)
                Assert.True(Rms(sec * clip.Frequency, clip.Frequency) > whole * 0.18f, $"{name} channel {ch} drops out at {sec} s");
        }
    }

    [Theory]
    [InlineData(ProceduralSounds.DoorCreak1)]
    [InlineData(ProceduralSounds.Whisper2)]
    public void Generation_is_deterministic(string name)
    {
        // The first clip is kept across ClearCache, so the final comparison sets its samples
        // against freshly generated ones and not against itself.
        var first = ProceduralSounds.Get(name);
        Assert.Same(first, ProceduralSounds.Get(name));
        ProceduralSounds.ClearCache();
        Assert.Equal(first.Samples, ProceduralSounds.Get(name).Samples);
    }

    [Fact]
    public void Variants_differ_from_each_other()
    {
        var creaks = ProceduralSounds.DoorCreaks.Select(ProceduralSounds.Get).ToArray();
        for (int i = 0; i < creaks.Length; i++)
            for (int j = i + 1; j < creaks.Length; j++)
                Assert.NotEqual(creaks[i].Samples, creaks[j].Samples);
    }

    [Fact]
    public void Unknown_sound_names_fail_with_the_name()
    {
        Assert.Contains("\"Moo\"", Assert.Throws<KeyNotFoundException>(() => ProceduralSounds.Get("Moo")).Message);
        Assert.Throws<KeyNotFoundException>(() => ProceduralMusic.Get("Moo"));
    }
}

public class ProceduralContentKeyTests
{
    public static TheoryData<string> SoundKeys() => [.. ProceduralContent.SoundKeys];
    public static TheoryData<string> TextureKeys() => [.. ProceduralContent.TextureKeys];

    [Theory, MemberData(nameof(SoundKeys))]
    public void Every_sound_key_of_the_data_files_finds_a_clip(string key) => Assert.NotNull(ProceduralContent.FindSound(key));

    [Theory, MemberData(nameof(TextureKeys))]
    public void Every_texture_key_of_the_data_files_finds_a_texture(string key) => Assert.NotNull(ProceduralContent.FindTexture(key));

    /// <summary>
    /// FindSound answers null for an unknown or empty name, where ProceduralSounds.Get throws, so
    /// callers can test for a missing sound.
    /// </summary>
    [Theory]
    [InlineData("ChaseBed", true)]
    [InlineData("DoorSlam", true)]
    [InlineData("noise/moo", false)]
    [InlineData("", false)]
    public void Library_names_resolve_too_and_unknown_names_give_null(string name, bool found) =>
        Assert.Equal(found, ProceduralContent.FindSound(name) is not null);

    /// <summary>
    /// A missing normal map is a normal answer for a decal, and an unknown texture key gives null
    /// just as an unknown sound does.
    /// </summary>
    [Fact]
    public void Normal_maps_come_with_surfaces_only()
    {
        Assert.NotNull(ProceduralContent.FindNormalMap("brick"));
        Assert.Null(ProceduralContent.FindNormalMap("graffiti/eye"));
        Assert.Null(ProceduralContent.FindTexture("marble"));
    }
}
