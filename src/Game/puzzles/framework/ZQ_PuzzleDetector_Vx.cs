/// <summary>
/// A puzzle's detector, on its child "PuzzleDetector" (the kit's detector layer, a collider for the
/// aiming ray and, for a no-focus puzzle, a trigger volume). The raycaster enters focus puzzles
/// through it; walking into its trigger enters a no-focus one. Entering and leaving run the global
/// manager's sequences.
/// </summary>
public class ZQ_PuzzleDetector_Vx : Behaviour
{
    public const string ObjectName = "PuzzleDetector";
    /// <summary>Interaction types: pointer click, line ray from the grab hand, grab.</summary>
    public const int ClickMode = 0, LineRayMode = 1, GrabMode = 2;

    public bool SeeInspector;
    public Color color_01;
    public conditionsToAccessThePuzzle_Vx? accessPuzzle;
    public Camera? puzzleCamera;
    public Camera? _mainCam;
    public SceneObject? puzzleRaycast;
    public Zq_VariousMethods_Vx? variousMethods;
    public SceneObject? btn_MobilePuzzle;
    public SceneObject? btn_GrabObjectMobile;
    /// <summary>True: the puzzle takes the view with its own camera; false: it is played in place.</summary>
    public bool b_FocusActivated = true;
    public int puzlleIntearctionType;
    public bool b_ReticuleState = true;
    public bool b_PuzzleIsSolved;
    public bool b_ChooseASpecificLayer;
    public int specificLayer;

    protected override void OnCreate()
    {
        variousMethods ??= GetComponent<Zq_VariousMethods_Vx>() ?? SceneObject.AddComponent<Zq_VariousMethods_Vx>();
        var root = accessPuzzle != null ? accessPuzzle.SceneObject : null;
        if (root == null) return;
        // Drag and drop first, then the move type: the move type wins.
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPuzzleInteractionSource s && !s.IsMoveType) puzlleIntearctionType = s.InteractionType;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPuzzleInteractionSource s && s.IsMoveType) puzlleIntearctionType = s.InteractionType;
    }

    public void Zq_ActivatePuzzle(Camera? objMainCamera)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null) gm.ZQ_EnterPuzzle(this, objMainCamera);
    }

    public void Zq_DeactivatePuzzle()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null) gm.ZQ_LeavePuzzle(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerCounts(other)) return;
        Zq_ActivatePuzzle(null);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TriggerCounts(other)) return;
        Zq_DeactivatePuzzle();
    }

    private bool TriggerCounts(Collider other)
    {
        if (b_FocusActivated) return false;
        return !b_ChooseASpecificLayer || other.SceneObject.Layer == specificLayer;
    }
}

/// <summary>
/// A component on a puzzle's root that decides how the puzzle is played (a move type, or drag and
/// drop): the detector takes its interaction type from it at creation, a move type over drag and drop.
/// </summary>
public interface IPuzzleInteractionSource
{
    /// <summary>0 pointer click, 1 line ray, 2 grab.</summary>
    int InteractionType { get; }
    /// <summary>True for a move type, false for drag and drop.</summary>
    bool IsMoveType { get; }
}
