/*
 * Plays through the game's menus on the shared test window, from the main menu into a level,
 * through pause and settings, and again after a restart. Start builds a configured host on the
 * fixture's renderer and loads the default scene. Tap and Click feed input to that host and run
 * frames so the menus can react. The data folder outlives each host within a test, which is how
 * the second Start can find what the first one saved.
 */
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The real menus in a window, driven by scripted keys and clicks as a player would.</summary>
[Collection("window")]
public sealed class MenuWindowTests(WindowFixture fx) : IDisposable
{
    /// <summary>
    /// Kept for the whole test and reused by each Start, so saved settings carry over; Dispose
    /// deletes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-menus-").FullName;
    private EngineHost? _host;

    public void Dispose()
    {
        fx.Renderer.Overlays.Clear();
        if (_host != null)
        {
            // The renderer belongs to the fixture, so it is detached before the host is disposed.
            _host.Renderer = null;
            _host.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A game as the executable starts it, on this window, with the data folder of the test.</summary>
    private EngineHost Start()
    {
        if (_host != null)
        {
            _host.Renderer = null;
            _host.Dispose();
        }
        _host = new EngineHost(new EngineOptions { Seed = 3, DataDir = _dir, EchoLog = false, Scenes = GameScenes.Create() });
        GameApp.Configure(_host);
        // On a second Start the overlay is still registered, and adding it again would put it in
        // the list twice.
        if (!fx.Renderer.Overlays.Contains(fx.Ui)) fx.Renderer.Overlays.Add(fx.Ui);
        _host.Renderer = fx.Renderer;
        _host.LoadSceneNow(GameApp.DefaultScene);
        Frames(3);
        return _host;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The host's screen is matched to the window before each frame, so layout and mouse
            // positions use the current size.
            fx.Window.Sync(_host!.Screen);
            _host.Frame(1f / 60);
        }
    }

    private void Tap(Key key)
    {
        _host!.Input.Tap(key);
        Frames(2);
    }

    private void Click(string name)
    {
        // First throws when no active control has the name, so a click on a hidden page fails here
        // rather than going nowhere.
        var target = SceneObject.FindComponents<Selectable>().First(s => s.SceneObject.Name == name && s.IsActiveAndEnabled);
        _host!.Input.SetMousePosition(target.RectTransform.ScreenRect.Center);
        // Moving, pressing and releasing each get their own frame, so the UI sees the pointer
        // arrive before the button goes down, and the press before the release.
        Frames(1);
        _host.Input.SetKey(Key.Mouse0, true);
        Frames(1);
        _host.Input.SetKey(Key.Mouse0, false);
        Frames(2);
    }

    private Texture2D Shot()
    {
        fx.Window.Sync(_host!.Screen);
        // The capture has to be requested before the frame that is to be captured.
        fx.Renderer.CaptureNextFrame = true;
        _host.Frame(1f / 60);
        return fx.Renderer.LastCapture!;
    }

    [WindowFact]
    public void Play_pause_continue_and_settings_kept_across_a_restart()
    {
        var host = Start();
        Prefs.SetInt(GameplaySettings.Instance!.TutorialSavePath, 1);
        Assert.Equal("MainMenu", host.ActiveScene.Name);
        Assert.True(Pixels.StdDevLuma(Shot()) > 0.03f, "the menu is drawn");

        // Menu → Play: Play is selected first, Enter presses it.
        Tap(Key.Return);
        Frames(5);
        Assert.Equal("Level", host.ActiveScene.Name);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(UIManager.Instance);

        // Escape → pause → Continue (selected first).
        Tap(Key.Escape);
        var pause = SceneObject.FindComponent<PauseMenu>()!;
        Assert.True(pause.Shown);
        // Time stands still while paused, yet the menu must go on answering the keys tapped below.
        Assert.Equal(0f, Time.TimeScale);
        Tap(Key.Return);
        Assert.False(pause.Shown);
        Assert.False(GameManager.Instance!.Paused);

        // Pause again, Settings by the keys: the effects slider down two steps.
        Tap(Key.Escape);
        // Continue is selected first, so two steps down reach Settings.
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        Tap(Key.Return);
        var settings = pause.Settings!;
        Assert.True(settings.IsOpen);
        Tap(Key.DownArrow);
        Tap(Key.LeftArrow);
        Tap(Key.LeftArrow);
        Assert.Equal(0.9f, settings.Sfx!.Value, 3);

        // The keys page by the mouse: Move forward rebound to I.
        Click("Keys");
        Click("Key Move forward");
        Tap(Key.I);
        Assert.Equal(Key.I, KeyBindings.Bound(KeyBindings.Keyboard[0]));
        // Escape goes back one level at a time: from the keys page to settings, from settings to
        // the pause menu, and from there into the game.
        Tap(Key.Escape);
        Assert.True(settings.IsOpen);
        Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.Shown);
        Tap(Key.Escape);
        Assert.False(GameManager.Instance!.Paused);

        // The game restarted: both kept, and I walks forward.
        host = Start();
        Assert.Equal(0.9f, Prefs.GetFloat("SFX", 1), 3);
        Assert.Equal(Key.I, KeyBindings.Bound(KeyBindings.Keyboard[0]));
        Assert.Equal(Key.W, host.Input.LogicalOf(Key.I));
        Tap(Key.Return);
        Frames(5);
        Assert.Equal("Level", host.ActiveScene.Name);
        Assert.Equal(0.9f, SceneObject.FindComponent<SettingsMenu>(true)!.Sfx!.Value, 3);
        host.Input.SetKey(Key.I, true);
        Frames(2);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        host.Input.SetKey(Key.I, false);
        // Counts for the second host only, since host was reassigned at the restart.
        Assert.Equal(0, host.Console.Exceptions);
    }
}
