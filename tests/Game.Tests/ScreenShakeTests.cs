/*
 * Runs a ScreenShake at a fixed step and checks that its offset stays within the intensity, lasts
 * intensity / decay seconds (0.5 / 0.1 = 5) and ends at zero.
 */
namespace Game.Tests;

public class ScreenShakeTests
{
    [Theory]
    [InlineData(0.5f, 0.1f, 5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 4f, 0.25f)]
    public void Shake_lasts_intensity_over_decay_and_settles_at_the_origin(float intensity, float decay, float seconds)
    {
        using var g = new GameHost(configure: false);
        var shake = new SceneObject("Shake").AddComponent<ScreenShake>();
        shake.Container = shake.Transform;
        g.Frames(1);
        shake.Shake(intensity, decay);
        const float dt = 1f / 100;
        int frames = (int)MathF.Round(seconds / dt);
        bool moved = false;
        // Stopping two frames early keeps float rounding from ending the shake inside the loop;
        // the four frames afterwards carry it past the end.
        for (int i = 0; i < frames - 2; i++)
        {
            g.Host.Frame(dt);
            moved |= shake.Transform.LocalPosition != Vector3.Zero;
            Assert.True(shake.shakeIntensity > 0);
            Assert.True(shake.Transform.LocalPosition.Length() <= intensity + 1e-4f);
        }
        g.Frames(4, dt);
        Assert.True(moved);
        Assert.True(shake.shakeIntensity <= 0);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
    }
}
