/// <summary>The aiming ray from the player's view, on the object "puzzleRaycast".</summary>
public class ZQ_PuzzleRaycast_Vx : Behaviour
{
    public bool b_isPuzzleActivated;
    public ZQ_PuzzleDetector_Vx? currentPuzzle;

    /// <summary>Forgets the puzzle when focus ends by any path.</summary>
    public virtual void PreventBugWhenPlayerExitAPuzzle()
    {
        b_isPuzzleActivated = false;
        currentPuzzle = null;
    }
}
