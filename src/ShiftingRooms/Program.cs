/*
 * Turns the command line into a run of the game or of a data command, and its result into the
 * process exit code. Main builds the command tree, parses the arguments against it and stops with
 * exit code 2 on a parse error; otherwise it invokes the matched command. BuildCommand declares
 * the options, attaches the checks that need more than one value or the disk, and maps the parsed
 * values into a RunOptions for Runner.Run. WholeNumber supplies the integer options, with their
 * range checks and messages.
 */
using System.CommandLine;
using System.Globalization;
using Engine;

namespace ShiftingRooms;

public static class Program
{
    /// <summary>Exit code of a bad option, scene, data file or folder, or a missing display.</summary>
    public const int ExitBadInput = 2;

    public static int Main(string[] args)
    {
        // Runs ahead of building and parsing the command, so it gets the raw arguments, before any
        // check has been made on them.
        ContentCache.StartJitProfile(args);
        var parsed = BuildCommand().Parse(args);
        // Errors are handled here because Invoke would print them with the help and return 1,
        // while bad input has to give 2. It also means that no action runs with a value that
        // failed a check.
        if (parsed.Errors.Count > 0)
        {
            // A mistyped option gets the mistake and a pointer to the options, not the whole help.
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run shifting-rooms --help for the options.");
            return ExitBadInput;
        }
        // Runs the action of whichever command matched: Runner.Run for the root, a subcommand's
        // own action, or the built-in help. Its return value becomes the exit code.
        return parsed.Invoke();
    }

