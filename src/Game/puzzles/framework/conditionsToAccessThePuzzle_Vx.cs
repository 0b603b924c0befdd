/// <summary>A puzzle's access component on its root: whether the player may play it now.</summary>
public class conditionsToAccessThePuzzle_Vx : Behaviour
{
    public bool b_PuzzleIsActivated;
    public bool b_PuzzleStateButtons;
    public ZQ_Clue_Vx? objClueBox;

    /// <summary>Opens the puzzle at the end of the frame when it may be played.</summary>
    public virtual void checkIfPuzzleIsAvailable() => StartRoutine(OpenAtFrameEnd());

    private System.Collections.IEnumerator OpenAtFrameEnd()
    {
        yield return WaitEndOfFrame.Instance;
        b_PuzzleIsActivated = true;
    }

    /// <summary>Refreshes the access state (after a restore, after a condition changed).</summary>
    public virtual void checkAccessAllowed() { }

    public bool Bool_checkAccessAllowed()
    {
        checkAccessAllowed();
        return true;
    }
}
