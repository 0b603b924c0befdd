using Tovrik.Saving;

namespace Game.Tests;

public class GameOverScreenTests
{
    private static GameOverStandIn Screen() => SceneObject.FindComponent<GameOverStandIn>()!;

    /// <summary>Plays level 3 (or the tutorial) to its end and waits past the panel's key delay.</summary>
    private static GameManager EndAndWait(GameHost g, string scene, bool win)
    {
        g.Play(scene, 3);
        var gm = GameManager.Instance!;
        if (win) gm.Win();
        else gm.Lose();
        g.Seconds(GameOverStandIn.KeyDelay + 0.1f);
        return gm;
    }

    [Theory]
    [InlineData("Level", true, Key.Return, "YOU ESCAPED", "Enter  on to level 4", "Level", 4)]
    [InlineData("Level", true, Key.Escape, "YOU ESCAPED", "Enter  on to level 4", "MainMenu", 3)]
    [InlineData("Level", false, Key.Return, "YOU DIED", "Enter  try again", "Level", 3)]
    [InlineData("Level", false, Key.Escape, "YOU DIED", "Enter  try again", "MainMenu", 3)]
    // The tutorial goes on to the main menu, which then offers the levels.
    [InlineData("Tutorial", true, Key.Return, "YOU ESCAPED", "Enter  continue", "MainMenu", 3)]
    [InlineData("Tutorial", true, Key.Escape, "YOU ESCAPED", "Enter  continue", "MainMenu", 3)]
    [InlineData("Tutorial", false, Key.Return, "YOU DIED", "Enter  try again", "Tutorial", 3)]
    [InlineData("Tutorial", false, Key.Escape, "YOU DIED", "Enter  try again", "MainMenu", 3)]
    public void The_end_panel_names_the_outcome_and_its_keys_load_the_right_scene(
        string scene, bool win, Key key, string title, string keys, string nextScene, int nextLevel)
    {
        using var g = new GameHost();
        var gm = EndAndWait(g, scene, win);
        var screen = Screen();
        Assert.True(screen.Panel!.ActiveInHierarchy);
        Assert.Equal(title, screen.Title!.Value);
        Assert.StartsWith(keys, screen.KeysLine!.Value);
        Assert.EndsWith("Esc  main menu", screen.KeysLine.Value);
        int exp = GameplaySettings.Instance!.GetLevelExp(3, !win, scene == "Tutorial");
        Assert.StartsWith($"+{exp} experience", screen.ExperienceLine!.Value);
        Assert.Equal(CursorLockMode.None, TouchRig.CursorLockState);
        // Nothing of play stays on screen under the panel.
        Assert.Equal([screen.SceneObject], SceneObject.FindComponents<Canvas>().Select(c => c.SceneObject));
        Assert.All(SceneObject.FindComponents<HideOnGameOver>(true), h => Assert.False(h.SceneObject.ActiveInHierarchy));

        g.Host.Input.Tap(key);
        g.Frames(2);
        Assert.Equal((nextScene, nextLevel), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        if (nextScene != "MainMenu")
        {
            Assert.NotSame(gm, GameManager.Instance);
            Assert.False(GameManager.Instance!.GameOver);
            Assert.False(Screen().Panel!.ActiveSelf);
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void The_tutorial_hint_is_on_screen_until_the_end()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Tutorial");
        g.Frames(2);
        var hint = SceneObject.Find("Hint")!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.False(Screen().Panel!.ActiveSelf);
        GameManager.Instance!.Win();
        g.Frames(1);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_is_saved_before_the_panel_offers_a_scene_change(bool win)
    {
        using var g = new GameHost();
        g.Play("Level", 3);
        var gs = GameplaySettings.Instance!;
        // Progress already past level 3: a win raises nothing, so only the experience is new. The
        // start of the scene saved moments ago, so an unforced save would wait out the throttle.
        gs.LastLevel!.Saveable.Value = 9;
        int saves = 0;
        SaveManager.Instance!.OnSave += () => saves++;
        int before = gs.PlayerExp!.Value;
        if (win) GameManager.Instance!.Win();
        else GameManager.Instance!.Lose();
        Assert.True(saves >= 1);
        Assert.Equal(before + gs.GetLevelExp(3, !win, false), gs.PlayerExp.Value);
    }

    [Fact]
    public void Keys_pressed_as_the_level_ends_do_not_skip_the_panel()
    {
        using var g = new GameHost();
        g.Play("Level", 2);
        GameManager.Instance!.Lose();
        g.Host.Input.Tap(Key.Return);
        g.Frames(1);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(2);
        Assert.Equal("Level", g.Host.ActiveScene.Name);
        Assert.True(GameManager.Instance!.GameOver);
        Assert.True(Screen().Shown);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void An_autoplay_run_continues_by_itself(bool win, int level)
    {
        using var g = new GameHost();
        LaunchSettings.Autoplay = true;
        var gm = EndAndWait(g, "Level", win);
        g.Seconds(GameOverStandIn.AutoplaySeconds);
        g.Frames(2);
        Assert.Equal(("Level", level), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        Assert.NotSame(gm, GameManager.Instance);
        Assert.Equal(win ? 1 : 0, g.Host.Counters.Get("wins"));
        Assert.Equal(win ? 0 : 1, g.Host.Counters.Get("losses"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forced_end_comes_at_its_frame_once(bool win)
    {
        using var g = new GameHost();
        LaunchSettings.EndAt = (10, win);
        g.Play("Level", 1, frames: 9);
        Assert.False(GameManager.Instance!.GameOver);
        g.Frames(1);
        Assert.True(GameManager.Instance!.GameOver);
        Assert.Equal(win ? 1 : 0, g.Host.Counters.Get("wins"));
        g.Seconds(GameOverStandIn.KeyDelay + 0.1f);
        g.Host.Input.Tap(Key.Return);
        g.Frames(30);
        Assert.False(GameManager.Instance!.GameOver);
    }
}
