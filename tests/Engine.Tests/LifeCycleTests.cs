/*
 * Pins down when component callbacks run: creation, enabling, start, fixed, frame and late calls,
 * disabling and destruction. Tracer components add lines of the form "name.callback" to the static
 * Trace.Calls list, and the tests compare that list with the exact order expected. The list is
 * shared, so a test that reads it calls Trace.Reset first, and often again after its setup to drop
 * the start-up calls. Creation and enabling happen at once, while start waits for a frame and
 * destruction waits for the end of one.
 */
namespace Engine.Tests;

public class LifeCycleTests
{
    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Set by the test after AddComponent has returned, which is early enough because OnStart
        /// runs only when a frame does.
        /// </summary>
        public bool InStart;
        protected override void OnStart()
        {
            if (InStart) new SceneObject("spawnedInStart").AddComponent<Tracer>();
        }
        protected override void OnFrame()
        {
            // Spawns on the second frame only, so a test can look right after that frame and again
            // one frame later.
            if (Time.FrameCount == 2) new SceneObject("spawned").AddComponent<Tracer>();
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Switches itself off while being created. OnEnable writes to the trace only to prove that it
    /// was not called.
    /// </summary>
    private sealed class DisablesSelfOnCreate : Behaviour
    {
        protected override void OnCreate() => Enabled = false;
        protected override void OnEnable() => Trace.Add("enabled anyway");
    }

    [Fact]
    public void SceneLoadRunsAllCreationsBeforeAnyStartThenFramesInOrder()
    {
        Trace.Reset();
        // The builder runs during the load, so the three objects are made as one batch. With b a
        // child of a, the order also shows that parents come before their children.
        var scenes = new SceneList().Add("S", () =>
        {
            var a = new SceneObject("a");
            a.AddComponent<FixedTracer>();
            var b = new SceneObject("b");
            b.Transform.SetParent(a.Transform);
            b.AddComponent<FixedTracer>();
            new SceneObject("c").AddComponent<FixedTracer>();
        });
        using var t = new TestHost(scenes: scenes);
        t.Host.LoadSceneNow("S");
        // Each phase finishes for the whole scene before the next begins, so an OnEnable may rely
        // on every object of the scene having been created. No start has run, because no frame
        // has.
        Assert.Equal(["a.create", "b.create", "c.create", "a.enable", "b.enable", "c.enable"], Trace.Calls);
        Trace.Reset();
        // A frame of 0.02 s gives exactly one fixed call per object, which keeps the expected list
        // fixed.
        t.Frames(1, 0.02f);
        Assert.Equal(["a.start", "b.start", "c.start", "a.fixed", "b.fixed", "c.fixed", "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late"], Trace.Calls);
    }

    [Fact]
    public void InactiveObjectsAreCreatedWhenFirstActivated()
    {
        Trace.Reset();
        using var t = new TestHost();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Tracer>();
        // Frames pass without even a create call, because the parent's inactive state holds the
        // child back.
        t.Frames(2);
        Assert.Empty(Trace.Calls);
        // Activation runs create and enable inside the SetActive call; start still waits for the
        // next frame.
        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], Trace.Calls);
        t.Frames(1);
        Assert.Equal(["c.create", "c.enable", "c.start", "c.frame", "c.late"], Trace.Calls);
    }

    /// <summary>
    /// Three ways to stop a component: its own object, its parent, or the component itself. The
    /// callbacks must come out the same for each.
    /// </summary>
    public static TheoryData<string> Deactivations => new() { "self", "parent", "disable" };

    [Theory]
    [MemberData(nameof(Deactivations))]
    public void DeactivationDisablesAndReactivationEnablesWithoutNewStart(string how)
    {
        Trace.Reset();
        using var t = new TestHost();
        var parent = new SceneObject("p");
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform);
        var tr = o.AddComponent<Tracer>();
        t.Frames(1);
        Trace.Reset();

        void Set(bool on)
        {
            switch (how)
            {
                case "self": o.SetActive(on); break;
                case "parent": parent.SetActive(on); break;
                default: tr.Enabled = on; break;
            }
        }
        Set(false);
        Assert.Equal(["o.disable"], Trace.Calls);
        // Disabling the component leaves its object active; the other two ways make the object
        // inactive in the hierarchy.
        Assert.Equal(how == "disable", o.ActiveInHierarchy);
        t.Frames(1);
        Assert.Equal(["o.disable"], Trace.Calls); // no frame calls while off
        Set(true);
        t.Frames(1);
        // There is no second "o.start": start runs once in a component's life, so work needed on
        // each return belongs in OnEnable.
        Assert.Equal(["o.disable", "o.enable", "o.frame", "o.late"], Trace.Calls);
        Set(true); // no change, no call
        Assert.Equal(4, Trace.Calls.Count);
    }

    [Fact]
    public void DestroyIsDeferredAndDestroyedObjectsCompareAsNull()
    {
        Trace.Reset();
        using var t = new TestHost();
        var o = new SceneObject("x");
        var child = new SceneObject("y");
        child.Transform.SetParent(o.Transform);
        var r = o.AddComponent<Tracer>();
        child.AddComponent<Tracer>();
        t.Frames(1);
        Trace.Reset();
        // Destroy only marks the object here. It stays alive, findable and running until the end
        // of the next frame.
        SceneObject.Destroy(o);
        Assert.True(o != null);
        Assert.True(o.IsAlive);
        Assert.Same(o, SceneObject.Find("x"));
        t.Frames(1);
        // Both objects get their full last frame. Then all the disables come before any destroy,
        // parent first in each phase, so no object is torn down while another is still enabled.
        Assert.Equal(["x.frame", "y.frame", "x.late", "y.late", "x.disable", "y.disable", "x.destroy", "y.destroy"], Trace.Calls);
        // The variables still hold references; the engine's own equality reports a destroyed
        // object as null. That is why r can be compared with null here and still be used below.
        Assert.True(o == null);
        Assert.True(r == null);
        Assert.True(child == null);
        Assert.False(r!.IsAlive);
        // Destroying the parent took the child along, although Destroy was called on the parent
        // only.
        Assert.False(EngineObject.Alive(child));
        Assert.True(r!.Equals(null));
        Assert.False((bool)o);
        Assert.Null(SceneObject.Find("x"));
        Assert.Empty(t.Host.ActiveScene.Roots);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        Trace.Reset();
        using var t = new TestHost();
        var o = new SceneObject("o");
        var tr = o.AddComponent<Tracer>();
        t.Frames(1);
        Trace.Reset();
        SceneObject.Destroy(tr);
        t.Frames(1);
        Assert.True(tr == null);
        Assert.True(o != null);
        Assert.Null(o.GetComponent<Tracer>());
        // The component gets its last frame first, then disable and destroy, the same order as for
        // a whole object.
        Assert.Equal(["o.frame", "o.late", "o.disable", "o.destroy"], Trace.Calls);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // 29 frames of 1/60 s make about 0.483 s, short of the 0.5 s delay; two more make about
        // 0.517 s and pass it.
        t.Frames(29, 1f / 60);
        Assert.True(o != null);
        t.Frames(2, 1f / 60);
        Assert.True(o == null);
    }

    [Fact]
    public void ComponentsAddedDuringAFrameAreCreatedAtOnceAndStartNextFrame()
    {
        Trace.Reset();
        using var t = new TestHost();
        new SceneObject("spawner").AddComponent<Spawner>();
        t.Frames(2);
        // The spawner acts in its frame call on frame 2, after that frame's starts are done, so
        // the new component has only been created and enabled.
        Assert.Equal(["spawned.create", "spawned.enable"], Trace.Calls);
        t.Frames(1);
        Assert.Equal(["spawned.create", "spawned.enable", "spawned.start", "spawned.frame", "spawned.late"], Trace.Calls);
    }

    [Fact]
    public void ComponentsMadeByAFirstFrameCallStartInTheSameFrame()
    {
        Trace.Reset();
        using var t = new TestHost();
        new SceneObject("spawner").AddComponent<Spawner>().InStart = true;
        t.Frames(1);
        // Here the new component appears during the start phase, so it is still picked up for
        // start, frame and late in that same frame.
        Assert.Equal(["spawnedInStart.create", "spawnedInStart.enable", "spawnedInStart.start", "spawnedInStart.frame", "spawnedInStart.late"], Trace.Calls);
    }

    [Fact]
    public void DisablingInCreateSkipsEnable()
    {
        Trace.Reset();
        using var t = new TestHost();
        var b = new SceneObject("o").AddComponent<DisablesSelfOnCreate>();
        t.Frames(1);
        Assert.Empty(Trace.Calls);
        Assert.False(b.Enabled);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedWithNamesAndTheFrameGoesOn()
    {
        Trace.Reset();
        using var t = new TestHost();
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Tracer>();
        t.Frames(2);
        // One exception per frame: a component that throws is not switched off, and its callback
        // is called again next frame.
        Assert.Equal(2, t.Host.Console.Exceptions);
        Assert.True(t.Host.Console.Contains("Exception in bad.Thrower.OnFrame: InvalidOperationException: boom", LogLevel.Error));
        // The logged message also carries the stack trace, recognised by its " at " lines.
        Assert.Contains(t.Host.Console.Entries, e => e.Message.Contains("Thrower.OnFrame", StringComparison.Ordinal) && e.Message.Contains(" at ", StringComparison.Ordinal));
        // The failing object was made first, so these counts show that later objects still get
        // their calls.
        Assert.Equal(2, Trace.Calls.Count(c => c == "good.frame"));
        Assert.Equal(2, Trace.Calls.Count(c => c == "good.late"));
    }

    [Fact]
    public void TemplatesNeverRunAndTheirCopiesDo()
    {
        Trace.Reset();
        using var t = new TestHost();
        var tpl = SceneObject.CreateTemplate("tpl");
        tpl.AddComponent<Tracer>();
        t.Frames(1);
        Assert.Empty(Trace.Calls);
        Assert.True(tpl.IsTemplate);
        // A template stays hidden even from a search that includes inactive objects.
        Assert.Null(SceneObject.FindComponent<Tracer>(includeInactive: true));
        var copy = SceneObject.Instantiate(tpl);
        // Instantiate runs create and enable before it returns, and the copy keeps the template's
        // name.
        Assert.Equal(["tpl.create", "tpl.enable"], Trace.Calls);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
    }
}
