/*
 * Checks how a puzzle is found by the aiming ray, entered, clicked in and left, for mouse, gamepad
 * and touch. Each test builds a DetectionBench, changes a flag, layer or position, runs some
 * frames and compares the raycaster, access component, cameras and counters. Click tests call
 * detectPuzzleClick_Vx directly, after a frame has delivered the input, with a mask that lets only
 * the piece's layer through. Two further tests measure that steady frames allocate no managed
 * memory.
 */
namespace Game.Tests.Puzzles;

public sealed class DetectionTests
{
    /// <summary>
    /// A wall in between or a distance of 12 hides the detector. A puzzle without focus is found
    /// and becomes the current one, but gets neither the red tint nor the icon, since it is not
    /// entered by validating.
    /// </summary>
    [Theory]
    // distance to the detector, a wall between, focus puzzle → found, reticule red, icon shown
    [InlineData(2f, false, true, true, true, true)]
    [InlineData(2f, true, true, false, false, false)]
    [InlineData(12f, false, true, false, false, false)]
    [InlineData(2f, false, false, true, false, false)]
    public void Aiming_at_a_detector(float distance, bool wall, bool focus, bool found, bool red, bool icon)
    {
        using var b = new DetectionBench(distance, wall, focus);
        b.F.Frames(1);
        Assert.Equal(found, b.Ray.b_PuzzleFind);
        Assert.Same(found ? b.Detector : null, b.Gm.currentPuzzle);
        Assert.Equal(red ? Color.Red : Color.White, b.Reticule.Color);
        Assert.Equal(icon, b.Icon.SceneObject.ActiveSelf);
        // Three frames have aimed at the detector by now, so a count of 1 shows that a detection
        // is counted once and not per frame.
        Assert.Equal(found ? 1 : 0, b.F.Host.Counters.Get("puzzlesDetected"));

        // Looking away forgets it: the manager's puzzle, the tint and the icon go.
        b.Main.Transform.Rotation = Rot.Yaw(180);
        b.F.Frames(1);
        Assert.False(b.Ray.b_PuzzleFind);
        Assert.True(b.Gm.currentPuzzle == null);
        Assert.Equal(Color.White, b.Reticule.Color);
        Assert.False(b.Icon.SceneObject.ActiveSelf);
        // Another aim (the gallery's switches) may tint the reticule: the raycaster leaves it be.
        b.Reticule.Color = Color.Blue;
        // The tint was cleared in the frame that lost the puzzle; further frames without a target
        // must not write the colour again.
        b.F.Frames(2);
        Assert.Equal(Color.Blue, b.Reticule.Color);
    }

    [Theory]
    // gate open → feedback calls, inside (puzzle camera, main camera off, puzzle playing, cursor confined)
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void Validating_tests_the_access_conditions(bool open, int feedback, bool inside)
    {
        using var b = new DetectionBench();
        b.Gate.open = open;
        // Four frames follow one press, and the refusal must still be counted exactly once.
        b.Tap(Key.Mouse0, 4);
        Assert.Equal(feedback, b.Gate.refused);
        Assert.Equal(feedback, b.F.Host.Counters.Get("accessRefused"));
        Assert.Equal(inside, b.Ray.b_isPuzzleActivated);
        Assert.Equal(inside, b.PuzzleCam.SceneObject.ActiveSelf);
        // Entering swaps the views by different means: the puzzle camera's object is activated,
        // while only the main camera's component is disabled.
        Assert.Equal(!inside, b.Main.Enabled);
        Assert.Equal(inside, b.Access.b_PuzzleIsActivated);
        Assert.Equal(inside ? CursorLockMode.Confined : CursorLockMode.None, Input.CursorLock);
        Assert.Equal(!inside, b.Reticule.SceneObject.ActiveSelf);
    }

