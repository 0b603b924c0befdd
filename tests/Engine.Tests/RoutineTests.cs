/*
 * Checks when routines start, resume, stop and fail, measured in frames. Runner writes each step
 * with its frame number into one list, so a test compares both the order inside a frame and the
 * frame itself. StartRoutine runs a body at once up to its first yield; later parts run only as
 * the host advances frames. The frame length is passed explicitly where a test depends on elapsed
 * seconds.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    /// <summary>Runs a routine and records the frame at which it passes each step.</summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        public void Mark(string s) => Steps.Add($"{s}@{Time.FrameCount}");
        /// <summary>
        /// The fixed and late entries are landmarks: where "end" falls between them shows at which
        /// point of the frame a routine resumed.
        /// </summary>
        protected override void OnFixedStep() => Steps.Add($"fixed@{Time.FrameCount}");
        protected override void OnLateFrame() => Steps.Add($"late@{Time.FrameCount}");
    }

    /// <summary>
    /// The smallest routine with one wait. The wait is passed in, so the same body serves every
    /// kind, and null means the next frame.
    /// </summary>
    private static IEnumerator Body(Runner r, object? wait)
    {
        r.Mark("begin");
        yield return wait;
        r.Mark("end");
    }

    /// <summary>
    /// Each row gives a name, the wait and the steps expected. At 0.02 s a frame, a 0.05 s wait is
    /// still short after two frames (0.04) and over after three (0.06), so it ends in frame 4. A
    /// 0.03 s wait is over after two frames and ends in frame 3.
    /// </summary>
    public static TheoryData<string, object?, string[]> Waits => new()
    {
        // Started between frames 1 and 2; frames of 0.02 s, one fixed step each.
        { "next frame", null, ["begin@1", "fixed@2", "end@2", "late@2"] },
        { "end of frame", WaitEndOfFrame.Instance, ["begin@1", "fixed@2", "late@2", "end@2"] },
        { "fixed step", WaitFixedStep.Instance, ["begin@1", "fixed@2", "end@2", "late@2"] },
        { "scaled seconds", new WaitSeconds(0.05f), ["begin@1", "fixed@2", "late@2", "fixed@3", "late@3", "fixed@4", "end@4", "late@4"] },
        { "real seconds", new WaitRealSeconds(0.03f), ["begin@1", "fixed@2", "late@2", "fixed@3", "end@3", "late@3"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesAtItsPointOfTheFrame(string name, object? wait, string[] expected)
    {
        _ = name;
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        // One frame of zero length brings the count to 1, and its own entries are cleared, so each
        // expected list opens with "begin@1".
        t.Host.Frame(0);
        r.Steps.Clear();
        r.StartRoutine(Body(r, wait));
        t.Frames(3, 0.02f);
        // Short waits end before the three frames do, so only the leading steps are compared.
        Assert.Equal(expected, r.Steps.Take(expected.Length));
    }

    private sealed class ZeroWaiter : Behaviour
    {
        public readonly List<int> Resumed = new();
        protected override void OnFrame()
        {
            // Starts the routine from inside a frame, where a wait that is already over could
            // otherwise resume in the same frame.
            if (Time.FrameCount == 1) StartRoutine(Wait());
        }
        private IEnumerator Wait()
        {
            yield return new WaitSeconds(0);
            Resumed.Add(Time.FrameCount);
            yield return new WaitUntil(() => true);
            Resumed.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void WaitsThatAreAlreadyOverStillResumeInALaterFrame()
    {
        using var t = new TestHost();
        var z = new SceneObject("o").AddComponent<ZeroWaiter>();
        t.Frames(3);
        // Started in frame 1, the zero wait resumes in frame 2 and the condition that is already
        // true in frame 3: each yield costs at least one frame.
        Assert.Equal([2, 3], z.Resumed);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroAndRealWaitsDoNot()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        t.Host.Clock.TimeScale = 0;
        r.StartRoutine(Body(r, new WaitSeconds(0.1f)));
        r.StartRoutine(Body(r, new WaitRealSeconds(0.1f)));
        t.Frames(10, 0.02f);
        // Ten frames are 0.2 s of real time, enough for the 0.1 s real wait, while scaled time has
        // not moved. The scaled wait ends only after the scale is back at 1.
        Assert.Equal(1, r.Steps.Count(s => s.StartsWith("end", StringComparison.Ordinal)));
        t.Host.Clock.TimeScale = 1;
        t.Frames(10, 0.02f);
        Assert.Equal(2, r.Steps.Count(s => s.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConditionsArePolledOncePerFrame()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        int polls = 0;
        bool flag = false;
        r.StartRoutine(Body(r, new WaitUntil(() => { polls++; return flag; })));
        // The same flag seen from the other side, so both routines must resume in the same frame
        // once it is set.
        r.StartRoutine(Body(r, new WaitWhile(() => !flag)));
        t.Frames(3);
        // Three frames, three polls: starting the routine does not evaluate the condition.
        Assert.Equal(3, polls);
        flag = true;
        t.Frames(1);
        Assert.Equal(2, r.Steps.Count(s => s == "end@4"));
    }

    private static IEnumerator Outer(Runner r, Func<IEnumerator> inner)
    {
        r.Mark("outer");
        // A yielded enumerator runs as a nested routine, whereas the child below is started on its
        // own and waited for through the routine it returns. Both ways must resume the parent.
        yield return inner();
        r.Mark("after inner");
        var child = r.StartRoutine(Body(r, null));
        yield return child;
        r.Mark("after child");
    }

    [Fact]
    public void NestedRoutinesResumeTheirParentWhenDone()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        r.StartRoutine(Outer(r, () => Body(r, null)));
        t.Frames(3);
        // The inner body begins at frame 0, inside the StartRoutine call. Its end and the parent's
        // next step share frame 1, and so do the child's end and the last step in frame 2, so
        // nesting adds no extra frame.
        Assert.Equal(["outer@0", "begin@0", "end@1", "after inner@1", "begin@1", "end@2", "after child@2"], r.Steps.Where(s => !s.StartsWith("late", StringComparison.Ordinal) && !s.StartsWith("fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void StoppingAnAwaitedRoutineReleasesItsParent()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        var other = new SceneObject("other").AddComponent<Runner>();
        // A hundred seconds cannot pass in this test, so the parent can only be released by the
        // stop.
        var waited = other.StartRoutine(Body(other, new WaitSeconds(100)));
        IEnumerator Waiter() { yield return waited; r.Mark("released"); }
        r.StartRoutine(Waiter());
        t.Frames(1);
        // Deactivating the owner stops the routine it runs; the waiting parent belongs to another
        // object and stays active.
        other.SceneObject.SetActive(false);
        t.Frames(2);
        Assert.Contains(r.Steps, s => s.StartsWith("released", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag says whether the action ends the routine. Disabling the behaviour is the one case
    /// where it keeps running.
    /// </summary>
    public static TheoryData<string, bool> Stoppers => new()
    {
        { "deactivate object", true },
        { "deactivate parent", true },
        { "destroy object", true },
        { "destroy component", true },
        { "stop all", true },
        { "disable behaviour", false },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void RoutinesStopWithTheirObjectButNotWhenDisabled(string how, bool stops)
    {
        using var t = new TestHost();
        var parent = new SceneObject("p");
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform);
        var r = o.AddComponent<Runner>();
        int ticks = 0;
        // Never finishes by itself, so IsDone can become true only through a stop.
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Tick());
        t.Frames(2);
        switch (how)
        {
            case "deactivate object": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(o); break;
            case "destroy component": SceneObject.Destroy(r); break;
            case "stop all": r.StopAllRoutines(); break;
            default: r.Enabled = false; break;
        }
        t.Frames(1);
        // The count is taken one frame after the action, so a stop that takes effect during that
        // frame still passes.
        int at = ticks;
        t.Frames(3);
        Assert.Equal(stops, routine.IsDone);
        // A routine that goes on ticks once in each of the three frames, hence at + 3.
        Assert.Equal(stops ? at : at + 3, ticks);
    }

    [Fact]
    public void InactiveObjectsCannotStartRoutinesAndThrowingRoutinesAreLogged()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine fault"); }
        var bad = r.StartRoutine(Bad());
        t.Frames(2);
        Assert.True(bad.IsDone);
        // The log entry names the object and the component, "o.Runner", along with the exception.
        Assert.True(t.Host.Console.Contains("Exception in routine of o.Runner: InvalidOperationException: routine fault"));
        r.SceneObject.SetActive(false);
        // A refused start still returns a routine, already done, and not null.
        Assert.True(r.StartRoutine(Body(r, null)).IsDone);
        Assert.True(t.Host.Console.Contains("not started: its object is inactive", LogLevel.Warning));
    }

    [Fact]
    public void InvokeCallsAfterADelay()
    {
        using var t = new TestHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        int calls = 0;
        r.Invoke(() => calls++, 0.1f);
        t.Frames(5, 0.02f);
        // Five frames of 0.02 s only just add up to the delay, and the call must not have come
        // yet. Two frames more must bring it, exactly once.
        Assert.Equal(0, calls);
        t.Frames(2, 0.02f);
        Assert.Equal(1, calls);
    }
}
