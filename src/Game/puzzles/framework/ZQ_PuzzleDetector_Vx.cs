/// <summary>
/// A puzzle's detector, on its child "PuzzleDetector": the raycaster enters focus puzzles through
/// it, its trigger volume enters no-focus ones. Entering and leaving run the global manager's
/// sequences.
/// </summary>
public class ZQ_PuzzleDetector_Vx : Behaviour
{
    public bool SeeInspector;
    public conditionsToAccessThePuzzle_Vx? accessPuzzle;
    public Camera? puzzleCamera;
    public Camera? _mainCam;
    public SceneObject? puzzleRaycast;
    public Zq_VariousMethods_Vx? variousMethods;
    public SceneObject? btn_MobilePuzzle;
    public SceneObject? btn_GrabObjectMobile;
    /// <summary>True: the puzzle takes the view with its own camera; false: it is played in place.</summary>
    public bool b_FocusActivated = true;
    public bool b_PuzzleIsSolved;

    public void Zq_ActivatePuzzle(Camera? objMainCamera) => ZQ_GlobalPuzzleManager_Vx.instance?.ZQ_EnterPuzzle(this, objMainCamera);

    public void Zq_DeactivatePuzzle() => ZQ_GlobalPuzzleManager_Vx.instance?.ZQ_LeavePuzzle(this);
}