    /// <summary>
    /// A new option needs three steps here: declare it, list it in the RootCommand initializer
    /// (otherwise the parser does not recognise it) and copy its value in SetAction.
    /// </summary>
    internal static RootCommand BuildCommand()
    {
        var seed = WholeNumber("--seed", "Seed of the random generator (default: time based)");
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences, logs and the content cache (default: $XDG_DATA_HOME/shifting-rooms)", HelpName = "DIR" };
        // The scene names are only listed in the help text. No validator compares the value with
        // them, so an unknown name passes the parse.
        var scene = new Option<string?>("--scene") { Description = $"Scene to start in: {string.Join(", ", GameScenes.Create().Names)} (default {GameApp.DefaultScene})", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames" };
        // The 30 in the description is not set here: without the option the value is null, and the
        // code that uses RunOptions has to apply that default.
        var frames = WholeNumber("--frames", "Stop after N frames (with --screenshot: 30 when not given)", min: 1);
        var screenshot = new Option<string?>("--screenshot") { Description = "With a window: run the frames at a fixed 1/60 s, save a PNG of the last one, then exit", HelpName = "FILE" };
        var report = new Option<string?>("--report") { Description = "Write a JSON run report (frames, frame times, allocations, counters) to FILE", HelpName = "FILE" };
        // Capped so a level's experience and the next level's number stay well inside an int.
        var level = WholeNumber("--level", "Level number (1 to 10000) for a level scene started with --scene (default 1)", min: 1, max: 10_000);
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays the level" };
        var lights = new Option<string?>("--lights") { Description = "Developer: hold a level's lights, \"on\" (no flickers or power cuts) or \"cut\" (a power cut throughout)", HelpName = "on|cut" };
        // Any other word becomes a parse error, so the fallback arm of the matching switch in
        // SetAction means that the option was not given. The same holds for --arm and --meet.
        lights.AcceptOnlyFromAmong("on", "cut");
        var winAt = WholeNumber("--win-at", "Developer: the first level or tutorial played is won at its frame N (to see the end panel)", min: 1);
        var loseAt = WholeNumber("--lose-at", "Developer: the first level or tutorial played is lost at its frame N", min: 1);
        var pauseAt = WholeNumber("--pause-at", "Developer: the first level or tutorial played is paused at its frame N (to see the pause overlay)", min: 1);
        var arm = new Option<string?>("--arm") { Description = "Developer: the first level played starts holding a pistol or the melee weapon, with 30 rounds", HelpName = "pistol|melee" };
        arm.AcceptOnlyFromAmong("pistol", "melee");
        var flyAt = WholeNumber("--fly-at", "Developer: the player is sent flying at frame N of the first level played, the attacker 3 m in front of him", min: 1);
        var meet = new Option<string?>("--meet") { Description = "Developer: the first level played puts the stalker or the chaser 3 m in front of the player, facing him", HelpName = "stalker|chaser" };
        meet.AcceptOnlyFromAmong("stalker", "chaser");
        var quality = new Option<string?>("--quality") { Description = "Graphics quality for this run: picture scale and costly effects (default: the player's choice, else the data file's)", HelpName = "low|medium|high" };
        // The accepted words come from GraphicsQuality.Names, so each of them must also be
        // understood by GraphicsQuality.TryParse; one that is not would pass here and then
        // silently leave Quality null.
        quality.AcceptOnlyFromAmong([.. GraphicsQuality.Names]);
        var puzzleRecords = new Option<string?>("--puzzle-records") { Description = "Developer: keep the puzzles' scene records in record files (the default) or in the preference store", HelpName = "files|prefs" };
        puzzleRecords.AcceptOnlyFromAmong("files", "prefs");
        // Rejects a blank name and an existing file. A folder that does not exist yet passes.
        dataDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is not { } d) return;
            if (string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir needs a folder name");
            else if (File.Exists(d)) r.AddError($"--data-dir {d} is a file, not a folder");
        });
        var cmd = new RootCommand("Shifting Rooms: a first-person horror puzzle game.\n\nIn the window F11 toggles full screen. Exit codes: 0 done; 1 \"data reset\" answered no, or a data command failed through no fault of its input; 2 bad input (an option, a scene, an output path, a data file or folder) or no display (run under xvfb-run -a, or use --headless).")
        {
            seed, dataDir, scene, headless, frames, screenshot, report, level, autoplay, lights, winAt, loseAt, pauseAt, arm, flyAt, meet, puzzleRecords, quality,
        };
        // Headless frames are never drawn, so a screenshot would wait for a frame that never comes.
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: leave out --headless (under xvfb-run -a when there is no display)");
            // Presence, not values: reading a value that failed to parse throws instead of reporting it.
            if (r.GetResult(winAt) is not null && r.GetResult(loseAt) is not null)
                r.AddError("--win-at and --lose-at cannot both be given");
        });
        // Runs only after an error-free parse with no subcommand. An option left out stays null or
        // takes its None value, so later code can tell it from a given one: --puzzle-records gives
        // true for "prefs", false for "files" and null when absent. EndAt packs two options into
        // one: --win-at 300 becomes (300, true) and --lose-at 300 becomes (300, false); the
        // validator above keeps both from being given, so the order of the test does not matter.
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
            EndAt = r.GetValue(winAt) is { } w ? (w, true) : r.GetValue(loseAt) is { } l ? (l, false) : null,
            PauseAt = r.GetValue(pauseAt),
            Arm = r.GetValue(arm) switch
            {
                "pistol" => Player.weaponType.Gun,
                "melee" => Player.weaponType.Melee,
                _ => null,
            },
            FlyAt = r.GetValue(flyAt),
            Meet = r.GetValue(meet) switch
            {
                "stalker" => LaunchSettings.MeetEnemy.Stalker,
                "chaser" => LaunchSettings.MeetEnemy.Chaser,
                _ => LaunchSettings.MeetEnemy.None,
            },
            PuzzleRecordsInPrefs = r.GetValue(puzzleRecords) is { } pr ? pr == "prefs" : null,
            Quality = GraphicsQuality.TryParse(r.GetValue(quality), out var q) ? q : null,
        }));
        // The subcommands get the same dataDir option object as the root command, with its
        // validator already attached.
        foreach (var sub in ToolCommands.Create(dataDir)) cmd.Subcommands.Add(sub);
        return cmd;
    }

    /// <summary>An integer option whose mistakes name the option and the value rather than a .NET type.</summary>
    private static Option<int?> WholeNumber(string name, string description, int? min = null, int? max = null) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Only digits with an optional leading sign parse, whatever the machine's culture:
            // "2.5", "1,000", an empty text and a number too large for an int all fail.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                // A missing bound is shown as the int limit, so "--frames abc" reports a range
                // from 1 to 2147483647.
                r.AddError($"{name} expects a whole number from {min ?? int.MinValue} to {max ?? int.MaxValue}, not '{text}'");
                return null;
            }
            // A comparison with a null bound is false, so an option without min or max skips that
            // check. For --level, 0 fails the first test and 10001 the second.
            if (v < min) r.AddError($"{name} must be {min} or more");
            else if (v > max) r.AddError($"{name} must be {max} or less");
            // An out-of-range number is still returned, but the error added above makes Main stop
            // before any action reads it.
            return v;
        },
    };
}
