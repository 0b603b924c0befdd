/*
 * Drives the menus, settings, end panel, experience popup and ads manager through a GameHost. A
 * typical test writes saved state, loads a scene, steps some frames, sends input or calls a
 * component, and then reads components, preferences, the console or the host's counters. Saved
 * state has to be written before the scene loads, since the screens take their starting values
 * from it. Input takes effect only when a frame runs, so the helpers Keys, Click and Walk step
 * frames between their actions.
 */
using Tovrik.ExperienceSystem;

namespace Game.Tests;

/// <summary>The menus, the settings screen, the end panel with its experience popup, and the ads manager.</summary>
public class InterfaceTests
{
    /// <summary>
    /// Taps the named keys in turn, with a frame for each so that a repeated key counts as separate
    /// presses, and one more frame at the end for the result to settle. The names must be members
    /// of Key, or Enum.Parse throws.
    /// </summary>
    private static void Keys(GameHost g, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            g.Host.Input.Tap(Enum.Parse<Key>(k));
            g.Frames(1);
        }
        g.Frames(1);
    }

    [Theory]
    // Main menu bounds: highest unlocked 5, next from 5 stays at 5, previous from 1 stays at 1.
    [InlineData(5, new[] { true }, 5)]
    [InlineData(5, new[] { false, false, false, false, false, false }, 1)]
    [InlineData(5, new[] { false, false, false, false, false, true }, 2)]
    [InlineData(1, new[] { true, true }, 1)]
    [InlineData(1, new[] { false }, 1)]
    public void The_level_choice_stays_between_1_and_the_highest_unlocked(int unlocked, bool[] presses, int chosen)
    {
        using var g = new GameHost();
        // The menu opens on the highest unlocked level, so this has to be stored before the scene
        // loads.
        GameplaySettings.Instance!.LastLevel!.Saveable.Value = unlocked;
        GameplaySettings.Instance!.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        Assert.Equal(unlocked, menu.SelectedLevel);
        // Presses past a bound are not saved up: from 5, five steps back go 4, 3, 2, 1, 1, and one
        // step forward then gives 2.
        foreach (bool next in presses) menu.NextLevel(next);
        Assert.Equal((chosen, chosen.ToString()), (menu.SelectedLevel, menu.SelectedLevelText!.Value));
        // With a single level unlocked there is nothing to choose, so the arrows are hidden.
        Assert.Equal(unlocked > 1, menu.LevelArrows!.ActiveSelf);
    }

    [Theory]
    // Play before the tutorial is won loads the tutorial whatever level is chosen.
    [InlineData(false, 4, "Tutorial")]
    [InlineData(true, 4, "Level")]
    public void Play_loads_the_tutorial_until_it_has_been_won(bool tutorialWon, int level, string scene)
    {
        using var g = new GameHost();
        GameplaySettings.Instance!.LastLevel!.Saveable.Value = level;
        if (tutorialWon) GameplaySettings.Instance!.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        SceneObject.FindComponent<MainMenu>()!.Play();
        g.Frames(1);
        // The chosen level is kept even when the tutorial loads in its place: with 4 chosen,
        // SelectedLevel is still 4.
        Assert.Equal((scene, level), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
    }

    [Theory]
    // The menu's buttons by the pad (south button presses, the d-pad moves) and by the mouse.
    [InlineData("pad", "GamepadButton13 GamepadButton0", "Tutorial")]
    [InlineData("pad", "GamepadButton14 GamepadButton0", "Level")]
    [InlineData("mouse", "Tutorial", "Tutorial")]
    [InlineData("mouse", "Next Level", "MainMenu")]
    [InlineData("mouse", "Quit", "quit")]
    public void The_menu_works_with_a_pad_and_a_mouse(string device, string what, string outcome)
    {
        using var g = new GameHost();
        GameplaySettings.Instance!.LastLevel!.Saveable.Value = 2;
        GameplaySettings.Instance!.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(2);
        if (device == "pad") Keys(g, what);
        else Click(g, SceneObject.FindComponents<MenuButton>(true).First(b => b.SceneObject.Name == what));
        g.Frames(1);
        if (outcome == "quit") Assert.True(g.Host.QuitRequested);
        else Assert.Equal(outcome, g.Host.ActiveScene.Name);
        // Level 2 is the highest unlocked here, so the click leaves both the choice and the scene
        // as they were.
        if (what == "Next Level") Assert.Equal(2, SceneObject.FindComponent<MainMenu>()!.SelectedLevel);
        // Button 14 lowers the choice from 2 to 1 while Play stays selected, so button 0 then
        // starts level 1.
        if (what.Contains("GamepadButton14")) Assert.Equal(1, GameplaySettings.SelectedLevel);
        Assert.True(g.Host.Counters.Get("menuActions") >= 1);
    }

    /// <summary>
    /// Clicks the middle of a control with the left button. The pointer gets a frame to arrive
    /// before the press, and the press and the release get a frame each, so the interface sees them
    /// as separate steps.
    /// </summary>
    internal static void Click(GameHost g, Selectable target)
    {
        var at = target.RectTransform.ScreenRect.Center;
        g.Host.Input.SetMousePosition(at);
        g.Frames(1);
        g.Host.Input.SetKey(Key.Mouse0, true);
        g.Frames(1);
        g.Host.Input.SetKey(Key.Mouse0, false);
        g.Frames(1);
    }

    [Theory]
    // Nothing stored: every slider starts at 1. Stored values come back; a stored 1 runs no handler.
    [InlineData(null, null, null, 1f, 1f, 1f)]
    [InlineData(0.25f, 0.5f, 1.5f, 0.25f, 0.5f, 1.5f)]
    [InlineData(1f, 0f, 0.1f, 1f, 0f, 0.1f)]
    public void The_sliders_start_from_the_preference_store(float? sfx, float? music, float? look, float sfxAt, float musicAt, float lookAt)
    {
        using var g = new GameHost();
        if (sfx is { } a) Prefs.SetFloat("SFX", a);
        if (music is { } b) Prefs.SetFloat("Music", b);
        if (look is { } c) Prefs.SetFloat("Look", c);
        g.Play("Level", 1);
        var settings = SceneObject.FindComponent<SettingsMenu>(true)!;
        Assert.Equal((sfxAt, musicAt, lookAt), (settings.Sfx!.Value, settings.Music!.Value, settings.Look!.Value));
        var controller = SceneObject.FindComponent<FirstPersonController>()!;
        // The look slider is a factor on the base sensitivity, so 1.5 turns half as fast again.
        Assert.Equal(settings.BaseSensitivity * lookAt, controller.LookSensitivity, 4);
        var mixer = g.Host.Service<AudioSystem>().Mixer;
        // The mixer holds decibels while the slider and the preference hold the plain 0..1 volume,
        // so the expected value goes through the same conversion.
        Assert.True(mixer.GetFloat("SFX", out float sfxDb));
        Assert.Equal(AudioSettings.ToDecibels(sfxAt), sfxDb, 3);
        // A value never stored stays unstored: its handler did not run.
        Assert.Equal(sfx is not null, Prefs.HasKey("SFX"));
        // The stored values have reached the controller and the mixer although the settings screen
        // was never opened.
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void A_slider_moved_applies_and_stores_at_once()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        GameManager.Instance!.Pause(true);
        g.Frames(1);
        var pause = SceneObject.FindComponent<PauseMenu>()!;
        pause.OpenSettings();
        g.Frames(1);
        var settings = pause.Settings!;
        Assert.True(settings.IsOpen);
        // Master volume is selected first, then Effects, Music.
        Keys(g, "DownArrow LeftArrow LeftArrow");
        // The slider starts at 1 and two taps leave 0.9, so one tap moves it by 0.05.
        Assert.Equal(0.9f, settings.Sfx!.Value, 3);
        Assert.Equal(0.9f, Prefs.GetFloat("SFX", 1), 3);
        Assert.True(g.Host.Service<AudioSystem>().Mixer.GetFloat("SFX", out float db));
        Assert.Equal(AudioSettings.ToDecibels(0.9f), db, 3);
        // Escape closes just the topmost screen: the game stays paused, and the selection returns
        // to Continue so that keys and pad still have a row to act on.
        Keys(g, "Escape");
        Assert.False(settings.IsOpen);
        Assert.True(GameManager.Instance!.Paused);
        Assert.Same(pause.ContinueButton, UISystem.Get()!.Selected);
    }

    [Theory]
    // Winning level 3 shows 4; losing level 3 also shows 4; in the tutorial the panel shows 1.
    [InlineData("Level", true, "4")]
    [InlineData("Level", false, "4")]
    [InlineData("Tutorial", true, "1")]
    [InlineData("Tutorial", false, "1")]
    public void The_end_panel_shows_the_level_number(string scene, bool win, string shown)
    {
        using var g = new GameHost();
        g.Play(scene, 3);
        if (win) GameManager.Instance!.Win(); else GameManager.Instance!.Lose();
        g.Frames(1);
        var panel = SceneObject.FindComponent<GameOverPanel>()!;
        // The panel shows the number after the level played, on a loss as on a win.
        Assert.Equal(shown, panel.LevelNumber!.Value);
        Assert.Equal((win, !win), (panel.WinPanel!.ActiveSelf, panel.LosePanel!.ActiveSelf));
    }

    /// <summary>
    /// Makes a level-up entry with a reward. The experience range is a bare 0 to 1, as the grouping
    /// test looks at the rewards alone.
    /// </summary>
    private static GameManager.LevelUpInfo Up(int level, bool special, int id, int value) => new()
    {
        newLevel = level, leveledUp = true, previousLevelExp = 0, nextLevelExp = 1,
        reward = new RewardInfo { special = special, id = id, value = value, newLevel = level, icon = RewardIcons.Get("Coin") },
    };

    /// <summary>
    /// Rewards are matched by both the special flag and the index, and rows keep the order in which
    /// their first reward came: indices 0, 2, 0 give the row for 0 first, with 100 + 200 = 300, and
    /// then the row for 2.
    /// </summary>
    public static TheoryData<GameManager.LevelUpInfo[], (bool, int, int)[]> Groupings => new()
    {
        // Two level-ups drawing the same normal entry: one row, the sum of both.
        { [Up(2, false, 3, 100), Up(3, false, 3, 150)], [(false, 3, 250)] },
        // A normal and a special reward with the same index: two rows.
        { [Up(9, false, 1, 450), Up(10, true, 1, 50)], [(false, 1, 450), (true, 1, 50)] },
        { [Up(2, false, 0, 100), Up(3, false, 2, 150), Up(4, false, 0, 200)], [(false, 0, 300), (false, 2, 150)] },
        // An entry without a reward (no reward tables) makes no row.
        { [new GameManager.LevelUpInfo { newLevel = 2, leveledUp = true, nextLevelExp = 1 }], [] },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Equal_rewards_share_one_row(GameManager.LevelUpInfo[] levelUps, (bool, int, int)[] rows)
    {
        using var g = new GameHost();
        g.Play("Level", 3);
        var popup = SceneObject.FindComponent<ExpPopup>(true)!;
        // The popup is called directly with made-up level-ups, so no game has to be won and no
        // reward drawn at random.
        popup.OnExpGained(0, 10, levelUps);
        Assert.Equal(rows, popup.ItemRewards.Select(r => (r.Special, r.Id, r.CurrentAmount)).ToArray());
        Assert.All(popup.ItemRewards, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.All(popup.ItemRewards, r => Assert.Equal(r.CurrentAmount.ToString(), r.AmountText!.Value));
        Assert.False(popup.ItemRewardTemplate!.SceneObject.ActiveSelf);
        // The counter goes up per reward and not per row: two rewards merged into one row still
        // count as 2.
        Assert.Equal(levelUps.Count(l => l.reward != null), g.Host.Counters.Get("rewardsShown"));
    }

    [Fact]
    public void The_bar_fills_over_each_level_gained_and_announces_each()
    {
        using var g = new GameHost();
        // Winning level 500 gives 0.5 × 500 + 50 = 300.
        g.Play("Level", 500);
        var gs = GameplaySettings.Instance!;
        gs.PlayerExp!.Saveable.Value = 200;
        var popup = SceneObject.FindComponent<ExpPopup>(true)!;
        var levels = new List<string>();
        // The label is read inside the event, so the list also proves that the new level is
        // written before OnLevelUp is raised.
        popup.OnLevelUp.AddListener(() => levels.Add(popup.LevelText!.Value));
        int ends = 0;
        popup.FinalEvent.AddListener(() => ends++);
        // 200 + 300: level 2 at 210, 3 at 311, 4 at 411, then 89 into level 4.
        GameManager.Instance!.Win();
        // Early in the animation the popup still shows the old level, 1, next to the whole amount
        // earned.
        g.Seconds(1.1f);
        Assert.True(popup.Container!.ActiveSelf);
        Assert.Equal(("1", "+300"), (popup.LevelText!.Value, popup.EarnedExp!.Value));
        g.Seconds(10);
        Assert.Equal(["2", "3", "4"], levels);
        Assert.Equal(1, ends);
        Assert.True(popup.Finished);
        var xp = gs.ExpSystem!;
        // The slider runs between the thresholds of the current level and holds the total
        // experience, so it ends at 500 on a scale from 411, not at 89 on a scale from 0.
        Assert.Equal((411f, (float)xp.GetExperienceByLevel(5), 500f), (popup.ExpSlider!.MinValue, popup.ExpSlider.MaxValue, popup.ExpSlider.Value));
        Assert.Equal(3, g.Host.Counters.Get("levelUps"));
        Assert.Equal(3, g.Host.Service<AudioSystem>().Played.Count(p => p.Clip == AudioSettings.Instance!.LevelUpSound!.Name));
    }

    [Theory]
    // However long the popup animates, the card is asked for 2 s of real time after the end.
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0f, 1f)]
    public void The_card_is_asked_for_two_seconds_after_the_end_in_real_time(float timeScaleAtEnd, float frameTime)
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        g.Seconds(1);
        GameplaySettings.Instance!.PlayerExp!.Saveable.Value = 0;
        var ads = AdsManager.Instance!;
        if (timeScaleAtEnd == 0) GameManager.Instance!.Pause(true);
        // So much experience means many levels to animate, which keeps the popup unfinished when
        // the card appears; the last check relies on that.
        GameManager.Instance!.AddExperience(5000);
        GameManager.Instance!.Win();
        float real = 0;
        // The loop adds up the time it hands to Frame, so the count is real time even when the
        // game is paused and its own clock stands still.
        while (real < 1.9f) { g.Host.Frame(frameTime / 10); real += frameTime / 10; }
        Assert.False(ads.CardShown);
        while (real < 2.1f) { g.Host.Frame(1f / 60); real += 1f / 60; }
        Assert.True(ads.CardShown);
        Assert.Equal(1, g.Host.Counters.Get("adsShown"));
        Assert.False(SceneObject.FindComponent<ExpPopup>(true)!.Finished);
    }

    [Fact]
    public void A_second_ads_manager_destroys_itself_and_the_service_starts_once()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Boot");
        g.Frames(3);
        var first = AdsManager.Instance!;
        Assert.Equal("MainMenu", g.Host.ActiveScene.Name);
        var second = new SceneObject("AdsManager").AddComponent<AdsManager>();
        g.Frames(2);
        // The variable is never reassigned, so this holds through the component's own == operator,
        // which reads a destroyed object as null. A plain reference check would still find an
        // object here.
        Assert.True(second == null);
        Assert.Same(first, AdsManager.Instance);
        // The first manager has to outlive the scene change, or the ads service would be started
        // again with the next scene.
        g.Host.LoadSceneNow("Level");
        g.Frames(2);
        Assert.Same(first, AdsManager.Instance);
        Assert.Single(SceneObject.FindComponents<AdsManager>(true));
        g.Seconds(1);
        Assert.Equal(1, g.Host.Console.Entries.Count(e => e.Message == "Ads service initialisation complete."));
        // The identifiers and test mode are the data asset's.
        Assert.Equal((AdsConfig.Current.GameIdAndroid, true), (first.Service!.GameId, first.Service.TestMode));
        Assert.Equal("Interstitial_Android", first.CurrentInterstitial);
    }

    [Theory]
    // A show that completes or is skipped loads exactly one more; a failed load or show loads none.
    [InlineData("Return", false, false, 1, "Showing ad compelted: COMPLETED", null)]
    [InlineData("Escape", false, false, 1, "Showing ad compelted: SKIPPED", null)]
    [InlineData("click", false, false, 1, "Showing ad compelted: COMPLETED", null)]
    [InlineData("Return", true, false, 0, null, "Ad load failed: NO_FILL | loads switched off in Ads.json")]
    [InlineData("Return", false, true, 0, null, "Ad failed to show: INTERNAL_ERROR | shows switched off in Ads.json")]
    public void One_new_load_per_completed_show(string close, bool failLoads, bool failShows, int newLoads, string? logged, string? warned)
    {
        using var g = new GameHost();
        // The switches are set before the level loads, because the first ad is requested soon
        // after the manager starts.
        AdsConfig.Current.FailLoads = failLoads;
        AdsConfig.Current.FailShows = failShows;
        try
        {
            g.Play("Level", 1);
            g.Seconds(1.5f);
            var ads = AdsManager.Instance!;
            int loads = 0;
            // Counting starts once the first load has had 1.5 s to happen, so only loads caused by
            // the show are counted.
            ads.Service!.Loading += () => loads++;
            // With automatic closing off, the card can be closed only by the input under test.
            ads.Service.Card!.AutoClose = false;
            ads.ShowAds();
            g.Frames(1);
            Assert.Equal(!failLoads && !failShows, ads.CardShown);
            if (ads.CardShown)
            {
                // Not closable in its first seconds.
                g.Host.Input.Tap(Key.Return);
                g.Seconds(1);
                Assert.True(ads.CardShown);
                // Together with the second above this makes 3.1 s, enough for the card to accept
                // being closed.
                g.Seconds(2.1f);
                if (close == "click") { g.Host.Input.SetKey(Key.Mouse0, true); g.Frames(1); g.Host.Input.SetKey(Key.Mouse0, false); }
                else g.Host.Input.Tap(Enum.Parse<Key>(close));
                g.Frames(2);
                Assert.False(ads.CardShown);
            }
            // Two more seconds give a wrongly repeated load time to show up in the count.
            g.Seconds(2);
            Assert.Equal(newLoads, loads);
            if (logged != null) Assert.True(g.Host.Console.Contains(logged), logged);
            if (warned != null) Assert.True(g.Host.Console.Contains(warned, LogLevel.Warning), warned);
            Assert.Equal(failLoads || failShows ? 0 : 1, g.Host.Counters.Get("adsShown"));
            Assert.Equal("Level", g.Host.ActiveScene.Name);
        }
        finally
        {
            // AdsConfig.Current is shared by the tests, so the switches are put back even when an
            // assertion throws.
            AdsConfig.Current.FailLoads = AdsConfig.Current.FailShows = false;
        }
    }

    [Fact]
    public void A_run_nobody_watches_closes_the_card_itself()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        g.Seconds(1.5f);
        AdsManager.Instance!.ShowAds();
        g.Frames(1);
        Assert.True(AdsManager.Instance!.CardShown);
        // Automatic closing is left on here; the extra 0.1 s carries the clock just past the
        // configured time.
        g.Seconds(AdsConfig.Current.CloseAfterSeconds + 0.1f);
        Assert.False(AdsManager.Instance!.CardShown);
    }
}

