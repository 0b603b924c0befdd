/*
 * Loads the level scene and plays four sounds through three channels with no frame run in between,
 * then checks the clip, position and spatial blend each channel ended with.
 */
namespace Game.Tests;

public class SFXManagerTests
{
    [Fact]
    public void Three_channels_taken_in_turn_so_a_fourth_sound_takes_the_first()
    {
        using var g = new GameHost();
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        g.Frames(1);
        var sfx = SFXManager.Instance!;
        Assert.Equal(3, sfx.Channels.Count);
        Assert.Null(SceneObject.Find("SFX Channel"));
        var clips = Enumerable.Range(0, 4).Select(i => new AudioClip($"s{i}", new float[4410])).ToArray();
        sfx.PlaySfx(clips[0], new Vector3(1, 0, 0));
        sfx.PlaySfx(clips[1]);
        sfx.PlaySfx(clips[2], new Vector3(0, 0, 3), false);
        sfx.PlaySfx(clips[3], new Vector3(5, 1, 5));
        var ch = sfx.Channels;
        Assert.Equal(["s3", "s1", "s2"], ch.Select(c => c.Clip!.Name));
        // s3 was given a position, so its blend is 1; s1 had none and s2 passed false along with
        // its position, so both are 0.
        Assert.Equal([1f, 0f, 0f], ch.Select(c => c.SpatialBlend));
        Assert.Equal(new Vector3(5, 1, 5), ch[0].Transform.Position);
        Assert.Equal(Vector3.Zero, ch[1].Transform.Position);
        // The plays used channels 0, 1, 2 and 0 again, so the next one is 1.
        Assert.Equal(1, sfx.CurrentChannel);
        Assert.All(ch, c => Assert.True(c.IsPlaying));
    }
}
