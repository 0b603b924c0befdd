namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all, decided before touching the window library (its Linux
/// build speaks X11 only; Wayland desktops lend it XWayland). A display that is named but does
/// not answer, or has no OpenGL 3.3, is caught while the window opens (<see cref="DesktopWindow"/>).
/// </summary>
public static class Display
{
    private const string Hint = "Run inside an X11 session or a Wayland session with XWayland, under a virtual display "
        + "(xvfb-run -a shifting-rooms ...), or without a window (--headless).";

    /// <summary>Null when the environment names an X11 display; otherwise the message to show the player.</summary>
    public static string? Missing(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
            return "No X11 display: WAYLAND_DISPLAY is set but DISPLAY is not (no XWayland), and the window needs X11. " + Hint;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Hint;
    }

    /// <summary>As <see cref="Missing(Func{string, string?})"/> for this process.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable);

    /// <summary>What the player reads when the named display does not answer.</summary>
    internal static string Unreachable(string? name) => $"No display: the X11 display DISPLAY={name} does not answer. " + Hint;

    /// <summary>What the player reads when the display has no OpenGL 3.3.</summary>
    internal const string NoGl33 = "Cannot open a window: the display offers no OpenGL 3.3 core context (an older driver or GPU?). "
        + "Update the graphics driver, or use --headless to run without a window.";
}
