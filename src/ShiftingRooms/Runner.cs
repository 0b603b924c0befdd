using System.Runtime.InteropServices;
using Engine;

namespace ShiftingRooms;

/// <summary>Creates the engine, boots the first scene and runs frames headless or in a window.</summary>
public static class Runner
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Reads the data files and starts the content; false (with the reason printed) when a file is bad.</summary>
    private static bool Prepare(EngineHost host, RunOptions o, ContentCache cache, bool menuFirst = false)
    {
        try
        {
            ProceduralContent.Store = cache;
            GameApp.Configure(host, menuFirst);
            if (o.Quality is { } q) GraphicsQuality.Set(host, q, remember: false);
            else GraphicsQuality.ApplyCurrent(host);
            if (o.Level is { } lv) LaunchSettings.Level = lv;
            LaunchSettings.Autoplay = o.Autoplay;
            LaunchSettings.Lights = o.Lights;
            LaunchSettings.EndAt = o.EndAt;
            LaunchSettings.PauseAt = o.PauseAt;
            LaunchSettings.Arm = o.Arm;
            LaunchSettings.FlyAt = o.FlyAt;
            LaunchSettings.Meet = o.Meet;
            if (o.PuzzleRecordsInPrefs is { } inPrefs) datasWindowReadyToUse_Vx.Default.SaveAsPreferenceStore = inPrefs;
            return true;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    public static int Run(RunOptions o)
    {
        int seed = o.Seed ?? Environment.TickCount;
        var scenes = GameScenes.Create();
        string sceneName = o.Scene ?? GameApp.DefaultScene;
        if (scenes.IndexOf(sceneName) < 0)
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'. Scenes: {string.Join(", ", scenes.Names)}");
            return 2;
        }
        // Checked before the run, so a mistyped folder costs no run (and no folder is made for it).
        foreach (var (option, file) in new[] { ("--report", o.Report), ("--screenshot", o.Screenshot) })
        {
            if (file is null) continue;
            string? problem = string.IsNullOrWhiteSpace(file) ? "needs a file name" : OutputPath.Problem(Path.GetFullPath(file));
            if (problem is null) continue;
            Console.Error.WriteLine($"{option}: {problem}");
            return 2;
        }
        if (!o.Headless && DesktopLauncher.Unavailable() is { } why)
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        EngineHost host;
        try
        {
            host = new EngineHost(new EngineOptions { Seed = seed, DataDir = o.DataDir, Scenes = scenes });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Cannot use the data folder: {e.Message}");
            return 2;
        }
        int code;
        RunStats? stats;
        using (host)
        using (new QuitOnSignals(host))
        {
            var cache = ContentCache.In(host.Data);
            cache.RemoveLeftovers();
            var sweep = cache.RemoveStale();
            if (!o.Headless) cache.StartJitProfile(o.Scene);
            // Even a short run leaves the content it made, or began to make, for the next start.
            try { code = RunFrames(host, o, sceneName, cache, out stats); }
            finally
            {
                try { ProceduralContent.Warming.Wait(TimeSpan.FromSeconds(5)); }
                catch (AggregateException) { }
                cache.Flush(TimeSpan.FromSeconds(5));
                sweep.Wait(TimeSpan.FromSeconds(5));
            }
        }
        // Written once the host has shut down, so what the save on quit logs is counted too.
        if (stats is not null && o.Report is { } path)
        {
            try { RunReport.Write(path, sceneName, host, stats); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the report {path}: {e.Message}");
                return 2;
            }
        }
        return code;
    }

    /// <summary>Runs the frames; <paramref name="stats"/> is null when the run never started.</summary>
    private static int RunFrames(EngineHost host, RunOptions o, string sceneName, ContentCache cache, out RunStats? stats)
    {
        stats = null;
        var run = new RunStats(host);
        int code;
        if (o.Headless)
        {
            if (!Prepare(host, o, cache)) return 2;
            host.LoadSceneNow(sceneName);
            int frames = o.Frames ?? int.MaxValue;
            for (int i = 0; i < frames && !host.QuitRequested; i++)
            {
                host.Frame(HeadlessFrameTime);
                run.AfterFrame();
            }
            code = 0;
        }
        else
        {
            // The data files and content are read on a worker while the window opens. Starting on the
            // menu, only its own content is made first, the rest once it is on screen.
            bool menuFirst = sceneName == GameApp.DefaultScene;
            code = DesktopLauncher.Run(host, () => Prepare(host, o, cache, menuFirst), sceneName, o, run,
                menuFirst ? () => ProceduralContent.WarmUp() : null);
        }
        stats = run;
        return code;
    }

    /// <summary>
    /// Ctrl+C, a closed terminal or a shutdown ends the run the way the window's close button does,
    /// so the save on quit and the preference store (the tutorial flag) are written; a second signal
    /// ends the process at once.
    /// </summary>
    private sealed class QuitOnSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] _registrations;

        public QuitOnSignals(EngineHost host)
        {
            void Quit(PosixSignalContext c)
            {
                if (host.QuitRequested) return;
                c.Cancel = true;
                host.RequestQuit();
            }
            _registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit),
            ];
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
