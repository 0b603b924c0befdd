namespace Game.Tests;

public class MainMenuTests
{
    [Theory]
    // Until the tutorial is won, Enter plays the tutorial.
    [InlineData(1, false, new[] { Key.Return }, "Tutorial", 1)]
    [InlineData(3, true, new[] { Key.Return }, "Level", 3)]
    [InlineData(3, true, new[] { Key.LeftArrow, Key.Return }, "Level", 2)]
    [InlineData(3, true, new[] { Key.LeftArrow, Key.LeftArrow, Key.LeftArrow, Key.Space }, "Level", 1)]
    // Never past the highest unlocked level.
    [InlineData(3, true, new[] { Key.RightArrow, Key.Return }, "Level", 3)]
    [InlineData(4, true, new[] { Key.T }, "Tutorial", 4)]
    public void Keys_choose_a_level_up_to_the_highest_unlocked_and_play_it(int unlocked, bool tutorialWon, Key[] keys, string scene, int level)
    {
        using var g = new GameHost();
        var gs = GameplaySettings.Instance!;
        gs.LastLevel!.Saveable.Value = unlocked;
        if (tutorialWon) gs.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        foreach (var k in keys)
        {
            g.Host.Input.Tap(k);
            g.Frames(1);
        }
        g.Frames(1);
        Assert.Equal((scene, level), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void Escape_quits()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        Assert.False(g.Host.QuitRequested);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(g.Host.QuitRequested);
    }
}
