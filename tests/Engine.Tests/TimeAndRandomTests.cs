/*
 * Pins down the game clock and the random numbers. The clock tests push frames of chosen length
 * through a TestHost and read the static Time values, which belong to the host current on the
 * thread; TimeScale is therefore set after the host is made. The random tests draw either from the
 * static Rng, seeded through the host, or from a RandomSource of their own. Fixed seeds make the
 * statistical checks repeatable.
 */
namespace Engine.Tests;

public class TimeAndRandomTests
{
    /// <summary>
    /// Counts fixed steps and keeps the delta seen inside one, which must be the 0.02 s step and
    /// not the length of the frame.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected override void OnFixedStep() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f, 0.05f)]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(1f, 2f, 1f / 3f)]   // a long stall is clamped for the game
    public void ScaledAndUnscaledTime(float scale, float frame, float expectedDelta)
    {
        using var t = new TestHost();
        Time.TimeScale = scale;
        // In the stall case each 2 s frame gives the game 1/3 s, so Time.Now reaches 1 while
        // Time.UnscaledNow reaches 6.
        t.Frames(3, frame);
        Assert.Equal(expectedDelta, Time.DeltaTime, 1e-5f);
        Assert.Equal(frame, Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(expectedDelta * 3, Time.Now, 1e-4f);
        Assert.Equal(frame * 3, Time.UnscaledNow, 1e-4f);
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void NegativeTimeScaleIsZero()
    {
        using var t = new TestHost();
        Time.TimeScale = -2;
        Assert.Equal(0, Time.TimeScale);
    }

    [Theory]
    [InlineData(0.01f, 10, 5)]    // half a step per frame
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 3, 7)]     // 2.5 steps per frame, remainders carried
    [InlineData(0.3f, 1, 8)]      // capped at 8 steps, the rest dropped
    public void FixedStepsFollowAccumulatedScaledTime(float frame, int frames, int expectedSteps)
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<FixedCounter>();
        t.Frames(frames, frame);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(0.02f, c.SeenDelta);
        Assert.False(Time.InFixedStep);
        // An empty frame adds no time and so must add no step. For the 0.3 s case this shows that
        // the 7 steps over the cap (15 due, 8 run) were dropped and not put off.
        t.Frames(1, 0);
        Assert.Equal(expectedSteps, c.Steps);
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithEachLoad()
    {
        var scenes = new SceneList().Add("A", () => { }).Add("B", () => { });
        using var t = new TestHost(scenes: scenes);
        t.Frames(30, 0.1f);
        Scenes.Load("B");
        t.Frames(1, 0.1f);
        Assert.Equal(0f, Time.TimeSinceLevelLoad, 1e-5f);
        t.Frames(5, 0.1f);
        Assert.Equal(0.5f, Time.TimeSinceLevelLoad, 1e-4f);
        // Only the time since the load restarts; the game clock runs on: 30 + 1 + 5 frames of 0.1
        // s.
        Assert.Equal(3.6f, Time.Now, 1e-3f);
    }

    [Fact]
    public void FloatRangesIncludeBothEndsAndIntRangesExcludeTheUpper()
    {
        using var t = new TestHost(seed: 7);
        var seenInts = new HashSet<int>();
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            int n = Rng.Range(2, 6);
            Assert.InRange(n, 2, 5);
            seenInts.Add(n);
            float f = Rng.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            min = MathF.Min(min, f); max = MathF.Max(max, f);
            Assert.InRange(Rng.Value, 0f, 1f);
            // 0.99999994 is the largest float below 1.
            Assert.InRange(Rng.Value01Exclusive, 0f, 0.99999994f);
        }
        Assert.Equal(4, seenInts.Count);
        Assert.True(min < -0.999f && max > 0.999f);
        // An empty or reversed range gives back its lower argument instead of throwing.
        Assert.Equal(3, Rng.Range(3, 3));
        Assert.Equal(3, Rng.Range(3, 1));
        Assert.Equal(2f, Rng.Range(2f, 2f));
        Assert.Equal(int.MinValue, new RandomSource(1).Range(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void TheGeneratorIsDeterministicPerSeed()
    {
        float[] Draw(int seed) { var r = new RandomSource(seed); return Enumerable.Range(0, 8).Select(_ => r.Value()).ToArray(); }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        using var t = new TestHost(seed: 5);
        // The first draw of a new host must equal the first after reseeding, so nothing may draw
        // from Rng while the host starts up.
        float a = Rng.Value;
        Rng.Seed(5);
        Assert.Equal(a, Rng.Value);
    }

    [Fact]
    public void ShapesLieWhereTheySay()
    {
        using var t = new TestHost(seed: 3);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(Rng.InsideUnitSphere.Length() <= 1f);
            Assert.Equal(1f, Rng.OnUnitSphere.Length(), 1e-4f);
            Assert.Equal(1f, Rng.OnUnitCircle.Length(), 1e-4f);
            Assert.True(Rng.InsideUnitCircle.Length() <= 1f);
            var q = Rng.Rotation;
            Assert.Equal(1f, q.Length(), 1e-4f);
        }
        // Uniform rotations: forward vectors average out near the origin.
        var sum = Vector3.Zero;
        // The mean of 4000 independent unit vectors is typically about 1 / sqrt(4000) = 0.016
        // long, so 0.05 leaves room for chance but not for a clear bias.
        for (int i = 0; i < 4000; i++) sum += Rng.Rotation.Rotate(Vector3.UnitZ);
        Assert.True((sum / 4000).Length() < 0.05f);
    }
}
