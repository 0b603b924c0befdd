/*
 * Loads a whole scene with a meeting requested in LaunchSettings and checks where the enemy stands
 * and which way it looks.
 */
namespace Game.Tests.Enemies;

public sealed class MeetTests
{
    [Theory]
    [InlineData("Level", LaunchSettings.MeetEnemy.Stalker, true)]
    [InlineData("Level", LaunchSettings.MeetEnemy.Chaser, true)]
    [InlineData("Tutorial", LaunchSettings.MeetEnemy.Stalker, true)]
    [InlineData("Tutorial", LaunchSettings.MeetEnemy.Chaser, false)]
    public void Meet_puts_the_enemy_three_metres_in_front_of_the_player_facing_him_once(string scene, LaunchSettings.MeetEnemy who, bool met)
    {
        using var g = new GameHost(3);
        GameplaySettings.SelectedLevel = 1;
        LaunchSettings.Meet = who;
        g.Host.LoadSceneNow(scene);
        g.Frames(2);
        // A request that was carried out is reset to None, so it happens once; the tutorial has no
        // chaser, and there the request stays as it was set.
        Assert.Equal(met ? LaunchSettings.MeetEnemy.None : who, LaunchSettings.Meet);
        if (!met)
        {
            Assert.Null(SceneObject.FindComponent<Chaser>(true));
            return;
        }
        var player = Player.Instance!.Transform;
        Transform enemy = who == LaunchSettings.MeetEnemy.Stalker ? Stalker.Instance!.Transform : SceneObject.FindComponent<Chaser>(true)!.Transform;
        var to = Utils.Flatten(enemy.Position - player.Position);
        Assert.InRange(to.Length(), 2.6f, 3.05f);
        // Both vectors are flat, so the dot product is the cosine of the angle between them: 0.95
        // allows about 18 degrees, and 0.9 below about 26.
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Utils.Flatten(player.Forward)) > 0.95f, "not in front");
        Assert.True(Vector3.Dot(Utils.Flatten(enemy.Forward), -Vector3.Normalize(to)) > 0.9f, "not facing him");
        if (who == LaunchSettings.MeetEnemy.Chaser) Assert.True(SceneObject.FindComponent<Chaser>(true)!.chasing);
    }
}
