/// <summary>
/// Move type of the digicode, lever, pipes, sliding and cylinder puzzles: which piece the player
/// activated this frame, by pointer click (0), the grab hand's ray (1) or its overlap (2).
/// </summary>
public sealed class ZQ_PuzzleMoveType_Vx : PuzzleMoveType, IPuzzleLeaveSteps
{
    public bool SeeInspector;
    /// <summary>0 click, 1 line, 2 grab; the detector takes it over as its interaction type.</summary>
    public int puzzleMoveMode;

    public override int MoveMode => puzzleMoveMode;

    public override Transform? returnObjectSelectedObject(detectPuzzleClick_Vx _detectClick, ZQ_PuzzleDetector_Vx zQ_PuzzleDetector,
        int myLayer, int validationButtonJoystick, Camera? cameraUseForFocus)
    {
        var gm = Manager;
        if (gm == null) return null;
        switch (puzzleMoveMode)
        {
            case 2:
                if (!gm.b_Pause && ValidationDown(gm))
                    return Hand(gm) is { } held ? held.SelectedObjectLogicOrGear : null;
                break;
            case 1:
                var hand = Hand(gm);
                bool hit = _detectClick.DetectPuzzleStateObjectsRaycast(myLayer, false) != null;
                if (hit && !b_OnlyOneTimeNoSelection)
                {
                    b_OnlyOneTimeNoSelection = true;
                    b_OnlyOneTimeSelected = false;
                    if (hand != null) hand.ZQ_CanGrabLogicOrGearMethods();
                }
                else if (!hit && !b_OnlyOneTimeSelected)
                {
                    b_OnlyOneTimeSelected = true;
                    b_OnlyOneTimeNoSelection = false;
                    if (hand != null) hand.ZQ_LogicOrGearNoSelectionMethods();
                }
                return Tr(_detectClick.Dec_VRRaycastCheckClick(myLayer));
            case 0:
                return PointerClick(_detectClick, gm, myLayer, validationButtonJoystick, cameraUseForFocus);
        }
        return PointerClick(_detectClick, gm, myLayer, validationButtonJoystick, gm.returnMainCamera());
    }

    protected override void returnPuzzleType(Component newComponent, SceneObject puzzle)
    {
        switch (newComponent)
        {
            case PipesPuzzle_Vx p: p.F_ResetPuzzle(); break;
            case LeverPuzzle_Vx l: l.F_ResetPuzzle(); break;
            case SlidingPuzzle_Vx s: s.F_ResetPuzzle(); break;
            case cylinderPuzzle_Vx c: c.F_ResetPuzzle(); break;
            case DigicodePuzzle_Vx d: d.F_ResetPuzzle(); break;
        }
    }

    /// <summary>Leaving a puzzle played in place resets the grab hand's line.</summary>
    public void ZQ_PuzzleLeft(bool focusMode, ZQ_GlobalPuzzleManager_Vx manager)
    {
        if (!focusMode && Hand(manager) is { } hand) hand.ZQ_methodsLineModeRaycastReset();
    }
}
