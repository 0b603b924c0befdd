using System.Runtime.CompilerServices;
using static Synth;

/// <summary>
/// The two music beds: stereo, 44.1 kHz, 64 s each, looping without a seam (play them with Loop on).
/// Generation takes a noticeable moment, so warm them early (<see cref="ProceduralContent.WarmUp"/>).
/// </summary>
public static class ProceduralMusic
{
    public const string AmbientDrone = "AmbientDrone";
    public const string ChaseBed = "ChaseBed";

    /// <summary>Length of each bed in seconds (32 bars of the chase bed's 120 beats per minute).</summary>
    public const float LoopSeconds = 64f;

    /// <summary>
    /// Sample rate of the beds: half the effects' rate. The beds hold nothing above 6 kHz, and the
    /// mixer resamples, so this halves their making time and memory at no audible cost.
    /// </summary>
    public const int SampleRate = 22050;

    private const float Step = 1f / SampleRate;

    private static float[] Frames(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    private static int At(float seconds) => (int)(seconds * SampleRate);

    public static IReadOnlyList<string> Names { get; } = [AmbientDrone, ChaseBed];

    private static readonly ProceduralCache<AudioClip> s_cache = new("music bed");

    /// <summary>The bed called <paramref name="name"/>; unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static AudioClip Get(string name) => s_cache.Get(name, Make);

    public static bool IsCached(string name) => s_cache.IsCached(name);

    public static void ClearCache() => s_cache.Clear();

    private static AudioClip? Make(string name) => name switch
    {
        AmbientDrone => Clip(name, Ambient),
        ChaseBed => Clip(name, Chase),
        _ => null,
    };

    private static AudioClip Clip(string name, Func<SeededRandom, float[]> make)
    {
        float[] Made() => make(SeededRandom.FromName(name));
        // Made when first played or warmed, not when the audio settings name it.
        var store = ProceduralContent.Store;
        return new AudioClip(name, () => store is not null ? store.GetOrMake($"music-{name}", Made) : Made(), 2, SampleRate);
    }

    /// <summary>A wavetable of one cycle with harmonics falling off by <paramref name="rolloff"/>.</summary>
    private static float[] Table(int harmonics, float rolloff, bool oddOnly = false)
    {
        var t = new float[4096];
        for (int h = 1; h <= harmonics; h++)
        {
            if (oddOnly && h % 2 == 0) continue;
            float a = 1f / MathF.Pow(h, rolloff);
            for (int i = 0; i < t.Length; i++) t[i] += MathF.Sin(MathF.Tau * h * i / t.Length) * a;
        }
        float max = t.Max(MathF.Abs);
        for (int i = 0; i < t.Length; i++) t[i] /= max;
        return t;
    }

    private static readonly float[] s_sine = Table(1, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lookup(float[] table, double phase) => table[(int)(phase * table.Length) & (table.Length - 1)];

    /// <summary>
    /// Dread in layers: a low drone that slowly brightens and darkens, a minor pad, a thin bowed-metal
    /// cluster a semitone apart that swells in and out, wind through a wandering band, and far-off
    /// events (metal groans, a distant clang, a high whine). Everything periodic runs a whole number of
    /// cycles per loop and every tail wraps, so the loop point is inaudible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Ambient(SeededRandom rng)
    {
        var mix = new LoopMixer(LoopSeconds, SampleRate);
        int n = mix.Frames;
        var bright = Table(12, 1.2f);
        var dark = Table(4, 2f);
        var soft = Table(3, 2f);
        var sine = Table(1, 1f);

        // low drones, each a pair detuned a few cycles per loop so they beat slowly, breathing in and out
        (float Hz, float Gain, int Swell, int Detune)[] drones = [(MidiToHz(26), 0.34f, 3, 7), (MidiToHz(33), 0.22f, 5, 11), (MidiToHz(38), 0.16f, 2, 5)];
        // a minor pad whose notes swell in and out on their own slow cycles
        (float Note, int Swell, float Offset, float Pan)[] pad = [(50, 2, 0f, -0.5f), (53, 3, 0.3f, 0.4f), (57, 5, 0.6f, -0.2f), (58, 7, 0.15f, 0.6f), (62, 4, 0.8f, 0f)];
        // bowed metal high up: seconds that rub against each other, each with a slow vibrato
        (float Note, int Swell, float Offset, float Pan, float Gain)[] metal = [(74, 3, 0.1f, -0.7f, 0.05f), (75, 2, 0.55f, 0.7f, 0.045f), (81, 5, 0.35f, 0.2f, 0.03f), (86, 4, 0.8f, -0.3f, 0.018f)];
        mix.AddVoices(
            (from, to) => { foreach (var (hz, gain, swell, detune) in drones) Drone(mix, from, to, bright, dark, sine, mix.Cycles(hz), detune, swell, gain); },
            (from, to) => { foreach (var (note, swell, offset, pan) in pad) PadVoice(mix, from, to, soft, sine, mix.Cycles(MidiToHz(note)), swell, offset, pan, 0.09f); },
            (from, to) => { foreach (var (note, swell, offset, pan, gain) in metal) BowedVoice(mix, from, to, sine, mix.Cycles(MidiToHz(note)), swell, offset, pan, gain); });

        // wind: noise through a band that wanders over the loop
        int windSeed = rng.Range(0, 1 << 20);
        mix.AddLooped(ch => new Wind(n, windSeed + ch).Next, 0.34f);

        // far-off metal groans, a clang somewhere in the building and a high thin whine now and then
        for (int e = 0; e < 7; e++)
        {
            var ev = Groan(ref rng);
            mix.AddEvent(ev, At(3f + e * 9f + rng.Range(0f, 3f)), 0.4f, rng.Signed() * 0.8f);
        }
        for (int e = 0; e < 2; e++)
            mix.AddEvent(Clang(ref rng), At(14f + e * 31f + rng.Range(0f, 4f)), 0.12f, rng.Signed() * 0.9f);
        for (int e = 0; e < 3; e++)
            mix.AddEvent(HighTone(ref rng), At(9f + e * 21f + rng.Range(0f, 4f)), 0.06f, rng.Signed() * 0.6f);

        mix.LowPass(3200f);
        mix.Reverb(0.55f, 1.4f, 0.5f);
        return mix.ToInterleaved(0.7f);
    }

    /// <summary>A detuned pair per ear whose tone moves between a bright and a dark wave over the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drone(LoopMixer mix, int from, int to, float[] bright, float[] dark, float[] sine, long cycles, long detune, long swell, float gain)
    {
        var l1 = mix.Oscillator(cycles, 0, from);
        var l2 = mix.Oscillator(cycles + detune, 0.3, from);
        var r1 = mix.Oscillator(cycles + 1, 0.6, from);
        var r2 = mix.Oscillator(cycles - detune, 0.1, from);
        var os = mix.Oscillator(swell, 0, from);
        var tone = mix.Oscillator(swell + 2, 0.4, from);
        for (int i = from; i < to; i++)
        {
            float amp = gain * (0.6f + 0.4f * Lookup(sine, os.Next()));
            float w = 0.5f + 0.5f * Lookup(sine, tone.Next());
            double p1 = l1.Next(), p2 = l2.Next(), p3 = r1.Next(), p4 = r2.Next();
            mix.Left[i] += ((Lookup(bright, p1) + Lookup(bright, p2)) * w + (Lookup(dark, p1) + Lookup(dark, p2)) * (1f - w)) * 0.5f * amp;
            mix.Right[i] += ((Lookup(bright, p3) + Lookup(bright, p4)) * w + (Lookup(dark, p3) + Lookup(dark, p4)) * (1f - w)) * 0.5f * amp;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PadVoice(LoopMixer mix, int from, int to, float[] table, float[] sine, long cycles, long swell, float offset, float pan, float gain)
    {
        var osc = mix.Oscillator(cycles, 0, from);
        var os = mix.Oscillator(swell, offset, from);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        for (int i = from; i < to; i++)
        {
            float sw = MathF.Max(0f, Lookup(sine, os.Next()));
            float x = Lookup(table, osc.Next()) * sw * sw * gain;
            mix.Left[i] += x * gl;
            mix.Right[i] += x * gr;
        }
    }

    /// <summary>
    /// A thin sustained tone with a slow, slightly uneven vibrato and a swell that rises and fades away.
    /// The vibrato bends the phase by a loop-periodic amount, so the tone still closes on itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BowedVoice(LoopMixer mix, int from, int to, float[] sine, long cycles, long swell, float offset, float pan, float gain)
    {
        var osc = mix.Oscillator(cycles, 0, from);
        var os = mix.Oscillator(swell, offset, from);
        var vib = mix.Oscillator(mix.Cycles(4.7f), offset, from);
        var drift = mix.Oscillator(swell * 3 + 1, offset * 0.5, from);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        // phase deviation (in cycles) for a frequency swing of about 0.4 % at a 4.7 Hz vibrato
        float hz = cycles / mix.Seconds;
        float depth = hz * 0.004f / (MathF.Tau * 4.7f);
        for (int i = from; i < to; i++)
        {
            float sw = MathF.Max(0f, Lookup(sine, os.Next()));
            float bend = Lookup(sine, vib.Next()) * depth * (0.6f + 0.4f * Lookup(sine, drift.Next()));
            double p = osc.Next() + bend + 1.0;
            p -= Math.Floor(p);
            double p2 = p * 2, p3 = p * 3;
            float x = (Lookup(sine, p) + 0.25f * Lookup(sine, p2 - Math.Floor(p2)) + 0.1f * Lookup(sine, p3 - Math.Floor(p3))) * sw * sw * sw * gain;
            mix.Left[i] += x * gl;
            mix.Right[i] += x * gr;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StringVoice(LoopMixer mix, int from, int to, float[] table, float[] sine, float note, float pan, int phrase)
    {
        var osc = mix.Oscillator(mix.Cycles(MidiToHz(note)), 0, from);
        var trem = mix.Oscillator(mix.Cycles(12f), 0, from);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        for (int i = from; i < to; i++)
        {
            float p = (i % phrase) / (float)phrase;
            float swell = p * p * (1f - Smooth(0.96f, 1f, p)) + 0.15f * Smooth(0f, 0.04f, p);
            float am = 0.6f + 0.4f * Lookup(sine, trem.Next());
            float x = Lookup(table, osc.Next()) * swell * am * 0.06f;
            mix.Left[i] += x * gl;
            mix.Right[i] += x * gr;
        }
    }

    /// <summary>Noise through a band-pass whose centre wanders with a loop-periodic curve.</summary>
    private sealed class Wind(int frames, int seed)
    {
        private Biquad _band = new(BiquadKind.BandPass, 400, 2.5f, 0f, SampleRate);
        private float _w;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next(int i)
        {
            if (i % 64 == 0)
            {
                _w = 0.5f + 0.5f * Noise.Smooth1D(i / (float)frames * 16f, 16, seed);
                _band.Set(180f + 700f * _w);
            }
            return _band.Process(LoopMixer.Noise(i, seed * 7 + 3)) * (0.3f + 0.7f * _w * _w);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Groan(ref SeededRandom rng)
    {
        float length = rng.Range(3f, 5f);
        var s = Frames(length + 2f);
        float f0 = rng.Range(70f, 120f);
        float[] ratios = [1f, 1.47f, 2.09f, 2.76f];
        var lp = new Biquad(BiquadKind.LowPass, 900, 0.8f, 0f, SampleRate);
        float bend = rng.Signed() * 0.06f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step;
            float env = Bell(t, length) * (1f - 0.5f * Smooth(0f, length, t));
            float x = 0;
            float warped = t + bend * t * t;
            for (int k = 0; k < ratios.Length; k++) x += s_sine[(int)(f0 * ratios[k] * warped * s_sine.Length) & (s_sine.Length - 1)] / (k + 1);
            s[i] = lp.Process(x * env);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] HighTone(ref SeededRandom rng)
    {
        float length = rng.Range(4f, 7f);
        var s = Frames(length);
        float f = rng.Range(1100f, 1700f), phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step;
            phase += f * (1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t) - 0.03f * t / length) * Step;
            s[i] = MathF.Sin(MathF.Tau * phase) * Bell(t, length);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Chase(SeededRandom rng)
    {
        var mix = new LoopMixer(LoopSeconds, SampleRate);
        const int Bars = 32;
        int beat = mix.Frames / (Bars * 4);
        int eighth = beat / 2, sixteenth = beat / 4;
        float[] roots = [38, 38, 34, 33];
        bool[] accent = [true, false, false, true, false, false, true, false];

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * beat * 4;
            float root = roots[(bar / 4) % roots.Length];
            bool driving = bar % 16 >= 8;
            // bass ostinato in 3 + 3 + 2
            for (int e = 0; e < 8; e++)
            {
                float note = root + (e == 6 && bar % 2 == 1 ? 1 : 0);
                mix.AddEvent(Bass(MidiToHz(note), accent[e] ? 1f : 0.55f, eighth), barStart + e * eighth, 0.5f, 0f);
            }
            // kick on 1 and 3, every beat in the driving half
            for (int b = 0; b < 4; b++)
                if (driving || b % 2 == 0) mix.AddEvent(Kick(), barStart + b * beat, 0.9f, 0f);
            // hits on 2 and 4 after the first bars of each half: the same in both halves, so the loop
            // point sounds like the change at bar 16, not like the piece starting over
            if (bar % 16 >= 2)
                for (int b = 1; b < 4; b += 2) mix.AddEvent(Hit(ref rng), barStart + b * beat, 0.45f, 0.1f);
            // ticking sixteenths
            for (int h = 0; h < 16; h++)
                mix.AddEvent(Tick(ref rng), barStart + h * sixteenth, h % 2 == 1 ? 0.12f : 0.06f, h % 4 < 2 ? -0.5f : 0.5f);
            if (bar % 4 == 0) mix.AddEvent(Clang(ref rng), barStart, 0.35f, rng.Signed() * 0.7f);
            if (bar % 8 == 7) mix.AddEvent(Riser(ref rng, beat * 4), barStart, 0.3f, 0f);
        }

        // tremolo strings: a dissonant cluster swelling over each 8-bar phrase, falling away at its end
        var saw = Table(8, 1.1f);
        (float Note, float Pan)[] strings = [(62, -0.6f), (63, 0.6f), (69, -0.2f), (74, 0.3f)];
        int phrase = beat * 32;
        var sine = Table(1, 1f);
        mix.AddVoices((from, to) => { foreach (var (note, pan) in strings) StringVoice(mix, from, to, saw, sine, note, pan, phrase); });

        mix.LowPass(6000f);
        mix.Reverb(0.25f, 1f, 0.4f);
        return mix.ToInterleaved(0.8f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bass(float hz, float accent, int length)
    {
        var s = new float[length];
        var lp = new Biquad(BiquadKind.LowPass, 800, 2f, 0f, SampleRate);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step;
            if (i % 16 == 0) lp.Set(150f + 1400f * accent * Decay(t, 0.06f));
            phase += hz * Step;
            phase -= MathF.Floor(phase);
            float env = AttackDecay(t, 0.003f, 0.16f) * (1f - Smooth(length * Step * 0.85f, length * Step, t));
            s[i] = lp.Process((2f * phase - 1f) * env) * accent;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick()
    {
        var s = Frames(0.35f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step;
            phase += (45f + 90f * Decay(t, 0.03f)) * Step;
            s[i] = MathF.Sin(MathF.Tau * phase) * AttackDecay(t, 0.001f, 0.12f) * (1f - Smooth(0.3f, 0.35f, t));
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hit(ref SeededRandom rng)
    {
        var s = Frames(0.3f);
        var band = new Biquad(BiquadKind.BandPass, 1200, 0.9f, 0f, SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step;
            s[i] = band.Process(rng.Signed() * Decay(t, 0.05f)) * 2f + MathF.Sin(MathF.Tau * 180f * t) * Decay(t, 0.04f) * 0.5f;
        }
        s[^1] = 0;
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Tick(ref SeededRandom rng)
    {
        var s = Frames(0.05f);
        var hp = new Biquad(BiquadKind.HighPass, 7000, 0.7f, 0f, SampleRate);
        for (int i = 0; i < s.Length; i++) s[i] = hp.Process(rng.Signed() * Decay(i * Step, 0.008f));
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Clang(ref SeededRandom rng)
    {
        var s = Frames(2.5f);
        float f0 = rng.Range(180f, 240f);
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Step, x = 0;
            for (int k = 0; k < ratios.Length; k++) x += MathF.Sin(MathF.Tau * f0 * ratios[k] * t) * Decay(t, 0.8f / (k + 1)) / (k + 1);
            s[i] = x * (1f - Smooth(2.3f, 2.5f, t));
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Riser(ref SeededRandom rng, int length)
    {
        var s = new float[length];
        var band = new Biquad(BiquadKind.BandPass, 500, 3f, 0f, SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float p = i / (float)length;
            if (i % 32 == 0) band.Set(400f + 5000f * p * p);
            s[i] = band.Process(rng.Signed()) * p * p * (1f - Smooth(0.97f, 1f, p));
        }
        return s;
    }
}
