using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A puzzle's access component, on its root: whether the puzzle may be played now (a designer list
/// of boolean conditions), the feedback when it may not, the switch-on one frame after entry, and
/// the puzzle's state sprite and solved light.
/// </summary>
public class conditionsToAccessThePuzzle_Vx : Behaviour
{
    public const string ClueBoxName = "ClueBox";
    public const string StateSpriteName = "Sprite_PuzzleState";
    public const string SolvedLightName = "Lever_Light_Feedback";

    public bool SeeInspector;
    public bool onlyFocusMode;
    public bool b_PuzzleIsActivated;
    public ZQ_Clue_Vx? objClueBox;
    public List<MethodsList> methodsList = [];
    public List<MethodsList> methodsListFeedback = [];
    public CallMethods_Vx callMethods = new();
    public actionsWhenPuzzleIsSolved_Vx? _actionsWhenPuzzleIsSolved;
    public bool b_feedbackActivated;
    public bool b_ActivateDoubleTapIcon = true;
    public ZQ_PuzzleSpriteState_Vx? puzzleSprite;
    public ZQ_PuzzleLight_Vx? ledPuzzleSolved;
    public bool b_CheckSpriteAndLed;
    public bool b_PuzzleStateButtons;
    public SceneObject? puzzleCamera;

    public static readonly string[] CounterNames = ["puzzlesDetected", "accessRefused", "cluesShown", "cluesUnlocked"];

    protected override void OnCreate()
    {
        foreach (var name in CounterNames) EngineHost.CurrentOrNull?.Counters.Declare(name);
        if (objClueBox == null)
        {
            var box = Transform.FindDescendant(ClueBoxName);
            objClueBox = box != null ? box.SceneObject.GetComponent<ZQ_Clue_Vx>() : null;
        }
        _actionsWhenPuzzleIsSolved ??= GetComponent<actionsWhenPuzzleIsSolved_Vx>();
    }

    private bool SolvedActionsDone => _actionsWhenPuzzleIsSolved != null && _actionsWhenPuzzleIsSolved.b_actionsWhenPuzzleIsSolved;

    /// <summary>The entry test (first step of every entry): opens the puzzle at the end of the frame, or runs the feedback.</summary>
    public virtual void checkIfPuzzleIsAvailable()
    {
        bool conditions = ReturnIfAllTheConditionsReturnTrue();
        if ((conditions && !SolvedActionsDone) || CanvasD_Vx.EverythingUnlocked)
        {
            StartRoutine(WaitBeforeStartingPuzzle());
        }
        else if (!conditions)
        {
            b_PuzzleIsActivated = false;
            CallFeedbackMethods();
        }
        // Conditions met on a solved puzzle: it stays inert (its exit button still answers in focus).
    }

    public IEnumerator WaitBeforeStartingPuzzle()
    {
        yield return WaitEndOfFrame.Instance;
        b_PuzzleIsActivated = true;
        yield return null;
    }

    /// <summary>Refreshes the state sprite: 1 when the puzzle may be played, 0 otherwise.</summary>
    public virtual void checkAccessAllowed()
    {
        int number = (ReturnIfAllTheConditionsReturnTrue() && !SolvedActionsDone) || CanvasD_Vx.EverythingUnlocked
            ? ZQ_PuzzleSpriteState_Vx.Accessible : ZQ_PuzzleSpriteState_Vx.NotAccessible;
        FindSpriteAndLight();
        if (puzzleSprite != null && puzzleSprite.SceneObject.ActiveInHierarchy) puzzleSprite.ZQ_ChangeSprite(number);
    }

    public bool Bool_checkAccessAllowed()
    {
        checkAccessAllowed();
        return true;
    }

    public void changeSpriteAndLedWhenPuzzleSolved()
    {
        FindSpriteAndLight();
        if (ledPuzzleSolved != null && ledPuzzleSolved.SceneObject.ActiveInHierarchy) ledPuzzleSolved.ZQ_Btn_On();
        if (puzzleSprite != null && puzzleSprite.SceneObject.ActiveInHierarchy) puzzleSprite.ZQ_ChangeSprite(ZQ_PuzzleSpriteState_Vx.Solved);
    }

    public bool ReturnIfAllTheConditionsReturnTrue() => callMethods.Call_A_Method_Only_Boolean(methodsList);

    /// <summary>Access was refused: the designer's feedback (a sound, a message, a shake).</summary>
    public void CallFeedbackMethods()
    {
        Counters.Count("accessRefused");
        callMethods.Call_A_Method(methodsListFeedback);
    }

    private void FindSpriteAndLight()
    {
        if (puzzleSprite == null)
        {
            var t = Transform.FindDescendant(StateSpriteName);
            puzzleSprite = t != null ? t.SceneObject.GetComponent<ZQ_PuzzleSpriteState_Vx>() : null;
        }
        if (ledPuzzleSolved == null)
        {
            var t = Transform.FindDescendant(SolvedLightName);
            ledPuzzleSolved = t != null ? t.SceneObject.GetComponent<ZQ_PuzzleLight_Vx>() : null;
        }
    }
}
