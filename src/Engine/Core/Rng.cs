/*
 * Produces the engine's random numbers. The static Rng calls forward to the generator held by the
 * current EngineHost, so callers share one sequence and each draw shifts what later callers
 * receive. RandomSource keeps four 32-bit words of state, filled by Seed and advanced by NextUInt,
 * and its floats, ranges, points and rotations are built on that one step. Repeating a run
 * therefore needs the same seed and the same order of calls.
 */
namespace Engine;

/// <summary>
/// The engine's one random generator (seedable from the command line).
/// Float ranges include both ends; integer ranges exclude the upper end.
/// </summary>
public static class Rng
{
    public static void Seed(int seed) => EngineHost.Current.Random.Seed(seed);
    public static float Value => EngineHost.Current.Random.Value();
    public static float Range(float min, float max) => EngineHost.Current.Random.Range(min, max);
    public static int Range(int min, int max) => EngineHost.Current.Random.Range(min, max);
    public static Vector3 InsideUnitSphere => EngineHost.Current.Random.InsideUnitSphere();
    public static Vector3 OnUnitSphere => EngineHost.Current.Random.OnUnitSphere();
    public static Vector2 InsideUnitCircle => EngineHost.Current.Random.InsideUnitCircle();
    public static Vector2 OnUnitCircle => EngineHost.Current.Random.OnUnitCircle();
    public static Quaternion Rotation => EngineHost.Current.Random.Rotation();
    /// <summary>
    /// The draw lies in [0, 1), so p of 0 or less never succeeds and p of 1 or more always does.
    /// </summary>
    public static bool Chance(float p) => EngineHost.Current.Random.Value01Exclusive() < p;
    /// <summary>Uniform in [0, 1).</summary>
    public static float Value01Exclusive => EngineHost.Current.Random.Value01Exclusive();
    public static T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}

/// <summary>xoshiro128** generator; deterministic for a seed, no allocation.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // Casting through uint stops a negative seed from sign-extending: -1 enters as 4294967295.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        // An all-zero state would map to itself under the xors, shifts and rotations, and every
        // draw would be 0.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        // Taken before _s1 changes; the xor steps below also depend on their order, so rearranging
        // them changes the sequence.
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1] (both ends reachable).</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Value01Exclusive() => (NextUInt() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>[min, max); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // Widening to long first keeps the span right even from int.MinValue to int.MaxValue,
        // where int subtraction would overflow.
        ulong span = (ulong)((long)max - min);
        // Scales the draw by the span and keeps the high 32 bits. With min 3 and max 7, a draw of
        // 2147483648 gives 2, so the result is 5.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public Vector3 InsideUnitSphere()
    {
        // Rejects points from the enclosing cube, which keeps the density even; the number of
        // draws used varies from call to call.
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            // Very short vectors are redrawn, since dividing by a length near zero gives a poor
            // direction.
            if (l > 1e-4f) return v / l;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 OnUnitCircle()
    {
        float a = Value01Exclusive() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Uniformly distributed rotation (Shoemake).</summary>
    public Quaternion Rotation()
    {
        float u1 = Value01Exclusive(), u2 = Value01Exclusive() * MathF.Tau, u3 = Value01Exclusive() * MathF.Tau;
        // The squares of a and b sum to 1, which gives the quaternion unit length.
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
