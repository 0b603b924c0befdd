/*
 * Runs the program's Main inside the test process with the console captured, and checks what comes
 * back: exit code, output and error text. Launch swaps the process-wide Console writers, so no
 * other test may use the console at the same time; being in the window collection keeps this class
 * from running alongside the other tests of that collection. Mistakes feeds bad command lines to
 * one theory. The other two tests hold a run's report against its log, and the README's option
 * list against the options the command really has.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>The executable's command line as a player meets it: mistakes, help, and the README's account of it.</summary>
[Collection("window")]
public sealed partial class CommandLineTests
{
    private static (int Code, string Out, string Err) Launch(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so the old writers are kept
        // here and put back in the finally even when Main throws; otherwise later tests would
        // write into disposed writers.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        // Tuple elements are evaluated left to right, so Main has finished before the two writers
        // are read and the strings hold everything it printed.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Each row pairs a command line with text that must appear in the error output. The large
    /// numbers test two different limits: level 2147483647 still fits an int and is refused by the
    /// 10000 cap, while seed 2147483648 is one past the top of int and fails as a number. The test
    /// assembly's own path stands for something that exists but is no folder, and
    /// AppContext.BaseDirectory for a folder given where a file is wanted.
    /// </summary>
    public static TheoryData<string[], string> Mistakes() => new()
    {
        { ["--scene", "Nope", "--headless"], "Unknown scene 'Nope'. Scenes: Boot, MainMenu, Level, Tutorial, Showcase" },
        { ["--frames", "many"], "'many'" },
        { ["--bogus"], "--bogus" },
        { ["--quality", "ultra"], "ultra" },
        { ["--level", "0", "--headless"], "--level must be 1 or more" },
        { ["--level", "2147483647", "--headless"], "--level must be 10000 or less" },
        { ["--frames", "0", "--headless"], "--frames must be 1 or more" },
        { ["--frames", "-5", "--headless"], "--frames must be 1 or more" },
        { ["--seed", "2147483648", "--headless"], "--seed expects a whole number from -2147483648 to 2147483647, not '2147483648'" },
        { ["--headless", "--screenshot", "x.png"], "--screenshot needs a window" },
        { ["--win-at", "0", "--headless"], "--win-at must be 1 or more" },
        { ["--lose-at", "x", "--headless"], "--lose-at expects a whole number" },
        { ["--data-dir", typeof(CommandLineTests).Assembly.Location, "--headless", "--frames", "1"], "is a file, not a folder" },
        { ["data", "show", "--data-dir", typeof(CommandLineTests).Assembly.Location], "is a file, not a folder" },
        { ["--data-dir", "", "--headless", "--frames", "1"], "--data-dir needs a folder name" },
        { ["data", "export", "", "--data-dir", AppContext.BaseDirectory], "FILE is empty" },
        { ["data", "export", AppContext.BaseDirectory, "--data-dir", AppContext.BaseDirectory], "is a folder; give a file name" },
        { ["--lights", "dim"], "dim" },
        { ["--arm", "rifle", "--headless"], "rifle" },
        { ["--meet", "ghost", "--headless"], "ghost" },
        { ["--fly-at", "0", "--headless"], "--fly-at must be 1 or more" },
        { ["--win-at", "5", "--lose-at", "5", "--headless"], "--win-at and --lose-at cannot both be given" },
        // Output paths are checked before the run.
        { ["--headless", "--frames", "1", "--report", Path.Combine(Missing, "deeper", "r.json")], "does not exist (make it first)" },
        { ["--headless", "--frames", "1", "--report", Path.Combine(typeof(CommandLineTests).Assembly.Location, "r.json")], "is a file, not a folder" },
        { ["--headless", "--frames", "1", "--report", AppContext.BaseDirectory], "--report: " },
        { ["--frames", "1", "--screenshot", Path.Combine(Missing, "x.png")], "--screenshot: " },
        { ["--frames", "1", "--screenshot", Path.Combine(typeof(CommandLineTests).Assembly.Location, "x.png")], "is a file, not a folder" },
        { ["data"], "data needs one of its commands: show, export" },
        { ["data", "export", Path.Combine(typeof(CommandLineTests).Assembly.Location, "out.json"), "--data-dir", AppContext.BaseDirectory], "is a file, not a folder" },
    };

    // A folder that does not exist; nothing may make it.
    private static readonly string Missing = Path.Combine(Path.GetTempPath(), "sr-missing-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_are_named_and_exit_with_code_2(string[] args, string message)
    {
        var (code, output, err) = Launch(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // A mistake gets its own message, not the whole help text, on either stream.
        Assert.DoesNotContain("Usage:", output + err);
        // Stack trace lines start with this text, and exception type names of the platform with
        // the one below, so an exception printed raw fails here even if it contains the expected
        // message.
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("System.", err);
        // Looking for the folder after each row catches a run that creates the parents of an
        // output path before refusing it.
        Assert.False(Directory.Exists(Missing), "a folder was made for an output path");
    }

    /// <summary>
    /// Runner disposes the host before it writes the report, so an error from the save on quit must
    /// be in the count. The log file of the same run is the measure.
    /// </summary>
    [Fact]
    public void The_report_counts_what_the_run_logs_while_quitting()
    {
        // With company.dat a folder every save fails with an error, the save on quit too.
        var dir = Directory.CreateTempSubdirectory("report-quit-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "company.dat"));
            var report = Path.Combine(dir, "r.json");
            var (code, _, _) = Launch("--headless", "--scene", "Boot", "--frames", "3", "--data-dir", dir, "--report", report);
            // Failed saves do not change the exit code: a headless run that gets through its
            // frames returns 0.
            Assert.Equal(0, code);
            int logged = File.ReadAllLines(Path.Combine(dir, "shifting-rooms.log")).Count(l => l.StartsWith("[error]", StringComparison.Ordinal));
            // Without this the comparison below could pass as 0 equals 0, with no save having
            // failed at all.
            Assert.True(logged >= 2, $"{logged} errors logged");
            Assert.Equal(logged, (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["errors"]!);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Help_and_the_readme_list_the_same_options()
    {
        var (code, output, _) = Launch("--help");
        Assert.Equal(0, code);
        // Names come from the command object itself, so an option added there fails this test
        // until the README lists it too.
        var options = Program.BuildCommand().Options.Select(o => o.Name).ToHashSet();
        foreach (var name in options) Assert.Contains(name, output);
        foreach (var scene in GameScenes.Create().Names) Assert.Contains(scene, output);

        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // The option lines of the listing under "shifting-rooms [options]".
        var documented = readme.Split('\n')
            .SkipWhile(l => !l.Contains("shifting-rooms [options]", StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => l.StartsWith("      ", StringComparison.Ordinal))
            .Select(l => OptionName().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        // Set equality works both ways: an option missing from the README fails, and so does one
        // the README still lists after it is gone. The listing ends at the first line not indented
        // by six spaces, so a blank line inside it would cut off the options below.
        Assert.True(options.SetEquals(documented),
            $"README options {string.Join(" ", documented.Order())} vs --help {string.Join(" ", options.Order())}");
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until the solution file turns up. Parent is
        // null at the top of the drive, which ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ShiftingRooms.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Takes the long option name at the start of an indented line: "      --frames N" gives
    /// "--frames". A wrapped line of description does not match and is skipped. Digits and capitals
    /// are not in the pattern, so a name holding one would be cut short there.
    /// </summary>
    [GeneratedRegex(@"^\s+(--[a-z][a-z-]*)")]
    private static partial Regex OptionName();
}
