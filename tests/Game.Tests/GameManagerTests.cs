using Tovrik.Saving;

namespace Game.Tests;

/// <summary>Stands in for the dungeon while it rearranges rooms.</summary>
public sealed class RearrangingDungeon : Behaviour, IDungeonState
{
    /// <summary>
    /// Starts true and is left so by the tests here, which makes the rooms count as changing for
    /// the whole run.
    /// </summary>
    public bool ChanginRoom { get; set; } = true;
}

public class GameManagerTests
{
    /// <summary>
    /// The level has to be selected before the scene loads. Unlike GameHost.Play, this leaves the
    /// dungeon switch alone and runs a single frame. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Level(int selected, string scene = "Level", int seed = 1)
    {
        var g = new GameHost(seed);
        GameplaySettings.SelectedLevel = selected;
        g.Host.LoadSceneNow(scene);
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// A win pays more at higher levels, 50 at level 1 and 55 at level 10, and a loss pays far
    /// less, 12 and 13. The tutorial pays a flat 10 for either outcome, whatever level is selected.
    /// </summary>
    [Theory]
    [InlineData("Level", 1, true, 50)]
    [InlineData("Level", 10, true, 55)]
    [InlineData("Level", 1, false, 12)]
    [InlineData("Level", 4, false, 13)]
    [InlineData("Tutorial", 4, true, 10)]
    [InlineData("Tutorial", 4, false, 10)]
    public void Level_end_hands_out_experience_and_saves_it(string scene, int level, bool win, int exp)
    {
        using var g = Level(level, scene);
        var gm = GameManager.Instance!;
        var events = new List<string>();
        gm.OnExpGained += (o, n, ups) => events.Add($"exp {o}->{n} x{ups.Length}");
        gm.OnGameOver += w => events.Add($"over {w}");
        if (win) gm.Win(); else gm.Lose();
        // Experience must be announced before the end, so that game over listeners find it already
        // counted. The single entry is no level-up: these totals stay below 210, and the list then
        // holds just the bounds of the current level.
        Assert.Equal([$"exp 0->{exp} x1", $"over {win}"], events);
        Assert.Equal(exp, GameplaySettings.Instance!.PlayerExp!.Value);
        Assert.True(gm.GameOver);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(gm.Player!.Paused);
        Assert.Equal(win ? 1 : 0, g.Host.Counters.Get("wins"));
        Assert.Equal(win ? 0 : 1, g.Host.Counters.Get("losses"));
    }

    /// <summary>
    /// Winning a level at or above the saved one stores the selected level plus one: 5 against 5
    /// gives 6, and 7 against 2 jumps to 8. Winning level 3 with 5 saved leaves 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(7, 2, 8)]
    public void Win_raises_the_unlocked_level_only_past_the_saved_one(int selected, int saved, int after)
    {
        using var g = Level(selected);
        var last = GameplaySettings.Instance!.LastLevel!;
        last.Saveable.Value = saved;
        int attempts = 0, writes = 0;
        // Subscribed only now, so that the saves made while the scene started are not counted.
        SaveManager.Instance!.OnSaveAttempt += () => attempts++;
        SaveManager.Instance!.OnSave += () => writes++;
        GameManager.Instance!.Win();
        Assert.Equal(after, last.Value);
        // The experience's throttled save (it waits: the scene has just saved), then one forced
        // write of the end, raised level or not.
        Assert.Equal((2, 1), (attempts, writes));
    }

    /// <summary>
    /// The selected level 5 is well past the saved level 1, so a win here would have raised it.
    /// </summary>
    [Fact]
    public void Losing_never_raises_the_unlocked_level()
    {
        using var g = Level(5);
        GameManager.Instance!.Lose();
        Assert.Equal(1, GameplaySettings.Instance!.LastLevel!.Value);
    }

    /// <summary>
    /// The tutorial keeps its own record: the win sets the beaten flag and leaves the unlocked
    /// level at 1.
    /// </summary>
    [Fact]
    public void Tutorial_win_records_the_tutorial_as_beaten()
    {
        using var g = Level(1, "Tutorial");
        Assert.False(GameplaySettings.Instance!.TutorialBeaten());
        GameManager.Instance!.Win();
        Assert.True(GameplaySettings.Instance!.TutorialBeaten());
        Assert.Equal(1, GameplaySettings.Instance!.LastLevel!.Value);
    }

    /// <summary>
    /// Health starts at 3. The third hit ends the level inside PlayerAttacked before
    /// OnPlayerAttacked fires, so a listener to that last hit already finds the game over and
    /// health at 0.
    /// </summary>
    [Fact]
    public void Last_hit_loses_the_level_before_the_attack_is_announced()
    {
        using var g = Level(1);
        var gm = GameManager.Instance!;
        var events = new List<string>();
        gm.OnPlayerAttacked += () => events.Add($"hit {gm.PlayerHealth}");
        gm.OnGameOver += w => events.Add($"over {w}");
        gm.PlayerAttacked();
        gm.PlayerAttacked();
        Assert.False(gm.GameOver);
        gm.PlayerAttacked();
        Assert.Equal(["hit 2", "hit 1", "over False", "hit 0"], events);
    }

    /// <summary>
    /// Each pairing of first and second outcome is tried, since the guard must hold across Win and
    /// Lose and not only for a repeat of the same call.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_level_ends_once(bool first, bool second)
    {
        using var g = Level(2);
        var gm = GameManager.Instance!;
        int overs = 0, gains = 0;
        gm.OnGameOver += _ => overs++;
        gm.OnExpGained += (_, _, _) => gains++;
        if (first) gm.Win(); else gm.Lose();
        // Read between the two ends, so that experience paid out by the second call would show as
        // a difference below.
        int exp = GameplaySettings.Instance!.PlayerExp!.Value;
        if (second) gm.Win(); else gm.Lose();
        Assert.Equal((1, 1), (overs, gains));
        Assert.Equal(exp, GameplaySettings.Instance!.PlayerExp!.Value);
        Assert.True(g.Host.Console.Contains("ignored: the level is already over", LogLevel.Warning));
        // The counters are added together because the first call may be either outcome; the
        // ignored one must count in neither.
        Assert.Equal(1, g.Host.Counters.Get("wins") + g.Host.Counters.Get("losses"));
    }

    [Fact]
    public void Pause_key_stops_time_and_frees_the_cursor_until_pressed_again()
    {
        using var g = Level(1);
        var gm = GameManager.Instance!;
        var seen = new List<bool>();
        gm.OnPause += p => seen.Add(p);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        g.Host.Input.Tap(Key.Escape);
        // A tap takes effect when a frame runs. Frames still read input at a time scale of 0,
        // otherwise the second tap could not resume the game.
        g.Frames(1);
        Assert.True(gm.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((CursorLockMode.None, true), (Input.CursorLock, Input.CursorVisible));
        g.Host.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.False(gm.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((CursorLockMode.Locked, false), (Input.CursorLock, Input.CursorVisible));
        Assert.Equal([true, false], seen);
        // The counter goes up on pausing only, so one pause and one resume make 1, while OnPause
        // fires for both.
        Assert.Equal(1, g.Host.Counters.Get("pauses"));
    }

    [Fact]
    public void Pause_after_game_over_does_nothing()
    {
        using var g = Level(1);
        var gm = GameManager.Instance!;
        gm.Win();
        int events = 0;
        gm.OnPause += _ => events++;
        g.Host.Input.Tap(Key.Escape);
        g.Frames(1);
        // Direct calls are tried as well as the key, in both directions, because the refusal has
        // to sit in Pause itself and not just in the key handling.
        gm.Pause(false);
        gm.Pause(true);
        Assert.False(gm.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The pair's index is the level minus one, held at 0 from below: levels 0 and 1 share pair 0,
    /// level 2 takes pair 1 and level 6 takes pair 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 5)]
    public void Level_uses_its_own_material_pair_while_the_table_lasts(int level, int pair)
    {
        using var g = Level(level);
        var gm = GameManager.Instance!;
        var p = GraphicSettings.Instance!.MaterialPairs[pair];
        Assert.Same(p.Walls, gm.GetLevelMaterial(GraphicSettings.materialPairType.Wall));
        Assert.Same(p.Floor, gm.GetLevelMaterial(GraphicSettings.materialPairType.Floor));
        Assert.Null(gm.GetLevelMaterial(GraphicSettings.materialPairType.None));
        // A value outside the enum must give null as None does, without throwing.
        Assert.Null(gm.GetLevelMaterial((GraphicSettings.materialPairType)7));
    }

    /// <summary>
    /// Level 7 is the first one past the table. From there on, walls and floor are drawn
    /// separately, so the two may come from different pairs.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(40, 2)]
    [InlineData(40, 3)]
    public void Levels_beyond_the_table_draw_one_pair_for_walls_and_one_for_floors_and_keep_them(int level, int seed)
    {
        using var g = Level(level, seed: seed);
        var gm = GameManager.Instance!;
        var pairs = GraphicSettings.Instance!.MaterialPairs;
        var wall = gm.GetLevelMaterial(GraphicSettings.materialPairType.Wall)!;
        var floor = gm.GetLevelMaterial(GraphicSettings.materialPairType.Floor)!;
        Assert.Contains(pairs, p => ReferenceEquals(p.Walls, wall));
        Assert.Contains(pairs, p => ReferenceEquals(p.Floor, floor));
        // Asking again must return the stored choice. A new draw on each call would give rooms of
        // one level different looks, and twenty repeats make such a change very likely to show.
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(wall, gm.GetLevelMaterial(GraphicSettings.materialPairType.Wall));
            Assert.Same(floor, gm.GetLevelMaterial(GraphicSettings.materialPairType.Floor));
        }
        var room = SceneObject.FindComponent<Room>()!;
        // The walls already built must carry the same material that the manager hands out
        // afterwards.
        Assert.All(room.walls, w => Assert.Same(wall, w.renderer.SharedMaterial));
    }

    /// <summary>
    /// The list has one entry for each level reached, with the bounds crossed on the way, and then
    /// a last entry for the level now in progress. That one spans 311 to 411, repeats level 3 and
    /// is not marked as a level-up.
    /// </summary>
    [Fact]
    public void Experience_across_two_thresholds_lists_each_level_and_the_remainder()
    {
        using var g = Level(1);
        var gm = GameManager.Instance!;
        GameplaySettings.Instance!.PlayerExp!.Saveable.Value = 200;
        GameManager.LevelUpInfo[] got = [];
        gm.OnExpGained += (_, _, ups) => got = ups;
        gm.AddExperience(120); // 320: past level 2 (210) and level 3 (311)
        Assert.Equal(3, got.Length);
        Assert.Equal((0, 210, 2, true), (got[0].previousLevelExp, got[0].nextLevelExp, got[0].newLevel, got[0].leveledUp));
        Assert.Equal((210, 311, 3, true), (got[1].previousLevelExp, got[1].nextLevelExp, got[1].newLevel, got[1].leveledUp));
        Assert.Equal((311, 411, 3, false), (got[2].previousLevelExp, got[2].nextLevelExp, got[2].newLevel, got[2].leveledUp));
        Assert.Equal(320, GameplaySettings.Instance!.PlayerExp!.Value);
        // The stored list for doubling the reward keeps the closing entry too, hence 3 and not 2.
        Assert.Equal(3, gm.DoubleRewardLevelUps.Length);
    }

    /// <summary>
    /// 220 + 50 = 270 stays between 210 and 311. The event still passes one entry, so listeners can
    /// show the current bounds, but LevelUps is empty: code that reads it must cope with no
    /// entries.
    /// </summary>
    [Fact]
    public void Experience_without_a_new_level_lists_the_current_level_bounds()
    {
        using var g = Level(1);
        var gm = GameManager.Instance!;
        GameplaySettings.Instance!.PlayerExp!.Saveable.Value = 220;
        GameManager.LevelUpInfo[] got = [];
        gm.OnExpGained += (o, n, ups) => got = ups;
        gm.AddExperience(50);
        var only = Assert.Single(got);
        Assert.Equal((210, 311, 2, false), (only.previousLevelExp, only.nextLevelExp, only.newLevel, only.leveledUp));
        Assert.Empty(gm.LevelUps);
    }

    [Fact]
    public void Power_cuts_and_flickers_alternate_over_a_long_level()
    {
        using var g = Level(1, seed: 11);
        var gm = GameManager.Instance!;
        int starts = 0, ends = 0;
        gm.OnLightsFlicker += f => { if (f) starts++; else ends++; };
        bool sawCut = false, sawOnAfterCut = false;
        // Three minutes of play at 60 frames a second, stepped one at a time because the light
        // state is checked after each frame.
        for (int i = 0; i < 60 * 180; i++)
        {
            g.Host.Frame(1f / 60);
            if (gm.ElectricityIsOff)
            {
                sawCut = true;
                // Checked in this direction only: a power cut means that the world lights are off,
                // but nothing here claims that lights are on whenever there is power.
                Assert.False(gm.WorldLightsOn);
            }
            else if (sawCut) sawOnAfterCut = true;
        }
        Assert.True(sawCut && sawOnAfterCut);
        Assert.InRange(g.Host.Counters.Get("powerCuts"), 3, 10);
        Assert.True(starts >= 5);
        // Starts and ends must pair up. The difference may be 1 because the run can stop in the
        // middle of a flicker.
        Assert.InRange(starts - ends, 0, 1);
        Assert.True(g.Host.Counters.Get("randomNoises") >= 3);
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void Tutorial_never_cuts_the_power_but_flickers_while_rooms_change()
    {
        using var g = new GameHost(5);
        var dungeon = new SceneObject("Dungeon");
        dungeon.AddComponent<RearrangingDungeon>();
        dungeon.SurviveSceneLoads();
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Tutorial");
        g.Seconds(120);
        // The reverse of the test below, with the same seed and length: in the tutorial, changing
        // rooms do not hold flickers back, while power cuts are left out entirely.
        Assert.Equal(0, g.Host.Counters.Get("powerCuts"));
        Assert.True(g.Host.Counters.Get("flickers") >= 5);
    }

    [Fact]
    public void Flickers_wait_while_the_dungeon_rearranges_rooms_but_power_cuts_do_not()
    {
        using var g = new GameHost(5);
        var dungeon = new SceneObject("Dungeon");
        dungeon.AddComponent<RearrangingDungeon>();
        dungeon.SurviveSceneLoads();
        GameplaySettings.SelectedLevel = 1;
        DungeonLevel.Enabled = false;
        g.Host.LoadSceneNow("Level");
        g.Seconds(120);
        // Makes sure that the manager has found a dungeon state, as the absence of flickers below
        // is meant to come from it.
        Assert.NotNull(GameManager.Instance!.DungeonState);
        Assert.Equal(0, g.Host.Counters.Get("flickers"));
        Assert.True(g.Host.Counters.Get("powerCuts") >= 2);
    }

    /// <summary>
    /// A held power cut counts as one cut, made when the hold takes effect, and no second one may
    /// follow. Lights held on count none.
    /// </summary>
    [Theory]
    [InlineData(GameManager.LightsHold.On, false, 0)]
    [InlineData(GameManager.LightsHold.PowerCut, true, 1)]
    public void Held_lights_neither_flicker_nor_change_power(GameManager.LightsHold hold, bool cut, int cuts)
    {
        using var g = new GameHost(11);
        // Must be set after the host is created and before the scene loads. GameHost.Dispose puts
        // it back to None, so the hold does not leak into other tests.
        LaunchSettings.Lights = hold;
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        var gm = GameManager.Instance!;
        int flickerEvents = 0;
        gm.OnLightsFlicker += _ => flickerEvents++;
        g.Seconds(40, 0.1f);
        Assert.Equal((cut, !cut), (gm.ElectricityIsOff, gm.WorldLightsOn));
        // The events are heard only from after the load, so the host's flicker counter is checked
        // too.
        Assert.Equal((0, cuts, 0L), (flickerEvents, (int)g.Host.Counters.Get("powerCuts"), g.Host.Counters.Get("flickers")));
        var rig = gm.Player!.GetComponentInChildren<Lamp>()!;
        Assert.Equal(Lamp.type.Flashlight, rig.Type);
        Assert.Equal(cut, rig.State);
        // A check over all items passes on an empty list, so this first proves that there are dark
        // lamps. They and the flashlight are lit during a cut, the environment lamps only while
        // there is power.
        Assert.Contains(gm.WorldLamps, l => l.Type == Lamp.type.Dark);
        Assert.All(gm.WorldLamps.Where(l => l.Type == Lamp.type.Environment), l => Assert.Equal(!cut, l.State));
        Assert.All(gm.WorldLamps.Where(l => l.Type == Lamp.type.Dark), l => Assert.Equal(cut, l.State));
    }

    /// <summary>A power cut lights the player's flashlight in the tutorial as in a level: its light shines, not only its state.</summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("Tutorial")]
    public void A_power_cut_lights_the_flashlight(string scene)
    {
        using var g = new GameHost(11);
        LaunchSettings.Lights = GameManager.LightsHold.PowerCut;
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow(scene);
        // About thirty frames of 0.1 seconds, giving the cut and the light time to take effect
        // before the intensity is read.
        g.Seconds(3, 0.1f);
        var gm = GameManager.Instance!;
        Assert.True(gm.ElectricityIsOff);
        var flash = gm.Player!.GetComponentInChildren<Lamp>()!;
        Assert.Equal(Lamp.type.Flashlight, flash.Type);
        Assert.True(flash.State);
        Assert.True(flash.Light!.Intensity > 0.5f, $"flashlight intensity {flash.Light.Intensity}");
        // Intensity alone proves little: a light that is disabled, or that sits under an inactive
        // object, would shine on nothing.
        Assert.True(flash.Light.SceneObject.ActiveInHierarchy && flash.Light.Enabled);
    }

    [Fact]
    public void Chaser_strikes_cost_health_until_the_level_is_lost()
    {
        using var g = new GameHost();
        GameplaySettings.SelectedLevel = 1;
        DungeonLevel.Enabled = false;
        Chaser chaser = null!;
        g.Host.BuildScene(g.Host.ActiveScene, () =>
        {
            LevelRig.Build(tutorial: false);
            // Found while inactive: the chaser lies dormant until its room is seen.
            var o = new SceneObject("Chaser");
            chaser = o.AddComponent<Chaser>();
            o.SetActive(false);
        });
        g.Frames(1);
        var gm = GameManager.Instance!;
        var seen = new List<int>();
        gm.OnPlayerAttacked += () => seen.Add(gm.PlayerHealth);
        // Strikes are called directly, even though the chaser's object is inactive, so the damage
        // is tested without any movement or timing. Three strikes use up the health of 3.
        for (int i = 0; i < 3; i++) chaser.StrikePlayer();
        Assert.Equal([2, 1, 0], seen);
        Assert.True(gm.GameOver);
        Assert.Equal(1, g.Host.Counters.Get("losses"));
    }

    [Fact]
    public void Next_level_reloads_the_scene_one_level_higher_and_quit_goes_to_the_menu()
    {
        using var g = Level(3);
        GameManager.Instance!.NextLevel();
        g.Frames(1);
        Assert.Equal(("Level", 4), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        // Imitates leaving from the pause menu, where time stands still. Quit has to restore the
        // scale, or the main menu would start frozen.
        Time.TimeScale = 0;
        GameManager.Instance!.Quit();
        g.Frames(1);
        Assert.Equal(("MainMenu", 1f), (g.Host.ActiveScene.Name, Time.TimeScale));
    }

    /// <summary>
    /// In contrast to a normal level, the selected level stays at 1 and is not raised.
    /// </summary>
    [Fact]
    public void Tutorial_next_level_returns_to_the_menu()
    {
        using var g = Level(1, "Tutorial");
        GameManager.Instance!.NextLevel();
        g.Frames(1);
        Assert.Equal(("MainMenu", 1), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
    }
}
