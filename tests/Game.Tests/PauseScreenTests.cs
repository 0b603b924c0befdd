/*
 * Checks the pause overlay against the state of the game. The main test starts a scene, lets its
 * opening save pass, plays a string of steps through TakeSteps and then compares scene, overlay,
 * cursor, saving and the pause counter with the row. Two more tests cover pauses that no key asked
 * for: one called on the manager during an autoplay run, and one forced at a set frame by the
 * launch settings.
 */
using Tovrik.Saving;

namespace Game.Tests;

public class PauseScreenTests
{
    private static PauseMenu Overlay() => SceneObject.FindComponent<PauseMenu>(true)!;

    /// <summary>
    /// Steps are words split by spaces: win and lose call the manager, anything else must be the
    /// name of a Key, or Enum.Parse throws. Two frames follow each step so that its effect is in
    /// place before the next.
    /// </summary>
    private static void TakeSteps(GameHost g, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "win": GameManager.Instance!.Win(); break;
                case "lose": GameManager.Instance!.Lose(); break;
                default: g.Host.Input.Tap(Enum.Parse<Key>(step)); break;
            }
            g.Frames(2);
        }
    }

    [Theory]
    // Paused: the overlay names the level and the keys, the cursor is free for a menu.
    [InlineData("Level", "Escape", true, CursorLockMode.None, "Level", false, 1)]
    [InlineData("Tutorial", "Escape", true, CursorLockMode.None, "Tutorial", false, 1)]
    [InlineData("Level", "Escape Escape", false, CursorLockMode.Locked, "Level", false, 1)]
    [InlineData("Level", "Escape Escape Escape", true, CursorLockMode.None, "Level", false, 2)]
    // The main-menu key saves first and only counts while paused; the pad's east button continues.
    [InlineData("Level", "Escape M", false, CursorLockMode.None, "MainMenu", true, 1)]
    [InlineData("Tutorial", "Escape M", false, CursorLockMode.None, "MainMenu", true, 1)]
    [InlineData("Level", "M Q", false, CursorLockMode.Locked, "Level", false, 0)]
    [InlineData("Level", "GamepadButton7 GamepadButton1", false, CursorLockMode.Locked, "Level", false, 1)]
    [InlineData("Level", "GamepadButton7", true, CursorLockMode.None, "Level", false, 1)]
    // The buttons by keyboard: Continue is selected first; down and Enter restarts; the last one quits the game.
    [InlineData("Level", "Escape Return", false, CursorLockMode.Locked, "Level", false, 1)]
    [InlineData("Level", "Escape DownArrow Return", false, CursorLockMode.Locked, "Level", false, 1)]
    [InlineData("Level", "Escape DownArrow DownArrow DownArrow Return", false, CursorLockMode.None, "MainMenu", true, 1)]
    // Settings over the pause: Escape closes them and leaves the pause menu up.
    [InlineData("Level", "Escape DownArrow DownArrow Return Escape", true, CursorLockMode.None, "Level", false, 1)]
    [InlineData("Level", "Escape DownArrow DownArrow Return Escape Escape", false, CursorLockMode.Locked, "Level", false, 1)]
    // The end panel owns the screen once the level is over, also when it ends during a pause.
    [InlineData("Level", "win Escape", false, CursorLockMode.None, "Level", false, 0)]
    [InlineData("Level", "Escape lose", false, CursorLockMode.None, "Level", false, 1)]
    [InlineData("Tutorial", "Escape win M Q", false, CursorLockMode.None, "Tutorial", false, 1)]
    public void The_overlay_follows_the_pause_and_its_keys_leave_for_the_main_menu(
        string scene, string steps, bool shown, CursorLockMode cursor, string sceneAfter, bool savedInScene, int pauses)
    {
        using var g = new GameHost();
        g.Play(scene, 3);
        var overlay = Overlay();
        Assert.False(overlay.Shown);
        // The start of the scene saves; only the writes from here on are the keys' doing.
        g.Seconds(1.1f);
        bool saved = false;
        // Notes a save just while the level is still the active scene and not yet over. That
        // proves the main-menu key saves before it leaves, and keeps saves made after a win or in
        // the menu out of the result.
        SaveManager.Instance!.OnSave += () => saved |= g.Host.ActiveScene.Name == scene && GameManager.Instance is { GameOver: false };

        // Selection starts on Continue: one DownArrow reaches restart, two the settings, three the
        // button that saves and leaves for the main menu.
        TakeSteps(g, steps);

        Assert.Equal(sceneAfter, g.Host.ActiveScene.Name);
        // Once the scene is left there is no overlay to compare; what matters then is that time
        // runs again at scale 1.
        if (sceneAfter == scene)
        {
            Assert.Equal(shown, overlay.Shown);
            Assert.Equal(shown, overlay.Container!.ActiveInHierarchy);
            if (shown)
            {
                Assert.Equal(scene == "Tutorial" ? "Tutorial" : "Level 3", overlay.LevelLine!.Value);
                Assert.Equal("Seed 1", overlay.SeedLine!.Value);
                Assert.False(overlay.Settings!.IsOpen);
                // Holds after the settings close too: selection is back on Continue, not on the
                // button that opened them.
                Assert.Same(overlay.ContinueButton, UISystem.Get()!.Selected);
            }
            if (GameManager.Instance!.GameOver) GameOverScreenTests.AssertOnlyThePanelDraws();
        }
        else Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((cursor, cursor != CursorLockMode.Locked), (TouchRig.CursorLockState, TouchRig.CursorVisible));
        Assert.Equal(savedInScene, saved);
        // Counts pauses entered, not continues: Escape three times pauses, continues and pauses
        // again, which makes 2.
        Assert.Equal(pauses, g.Host.Counters.Get("pauses"));
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void An_autoplay_run_shows_the_overlay_only_while_really_paused()
    {
        using var g = new GameHost(seed: 3);
        LaunchSettings.Autoplay = true;
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        var overlay = Overlay();
        for (int i = 0; i < 60; i++)
        {
            g.Frames(1);
            Assert.False(overlay.Shown);
        }
        // Without an Autopilot in the scene the loop above would say nothing about autoplay runs.
        Assert.NotNull(SceneObject.FindComponent<Autopilot>());
        GameManager.Instance!.Pause(true);
        g.Frames(1);
        Assert.True(overlay.Shown);
        GameManager.Instance!.Pause(false);
        g.Frames(1);
        Assert.False(overlay.Shown);
    }

    [Fact]
    public void A_forced_pause_comes_at_its_frame_once()
    {
        using var g = new GameHost();
        LaunchSettings.PauseAt = 10;
        g.Play("Level", 1, frames: 9);
        Assert.False(GameManager.Instance!.Paused);
        g.Frames(1);
        Assert.True(GameManager.Instance!.Paused);
        Assert.True(Overlay().Shown);
        // Continue, then run well past frame 10: the forced pause must not come back, and the
        // count stays at 1.
        g.Host.Input.Tap(Key.Escape);
        g.Frames(30);
        Assert.False(Overlay().Shown);
        Assert.Equal(1, g.Host.Counters.Get("pauses"));
    }
}
