/*
 * Runs the enter and leave sequences of puzzles and the cursor changes that go with them. The
 * first manager created claims the static reference; a later one hands over its lists and is
 * destroyed. A detector goes through ZQ_EnterPuzzle and then ZQ_LeavePuzzle, and its
 * b_FocusActivated picks the branch, which starts the matching lists as routines of their own. The
 * cursor routines yield between steps and share the input mode, the pause flag and the look flag,
 * so these can change while a routine waits. HUD references are looked up on demand and cached.
 */
using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The one object all puzzles share, for the whole run: input mode, cursor state, the puzzle HUD
/// references, validate and back keys, the six lists run when a puzzle is entered or left, the
/// pause flag puzzles obey and the current puzzles. Reached through <see cref="instance"/>; every
/// routine is started on it, so it outlives the component that asked.
/// </summary>
public sealed class ZQ_GlobalPuzzleManager_Vx : Behaviour
{
    public const string HudCanvasName = "Canvas_UIPuzzle";
    public const string PuzzleCamInfosName = "puzzleCam_Infos";
    public const string ClueCanvasName = "Canvas_Clue";
    public const string MobilePuzzleButtonName = "btn_PuzzleMobile";
    public const string MobileGrabButtonName = "btn_GrabObjectMobile";

    public static readonly string[] CounterNames = ["puzzlesEntered", "puzzlesLeft"];

    public bool SeeInspector;
    public datasWindowReadyToUse_Vx? _dataGlobal;
    public Color color_01, color_02, color_03, color_04, color_05;

    /// <summary>
    /// Null before a manager's OnCreate has run and again once the live one is destroyed, so
    /// callers test it before use.
    /// </summary>
    [NonSerialized] public static ZQ_GlobalPuzzleManager_Vx? instance;

    public bool b_Reticule = true;
    public bool b_iconPuzzle = true;
    public bool b_iconPuzzleMobile;
    public Image? reticule;
    public Image? iconPuzzle;
    public bool b_DesktopInputs = true;
    public bool b_Joystick;
    public SceneObject? reticuleJoystickImage;
    public JoystickReticule_Vx? _joystickReticule;
    /// <summary>
    /// With one of these four flags on, a null reference is looked up on the HUD and the cached one
    /// is dropped when a later scene's manager is adopted. With it off, the assigned reference is
    /// kept through both.
    /// </summary>
    public bool b_AlwaysFindReticule = true;
    public bool b_AlwaysFindiconPuzzle = true;
    public bool b_AlwaysFindreticuleJoystickImage = true;
    public bool b_AlwaysFind_joystickReticule = true;
    public string HorizontalAxisJoystickLeft = "Horizontal";
    public string verticalAxisJoystickLeft = "Vertical";
    public Key validationButtonJoystick = Key.GamepadButton16;
    public Key backButtonJoystick = Key.GamepadButton17;
    public Key validationButtonKeyboard = Key.Mouse0;
    public Key backButtonKeyboard = Key.Mouse1;
    public List<MethodsList> methodsList = [];
    public List<MethodsList> methodsListExitPuzzle = [];
    public List<MethodsList> methodsListEnterPuzzleNoFocus = [];
    public List<MethodsList> methodsListExitPuzzleNoFocus = [];
    public List<MethodsList> methodsListEnterPuzzleNoFocusReticule = [];
    public List<MethodsList> methodsListExitPuzzleNoFocusReticule = [];
    public List<MethodsList> methodsListVRValidationDown = [];
    public List<MethodsList> methodsListVRValidationUp = [];
    public List<MethodsList> methodsListVRBackDown = [];
    public CallMethods_Vx callMethods = new();
    /// <summary>
    /// True means that looking around is allowed. The cursor routines set it to false, and the
    /// first mouse motion after that leads back to true through LookAllowed.
    /// </summary>
    public bool mouseWaitUntilFirstMouseMove = true;
    public bool b_LockStateWhenStart = true;
    public bool t_Inputs;
    public Menu_Manager_Vx? canvasMainMenu;
    public bool b_IsClueActivated;
    public ZQ_PuzzleRaycast_Vx? charaPuzzleRaycast;
    /// <summary>
    /// Set through changeCurrentPuzzle, not by ZQ_EnterPuzzle. The clue page reads its clue box
    /// from here, so the page has no box to act on while this is null.
    /// </summary>
    public ZQ_PuzzleDetector_Vx? currentPuzzle;
    /// <summary>
    /// ZQ_EnterPuzzle sets this for puzzles with focus as well as without, so a value here does not
    /// tell which kind was entered.
    /// </summary>
    public ZQ_PuzzleDetector_Vx? currentPuzzleWithNoFocus;
    public int currentPuzzleLanguage;
    public SceneObject? dragAndDropParent;
    /// <summary>The grab hand taken from <see cref="dragAndDropParent"/> (its component type comes with the grab hand).</summary>
    public Behaviour? zQ_DragAndDropParent;
    public int editorModeDisplayed;
    public bool b_AutoLockCursorWhenGameStarts = true;
    /// <summary>
    /// While true, the cursor routines hold at their next check and go on from there once it is
    /// cleared.
    /// </summary>
    public bool b_Pause;
    public Camera? zq_MainCamera;

