/*
 * Checks the peeping eye's pause, blink patterns, eyeball movement and its sign-up with the update
 * service. Eye builds one from the rig template with a fixed pause, and the tests then set the
 * eye's fields directly and step time to see the effect.
 */
using Tovrik.Utilities;

namespace Game.Tests.Enemies;

public sealed class PeepingEyeTests
{
    private static PeepingEye Eye(GameHost g, float delay, Vector3[]? targets = null)
    {
        var o = SceneObject.Instantiate(EnemyRigs.PeepingEyeTemplate("Eye", 0f));
        var eye = o.GetComponentInChildren<PeepingEye>()!;
        // Equal bounds turn the random pause into an exact one.
        eye._delay = new AdvanceRange(delay, delay);
        if (targets != null) eye._eyeTargets = targets;
        // re-enabled so the designer's values above take effect, as a shown room does
        o.SetActive(false);
        o.SetActive(true);
        g.Frames(1);
        return eye;
    }

    [Theory]
    // (seed) with no pause before it the first pattern is always pattern 0; after a pause it is drawn
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_first_pattern_is_pattern_zero_unless_a_pause_ran_out_first(int seed)
    {
        using var g = new GameHost(seed);
        var now = Eye(g, 0f);
        Assert.Equal(0, now._chosenPattern);
        Assert.False(now._waitTimer.Running);
        // with a pause the pattern is drawn when the pause runs out: over several eyes not always 0
        var drawn = new HashSet<int>();
        // A pause of 0.05 s is over after 3 frames at 60 a second, so 6 frames are enough for the
        // draw. Twelve eyes make it very unlikely that one pattern comes up throughout.
        for (int i = 0; i < 12; i++)
        {
            var e = Eye(g, 0.05f);
            Assert.True(e._waitTimer.Running);
            g.Frames(6);
            drawn.Add(e._chosenPattern);
        }
        Assert.True(drawn.Count > 1, $"every eye ran pattern {string.Join(",", drawn)}");
    }

    [Fact]
    public void The_lid_closes_only_once_its_segment_has_passed_and_blinks_are_counted()
    {
        using var g = new GameHost();
        var eye = Eye(g, 0f);
        // Traced from the start time: open at 0.2 s, closed at 0.4 s, lid nearly full at 0.5 s,
        // and open again at 0.8 s with one blink counted.
        eye._patterns = [new TimedPattern(new TimedPattern.PatternData(0.3f, 1), new TimedPattern.PatternData(0.3f, 0))];
        // The eye has already run a frame on its own pattern, so the clock and the lid are reset
        // for the new one.
        eye._startTime = Time.TimeSinceLevelLoad;
        eye._close = false;
        long blinks = g.Host.Counters.Get("eyesBlinked");
        g.Seconds(0.2f);
        Assert.False(eye._close);
        g.Seconds(0.2f);
        Assert.True(eye._close);
        g.Seconds(0.1f);
        Assert.True(eye._lidObject!.LocalScale.Y > 0.9f);
        g.Seconds(0.3f);
        Assert.False(eye._close);
        Assert.Equal(blinks + 1, g.Host.Counters.Get("eyesBlinked"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void With_a_single_target_the_eyeball_stays_put(int targets, bool stays)
    {
        using var g = new GameHost(3);
        var spots = Enumerable.Range(0, targets).Select(i => new Vector3(0.02f * i, 0, -0.004f)).ToArray();
        var eye = Eye(g, 5f, spots);
        eye._eyeMovementDelay = new AdvanceRange(0.1f, 0.1f);
        var start = eye._eye!.LocalPosition;
        var seen = new HashSet<Vector3>();
        // Five seconds with a move due each 0.1 s give the eyeball ample chances to leave its
        // place.
        for (int i = 0; i < 300; i++) { g.Frames(1); seen.Add(eye._eye.LocalPosition); }
        // One distinct position is not enough: it must also equal the start, or an eyeball that
        // jumped once and stayed would pass.
        Assert.Equal(stays, seen.Count == 1 && seen.Single() == start);
    }

    [Fact]
    public void Enabling_takes_a_crack_for_the_drawing_and_the_hole_and_registers_with_the_update_service()
    {
        using var g = new GameHost();
        var eye = Eye(g, 1f);
        Assert.NotNull(eye._crackRenderer!.Sprite);
        Assert.Same(eye._crackRenderer.Sprite, eye._crackMask!.Sprite);
        Assert.Contains(eye._crackRenderer.Sprite, EnemyRigs.CrackSprites());
        // Taken while the eye is enabled and registered, so disabling it must lower the count by
        // exactly one.
        int before = Tovrik.Tools.UpdateManager.Instance!.Count;
        eye.SceneObject.SetActive(false);
        Assert.Equal(before - 1, Tovrik.Tools.UpdateManager.Instance!.Count);
    }
}
