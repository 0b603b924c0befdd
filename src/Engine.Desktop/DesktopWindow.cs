using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The game's one window: resizable, vsync, F11 toggles full screen.</summary>
public sealed unsafe class DesktopWindow : IDisposable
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
        // When the window library cannot reach the display or make a GL 3.3 context, it goes on
        // into GL calls without one and crashes; its log tells us first, and we stop cleanly there.
        Raylib.SetTraceLogCallback(&WatchOpening);
        try { Raylib.InitWindow(width, height, title); }
        finally { Raylib.SetTraceLogCallback(null); }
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void WatchOpening(int level, sbyte* format, sbyte* args)
    {
        string text = Format(format, args);
        string prefix = (TraceLogLevel)level switch { TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", TraceLogLevel.Fatal => "FATAL", _ => "INFO" };
        Console.Error.WriteLine($"{prefix}: {text}");
        // GLFW errors 65542 and 65543: no OpenGL, or not the 3.3 core version asked for.
        string? fatal = text.StartsWith("GLFW: Error: 65542", StringComparison.Ordinal) || text.StartsWith("GLFW: Error: 65543", StringComparison.Ordinal)
            || text == "GLFW: Failed to initialize Window" ? Display.NoGl33
            : text == "GLFW: Failed to initialize GLFW" ? Display.Unreachable(Environment.GetEnvironmentVariable("DISPLAY"))
            : null;
        if (fatal is null) return;
        Console.Error.WriteLine(fatal);
        // Returning would let the library crash; nothing of the game has started yet.
        Environment.Exit(DesktopApp.ExitFailure);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new string(format);
        byte* buffer = stackalloc byte[1024];
        int n = VsnPrintf(buffer, 1024, format, args);
        return n < 0 ? new string(format) : new string((sbyte*)buffer, 0, Math.Min(n, 1023));
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public bool CloseRequested => Raylib.WindowShouldClose();
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>Handles F11 and the game's full-screen wish, then reports the drawable size to the engine.</summary>
    public void Sync(ScreenState screen)
    {
        bool f11 = Raylib.IsKeyDown(KeyboardKey.F11);
        if (f11 && !_f11Down) screen.ToggleFullScreen();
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
