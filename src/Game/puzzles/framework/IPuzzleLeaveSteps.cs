/// <summary>
/// Steps of a puzzle's own components when the player leaves it (drag and drop lets go of its
/// pieces, the grab hand resets its line mode). The global manager calls every component of the
/// puzzle root that implements it, at the point of the leave sequence where they belong.
/// </summary>
public interface IPuzzleLeaveSteps
{
    /// <param name="focusMode">The puzzle was played in focus mode (its own camera).</param>
    /// <param name="manager">The live global manager (its grab hand, its routines).</param>
    void ZQ_PuzzleLeft(bool focusMode, ZQ_GlobalPuzzleManager_Vx manager);
}
