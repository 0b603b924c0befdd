/*
 * Checks how AdvanceRange, a pair of float bounds, draws random numbers and clamps values. Integer
 * operations first cut both bounds toward zero. The tests that draw from the range itself run
 * inside a GameHost, while clamping and the custom generator need none.
 */
using Tovrik.Utilities;

namespace Game.Tests;

public class AdvanceRangeTests
{
    /// <summary>
    /// Truncation goes toward zero, so -2.5 becomes -2, not -3, and 1.9 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 15f, 3, 15)]
    [InlineData(0.75f, 2f, 0, 2)]
    [InlineData(-2.5f, 1.9f, -2, 1)]
    public void Random_integers_cover_the_truncated_bounds_inclusive(float min, float max, int lo, int hi)
    {
        using var g = new GameHost(configure: false);
        var r = new AdvanceRange(min, max);
        var seen = new HashSet<int>();
        // With at most 13 possible values, 2000 draws make missing one practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(r.GetRandomInt());
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1).ToHashSet(), seen);
    }

    [Fact]
    public void Random_floats_and_vectors_stay_inside_the_range()
    {
        using var g = new GameHost(configure: false);
        var r = new AdvanceRange(0.75f, 2f);
        for (int i = 0; i < 500; i++)
        {
            Assert.InRange(r.GetRandom(), 0.75f, 2f);
            var v = r.GetRandomVector2();
            Assert.InRange(v.X, 0.75f, 2f);
            Assert.InRange(v.Y, 0.75f, 2f);
        }
    }

    [Fact]
    public void Custom_generator_gets_the_exclusive_upper_bound()
    {
        var r = new AdvanceRange(3.7f, 15.2f);
        int seenMin = 0, seenMax = 0;
        // 15.2 is cut to 15 and raised to 16, since the generator's upper bound is exclusive.
        r.GetRandomIntCustom((int min, int max, out int item) => { seenMin = min; seenMax = max; item = 42; }, out int result);
        Assert.Equal((3, 16, 42), (seenMin, seenMax, result));
    }

    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(3f, 3f)]
    [InlineData(9.5f, 9.5f)]
    [InlineData(20f, 15f)]
    public void Clamp_float(float value, float expected) => Assert.Equal(expected, new AdvanceRange(3, 15).Clamp(value));

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    public void Clamp_int_uses_truncated_bounds(int value, int expected) => Assert.Equal(expected, new AdvanceRange(0.75f, 2.9f).Clamp(value));
}