public class MainMenuLookTests
{
    [Theory]
    // Until the tutorial is won the Play row says it comes first and offers no level; after, the choice shows from two levels on.
    [InlineData(false, 3, false, true)]
    [InlineData(true, 3, true, false)]
    [InlineData(true, 1, false, false)]
    public void The_play_row_shows_the_level_choice_or_the_tutorial_first(bool tutorialWon, int unlocked, bool arrows, bool tutorialFirst)
    {
        using var g = new GameHost();
        GameplaySettings.Instance!.LastLevel!.Saveable.Value = unlocked;
        if (tutorialWon) GameplaySettings.Instance!.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        // The two are not opposites: with the tutorial won and one level unlocked, both are
        // hidden.
        Assert.Equal((arrows, tutorialFirst), (menu.LevelArrows!.ActiveSelf, menu.TutorialFirst!.SceneObject.ActiveSelf));
    }
}

public class MenuPointerTests
{
    [Fact]
    public void A_moving_pointer_selects_the_row_it_enters_and_a_resting_one_does_not()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("MainMenu");
        var quit = SceneObject.FindComponents<MenuButton>().First(b => b.SceneObject.Name == "Quit");
        // Resting on Quit as the menu opens: Play stays selected.
        g.Host.Input.SetMousePosition(quit.RectTransform.ScreenRect.Center);
        g.Frames(3);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        Assert.Same(menu.PlayButton, UISystem.Get()!.Selected);
        var settings = SceneObject.FindComponents<MenuButton>().First(b => b.SceneObject.Name == "Settings");
        g.Host.Input.SetMousePosition(settings.RectTransform.ScreenRect.Center);
        // Selection follows the pointer only when the mouse reports movement. The new position
        // alone would count as resting, as it did over Quit.
        g.Host.Input.AddMouseDelta(new Vector2(0, 40));
        g.Frames(1);
        Assert.Same(settings, UISystem.Get()!.Selected);
        // The row under the pointer shows its band (it was drawn clear while hovered), the rest none.
        g.Frames(2);
        Assert.Equal(SelectionState.Selected, settings.State);
        Assert.Equal(1f, settings.Tint.A);
        Assert.Equal(0f, quit.Tint.A);
        Assert.Equal(0f, menu.PlayButton!.Tint.A);
    }

    [Fact]
    public void An_autoplay_run_plays_from_the_menu_by_itself()
    {
        using var g = new GameHost();
        LaunchSettings.Autoplay = true;
        g.Host.LoadSceneNow("MainMenu");
        // Nothing has won the tutorial in this run, so the automatic Play leads there and not to a
        // level.
        g.Seconds(MainMenu.AutoplaySeconds + 0.2f);
        Assert.Equal("Tutorial", g.Host.ActiveScene.Name);
    }
}

