using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all, decided before touching the window library: its
/// Linux build speaks X11 only (Wayland desktops lend it XWayland), and when it cannot reach a
/// display it carries on into GL calls without a context and crashes.
/// </summary>
public static unsafe class Display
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

    /// <summary>As <see cref="Missing(Func{string, string?})"/> for this process, and the display it names answers.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable) ?? Unreachable();

    private static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return $"Cannot open a window on DISPLAY={name}: the X11 library (libX11.so.6) is not installed. " + Hint;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display == 0) return $"No display: the X11 display DISPLAY={name} does not answer. " + Hint;
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
