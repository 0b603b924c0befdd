/*
 * Runs the autopilot twice over one data folder, so the second pass meets a box already solved and
 * a switch already on, and must still finish without exceptions, errors or warnings other than
 * those about sound.
 */
namespace Game.Tests.Puzzles;

/// <summary>The gallery's autopilot played a second time over the record the first run kept.</summary>
public sealed class GalleryReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_autoplay_over_the_kept_record_finishes_without_warnings()
    {
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the two hosts never have the folder open
            // together.
            using var g = new GameHost(seed: 3, dataDir: _dir);
            LaunchSettings.Autoplay = true;
            g.Play(PuzzleGalleryScene.Name, 1, frames: 1);
            var pilot = SceneObject.FindComponent<PuzzleAutopilot>()!;
            // Reaching the cap leaves Finished false, which the next line reports.
            for (int i = 0; i < 8000 && !pilot.Finished; i++) g.Frames(1);
            Assert.True(pilot.Finished);
            Assert.Equal(0, g.Host.Console.Exceptions);
            Assert.DoesNotContain(g.Host.Console.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning && !e.Message.Contains("sound", StringComparison.OrdinalIgnoreCase));
            var box = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
            Assert.True(box.b_PuzzleSolved);
            Assert.True(SceneObject.FindComponent<AimedSwitch>()!.IsOn);
        }
    }
}
