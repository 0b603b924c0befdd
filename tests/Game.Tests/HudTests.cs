/*
 * Exercises the heads-up display: value bars, the item counter, the gun panel, subtitles and the
 * player level label. A bar is either built alone on a bare scene object or taken from the loaded
 * level through UIManager.Instance. The tests set a value or call the HUD directly, step the game
 * with Frames or Seconds, then read what is shown. A bar's Value changes at once while its
 * VisualValue follows over time, so many checks depend on how much time has been stepped between
 * the change and the read.
 */
using Tovrik.UI;

namespace Game.Tests;

public class HudTests
{
    /// <summary>
    /// Adds nothing to DynamicBarBase, so what these tests see is the base class's own behaviour.
    /// </summary>
    public sealed class PlainBar : DynamicBarBase;

    /// <summary>
    /// Builds a bar with its limits and start value and returns it with a list that records its
    /// events in the order they are raised.
    /// </summary>
    private static (T Bar, List<string> Events) Bar<T>(float min, float max, float value) where T : DynamicBarBase, new()
    {
        var o = new SceneObject("Bar");
        // The object stays inactive until the limits are set, so the bar is activated with its
        // real range.
        o.SetActive(false);
        var bar = o.AddComponent<T>();
        bar.MinValue = min;
        bar.MaxValue = max;
        o.SetActive(true);
        var events = new List<string>();
        // The start value goes in after the limits, which clamp it, and before the listeners, so
        // that it leaves no entry in the event list.
        bar.Value = value;
        bar.OnValueChange.AddListener(v => events.Add($"change {v}"));
        bar.OnFill.AddListener(v => events.Add($"fill {v}"));
        bar.OnEmpty.AddListener(v => events.Add($"empty {v}"));
        return (bar, events);
    }

    [Theory]
    // The same number raises nothing; past either end is clamped; fill or empty only for a real change.
    [InlineData(5f, 5f, 5f, new string[0])]
    [InlineData(5f, 7f, 7f, new[] { "fill 7", "change 7" })]
    [InlineData(5f, 2f, 2f, new[] { "empty 2", "change 2" })]
    [InlineData(5f, 12f, 10f, new[] { "fill 10", "change 10" })]
    [InlineData(10f, 12f, 10f, new[] { "change 10" })]
    [InlineData(5f, -3f, 0f, new[] { "empty 0", "change 0" })]
    [InlineData(0f, -3f, 0f, new[] { "change 0" })]
    public void Bar_values_are_clamped_and_raise_their_events(float start, float set, float stored, string[] raised)
    {
        using var g = new GameHost();
        var (bar, events) = Bar<PlainBar>(0, 10, start);
        bar.Value = set;
        Assert.Equal(stored, bar.Value);
        Assert.Equal(raised, events);
        // A request for the current number is dropped before anything changes, so PreviousValue is
        // checked only for other requests. The comparison is with the requested number, not the
        // clamped one: 12 on a bar at 10 stores 10 again, yet still raises a change and records 10
        // as the previous value.
        if (set != start) Assert.Equal(start, bar.PreviousValue);
    }

    [Theory]
    // The shown value glides: up at the fill speed, down at the empty speed, units a second.
    [InlineData(0f, 4f, 2f, 1f, 0.5f, 1f)]
    [InlineData(0f, 4f, 2f, 1f, 3f, 4f)]
    [InlineData(4f, 0f, 1f, 2f, 1f, 2f)]
    public void The_shown_value_glides_at_its_speeds(float from, float to, float fill, float empty, float seconds, float shown)
    {
        using var g = new GameHost();
        var (bar, _) = Bar<PlainBar>(0, 10, from);
        // At 20 units a second the shown value reaches the start, at most 4, well within the
        // second that follows, so the measured glide begins from rest.
        bar.FillSpeed = 20;
        g.Seconds(1);
        Assert.Equal(from, bar.VisualValue);
        bar.FillSpeed = fill;
        bar.EmptySpeed = empty;
        bar.Value = to;
        int changes = 0;
        bar.OnVisualChanged += () => changes++;
        g.Seconds(seconds);
        // Half a second at 2 a second shows 1; three seconds would cover 6 but stop at the target,
        // 4. Falling from 4 for one second shows 2 at the empty speed, where the fill speed would
        // have left 3.
        Assert.Equal(shown, bar.VisualValue, 1);
        Assert.True(changes > 0);
        // The percentage follows the target and not the shown value: in the first row it is
        // already 0.4 while the bar shows 1.
        Assert.Equal(to / 10, bar.ValuePercent);
    }

