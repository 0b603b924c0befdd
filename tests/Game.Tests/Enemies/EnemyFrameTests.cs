namespace Game.Tests.Enemies;

public sealed class EnemyFrameTests
{
    // The stalker's own steps are left out: its physics queries from the fixed step allocate in the engine.
    [Fact]
    public void The_stalkers_face_and_a_peeping_eye_allocate_nothing_in_steady_frames()
    {
        using var f = new StalkerFixture(stalkerAt: new Vector3(0, 0, 6));
        f.Stalker.Enabled = false;
        var eyes = f.Stalker.GetComponentInChildren<FaceEyes>(true)!;
        var face = f.Stalker.GetComponentInChildren<FaceExpression>(true)!;
        face.Enabled = true;
        face.Play("Scary");
        var peeping = SceneObject.Instantiate(EnemyRigs.PeepingEyeTemplate("Eye", 0f));
        peeping.Transform.Position = new Vector3(2, 1.4f, 2);
        int step = 0;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                step++;
                f.Player.Transform.Position = new Vector3(MathF.Sin(step * 0.01f) * 4, 0, MathF.Cos(step * 0.01f) * 4);
                f.Game.Frames(1);
            }
        }
        Walk(600);
        int blinks = eyes.Blinks;
        long eyeBlinks = f.Host.Counters.Get(PeepingEye.BlinkCounter);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Scary", face.Current);
        Assert.True(face.JawOpen > 0);
        Assert.True(eyes.Blinks > blinks);
        Assert.True(f.Host.Counters.Get(PeepingEye.BlinkCounter) > eyeBlinks);
        Assert.Equal(0, allocated);
    }
}
