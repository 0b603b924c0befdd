namespace Engine.Desktop;

/// <summary>Whether a window can be opened at all, decided before touching the window library.</summary>
public static class Display
{
    /// <summary>Null when a display is available; otherwise the message to show the player.</summary>
    public static string? Missing(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run inside an X11 or Wayland session, "
            + "under a virtual display (xvfb-run -a shifting-rooms ...), or without a window (--headless).";
    }

    public static string? Missing() => Missing(Environment.GetEnvironmentVariable);
}
