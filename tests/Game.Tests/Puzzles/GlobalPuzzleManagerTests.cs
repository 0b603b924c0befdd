/*
 * Drives the global puzzle manager through entering, leaving, input switches and the clue page on
 * a small hand-built scene, without the gallery. The constructor wires a HUD, two cameras and one
 * puzzle, and puts one StepRecorder step into each of the manager's six method lists. The
 * recorder's text then shows which list ran, in what order, and for focus steps how the cameras
 * and cursor stood at that moment. Cursor changes settle some frames after a call, so tests check
 * the immediate effects first, run frames, and then check the cursor.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

/// <summary>Notes the state of the view and the cursor at the moment a list step runs.</summary>
public sealed class StepRecorder : Behaviour, IPuzzleLeaveSteps
{
    public readonly List<string> steps = [];
    public Camera? mainCam;
    public Camera? puzzleCam;

    /// <summary>
    /// Built when the step runs, not when the test reads it, which is how the order of camera and
    /// cursor changes becomes visible. The puzzle camera is judged by its object and the main one
    /// by its component, matching how each is switched; a missing camera reads as off.
    /// </summary>
    private string State() =>
        $"puzzleCam:{(puzzleCam != null && puzzleCam.SceneObject.ActiveSelf ? "on" : "off")} main:{(mainCam != null && mainCam.Enabled ? "on" : "off")} cursor:{Input.CursorLock}";

    public bool Bool_Enter() { steps.Add("enter " + State()); return true; }
    public bool Bool_Exit() { steps.Add("exit " + State()); return true; }
    public bool Bool_EnterNoFocus() { steps.Add("enter no focus"); return true; }
    public bool Bool_EnterReticule() { steps.Add("enter reticule"); return true; }
    public bool Bool_ExitNoFocus() { steps.Add("exit no focus"); return true; }
    public bool Bool_ExitReticule() { steps.Add("exit reticule"); return true; }
    /// <summary>
    /// Called through the interface and not through a method list, so its place among the steps
    /// shows when the manager gives notice of leaving.
    /// </summary>
    public void ZQ_PuzzleLeft(bool focusMode, ZQ_GlobalPuzzleManager_Vx manager) => steps.Add("left " + (focusMode ? "focus" : "no focus"));
}

public sealed class GlobalPuzzleManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is ready when Build is
    /// called. The test class is made anew for each case, so no steps or cursor flags carry over.
    /// </summary>
    private readonly PuzzleFixture _f = new();
    private readonly ZQ_GlobalPuzzleManager_Vx _m;
    private readonly ZQ_PlayerInfos_Vx _hud;
    private readonly SceneObject _pointerImage;
    private readonly JoystickReticule_Vx _pointer;
    private readonly Camera _mainCam;
    private readonly SceneObject _camInfos;
    private readonly ZQ_PuzzleDetector_Vx _detector;
    private readonly StepRecorder _rec;

    public GlobalPuzzleManagerTests()
    {
        (_m, _hud, _pointerImage, _pointer, _mainCam, _camInfos, _detector, _rec) = _f.Build(() =>
        {
            var m = new SceneObject("GlobalPuzzleManager").AddComponent<ZQ_GlobalPuzzleManager_Vx>();
            // Set before the first frame, so a cursor change at start-up does not mix with the
            // ones the tests look for.
            m.b_LockStateWhenStart = false;
            var canvas = new SceneObject(ZQ_GlobalPuzzleManager_Vx.HudCanvasName);
            var hud = canvas.AddComponent<ZQ_PlayerInfos_Vx>();
            var image = new SceneObject("Pointer Image");
            image.Transform.SetParent(canvas.Transform, false);
            hud.reticuleJoystickImage = image;
            hud._joystickReticule = image.AddComponent<JoystickReticule_Vx>();
            var reticule = new SceneObject("Reticule");
            reticule.Transform.SetParent(canvas.Transform, false);
            hud.reticule = reticule.AddComponent<Image>();
            // Nothing hands this object to the manager or the detector: the shared name constant
            // is the only link, so the name must stay in step with it.
            var mobile = new SceneObject(ZQ_GlobalPuzzleManager_Vx.MobilePuzzleButtonName);
            mobile.Transform.SetParent(canvas.Transform, false);
            // Starts hidden, so finding it shown later proves that entering the puzzle did it.
            mobile.SetActive(false);

            var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            var cam = camObj.AddComponent<Camera>();
            var infos = new SceneObject(ZQ_GlobalPuzzleManager_Vx.PuzzleCamInfosName);
            infos.Transform.SetParent(camObj.Transform, false);

            var root = new SceneObject("Puzzle");
            var access = root.AddComponent<conditionsToAccessThePuzzle_Vx>();
            // Sits on the puzzle's root beside the access component, where the manager's leave
            // notice reaches it.
            var rec = root.AddComponent<StepRecorder>();
            var detObj = new SceneObject("PuzzleDetector");
            detObj.Transform.SetParent(root.Transform, false);
            var det = detObj.AddComponent<ZQ_PuzzleDetector_Vx>();
            det.accessPuzzle = access;
            var pcam = new SceneObject("Puzzle Camera");
            pcam.Transform.SetParent(root.Transform, false);
            det.puzzleCamera = pcam.AddComponent<Camera>();
            // Switched off like the mobile button, so an "on" in the recorded steps can only come
            // from entering.
            pcam.SetActive(false);
            rec.mainCam = cam;
            rec.puzzleCam = det.puzzleCamera;

            // Each list gets a single step with wording of its own, so the recorded text names the
            // list that ran.
            m.methodsList.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_Enter)));
            m.methodsListExitPuzzle.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_Exit)));
            m.methodsListEnterPuzzleNoFocus.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_EnterNoFocus)));
            m.methodsListEnterPuzzleNoFocusReticule.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_EnterReticule)));
            m.methodsListExitPuzzleNoFocus.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_ExitNoFocus)));
            m.methodsListExitPuzzleNoFocusReticule.Add(MethodsList.For(rec, nameof(StepRecorder.Bool_ExitReticule)));
            return (m, hud, image, hud._joystickReticule, cam, infos, det, rec);
        });
        // One frame lets the new components start before a test touches them.
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    private void Cursor(CursorLockMode mode, bool visible)
    {
        Input.CursorLock = mode;
        Input.CursorVisible = visible;
    }

    /// <summary>
    /// The third row, traced: a confined cursor, a switch to mouse and show false end with desktop
    /// input on, the cursor hidden and the waiting flag set. The second row differs only in show,
    /// and its cursor stays visible. In the touch rows show has no effect, since that switch takes
    /// no argument.
    /// </summary>
    [Theory]
    // cursor before, switch to, show cursor -> desktop, gamepad, cursor visible, pointer image shown, waiting-for-mouse flag
    [InlineData(CursorLockMode.Locked, "mouse", true, true, false, false, false, false)]
    [InlineData(CursorLockMode.Confined, "mouse", true, true, false, true, false, true)]
    [InlineData(CursorLockMode.Confined, "mouse", false, true, false, false, false, true)]
    [InlineData(CursorLockMode.Locked, "gamepad", true, true, true, false, false, false)]
    [InlineData(CursorLockMode.Confined, "gamepad", true, true, true, false, true, false)]
    [InlineData(CursorLockMode.Confined, "gamepad", false, true, true, false, false, false)]
    [InlineData(CursorLockMode.None, "gamepad", true, true, true, true, true, false)]
    [InlineData(CursorLockMode.Confined, "touch", true, false, false, false, false, true)]
    [InlineData(CursorLockMode.None, "touch", true, false, false, true, true, true)]
    public void Input_mode_switches(CursorLockMode before, string to, bool show, bool desktop, bool gamepad, bool visible, bool image, bool mouseWait)
    {
        Cursor(before, true);
        // Starts false, so a true at the end was set by the switch.
        _m.mouseWaitUntilFirstMouseMove = false;
        // Hidden at the start only for the confined gamepad row that must show it; in the other
        // rows it starts shown, so the expected hiding is equally the switch's own work.
        _pointerImage.SetActive(!(before == CursorLockMode.Confined && to == "gamepad" && show));
        // Zero is not the screen centre, so the last check proves that the pointer was moved
        // there.
        _pointer.lastPosition = Vector2.Zero;
        if (to == "mouse") _m.ZQ_SwitchPuzzleInputsToKeyboardAndMouse(show);
        else if (to == "gamepad") _m.ZQ_SwitchPuzzleInputsToGamepad(show);
        else _m.ZQ_SwitchPuzzleInputsToMobile();
        _f.Frames(2);
        Assert.Equal((desktop, gamepad), (_m.b_DesktopInputs, _m.b_Joystick));
        Assert.Equal(visible, Input.CursorVisible);
        Assert.Equal(image, _pointerImage.ActiveSelf);
        Assert.Equal(mouseWait, _m.mouseWaitUntilFirstMouseMove);
        // Switching inputs may change visibility but must leave the lock mode as it was.
        Assert.Equal(before, Input.CursorLock);
        if (before == CursorLockMode.Confined && to == "gamepad" && show)
            Assert.Equal(new Vector2(Screen.Width / 2, Screen.Height / 2), _pointer.lastPosition);
    }

    [Theory]
    // routine, inputs, auto lock -> cursor lock, visible, pointer image shown, waiting-for-mouse flag
    [InlineData("lock", "mouse", true, CursorLockMode.Locked, false, false, false)]
    [InlineData("lock", "mouse", false, CursorLockMode.Confined, true, false, false)]
    [InlineData("lock", "touch", true, CursorLockMode.Confined, true, true, true)]
    [InlineData("confine", "mouse", true, CursorLockMode.Confined, true, false, false)]
    [InlineData("confine", "touch", true, CursorLockMode.Locked, false, true, false)]
    [InlineData("confine", "gamepad", true, CursorLockMode.Confined, false, true, false)]
    public void Cursor_routines(string routine, string inputs, bool autoLock, CursorLockMode lockAfter, bool visible, bool image, bool mouseWait)
    {
        // Each routine starts from the state opposite to its goal. For "lock" with touch the
        // result equals the start, confined and visible, which shows that the routine left the
        // cursor alone.
        Cursor(routine == "lock" ? CursorLockMode.Confined : CursorLockMode.Locked, routine == "lock");
        _m.b_DesktopInputs = inputs != "touch";
        _m.b_Joystick = inputs == "gamepad";
        _m.b_AutoLockCursorWhenGameStarts = autoLock;
        _m.mouseWaitUntilFirstMouseMove = true;
        // Shown for "lock" and for touch, hidden for "confine" with mouse or gamepad. The gamepad
        // row expects it shown afterwards, so there the routine has to turn it on.
        _pointerImage.SetActive(routine == "lock" || inputs == "touch" ? true : false);
        // The true comes back from the call itself; the cursor is only judged after the frames
        // that follow.
        Assert.True(routine == "lock" ? _m.bool_changeLockStateLock() : _m.bool_changeLockStateConfined());
        _f.Frames(3);
        Assert.Equal(lockAfter, Input.CursorLock);
        Assert.Equal(visible, Input.CursorVisible);
        Assert.Equal(image, _pointerImage.ActiveSelf);
        Assert.Equal(mouseWait, _m.mouseWaitUntilFirstMouseMove);
    }

    [Fact]
    public void Focus_entry_and_exit_switch_the_camera_then_run_the_list_then_move_the_cursor()
    {
        Cursor(CursorLockMode.Locked, false);
        _detector.Zq_ActivatePuzzle(_mainCam);
        // No frame has run yet, so the step ran inside the call: after the cameras were swapped,
        // but with the cursor still locked.
        Assert.Equal(["enter puzzleCam:on main:off cursor:Locked"], _rec.steps);
        Assert.False(_camInfos.ActiveSelf);
        // Filled on a focus entry as well, whatever its name suggests.
        Assert.Same(_detector, _m.currentPuzzleWithNoFocus);
        Assert.True(_detector.accessPuzzle!.b_PuzzleStateButtons);
        _f.Frames(3);
        Assert.Equal(CursorLockMode.Confined, Input.CursorLock);
        Assert.True(Input.CursorVisible);
        Assert.True(_detector.accessPuzzle.b_PuzzleIsActivated);

        // Made current by hand, so that the later null proves leaving has cleared it.
        _m.changeCurrentPuzzle(_detector);
        _detector.Zq_DeactivatePuzzle();
        // The main camera comes back at once; the rest at the end of the frame.
        Assert.True(_mainCam.Enabled);
        Assert.Same(_detector, _m.currentPuzzle);
        _f.Frames(1);
        Assert.Null(_m.currentPuzzle);
        Assert.Null(_m.currentPuzzleWithNoFocus);
        Assert.False(_detector.accessPuzzle.b_PuzzleIsActivated);
        Assert.False(_detector.accessPuzzle.b_PuzzleStateButtons);
        // The leave notice comes before the exit step. By then the main camera is back, while the
        // cursor is still confined and locks only in later frames.
        Assert.Equal(["enter puzzleCam:on main:off cursor:Locked", "left focus", "exit puzzleCam:off main:on cursor:Confined"], _rec.steps);
        Assert.True(_camInfos.ActiveSelf);
        _f.Frames(3);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);
        Assert.True(_hud.reticule!.SceneObject.ActiveSelf);
        Assert.Equal(1, _f.Host.Counters.Get("puzzlesEntered"));
        Assert.Equal(1, _f.Host.Counters.Get("puzzlesLeft"));
    }

    [Fact]
    public void No_focus_entry_and_exit_run_both_lists_and_leave_camera_and_cursor_alone()
    {
        _detector.b_FocusActivated = false;
        _m.b_iconPuzzleMobile = true;
        // Turned on beforehand so that leaving has something to clear.
        _hud.b_GrabActivated = true;
        Cursor(CursorLockMode.Locked, false);
        // Without focus no camera is swapped, so entry has to work with a null camera.
        _detector.Zq_ActivatePuzzle(null);
        Assert.Equal(["enter no focus", "enter reticule"], _rec.steps);
        Assert.NotNull(_detector.btn_MobilePuzzle);
        Assert.True(_detector.btn_MobilePuzzle!.ActiveSelf);
        _f.Frames(3);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.True(_mainCam.Enabled);
        Assert.False(_detector.puzzleCamera!.SceneObject.ActiveSelf);

        _detector.Zq_DeactivatePuzzle();
        _f.Frames(1);
        Assert.Equal(["enter no focus", "enter reticule", "left no focus", "exit no focus", "exit reticule"], _rec.steps);
        Assert.False(_detector.btn_MobilePuzzle.ActiveSelf);
        Assert.False(_hud.b_GrabActivated);
        _f.Frames(3);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
    }

    [Fact]
    public void Leaving_focus_without_auto_lock_keeps_the_cursor_confined_and_hides_the_pointer_image()
    {
        _m.b_AutoLockCursorWhenGameStarts = false;
        _detector.Zq_ActivatePuzzle(_mainCam);
        _f.Frames(3);
        // Shown by hand, so its being hidden at the end is the work of leaving.
        _pointerImage.SetActive(true);
        _detector.Zq_DeactivatePuzzle();
        _f.Frames(4);
        Assert.Equal(CursorLockMode.Confined, Input.CursorLock);
        Assert.True(Input.CursorVisible);
        Assert.False(_pointerImage.ActiveSelf);
    }

    [Fact]
    public void Entering_a_focus_puzzle_on_touch_leaves_the_cursor_but_stops_mouse_look()
    {
        _m.b_DesktopInputs = false;
        Cursor(CursorLockMode.Locked, false);
        // Starts true, the value that allows looking around, so the false at the end comes from
        // entering.
        _m.mouseWaitUntilFirstMouseMove = true;
        _detector.Zq_ActivatePuzzle(_mainCam);
        _f.Frames(3);
        Assert.Equal((CursorLockMode.Locked, false), (Input.CursorLock, Input.CursorVisible));
        Assert.False(_m.mouseWaitUntilFirstMouseMove);
    }

    [Fact]
    public void Mouse_look_waits_for_the_first_move_after_a_cursor_change()
    {
        var controller = _f.Build(() => new SceneObject("Body").AddComponent<FirstPersonController>());
        // Gives the controller a LookAllowed check that follows the manager's waiting flag: false
        // blocks mouse look, true permits it.
        ZQ_GlobalPuzzleManager_Vx.HookLook(controller);
        _m.mouseWaitUntilFirstMouseMove = false;
        // A frame without mouse movement must leave the flag false; only the movement added below
        // may set it.
        _f.Frames(1);
        Assert.False(controller.LookAllowed!());
        _f.Host.Input.AddMouseDelta(new Vector2(3, 0));
        _f.Frames(1);
        Assert.True(_m.mouseWaitUntilFirstMouseMove);
        Assert.True(controller.LookAllowed!());
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_hands_over_its_scene_lists()
    {
        var second = _f.Build(() =>
        {
            var m = new SceneObject("Second").AddComponent<ZQ_GlobalPuzzleManager_Vx>();
            m.b_LockStateWhenStart = false;
            // The first manager's list holds Bool_Enter, so finding this name in it at the end
            // shows that the list was handed over.
            m.methodsList = [MethodsList.For(_rec, nameof(StepRecorder.Bool_EnterReticule))];
            return m;
        });
        _f.Frames(1);
        Assert.Same(_m, ZQ_GlobalPuzzleManager_Vx.instance);
        // The variable still holds the reference that Build returned, so this is true only because
        // the engine's equality treats a destroyed object as null.
        Assert.True(second == null);
        Assert.True(_m.IsAlive);
        Assert.Equal(nameof(StepRecorder.Bool_EnterReticule), _m.methodsList[0].methodInfoName);
    }

    [Fact]
    public void Main_camera_is_the_override_or_the_engines()
    {
        Assert.Same(_mainCam, _m.returnMainCamera());
        // An explicit camera wins over the tagged one, even while its own object is inactive.
        _m.zq_MainCamera = _detector.puzzleCamera;
        Assert.Same(_detector.puzzleCamera, _m.returnMainCamera());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clue_page_opens_with_every_input(bool desktop)
    {
        _m.b_DesktopInputs = desktop;
        // There is no clue canvas and no current puzzle yet, so the request must be refused with a
        // message and leave the clue flag off, on desktop as on touch.
        _m.ZQ_DisplayClue(null);
        Assert.True(_f.Logged("Clue works only on Mobile. More information in the documentation."));
        Assert.False(_m.b_IsClueActivated);

        var (pages, clue) = _f.Build(() =>
        {
            var canvas = new SceneObject(ZQ_GlobalPuzzleManager_Vx.ClueCanvasName);
            var m = canvas.AddComponent<Menu_Manager_Vx>();
            for (int i = 0; i < 2; i++)
            {
                var page = new SceneObject("Page " + i);
                page.Transform.SetParent(canvas.Transform, false);
                m.List_GroupCanvas.Add(page.AddComponent<CanvasGroup>());
                page.SetActive(i == 0);
            }
            var box = new SceneObject("ClueBox").AddComponent<ClueProbe>();
            // The clue number and the page index are separate: clue 2 is displayed on page 1, the
            // second entry of the page list.
            box.currentClue = 2;
            return (m, box);
        });
        _f.Frames(1);
        // The clue box is reached from the current puzzle through its access component, so both
        // links must be set before the page is asked for.
        _detector.accessPuzzle!.objClueBox = clue;
        _m.currentPuzzle = _detector;
        _m.ZQ_DisplayClue(null);
        Assert.Equal(1, pages.CurrentPage);
        Assert.True(pages.List_GroupCanvas[1]!.SceneObject.ActiveSelf);
        Assert.Equal(2, clue.shown);
        Assert.True(_m.b_IsClueActivated);
    }
}

public sealed class ClueProbe : ZQ_Clue_Vx
{
    /// <summary>
    /// -1 marks "never called", which clue number 0 could not do.
    /// </summary>
    public int shown = -1;
    public override void displayClueWithItsNumber(int clueNumber) => shown = clueNumber;
}
