using System.Runtime.CompilerServices;
/// <summary>Building blocks of the synthesised sounds: filters, envelopes, reverb and the final clean-up.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Exponential decay reaching 1/e after <paramref name="tau"/> seconds; 0 before the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Decay(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>Linear attack then exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float AttackDecay(float t, float attack, float tau) => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>A smooth bell 0 → 1 → 0 over [0, length].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Bell(float t, float length) => t <= 0 || t >= length ? 0 : 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a sample offset, scaled.</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// Finishes a one-shot: removes DC, scales the peak to <paramref name="peak"/>, and fades the first
    /// and last milliseconds so the clip starts and ends on silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] s, float peak = 0.9f, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var hp = new Biquad(BiquadKind.HighPass, 25f, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] = hp.Process(s[i]);
        Normalize(s, peak);
        int fi = Math.Min(s.Length, Samples(fadeIn)), fo = Math.Min(s.Length, Samples(fadeOut));
        for (int i = 0; i < fi; i++) s[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= i / (float)fo;
        return s;
    }

    /// <summary>Highest peak a one-shot may reach after levelling (−1 dBFS), so mixing two never clips hard.</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>
    /// Loudness in dB of full scale: the loudest 400 ms window of the signal weighted roughly as the ear
    /// hears it (lows below 60 Hz count less, presence above 1.5 kHz a little more).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Loudness(float[] s, int rate = Rate)
    {
        var hp = new Biquad(BiquadKind.HighPass, 60f, 0.5f, 0f, rate);
        var lp = new OnePole(1500f, rate);
        var sq = new double[s.Length + 1];
        for (int i = 0; i < s.Length; i++)
        {
            float y = hp.Process(s[i]);
            y += 0.58f * (y - lp.Process(y));
            sq[i + 1] = sq[i] + y * y;
        }
        int win = (int)(0.4f * rate), hop = Math.Max(1, win / 8);
        double best = 0;
        // a clip shorter than the window is measured over the window, as a short sound is heard
        for (int start = Math.Min(0, s.Length - win); start <= Math.Max(0, s.Length - win); start += hop)
        {
            int a = Math.Max(0, start), b = Math.Min(s.Length, start + win);
            best = Math.Max(best, (sq[b] - sq[a]) / win);
        }
        return 10f * MathF.Log10((float)best + 1e-12f);
    }

    /// <summary>
    /// Scales a finished one-shot to <paramref name="loudnessDb"/> (see <see cref="Loudness"/>), never past
    /// the peak ceiling. A sharp-fronted sound that would pass it is rounded off by a soft limiter (up to
    /// 6 dB of drive) instead of being left quiet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Level(float[] s, float loudnessDb)
    {
        float max = 1e-9f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float gain = MathF.Pow(10f, (loudnessDb - Loudness(s)) / 20f), limit = PeakCeiling / max;
        if (gain <= limit)
        {
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
            return s;
        }
        float drive = MathF.Min(gain / limit, 2f), k = PeakCeiling / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] / max * drive) * k;
        // the limiter lifts the quiet parts more than the peaks: trim back if that overshot
        float over = MathF.Pow(10f, (loudnessDb - Loudness(s)) / 20f);
        if (over < 1f) for (int i = 0; i < s.Length; i++) s[i] *= over;
        return s;
    }

    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * k, -1f, 1f);
    }

    /// <summary>A small room/hall reverb (parallel combs into series all-passes) mixed into the signal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reverb(float[] s, float wet, float size = 1f, float damping = 0.3f, float tail = 0f)
    {
        var outp = new float[s.Length + Samples(tail)];
        var verb = new Reverberator(size, damping);
        for (int i = 0; i < outp.Length; i++)
        {
            float x = i < s.Length ? s[i] : 0f;
            outp[i] = x * (1f - wet * 0.5f) + verb.Process(x) * wet;
        }
        return outp;
    }
}

internal enum BiquadKind { LowPass, HighPass, BandPass, Peak }

/// <summary>Second-order filter (the usual cookbook forms); frequency may change per sample.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
    private readonly BiquadKind _kind;
    private readonly float _q, _gainDb, _rate;

    public Biquad(BiquadKind kind, float hz, float q, float gainDb = 0f, int rate = Synth.Rate)
    {
        _kind = kind; _q = q; _gainDb = gainDb; _rate = rate;
        _b0 = _b1 = _b2 = _a1 = _a2 = _x1 = _x2 = _y1 = _y2 = 0;
        Set(hz);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float hz)
    {
        hz = Math.Clamp(hz, 10f, _rate * 0.45f);
        float w = MathF.Tau * hz / _rate, cw = MathF.Cos(w), sw = MathF.Sin(w);
        float alpha = sw / (2f * _q);
        float b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case BiquadKind.LowPass: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = b0; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            case BiquadKind.HighPass: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = b0; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            case BiquadKind.BandPass: b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            default:
                float a = MathF.Pow(10f, _gainDb / 40f);
                b0 = 1 + alpha * a; b1 = -2 * cw; b2 = 1 - alpha * a; a0 = 1 + alpha / a; a1 = -2 * cw; a2 = 1 - alpha / a; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>One-pole low-pass (smoothing, darkening).</summary>
internal struct OnePole(float hz, int rate = Synth.Rate)
{
    private float _y;
    private float _k = 1f - MathF.Exp(-MathF.Tau * hz / rate);
    public float Process(float x) => _y += _k * (x - _y);
}

/// <summary>Four damped combs in parallel, two all-passes in series (unrolled: it runs for every sample of the music).</summary>
internal sealed class Reverberator
{
    private readonly float[] _c0, _c1, _c2, _c3, _a0, _a1;
    private int _p0, _p1, _p2, _p3, _q0, _q1;
    private float _l0, _l1, _l2, _l3;
    private readonly float _feedback, _damp;

    public Reverberator(float size, float damping, int spread = 0, int rate = Synth.Rate)
    {
        float k = rate / (float)Synth.Rate;
        _c0 = new float[(int)((1557 * size + spread) * k)];
        _c1 = new float[(int)((1617 * size + spread) * k)];
        _c2 = new float[(int)((1491 * size + spread) * k)];
        _c3 = new float[(int)((1422 * size + spread) * k)];
        _a0 = new float[(int)((556 + spread / 2) * k)];
        _a1 = new float[(int)((441 + spread / 2) * k)];
        _feedback = Math.Clamp(0.7f + 0.12f * size, 0.5f, 0.93f);
        _damp = damping;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Comb(float[] buf, ref int pos, ref float low, float x)
    {
        float y = buf[pos];
        low = y * (1 - _damp) + low * _damp;
        buf[pos] = x + low * _feedback;
        if (++pos == buf.Length) pos = 0;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AllPass(float[] buf, ref int pos, float x)
    {
        float b = buf[pos];
        buf[pos] = x + b * 0.5f;
        if (++pos == buf.Length) pos = 0;
        return b - x * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        x *= 0.015f;
        float sum = Comb(_c0, ref _p0, ref _l0, x) + Comb(_c1, ref _p1, ref _l1, x) + Comb(_c2, ref _p2, ref _l2, x) + Comb(_c3, ref _p3, ref _l3, x);
        sum = AllPass(_a0, ref _q0, sum);
        sum = AllPass(_a1, ref _q1, sum);
        return sum * 4f;
    }
}
