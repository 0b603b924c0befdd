/*
 * Plays the button box from entry to solution in a hosted game and checks what the player, the
 * cursor, the counters and the saved record look like afterwards. The first test lets the
 * autopilot finish, then opens a second host on the same folder to see what was restored. The
 * gamepad test borrows only the autopilot's walking and aiming, then steers the on-screen pointer
 * itself. The clue test enters the box by direct calls and uses PointAt to prove what lies under
 * the click. Input is set on the host and takes effect as frames run, so each tap or stick change
 * is followed by Frames.
 */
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
        // The block disposes this host before the next one opens the same folder, so the second
        // run starts from what the first left on disk.
        using (var g = new GameHost(seed: 3, dataDir: _dir))
        {
            LaunchSettings.Autoplay = true;
            g.Play(PuzzleGalleryScene.Name, 1, frames: 1);
            var pilot = SceneObject.FindComponent<PuzzleAutopilot>()!;
            var puzzle = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
            var reward = puzzle.GetComponent<actionsWhenPuzzleIsSolved_Vx>()!.objectActivatedWhenPuzzleIsSolved!;
            // The frame cap keeps a stuck pilot from hanging the test; the Finished check after
            // the loop tells the two endings apart.
            for (int i = 0; i < 6000 && !pilot.Finished; i++) g.Frames(1);

            Assert.True(pilot.Finished);
            Assert.True(g.Host.QuitRequested);
            Assert.True(puzzle.b_PuzzleSolved);
            // In spite of the field's name, the object is expected to be inactive by the time the
            // pilot has finished.
            Assert.False(reward.ActiveSelf);
            var c = g.Host.Counters;
            Assert.Equal(1, c.Get("accessRefused"));
            Assert.True(c.Get("puzzlesDetected") >= 4, "detected " + c.Get("puzzlesDetected"));
            Assert.Equal(1, c.Get("cluesUnlocked"));
            Assert.True(c.Get("cluesShown") >= 3, "shown " + c.Get("cluesShown"));
            // three times into the button box, once into each puzzle type's alcove
            Assert.Equal(3 + GalleryPuzzleTypes.Alcoves.Length, c.Get("puzzlesEntered"));
            Assert.Equal(0, g.Host.Console.Exceptions);
            // The pattern takes both levels before the && applies, so an error or a warning fails
            // the test unless its text mentions sound.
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
            // The counters belong to the new host: bringing a clue back open from the record must
            // not count as unlocking it again.
            Assert.Equal(0, g.Host.Counters.Get("cluesUnlocked"));
            var clues = puzzle.GetComponentInChildren<ZQ_Clue_Vx>(true)!;
            Assert.Equal([false, false, true], clues.clueList.Select(x => x.b_Lock));
            Assert.Equal(ZQ_PuzzleSpriteState_Vx.Solved, puzzle.GetComponentInChildren<ZQ_PuzzleSpriteState_Vx>(true)!.Shown);
            Assert.True(SceneObject.FindComponent<AimedSwitch>()!.IsOn);
            var padlock = SceneObject.FindComponent<ZQ_PadLock_Vx>()!;
            Assert.True(padlock.b_Unlock);
            // Compared exactly, so within the ten frames the padlock has to be at its end height,
            // not on its way there.
            Assert.Equal(padlock.endPosition, padlock.Transform.LocalPosition.Y);
        }
    }

    [Fact]
    public void With_a_gamepad_the_box_is_entered_and_solved_through_the_on_screen_pointer()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
        var player = SceneObject.FindComponent<Player>()!;
        var pilot = player.SceneObject.AddComponent<PuzzleAutopilot>();
        // Set before any further frame runs, so the added pilot cannot ask the host to quit in the
        // middle of the test.
        pilot.quitWhenDone = false;
        var puzzle = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
        var detector = puzzle.Detector!;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance!;
        var alcove = puzzle.Transform.Parent!;
        SceneObject.FindComponent<AimedSwitch>()!.Flip();
        // The target is 1.2 units out along the alcove's own Z axis, so it follows the alcove
        // wherever that is placed. A walk that never ends only runs out of frames here; the
        // raycast check after the aiming is what would then fail.
        var walk = pilot.StartRoutine(pilot.WalkTo(alcove.TransformPoint(new Vector3(0, 0, 1.2f))));
        for (int i = 0; i < 600 && !walk.IsDone; i++) g.Frames(1);
        // A collider's centre is given in local space and has to be turned into a world point
        // before the pilot can aim at it.
        var aim = pilot.StartRoutine(pilot.AimAt(detector.Transform.TransformPoint(detector.GetComponent<BoxCollider>()!.Center)));
        for (int i = 0; i < 600 && !aim.IsDone; i++) g.Frames(1);
        Assert.True(SceneObject.FindComponent<ZQ_PuzzleRaycast_Vx>()!.b_PuzzleFind);

        // One tap has to do two things: switch the manager to gamepad input and enter the box that
        // the raycast has found.
        g.Host.Input.Tap(Key.GamepadButton16);
        g.Frames(6);
        Assert.True(gm.b_Joystick);
        Assert.True(puzzle.Access!.b_PuzzleIsActivated);
        var pointer = gm.FindJoystickReticule()!;
        Assert.True(gm.FindReticuleJoystickImage()!.ActiveSelf);
        Assert.Equal(new Vector2(Screen.Width / 2, Screen.Height / 2), pointer.Position);
        Assert.Equal(PuzzleKeysLine.GamepadKeys, SceneObject.FindComponent<PuzzleKeysLine>()!.line!.Value);

        // Steer the pointer onto the red button with the left stick, then press.
        var target = detector.puzzleCamera!.WorldToScreenPoint(puzzle.button!.Position);
        for (int i = 0; i < 600; i++)
        {
            var d = new Vector2(target.X, target.Y) - pointer.Position;
            if (d.Length() < 4) break;
            // Full tilt from 60 pixels away, then less in proportion: 30 pixels gives half tilt.
            // Slowing down keeps the pointer from swinging past the 4-pixel target zone.
            g.Host.Input.LeftStick = Vector2.Normalize(d) * MathF.Min(1, d.Length() / 60);
            g.Frames(1);
        }
        // The stick keeps its value until it is changed, so it is centred before the press to hold
        // the pointer on the button.
        g.Host.Input.LeftStick = Vector2.Zero;
        g.Host.Input.Tap(Key.GamepadButton16);
        g.Frames(2);
        Assert.True(puzzle.b_PuzzleSolved);
        // No leave key is pressed: once solved, the box has to hand control back by itself within
        // this time.
        g.Seconds(3.5f);
        Assert.False(puzzle.Access.b_PuzzleStateButtons);
        Assert.False(gm.FindReticuleJoystickImage()!.ActiveSelf);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.True(player.FpController!.Enabled && !player.FpController.Paused);
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void The_click_that_closes_the_clue_page_does_not_reach_the_box_behind_it()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 5);
        var puzzle = SceneObject.FindComponent<ButtonBoxPuzzle>()!;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance!;
        SceneObject.FindComponent<AimedSwitch>()!.Flip();
        g.Frames(5);
        // Nobody aims at the box in this test, so the current puzzle is set by hand before
        // entering.
        gm.currentPuzzle = puzzle.Detector;
        puzzle.Detector!.Zq_ActivatePuzzle(Camera.Main);
        g.Frames(5);
        Assert.True(puzzle.Access!.b_PuzzleIsActivated);
        gm.ZQ_DisplayClue(puzzle.SceneObject);
        g.Frames(2);
        var drawn = new List<UIDrawItem>();
        UISystem.Get()!.CollectDrawList(drawn);
        // The button's place is read from the list of what is really drawn, so the click follows
        // the layout instead of a fixed position.
        var close = drawn.First(d => d.Graphic.SceneObject == gm.canvasMainMenu!.firstSelected).ScreenRect;
        var at = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        // Behind the Close button lies the box's CLUE key: a click that went through would open the page again.
        Assert.Equal(ButtonBoxPuzzle.ClueName, PointAt(g, at, puzzle));
        long shown = g.Host.Counters.Get("cluesShown");
        // Press and release fall in separate frames, with more frames after each, so a click let
        // through on either edge would show up in the counter.
        g.Host.Input.SetKey(Key.Mouse0, true);
        g.Frames(2);
        g.Host.Input.SetKey(Key.Mouse0, false);
        g.Frames(3);
        Assert.False(gm.b_IsClueActivated);
        Assert.Equal(shown, g.Host.Counters.Get("cluesShown"));
        // The next click, with the page gone, is the box's.
        g.Host.Input.Tap(Key.Mouse0);
        g.Frames(2);
        Assert.True(gm.b_IsClueActivated);
        Assert.Equal(shown + 1, g.Host.Counters.Get("cluesShown"));
    }

    private static string? PointAt(GameHost g, Vector2 at, ButtonBoxPuzzle puzzle)
    {
        // The mouse stays where this puts it, and the clicks that follow in the test rely on that.
        // The cast goes through the puzzle camera on layer 15 only, and a miss returns null.
        g.Host.Input.SetMousePosition(at);
        g.Frames(1);
        return new detectPuzzleClick_Vx().DetectPuzzleStateObjectsKeyboard(Layers.Mask(15), puzzle.Detector!.puzzleCamera)?.Name;
    }
}