    [Fact]
    public void The_fill_bar_leaves_a_trace_of_what_was_lost()
    {
        using var g = new GameHost();
        var o = new SceneObject("Fill Bar");
        o.SetActive(false);
        var bar = o.AddComponent<DynamicFillBar>();
        bar.FillBar = new SceneObject("Fill").AddComponent<Image>();
        bar.EmptyTrace = new SceneObject("Trace").AddComponent<Image>();
        bar.EmptyTraceDelay = 0.5f;
        // At 100 units a second the drop from 10 to 4 takes 0.06 s, so at 0.3 s the fill has
        // arrived while the trace is still inside its 0.5 s delay.
        bar.FillSpeed = bar.EmptySpeed = 100;
        bar.MaxValue = 10;
        o.SetActive(true);
        bar.Value = 10;
        g.Seconds(0.5f);
        Assert.Equal(1f, bar.FillBar.FillAmount);
        bar.Value = 4;
        Assert.Equal(1f, bar.EmptyTrace.FillAmount);
        g.Seconds(0.3f);
        Assert.Equal(0.4f, bar.FillBar.FillAmount, 3);
        Assert.Equal(1f, bar.EmptyTrace.FillAmount);
        g.Seconds(1.5f);
        Assert.Equal(0.4f, bar.EmptyTrace.FillAmount, 3);
    }

    [Fact]
    public void Health_shows_whole_from_the_first_frame_and_a_hit_empties_the_last()
    {
        using var g = new GameHost();
        g.Play("Level", 1, frames: 1);
        var bar = (DynamicUnitsBar)UIManager.Instance!.Healthbar!;
        Assert.Equal(3, bar.Units.Count(u => u.Fill!.ActiveSelf || u.Empty!.ActiveSelf));
        // The template the units are modelled on must show neither of its images, or it would
        // appear as an extra heart beside the three.
        Assert.False(bar.UnitTemplate!.Fill!.ActiveSelf || bar.UnitTemplate.Empty!.ActiveSelf);
        // Only changes in the count are appended, so a single entry of 3 after 80 more frames
        // proves that health never glided up from zero or flickered.
        var filled = new List<int> { bar.Units.Count(u => u.Fill!.ActiveSelf) };
        for (int i = 0; i < 80; i++)
        {
            g.Frames(1);
            int n = bar.Units.Count(u => u.Fill!.ActiveSelf);
            if (filled[^1] != n) filled.Add(n);
        }
        Assert.Equal([3], filled);
        GameManager.Instance!.PlayerAttacked();
        Assert.Equal(2, bar.Value);
        // A later change still glides.
        g.Frames(1);
        // One frame after the hit the shown value has left 3 but not reached 2, which tells a
        // glide from a jump.
        Assert.InRange(bar.VisualValue, 2.5f, 2.999f);
        g.Seconds(1);
        Assert.Equal([true, true, false], bar.Units.Select(u => u.Fill!.ActiveSelf));
        Assert.Equal([false, false, true], bar.Units.Select(u => u.Empty!.ActiveSelf));
    }

    [Fact]
    public void Showing_the_value_now_skips_the_glide()
    {
        using var g = new GameHost();
        var (bar, _) = Bar<PlainBar>(0, 10, 6);
        int changes = 0;
        bar.OnVisualChanged += () => changes++;
        // No frame has run since the value was set to 6, so this call alone brings the shown value
        // there. A second call finds nothing to change and raises no event.
        bar.ShowValueNow();
        Assert.Equal((6f, 1), (bar.VisualValue, changes));
        bar.ShowValueNow();
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Visible units are the maximum times the units per value, fraction dropped: 5 × 0.5 = 2.5
    /// shows 2.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3)]
    [InlineData(3f, 2f, 6)]
    [InlineData(5f, 0.5f, 2)]
    public void The_units_follow_the_maximum(float max, float perValue, int shown)
    {
        using var g = new GameHost();
        g.Play("Level", 1, frames: 1);
        var bar = (DynamicUnitsBar)UIManager.Instance!.Healthbar!;
        bar.UnitsPerValue = perValue;
        bar.MaxValue = max;
        Assert.Equal(shown, bar.Units.Count(u => u.Fill!.ActiveSelf || u.Empty!.ActiveSelf));
        bar.MaxValue = 1;
        Assert.Equal((int)perValue, bar.Units.Count(u => u.Fill!.ActiveSelf || u.Empty!.ActiveSelf));
        // Lowering the maximum hides surplus units but keeps them in the list, so code that counts
        // hearts has to look at their images and not at Units.Count.
        Assert.True(bar.Units.Count >= shown);
    }

    [Fact]
    public void A_bar_text_shows_whole_numbers_of_the_shown_value()
    {
        using var g = new GameHost();
        var (bar, _) = Bar<PlainBar>(0, 10.7f, 0);
        var text = new SceneObject("Text").AddComponent<DynamicBarText>();
        text.Bar = bar;
        text.CurrentValue = new SceneObject("Current").AddComponent<Text>();
        text.MaxValue = new SceneObject("Max").AddComponent<Text>();
        bar.FillSpeed = 1;
        bar.Value = 5;
        g.Seconds(2.5f);
        // After 2.5 s at 1 a second the text reads 2, from the shown value and not the target 5.
        // The maximum 10.7 reads 10, so fractions are cut and not rounded.
        Assert.Equal(("2", "10"), (text.CurrentValue.Value, text.MaxValue.Value));
    }

    [Theory]
    [InlineData("{0} of {1}", 2, 7, "2 of 7")]
    [InlineData("{0} of {1}", 0, 3, "0 of 3")]
    [InlineData("{0}/{1} found", 12, 30, "12/30 found")]
    public void Items_read_as_collected_of_total(string format, int collected, int total, string shown)
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        var hud = UIManager.Instance!;
        hud.PickItemTextFormat = format;
        int raised = 0;
        hud.OnItemPickedEvent.AddListener(() => raised++);
        hud.ItemPicked(collected, total);
        Assert.Equal((shown, 1), (hud.PickItemsText!.Value, raised));
    }

