/*
 * Drives the button box in the full gallery scene with awkward key timing and checks that the
 * player always ends up wholly in first person or wholly in the puzzle. Each test first calls
 * AimedBox, which brings the player to the box, and then sends keys and runs frames.
 * AssertInFirstPerson and AssertInPuzzle compare the camera, cursor, controller and access flags
 * together, so a half-finished change between the two states fails. Tests that solve the box also
 * count the Completion message, to show that the sequence ran once.
 */
namespace Game.Tests.Puzzles;

/// <summary>Odd input around the framework's button box: keys together, Escape inside, pauses during the solved sequence.</summary>
public sealed class HostilePuzzleInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-odd-").FullName;

    public void Dispose()
    {
        // The game is a using variable inside the test, so it is already disposed when its data
        // directory is deleted here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The box powered, the player in front of it with the box aimed at.</summary>
    private static (ButtonBoxPuzzle Box, ZQ_GlobalPuzzleManager_Vx Gm, Player Player) AimedBox(GameHost g)
    {
        g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
        var player = SceneObject.FindComponent<Player>()!;
        var pilot = player.SceneObject.AddComponent<PuzzleAutopilot>();
        pilot.quitWhenDone = false;
        var box = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
        SceneObject.FindComponent<AimedSwitch>()!.Flip();
        var alcove = box.Transform.Parent!;
        // The goal is given in the alcove's local space, 1.2 units along its z axis, so it follows
        // the alcove's placement and rotation.
        var walk = pilot.StartRoutine(pilot.WalkTo(alcove.TransformPoint(new Vector3(0, 0, 1.2f))));
        // The limit of 600 frames stops a stuck walk from hanging the run. Reaching it raises no
        // error here; the b_PuzzleFind check below is what proves the setup worked.
        for (int i = 0; i < 600 && !walk.IsDone; i++) g.Frames(1);
        var d = box.Detector!;
        // Aims at the collider's centre, because the collider may be offset from the detector's
        // own origin.
        var aim = pilot.StartRoutine(pilot.AimAt(d.Transform.TransformPoint(d.GetComponent<BoxCollider>()!.Center)));
        for (int i = 0; i < 600 && !aim.IsDone; i++) g.Frames(1);
        // The autopilot must be off before the tests send keys, or it could go on steering the
        // player.
        pilot.Enabled = false;
        g.Frames(2);
        Assert.True(SceneObject.FindComponent<ZQ_PuzzleRaycast_Vx>()!.b_PuzzleFind);
        return (box, ZQ_GlobalPuzzleManager_Vx.instance!, player);
    }

    /// <summary>
    /// Requires the complete first-person state, including a quiet console, so a leftover puzzle
    /// camera or a free cursor fails even when the access flag is already cleared.
    /// </summary>
    private static void AssertInFirstPerson(GameHost g, ButtonBoxPuzzle box, Player player)
    {
        Assert.False(box.Access!.b_PuzzleIsActivated);
        Assert.False(box.Access.b_PuzzleStateButtons);
        Assert.False(box.Detector!.puzzleCamera!.SceneObject.ActiveInHierarchy);
        Assert.True(player.cam!.Enabled);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);
        Assert.True(player.FpController!.Enabled && !player.FpController.Paused);
        Assert.False(SceneObject.FindComponent<ZQ_PuzzleRaycast_Vx>()!.b_isPuzzleActivated);
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    private static void AssertInPuzzle(GameHost g, ButtonBoxPuzzle box, Player player)
    {
        Assert.True(box.Access!.b_PuzzleIsActivated);
        Assert.True(box.Detector!.puzzleCamera!.SceneObject.ActiveInHierarchy);
        Assert.Equal(CursorLockMode.Confined, Input.CursorLock);
        Assert.True(Input.CursorVisible);
        // Exact negation of the controller check in AssertInFirstPerson: a controller that is
        // either paused or disabled counts as held.
        Assert.True(player.FpController!.Paused || !player.FpController.Enabled);
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void Validate_and_back_in_one_frame_leave_the_player_in_first_person()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        // Both keys go down before the single frame runs, so validate and back are seen in the
        // same update.
        g.Host.Input.SetKey(gm.validationButtonKeyboard, true);
        g.Host.Input.SetKey(gm.backButtonKeyboard, true);
        g.Frames(1);
        g.Host.Input.SetKey(gm.validationButtonKeyboard, false);
        g.Host.Input.SetKey(gm.backButtonKeyboard, false);
        g.Seconds(1f);
        AssertInFirstPerson(g, box, player);
        // and the box can be entered normally afterwards
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        // Entering again shows that the clash left no flag behind that would block the box.
        g.Seconds(0.5f);
        AssertInPuzzle(g, box, player);
    }

    [Fact]
    public void Back_on_the_frame_after_validate_leaves_cleanly()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        g.Host.Input.Tap(gm.backButtonKeyboard);
        g.Seconds(1f);
        AssertInFirstPerson(g, box, player);
    }

    [Fact]
    public void Escape_inside_a_puzzle_pauses_and_continue_puts_the_puzzle_back()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        g.Seconds(0.5f);
        AssertInPuzzle(g, box, player);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.b_Pause);
        // back while paused does nothing
        g.Host.Input.Tap(gm.backButtonKeyboard);
        g.Frames(3);
        // Back must be ignored while the pause is on; otherwise the second Escape would continue
        // into a puzzle already left.
        Assert.True(box.Access!.b_PuzzleIsActivated);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.b_Pause);
        // The full check is repeated because continuing has to bring back the confined, visible
        // cursor and the held controller, not just the time scale.
        AssertInPuzzle(g, box, player);
        g.Host.Input.Tap(gm.backButtonKeyboard);
        g.Seconds(1f);
        AssertInFirstPerson(g, box, player);
    }

    /// <summary>
    /// Five of the eight delays lie within 0.05 s of 2.5 s, so the pause falls closely on both
    /// sides of that moment in the sequence; the others fall well before it.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(2.45f)]
    [InlineData(2.48f)]
    [InlineData(2.5f)]
    [InlineData(2.52f)]
    [InlineData(2.55f)]
    public void A_pause_while_the_solved_sequence_runs_holds_it_and_it_ends_in_first_person(float after)
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        g.Seconds(0.5f);
        // The button's world position is projected through the puzzle camera, and the X and Y of
        // the result become the mouse position, so the click lands on the button.
        var s = box.Detector!.puzzleCamera!.WorldToScreenPoint(box.button!.Position);
        g.Host.Input.SetMousePosition(new Vector2(s.X, s.Y));
        // One frame with the mouse in place before the click, so pointing and pressing do not fall
        // together.
        g.Frames(1);
        g.Host.Input.Tap(Key.Mouse0);
        g.Frames(2);
        Assert.True(box.b_PuzzleSolved);
        g.Seconds(after);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.True(gm.b_Pause);
        g.Frames(600);   // time stopped: the sequence waits, and the cursor stays the menu's
        Assert.True(gm.b_Pause);
        // A sequence that kept running during the pause would change the cursor for first person,
        // so an unlocked cursor after 600 frames shows that it waited.
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);
        g.Host.Input.Tap(Key.Escape);
        // Five seconds leave room for the rest of the sequence even in the case paused after only
        // 0.05 s.
        g.Seconds(5f);
        AssertInFirstPerson(g, box, player);
        // Exactly one message: continuing must resume the sequence, neither dropping its end nor
        // starting it again.
        Assert.Equal(1, g.Host.Console.Entries.Count(e => e.Message == "Completion"));
    }

    [Fact]
    public void Escape_over_the_clue_page_and_back_after_it_close_the_page_then_leave()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        g.Seconds(0.5f);
        // The page is opened by a direct call, so the test does not depend on finding and clicking
        // a clue button.
        gm.ZQ_DisplayClue(box.SceneObject);
        g.Frames(3);
        Assert.True(gm.b_IsClueActivated);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.True(gm.b_Pause);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.False(gm.b_Pause);
        // The two Escapes only switch the pause on and off; the page beneath has to survive both.
        Assert.True(gm.b_IsClueActivated);
        Assert.Equal(CursorLockMode.Confined, Input.CursorLock);
        Assert.True(Input.CursorVisible);
        // Back acts on the topmost layer: this press closes the page and keeps the puzzle active,
        // and the next one leaves the puzzle.
        g.Host.Input.Tap(gm.backButtonKeyboard);
        g.Frames(3);
        Assert.False(gm.b_IsClueActivated);
        AssertInPuzzle(g, box, player);
        g.Host.Input.Tap(gm.backButtonKeyboard);
        g.Seconds(1f);
        AssertInFirstPerson(g, box, player);
    }

    [Fact]
    public void The_solving_click_and_back_in_one_frame_leave_once_and_run_the_sequence_once()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        var (box, gm, player) = AimedBox(g);
        g.Host.Input.Tap(gm.validationButtonKeyboard);
        g.Seconds(0.5f);
        var s = box.Detector!.puzzleCamera!.WorldToScreenPoint(box.button!.Position);
        g.Host.Input.SetMousePosition(new Vector2(s.X, s.Y));
        g.Frames(1);
        // Click and back are both down for one frame, so the box is solved in the same update in
        // which the player asks to leave.
        g.Host.Input.SetKey(Key.Mouse0, true);
        g.Host.Input.SetKey(gm.backButtonKeyboard, true);
        g.Frames(1);
        g.Host.Input.SetKey(Key.Mouse0, false);
        g.Host.Input.SetKey(gm.backButtonKeyboard, false);
        g.Seconds(5f);
        Assert.True(box.b_PuzzleSolved);
        AssertInFirstPerson(g, box, player);
        // Both the back key and the end of the solved sequence can take the player out, so a count
        // of 2 would mean the puzzle was left twice.
        Assert.Equal(1, g.Host.Counters.Get("puzzlesLeft"));
        Assert.Equal(1, g.Host.Console.Entries.Count(e => e.Message == "Completion"));
    }
}
