/*
 * Builds and samples a one-dimensional curve: the constructor and AddKey keep the keys sorted by
 * time, and Evaluate relies on that order to find the segment around a time and blend its two
 * ends.
 */
namespace Engine;

/// <summary>A keyframe: time, value and the slopes on either side.</summary>
[Serializable]
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve of cubic Hermite segments between keyframes; constant before the first and after the last key.</summary>
[Serializable]
public sealed class Curve
{
    private Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static Curve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1)
    {
        // Equal end slopes matching the chord make the cubic a straight line; coinciding times get
        // slope 0 to avoid dividing by zero.
        float s = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    public static Curve EaseInOut(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static Curve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));

    /// <summary>
    /// The sort is stable, so a key added at an existing time lands after it and makes a step.
    /// </summary>
    public void AddKey(Keyframe k) => _keys = _keys.Append(k).OrderBy(x => x.Time).ToArray();

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (keys.Length == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        // Stops at the second-to-last key so i + 1 stays valid; a time exactly on an inner key
        // uses the segment ending there.
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        // Tangents are slopes per unit of time, so dt rescales them to u; EaseInOut() at 0.25
        // gives 0.15625.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
