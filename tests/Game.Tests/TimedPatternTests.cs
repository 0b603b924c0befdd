namespace Game.Tests;

public class TimedPatternTests
{
    private static readonly TimedPattern Pattern = new(
        new TimedPattern.PatternData(1f, 1),
        new TimedPattern.PatternData(0.5f, 0),
        new TimedPattern.PatternData(2f, 1));

    [Theory]
    [InlineData(0f, 0, false)]      // inside the first segment: 0
    [InlineData(0.5f, 0, false)]
    [InlineData(1f, 0, false)]      // exactly at the first bound: not yet elapsed, moves on to the second
    [InlineData(1.2f, 1, false)]    // inside the second: the first's value
    [InlineData(1.5f, 1, false)]    // at the second bound
    [InlineData(2.0f, 0, false)]    // inside the third: the second's value
    [InlineData(3.5f, 1, true)]     // at the very end: finished with the last value
    [InlineData(10f, 1, true)]
    public void Value_of_a_segment_takes_effect_once_it_has_elapsed(float time, int value, bool finished)
    {
        bool done = Pattern.Evaluate(time, out int v);
        Assert.Equal((value, finished), (v, done));
        Pattern.Evaluate(time, out bool on);
        Assert.Equal(value > 0, on);
    }

    [Fact]
    public void Single_segment_finishes_at_its_length()
    {
        var p = new TimedPattern(new TimedPattern.PatternData(0.2f, 1));
        Assert.False(p.Evaluate(0.1f, out int inside));
        Assert.Equal(0, inside);
        Assert.True(p.Evaluate(0.2f, out int end));
        Assert.Equal(1, end);
    }

    [Fact]
    public void Empty_pattern_is_refused() => Assert.Throws<ArgumentException>(() => new TimedPattern());
}
