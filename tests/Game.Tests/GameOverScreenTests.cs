/*
 * Checks the panel shown when a level ends: its texts and buttons, the scenes they lead to, and
 * what must be hidden or saved by then. EndAndWait plays a scene, ends it and lets the panel's key
 * delay run out; tests then tap keys and compare the active scene and selected level. Other tests
 * stay inside the delay, or let autoplay or a forced end drive the game.
 */
using Tovrik.Saving;

namespace Game.Tests;

public class GameOverScreenTests
{
    /// <summary>
    /// Looks the panel up afresh on each call, because a scene change replaces it and a stored
    /// reference would still point to the old one.
    /// </summary>
    private static GameOverPanel Screen() => SceneObject.FindComponent<GameOverPanel>()!;

    /// <summary>Nothing of play stays on screen under the end panel.</summary>
    internal static void AssertOnlyThePanelDraws()
    {
        var items = new List<UIDrawItem>();
        UISystem.Get()!.CollectDrawList(items);
        // Without this the next check would pass on an empty draw list, that is, with no panel on
        // screen at all.
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.Same(Screen().SceneObject, i.Canvas.SceneObject));
    }

    /// <summary>Plays level 3 (or the tutorial) to its end and waits past the panel's key delay.</summary>
    private static GameManager EndAndWait(GameHost g, string scene, bool win)
    {
        g.Play(scene, 3);
        var gm = GameManager.Instance!;
        if (win) gm.Win();
        else gm.Lose();
        // Keys are ignored until the delay has passed; the extra 0.1 seconds keeps rounding to
        // whole frames from landing on the edge.
        g.Seconds(GameOverPanel.KeyDelay + 0.1f);
        return gm;
    }

    /// <summary>
    /// After a won level the buttons run continue, play again, menu, so two steps right reach the
    /// menu. After a loss there is no separate replay button and one step is enough. Escape leads
    /// to the menu from either panel, and only continuing from a won level raises the selected
    /// level.
    /// </summary>
    [Theory]
    [InlineData("Level", true, "Return", "On to level 4", "Level", 4)]
    [InlineData("Level", true, "Escape", "On to level 4", "MainMenu", 3)]
    [InlineData("Level", true, "RightArrow Return", "On to level 4", "Level", 3)]
    [InlineData("Level", true, "RightArrow RightArrow Return", "On to level 4", "MainMenu", 3)]
    [InlineData("Level", false, "Return", "Try again", "Level", 3)]
    [InlineData("Level", false, "GamepadButton0", "Try again", "Level", 3)]
    [InlineData("Level", false, "Escape", "Try again", "MainMenu", 3)]
    [InlineData("Level", false, "RightArrow Return", "Try again", "MainMenu", 3)]
    // The tutorial goes on to the main menu, which then offers the levels.
    [InlineData("Tutorial", true, "Return", "Continue", "MainMenu", 3)]
    [InlineData("Tutorial", true, "Escape", "Continue", "MainMenu", 3)]
    [InlineData("Tutorial", false, "Space", "Try again", "Tutorial", 3)]
    [InlineData("Tutorial", false, "Escape", "Try again", "MainMenu", 3)]
    public void The_end_panel_names_the_outcome_and_its_buttons_load_the_right_scene(
        string scene, bool win, string keys, string go, string nextScene, int nextLevel)
    {
        using var g = new GameHost();
        var gm = EndAndWait(g, scene, win);
        var screen = Screen();
        Assert.True(screen.Root!.ActiveInHierarchy);
        Assert.Equal((win, !win), (screen.WinPanel!.ActiveSelf, screen.LosePanel!.ActiveSelf));
        Assert.Equal(go, screen.ContinueButton!.Label!.Value);
        // The continue button is selected from the start, which is why Return alone presses it.
        Assert.Same(screen.ContinueButton, UISystem.Get()!.Selected);
        Assert.Equal(CursorLockMode.None, TouchRig.CursorLockState);
        AssertOnlyThePanelDraws();
        Assert.All(SceneObject.FindComponents<HideOnGameOver>(true), h => Assert.False(h.SceneObject.ActiveInHierarchy));

        foreach (var key in keys.Split(' '))
        {
            g.Host.Input.Tap(Enum.Parse<Key>(key));
            // Each key gets its own frames, so the selection has moved before Return is read, and
            // a scene asked for by the last key has loaded.
            g.Frames(2);
        }
        Assert.Equal((nextScene, nextLevel), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        if (nextScene != "MainMenu")
        {
            // A different manager proves that the scene was really reloaded, even where its name
            // and level stay the same, as after trying again.
            Assert.NotSame(gm, GameManager.Instance);
            Assert.False(GameManager.Instance!.GameOver);
            Assert.False(Screen().Root!.ActiveSelf);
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
        Assert.False(Screen().Root!.ActiveSelf);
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
        // Counting starts after the scene's own save, so only saves caused by the end are seen.
        int saves = 0;
        SaveManager.Instance!.OnSave += () => saves++;
        int before = gs.PlayerExp!.Value;
        if (win) GameManager.Instance!.Win();
        else GameManager.Instance!.Lose();
        // No frame has run since the end, so the save must have happened within Win or Lose
        // itself.
        Assert.True(saves >= 1);
        // The second argument is true for a loss, so the expected amount follows the outcome.
        Assert.Equal(before + gs.GetLevelExp(3, !win, false), gs.PlayerExp.Value);
    }

    /// <summary>
    /// The taps fall within three frames of the end, about 0.05 seconds and inside the key delay. A
    /// player still pressing keys in play must not leave the panel unseen.
    /// </summary>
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
        // The card between levels comes first and closes by itself, then the panel goes on.
        g.Seconds(GameOverPanel.AutoplaySeconds + AdsConfig.Current.CloseAfterSeconds);
        g.Frames(2);
        Assert.Equal(("Level", level), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        Assert.NotSame(gm, GameManager.Instance);
        // The counters belong to the host and outlast the scene change, so exactly 1 also shows
        // that the new level has not ended as well.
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
        // Nine frames stop just short of the forced end at frame 10, so the next single frame must
        // bring it.
        g.Play("Level", 1, frames: 9);
        Assert.False(GameManager.Instance!.GameOver);
        g.Frames(1);
        Assert.True(GameManager.Instance!.GameOver);
        Assert.Equal(win ? 1 : 0, g.Host.Counters.Get("wins"));
        g.Seconds(GameOverPanel.KeyDelay + 0.1f);
        g.Host.Input.Tap(Key.Return);
        // Runs the new scene well beyond ten frames: a forced end that was applied again for each
        // scene would have ended this one too.
        g.Frames(30);
        Assert.False(GameManager.Instance!.GameOver);
    }
}
