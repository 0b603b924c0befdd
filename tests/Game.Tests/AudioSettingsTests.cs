/*
 * Checks the volume conversion through the values that reach the mixer, and the random choice of
 * noise clips.
 */
namespace Game.Tests;

public class AudioSettingsTests
{
    /// <summary>
    /// The level is 20 times the natural logarithm: ln 0.5 is about -0.693, which gives -13.863.
    /// Zero and below have no logarithm and give -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.863f)]
    [InlineData(0.1f, -46.052f)]
    public void Slider_to_mixer_decibels_uses_the_natural_logarithm(float slider, float db)
    {
        using var g = new GameHost();
        var audio = AudioSettings.Instance!;
        audio.SetSFX(slider);
        audio.SetMusic(slider);
        var mixer = g.Host.Service<AudioSystem>().Mixer;
        Assert.True(mixer.GetFloat("SFX", out float sfx));
        Assert.True(mixer.GetFloat("Music", out float music));
        Assert.Equal(db, sfx, 2);
        Assert.Equal(db, music, 2);
    }

    [Fact]
    public void Random_noise_comes_from_the_list()
    {
        using var g = new GameHost();
        var audio = AudioSettings.Instance!;
        var seen = new HashSet<AudioClip>();
        // Many draws, so that each clip in the list should turn up.
        for (int i = 0; i < 300; i++) seen.Add(audio.GetRandomNoise());
        Assert.Equal(audio.RandomNoiseSounds.ToHashSet(), seen);
    }
}
