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

    // A first spell in the middle of play: the face's rest pose, its snapshot and the voice's
    // cross-fade were made then. Each run takes a fresh stalker; the least of three is kept, so
    // a one-off of the runtime's in one run does not count.
    [Fact]
    public void A_stalkers_first_scary_spell_allocates_nothing()
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            using var f = new StalkerFixture();
            f.Game.Seconds(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Stalker.SwitchScaryMode(true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(f.Stalker.ScaryMode);
            Assert.Equal("Scary", f.Stalker.GetComponentInChildren<FaceExpression>(true)!.Current);
        }
        Assert.Equal(0, least);
    }
}
