using System.CommandLine;
using Engine;

namespace ShiftingRooms;

public static class Program
{
    /// <summary>Exit code of a bad option, scene, data file or folder, or a missing display.</summary>
    public const int ExitBadInput = 2;

    public static int Main(string[] args)
    {
        var parsed = BuildCommand().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A mistyped option gets the mistake and a pointer to the options, not the whole help.
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run shifting-rooms --help for the options.");
            return ExitBadInput;
        }
        return parsed.Invoke();
    }

    internal static RootCommand BuildCommand()
    {
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator (default: time based)", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences, logs and the content cache (default: $XDG_DATA_HOME/shifting-rooms)", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = $"Scene to start in: {string.Join(", ", GameScenes.Create().Names)} (default {GameApp.DefaultScene})", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (with --screenshot: 30 when not given)", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With a window: run the frames at a fixed 1/60 s, save a PNG of the last one, then exit", HelpName = "FILE" };
        var report = new Option<string?>("--report") { Description = "Write a JSON run report (frames, frame times, allocations, counters) to FILE", HelpName = "FILE" };
        var level = new Option<int?>("--level") { Description = "Level number for a level scene started with --scene (default 1)", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays the level" };
        var lights = new Option<string?>("--lights") { Description = "Developer: hold a level's lights, \"on\" (no flickers or power cuts) or \"cut\" (a power cut throughout)", HelpName = "on|cut" };
        lights.AcceptOnlyFromAmong("on", "cut");
        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--level must be 1 or more");
        });
        var cmd = new RootCommand("Shifting Rooms: a first-person horror puzzle game.\n\nIn the window F11 toggles full screen. Exit codes: 0 done, 2 bad option, data file or folder, or no display (run under xvfb-run -a, or use --headless).")
        {
            seed, dataDir, scene, headless, frames, screenshot, report, level, autoplay, lights,
        };
        cmd.SetAction(r => Runner.Run(new RunOptions
        {
            Seed = r.GetValue(seed),
            DataDir = r.GetValue(dataDir),
            Scene = r.GetValue(scene),
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Report = r.GetValue(report),
            Level = r.GetValue(level),
            Autoplay = r.GetValue(autoplay),
            Lights = r.GetValue(lights) switch
            {
                "on" => GameManager.LightsHold.On,
                "cut" => GameManager.LightsHold.PowerCut,
                _ => GameManager.LightsHold.None,
            },
        }));
        foreach (var sub in ToolCommands.Create(dataDir)) cmd.Subcommands.Add(sub);
        return cmd;
    }
}
