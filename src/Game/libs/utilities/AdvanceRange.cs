/*
 * Holds two float bounds and draws random values from them or clamps values to them; the integer
 * members first cut both bounds toward zero, so 0.9 counts as 0.
 */
namespace Tovrik.Utilities;

/// <summary>A designer minimum/maximum pair for random durations, counts and factors.</summary>
[Serializable]
public sealed class AdvanceRange
{
    /// <summary>A caller's random integer generator; <paramref name="max"/> is exclusive.</summary>
    public delegate void RandInt(int min, int max, out int item);

    private float _minRange;
    private float _maxRange;

    public AdvanceRange(float minRange, float maxRange)
    {
        _minRange = minRange;
        _maxRange = maxRange;
    }

    public float MinRange => _minRange;
    public float MaxRange => _maxRange;

    public float GetRandom() => Rng.Range(_minRange, _maxRange);

    /// <summary>
    /// The added 1 makes the truncated maximum drawable, as the upper argument is exclusive:
    /// 1.9..3.7 becomes 1 and 4 and gives 1, 2 or 3.
    /// </summary>
    public int GetRandomInt() => Rng.Range((int)_minRange, (int)_maxRange + 1);

    public void GetRandomIntCustom(RandInt randomGenerator, out int result)
    {
        ArgumentNullException.ThrowIfNull(randomGenerator);
        randomGenerator((int)_minRange, (int)_maxRange + 1, out result);
    }

    public Vector2 GetRandomVector2()
    {
        float x = GetRandom();
        float y = GetRandom();
        return new Vector2(x, y);
    }

    /// <summary>
    /// Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to the
    /// minimum: a pair of 5..2 turns 3 into 5.
    /// </summary>
    public float Clamp(float value) => Math.Clamp(value, _minRange, MathF.Max(_minRange, _maxRange));

    public int Clamp(int value)
    {
        int min = (int)_minRange, max = (int)_maxRange;
        return Math.Clamp(value, min, Math.Max(min, max));
    }

    public override string ToString() => $"{_minRange}..{_maxRange}";
}
