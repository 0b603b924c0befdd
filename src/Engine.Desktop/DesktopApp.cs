using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>How the window run goes.</summary>
public sealed class DesktopSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Shifting Rooms";
    public bool VSync { get; init; } = true;
    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? Frames { get; init; }
    /// <summary>Save a PNG of the last frame here, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Advance every frame by this much instead of the measured time (repeatable screenshots).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Called after every frame (run statistics).</summary>
    public Action? AfterFrame { get; init; }
    /// <summary>Overlays drawn over the 3D picture after the UI (developer overlays).</summary>
    public IReadOnlyList<IOverlay> Overlays { get; init; } = [];
    /// <summary>Called once the first scene that stays is on screen (start-up work that can wait).</summary>
    public Action? FirstFrameShown { get; init; }
}

/// <summary>Runs an engine in a window until it closes, the game quits or the frame budget ends.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 2;
    /// <summary>Frames run for a screenshot when no frame count is given, so the scene settles first.</summary>
    public const int ScreenshotFrames = 30;

    public static int Run(EngineHost host, Action startScene, DesktopSettings s) => Run(host, null, startScene, s);

    /// <param name="prepare">
    /// Start-up work that needs no window (data files, generated content). It runs on a worker
    /// while the window opens and the fonts are made; false means it failed and has said why.
    /// </param>
    public static int Run(EngineHost host, Func<bool>? prepare, Action startScene, DesktopSettings s)
    {
        var phase = Stopwatch.StartNew();
        var fonts = UiFonts.Start();
        var prepared = prepare is null ? Task.FromResult(true) : Task.Run(prepare);
        using var window = DesktopWindow.Open(s.Width, s.Height, s.Title, s.VSync, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            // The worker may still be using the engine the caller is about to dispose.
            Wait(prepared);
            return ExitFailure;
        }
        using var renderer = new GlRenderer();
        using var ui = new UiOverlay(renderer, fonts);
        renderer.Overlays.Add(ui);
        foreach (var o in s.Overlays) renderer.Overlays.Add(o);
        double windowMs = phase.Elapsed.TotalMilliseconds;
        if (!Wait(prepared)) return ExitFailure;
        double waitMs = phase.Elapsed.TotalMilliseconds - windowMs;
        using var audio = new AudioOutput(host);
        SystemSpeech.Install(host);
        var input = new DesktopInput();
        host.Renderer = renderer;
        double sceneMs = 0;
        // A scene that only hands over to another (the boot scene) shows nothing of its own:
        // the first frame shown is the first whose scene is still there when it ends.
        bool loaded = false, shown = false;
        void Loaded(Scene _) => loaded = true;
        host.SceneLoaded += Loaded;
        try
        {
            window.Sync(host.Screen);
            phase.Restart();
            startScene();
            sceneMs = phase.Elapsed.TotalMilliseconds;
            int limit = s.Frames ?? (s.ScreenshotPath is not null ? ScreenshotFrames : int.MaxValue);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; frame < limit; frame++)
            {
                if (window.CloseRequested || host.QuitRequested) break;
                window.Sync(host.Screen);
                input.Poll(host.Input, host.Screen);
                double now = clock.Elapsed.TotalSeconds;
                float dt = s.FixedFrameTime ?? (frame == 0 ? 1f / 60f : (float)(now - last));
                last = now;
                if (s.ScreenshotPath is not null && frame == limit - 1) renderer.CaptureNextFrame = true;
                loaded = false;
                host.Frame(dt);
                audio.Pump();
                s.AfterFrame?.Invoke();
                if (!shown && !loaded)
                {
                    shown = true;
                    LogFirstFrame(windowMs, waitMs, sceneMs, frame + 1, phase.Elapsed.TotalMilliseconds - sceneMs);
                    s.FirstFrameShown?.Invoke();
                }
            }
        }
        finally
        {
            host.SceneLoaded -= Loaded;
            host.Renderer = null;
        }
        if (s.ScreenshotPath is { } path) return SaveScreenshot(renderer.LastCapture, path);
        return ExitOk;
    }

    private static bool Wait(Task<bool> prepared)
    {
        try { return prepared.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Start-up failed: {e}");
            return false;
        }
    }

    private static void LogFirstFrame(double windowMs, double waitMs, double sceneMs, int frames, double framesMs)
    {
        try
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame shown {since.TotalMilliseconds:0} ms after start (window, renderer and fonts {windowMs:0} ms, then waiting for data and content {waitMs:0} ms, scene {sceneMs:0} ms, {frames} {(frames == 1 ? "frame" : "frames")} {framesMs:0} ms; collections before it: {GC.CollectionCount(0)}, {GC.CollectionCount(2)} of them full, {(GC.GetGCMemoryInfo(GCKind.FullBlocking).Index > 0 ? "one or more" : "none")} blocking full)");
        }
        catch (InvalidOperationException) { }
        catch (NotSupportedException) { }
    }

    private static int SaveScreenshot(Texture2D? shot, string path)
    {
        if (shot is null)
        {
            Console.Error.WriteLine($"No screenshot taken (the window closed before the last frame); {path} not written.");
            return ExitFailure;
        }
        try
        {
            AtomicFile.Write(Path.GetFullPath(path), shot.EncodeToPng());
            Log.Info($"Screenshot {shot.Width}x{shot.Height} saved to {path}");
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot {path}: {e.Message}");
            return ExitFailure;
        }
    }
}