    [Theory]
    // interaction type, back input → left
    [InlineData(0, Key.Mouse1, true)]
    [InlineData(0, Key.GamepadButton17, true)]
    [InlineData(1, Key.Mouse1, false)]
    [InlineData(2, Key.Mouse1, false)]
    [InlineData(2, Key.GamepadButton17, false)]
    public void The_back_input_leaves_only_a_puzzle_played_by_clicks(int type, Key back, bool left)
    {
        using var b = new DetectionBench();
        b.Enter();
        // Changed after entering, so the type must be read when the back key is pressed, not when
        // the puzzle is entered.
        b.Detector.puzlleIntearctionType = type;
        b.Tap(back, 3);
        Assert.Equal(!left, b.Ray.b_isPuzzleActivated);
        Assert.Equal(!left, b.Access.b_PuzzleIsActivated);
        Assert.Equal(!left, b.PuzzleCam.SceneObject.ActiveSelf);
        Assert.Equal(left, b.Main.Enabled);
        if (left) Assert.True(b.Reticule.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_input_is_ignored_while_the_kit_is_paused()
    {
        using var b = new DetectionBench();
        b.Enter();
        b.Gm.b_Pause = true;
        b.Tap(Key.Mouse1, 3);
        Assert.True(b.Access.b_PuzzleIsActivated);
        b.Gm.b_Pause = false;
        // The same press works once the pause is lifted, which proves that the flag was what held
        // the first one back.
        b.Tap(Key.Mouse1, 3);
        Assert.False(b.Access.b_PuzzleIsActivated);
    }

    /// <summary>
    /// Order does not matter: "e p" and "p e" both give the piece. In "e m" a touch does lie on the
    /// piece but did not begin this frame, so it is passed over; an open clue page blocks them all.
    /// </summary>
    [Theory]
    // touches begun this frame ("e" empty space, "p" the piece; "m" a piece touch that only moved), clue page open → the piece
    [InlineData("e p", false, true)]
    [InlineData("p e", false, true)]
    [InlineData("e e", false, false)]
    [InlineData("e m", false, false)]
    [InlineData("e p", true, false)]
    public void Touches_give_the_first_begun_touch_on_a_piece(string touches, bool clueOpen, bool piece)
    {
        using var b = new DetectionBench();
        b.Gm.b_IsClueActivated = clueOpen;
        var at = DetectionBench.ScreenOf(b.Main, b.Piece.Transform.Position);
        int id = 0;
        // Touches get ids 0, 1 and so on; (5, 5) is a screen corner where no piece lies.
        foreach (var t in touches.Split(' '))
            b.F.Host.Input.AddTouch(new Touch(id++, t == "e" ? new Vector2(5, 5) : at, Vector2.Zero, t == "m" ? TouchPhase.Moved : TouchPhase.Began));
        b.F.Frames(1);
        var hit = new detectPuzzleClick_Vx().MobileCheckClick(Layers.Mask(15), b.Main);
        Assert.Same(piece ? b.Piece : null, hit);
    }

    [Theory]
    // input mode, kit paused → the click reaches the piece
    [InlineData("mouse", false, true)]
    [InlineData("mouse", true, false)]
    [InlineData("gamepad", false, true)]
    [InlineData("gamepad", true, false)]
    [InlineData("touch", false, true)]
    [InlineData("touch", true, true)]
    public void The_pause_flag_holds_mouse_and_gamepad_but_not_touch(string mode, bool paused, bool clicked)
    {
        using var b = new DetectionBench();
        b.Gm.b_Pause = paused;
        b.Gm.currentPuzzle = b.Detector;
        var at = DetectionBench.ScreenOf(b.Main, b.Piece.Transform.Position);
        var input = b.F.Host.Input;
        switch (mode)
        {
            case "mouse":
                input.SetMousePosition(at);
                input.Tap(Key.Mouse0);
                break;
            case "gamepad":
                b.Gm.b_Joystick = true;
                b.Pointer.newPosition(at.X, at.Y);
                // Parks the mouse in an empty corner, so a hit can come only from the stick
                // pointer's position.
                input.SetMousePosition(new Vector2(5, 5));
                input.Tap(Key.GamepadButton16);
                break;
            default:
                b.Gm.b_DesktopInputs = false;
                input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
                break;
        }
        b.F.Frames(1);
        // Placed again after the frame so that the check uses exactly this point, whatever the
        // pointer's own update did.
        if (mode == "gamepad") b.Pointer.newPosition(at.X, at.Y);
        var hit = new detectPuzzleClick_Vx().Dec_F_detectPuzzleClick(Layers.Mask(15), b.Gm, b.Gm.validationButtonJoystick, b.Main);
        Assert.Same(clicked ? b.Piece : null, hit);
    }

    /// <summary>
    /// Hovering finds the piece without a press, while a click needs one. With a different tag both
    /// give null, even though the key is now pressed.
    /// </summary>
    [Fact]
    public void A_click_needs_a_tag_component_and_the_press()
    {
        using var b = new DetectionBench();
        var click = new detectPuzzleClick_Vx();
        var at = DetectionBench.ScreenOf(b.Main, b.Piece.Transform.Position);
        b.F.Host.Input.SetMousePosition(at);
        b.F.Frames(1);
        Assert.Null(click.Dec_keyboardCheckClick(Layers.Mask(15), b.Main));
        Assert.Same(b.Piece, click.DetectPuzzleStateObjectsKeyboard(Layers.Mask(15), b.Main));
        b.Piece.GetComponent<ZQ_CheckTag_Vx>()!._Tag = "Other";
        b.F.Host.Input.Tap(Key.Mouse0);
        b.F.Frames(1);
        Assert.Null(click.Dec_keyboardCheckClick(Layers.Mask(15), b.Main));
        Assert.Null(click.DetectPuzzleStateObjectsKeyboard(Layers.Mask(15), b.Main));
    }

    [Theory]
    [InlineData("Puzzle", 15)]
    [InlineData("PuzzleFeedBackCam", 16)]
    [InlineData("puzzleRay", 19)]
    [InlineData("puzzleDragAndDrop", 20)]
    [InlineData("Something else", 0)]
    public void The_layer_setter_names_the_kits_layers(string name, int layer)
    {
        using var b = new DetectionBench();
        var setter = b.F.Build(() =>
        {
            // Starts on layer 5, which no row expects, so each row proves that the layer was
            // written; an unknown name ends on layer 0.
            var o = new SceneObject("Piece") { Layer = 5 };
            var s = o.AddComponent<ZQ_LayerSelection_Vx>();
            s.selectedLayer = name;
            return s;
        });
        b.F.Frames(1);
        Assert.Equal(layer, setter.SceneObject.Layer);
        Assert.Equal(layer, setter.returnLayerUsed());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Aiming_frames_allocate_nothing(bool aimed)
    {
        using var b = new DetectionBench();
        if (!aimed) b.Main.Transform.Rotation = Rot.Yaw(180);
        // Warm-up: one-time allocations of the first frames are done before the count is taken.
        b.F.Frames(30);
        // The counter covers the current thread only, so the check holds for work that the frames
        // do on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.F.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the intended path was measured: still aimed in one case, nothing found in
        // the other.
        Assert.Equal(aimed, b.Ray.b_PuzzleFind);
    }

    [Fact]
    public void A_focus_frame_with_the_pointer_over_a_piece_allocates_nothing()
    {
        using var b = new DetectionBench();
        var box = b.F.Build(() => b.Root.AddComponent<ButtonBoxPuzzle>());
        b.Enter();
        // Projected through the puzzle camera, since that is the active view once the puzzle is
        // entered.
        b.F.Host.Input.SetMousePosition(DetectionBench.ScreenOf(b.PuzzleCam, b.Piece.Transform.Position));
        b.F.Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.F.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(b.Access.b_PuzzleIsActivated);
        _ = box;
    }

    /// <summary>
    /// A focus puzzle ignores the walker even with the gate open. With the filter on, the walker's
    /// layer 8 must equal specificLayer: 8 enters, 9 does not.
    /// </summary>
    [Theory]
    // focus puzzle, layer filter on (the walker on layer 8, the filter wants 8 or 9) → entered
    [InlineData(false, false, 0, true)]
    [InlineData(true, false, 0, false)]
    [InlineData(false, true, 8, true)]
    [InlineData(false, true, 9, false)]
    public void Walking_into_a_no_focus_detector_enters_it_and_walking_out_leaves(bool focus, bool filter, int layer, bool entered)
    {
        using var b = new DetectionBench(distance: 4f, focus: focus);
        b.Gate.open = true;
        b.Detector.b_ChooseASpecificLayer = filter;
        b.Detector.specificLayer = layer;
        var trigger = b.F.Build(() =>
        {
            var t = b.Detector.SceneObject.AddComponent<BoxCollider>();
            t.IsTrigger = true;
            // Centred on the detector at z = 4, the trigger spans z from 2.5 to 5.5, so the walker
            // at -6 starts well outside.
            t.Size = new Vector3(3, 3, 3);
            return t;
        });
        var walker = b.F.Build(() =>
        {
            var o = new SceneObject("Walker") { Layer = 8 };
            o.Transform.Position = new Vector3(0, 1.5f, -6);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            // Kinematic, so the walker stays where the test puts it and does not fall between
            // frames.
            o.AddComponent<Rigidbody>().IsKinematic = true;
            return o;
        });
        // Lets the walker be seen outside first, so that the move below counts as an entry.
        b.F.Frames(2);
        walker.Transform.Position = new Vector3(0, 1.5f, 4);
        b.F.Frames(4);
        Assert.Equal(entered, b.Access.b_PuzzleIsActivated);
        Assert.Equal(entered, b.Access.b_PuzzleStateButtons);
        // Walking in plays the puzzle from the normal view: in no row does the puzzle camera come
        // on or the main camera go off.
        Assert.False(b.PuzzleCam.SceneObject.ActiveSelf);
        Assert.True(b.Main.Enabled);
        walker.Transform.Position = new Vector3(0, 1.5f, -6);
        b.F.Frames(4);
        Assert.False(b.Access.b_PuzzleIsActivated);
        // Walking out counts as leaving only if the puzzle had been entered.
        Assert.Equal(entered ? 1 : 0, b.F.Host.Counters.Get("puzzlesLeft"));
        _ = trigger;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void A_press_on_the_interface_does_not_click_the_piece_behind_it(string mode)
    {
        using var b = new DetectionBench();
        var at = DetectionBench.ScreenOf(b.Main, b.Piece.Transform.Position);
        var button = b.F.Build(() =>
        {
            var canvas = new SceneObject("Page").AddComponent<Canvas>();
            var o = new SceneObject("Close");
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // At 400 by 400 pixels and placed on the piece's screen point, the button covers that
            // point in all three modes.
            rt.SizeDelta = new Vector2(400, 400);
            return o.AddComponent<Image>();
        });
        b.Gm.currentPuzzle = b.Detector;
        var click = new detectPuzzleClick_Vx();
        // Sends one press at the piece in the chosen mode, runs the frame that delivers it and
        // returns what the click check hits. It is called twice, with and without the button in
        // the way.
        SceneObject? Press()
        {
            var input = b.F.Host.Input;
            switch (mode)
            {
                case "mouse": input.SetMousePosition(at); input.Tap(Key.Mouse0); break;
                case "gamepad": b.Gm.b_Joystick = true; b.Pointer.newPosition(at.X, at.Y); input.Tap(Key.GamepadButton16); break;
                default: b.Gm.b_DesktopInputs = false; input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began)); break;
            }
            b.F.Frames(1);
            if (mode == "gamepad") b.Pointer.newPosition(at.X, at.Y);
            return click.Dec_F_detectPuzzleClick(Layers.Mask(15), b.Gm, b.Gm.validationButtonJoystick, b.Main);
        }
        button.RectTransform.SetScreenPosition(at);
        b.F.Frames(1);
        Assert.Null(Press());
        // With the button hidden the same press reaches the piece, so the null before came from
        // the interface and not from a missed aim.
        button.SceneObject.SetActive(false);
        b.F.Frames(1);
        Assert.Same(b.Piece, Press());
    }
}
