using Engine;
using Engine.Desktop;

namespace ShiftingRooms;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopLauncher
{
    /// <summary>Why no window can open (no display), checked before any start-up work; null when one can.</summary>
    public static string? Unavailable() => Display.Missing();

    /// <param name="afterFirstFrame">
    /// Start-up work that waits until the first scene is on screen (null: the first scene is a level,
    /// and the physics warm-up for its first frames starts at once).
    /// </param>
    public static int Run(EngineHost host, Func<bool> prepare, string scene, RunOptions o, RunStats stats, Action? afterFirstFrame = null)
    {
        if (afterFirstFrame is null) _ = JitWarmUp.Start();
        return DesktopApp.Run(host, prepare, () => host.LoadSceneNow(scene), new DesktopSettings
        {
            FirstFrameShown = afterFirstFrame is null ? null : () =>
            {
                afterFirstFrame();
                _ = JitWarmUp.Start();
            },
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot,
            // A screenshot of frame N shows the same moment on every machine.
            FixedFrameTime = o.Screenshot is null ? null : Runner.HeadlessFrameTime,
            AfterFrame = stats.AfterFrame,
        });
    }
}
