using System.Collections;

namespace Engine.Tests;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        private static readonly WaitSeconds s_wait = new(0.03f);
        private float _a;
        protected override void OnStart() { StartRoutine(Loop()); StartRoutine(Timed()); }
        protected override void OnFixedStep() => _a += Time.DeltaTime;
        protected override void OnFrame() => Transform.LocalRotation = Rot.Yaw(_a += Time.DeltaTime);
        protected override void OnLateFrame() => _ = Transform.Position;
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
        t.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
