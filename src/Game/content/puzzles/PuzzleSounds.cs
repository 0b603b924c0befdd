/*
 * Synthesises the puzzles' sound effects as sample buffers, so no audio files are needed. Get
 * looks a name up in the cache and, on a miss, picks the matching generator, passes its samples
 * through the shared finishing and levelling, and wraps them in a clip. Each generator sizes a
 * buffer in seconds and fills it sample by sample from the time t = i * Dt, mixing sines or
 * filtered noise under decaying envelopes. The noise is seeded from the sound's name, so a sound
 * comes out the same on each build.
 */
using static Synth;

/// <summary>The puzzles' own sounds: key beeps, the wrong-code buzz, lever clunks, pipe turns, tile slides, wheel clicks, resets.</summary>
public static class PuzzleSounds
{
    public const string KeyBeep = "PuzzleKeyBeep";
    public const string WrongCode = "PuzzleWrongCode";
    public const string LeverClunk = "PuzzleLeverClunk";
    public const string PipeTurn = "PuzzlePipeTurn";
    public const string TileSlide = "PuzzleTileSlide";
    public const string WheelClick = "PuzzleWheelClick";
    public const string Reset = "PuzzleReset";

    /// <summary>
    /// A new sound needs a constant, an entry here and a case in Get.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [KeyBeep, WrongCode, LeverClunk, PipeTurn, TileSlide, WheelClick, Reset];

    private static readonly ProceduralCache<AudioClip> s_cache = new("puzzle sound");

    /// <summary>
    /// An unknown name matches no case and its builder returns null instead of a clip.
    /// </summary>
    public static AudioClip Get(string name) => s_cache.Get(name, n =>
    {
        float[]? s = n switch
        {
            KeyBeep => Tone(0.09f, 1320f, square: false, 0.012f),
            WrongCode => Buzz(),
            LeverClunk => Clunk(SeededRandom.FromName(n)),
            PipeTurn => Ratchet(SeededRandom.FromName(n), 3, 0.045f, 2600f),
            TileSlide => Slide(SeededRandom.FromName(n)),
            WheelClick => Ratchet(SeededRandom.FromName(n), 2, 0.03f, 3800f),
            Reset => ResetSweep(),
            _ => null,
        };
        return s == null ? null : new AudioClip(n, Level(Finish(s), -18f));
    });

    private static float[] Tone(float length, float hz, bool square, float attack)
    {
        var s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // A sine with its octave at 0.3 strength: 1320 Hz for the key beep, with 2640 Hz above
            // it.
            float w = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2 * t);
            // Keeping just the sign turns the wave into a square, lowered to 0.6 because it is
            // louder than a sine of equal peak.
            if (square) w = MathF.Sign(w) * 0.6f;
            s[i] = w * AttackDecay(t, attack, length * 0.45f);
        }
        return s;
    }

    private static float[] Buzz()
    {
        var s = Buffer(0.42f);
        var lp = new Biquad(BiquadKind.LowPass, 1800f, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // two short low buzzes
            float gate = t < 0.16f || (t > 0.22f && t < 0.4f) ? 1 : 0;
            // Two sawtooths, each mapped from 0..1 to -1..1, the second at half strength. At 150
            // and 151.5 Hz they drift slowly against each other, which roughens the buzz.
            float saw = 2 * (t * 150f % 1f) - 1 + 0.5f * (2 * (t * 151.5f % 1f) - 1);
            // Filtering comes after the gate so that it also softens the gate's hard switching;
            // the last 0.02 s of the buffer leaves room for the filter to ring out.
            s[i] = lp.Process(saw * gate * 0.7f);
        }
        return s;
    }

    private static float[] Clunk(SeededRandom r)
    {
        var s = Buffer(0.35f);
        var lp = new Biquad(BiquadKind.LowPass, 900f, 0.9f);
        var bp = new Biquad(BiquadKind.BandPass, 2400f, 4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // The pitch falls because t is in the frequency too: the phase 95t - 40t² has the
            // slope 95 - 80t, so it goes from 95 Hz to 67 Hz at 0.35 s.
            float thud = MathF.Sin(MathF.Tau * (95f - 40f * t) * t) * Decay(t, 0.06f);
            float metal = bp.Process(r.Signed()) * Decay(t, 0.03f) * 1.5f + MathF.Sin(MathF.Tau * 1730f * t) * Decay(t, 0.08f) * 0.25f;
            // A second, duller knock 0.07 s after the first. It draws from the same random source
            // as the metal noise, so moving either draw changes both.
            float latch = t > 0.07f ? lp.Process(r.Signed()) * Decay(t - 0.07f, 0.02f) : 0;
            s[i] = thud + metal + latch * 0.8f;
        }
        return s;
    }

    private static float[] Ratchet(SeededRandom r, int clicks, float spacing, float hz)
    {
        // Room for the clicks plus a 0.08 s tail: three at 0.045 s make 0.215 s.
        var s = Buffer(clicks * spacing + 0.08f);
        var bp = new Biquad(BiquadKind.BandPass, hz, 3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, e = 0;
            // Each click is weaker than the one before by 0.2, as in 1, 0.8, 0.6. The weight
            // reaches zero at the sixth, so clicks should stay at five or fewer.
            for (int k = 0; k < clicks; k++) e += Decay(t - k * spacing, 0.006f) * (1 - 0.2f * k);
            s[i] = bp.Process(r.Signed()) * e * 2 + MathF.Sin(MathF.Tau * 420f * t) * Decay(t, 0.05f) * 0.3f;
        }
        return s;
    }

    private static float[] Slide(SeededRandom r)
    {
        var s = Buffer(0.2f);
        var bp = new Biquad(BiquadKind.BandPass, 900f, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // A hiss that swells and fades over 0.16 s, then a 300 Hz knock from 0.15 s as the
            // tile stops. The last factor keeps the knock silent until then.
            s[i] = bp.Process(r.Signed()) * Bell(t, 0.16f) + MathF.Sin(MathF.Tau * 300f * t) * Decay(t - 0.15f, 0.02f) * (t > 0.15f ? 0.5f : 0);
        }
        return s;
    }

    private static float[] ResetSweep()
    {
        var s = Buffer(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float hz = t < 0.12f ? 880f : 587f;
            // Time restarts at the second note so that it gets its own attack and decay; without
            // this it would begin already faded.
            float local = t < 0.12f ? t : t - 0.12f;
            s[i] = MathF.Sin(MathF.Tau * hz * t) * AttackDecay(local, 0.005f, 0.06f);
        }
        return s;
    }
}
