using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The game's one window: resizable, vsync, F11 toggles full screen.</summary>
public sealed class DesktopWindow : IDisposable
{
    private bool _open;
    private bool _fullScreen;
    private bool _f11Down;

    private DesktopWindow() { }

    /// <summary>Opens the window, or returns null with the reason when it cannot.</summary>
    public static DesktopWindow? Open(int width, int height, string title, bool vsync, out string? error)
    {
        error = Display.Missing();
        if (error is not null) return null;
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            error = "Cannot open a window: the display refused it (no usable OpenGL 3.3?). Use --headless to run without one.";
            return null;
        }
        // Escape belongs to the game (pause); only the close button ends the loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return new DesktopWindow { _open = true };
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>Handles F11 and the game's full-screen wish, then reports the drawable size to the engine.</summary>
    public void Sync(ScreenState screen)
    {
        bool f11 = Raylib.IsKeyDown(KeyboardKey.F11);
        if (f11 && !_f11Down) screen.FullScreen = !_fullScreen;
        _f11Down = f11;
        if (screen.FullScreen != _fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = screen.FullScreen;
        }
        screen.Width = Math.Max(1, Width);
        screen.Height = Math.Max(1, Height);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