public class MainMenuSettingsTests
{
    [Fact]
    public void Escape_closes_the_settings_over_the_menu_without_quitting()
    {
        using var g = new GameHost();
        var menu = SettingsOverMenu(g);
        Assert.True(menu.Settings!.IsOpen);
        // The menu's buttons are switched off beneath the settings, so the keys cannot reach them
        // while the screen is open.
        Assert.False(menu.Buttons!.Interactable);
        g.Host.Input.Tap(Key.Escape);
        // The second frame shows that the same press does not go on to the menu, where Escape
        // quits.
        g.Frames(2);
        Assert.False(menu.Settings.IsOpen);
        Assert.False(g.Host.QuitRequested);
        Assert.True(menu.Buttons.Interactable);
        Assert.Same(menu.PlayButton, UISystem.Get()!.Selected);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(g.Host.QuitRequested);
    }

    /// <summary>
    /// Loads the main menu and opens the settings over it, with a frame for the screen to take the
    /// selection before the caller sends keys.
    /// </summary>
    private static MainMenu SettingsOverMenu(GameHost g)
    {
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(2);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        menu.OpenSettings();
        g.Frames(1);
        return menu;
    }

    /// <summary>
    /// Taps a key the given number of times and returns the names of the selected rows, the
    /// starting row included, so 12 steps give 13 names. Something has to be selected throughout,
    /// or reading the name throws.
    /// </summary>
    private static string Walk(GameHost g, Key key, int steps)
    {
        var names = new List<string> { UISystem.Get()!.Selected!.SceneObject.Name };
        for (int i = 0; i < steps; i++)
        {
            g.Host.Input.Tap(key);
            g.Frames(2);
            names.Add(UISystem.Get()!.Selected!.SceneObject.Name);
        }
        return string.Join(", ", names);
    }

