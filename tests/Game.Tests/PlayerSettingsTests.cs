/*
 * Checks that settings and key bindings take effect at once, are written to Prefs and come back
 * when loaded. Most tests create a GameHost, play the Level scene and act through the settings
 * screen, then compare three places: the row's text, the stored value and the live object that
 * uses it. Binding tests work on the input map, where a physical key stands for a logical one that
 * the game reads. Clearing that map and calling KeyBindings.Load imitates a restart, since the
 * bindings can then come only from the store.
 */
namespace Game.Tests;

/// <summary>The settings past the three sliders: applied at once, kept in the preference store, back at the next start.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Searches inactive objects too, so the settings component is found even while its screen is
    /// closed.
    /// </summary>
    private static MoreSettings More() => SceneObject.FindComponent<MoreSettings>(true)!;

    /// <summary>
    /// Rows are matched by the name of their button's object, so the names in the test data must
    /// equal those exactly; First throws when none does.
    /// </summary>
    private static OptionRow Row(string name) => More().Options.First(o => o.Button.SceneObject.Name == name);

    /// <summary>
    /// Each case gives the row, its key in Prefs and the text expected after a single press from
    /// the starting value.
    /// </summary>
    [Theory]
    [InlineData("Invert Look", "InvertLook", "On")]
    [InlineData("Sprint", "SprintToggle", "Toggle")]
    [InlineData("Reduce Flashing", "ReduceFlashing", "On")]
    [InlineData("Full Screen", "FullScreen", "On")]
    [InlineData("Subtitle Size", "SubtitleSize", "Large")]
    [InlineData("Quality", "GraphicsQuality", "Low")]
    public void An_option_changes_at_once_and_is_stored(string row, string key, string shown)
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        GameManager.Instance!.Pause(true);
        SceneObject.FindComponent<PauseMenu>()!.OpenSettings();
        Row(row).Button.Press();
        Assert.Equal(shown, Row(row).ValueText.Value);
        Assert.True(Prefs.HasKey(key));
        var controller = SceneObject.FindComponent<FirstPersonController>()!;
        // Looks at the object that uses the setting, not at the menu. A key without a case here
        // would have just its text and stored value checked, so a new row needs its own case.
        switch (key)
        {
            case "InvertLook": Assert.True(controller.InvertLook); break;
            case "SprintToggle": Assert.True(controller.SprintToggle); break;
            case "ReduceFlashing": Assert.True(PlayerSettings.ReduceFlashing); break;
            case "FullScreen": Assert.True(g.Host.Screen.FullScreen); break;
            case "SubtitleSize": Assert.Equal(SubtitleSize.FontSize(2), UIManager.Instance!.Subtitles!.FontSize); break;
            case "GraphicsQuality": Assert.Equal(GraphicsQuality.Level.Low, GraphicsQuality.Current(g.Host)); break;
        }
        // Left from the first value wraps to the last, and back.
        Row(row).Step(-1);
        Row(row).Step(1);
        Assert.Equal(shown, Row(row).ValueText.Value);
    }

    [Fact]
    public void The_window_full_screen_key_and_the_settings_row_are_one_setting()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        g.Host.Screen.ToggleFullScreen();
        // The fallback is the opposite of the expected value, here and in the later reads, so a
        // missing key cannot pass for a stored one.
        Assert.Equal(1, Prefs.GetInt(PlayerSettings.FullScreenKey, 0));
        GameManager.Instance!.Pause(true);
        SceneObject.FindComponent<PauseMenu>()!.OpenSettings();
        Assert.Equal("On", Row("Full Screen").ValueText.Value);
        // With the screen open the row follows the key at once, and the row drives the key's state.
        g.Host.Screen.ToggleFullScreen();
        Assert.Equal(("Off", 0), (Row("Full Screen").ValueText.Value, Prefs.GetInt(PlayerSettings.FullScreenKey, 1)));
        // The press turns full screen on and the toggle turns it off again, which works only if
        // both act on the same state.
        Row("Full Screen").Button.Press();
        g.Host.Screen.ToggleFullScreen();
        Assert.Equal(("Off", false, 0), (Row("Full Screen").ValueText.Value, g.Host.Screen.FullScreen, Prefs.GetInt(PlayerSettings.FullScreenKey, 1)));
    }

    /// <summary>
    /// ReduceFlashing is read without naming a host, so a value could outlive its engine. The using
    /// statement disposes the first host before the second is created, and the second must start
    /// from false.
    /// </summary>
    [Fact]
    public void Reduce_flashing_chosen_in_one_engine_is_forgotten_for_the_next()
    {
        using (var g = new GameHost())
            PlayerSettings.SetReduceFlashing(true);
        // Fixtures that build scenes without reading the data files start from the default too.
        using var next = new GameHost(configure: false);
        Assert.False(PlayerSettings.ReduceFlashing);
    }

    [Fact]
    public void Stored_choices_apply_at_the_next_start()
    {
        using (var g = new GameHost())
        {
            // Written straight to the store, bypassing the setters, so nothing changes until
            // Configure reads the values as a start would.
            Prefs.SetInt(PlayerSettings.InvertLookKey, 1);
            Prefs.SetInt(PlayerSettings.SprintToggleKey, 1);
            Prefs.SetInt(PlayerSettings.FullScreenKey, 1);
            Prefs.SetFloat(PlayerSettings.MasterKey, 0.5f);
            GameApp.Configure(g.Host);
            Assert.True(g.Host.Screen.FullScreen);
            Assert.True(g.Host.Service<AudioSystem>().Mixer.GetFloat("Master", out float db));
            Assert.Equal(AudioSettings.ToDecibels(0.5f), db, 3);
            g.Play("Level", 1);
            var c = SceneObject.FindComponent<FirstPersonController>()!;
            Assert.Equal((true, true), (c.InvertLook, c.SprintToggle));
            // The slider gets back the stored 0.5, while the mixer above holds the same volume in
            // decibels.
            Assert.Equal(0.5f, More().Master!.Value);
        }
    }

    /// <summary>
    /// The steps run in order, three frames apiece. In "tap walk stop walk" the tap arms the
    /// sprint, walking uses it, releasing W ends it, and walking again does not bring it back.
    /// </summary>
    [Theory]
    // Toggle: a press starts the sprint, it lasts while walking forward, stopping ends it. Hold: only while held.
    [InlineData(true, "tap walk", true)]
    [InlineData(true, "tap walk tap", false)]
    [InlineData(true, "tap walk stop walk", false)]
    [InlineData(false, "tap walk", false)]
    [InlineData(false, "hold walk", true)]
    public void Sprint_hold_or_toggle(bool toggle, string steps, bool sprinting)
    {
        using var g = new GameHost();
        // Stored before Play, so the level starts with the mode already chosen.
        Prefs.SetInt(PlayerSettings.SprintToggleKey, toggle ? 1 : 0);
        g.Play("Level", 1);
        var c = SceneObject.FindComponent<FirstPersonController>()!;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "tap": g.Host.Input.Tap(Key.LeftShift); break;
                case "hold": g.Host.Input.SetKey(Key.LeftShift, true); break;
                case "walk": g.Host.Input.SetKey(Key.W, true); break;
                case "stop": g.Host.Input.SetKey(Key.W, false); break;
            }
            g.Frames(3);
        }
        Assert.Equal(sprinting, c.IsSprinting);
    }

    /// <summary>
    /// Feeds the same mouse movement twice and compares the changes in pitch, since the second
    /// starts from where the first ended. The option is switched on in the running level, so it
    /// must reach the existing controller.
    /// </summary>
    [Fact]
    public void Inverted_look_turns_the_pitch_the_other_way()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        var c = SceneObject.FindComponent<FirstPersonController>()!;
        float before = c.Pitch;
        g.Host.Input.AddMouseDelta(new Vector2(0, 20));
        g.Frames(1);
        float normal = c.Pitch - before;
        PlayerSettings.SetInvertLook(true);
        before = c.Pitch;
        g.Host.Input.AddMouseDelta(new Vector2(0, 20));
        g.Frames(1);
        Assert.Equal(-normal, c.Pitch - before, 3);
        // Without this, a look that did not move at all would pass, as 0 equals -0.
        Assert.NotEqual(0, normal);
    }

    /// <summary>
    /// Action 0 starts on W. Rebinding it to S makes S mean what the action reads, and W takes over
    /// what S meant. The last case rebinds W to itself, where nothing moves, so the checks on the
    /// old key are skipped.
    /// </summary>
    [Theory]
    // Rebinding swaps: the key taken over gets what the new one did, so nothing goes unbound.
    [InlineData(0, Key.I)]
    [InlineData(0, Key.S)]
    [InlineData(6, Key.F)]
    [InlineData(0, Key.W)]
    public void A_keyboard_rebind_swaps_with_what_the_key_did(int action, Key press)
    {
        using var g = new GameHost();
        var a = KeyBindings.Keyboard[action];
        var old = KeyBindings.Bound(a);
        // Read before Rebind, which overwrites it; afterwards the old key must carry this meaning.
        var took = g.Host.Input.LogicalOf(press);
        KeyBindings.Rebind(a, press);
        Assert.Equal(press, KeyBindings.Bound(a));
        Assert.Equal(a.Reads, g.Host.Input.LogicalOf(press));
        if (press != old) Assert.Equal(took, g.Host.Input.LogicalOf(old));
        // Pressing the new key is the action; the old one no longer is.
        g.Host.Input.SetKey(press, true);
        g.Frames(1);
        Assert.True(Input.GetKey(a.Reads));
        // Released first, or the action would still read as held when the old key is tried.
        g.Host.Input.SetKey(press, false);
        if (press != old)
        {
            g.Host.Input.SetKey(old, true);
            g.Frames(1);
            Assert.False(Input.GetKey(a.Reads));
        }
    }

    /// <summary>
    /// The name is looked up in the mouse list first and then in the keyboard list, where Jump is
    /// found. A case must not name the action's current key, because the end of the test expects
    /// the old key to be dead.
    /// </summary>
    [Theory]
    // Keys and mouse buttons stand in for each other; the one taken over gets the old binding.
    [InlineData("Fire / select", Key.F)]
    [InlineData("Fire / select", Key.Mouse1)]
    [InlineData("Doors / back", Key.Mouse3)]
    [InlineData("Jump", Key.Mouse0)]
    public void A_mouse_action_rebinds_like_a_key_and_is_kept(string action, Key press)
    {
        using var g = new GameHost();
        var a = KeyBindings.Mouse.Concat(KeyBindings.Keyboard).First(x => x.Name == action);
        var old = KeyBindings.Bound(a);
        var took = g.Host.Input.LogicalOf(press);
        KeyBindings.Rebind(a, press);
        Assert.Equal(press, KeyBindings.Bound(a));
        Assert.Equal(took, g.Host.Input.LogicalOf(old));
        g.Host.Input.Tap(press);
        g.Frames(1);
        Assert.True(Input.GetKeyDown(a.Reads));
        g.Host.Input.Tap(old);
        g.Frames(1);
        Assert.False(Input.GetKeyDown(a.Reads));
        // Empties the live map so that Load has to restore the binding from the store.
        g.Host.Input.ResetMap();
        KeyBindings.Load();
        Assert.Equal(press, KeyBindings.Bound(a));
        KeyBindings.ResetToDefaults();
        Assert.Equal(old, KeyBindings.Bound(a));
    }

    /// <summary>
    /// Performs a real click through the pointer, with a frame between move, press and release so
    /// that the screen sees them separately. The button is the physical one, whatever it is bound
    /// to.
    /// </summary>
    private static void Click(GameHost g, Selectable target, Key button = Key.Mouse0)
    {
        g.Host.Input.SetMousePosition(target.RectTransform.ScreenRect.Center);
        g.Frames(1);
        g.Host.Input.SetKey(button, true);
        g.Frames(1);
        g.Host.Input.SetKey(button, false);
        g.Frames(2);
    }

    /// <summary>
    /// Fire moved off the left button: the settings screen still answers left clicks, a row waited
    /// on from the mouse takes the next click as its binding without pressing a row again.
    /// </summary>
    [Fact]
    public void The_menus_answer_the_mouse_whatever_its_buttons_are_bound_to()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        GameManager.Instance!.Pause(true);
        SceneObject.FindComponent<PauseMenu>()!.OpenSettings();
        var more = More();
        more.ShowKeys(true);
        var fire = more.Bindings.First(b => b.Action == KeyBindings.Mouse[0]);
        var back = more.Bindings.First(b => b.Action == KeyBindings.Mouse[1]);
        Assert.Equal(("Left mouse", "Right mouse"), (fire.ValueText.Value, back.ValueText.Value));

        Click(g, fire.Button);
        Assert.True(more.WaitingForKey);
        Assert.Equal("click or press a key…", fire.ValueText.Value);
        // The second click falls on the same row but is taken as the binding, not as another
        // press. Left mouse replaces itself, and the three frames after it would show a row that
        // had started waiting again.
        Click(g, fire.Button);
        g.Frames(3);
        Assert.False(more.WaitingForKey);
        Assert.Equal("Left mouse", fire.ValueText.Value);
        Click(g, fire.Button);
        // Choosing the right button swaps the two actions, so the other row changes as well.
        Click(g, fire.Button, Key.Mouse1);
        g.Frames(3);
        Assert.False(more.WaitingForKey);
        Assert.Equal(("Right mouse", "Left mouse"), (fire.ValueText.Value, back.ValueText.Value));

        // Press works the button from code, so no mouse click is there to be taken as the binding
        // before F arrives.
        fire.Button.Press();
        g.Frames(1);
        g.Host.Input.Tap(Key.F);
        g.Frames(2);
        Assert.Equal(Key.F, KeyBindings.Bound(KeyBindings.Mouse[0]));
        // In play a left click is no longer fire; F is.
        g.Host.Input.Tap(Key.Mouse0);
        g.Frames(1);
        // Button 0 here is the logical one that fire reads. The physical left button went to the
        // other mouse action in the swap above.
        Assert.False(Input.GetMouseButtonDown(0));
        g.Host.Input.Tap(Key.F);
        g.Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));

        // The left button still presses the screen's rows.
        Click(g, SceneObject.FindComponents<MenuButton>().First(b => b.SceneObject.Name == "Reset Keys"));
        // Resetting removes the stored entry altogether instead of saving the defaults.
        Assert.False(Prefs.HasKey(KeyBindings.PrefKey));
        Assert.Equal(("Left mouse", "Right mouse"), (fire.ValueText.Value, back.ValueText.Value));
        Assert.False(more.WaitingForKey);
    }

    [Fact]
    public void Bindings_are_kept_reset_and_bad_ones_ignored()
    {
        using var g = new GameHost();
        KeyBindings.Rebind(KeyBindings.Gamepad[2], Key.GamepadButton0);   // jump on A
        Assert.Equal(Key.GamepadButton0, KeyBindings.Bound(KeyBindings.Gamepad[2]));
        // Kept for the end of the test, where this valid entry is put behind two bad ones.
        string stored = Prefs.GetString(KeyBindings.PrefKey, "");
        g.Host.Input.ResetMap();
        KeyBindings.Load();
        Assert.Equal(Key.GamepadButton0, KeyBindings.Bound(KeyBindings.Gamepad[2]));
        // Out of the box the pad fires on the right trigger and picks up with X.
        Assert.Equal(Key.GamepadButton19, KeyBindings.Bound(KeyBindings.Gamepad[0]));
        KeyBindings.ResetToDefaults();
        Assert.Equal(Key.GamepadButton3, KeyBindings.Bound(KeyBindings.Gamepad[2]));
        Assert.False(Prefs.HasKey(KeyBindings.PrefKey));
        // The two bad entries come first, so the good one loads only if reading goes on past them.
        // They give one warning each, which makes 2.
        Prefs.SetString(KeyBindings.PrefKey, "nonsense,9999:1," + stored);
        KeyBindings.Load();
        Assert.Equal(Key.GamepadButton0, KeyBindings.Bound(KeyBindings.Gamepad[2]));
        Assert.Equal(2, g.Host.Console.Warnings);
    }

    /// <summary>
    /// Covers the ways out of a waiting row: Escape keeps the old key, a key binds, a pad button
    /// cancels. Frames run after each input because the row takes it up during the update, not at
    /// the tap.
    /// </summary>
    [Fact]
    public void A_key_row_waits_for_the_next_key_and_escape_keeps_the_old_one()
    {
        using var g = new GameHost();
        g.Play("Level", 1);
        GameManager.Instance!.Pause(true);
        var pause = SceneObject.FindComponent<PauseMenu>()!;
        pause.OpenSettings();
        var more = More();
        more.ShowKeys(true);
        var row = more.Bindings[0];
        row.Button.Press();
        g.Frames(1);
        Assert.True(more.WaitingForKey);
        Assert.Equal("press a key…", row.ValueText.Value);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(2);
        Assert.False(more.WaitingForKey);
        Assert.Equal("W", row.ValueText.Value);
        // That Escape neither closed the screen nor ended the pause.
        Assert.True(pause.Settings!.IsOpen);
        Assert.True(GameManager.Instance!.Paused);
        row.Button.Press();
        g.Frames(1);
        g.Host.Input.Tap(Key.Q);
        g.Frames(2);
        Assert.Equal("Q", row.ValueText.Value);
        Assert.Equal(Key.Q, KeyBindings.Bound(KeyBindings.Keyboard[0]));
        // A pad button lets a key row go without binding anything.
        row.Button.Press();
        g.Frames(1);
        g.Host.Input.Tap(Key.GamepadButton1);
        g.Frames(2);
        Assert.False(more.WaitingForKey);
        Assert.Equal(Key.Q, KeyBindings.Bound(KeyBindings.Keyboard[0]));
        Assert.True(pause.Settings.IsOpen);
        // With no row waiting, the same Escape steps back one level: the keys page closes and the
        // settings screen stays open.
        g.Host.Input.Tap(Key.Escape);
        g.Frames(2);
        Assert.True(pause.Settings.IsOpen);
        Assert.False(more.KeysPageOpen);
    }
}
