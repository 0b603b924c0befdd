using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>A puzzle's solved sequence, on its root. Record 1 of its list is the game's completion hook.</summary>
public class actionsWhenPuzzleIsSolved_Vx : Behaviour
{
    public bool b_actionsWhenPuzzleIsSolved;
    public List<MethodsList> methodsList = [];
    public CallMethods_Vx callMethods = new();
    public SceneObject? objectActivatedWhenPuzzleIsSolved;

    /// <summary>Runs the solved sequence.</summary>
    public virtual void F_PuzzleSolved()
    {
        b_actionsWhenPuzzleIsSolved = true;
        if (objectActivatedWhenPuzzleIsSolved != null) objectActivatedWhenPuzzleIsSolved.SetActive(true);
        callMethods.Call_A_Method(methodsList);
    }

    public bool returnactionsWhenPuzzleIsSolved() => b_actionsWhenPuzzleIsSolved;
}
