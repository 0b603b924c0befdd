using System.Collections;

namespace Engine.Tests;

/// <summary>A run days long behaves like its first minute: the clock, waits and animations keep pace.</summary>
public class LongRunTests
{
    private sealed class Waiter : Behaviour
    {
        public int ResumedAt = -1;
        public IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            ResumedAt = Time.FrameCount;
        }
    }

    /// <summary>At 2^19 s a float sum of 1/60 s frames no longer moves; at 2^18 s it ran about twice as fast.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(262_144.0)]
    [InlineData(524_288.0)]
    [InlineData(16_777_216.0)]
    public void ClockWaitsAndLevelTimeKeepPaceAfterLongPlay(double start)
    {
        using var t = new TestHost();
        t.Host.Clock.TimeDouble = start;
        t.Host.Clock.UnscaledTimeDouble = start;
        t.Host.Clock.LevelLoadTimeDouble = start;
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Wait(0.5f));
        int first = Time.FrameCount;
        t.Frames(60);
        Assert.Equal(1.0, Time.NowDouble - start, 6);
        Assert.Equal(1.0, Time.UnscaledNowDouble - start, 6);
        Assert.Equal(1.0f, Time.TimeSinceLevelLoad, 4);
        // The float view is the nearest float: within its own step of the exact time.
        Assert.Equal(start + 1, Time.Now, Math.Max(1e-4, MathF.BitIncrement((float)(start + 1)) - (float)(start + 1)));
        Assert.InRange(w.ResumedAt - first, 30, 31);
    }

    [Fact]
    public void ALoopingAnimationKeepsTurningAfterLongPlay()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("spin") { Wrap = AnimationWrap.Loop };
        clip.SetCurve("", TransformChannel.PositionX, Curve.Linear(0, 0, 1, 1));
        var o = new SceneObject("o");
        var anim = o.AddComponent<Animation>();
        anim.AddClip(clip, "spin");
        anim.Play("spin");
        t.Frames(1);
        anim["spin"]!.Time = 3_000_000f;   // about five weeks of looping
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Frames(1);
            seen.Add(MathF.Round(o.Transform.LocalPosition.X, 3));
        }
        // Every frame moves it on: 60 different places along the loop.
        Assert.True(seen.Count >= 55, $"{seen.Count} places in 60 frames");
    }
}