    /// <summary>
    /// Left and right change the value of nearly every row, so up and down alone must reach every
    /// row of both columns: with only the keys or a gamepad there is no other way to them.
    /// </summary>
    [Fact]
    public void Up_and_down_reach_every_settings_row_of_both_columns()
    {
        using var g = new GameHost();
        var menu = SettingsOverMenu(g);
        // Back stands twice because the walk stops at the bottom instead of wrapping round to
        // Master.
        const string down = "Master, Effects, Music, Full Screen, Subtitle Size, Reduce Flashing, Quality, Look, Invert Look, Sprint, Keys, Back, Back";
        Assert.Equal(down, Walk(g, Key.DownArrow, 12));
        // Going up starts from Back, so the reversed list drops one of its two Backs, and the
        // added Master shows that the top stops the walk too.
        Assert.Equal(string.Join(", ", down.Split(", ").Reverse().Skip(1)) + ", Master", Walk(g, Key.UpArrow, 12));

        // The keys page and back: its Back goes up to its own rows, the first page's again after.
        menu.Settings!.More!.ShowKeys(true);
        g.Frames(1);
        Assert.Equal("Key Move forward, Key Move back", Walk(g, Key.DownArrow, 1));
        // Back is selected directly to save walking down all the key rows; any key row above it
        // will do, hence the check on the start of the text alone.
        SceneObject.FindComponents<Selectable>().First(s => s.SceneObject.Name == "Back").Select();
        Assert.StartsWith("Back, Key ", Walk(g, Key.UpArrow, 1));
        menu.Settings.More.ShowKeys(false);
        g.Frames(1);
        Assert.Equal("Keys, Back", Walk(g, Key.DownArrow, 1));
        // The link upwards from Back has to be set again on leaving the keys page, or it would
        // still lead to a key row that is no longer shown.
        Assert.Equal("Back, Keys", Walk(g, Key.UpArrow, 1));
    }
}
