/*
 * Checks that a warmed-up engine allocates no managed memory while frames keep running. Both tests
 * have the same shape: create a TestHost, build a scene in it, run frames once so that caches and
 * buffers reach their working size, then hand the same kind of run to SteadyAllocation.Bytes and
 * expect 0. The warm-up must come first, because first-time work would otherwise be counted. Small
 * private behaviours supply the per-frame load for the scenes.
 */
using System.Collections;

namespace Engine.Tests;

public class AllocationTests
{
    /// <summary>
    /// Touches the per-frame paths a game script commonly uses: fixed, frame and late callbacks,
    /// transform writes, camera and name lookups, and two endless routines.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared and static, so Timed yields the same wait object again instead of creating one
        /// per pass, which would itself show up as an allocation.
        /// </summary>
        private static readonly WaitSeconds s_wait = new(0.03f);
        private float _a;
        protected override void OnStart() { StartRoutine(Loop()); StartRoutine(Timed()); }
        protected override void OnFixedStep() => _a += Time.DeltaTime;
        protected override void OnFrame() => Transform.LocalRotation = Rot.Yaw(_a += Time.DeltaTime);
        protected override void OnLateFrame() { _ = Transform.Position; _ = Camera.Main; _ = SceneObject.Find("cam"); }
        private IEnumerator Loop() { while (true) yield return null; }
        private IEnumerator Timed() { while (true) { yield return s_wait; yield return WaitEndOfFrame.Instance; yield return WaitFixedStep.Instance; } }
    }

    private sealed class Quiet : Behaviour { }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var t = new TestHost();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("o");
            o.AddComponent<Busy>();
            o.AddComponent<Quiet>();
        }
        t.Host.AddSystem(new AudioSystem());
        // Gives the Camera.Main and Find("cam") calls in Busy something to look up.
        new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        t.Frames(120);
        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(120)));
    }

    private sealed class Driver : Behaviour
    {
        public Animator? Animator;
        /// <summary>
        /// The value climbs from 0 towards 3 and wraps, so it crosses the 1.5 threshold of the
        /// controller every 1.5 s. A run of 120 frames at 1/60 s lasts 2 s and therefore includes
        /// at least one state change.
        /// </summary>
        protected override void OnFrame() => Animator!.SetFloat("Speed", Time.Now % 3);
    }

    [Fact]
    public void SteadyStateModelsAllocateNothing()
    {
        using var t = new TestHost();
        var o = new SceneObject("rig");
        var anim = o.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("spin") { Wrap = AnimationWrap.Loop }.SetRotationKeys("", (0, Vector3.Zero), (1, new Vector3(0, 180, 0))));
        anim.Play("spin");
        var c = new AnimatorController().AddParameter("Speed", AnimatorParameterType.Float);
        // Both states share one clip, since what matters here is the cost of switching state, not
        // the pose.
        var slow = c.AddState("slow", anim.GetClip("spin"));
        var fast = c.AddState("fast", anim.GetClip("spin"));
        slow.AddTransition(fast, new AnimatorCondition("Speed", ConditionMode.Greater, 1.5f));
        fast.AddTransition(slow, new AnimatorCondition("Speed", ConditionMode.Less, 1.5f));
        var animator = new SceneObject("npc").AddComponent<Animator>();
        animator.Controller = c;
        o.AddComponent<Driver>().Animator = animator;
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        fx.RateOverTime = 30;
        fx.Looping = true;
        fx.Play();
        var src = new SceneObject("hum").AddComponent<AudioSource>();
        src.Clip = new AudioClip("hum", new float[4410]);
        src.Loop = true;
        src.SpatialBlend = 1;
        src.Play();
        new SceneObject("ears").AddComponent<AudioListener>();
        var canvas = new SceneObject("ui").AddComponent<Canvas>();
        var button = new SceneObject("b");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var list = new List<UIDrawItem>();
        void Run()
        {
            for (int i = 0; i < 120; i++)
            {
                t.Host.Input.SetMousePosition(new Vector2(600 + i % 100, 360));
                // Held for ten frames and released for ten, which makes six presses in 120 frames.
                t.Host.Input.SetKey(Key.Mouse0, i % 20 < 10);
                t.Host.Frame(1f / 60);
                // The list is created once outside the loop and passed in again, so its storage is
                // reused between frames.
                UISystem.Get()!.CollectDrawList(list);
            }
        }
        Run(); // warm-up: first clicks create cached handler delegates
        Assert.Equal(0, SteadyAllocation.Bytes(Run));
    }
}
