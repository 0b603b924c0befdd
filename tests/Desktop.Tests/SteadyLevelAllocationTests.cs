using System.Text.Json.Nodes;
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>
/// A level played on its own for a minute, headless, as the run report counts it, through
/// flickers, a power cut and room changes: after the report's warm-up frames allocate next to
/// nothing. (It read 100 B a frame; about 1 B a frame is left, a few one-off sites in physics,
/// the dungeon and subtitles, so the bound is that and not yet zero.)
/// </summary>
[Collection("window")]
public sealed class SteadyLevelAllocationTests
{
    [Fact]
    public void A_level_run_allocates_next_to_nothing_per_frame_after_the_warm_up()
    {
        string dir = Path.Combine(Path.GetTempPath(), "steady-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string report = Path.Combine(dir, "report.json");
            var (oldOut, oldErr) = (Console.Out, Console.Error);
            int code;
            // The report measures the thread that runs the frames: this one.
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            try
            {
                code = Runner.Run(new RunOptions { Scene = "Level", Seed = 3, Headless = true, Frames = 3600, Report = report, DataDir = Path.Combine(dir, "data") });
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
            Assert.Equal(0, code);
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            var counters = json["counters"]!;
            foreach (var name in (string[])["flickers", "powerCuts", "dungeonChanges"])
                Assert.True((long)counters[name]! > 0, name);
            Assert.InRange((double)json["allocatedBytesPerFrame"]!, 0.0, 2.0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
