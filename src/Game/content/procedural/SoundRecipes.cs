/*
 * Synthesises each sound effect as an array of samples built from noise, sine waves and filters.
 * Find turns a sound name into a Recipe, and calling that with a generator runs one of the private
 * makers; LoudnessOf is a separate lookup over the same names. A maker draws its random choices,
 * fills a buffer sample by sample with t = i * Dt, usually adds Reverb, and ends in Finish.
 * Filters, phases and buffers are local, so calls share no state. The order of random draws is
 * part of the sound: adding, removing or moving one changes whatever is drawn after it.
 */
using System.Runtime.CompilerServices;
using S = ProceduralSounds;
using static Synth;

/// <summary>How each sound effect is made. Every recipe draws only from the generator it is given.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// The generator is a struct passed by value, so a recipe advances its own copy and leaves the
    /// caller's untouched. Invoking a recipe twice with the same generator state therefore repeats
    /// the same random choices.
    /// </summary>
    public delegate float[] Recipe(SeededRandom rng);

    /// <summary>
    /// Returns null for a name with no recipe, so callers must check before invoking. Sounds of one
    /// family share a maker and differ only in arguments: the four creaks pass length in seconds,
    /// base impulse rate, sweep and roughness. A new name needs an arm here and, unless -16 suits
    /// it, one in LoudnessOf, whose fallback hides a missing entry.
    /// </summary>
    public static Recipe? Find(string name) => name switch
    {
        S.DoorCreak1 => r => Creak(r, 1.3f, 140f, 220f, 0.9f),
        S.DoorCreak2 => r => Creak(r, 0.9f, 260f, 180f, 0.6f),
        S.DoorCreak3 => r => Creak(r, 1.9f, 90f, 320f, 1.2f),
        S.DoorCreak4 => r => Creak(r, 1.1f, 200f, 420f, 0.5f),
        S.DoorClose => r => Slam(r, 0.45f, 0.5f),
        S.DoorSlam => r => Slam(r, 1f, 1.2f),
        S.DoorLocked => Rattle,
        S.DoorUnlock => Unlock,
        S.Knock => r => KnockSequence(r, [0f], 1f),
        S.Knocks => r => KnockSequence(r, [0f, 0.21f, 0.43f], 1f),
        S.KnocksHeavy => r => KnockSequence(r, [0f, 0.6f, 1.2f, 1.45f], 1.8f),
        S.Whisper1 => r => Whisper(r, 1.8f),
        S.Whisper2 => r => Whisper(r, 2.4f),
        S.Whisper3 => r => Whisper(r, 1.3f),
        S.FootstepsDistant => Footsteps,
        S.WaterDrip => Drip,
        S.Scrape => Scrape,
        S.MetalClank => Clank,
        S.ShatterGlass => ShatterGlass,
        S.ShatterWood => ShatterWood,
        S.PistolShot => Shot,
        S.PistolEmpty => EmptyClick,
        S.PistolReload => Reload,
        S.MeleeSwing => Swing,
        S.MeleeHit => MeleeHit,
        S.BulletImpact => Impact,
        S.PickUp => r => Chime(r, [76f, 83f], 0.09f, 0.9f),
        S.KeyPickUp => Jingle,
        S.WeaponPickUp => WeaponPickUp,
        S.LampBuzz => LampBuzz,
        S.DungeonRumble => Rumble,
        S.FirstSpotStinger => Stinger,
        S.WinSting => r => Chime(r, [60f, 64f, 67f, 72f, 76f], 0.16f, 2.6f, pad: true),
        S.LevelUpSting => r => Chime(r, [67f, 71f, 74f, 79f, 83f, 86f], 0.07f, 1.6f, pad: false, sparkle: true),
        S.PuzzleSolved => r => Chime(r, [69f, 73f, 76f], 0.12f, 1.4f, pad: true),
        S.ChaserGrowl => r => Growl(r, 1.6f, 55f, 0.4f),
        S.ChaserRoar => r => Growl(r, 2.2f, 75f, 1f),
        S.ChaserBreath => Breath,
        S.ChaserTeleport => Teleport,
        S.ChaserStrike => Strike,
        S.DoorBustDistant => DoorBust,
        S.Thud => Thud,
        _ => null,
    };

    /// <summary>
    /// How loud each sound sits in the mix. Gunfire, roars and stingers lead; doors and impacts sit a few
    /// dB under. The level's random noises are played 5 m from the player, where distance already takes
    /// some 15 dB off, so they sit level with the doors rather than under them: the distance is in the
    /// placement and in their dark, reverberant tone, not in the clip's level.
    /// </summary>
    public static float LoudnessOf(string name) => name switch
    {
        S.PistolShot or S.ChaserRoar => -10f,
        S.FirstSpotStinger => -11f,
        // mostly below the ear's best range: they hit harder than this figure says
        S.ChaserStrike => -13f,
        S.ShatterGlass or S.ShatterWood or S.WinSting or S.LevelUpSting => -13f,
        S.DungeonRumble or S.ChaserGrowl or S.ChaserTeleport or S.PuzzleSolved => -14f,
        // sharp-fronted: they reach their peak ceiling here and sound louder than the figure
        S.DoorSlam or S.KnocksHeavy or S.BulletImpact or S.DoorBustDistant or S.MeleeHit => -15f,
        S.DoorCreak1 or S.DoorCreak2 or S.DoorCreak3 or S.DoorCreak4 or S.DoorClose or S.Knock or S.Knocks or S.MetalClank or S.Thud => -16f,
        S.PickUp or S.KeyPickUp or S.WeaponPickUp or S.MeleeSwing or S.Scrape or S.Whisper1 or S.Whisper2 or S.Whisper3 => -17f,
        S.FootstepsDistant or S.WaterDrip or S.DoorLocked or S.DoorUnlock or S.PistolReload or S.ChaserBreath => -18f,
        S.PistolEmpty => -19f,
        // one per lamp, and a power cut ends with every lamp in reach coming on at once
        S.LampBuzz => -20f,
        _ => -16f,
    };

    /// <summary>
    /// Takes the generator by reference so that the draw advances the caller's state. Passed by
    /// value, each call would restart from the same state and return the same number instead of
    /// noise.
    /// </summary>
    private static float White(ref SeededRandom r) => r.Signed();

    /// <summary>
    /// Stick-slip friction: a train of impulses whose rate wanders (the hinge catching and letting go),
    /// ringing the resonances of a wooden door.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Creak(SeededRandom r, float length, float baseRate, float sweep, float roughness)
    {
        // The extra 0.4 s holds no new impulses; it gives the filters room to ring out after the
        // envelope has ended at sample n.
        var s = Buffer(length + 0.4f);
        int n = Samples(length);
        float phase = 0;
        // One drawn seed serves two wandering curves: seed steers the impulse rate and seed + 1
        // the loudness, so the two do not move in step.
        int seed = r.Range(0, 1 << 20);
        var body = new[] { new Biquad(BiquadKind.BandPass, 520f * r.Range(0.85f, 1.15f), 9f), new Biquad(BiquadKind.BandPass, 1280f * r.Range(0.85f, 1.15f), 12f), new Biquad(BiquadKind.BandPass, 2650f, 14f) };
        float[] gains = [1f, 0.6f, 0.25f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float env = i < n ? Bell(t, length) * (0.7f + 0.3f * Noise.Smooth1D(t * 6f, 1 << 16, seed + 1)) : 0f;
            // Impulses per second. For DoorCreak1 at t = 0 with the noise at 0 this is 140 + 220 *
            // 0.5 + 0 = 250; the noise and the slow sine then pull it up and down.
            float rate = baseRate + sweep * (0.5f + 0.5f * Noise.Smooth1D(t * 1.7f, 1 << 16, seed)) + sweep * 0.3f * MathF.Sin(t * 3f);
            // The phase counts cycles and gains rate * Dt per sample, with random jitter. At the
            // largest roughness used, 1.2, the jitter factor stays between 0.64 and 1.36, so the
            // phase never steps backwards while the rate is positive.
            phase += rate * Dt * (1f + roughness * 0.3f * White(ref r));
            float x = 0;
            // Subtracting 1 rather than resetting to 0 keeps the overshoot, so the average rate
            // stays true. It removes a single cycle, which is enough only while one sample
            // advances the phase by less than 1.
            if (phase >= 1f) { phase -= 1f; x = env * (0.7f + 0.3f * r.Value()); }
            x += White(ref r) * env * 0.02f;
            float y = 0;
            for (int k = 0; k < body.Length; k++) y += body[k].Process(x) * gains[k];
            s[i] = y;
        }
        return Finish(Reverb(s, 0.25f, 0.6f));
    }

    /// <summary>
    /// A door hitting its frame: the leaf's wooden body rings (three noise-excited resonances), the
    /// latch clicks, loose hardware rattles, and a soft low thump of the air; the room answers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Slam(SeededRandom r, float force, float tail)
    {
        // The tail argument only lengthens the buffer: 1.0 s for DoorClose and 1.7 s for DoorSlam.
        var s = Buffer(0.5f + tail);
        var low = new Biquad(BiquadKind.LowPass, 160f, 0.8f);
        var body1 = new Biquad(BiquadKind.BandPass, 190f * r.Range(0.9f, 1.1f), 2.5f);
        var body2 = new Biquad(BiquadKind.BandPass, 430f * r.Range(0.9f, 1.1f), 3.5f);
        var body3 = new Biquad(BiquadKind.BandPass, 950f * r.Range(0.9f, 1.1f), 4f);
        var latch = new Biquad(BiquadKind.BandPass, 3400f, 5f);
        var rattle = new Biquad(BiquadKind.BandPass, 1900f, 4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // One noise burst feeds all three body filters below, so the resonances ring as a
            // single blow. The noise is drawn even where an envelope is zero, which keeps the
            // count at four draws per sample throughout.
            float hit = White(ref r) * AttackDecay(t, 0.0008f, 0.045f);
            float thump = low.Process(White(ref r) * Decay(t, 0.05f)) * 0.8f + MathF.Sin(MathF.Tau * 62f * t) * AttackDecay(t, 0.002f, 0.08f) * 0.15f;
            float wood = body1.Process(hit) * 2.4f + body2.Process(hit) * 2f + body3.Process(hit) * 1.1f;
            // The comparison holds the latch at zero for the first 12 ms, so it is heard just
            // after the leaf lands.
            float click = latch.Process(White(ref r) * (Decay(t - 0.012f, 0.003f) * (t > 0.012f ? 1f : 0f))) * 1.2f;
            float rat = rattle.Process(White(ref r) * (Decay(t - 0.04f, 0.02f) + 0.6f * Decay(t - 0.11f, 0.015f) + 0.3f * Decay(t - 0.17f, 0.01f))) * force;
            s[i] = thump + wood + click + rat;
        }
        // Force sets the share of reverb and, above, the level of the loose hardware; it does not
        // scale the blow itself. DoorClose at 0.45 gets about 0.26 of reverb, DoorSlam at 1 gets
        // 0.45.
        return Finish(Reverb(s, 0.35f * force + 0.1f, 1f, 0.35f), fadeOut: 0.05f);
    }

    /// <summary>
    /// A locked handle being shaken: six short bursts within a third of a second, at fixed uneven
    /// times, excite two high metallic resonances. Only the noise differs between seeds, not the
    /// rhythm.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Rattle(SeededRandom r)
    {
        var s = Buffer(0.7f);
        var ring = new Biquad(BiquadKind.BandPass, 2300f, 10f);
        var ring2 = new Biquad(BiquadKind.BandPass, 3700f, 12f);
        float[] hits = [0f, 0.06f, 0.13f, 0.19f, 0.27f, 0.33f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            // A hit adds nothing before its own time. The hits are summed into one envelope first,
            // so overlapping ones share the noise sample that multiplies them on the next line.
            foreach (var h in hits) x += Decay(t - h, 0.006f) * (t >= h ? 1f : 0f);
            x *= White(ref r);
            s[i] = ring.Process(x) + ring2.Process(x) * 0.6f + White(ref r) * x * 0.1f;
        }
        return Finish(Reverb(s, 0.2f, 0.5f));
    }

    /// <summary>
    /// Two clicks 90 ms apart through a high resonance, the second joined by a longer low-passed
    /// thunk as the bolt lands. All of them are shaped from the same noise sample, so they fuse
    /// into one mechanism.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Unlock(SeededRandom r)
    {
        var s = Buffer(0.5f);
        var ring = new Biquad(BiquadKind.BandPass, 3100f, 8f);
        var thunk = new Biquad(BiquadKind.LowPass, 600f, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float n = White(ref r);
            s[i] = ring.Process(n * (Decay(t, 0.004f) + Decay(t - 0.09f, 0.005f))) + thunk.Process(n * Decay(t - 0.09f, 0.02f)) * 1.5f;
        }
        return Finish(Reverb(s, 0.2f, 0.5f));
    }

    /// <summary>
    /// Knocks at the given times in seconds. The list must not be empty and its latest time must
    /// come last, because the buffer length is taken from the last entry. Weight must be positive:
    /// it lowers the resonances by its square root and stretches the decay, so 1.8 moves 170 Hz to
    /// about 127 Hz and 18 ms to about 32 ms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] KnockSequence(SeededRandom r, float[] times, float weight)
    {
        float end = times[^1] + 0.9f;
        var s = Buffer(end);
        var res1 = new Biquad(BiquadKind.BandPass, 170f / MathF.Sqrt(weight), 5f);
        var res2 = new Biquad(BiquadKind.BandPass, 420f / MathF.Sqrt(weight), 4f);
        var click = new Biquad(BiquadKind.BandPass, 2400f, 2f);
        // ToArray makes the draws happen once, here, with the timing offsets before the strengths
        // below. Left lazy, the query would draw fresh values on each pass through it.
        var jitter = times.Select(t => t + r.Range(0f, 0.015f)).ToArray();
        var amps = times.Select(_ => r.Range(0.75f, 1f)).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, e = 0, c = 0;
            for (int k = 0; k < jitter.Length; k++)
            {
                float d = t - jitter[k];
                // Skips knocks that have not started yet; those already sounding add up, so close
                // knocks overlap instead of cutting each other off.
                if (d < 0) continue;
                e += Decay(d, 0.018f * weight) * amps[k];
                c += Decay(d, 0.002f) * amps[k];
            }
            float n = White(ref r);
            // The slow envelope e drives the two wooden resonances, while the much shorter c gives
            // the knuckle's contact click its own filter.
            s[i] = res1.Process(n * e) * 2.5f + res2.Process(n * e) * 1.2f + click.Process(n * c) * 0.4f;
        }
        return Finish(Reverb(s, 0.4f, 1.1f, 0.4f), fadeOut: 0.05f);
    }

    /// <summary>
    /// Breath noise shaped by three moving formant bands, syllable by syllable, with sibilants in between:
    /// it reads as speech without any word being there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whisper(SeededRandom r, float length)
    {
        var s = Buffer(length + 0.6f);
        int n = Samples(length);
        // vowel formants (F1, F2, F3)
        Vector3[] vowels = [new(730, 1090, 2440), new(270, 2290, 3010), new(300, 870, 2240), new(530, 1840, 2480), new(570, 840, 2410), new(440, 1020, 2240)];
        var syllables = new List<(float Start, float Length, Vector3 Formants, bool Sibilant)>();
        // Lays out syllables until 0.1 s before the end. Each pass moves t on by at least 0.11 s,
        // so the loop ends, and syllables never overlap because the gap is never negative. The
        // last one may run past length; the sample loop cuts its target off there.
        for (float t = 0.05f; t < length - 0.1f;)
        {
            float len = r.Range(0.11f, 0.26f);
            syllables.Add((t, len, vowels[r.Range(0, vowels.Length)], r.Chance(0.3f)));
            // One gap in five, on average, is a pause of 80 to 250 ms, like a break between words;
            // the others are at most 30 ms and run syllables together.
            t += len + (r.Chance(0.2f) ? r.Range(0.08f, 0.25f) : r.Range(0f, 0.03f));
        }
        var f1 = new Biquad(BiquadKind.BandPass, 600, 6f);
        var f2 = new Biquad(BiquadKind.BandPass, 1500, 8f);
        var f3 = new Biquad(BiquadKind.BandPass, 2500, 9f);
        var sib = new Biquad(BiquadKind.HighPass, 4500, 0.8f);
        // Starting on the first vowel avoids a glide from an unrelated one. The fallback covers a
        // length of about 0.15 s or less, for which the loop above adds no syllables.
        var cur = syllables.Count > 0 ? syllables[0].Formants : vowels[0];
        // Smooths the loudness, so the cut at sample n and the joins between syllables fade
        // instead of clicking.
        var smooth = new OnePole(30f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, amp = 0, hiss = 0;
            foreach (var sy in syllables)
            {
                float d = t - sy.Start;
                // Keeps a syllable in play from 60 ms before its start, the window for its
                // sibilant, to its end.
                if (d < -0.06f || d > sy.Length) continue;
                // The formants move 0.2% of the remaining way per sample, about 63% in 500
                // samples, so one vowel slides into the next. The step is per sample, not per
                // second, so the glide speed follows the sample rate.
                if (d >= 0) { amp = MathF.Max(amp, Bell(d, sy.Length)); cur = Vector3.Lerp(cur, sy.Formants, 0.002f); }
                if (sy.Sibilant && d < 0 && d > -0.06f) hiss = MathF.Max(hiss, Bell(d + 0.06f, 0.06f));
            }
            // Retunes the filters once in 32 samples, since the formants move too slowly to need
            // it on each one. Sample 0 is included, so the frequencies given at construction are
            // replaced before any sound passes through.
            if (i % 32 == 0) { f1.Set(cur.X); f2.Set(cur.Y); f3.Set(cur.Z); }
            float a = smooth.Process(i < n ? amp : 0f);
            float x = White(ref r);
            // The vowel bands and the hiss share one noise sample but have separate envelopes, so
            // a sibilant can sound in the gap where the vowel level is zero.
            s[i] = (f1.Process(x) * 1f + f2.Process(x) * 0.7f + f3.Process(x) * 0.35f) * a + sib.Process(x) * hiss * 0.25f;
        }
        return Finish(Reverb(s, 0.45f, 0.9f, 0.5f), 0.8f, fadeOut: 0.1f);
    }

    /// <summary>
    /// Six steps about 0.56 s apart, each delayed by up to 40 ms so the walk is not mechanical. A
    /// low-passed thump makes the footfall, and a quieter band of noise 20 ms later makes the scuff
    /// of the sole.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Footsteps(SeededRandom r)
    {
        const int steps = 6;
        var s = Buffer(steps * 0.56f + 1.2f);
        var low = new Biquad(BiquadKind.LowPass, 260f, 1.2f);
        var scuff = new Biquad(BiquadKind.BandPass, 900f, 1.5f);
        var times = Enumerable.Range(0, steps).Select(k => k * 0.56f + r.Range(0f, 0.04f)).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, e = 0, sc = 0;
            for (int k = 0; k < steps; k++)
            {
                float d = t - times[k];
                // Each step is louder than the one before, from 0.5 for the first to about 0.92
                // for the sixth, so the walker seems to approach. The product with 0.5f is formed
                // first, which makes the division a float one.
                float fade = 0.5f + 0.5f * k / steps;
                e += Decay(d, 0.035f) * fade;
                sc += Bell(d - 0.02f, 0.09f) * fade;
            }
            float x = White(ref r);
            s[i] = low.Process(x * e) * 3f + scuff.Process(x * sc) * 0.15f;
        }
        var outp = Reverb(s, 0.7f, 1.3f, 0.6f);
        // Darkening comes after the reverb so that the echoes lose their highs along with the
        // steps.
        var dark = new OnePole(1500f);
        for (int i = 0; i < outp.Length; i++) outp[i] = dark.Process(outp[i]);
        return Finish(outp, 0.6f, fadeOut: 0.1f);
    }

    /// <summary>Drops into standing water: each a rising "plink" (the bubble's pitch sweeps up as it closes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Drip(SeededRandom r)
    {
        // The ranges keep the drops apart: the second starts by 1 s and the third no earlier than
        // 1.5 s, while each is cut after 0.3 s. The draws happen in the order written.
        var drops = new[] { (T: 0f, F: r.Range(800f, 1000f), A: 1f), (T: r.Range(0.7f, 1f), F: r.Range(1000f, 1300f), A: 0.6f), (T: r.Range(1.5f, 1.9f), F: r.Range(850f, 1100f), A: 0.8f) };
        var s = Buffer(2.3f);
        var phases = new float[drops.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            for (int k = 0; k < drops.Length; k++)
            {
                float d = t - drops[k].T;
                if (d < 0 || d > 0.3f) continue;
                // The pitch changes while the drop sounds, so the phase is summed sample by
                // sample; computing it as frequency times time would make it leap as the frequency
                // moved. A 900 Hz drop climbs to 900 * 2.2 = 1980 Hz within 30 ms.
                phases[k] += drops[k].F * (1f + 1.2f * Smooth(0f, 0.03f, d)) * Dt;
                x += (MathF.Sin(MathF.Tau * phases[k]) * AttackDecay(d, 0.001f, 0.03f) + White(ref r) * Decay(d, 0.002f) * 0.3f) * drops[k].A;
            }
            s[i] = x;
        }
        return Finish(Reverb(s, 0.55f, 1.2f, 0.2f, tail: 1.2f), 0.7f, fadeOut: 0.3f);
    }

    /// <summary>
    /// An object dragged over a rough floor: noise through a band whose centre wanders, plus sparse
    /// single-sample grains for the grit. Slow noise moves the pitch and faster noise shakes the
    /// loudness, and the sound ends at 1.5 s, leaving 0.3 s for ringing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Scrape(SeededRandom r)
    {
        const float length = 1.5f;
        var s = Buffer(length + 0.3f);
        var band = new Biquad(BiquadKind.BandPass, 1000, 3f);
        var grit = new Biquad(BiquadKind.BandPass, 3000, 2f);
        int seed = r.Range(0, 1 << 20);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            if (i % 32 == 0) band.Set(700f + 900f * (0.5f + 0.5f * Noise.Smooth1D(t * 2f, 1 << 16, seed)));
            float env = t < length ? Bell(t, length) * (0.6f + 0.4f * MathF.Abs(Noise.Smooth1D(t * 18f, 1 << 16, seed + 1))) : 0f;
            float x = White(ref r);
            // The chance is per sample, about one grain in 250, so the number of grains per second
            // follows the sample rate. Grains go only to the grit filter.
            float grain = r.Chance(0.004f) ? 1f : 0f;
            s[i] = band.Process(x * env) * 2f + grit.Process((x * 0.3f + grain) * env) * 0.6f;
        }
        return Finish(Reverb(s, 0.3f, 0.8f));
    }

    /// <summary>Inharmonic partials of a struck metal pipe, each with its own decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Clank(SeededRandom r)
    {
        var s = Buffer(3.4f);
        float f0 = r.Range(280f, 360f);
        // These ratios are close to the bending modes of a free metal bar; whole-number ratios
        // would sound like a musical note instead. The three arrays are read with the same index
        // and must keep equal lengths. Higher partials are weaker and die sooner.
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f, 13.3f];
        float[] taus = [0.6f, 0.35f, 0.2f, 0.12f, 0.07f];
        float[] amps = [1f, 0.7f, 0.5f, 0.35f, 0.2f];
        var hit = new Biquad(BiquadKind.BandPass, 2500, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            for (int k = 0; k < ratios.Length; k++) x += MathF.Sin(MathF.Tau * f0 * ratios[k] * t) * Decay(t, taus[k]) * amps[k];
            // a second, weaker bounce
            for (int k = 0; k < 3; k++) x += MathF.Sin(MathF.Tau * f0 * ratios[k] * 1.01f * (t - 0.22f)) * Decay(t - 0.22f, taus[k] * 0.5f) * amps[k] * 0.35f;
            s[i] = x * 0.5f + hit.Process(White(ref r) * Decay(t, 0.004f)) * 2f;
        }
        return Finish(Reverb(s, 0.35f, 1f, 0.2f), fadeOut: 0.4f);
    }

    /// <summary>
    /// A burst of high-passed noise for the break, then 70 tiny pings for the falling pieces, each
    /// with its own start, pitch, decay and strength.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] ShatterGlass(SeededRandom r)
    {
        var s = Buffer(1.6f);
        var crack = new Biquad(BiquadKind.HighPass, 1800, 0.7f);
        var shards = new List<(float T, float F, float Tau, float A)>();
        for (int k = 0; k < 70; k++)
        {
            // The power crowds the shards towards the start: a draw of 0.5 gives 0.5^2.2 * 1.1,
            // about 0.24 s, so half of them tend to fall in the first quarter second. Later ones
            // are also quieter, down to 0.34 of their drawn strength at 1.1 s.
            float t = MathF.Pow(r.Value(), 2.2f) * 1.1f;
            shards.Add((t, r.Range(2500f, 7500f), r.Range(0.01f, 0.05f), r.Range(0.2f, 1f) * (1f - t * 0.6f)));
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            foreach (var (st, f, tau, a) in shards)
            {
                float d = t - st;
                // By six time constants a ping has fallen to about 0.25% of its level, so skipping
                // it is inaudible and spares work with 70 shards per sample.
                if (d < 0 || d > tau * 6) continue;
                x += MathF.Sin(MathF.Tau * f * d) * MathF.Exp(-d / tau) * a;
            }
            s[i] = x * 0.4f + crack.Process(White(ref r) * Decay(t, 0.05f)) * 1.5f;
        }
        return Finish(Reverb(s, 0.3f, 0.8f, 0.2f), fadeOut: 0.1f);
    }

    /// <summary>
    /// A heavy low blow and a crack at the start, then 40 short splinters and 12 slower knocks of
    /// debris. Splinters crowd towards the beginning, while debris is spread evenly from 0.25 to
    /// 1.35 s, so the sound thins out into falling pieces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] ShatterWood(SeededRandom r)
    {
        var s = Buffer(1.7f);
        var low = new Biquad(BiquadKind.LowPass, 180, 1f);
        var crack = new Biquad(BiquadKind.BandPass, 1400, 1.2f);
        var splinter = new Biquad(BiquadKind.BandPass, 2600, 4f);
        var debris = new Biquad(BiquadKind.BandPass, 500, 3f);
        // ToArray fixes these draws before the loop begins. The lambdas and the loop advance the
        // same captured generator, so the noise that follows carries on from where these leave it.
        var hits = Enumerable.Range(0, 40).Select(_ => (T: 0.02f + MathF.Pow(r.Value(), 1.8f) * 1.2f, A: r.Range(0.2f, 1f))).ToArray();
        var bounces = Enumerable.Range(0, 12).Select(_ => (T: 0.25f + r.Value() * 1.1f, A: r.Range(0.3f, 1f))).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float x = White(ref r);
            float sp = 0, bo = 0;
            // The last factor quietens later splinters, from 1.2 at the start to 0.35 at 1.7 s, so
            // it stays positive over the whole buffer.
            foreach (var (ht, a) in hits) if (t >= ht) sp += Decay(t - ht, 0.004f) * a * (1.2f - t * 0.5f);
            foreach (var (bt, a) in bounces) if (t >= bt) bo += Decay(t - bt, 0.015f) * a;
            s[i] = low.Process(x * Decay(t, 0.08f)) * 4f + MathF.Sin(MathF.Tau * 55f * t) * Decay(t, 0.1f)
                + crack.Process(x * Decay(t, 0.04f)) * 2f + splinter.Process(x * sp) * 1.2f + debris.Process(x * bo) * 1.5f;
        }
        return Finish(Reverb(s, 0.35f, 1f, 0.35f), fadeOut: 0.1f);
    }

    /// <summary>
    /// A gunshot in three layers: a bare noise crack, a noise blast whose filter closes quickly,
    /// and a sine boom that drops in pitch. Each layer has its own envelope, and the crack and the
    /// blast use separate noise draws.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shot(SeededRandom r)
    {
        var s = Buffer(1.3f);
        var body = new Biquad(BiquadKind.LowPass, 4000, 0.8f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // The cutoff falls from around 7200 Hz towards 200 Hz, so the blast starts bright and
            // turns dull. Retuning once in 16 samples is frequent enough for the 20 ms fall.
            if (i % 16 == 0) body.Set(200f + 7000f * Decay(t, 0.02f));
            float crack = White(ref r) * Decay(t, 0.012f);
            float blast = body.Process(White(ref r) * AttackDecay(t, 0.0005f, 0.06f)) * 2.5f;
            // The boom drops from about 135 Hz to 45 Hz; summing the phase keeps the sine
            // continuous during the fall.
            phase += (45f + 90f * Decay(t, 0.03f)) * Dt;
            float boom = MathF.Sin(MathF.Tau * phase) * AttackDecay(t, 0.002f, 0.12f) * 1.2f;
            s[i] = crack * 0.8f + blast + boom;
        }
        var outp = Reverb(s, 0.45f, 1.2f, 0.3f);
        // Saturation follows the reverb, so loud peaks are squeezed while the quiet tail passes
        // nearly in proportion. That raises the tail against the shot and must happen before
        // Finish.
        for (int i = 0; i < outp.Length; i++) outp[i] = MathF.Tanh(outp[i] * 1.5f);
        return Finish(outp, 0.95f, fadeOut: 0.15f);
    }

    /// <summary>
    /// A dry trigger pull: two tiny noise clicks 35 ms apart through one high resonance, the second
    /// at 0.6 of the first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] EmptyClick(SeededRandom r)
    {
        var s = Buffer(0.25f);
        var ring = new Biquad(BiquadKind.BandPass, 3400, 6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            s[i] = ring.Process(White(ref r) * (Decay(t, 0.002f) + 0.6f * Decay(t - 0.035f, 0.002f) * (t > 0.035f ? 1 : 0)));
        }
        return Finish(Reverb(s, 0.15f, 0.4f), 0.6f);
    }

    /// <summary>
    /// A reload told by timing: a click at 50 ms, the magazine seating at 300 ms with a low thunk
    /// under its click, the slide moving from 360 to 530 ms, and a last click at 550 ms. Moving one
    /// of these means moving its neighbours, or the slide will run over the closing click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Reload(SeededRandom r)
    {
        var s = Buffer(0.9f);
        var ring = new Biquad(BiquadKind.BandPass, 2800, 7f);
        var slide = new Biquad(BiquadKind.BandPass, 1500, 2f);
        var thunk = new Biquad(BiquadKind.LowPass, 700, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = White(ref r);
            // The slide's band climbs from 1200 to 3200 Hz between 0.35 and 0.5 s; the clamp holds
            // it at the ends outside that time.
            if (i % 32 == 0) slide.Set(1200f + 2000f * Math.Clamp((t - 0.35f) / 0.15f, 0f, 1f));
            float clicks = Decay(t - 0.05f, 0.003f) * (t > 0.05f ? 1 : 0) + Decay(t - 0.3f, 0.003f) * (t > 0.3f ? 1 : 0) + Decay(t - 0.55f, 0.004f) * (t > 0.55f ? 1 : 0);
            float mag = thunk.Process(x * Decay(t - 0.3f, 0.015f) * (t > 0.3f ? 1 : 0)) * 2f;
            s[i] = ring.Process(x * clicks) + slide.Process(x * Bell(t - 0.36f, 0.17f)) * 0.5f + mag;
        }
        return Finish(Reverb(s, 0.2f, 0.5f), 0.8f);
    }

    /// <summary>
    /// Air rushing past: noise whose pitch and loudness both peak halfway, the band going from 350
    /// Hz up to 1850 Hz and back. It goes to Finish without reverb, so it stays close to the
    /// listener.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Swing(SeededRandom r)
    {
        const float length = 0.42f;
        var s = Buffer(length + 0.1f);
        var band = new Biquad(BiquadKind.BandPass, 500, 1.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            // The clamp keeps the sine from going negative in the 0.1 s after the swing, where it
            // would pull the band's frequency below 350 Hz.
            float p = Math.Clamp(t / length, 0f, 1f);
            if (i % 16 == 0) band.Set(350f + 1500f * MathF.Sin(p * MathF.PI));
            s[i] = band.Process(White(ref r) * Bell(t, length) * (0.4f + 0.6f * MathF.Sin(p * MathF.PI)));
        }
        return Finish(s, 0.8f);
    }

    /// <summary>
    /// A blunt hit: a low-passed thump with a 70 Hz sine for the weight, and a short mid band for
    /// the crunch. The crunch level jumps at random between 1.5 and 0.5 from sample to sample,
    /// which makes it rougher than plain noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MeleeHit(SeededRandom r)
    {
        var s = Buffer(0.6f);
        var low = new Biquad(BiquadKind.LowPass, 300, 1f);
        var crunch = new Biquad(BiquadKind.BandPass, 1800, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = White(ref r);
            s[i] = low.Process(x * Decay(t, 0.05f)) * 3f + MathF.Sin(MathF.Tau * 70f * t) * Decay(t, 0.07f) + crunch.Process(x * Decay(t, 0.025f) * (r.Chance(0.3f) ? 1.5f : 0.5f)) * 1.2f;
        }
        return Finish(Reverb(s, 0.25f, 0.7f), fadeOut: 0.05f);
    }

    /// <summary>
    /// A bullet striking a wall: a very short mid-band smack, then from 10 ms on a longer, quieter
    /// hiss of high-passed noise for the dust.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Impact(SeededRandom r)
    {
        var s = Buffer(0.45f);
        var band = new Biquad(BiquadKind.BandPass, 1200, 1.2f);
        var dust = new Biquad(BiquadKind.HighPass, 3000, 0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = White(ref r);
            s[i] = band.Process(x * Decay(t, 0.015f)) * 2f + dust.Process(x * Decay(t - 0.01f, 0.06f) * (t > 0.01f ? 1 : 0)) * 0.3f;
        }
        return Finish(Reverb(s, 0.25f, 0.6f), 0.8f);
    }

    /// <summary>Soft bell tones on the given notes, one after another, optionally over a held chord; the last rings out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Chime(SeededRandom r, float[] notes, float step, float length, bool pad = false, bool sparkle = false)
    {
        // Notes are MIDI numbers and step is the delay between their starts. The length shapes the
        // pad and spreads the glints but does not stop the notes. Without sparkle nothing here
        // draws from r, so those chimes come out the same for any generator.
        var s = Buffer(length + 0.9f);
        // glints above the arpeggio: short high pings with a soft onset (raw impulses would click)
        var glints = sparkle
            ? Enumerable.Range(0, 14).Select(_ => (T: MathF.Pow(r.Value(), 1.5f) * length * 0.7f, F: r.Range(4200f, 7800f), A: r.Range(0.08f, 0.2f))).ToArray()
            : [];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float d = t - k * step;
                if (d < 0) continue;
                float f = MidiToHz(notes[k]);
                // Later notes decay more slowly, from 0.35 for the first to 0.75 for a fifth,
                // which is why the last one rings longest.
                float env = AttackDecay(d, 0.004f, 0.35f + 0.1f * k);
                // The overtones sit slightly off 2 and 4 times the pitch and die faster than the
                // fundamental, which gives a struck, bell-like start that softens into a plain
                // tone.
                x += (MathF.Sin(MathF.Tau * f * d) + 0.3f * MathF.Sin(MathF.Tau * f * 2.01f * d) * Decay(d, 0.15f) + 0.12f * MathF.Sin(MathF.Tau * f * 3.98f * d) * Decay(d, 0.08f)) * env;
                // The pad plays an octave below each note, with a second sine 0.2% higher that
                // beats slowly against it. It runs on t, not d, so all its notes share one swell
                // over length, yet each joins only once its own note has started.
                if (pad) x += (MathF.Sin(MathF.Tau * f * 0.5f * t) + 0.5f * MathF.Sin(MathF.Tau * f * 0.501f * t)) * Bell(t, length) * 0.12f;
            }
            foreach (var (gt, gf, ga) in glints)
            {
                float d = t - gt;
                if (d > 0 && d < 0.25f) x += MathF.Sin(MathF.Tau * gf * d) * AttackDecay(d, 0.0015f, 0.035f) * ga;
            }
            s[i] = x;
        }
        return Finish(Reverb(s, 0.4f, 1.1f, 0.3f), 0.85f, fadeOut: 0.3f);
    }

    /// <summary>
    /// Keys knocking together: five strikes 60 ms apart, each with up to 30 ms of jitter, so they
    /// stay in order. A second partial at 2.41 times the pitch keeps them metallic rather than
    /// musical.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Jingle(SeededRandom r)
    {
        var s = Buffer(0.9f);
        var strikes = Enumerable.Range(0, 5).Select(k => (T: k * 0.06f + r.Range(0f, 0.03f), F: r.Range(2200f, 3600f), A: r.Range(0.5f, 1f))).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            foreach (var (st, f, a) in strikes)
            {
                float d = t - st;
                if (d < 0) continue;
                x += (MathF.Sin(MathF.Tau * f * d) + 0.5f * MathF.Sin(MathF.Tau * f * 2.41f * d)) * Decay(d, 0.08f) * a;
            }
            s[i] = x;
        }
        return Finish(Reverb(s, 0.3f, 0.7f, 0.2f), 0.8f, fadeOut: 0.1f);
    }

    /// <summary>
    /// Metal handled twice: a click at once and a shorter one at 120 ms through the same resonance,
    /// with a low thump under the first only for the weight of the object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] WeaponPickUp(SeededRandom r)
    {
        var s = Buffer(0.6f);
        var ring = new Biquad(BiquadKind.BandPass, 2000, 5f);
        var low = new Biquad(BiquadKind.LowPass, 500, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = White(ref r);
            s[i] = ring.Process(x * (Decay(t, 0.01f) + Decay(t - 0.12f, 0.008f) * (t > 0.12f ? 1 : 0))) * 1.5f + low.Process(x * Decay(t, 0.03f)) * 1.5f;
        }
        return Finish(Reverb(s, 0.25f, 0.6f), 0.8f);
    }

    /// <summary>
    /// A starter's tick, then mains hum with harmonics that stutters and settles. The stutter is a gate
    /// smoothed over a couple of milliseconds and the crackle is band-limited: hard steps would click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] LampBuzz(SeededRandom r)
    {
        const float length = 1.4f;
        var s = Buffer(length);
        var tick = new Biquad(BiquadKind.BandPass, 3000, 4f);
        var hum = new Biquad(BiquadKind.LowPass, 1800, 0.8f);
        var sizzle = new Biquad(BiquadKind.BandPass, 2600, 1.5f);
        // Follows the on/off target below as a smooth curve, so the steps in target never reach
        // the sound directly.
        var gate = new OnePole(120f);
        float[] stutter = [0.04f, 0.09f, 0.2f, 0.26f, 0.33f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float target = t < 0.04f ? 0f : 1f;
            // Each stutter pulls the level to 0.15 for 25 ms. The first begins as the lamp comes
            // on at 40 ms, so full level is not asked for until 65 ms.
            foreach (var st in stutter) if (t > st && t < st + 0.025f) target = 0.15f;
            float on = gate.Process(target);
            float saw = 2f * ((100f * t) % 1f) - 1f;
            float x = hum.Process(saw * 0.5f + MathF.Sin(MathF.Tau * 100f * t) * 0.6f + MathF.Sin(MathF.Tau * 200f * t) * 0.25f);
            // Crackles are rare random impulses that follow the gate and thin out to 30% of their
            // rate by 0.8 s. The sign and size are drawn only when one occurs, so the number of
            // draws per sample varies.
            float crackle = r.Chance(0.0015f * on * (1f - 0.7f * Smooth(0.3f, 0.8f, t))) ? r.Signed() : 0f;
            s[i] = x * on * (1f - 0.6f * Smooth(0.4f, length, t)) * 0.6f + tick.Process(White(ref r) * Decay(t, 0.004f)) * 2f + sizzle.Process(crackle) * 1.2f;
        }
        return Finish(s, 0.7f, fadeOut: 0.25f);
    }

    /// <summary>
    /// Stone shifting far below: low-passed brown noise and a wavering 34 Hz sine carry the weight,
    /// a faint band adds grinding, and random pebbles fall on top. It swells over 0.5 s, holds
    /// until 1.8 s, then fades to the end at 3.2 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Rumble(SeededRandom r)
    {
        const float length = 3.2f;
        var s = Buffer(length);
        var low = new Biquad(BiquadKind.LowPass, 110, 1.2f);
        var grind = new Biquad(BiquadKind.BandPass, 320, 2f);
        var debris = new Biquad(BiquadKind.BandPass, 1200, 3f);
        int seed = r.Range(0, 1 << 20);
        float brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float env = Smooth(0f, 0.5f, t) * (1f - Smooth(length - 1.4f, length, t));
            // Summing white noise gives its energy to the low end. The 0.995 leak stops the sum
            // from drifting away: with inputs of at most 0.1 it cannot pass 0.1 / 0.005 = 20.
            brown = brown * 0.995f + White(ref r) * 0.1f;
            float wobble = 0.7f + 0.3f * Noise.Smooth1D(t * 5f, 1 << 16, seed);
            float sub = MathF.Sin(MathF.Tau * 34f * t + 0.5f * MathF.Sin(MathF.Tau * 0.7f * t)) * 0.6f;
            float x = White(ref r);
            float bits = r.Chance(0.0008f * env) ? 1f : 0f;
            // The pebbles are added outside the envelope, which only governs how often they fall,
            // so one already ringing is not faded with the rest.
            s[i] = (low.Process(brown) * 6f + sub + grind.Process(x) * 0.25f * wobble) * env * wobble + debris.Process(bits * 3f);
        }
        return Finish(Reverb(s, 0.3f, 1.2f, 0.5f), 0.9f, fadeOut: 0.2f);
    }

    /// <summary>A dissonant low cluster hit with a screeching glissando on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Stinger(SeededRandom r)
    {
        const float length = 2.6f;
        var s = Buffer(length);
        // MIDI notes; 38 with 39 and 50 with 51 are a semitone apart, which makes the harshness.
        float[] cluster = [38f, 39f, 45f, 50f, 51f];
        var lp = new Biquad(BiquadKind.LowPass, 2000, 0.9f);
        // Two sawtooth phases per note, stored side by side at k * 2 and k * 2 + 1, the second
        // tuned 0.6% higher so the pair beats.
        var phases = new float[cluster.Length * 2];
        float screech = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = 0;
            for (int k = 0; k < cluster.Length; k++)
            {
                for (int d = 0; d < 2; d++)
                {
                    ref float ph = ref phases[k * 2 + d];
                    ph += MidiToHz(cluster[k]) * (d == 0 ? 1f : 1.006f) * Dt;
                    // Wrapping into 0 to 1 is required, since the sawtooth on the next line maps
                    // the phase straight to a level.
                    ph -= MathF.Floor(ph);
                    x += (2f * ph - 1f) * 0.2f;
                }
            }
            if (i % 16 == 0) lp.Set(300f + 4000f * Decay(t, 0.25f));
            float hit = lp.Process(x) * AttackDecay(t, 0.005f, 0.9f);
            float f = 1400f + 900f * Smooth(0f, 1.2f, t) + 40f * MathF.Sin(MathF.Tau * 7f * t);
            // Left unwrapped on purpose of the line below: it also uses 1.5 times this phase, and
            // removing a whole cycle here would shift that second sine by half a cycle and click.
            screech += f * Dt;
            float high = (MathF.Sin(MathF.Tau * screech) + 0.4f * MathF.Sin(MathF.Tau * screech * 1.5f)) * Smooth(0f, 0.15f, t) * Decay(t - 0.15f, 0.7f) * 0.25f;
            float boom = MathF.Sin(MathF.Tau * 40f * t) * Decay(t, 0.35f);
            s[i] = hit + high + boom + r.Signed() * Decay(t, 0.03f) * 0.5f;
        }
        return Finish(Reverb(s, 0.45f, 1.3f, 0.4f), 0.95f, fadeOut: 0.3f);
    }

    /// <summary>A low voice: a buzzing source through throat-like formants, roughened and bent in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Growl(SeededRandom r, float length, float pitch, float intensity)
    {
        var s = Buffer(length + 0.3f);
        var f1 = new Biquad(BiquadKind.BandPass, 400, 4f);
        var f2 = new Biquad(BiquadKind.BandPass, 900, 5f);
        var f3 = new Biquad(BiquadKind.BandPass, 2200, 6f);
        // The seed and its next two values drive three independent curves: pitch wobble, roughness
        // of the buzz, and how open the throat is.
        int seed = r.Range(0, 1 << 20);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float p = t / length;
            float env = t < length ? Smooth(0f, 0.12f, t) * (1f - Smooth(0.6f, 1f, p)) : 0f;
            // The pitch arches up and back over the voice. At the middle, before the wobble, the
            // growl reaches 55 * 1.12, about 62 Hz, and the roar 75 * 1.3 = 97.5 Hz.
            float f = pitch * (1f + 0.3f * intensity * MathF.Sin(MathF.PI * Math.Clamp(p, 0f, 1f)) + 0.08f * Noise.Smooth1D(t * 9f, 1 << 16, seed));
            phase += f * Dt;
            phase -= MathF.Floor(phase);
            float buzz = (2f * phase - 1f) * (0.6f + 0.4f * MathF.Abs(Noise.Smooth1D(t * 35f, 1 << 16, seed + 1)));
            float x = buzz + r.Signed() * 0.35f * intensity;
            if (i % 32 == 0)
            {
                // One openness value moves both lower formants together, as a jaw would: 300 to
                // 600 Hz and 700 to 1200 Hz as it goes from 0 to 1. The third formant stays fixed.
                float open = 0.5f + 0.5f * Noise.Smooth1D(t * 2f, 1 << 16, seed + 2);
                f1.Set(300f + 300f * open); f2.Set(700f + 500f * open);
            }
            float y = f1.Process(x) * 1.2f + f2.Process(x) * 0.8f + f3.Process(x) * 0.3f * intensity;
            // Intensity raises the drive into the saturation, 2.3 for the growl and 3.5 for the
            // roar. The envelope comes after it, so fading lowers the volume without cleaning up
            // the distortion.
            s[i] = MathF.Tanh(y * (1.5f + 2f * intensity)) * env;
        }
        return Finish(Reverb(s, 0.35f, 1.1f, 0.4f), 0.9f, fadeOut: 0.1f);
    }

    /// <summary>
    /// One breath in and one out, as filtered noise: the first swell lasts from 0.1 to 1.0 s, the
    /// second, longer and louder, from 1.2 to 2.3 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Breath(SeededRandom r)
    {
        var s = Buffer(2.4f);
        var band = new Biquad(BiquadKind.BandPass, 600, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float env = Bell(t - 0.1f, 0.9f) * 0.8f + Bell(t - 1.2f, 1.1f);
            // The band drops from 900 to 500 Hz at 1.1 s, inside the pause between the two swells,
            // so the jump is not heard. Changing the swell times means moving this switch too.
            if (i % 32 == 0) band.Set(t < 1.1f ? 900f : 500f);
            s[i] = band.Process(r.Signed() * env);
        }
        return Finish(Reverb(s, 0.3f, 0.8f), 0.6f, fadeOut: 0.1f);
    }

    /// <summary>
    /// Noise swells through a rising band, stops dead at 0.96 s, and a 45 Hz thud takes over at
    /// that instant.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Teleport(SeededRandom r)
    {
        const float length = 1.2f;
        var s = Buffer(length + 0.6f);
        var band = new Biquad(BiquadKind.BandPass, 300, 2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt;
            float p = Math.Clamp(t / length, 0f, 1f);
            // a reversed swell that cuts off into a low thud
            float swell = t < length * 0.8f ? MathF.Pow(p / 0.8f, 3f) : 0f;
            if (i % 16 == 0) band.Set(200f + 2500f * p);
            // Time is measured from the cut, so the sine starts at zero phase exactly where the
            // swell, which has just climbed to 1, drops away.
            float thud = MathF.Sin(MathF.Tau * 45f * (t - length * 0.8f)) * Decay(t - length * 0.8f, 0.15f);
            s[i] = band.Process(r.Signed() * swell) * 2f + thud;
        }
        return Finish(Reverb(s, 0.4f, 1.2f, 0.4f), 0.9f, fadeOut: 0.15f);
    }

    /// <summary>
    /// A blow landing on the player: a strong low thump and a 50 Hz sine, with a 10 ms slap on top
    /// to mark the contact. Saturation after the reverb thickens the thump and the room's answer
    /// together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Strike(SeededRandom r)
    {
        var s = Buffer(0.8f);
        var low = new Biquad(BiquadKind.LowPass, 160, 1f);
        var slap = new Biquad(BiquadKind.BandPass, 1100, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = r.Signed();
            s[i] = low.Process(x * Decay(t, 0.07f)) * 5f + MathF.Sin(MathF.Tau * 50f * t) * Decay(t, 0.12f) * 1.2f + slap.Process(x * Decay(t, 0.01f)) * 1.5f;
        }
        var outp = Reverb(s, 0.3f, 0.8f);
        for (int i = 0; i < outp.Length; i++) outp[i] = MathF.Tanh(outp[i] * 2f);
        return Finish(outp, 0.95f, fadeOut: 0.1f);
    }

    /// <summary>
    /// A door broken down elsewhere in the building, built by layering two finished recipes, the
    /// slam and the splintering wood, then muffling the sum.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DoorBust(SeededRandom r)
    {
        // Both calls receive a copy of r, so they start from the same state and r itself does not
        // move here; swapping the two lines would not change the result.
        var slam = Slam(r, 1f, 0.8f);
        var wood = ShatterWood(r);
        // The clips differ in length, so the sum takes the longer one and both fit from offset 0.
        var s = new float[Math.Max(slam.Length, wood.Length)];
        Mix(s, slam, 0, 0.8f);
        Mix(s, wood, 0, 0.7f);
        // heard through walls: dark and wet
        var dark = new Biquad(BiquadKind.LowPass, 700, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] = dark.Process(s[i]);
        return Finish(Reverb(s, 0.7f, 1.4f, 0.6f), 0.6f, fadeOut: 0.2f);
    }

    /// <summary>Something heavy falling over a few rooms away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Thud(SeededRandom r)
    {
        var s = Buffer(0.9f);
        var low = new Biquad(BiquadKind.LowPass, 140, 1.1f);
        var rattle = new Biquad(BiquadKind.BandPass, 700, 3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Dt, x = White(ref r);
            // The thump and a 42 Hz sine make the fall; the next line adds two small knocks at 120
            // and 200 ms, the second at half strength, as things settle.
            s[i] = low.Process(x * Decay(t, 0.09f)) * 5f + MathF.Sin(MathF.Tau * 42f * t) * Decay(t, 0.15f)
                + rattle.Process(x * (Decay(t - 0.12f, 0.02f) * (t > 0.12f ? 1 : 0) + 0.5f * Decay(t - 0.2f, 0.015f) * (t > 0.2f ? 1 : 0))) * 0.6f;
        }
        var outp = Reverb(s, 0.6f, 1.3f, 0.6f, tail: 0.6f);
        // Filtering after the reverb dulls the room's answer too, which is what puts the fall
        // behind walls.
        var dark = new OnePole(900f);
        for (int i = 0; i < outp.Length; i++) outp[i] = dark.Process(outp[i]);
        return Finish(outp, 0.75f, fadeOut: 0.2f);
    }
}
