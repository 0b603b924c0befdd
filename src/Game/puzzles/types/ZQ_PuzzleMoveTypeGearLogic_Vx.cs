/// <summary>
/// Move type of the gears and logics puzzles, whose pieces the drag and drop carries: it follows
/// the interaction type of the puzzle the player stands at, and resets only those two types.
/// </summary>
public sealed class ZQ_PuzzleMoveTypeGearLogic_Vx : PuzzleMoveType
{
    [NonSerialized] private int puzzleMoveMode;

    public override int MoveMode => puzzleMoveMode;

    /// <summary>Puzzle types this move type resets (the kit's drag-and-drop puzzles).</summary>
    public static readonly string[] ServedTypes = ["GearsPuzzle_Vx", "LogicsPuzzle_Vx"];

    public override Transform? returnObjectSelectedObject(detectPuzzleClick_Vx _detectClick, ZQ_PuzzleDetector_Vx zQ_PuzzleDetector,
        int myLayer, int validationButtonJoystick, Camera? cameraUseForFocus)
    {
        var gm = Manager;
        if (gm == null || gm.currentPuzzleWithNoFocus == null) return null;
        puzzleMoveMode = gm.currentPuzzleWithNoFocus.puzlleIntearctionType;
        switch (puzzleMoveMode)
        {
            case 2:
                if (!gm.b_Pause && ValidationDown(gm))
                    return Hand(gm) is { } held ? held.SelectedObjectLogicOrGear : null;
                break;
            case 1:
                return Tr(_detectClick.Dec_VRRaycastCheckClick(myLayer));
            case 0:
                return PointerClick(_detectClick, gm, myLayer, validationButtonJoystick, cameraUseForFocus);
        }
        return PointerClick(_detectClick, gm, myLayer, validationButtonJoystick, gm.returnMainCamera());
    }

    protected override void OnLineHoverStateButton(ZQ_DragAndDropParent_Vx hand) =>
        hand.callMethods?.Call_A_Method(hand.methodsListCanGrabLogicOrGearModeRaycast);

    protected override string ExitMessageSuffix(Transform clicked) => ": " + clicked.SceneObject.Name;

    protected override void returnPuzzleType(Component newComponent, SceneObject puzzle)
    {
        if (newComponent is PuzzleType p && Array.IndexOf(ServedTypes, p.GetType().Name) >= 0) p.F_ResetPuzzle();
    }
}
