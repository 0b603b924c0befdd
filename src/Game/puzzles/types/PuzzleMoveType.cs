/// <summary>
/// What both move types share: the validation input, the state buttons, the hover feedback of the
/// reticule, the gamepad pointer and the grab hand, and the feedback state requests. A move type
/// sits on the puzzle's root, so its own object is the root a state button must belong to.
/// </summary>
public abstract class PuzzleMoveType : Behaviour, IPuzzleInteractionSource
{
    public const string ResetButton = "btnPuzzleReset";
    public const string ExitButton = "ExitPuzzle";
    public const string ClueButton = "Clue";
    public const string NoFocusExitMessage = "Focus is not activate so you can delete the Object ExitPuzzle inside the puzzle.";

    /// <summary>Raised with every piece or state button a move type hands on (the props dip their buttons).</summary>
    public static event Action<Transform>? Activated;

    internal static void RaiseActivated(Transform t) => Activated?.Invoke(t);

    [NonSerialized] protected bool type1Once;
    [NonSerialized] protected ZQ_Reticule_Vx? s_Reticule;
    [NonSerialized] protected bool b_OnlyOneTimeNoSelection;
    [NonSerialized] protected bool b_OnlyOneTimeSelected;

    /// <summary>Which path <see cref="returnObjectSelectedObject"/> takes: 0 click, 1 line, 2 grab.</summary>
    public abstract int MoveMode { get; }

    int IPuzzleInteractionSource.InteractionType => MoveMode;
    bool IPuzzleInteractionSource.IsMoveType => true;

    /// <summary>The global manager's grab hand, if it has one.</summary>
    protected static ZQ_DragAndDropParent_Vx? Hand(ZQ_GlobalPuzzleManager_Vx? gm) => gm == null ? null : gm.zQ_DragAndDropParent as ZQ_DragAndDropParent_Vx;

    /// <summary>The transform of the object activated this frame, or null.</summary>
    public abstract Transform? returnObjectSelectedObject(detectPuzzleClick_Vx _detectClick, ZQ_PuzzleDetector_Vx zQ_PuzzleDetector,
        int myLayer, int validationButtonJoystick, Camera? cameraUseForFocus);

    protected static ZQ_GlobalPuzzleManager_Vx? Manager => ZQ_GlobalPuzzleManager_Vx.instance;

    /// <summary>The validation input of the grab and line modes went down this frame.</summary>
    protected static bool ValidationDown(ZQ_GlobalPuzzleManager_Vx gm)
    {
        if (!gm.b_DesktopInputs) return false;
        if (Input.GetKeyDown(gm.b_Joystick ? gm.validationButtonJoystick : gm.validationButtonKeyboard)) return true;
        return gm.methodsListVRValidationDown.Count > 0 && gm.callMethods != null && gm.callMethods.Call_One_Bool_Method(gm.methodsListVRValidationDown, 0);
    }

    protected static Transform? PointerClick(detectPuzzleClick_Vx click, ZQ_GlobalPuzzleManager_Vx gm, int myLayer, int joystick, Camera? cam) =>
        Tr(click.Dec_F_detectPuzzleClick(myLayer, gm, (Key)(330 + joystick), cam));

    protected static Transform? Tr(SceneObject? o) => o == null ? null : o.Transform;

    /// <summary>The unfocused puzzle's interaction type, or -1 when there is none.</summary>
    protected static int UnfocusedType(ZQ_GlobalPuzzleManager_Vx gm) =>
        gm.currentPuzzleWithNoFocus != null ? gm.currentPuzzleWithNoFocus.puzlleIntearctionType : -1;

    /// <summary>A reset, exit or clue button whose parent's parent is this puzzle's root.</summary>
    public bool IsStateButtonOfThisPuzzle(Transform? t)
    {
        if (t == null) return false;
        var name = t.SceneObject.Name;
        if (name != ResetButton && name != ExitButton && name != ClueButton) return false;
        var p = t.Parent;
        return p != null && p.Parent != null && p.Parent == Transform;
    }

    /// <summary>Hover feedback, every frame.</summary>
    public void feedbackPuzzleState(detectPuzzleClick_Vx _detectClick, ZQ_PuzzleDetector_Vx zQ_PuzzleDetector, int myLayer, Camera? cameraUseForFocus, bool b_PuzzleSolved)
    {
        var gm = Manager;
        if (gm == null) return;
        var hand = Hand(gm);
        int unfocused = UnfocusedType(gm);
        Transform? hovered;
        if (zQ_PuzzleDetector.b_FocusActivated)
        {
            hovered = Tr(_detectClick.DetectPuzzleStateObject(myLayer, gm, gm.validationButtonJoystick, cameraUseForFocus));
            if (gm.FindJoystickReticule() != null && gm.currentPuzzle != null && gm.currentPuzzle.puzlleIntearctionType == 0)
                ZQ_FakeHandState(hovered != null && gm.b_DesktopInputs ? 0 : 2);
        }
        else if (unfocused == 1) hovered = b_PuzzleSolved ? null : Tr(_detectClick.DetectPuzzleStateObjectsRaycast(myLayer, true));
        else if (unfocused == 2) hovered = b_PuzzleSolved || hand == null ? null : hand.SelectedObjectPuzzleState;
        else
        {
            hovered = b_PuzzleSolved ? null : Tr(_detectClick.DetectPuzzleStateObject(myLayer, gm, gm.validationButtonJoystick, gm.returnMainCamera()));
            reticuleState(hovered != null && gm.b_DesktopInputs ? 0 : 2);
        }

        bool unfocusedPuzzle = !zQ_PuzzleDetector.b_FocusActivated;
        if (IsStateButtonOfThisPuzzle(hovered))
        {
            if (unfocusedPuzzle && unfocused == 1 && hand != null && !type1Once)
            {
                type1Once = true;
                OnLineHoverStateButton(hand);
            }
            else if (unfocusedPuzzle && unfocused == 2 && hand != null && !b_OnlyOneTimeNoSelection)
            {
                b_OnlyOneTimeNoSelection = true;
                b_OnlyOneTimeSelected = false;
                hand.callMethods?.Call_A_Method(hand.methodsListCanGrabLogicOrGear);
            }
            return;
        }
        if (!b_OnlyOneTimeSelected && unfocusedPuzzle && unfocused == 2 && hand != null)
        {
            b_OnlyOneTimeSelected = true;
            b_OnlyOneTimeNoSelection = false;
            hand.callMethods?.Call_A_Method(hand.methodsListLogicOrGearNoSelection);
        }
        type1Once = false;
    }