    /// <summary>
    /// Set when the first motion has been seen, so further calls to LookAllowed before the end of
    /// the frame do not start a second waiting routine.
    /// </summary>
    [NonSerialized] private bool _mouseWaitStarted;

    protected override void OnCreate()
    {
        DeclareCounters();
        if (instance == null) instance = this;
        else if (instance != this)
        {
            // The lists must be taken over before the newcomer is destroyed. The live manager then
            // runs them, so it calls into the new scene's objects instead of those of the scene it
            // came from.
            instance.AdoptSceneLists(this);
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (b_LockStateWhenStart && b_AutoLockCursorWhenGameStarts) StartRoutine(changeLockStateLock());
    }

    /// <summary>Forgets the run-long instances of an earlier engine (tests, a restarted host).</summary>
    public static void ResetStatics()
    {
        instance = null;
        Ambiance_Vx.instance = null;
        // The whole asset, not only the storage mode: a kit file read by one engine must not set the next one's layers.
        PuzzleKitFile.Apply(new datasWindowReadyToUse_Vx());
    }

    /// <summary>The kit's report counters, shown with 0 in every run that has puzzles.</summary>
    public static void DeclareCounters()
    {
        // Without a running engine host there is nothing to declare on, and the call does nothing.
        var counters = EngineHost.CurrentOrNull?.Counters;
        if (counters is null) return;
        foreach (var name in CounterNames) counters.Declare(name);
        foreach (var name in PuzzleRecords.CounterNames) counters.Declare(name);
    }

    protected override void OnStart()
    {
        // A manager that lost the claim in OnCreate stops here, so it is not carried across scene
        // loads.
        if (instance != this) return;
        // Only a root object is marked to survive; one with a parent is left to whatever happens
        // to that parent.
        if (Transform.Parent == null) SceneObject.SurviveSceneLoads();
        // The grab hand is matched by its exact type name, which avoids a reference to the type
        // itself. The first match wins, and a subclass under another name is not found.
        if (dragAndDropParent != null)
            foreach (var c in dragAndDropParent.Components)
                if (c is Behaviour b && b.GetType().Name == "ZQ_DragAndDropParent_Vx") { zQ_DragAndDropParent = b; break; }
    }

    protected override void OnDestroyed()
    {
        // A destroyed newcomer must not clear the reference, which by then points at the manager
        // that adopted its lists.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A later scene brings its own manager, whose lists name that scene's objects (its player, its
    /// HUD). The live manager takes those lists and forgets its HUD references, so they are looked up
    /// again in the new scene; the newcomer is then destroyed.
    /// </summary>
    private void AdoptSceneLists(ZQ_GlobalPuzzleManager_Vx other)
    {
        // The list objects themselves are taken, not copies. A routine already running keeps the
        // list it was started with.
        methodsList = other.methodsList;
        methodsListExitPuzzle = other.methodsListExitPuzzle;
        methodsListEnterPuzzleNoFocus = other.methodsListEnterPuzzleNoFocus;
        methodsListExitPuzzleNoFocus = other.methodsListExitPuzzleNoFocus;
        methodsListEnterPuzzleNoFocusReticule = other.methodsListEnterPuzzleNoFocusReticule;
        methodsListExitPuzzleNoFocusReticule = other.methodsListExitPuzzleNoFocusReticule;
        methodsListVRValidationDown = other.methodsListVRValidationDown;
        methodsListVRValidationUp = other.methodsListVRValidationUp;
        methodsListVRBackDown = other.methodsListVRBackDown;
        // A newcomer without a settings asset leaves the current one in force.
        if (other._dataGlobal != null) _dataGlobal = other._dataGlobal;
        if (b_AlwaysFindReticule) reticule = null;
        if (b_AlwaysFindiconPuzzle) iconPuzzle = null;
        if (b_AlwaysFindreticuleJoystickImage) reticuleJoystickImage = null;
        if (b_AlwaysFind_joystickReticule) _joystickReticule = null;
        // ZQ_DisplayClue searches for the clue canvas again when this is null, so clearing it
        // makes the next clue open on the new scene's canvas.
        canvasMainMenu = null;
        currentPuzzle = null;
        currentPuzzleWithNoFocus = null;
        b_IsClueActivated = false;
        // A pause left over from the previous scene would keep the cursor routine started below
        // waiting.
        b_Pause = false;
        // Taken even when null; returnMainCamera then falls back to Camera.Main.
        zq_MainCamera = other.zq_MainCamera;
        if (b_LockStateWhenStart && b_AutoLockCursorWhenGameStarts) StartRoutine(changeLockStateLock());
    }

    /// <summary>The settings asset in use (the game's own when the scene set none).</summary>
    public datasWindowReadyToUse_Vx Settings => _dataGlobal ?? datasWindowReadyToUse_Vx.Default;

    // ---- cursor ----

    // Both cursor routines hold while the kit is paused: the open menu owns the cursor, and
    // puts back on closing what it found on opening, which these then change as they meant to.
    public IEnumerator changeLockStateLock()
    {
        // Tested before anything is changed: with touch input the cursor, the look flag and the
        // pointer image stay as they are.
        if (!b_DesktopInputs) yield break;
        mouseWaitUntilFirstMouseMove = false;
        yield return WaitEndOfFrame.Instance;
        while (b_Pause) yield return null;
        // With automatic locking off, the cursor mode is left alone but the gamepad pointer is
        // still hidden below.
        if (b_AutoLockCursorWhenGameStarts)
        {
            // The mode passes through None and becomes Locked only after another end of frame. An
            // input mode switch that falls in this gap matches neither its Confined nor its Locked
            // branch and changes just the flags.
            Input.CursorLock = CursorLockMode.None;
            yield return WaitEndOfFrame.Instance;
            while (b_Pause) yield return null;
            Input.CursorLock = CursorLockMode.Locked;
            Input.CursorVisible = false;
        }
        var image = FindReticuleJoystickImage();
        if (image != null && image.ActiveSelf) image.SetActive(false);
    }

    /// <summary>
    /// Starts the routine and returns true at once. The cursor is not locked yet at that point,
    /// because the routine first waits for the end of the frame.
    /// </summary>
    public bool bool_changeLockStateLock()
    {
        StartRoutine(changeLockStateLock());
        return true;
    }

    /// <summary>
    /// The focus counterpart of the lock routine: the cursor can move but stays in the window. It
    /// also goes through None first, with a pause check after each wait.
    /// </summary>
    public IEnumerator changeLockStateConfined(bool b_showCursor)
    {
        mouseWaitUntilFirstMouseMove = false;
        if (!b_DesktopInputs) yield break;
        yield return WaitEndOfFrame.Instance;
        while (b_Pause) yield return null;
        Input.CursorLock = CursorLockMode.None;
        yield return WaitEndOfFrame.Instance;
        while (b_Pause) yield return null;
        Input.CursorLock = CursorLockMode.Confined;
        // In gamepad mode b_showCursor governs the pointer image, and the system cursor's
        // visibility is not touched here.
        if (b_Joystick) yield return ShowGamepadPointer(b_showCursor);
        else Input.CursorVisible = b_showCursor;
    }

    // Shown, the gamepad pointer starts from the middle of the screen and appears a frame later.
    private IEnumerator ShowGamepadPointer(bool show)
    {
        var pointer = FindJoystickReticule();
        if (pointer == null) yield break;
        var image = FindReticuleJoystickImage();
        if (show)
        {
            // The pointer is moved while its image may still be off, and the image comes on after
            // the end of the frame, so it does not show up at its old place first. On a 1920 by
            // 1080 screen it starts at 960, 540.
            pointer.newPosition(Screen.Width / 2, Screen.Height / 2);
            yield return WaitEndOfFrame.Instance;
            if (image != null) image.SetActive(true);
        }
        else if (image != null) image.SetActive(false);
    }

    public bool bool_changeLockStateConfined()
    {
        StartRoutine(changeLockStateConfined(true));
        return true;
    }

    /// <summary>
    /// Looking is released only at the end of the frame, so the motion that ended the wait is
    /// itself dropped. If the cursor change causes a jump of 300 pixels in frame 10, LookAllowed
    /// returns false for it and true from frame 11.
    /// </summary>
    public IEnumerator waitToInitMouseMovement()
    {
        yield return WaitEndOfFrame.Instance;
        mouseWaitUntilFirstMouseMove = true;
        _mouseWaitStarted = false;
    }

    /// <summary>
    /// The camera controller's look rule: mouse motion is skipped while the manager waits for the
    /// first move after a cursor change; that first move starts <see cref="waitToInitMouseMovement"/>.
    /// </summary>
    public bool LookAllowed()
    {
        // The normal case: no cursor change is pending, so the controller may use the mouse
        // motion.
        if (mouseWaitUntilFirstMouseMove) return true;
        if (!_mouseWaitStarted && Input.MouseDelta != Vector2.Zero)
        {
            _mouseWaitStarted = true;
            StartRoutine(waitToInitMouseMovement());
        }
        return false;
    }

    /// <summary>Hooks a first-person controller's look onto <see cref="LookAllowed"/> of whichever manager is live.</summary>
    public static void HookLook(FirstPersonController controller) => controller.LookAllowed = s_lookAllowed;

    /// <summary>
    /// The live manager is read at each call, not when the controller is hooked, so a controller
    /// keeps working when the manager is replaced. Without a manager looking is allowed.
    /// </summary>
    private static readonly Func<bool> s_lookAllowed = () => instance == null || instance.LookAllowed();

    // ---- input modes ----

    public void ZQ_SwitchPuzzleInputsToKeyboardAndMouse(bool b_showCursor) => StartRoutine(ZQ_I_SwitchPuzzleInputsToKeyboardAndMouse(b_showCursor));

    public void ZQ_SwitchPuzzleInputsToGamepad(bool b_showCursor) => StartRoutine(ZQ_I_SwitchPuzzleInputsToGamepad(b_showCursor));

    public void ZQ_SwitchPuzzleInputsToMobile() => StartRoutine(ZQ_I_SwitchPuzzleInputsToMobile());

    /// <summary>
    /// Sets the mode flags first, then adapts the display to the present cursor mode: Confined is
    /// the state set for a focused puzzle, Locked the one outside it. In mode None only the flags
    /// change.
    /// </summary>
    public IEnumerator ZQ_I_SwitchPuzzleInputsToKeyboardAndMouse(bool b_showCursor)
    {
        b_DesktopInputs = true;
        b_Joystick = false;
        if (Input.CursorLock == CursorLockMode.Confined)
        {
            Input.CursorVisible = b_showCursor;
            if (FindJoystickReticule() != null)
            {
                var image = FindReticuleJoystickImage();
                if (image != null) image.SetActive(false);
            }
            // No cursor change follows this switch, so looking need not wait for a first mouse
            // move.
            mouseWaitUntilFirstMouseMove = true;
        }
        else if (Input.CursorLock == CursorLockMode.Locked)
        {
            Input.CursorVisible = false;
            HideJoystickImage();
        }
        yield return null;
    }

    public IEnumerator ZQ_I_SwitchPuzzleInputsToGamepad(bool b_showCursor)
    {
        b_DesktopInputs = true;
        b_Joystick = true;
        if (Input.CursorLock == CursorLockMode.Confined)
        {
            // The system cursor gives way to the pointer image, which b_showCursor turns on or
            // off.
            Input.CursorVisible = false;
            yield return ShowGamepadPointer(b_showCursor);
        }
        else if (Input.CursorLock == CursorLockMode.Locked)
        {
            Input.CursorVisible = false;
            HideJoystickImage();
        }
        yield return null;
    }

    /// <summary>
    /// With b_DesktopInputs off, later lock and confine routines end early and leave the cursor
    /// mode as it is. Here too only visibility changes, not the mode.
    /// </summary>
    public IEnumerator ZQ_I_SwitchPuzzleInputsToMobile()
    {
        b_DesktopInputs = false;
        b_Joystick = false;
        if (Input.CursorLock == CursorLockMode.Confined)
        {
            Input.CursorVisible = false;
            if (FindJoystickReticule() != null)
            {
                var image = FindReticuleJoystickImage();
                if (image != null) image.SetActive(false);
            }
        }
        else if (Input.CursorLock == CursorLockMode.Locked)
        {
            Input.CursorVisible = false;
            HideJoystickImage();
        }
        // Set in every cursor mode, since with touch input there may be no mouse motion to end a
        // wait.
        mouseWaitUntilFirstMouseMove = true;
        yield return null;
    }

    private void HideJoystickImage()
    {
        var image = FindReticuleJoystickImage();
        if (image != null && image.ActiveSelf) image.SetActive(false);
    }

    // ---- the six lists ----

    public IEnumerator CallAllTheMethodsOneByOneWhenFocusStartsOnAPuzzle() => callMethods.CallAllTheMethodsOneByOne(methodsList);
    /// <summary>
    /// The list is read when the routine is made, so a list swapped in by AdoptSceneLists takes
    /// effect from the next call.
    /// </summary>
    public IEnumerator CallAllTheMethodsOneByOneWhenFocusEndedOnAPuzzle() => callMethods.CallAllTheMethodsOneByOne(methodsListExitPuzzle);
    public IEnumerator CallAllTheMethodsOneByOneWhenNoFocusStartsOnAPuzzle() => callMethods.CallAllTheMethodsOneByOne(methodsListEnterPuzzleNoFocus);
    public IEnumerator CallAllTheMethodsOneByOneWhenNoFocusEndedOnAPuzzle() => callMethods.CallAllTheMethodsOneByOne(methodsListExitPuzzleNoFocus);
    public IEnumerator CallAllTheMethodsOneByOneWhenNoFocusStartsOnAPuzzleReticule() => callMethods.CallAllTheMethodsOneByOne(methodsListEnterPuzzleNoFocusReticule);
    public IEnumerator CallAllTheMethodsOneByOneWhenNoFocusEndedOnAPuzzleReticule() => callMethods.CallAllTheMethodsOneByOne(methodsListExitPuzzleNoFocusReticule);

    // ---- entering and leaving ----

    /// <summary>The entry sequence of a puzzle (its detector's <c>Zq_ActivatePuzzle</c>).</summary>
    public void ZQ_EnterPuzzle(ZQ_PuzzleDetector_Vx detector, Camera? objMainCamera)
    {
        var access = detector.accessPuzzle;
        // Availability is checked before the state buttons are enabled below. A detector without
        // an access component skips both steps and is still entered.
        if (access != null) access.checkIfPuzzleIsAvailable();
        currentPuzzleWithNoFocus = detector;
        if (access != null) access.b_PuzzleStateButtons = true;
        Counters.Count("puzzlesEntered");
        if (detector.b_FocusActivated)
        {
            // The puzzle camera comes on before the main one goes off, and leaving turns the main
            // one on before the puzzle one goes off, so the two overlap instead of leaving a gap.
            if (detector.puzzleCamera != null) detector.puzzleCamera.SceneObject.SetActive(true);
            // Remembered so that leaving switches this same camera back on, whatever
            // returnMainCamera would give by then.
            detector._mainCam = objMainCamera;
            if (objMainCamera != null)
            {
                objMainCamera.Enabled = false;
                var infos = objMainCamera.Transform.FindDescendant(PuzzleCamInfosName);
                if (infos != null) infos.SceneObject.SetActive(false);
            }
            // The list and the cursor change run side by side; neither waits for the other.
            StartRoutine(CallAllTheMethodsOneByOneWhenFocusStartsOnAPuzzle());
            StartRoutine(changeLockStateConfined(true));
        }
        else
        {
            // The lookup includes inactive objects, which is needed because the button may be
            // hidden until now. The result is cached on the detector for the leave sequence.
            if (detector.btn_MobilePuzzle == null) detector.btn_MobilePuzzle = FindUnderHud(MobilePuzzleButtonName);
            if (detector.btn_MobilePuzzle != null && b_iconPuzzleMobile) detector.btn_MobilePuzzle.SetActive(true);
            // The grab button is only looked up here and not shown; leaving hides it through this
            // cached reference.
            if (detector.btn_GrabObjectMobile == null) detector.btn_GrabObjectMobile = FindUnderHud(MobileGrabButtonName);
            StartRoutine(CallAllTheMethodsOneByOneWhenNoFocusStartsOnAPuzzle());
            StartRoutine(CallAllTheMethodsOneByOneWhenNoFocusStartsOnAPuzzleReticule());
        }
    }

    /// <summary>The leave sequence of a puzzle (its detector's <c>Zq_DeactivatePuzzle</c>), run on the manager.</summary>
    public void ZQ_LeavePuzzle(ZQ_PuzzleDetector_Vx detector) => StartRoutine(WaitAFewSeconds(detector));

    public IEnumerator WaitAFewSeconds(ZQ_PuzzleDetector_Vx detector)
    {
        // Read once before the wait, so that both halves of the sequence follow the same branch
        // even if the detector's flag changes meanwhile.
        bool focus = detector.b_FocusActivated;
        if (focus && detector._mainCam != null) detector._mainCam.Enabled = true;
        yield return WaitEndOfFrame.Instance;
        // Cleared after the wait, so code running in the rest of this frame still sees the puzzle
        // as current.
        currentPuzzleWithNoFocus = null;
        currentPuzzle = null;
        var access = detector.accessPuzzle;
        if (access != null)
        {
            access.b_PuzzleIsActivated = false;
            access.b_PuzzleStateButtons = false;
        }
        Counters.Count("puzzlesLeft");
        if (detector == null) yield break;
        // The leave steps sit on the object of the access component, or on the detector's parent
        // when there is no access component.
        var root = access != null ? access.SceneObject : detector.Transform.Parent?.SceneObject;
        if (focus)
        {
            // The puzzle's own leave steps run directly and come before the exit lists, which are
            // only started further down.
            if (root != null) LeaveSteps(root, true);
            if (detector.puzzleRaycast == null) detector.puzzleRaycast = SceneObject.Find("puzzleRaycast");
            if (detector.puzzleRaycast != null) detector.puzzleRaycast.GetComponent<ZQ_PuzzleRaycast_Vx>()?.PreventBugWhenPlayerExitAPuzzle();
            if (detector.puzzleCamera != null) detector.puzzleCamera.SceneObject.SetActive(false);
            if (detector._mainCam != null)
            {
                var infos = detector._mainCam.Transform.FindDescendant(PuzzleCamInfosName);
                if (infos != null) infos.SceneObject.SetActive(true);
            }
            StartRoutine(changeLockStateLock());
            StartRoutine(CallAllTheMethodsOneByOneWhenFocusEndedOnAPuzzle());
            // The reticle and the icon come back only if their settings allow it, so a scene that
            // plays without them does not gain them on leaving a puzzle.
            var r = FindReticule();
            if (r != null && b_Reticule) r.SceneObject.SetActive(true);
            var icon = FindIconPuzzle();
            if (icon != null && b_iconPuzzle) icon.SceneObject.SetActive(true);
        }
        else
        {
            if (detector.btn_MobilePuzzle != null && b_iconPuzzleMobile) detector.btn_MobilePuzzle.SetActive(false);
            if (detector.btn_GrabObjectMobile != null) detector.btn_GrabObjectMobile.SetActive(false);
            var holder = FindHudHolder();
            // Ends any grab mode on the HUD together with its button, so the flag does not carry
            // over to the next puzzle.
            if (holder != null) holder.b_GrabActivated = false;
            var parent = detector.Transform.Parent?.SceneObject;
            if (parent != null) LeaveSteps(parent, false);
            StartRoutine(CallAllTheMethodsOneByOneWhenNoFocusEndedOnAPuzzle());
            StartRoutine(CallAllTheMethodsOneByOneWhenNoFocusEndedOnAPuzzleReticule());
        }
    }

    /// <summary>
    /// Calls the components on the root object itself that implement IPuzzleLeaveSteps, in
    /// component order; those on its children are not visited.
    /// </summary>
    private void LeaveSteps(SceneObject root, bool focus)
    {
        var comps = root.Components;
        // The count is read again on each pass, so the loop copes with a leave step that changes
        // the object's components.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPuzzleLeaveSteps s && comps[i] != null) s.ZQ_PuzzleLeft(focus, this);
    }

    // ---- clue, current puzzle, camera ----

    public void ZQ_DisplayClue(SceneObject? T_Puzzle)
    {
        // Searched once and then cached, until AdoptSceneLists clears it for a new scene.
        if (canvasMainMenu == null)
        {
            var canvas = SceneObject.Find(ClueCanvasName);
            canvasMainMenu = canvas != null ? canvas.GetComponent<Menu_Manager_Vx>() : null;
        }
        // The clue page opens with every input: on the desktop the cursor (or the gamepad pointer) is free in focus.
        if (canvasMainMenu == null)
        {
            // Without a clue canvas nothing opens, and b_IsClueActivated keeps its value.
            Log.Info("Clue works only on Mobile. More information in the documentation.");
            return;
        }
        // The page is filled before it opens. A puzzle without a clue box still opens the page,
        // with whatever its widgets held.
        if (currentPuzzle != null && currentPuzzle.accessPuzzle != null && currentPuzzle.accessPuzzle.objClueBox != null)
        {
            var box = currentPuzzle.accessPuzzle.objClueBox;
            // The box keeps its own position, so the page reopens on the clue that was current
            // last.
            box.displayClueWithItsNumber(box.currentClue);
        }
        canvasMainMenu.GoToOtherPageWithHisNumber(1);
        b_IsClueActivated = true;
    }

    public void changeCurrentPuzzle(ZQ_PuzzleDetector_Vx? newPuzzleSelected) => currentPuzzle = newPuzzleSelected;

    /// <summary>
    /// An assigned camera wins over the engine's main camera.
    /// </summary>
    public Camera? returnMainCamera() => zq_MainCamera != null ? zq_MainCamera : Camera.Main;

    // ---- HUD lookups ----

    /// <summary>The holder on the active "Canvas_UIPuzzle", or null.</summary>
    public static ZQ_PlayerInfos_Vx? FindHudHolder()
    {
        // The canvas is searched by name at each call; the finders below keep what they get from
        // it.
        var canvas = SceneObject.Find(HudCanvasName);
        return canvas != null ? canvas.GetComponent<ZQ_PlayerInfos_Vx>() : null;
    }

    /// <summary>The first descendant of "Canvas_UIPuzzle" with that name, inactive ones included.</summary>
    public static SceneObject? FindUnderHud(string name) => Zq_VariousMethods_Vx.FindUnderParent(HudCanvasName, name);

    public Image? FindReticule()
    {
        // A lookup that finds nothing leaves the field null, so the next call tries again; this
        // lets the HUD appear after the manager. The other three finders work the same way, each
        // with its own flag.
        if (reticule == null && b_AlwaysFindReticule) reticule = FindHudHolder()?.reticule;
        return reticule;
    }

    public Image? FindIconPuzzle()
    {
        if (iconPuzzle == null && b_AlwaysFindiconPuzzle) iconPuzzle = FindHudHolder()?.iconPuzzle;
        return iconPuzzle;
    }

    public SceneObject? FindReticuleJoystickImage()
    {
        if (reticuleJoystickImage == null && b_AlwaysFindreticuleJoystickImage) reticuleJoystickImage = FindHudHolder()?.reticuleJoystickImage;
        return reticuleJoystickImage;
    }

    public JoystickReticule_Vx? FindJoystickReticule()
    {
        // Callers must accept null, which is the result when the HUD has no such pointer or when
        // the flag is off and none was assigned.
        if (_joystickReticule == null && b_AlwaysFind_joystickReticule) _joystickReticule = FindHudHolder()?._joystickReticule;
        return _joystickReticule;
    }
}
