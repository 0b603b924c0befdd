namespace Game.Tests.Puzzles;

/// <summary>The framework's button box in the PuzzleGallery, played through by the autopilot.</summary>
public sealed class FrameworkGalleryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-framework-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_autopilot_plays_the_whole_path_and_the_scene_keeps_what_it_did()
    {
        using (var g = new GameHost(seed: 3, dataDir: _dir))
        {
            LaunchSettings.Autoplay = true;
            g.Play(PuzzleGalleryScene.Name, 1, frames: 1);
            var pilot = SceneObject.FindComponent<PuzzleAutopilot>()!;
            var puzzle = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
            var reward = puzzle.GetComponent<actionsWhenPuzzleIsSolved_Vx>()!.objectActivatedWhenPuzzleIsSolved!;
            for (int i = 0; i < 3000 && !pilot.Finished; i++) g.Frames(1);

            Assert.True(pilot.Finished);
            Assert.True(g.Host.QuitRequested);
            Assert.True(puzzle.b_PuzzleSolved);
            Assert.False(reward.ActiveSelf);
            var c = g.Host.Counters;
            Assert.Equal(1, c.Get("accessRefused"));
            Assert.True(c.Get("puzzlesDetected") >= 4, "detected " + c.Get("puzzlesDetected"));
            Assert.Equal(1, c.Get("cluesUnlocked"));
            Assert.True(c.Get("cluesShown") >= 3, "shown " + c.Get("cluesShown"));
            Assert.Equal(3, c.Get("puzzlesEntered"));
            Assert.Equal(0, g.Host.Console.Exceptions);
            Assert.DoesNotContain(g.Host.Console.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning && !e.Message.Contains("sound", StringComparison.OrdinalIgnoreCase));
            Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
            Assert.False(SceneObject.FindComponent<Player>()!.FpController!.Paused);
        }

        using (var g = new GameHost(seed: 3, dataDir: _dir))
        {
            g.Play(PuzzleGalleryScene.Name, 1, frames: 10);
            var puzzle = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
            Assert.True(puzzle.b_PuzzleSolved);
            Assert.True(puzzle.GetComponent<actionsWhenPuzzleIsSolved_Vx>()!.b_actionsWhenPuzzleIsSolved);
            Assert.Equal(0, g.Host.Counters.Get("cluesUnlocked"));
            var clues = puzzle.GetComponentInChildren<ZQ_Clue_Vx>(true)!;
            Assert.Equal([false, false, true], clues.clueList.Select(x => x.b_Lock));
            Assert.Equal(ZQ_PuzzleSpriteState_Vx.Solved, puzzle.GetComponentInChildren<ZQ_PuzzleSpriteState_Vx>(true)!.Shown);
            Assert.True(SceneObject.FindComponent<AimedSwitch>()!.IsOn);
        }
    }
}