    /// <summary>Line mode hovering a state button; the gears-and-logics move type shows it on the hand.</summary>
    protected virtual void OnLineHoverStateButton(ZQ_DragAndDropParent_Vx hand) { }

    /// <summary>The reset, exit and clue buttons, every frame.</summary>
    public void puzzleStateButtons(detectPuzzleClick_Vx _detectClick, ZQ_PuzzleDetector_Vx zQ_PuzzleDetector, int myLayer, Camera? cameraUseForFocus,
        Component c_puzzle, SceneObject puzzle, bool b_PuzzleSolved)
    {
        var gm = Manager;
        if (gm == null) return;
        Transform? clicked;
        int unfocused = UnfocusedType(gm);
        if (zQ_PuzzleDetector.b_FocusActivated) clicked = PointerClick(_detectClick, gm, myLayer, 0, cameraUseForFocus);
        else if (unfocused == 1) clicked = b_PuzzleSolved ? null : Tr(_detectClick.Dec_VRRaycastCheckClick(myLayer));
        else if (unfocused == 2)
            clicked = !b_PuzzleSolved && ValidationDown(gm) && Hand(gm) is { } h ? h.SelectedObjectPuzzleState : null;
        else clicked = b_PuzzleSolved ? null : PointerClick(_detectClick, gm, myLayer, 0, gm.returnMainCamera());
        if (clicked == null) return;
        RaiseActivated(clicked);
        var p = clicked.Parent;
        if (p == null || p.Parent == null || p.Parent != puzzle.Transform) return;
        switch (clicked.SceneObject.Name)
        {
            case ResetButton:
                if (b_PuzzleSolved) return;
                returnPuzzleType(c_puzzle, puzzle);
                Log.Info("Reset");
                break;
            case ExitButton:
                if (!zQ_PuzzleDetector.b_FocusActivated) Log.Info(NoFocusExitMessage + ExitMessageSuffix(clicked));
                else
                {
                    Log.Info("Exit Puzzle");
                    zQ_PuzzleDetector.Zq_DeactivatePuzzle();
                }
                break;
            case ClueButton:
                Log.Info("Display Clue");
                gm.ZQ_DisplayClue(puzzle);
                break;
        }
    }

    protected virtual string ExitMessageSuffix(Transform clicked) => "";

    /// <summary>Resets the puzzle when the component is of a type this move type serves.</summary>
    protected abstract void returnPuzzleType(Component newComponent, SceneObject puzzle);

    /// <summary>After a solve: the line mode's ray and feedback go back to rest.</summary>
    public void ZQ_InitAfterAPuzzleSolved()
    {
        if (MoveMode != 1) return;
        var hand = Hand(Manager);
        if (hand == null) return;
        hand.ZQ_LogicOrGearNoSelectionMethods();
        hand.ZQ_methodsLineModeRaycastReset();
    }

    /// <summary>Reticule feedback: 0 can grab, 1 selected, 2 nothing selected. Each request acts only on a change.</summary>
    public void reticuleState(int reticuleState)
    {
        var gm = Manager;
        if (s_Reticule == null && gm != null && gm.FindReticule() is { } image) s_Reticule = image.GetComponent<ZQ_Reticule_Vx>();
        var r = s_Reticule;
        if (r == null) return;
        switch (reticuleState)
        {
            case 0: if (!r.b_CanGrab) r.callMethodsListCanGrabReticule(); break;
            case 1: if (!r.b_Selected) r.callMethodsListReticuleSelected(); break;
            case 2: if (r.b_CanGrab) r.callMethodsReticuleNoSelection(); break;
        }
    }

    /// <summary>The gamepad pointer's feedback, with the same states as <see cref="reticuleState"/>.</summary>
    public void ZQ_FakeHandState(int fakeHandState)
    {
        var gm = Manager;
        var p = gm == null ? null : gm.FindJoystickReticule();
        if (p == null) return;
        switch (fakeHandState)
        {
            case 0: if (!p.b_CanGrab) p.ZQ_FakeHand_CanGrab(); break;
            case 1: if (!p.b_Selected) p.ZQ_FakeHand_Selected(); break;
            case 2: if (p.b_CanGrab) p.ZQ_FakeHand_NoSelection(); break;
        }
    }
}