    [Theory]
    // The melee weapon hides the panel; the gun with 7 in the magazine and 20 in all reads 7 and 13.
    [InlineData(Player.weaponType.Melee, 0, 0, false, null, null)]
    [InlineData(Player.weaponType.Gun, 20, 7, true, "7", "13")]
    [InlineData(Player.weaponType.Gun, 7, 7, true, "7", "0")]
    [InlineData(Player.weaponType.None, 0, 0, false, null, null)]
    public void The_gun_panel_shows_magazine_and_reserve(Player.weaponType type, int ammo, int mag, bool shown, string? magText, string? reserve)
    {
        using var g = new GameHost(seed: 3);
        // The weapon rigs come with the dungeon's level.
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        g.Frames(2);
        var player = Player.Instance!;
        var hud = UIManager.Instance!;
        player.PickWeapon(type, ammo);
        // The magazine is written straight into the weapon, so RefreshWeapons has to be called for
        // the panel to read it. With no weapon in hand there is nothing to set.
        if (player.CurrentWeapon is { } w) w._currentMagAmmo = mag;
        hud.RefreshWeapons();
        Assert.Equal(shown, hud.GunUI!.ActiveSelf);
        if (magText != null) Assert.Equal((magText, reserve), (hud.Mag!.Value, hud.Ammo!.Value));
    }

    [Fact]
    public void A_subtitle_shows_while_spoken_on_its_plate_at_the_chosen_size()
    {
        using var g = new GameHost();
        // The size is stored before the level loads, because the HUD picks it up on starting; the
        // later SubtitleSize.Set must reach the HUD that is already open.
        Prefs.SetInt(SubtitleSize.Key, 2);
        g.Play("Level", 1);
        var hud = UIManager.Instance!;
        var seen = new List<bool>();
        hud.OnSubtitles.AddListener(seen.Add);
        Assert.Equal("", hud.Subtitles!.Value);
        Assert.Equal(SubtitleSize.FontSize(2), hud.Subtitles.FontSize);
        hud.OnSpeak("You left the door open.");
        Assert.Equal("You left the door open.", hud.Subtitles.Value);
        Assert.True(hud.SubtitlePlate!.ActiveSelf);
        hud.OnSpeakEnd("You left the door open.");
        Assert.Equal("", hud.Subtitles.Value);
        Assert.False(hud.SubtitlePlate.ActiveSelf);
        Assert.Equal([true, false], seen);
        SubtitleSize.Set(0);
        Assert.Equal(SubtitleSize.FontSize(0), hud.Subtitles.FontSize);
    }

    [Fact]
    public void The_tutorial_shows_no_item_counter()
    {
        using var g = new GameHost();
        g.Play("Tutorial", 1);
        Assert.False(UIManager.Instance!.ItemsBlock!.ActiveSelf);
        Assert.True(UIManager.Instance.HealthBlock!.ActiveSelf);
    }

    /// <summary>
    /// Level 2 begins at exactly 210 experience, so 209 still reads 1. The total is saved before
    /// the menu loads and is read from there.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(209, "1")]
    [InlineData(210, "2")]
    [InlineData(1012, "10")]
    public void The_player_level_label_reads_the_saved_total(int exp, string shown)
    {
        using var g = new GameHost();
        GameplaySettings.Instance!.PlayerExp!.Saveable.Value = exp;
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        var progress = SceneObject.FindComponent<PlayerProgressUI>()!;
        Assert.All(progress.PlayerExpLevel, l => Assert.Equal(shown, l.Value));
    }
}

public class HudSubtitleTests
{
    [Fact]
    public void Each_spoken_part_shows_as_a_subtitle_and_the_end_clears_it()
    {
        using var f = new Enemies.StalkerFixture();
        var hud = HudScreen.Build();
        f.Game.Frames(1);
        // The tab splits the speech into two parts, shown one after the other.
        f.Stalker.Speak("First part\tsecond part", false);
        var seen = new List<string>();
        for (int i = 0; i < 15 * 60; i++)
        {
            f.Game.Frames(1);
            string now = hud.Subtitles!.Value;
            // Repeated texts are skipped, so the list holds the order of subtitles whatever their
            // length in frames.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(["First part", "second part", ""], seen);
        Assert.False(hud.SubtitlePlate!.ActiveSelf);
    }
}
