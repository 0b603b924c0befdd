/*
 * Plays the puzzles of the gallery scene inside a complete GameHost, using simulated mouse and
 * gamepad input. A test loads the scene, looks a puzzle up by name, activates it through its
 * detector and waits a few frames, because clicks are aimed through the focus camera that
 * activation switches on. PuzzleSolver says which pieces to click and in what order, and Click
 * turns each into a screen position and a tap. Results are read from the puzzle's flags, its save
 * string, the host's counters and the console. Both hosts of the two-visit test use one data
 * folder, which carries the solved state across.
 */
namespace Game.Tests.Puzzles;

/// <summary>
/// Each click puzzle of the PuzzleGallery played with the mouse through its own camera: solved once,
/// its solved sequence run once (the completion hook, the view given back), its record saved, and
/// the next visit showing it solved without the sequence again.
/// </summary>
public sealed class PuzzleTypeSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each case starts from an empty folder and
    /// sees no other case's saves.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-types-").FullName;

    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it leaves the folder behind
        // instead of failing a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Searches the loaded scene, so call it after Play and again for each new host. Single throws
    /// when the name is missing or used twice.
    /// </summary>
    private static PuzzleType Find(string name) => SceneObject.FindComponents<PuzzleType>().Single(p => p.SceneObject.Name == name);

    /// <summary>
    /// The frame between moving and tapping lets the hover register first; the eight after it give
    /// the piece time to respond before the next click.
    /// </summary>
    private static void Click(GameHost g, PuzzleType p, Transform piece)
    {
        var s = p.cameraUseForFocus!.WorldToScreenPoint(PuzzleSolver.ClickPoint(piece));
        g.Host.Input.SetMousePosition(new Vector2(s.X, s.Y));
        g.Frames(1);
        g.Host.Input.Tap(Key.Mouse0);
        g.Frames(8);
    }

    private static int Completions(GameHost g) => g.Host.Console.Entries.Count(e => e.Message == "Completion");

    [Theory]
    [InlineData("Digicode", nameof(DigicodePuzzle_Vx))]
    [InlineData("Levers", nameof(LeverPuzzle_Vx))]
    [InlineData("Pipes", nameof(PipesPuzzle_Vx))]
    [InlineData("Sliding", nameof(SlidingPuzzle_Vx))]
    [InlineData("Cylinders", nameof(cylinderPuzzle_Vx))]
    public void Solved_with_the_mouse_runs_its_sequence_once_and_stays_solved(string name, string type)
    {
        string saved;
        using (var g = new GameHost(seed: 3, dataDir: _dir))
        {
            g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
            var p = Find(name);
            var access = p._conditionsToAccessThePuzzle!;
            Assert.False(p.b_PuzzleSolved);
            p.zQ_PuzzleDetector!.Zq_ActivatePuzzle(Camera.Main);
            g.Frames(3);
            Assert.True(access.b_PuzzleIsActivated);
            Assert.True(p.cameraUseForFocus!.SceneObject.ActiveInHierarchy);

            // The whole plan is worked out from the untouched state, so the clicks must follow its
            // order with none left out.
            var plan = PuzzleSolver.Plan(p);
            Assert.NotEmpty(plan);
            foreach (var piece in plan) Click(g, p, piece);
            Assert.True(p.b_PuzzleSolved);
            // The solved flag is already set by the last click, but the sequence needs time to
            // finish before its effects can be checked.
            g.Seconds(3f);

            Assert.Equal(1, g.Host.Counters.Get("puzzlesSolved"));
            Assert.Equal(1, g.Host.Counters.Get(PuzzleType.SolvedByTypePrefix + type));
            Assert.Equal(1, Completions(g));
            Assert.True(p._actionsWhenPuzzleIsSolved!.b_actionsWhenPuzzleIsSolved);
            Assert.True(p._actionsWhenPuzzleIsSolved.objectActivatedWhenPuzzleIsSolved!.ActiveSelf);
            Assert.False(access.b_PuzzleStateButtons);   // the sequence gave the view back
            Assert.False(p.cameraUseForFocus.SceneObject.ActiveInHierarchy);
            Assert.Equal(0, g.Host.Console.Exceptions);
            saved = p.ReturnSaveData();
            Assert.StartsWith("T_", saved);
        }
        // The first host is disposed by now. The test calls no save itself, so the game must have
        // written the record before this host reads the folder.
        using (var g = new GameHost(seed: 3, dataDir: _dir))
        {
            g.Play(PuzzleGalleryScene.Name, 1, frames: 10);
            var p = Find(name);
            Assert.True(p.b_PuzzleSolved);
            Assert.Equal(saved, p.ReturnSaveData());
            Assert.True(p._actionsWhenPuzzleIsSolved!.b_actionsWhenPuzzleIsSolved);
            // Counters and console belong to this host, so zero means that restoring a solved
            // puzzle is not counted as solving it.
            Assert.Equal(0, g.Host.Counters.Get("puzzlesSolved"));
            Assert.Equal(0, Completions(g));
            Assert.Equal(ZQ_PuzzleSpriteState_Vx.Solved, p.GetComponentInChildren<ZQ_PuzzleSpriteState_Vx>(true)!.Shown);

            // in again: the solved puzzle shows itself, refuses a reset, and its exit button still leaves
            p.zQ_PuzzleDetector!.Zq_ActivatePuzzle(Camera.Main);
            g.Frames(3);
            Assert.True(p._conditionsToAccessThePuzzle!.b_PuzzleStateButtons);
            Click(g, p, PuzzleSolver.StateButton(p, PuzzleMoveType.ResetButton)!);
            Assert.Equal(saved, p.ReturnSaveData());
            Click(g, p, PuzzleSolver.StateButton(p, PuzzleMoveType.ExitButton)!);
            g.Frames(3);
            Assert.False(p._conditionsToAccessThePuzzle.b_PuzzleStateButtons);
            Assert.Equal(0, Completions(g));
        }
    }

    [Fact]
    public void Reset_button_puts_the_designer_start_back_and_pieces_answer_the_gamepad_pointer()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
        var p = (SlidingPuzzle_Vx)Find("Sliding");
        // Taken before any click in an empty data folder, so this is the designer's layout and not
        // a restored one.
        var start = p.ReturnSaveData();
        p.zQ_PuzzleDetector!.Zq_ActivatePuzzle(Camera.Main);
        g.Frames(3);
        Click(g, p, PuzzleSolver.Plan(p)[0]);
        Assert.NotEqual(start, p.ReturnSaveData());
        Click(g, p, PuzzleSolver.StateButton(p, PuzzleMoveType.ResetButton)!);
        Assert.Equal(start, p.ReturnSaveData());

        // with the gamepad, hovering a piece shows the pointer's can-grab feedback
        var gm = ZQ_GlobalPuzzleManager_Vx.instance!;
        gm.changeCurrentPuzzle(p.zQ_PuzzleDetector);   // as the aim does
        gm.ZQ_SwitchPuzzleInputsToGamepad(true);
        g.Frames(3);
        var pointer = gm.FindJoystickReticule()!;
        // Planned again from the reset board, so the tile is the first move of the current layout.
        var tile = PuzzleSolver.Plan(p)[0];
        var s = p.cameraUseForFocus!.WorldToScreenPoint(PuzzleSolver.ClickPoint(tile));
        pointer.newPosition(s.X, s.Y);
        g.Frames(2);
        Assert.True(pointer.b_CanGrab);
        pointer.newPosition(5, 300);
        g.Frames(2);
        Assert.False(pointer.b_CanGrab);
    }

    [Theory]
    [InlineData("Digicode")]
    [InlineData("Levers")]
    [InlineData("Pipes")]
    [InlineData("Sliding")]
    [InlineData("Cylinders")]
    public void A_puzzle_in_focus_allocates_nothing_while_the_mouse_hovers_its_pieces(string name)
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        // The lights held on: a flicker's lamp buzz grows the audio system's record of sounds
        // played, which is not what this measures.
        LaunchSettings.Lights = GameManager.LightsHold.On;
        g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
        var p = Find(name);
        p.zQ_PuzzleDetector!.Zq_ActivatePuzzle(Camera.Main);
        g.Frames(3);
        var pieces = PuzzleSolver.Plan(p);
        // Projected ahead of time, so the measured loop only indexes an array and adds no
        // allocations of its own.
        var points = pieces.Select(t => p.cameraUseForFocus!.WorldToScreenPoint(PuzzleSolver.ClickPoint(t))).Select(v => new Vector2(v.X, v.Y)).ToArray();
        // Moves to another point each frame and wraps round: with four points, i = 4 returns to
        // the first. An empty plan would throw on the modulo.
        void Hover(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                g.Host.Input.SetMousePosition(points[i % points.Length]);
                g.Frames(1);
            }
        }
        // A warm-up, so that first-use allocations fall outside the measured windows.
        Hover(120);
        // the least of three windows: the level's own timers (flickers, noises) allocate now and then
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // Counts this thread's allocations only, so the measurement covers what the frames do
            // on the test's thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Hover(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Windows of 0, 96 and 0 bytes pass, while a steady 24 bytes a frame would leave 1440 in
        // each window and fail.
        Assert.Equal(0, least);
    }
}
