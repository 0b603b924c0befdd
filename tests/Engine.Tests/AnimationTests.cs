/*
 * Covers clip playback through Animation, state machines through Animator, and the curves beneath
 * both. Scene tests create a TestHost, build objects, start a clip or set parameters, then step a
 * known number of frames and compare the resulting pose or state with values worked out from the
 * elapsed time. Door and Chaser build the two shared fixtures and need a live host first. Wrap
 * modes and curves are checked directly, without a host.
 */
namespace Engine.Tests;

public class AnimationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>A door: a root with a "pivot/leaf" child, and clips opening (yaw 0 → 90 over 1 s) and closing.</summary>
    private static (SceneObject door, Transform leaf, Animation anim) Door()
    {
        var door = new SceneObject("door");
        var pivot = new SceneObject("pivot");
        pivot.Transform.SetParent(door.Transform, false);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(pivot.Transform, false);
        var open = new AnimationClip("Open").SetRotationKeys("pivot", (0, Vector3.Zero), (1, new Vector3(0, 90, 0)));
        // The leaf reaches height 1 at 0.5 s and then holds, so position and yaw differ in
        // progress at a given moment and a mix-up of the two tracks would show.
        open.SetPositionKeys("pivot/leaf", (0, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1, new Vector3(0, 1, 0)));
        // Lasts 0.5 s and has no track for the leaf, so it drives the pivot alone.
        var close = new AnimationClip("Close").SetRotationKeys("pivot", (0, new Vector3(0, 90, 0)), (0.5f, Vector3.Zero));
        var anim = door.AddComponent<Animation>();
        anim.AddClip(open);
        anim.AddClip(close);
        return (door, leaf.Transform, anim);
    }

    [Fact]
    public void ClipsDriveChildPathsAndOnceRestsOnTheLastPose()
    {
        using var t = new TestHost();
        var (_, leaf, anim) = Door();
        Assert.True(anim.Play("Open"));
        Assert.True(anim.IsPlaying && anim.IsPlayingClip("Open"));
        t.Frames(15, 1f / 60); // 0.25 s
        // At 0.25 s the leaf is halfway to its 0.5 s key, giving 0.5, while the pivot is a quarter
        // of the way to 90 degrees, giving 22.5.
        Near(new Vector3(0, 0.5f, 0), leaf.LocalPosition);
        Assert.Equal(22.5f, leaf.Parent!.LocalEulerAngles.Y, 0.01f);
        // Brings the total to 75 frames, or 1.25 s, past the 1 s clip. Playback has ended by then,
        // yet the final pose must remain.
        t.Frames(60, 1f / 60);
        Assert.False(anim.IsPlaying);
        Assert.Equal(90f, leaf.Parent!.LocalEulerAngles.Y, 0.01f);
        Near(new Vector3(0, 1, 0), leaf.LocalPosition);
        Assert.Equal(1f, anim.GetClip("Open")!.Length);
    }

    [Fact]
    public void QueuedClipsFollowAndStopEndsEverything()
    {
        using var t = new TestHost();
        var (_, leaf, anim) = Door();
        anim.Play("Open");
        anim.PlayQueued("Close");
        Assert.Equal(1, anim.QueuedCount);
        // 61 frames are just over 1 s, enough for Open to finish and the queue to move on to
        // Close.
        t.Frames(61, 1f / 60);
        Assert.True(anim.IsPlayingClip("Close"));
        // 40 frames are about 0.67 s, longer than the 0.5 s Close, and nothing else is queued.
        t.Frames(40, 1f / 60);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, leaf.Parent!.LocalEulerAngles.Y, 0.01f);
        anim.Play("Open");
        t.Frames(10, 1f / 60);
        anim.Stop();
        // Taken after Stop, so the comparison shows that later frames leave the pivot where it
        // was; it does not test what Stop itself does to the pose.
        var pose = leaf.Parent.LocalRotation;
        t.Frames(10, 1f / 60);
        Assert.Equal(pose, leaf.Parent.LocalRotation);
        Assert.False(anim.Play("Missing"));
        Assert.True(t.Host.Console.Contains("no clip named \"Missing\"", LogLevel.Warning));
        Assert.True(anim.PlayQueued("Close")); // nothing playing: at once
        Assert.True(anim.IsPlayingClip("Close"));
    }

    /// <summary>
    /// The curve runs from 0 to 1, so the clip is 1 s long. At 1.25 s Loop gives 1.25 - 1 = 0.25,
    /// PingPong is on its way back at 2 - 1.25 = 0.75, and ClampForever stays at 1. A negative time
    /// under Once is held at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Loop, 1.25f, 0.25f)]
    [InlineData(AnimationWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(AnimationWrap.ClampForever, 1.25f, 1f)]
    [InlineData(AnimationWrap.Once, -1f, 0f)]
    public void WrapModesMapPlayTimeToClipTime(AnimationWrap wrap, float time, float expected)
    {
        var clip = new AnimationClip("c").SetCurve("", TransformChannel.PositionX, Curve.Linear());
        Assert.Equal(expected, clip.WrapTime(time, wrap), 1e-5f);
    }

    [Fact]
    public void LoopingClipsKeepPlayingAndFreezeWithTimeScaleZero()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        var clip = new AnimationClip("bob") { Wrap = AnimationWrap.Loop }.SetCurve("", TransformChannel.PositionY, Curve.Linear(0, 0, 1, 2));
        var anim = o.AddComponent<Animation>();
        anim.Clip = clip;
        anim.PlayAutomatically = true;
        // The component was already enabled when the clip was assigned, so it is switched off and
        // on to trigger the automatic play.
        anim.Enabled = false;
        anim.Enabled = true; // plays on enable
        t.Frames(90, 1f / 60);
        Assert.True(anim.IsPlaying);
        // 90 frames are 1.5 s, which wraps to 0.5 s in the 1 s loop, and the curve from 0 to 2
        // gives 1 there.
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 0.01f);
        Time.TimeScale = 0;
        t.Frames(30, 1f / 60);
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// Records the X position seen in the frame callback next to the one seen in the late callback
    /// of the same frame, so a test can tell what changed in between.
    /// </summary>
    private sealed class PoseReader : Behaviour
    {
        public readonly List<(float Frame, float Late)> Seen = new();
        private float _atFrame;
        protected override void OnFrame() => _atFrame = Transform.LocalPosition.X;
        protected override void OnLateFrame() => Seen.Add((_atFrame, Transform.LocalPosition.X));
    }

    [Fact]
    public void AnimationIsSampledAfterFrameCallsAndBeforeLateFrameCalls()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        var reader = o.AddComponent<PoseReader>();
        var anim = o.AddComponent<Animation>();
        // 60 units over 1 s is one unit per frame at 1/60 s, so a whole number identifies the
        // frame a pose came from.
        anim.AddClip(new AnimationClip("slide").SetCurve("", TransformChannel.PositionX, Curve.Linear(0, 0, 1, 60)));
        anim.Play("slide");
        t.Frames(2, 1f / 60);
        // In the second frame OnFrame still sees 1, the pose sampled during the first, and
        // OnLateFrame sees 2. Sampling earlier or later in the frame would make the two equal.
        // Rounding removes float error.
        Assert.Equal((1f, 2f), (MathF.Round(reader.Seen[1].Frame, 3), MathF.Round(reader.Seen[1].Late, 3)));
    }

    [Fact]
    public void ACopyAnimatesItsOwnChildren()
    {
        using var t = new TestHost();
        var (door, leaf, _) = Door();
        var copy = SceneObject.Instantiate(door);
        var canim = copy.GetComponent<Animation>()!;
        Assert.Equal(2, canim.ClipCount);
        canim.Play("Open");
        t.Frames(70, 1f / 60);
        // Clip paths must resolve from the copied root: the copy's pivot turns to 90 while the
        // original's, reached through leaf, stays at 0.
        Assert.Equal(90f, copy.Transform.Find("pivot")!.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(0f, leaf.Parent!.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// Builds a four-state machine whose Y position hints at the state: 0 for Idle, 1 for Run and
    /// Fast, 2 rising to 3 for Attack. Run and Fast share a clip, so they can be told apart by
    /// state name alone. Nothing is stepped here, and the animator starts in Idle.
    /// </summary>
    private static (Animator animator, SceneObject o) Chaser()
    {
        var idle = new AnimationClip("idle") { Wrap = AnimationWrap.Loop }.SetCurve("", TransformChannel.PositionY, Curve.Constant(0));
        var run = new AnimationClip("run") { Wrap = AnimationWrap.Loop }.SetCurve("", TransformChannel.PositionY, Curve.Constant(1));
        var attack = new AnimationClip("attack").SetCurve("", TransformChannel.PositionY, Curve.Linear(0, 2, 0.5f, 3));
        var c = new AnimatorController("chaser")
            .AddParameter("Move", AnimatorParameterType.Bool)
            .AddParameter("Speed", AnimatorParameterType.Float, 0.5f)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Reset", AnimatorParameterType.Trigger);
        var sIdle = c.AddState("Idle", idle);
        var sRun = c.AddState("Run", run);
        var sAttack = c.AddState("Attack", attack);
        var sFast = c.AddState("Fast", run);
        sIdle.AddTransition(sRun, new AnimatorCondition("Move", ConditionMode.If));
        sRun.AddTransition(sIdle, new AnimatorCondition("Move", ConditionMode.IfNot));
        sRun.AddTransition(sFast, new AnimatorCondition("Speed", ConditionMode.Greater, 2));
        sFast.AddTransition(sRun, new AnimatorCondition("Speed", ConditionMode.Less, 2));
        // Can fire from whichever state is current, so Attack needs no transition of its own from
        // Idle, Run or Fast.
        c.AddAnyStateTransition(sAttack, new AnimatorCondition("Attack", ConditionMode.If));
        // Has no condition; the exit time alone holds it back until the attack clip has played
        // through.
        sAttack.AddTransition(sIdle).HasExitTime = true;
        c.AddAnyStateTransition(sIdle, new AnimatorCondition("Reset", ConditionMode.If));
        var o = new SceneObject("chaser");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return (a, o);
    }

    [Fact]
    public void AnimatorParametersDriveTransitionsBetweenStates()
    {
        using var t = new TestHost();
        var (a, o) = Chaser();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        a.SetBool("Move", true);
        t.Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
        // The new state is also sampled in the frame that enters it, so the pose changes without a
        // frame of delay.
        Assert.Equal(1f, o.Transform.LocalPosition.Y);
        a.SetFloat("Speed", 3);
        t.Frames(1);
        Assert.Equal("Fast", a.CurrentStateName);
        // Both parameters change at once, but Fast has no transition on Move. The first frame goes
        // from Fast to Run and the next from Run to Idle, so one transition is taken per frame.
        a.SetFloat("Speed", 1);
        a.SetBool("Move", false);
        t.Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
        t.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void TriggersAreConsumedAndExitTimesWaitForTheClip()
    {
        using var t = new TestHost();
        var (a, o) = Chaser();
        a.SetTrigger("Attack");
        Assert.True(a.GetTrigger("Attack"));
        t.Frames(1, 0.1f);
        Assert.True(a.IsInState("Attack"));
        Assert.False(a.GetTrigger("Attack"));
        t.Frames(2, 0.1f);
        Assert.True(a.IsInState("Attack")); // stays: the trigger was used once
        // The entering frame counts its own 0.1 s, so three frames give 0.3 s of a 0.5 s clip, or
        // 0.6. The curve from 2 to 3 is then at 2.6.
        Assert.Equal(0.6f, a.GetCurrentStateInfo().NormalizedTime, 1e-3f);
        Assert.Equal(2.6f, o.Transform.LocalPosition.Y, 1e-3f);
        // Three more frames reach 0.6 s, beyond the end of the clip, and release the exit
        // transition.
        t.Frames(3, 0.1f);
        Assert.True(a.IsInState("Idle"));
        a.SetTrigger("Attack");
        // Resetting before a frame runs withdraws the trigger, so the state must not change.
        a.ResetTrigger("Attack");
        t.Frames(1);
        Assert.True(a.IsInState("Idle"));
        // Play switches state at once, without waiting for a frame.
        a.Play("Run");
        Assert.True(a.IsInState("Run"));
    }

    [Fact]
    public void UnknownParametersWarnOnceAndDisabledAnimatorsHoldStill()
    {
        using var t = new TestHost();
        var (a, _) = Chaser();
        a.SetFloat("Movement", 1);
        a.SetFloat("Movement", 2);
        a.SetBool("Speed", true); // wrong kind
        // Two calls with the same unknown name log a single warning. A known name used as the
        // wrong kind is reported in the same way, as a missing parameter of that kind.
        Assert.Equal(1, t.Host.Console.Count("no float parameter \"Movement\""));
        Assert.Equal(1, t.Host.Console.Count("no bool parameter \"Speed\""));
        Assert.Equal(0, a.GetFloat("Movement"));
        a.Enabled = false;
        // The parameter is stored while the animator is disabled, but acts only in the first frame
        // after it is enabled again.
        a.SetBool("Move", true);
        t.Frames(2);
        Assert.Equal("Idle", a.CurrentStateName);
        a.Enabled = true;
        t.Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void CurvesInterpolateWithTangentsAndHoldOutsideTheirKeys()
    {
        var linear = Curve.Linear(0, 1, 2, 5);
        Assert.Equal(3f, linear.Evaluate(1), 1e-5f);
        Assert.Equal(1f, linear.Evaluate(-3));
        Assert.Equal(5f, linear.Evaluate(9));
        var ease = Curve.EaseInOut();
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-5f);
        Assert.True(ease.Evaluate(0.1f) < 0.1f); // flat tangents: slow start
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        // The keys are passed in the wrong order on purpose; evaluating at 0 must still give the
        // value of the earlier key.
        var c = new Curve(new Keyframe(1, 10), new Keyframe(0, 0, 0, 0)); // keys sorted by time
        Assert.Equal(0f, c.Evaluate(0));
        c.AddKey(new Keyframe(0.5f, 20));
        // Exactly on a key the curve returns that key's value, whatever the neighbouring tangents
        // are.
        Assert.Equal(20f, c.Evaluate(0.5f), 1e-5f);
    }
}
