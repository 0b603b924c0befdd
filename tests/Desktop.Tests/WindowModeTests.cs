/*
 * Checks that the shared window follows the engine's screen state and that the cursor settings
 * reach Raylib. Sync carries size and full screen between window and ScreenState; Poll applies the
 * cursor mode. Each test returns the window to its starting state, as later tests use it too.
 */
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests;

[Collection("window")]
public sealed class WindowModeTests(WindowFixture fx)
{
    // The new size arrives with the window system's events.
    private static void Settle(DesktopWindow window, ScreenState screen)
    {
        // Polls for at least 200 ms, as the resize is not immediate; the last Sync picks up
        // whatever the final poll brought.
        for (int i = 0; i < 20; i++)
        {
            window.Sync(screen);
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        window.Sync(screen);
    }

    [WindowFact]
    public void Full_screen_follows_the_engine_screen_state_and_back()
    {
        var screen = new ScreenState();
        var window = fx.Window;
        window.Sync(screen);
        var windowed = (screen.Width, screen.Height);
        screen.FullScreen = true;
        Settle(window, screen);
        Assert.True(screen.Width > windowed.Width && screen.Height > windowed.Height, $"full screen is {screen.Width}x{screen.Height}");
        screen.FullScreen = false;
        Settle(window, screen);
        Assert.Equal(windowed, (screen.Width, screen.Height));
    }

    /// <summary>
    /// Locked hides the pointer even when it is set visible; the other modes follow the flag.
    /// </summary>
    [WindowTheory]
    [InlineData(CursorLockMode.Locked, true, true)]
    [InlineData(CursorLockMode.Confined, true, false)]
    [InlineData(CursorLockMode.Confined, false, true)]
    [InlineData(CursorLockMode.None, true, false)]
    [InlineData(CursorLockMode.None, false, true)]
    public void Cursor_modes_hide_and_capture_the_pointer(CursorLockMode mode, bool visible, bool hidden)
    {
        // Reading the property opens the window, which Raylib's cursor calls need.
        _ = fx.Window;
        var input = new InputState();
        var screen = new ScreenState();
        var desktop = new DesktopInput();
        input.CursorLock = mode;
        input.CursorVisible = visible;
        desktop.Poll(input, screen);
        Assert.Equal(hidden, (bool)Raylib.IsCursorHidden());
        input.CursorLock = CursorLockMode.None;
        input.CursorVisible = true;
        desktop.Poll(input, screen);
        Assert.False((bool)Raylib.IsCursorHidden());
    }
}
