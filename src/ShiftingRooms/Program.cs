using System.CommandLine;
using Engine;

namespace ShiftingRooms;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = BuildCommand();
        return root.Parse(args).Invoke();
    }

    internal static RootCommand BuildCommand()
    {
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator (default: time based)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: $XDG_DATA_HOME/shifting-rooms)" };
        var scene = new Option<string?>("--scene") { Description = "Scene to start in" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With a window: save a PNG of the last frame, then exit" };
        var report = new Option<string?>("--report") { Description = "Write a JSON run report to FILE" };
        var level = new Option<int?>("--level") { Description = "Level number for a level scene (default 1)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays the level" };
        var lights = new Option<string?>("--lights") { Description = "Developer: hold a level's lights, \"on\" (no flickers or power cuts) or \"cut\" (a power cut throughout)", HelpName = "on|cut" };
        lights.AcceptOnlyFromAmong("on", "cut");
        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--level must be 1 or more");
        });
        var cmd = new RootCommand("Shifting Rooms: a first-person horror puzzle game.")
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
