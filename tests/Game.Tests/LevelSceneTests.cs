/*
 * Loads the game's scenes by name on a fresh host, runs a frame or two so that startup can finish,
 * and then inspects what stands in them through the static instances and object lookups. Covered
 * are the contents of the two playable scenes, the choice of level at launch, the step from boot
 * to menu, and the tutorial's exit, both as a win and as geometry.
 */
namespace Game.Tests;

public class LevelSceneTests
{
    [Theory]
    [InlineData("Level", false)]
    [InlineData("Tutorial", true)]
    public void Scene_starts_with_manager_player_lamps_and_sound_players(string scene, bool tutorial)
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow(scene);
        g.Frames(2);
        var gm = GameManager.Instance!;
        Assert.NotNull(gm);
        Assert.Equal(tutorial, gm.TutorialMode);
        Assert.NotNull(gm.Player);
        Assert.Same(gm.Camera, global::Player.Instance!.cam);
        Assert.NotNull(gm.Camera);
        Assert.NotNull(gm.ScreenShake);
        Assert.Equal(3, gm.PlayerHealth);
        Assert.Contains(gm.WorldLamps, l => l.Type == Lamp.type.Flashlight);
        // Some Environment lamp must already be lit: the scene opens with the power on.
        Assert.Contains(gm.WorldLamps, l => l.Type == Lamp.type.Environment && l.State);
        Assert.Equal(3, SFXManager.Instance!.Channels.Count);
        Assert.True(MusicManager.Instance!.Audio!.IsPlaying);
        Assert.Equal(0, g.Host.Console.Exceptions);
        // Every line of the log says something: no bare numbers left by the authoring tools.
        Assert.DoesNotContain(g.Host.Console.Entries, e => e.Message.Trim().All(char.IsAsciiDigit));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    public void Level_started_from_the_command_line_plays_the_given_level(int? level, int expected)
    {
        using var g = new GameHost();
        // No frame runs after the load below, so loading the scene has to pick the level itself: 7
        // if given, 1 for null.
        LaunchSettings.Level = level;
        g.Host.LoadSceneNow("Level");
        Assert.Equal(expected, GameplaySettings.SelectedLevel);
    }

    [Fact]
    public void Boot_moves_on_to_the_main_menu()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Boot");
        g.Frames(2);
        Assert.Equal("MainMenu", g.Host.ActiveScene.Name);
    }

    [Fact]
    public void Reaching_the_tutorial_exit_wins_the_tutorial()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Tutorial");
        g.Frames(2);
        var gm = GameManager.Instance!;
        Assert.False(gm.GameOver);
        var exit = SceneObject.Find("Exit")!.Transform.Position;
        // One unit short of the exit and at floor height; the win has to trigger from there within
        // two frames, without the player walking.
        gm.Player!.Transform.Position = new Vector3(exit.X, 0, exit.Z - 1f);
        g.Frames(2);
        Assert.True(gm.GameOver);
        Assert.True(GameplaySettings.Instance!.TutorialBeaten());
    }

    [Fact]
    public void The_tutorial_exit_is_an_opening_onto_a_closed_passage()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Tutorial");
        g.Frames(2);
        var exit = SceneObject.Find("Exit")!.Transform.Position;
        // Through the doorway the first thing in the way is the passage's end wall, well beyond the room;
        // beside it the room's far wall stands where the old solid wall was.
        Assert.True(Physics.Raycast(new Vector3(exit.X, 1f, 8f), Vector3.UnitZ, out var through, 20f));
        Assert.Equal("Wall End", through.SceneObject.Name);
        Assert.True(through.Point.Z > 12f, $"passage ends at z {through.Point.Z}");
        Assert.True(Physics.Raycast(new Vector3(exit.X + 1.2f, 1f, 8f), Vector3.UnitZ, out var beside, 20f));
        // The ray starts at z 8, so the wall is 0.9 ahead, give or take 0.05, while the ray
        // through the opening has to get past z 12.
        Assert.InRange(beside.Point.Z, 8.85f, 8.95f);
    }
}
