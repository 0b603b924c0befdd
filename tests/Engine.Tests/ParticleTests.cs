/*
 * Checks the particle system: emission by hand, by burst and by rate, then motion, fading, death,
 * the particle cap and repeatable randomness. Emitter builds a system with the jitter removed, so
 * speeds and lifetimes can be worked out by hand. Play or Emit creates particles at once, and each
 * frame then ages and moves them, so the tests count frames of 1/60 s to reach a chosen moment.
 */
namespace Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// Speed and lifetime do not vary between particles, and a cone of 0 sends them straight ahead.
    /// Tests that want spread pass an angle.
    /// </summary>
    private static ParticleSystem Emitter(float cone = 0, float gravity = 0)
    {
        var o = new SceneObject("fx");
        var p = o.AddComponent<ParticleSystem>();
        p.ConeAngle = cone;
        p.GravityModifier = gravity;
        p.SpeedJitter = 0;
        p.LifetimeJitter = 0;
        return p;
    }

    [Fact]
    public void EmittedParticlesFlyAlongForwardFallAndDie()
    {
        using var t = new TestHost();
        var p = Emitter(cone: 0, gravity: 1);
        p.Transform.Rotation = Rot.Yaw(90); // forward is +x
        p.StartLifetime = 0.5f;
        p.StartColor = new Color(1, 0.5f, 0, 1);
        p.EndColor = new Color(1, 0.5f, 0, 0);
        p.Emit(3);
        Assert.Equal(3, p.ParticleCount);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), p.Particles[0].Velocity) < 1e-4f);
        // 15 frames are 0.25 s, half the 0.5 s lifetime. At speed 2 a particle has gone about 0.5
        // along x, and its alpha is halfway from 1 to 0.
        t.Frames(15, 1f / 60);
        var q = p.Particles[0];
        Assert.True(q.Position.X > 0.45f && q.Position.Y < -0.1f);
        Assert.Equal(0.5f, q.Color.A, 0.05f);
        Assert.Equal(0.5f, q.Life01, 0.05f);
        p.Transform.Position = new Vector3(0, 0, 50); // world space: particles stay
        t.Frames(1, 1f / 60);
        Assert.True(p.Particles[0].Position.Z < 1);
        // In all 36 frames, or 0.6 s, have passed, so the 0.5 s lifetime is over for every
        // particle.
        t.Frames(20, 1f / 60);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void BurstsFireOnTheirCycleTimesAndTheCapHolds()
    {
        using var t = new TestHost();
        var p = Emitter(cone: 180);
        p.StartLifetime = 5;
        p.MaxParticles = 25;
        p.Duration = 1;
        p.Bursts = [new ParticleBurst(0, 10), new ParticleBurst(0.5f, 10)];
        p.Play();
        Assert.Equal(10, p.ParticleCount); // time 0 fires at once
        // The second burst is due at 0.5 s: 29 frames reach about 0.483 s and 31 reach about 0.517
        // s.
        t.Frames(29, 1f / 60);
        Assert.Equal(10, p.ParticleCount);
        t.Frames(2, 1f / 60);
        Assert.Equal(20, p.ParticleCount);
        // This makes 71 frames, about 1.18 s, past the duration of 1 s. The particles live 5 s and
        // so outlast the cycle.
        t.Frames(40, 1f / 60);
        Assert.False(p.IsPlaying); // one cycle, no loop
        p.Looping = true;
        p.Play();
        // The 20 particles still alive plus one burst of 10 would be 30; the cap of 25 holds
        // however many bursts follow.
        t.Frames(70, 1f / 60);
        Assert.Equal(25, p.ParticleCount);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsWhilePlayingAndConesSpreadWithinTheirAngle()
    {
        using var t = new TestHost();
        var p = Emitter(cone: 30);
        p.RateOverTime = 60;
        p.MaxParticles = 1000;
        p.StartLifetime = 10;
        p.Looping = true;
        p.Play();
        t.Frames(60, 1f / 60);
        // 60 per second for one second gives 60, with one particle of slack for rounding of the
        // frame times.
        Assert.Equal(60, p.ParticleCount, 1.0);
        // The cone angle is measured from the forward axis, +z for an unturned emitter, to the
        // edge: a cone of 30 allows 30 degrees to each side.
        foreach (var q in p.Particles)
            Assert.True(Vec.Angle(Vector3.UnitZ, q.Velocity) <= 30.01f);
        // Deactivating the object stops the system and removes its live particles at once, without
        // waiting for a frame.
        p.SceneObject.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each run builds its own host with the same seed. It sums position and velocity of the
        // fifth particle, so a difference in either would normally show.
        Vector3 Run()
        {
            using var t = new TestHost(seed: 11);
            var p = Emitter(cone: 90);
            p.ShapeRadius = 0.2f;
            p.Emit(5);
            return p.Particles[4].Position + p.Particles[4].Velocity;
        }
        Assert.Equal(Run(), Run());
    }
}
