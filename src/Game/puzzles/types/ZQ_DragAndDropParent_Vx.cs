/*
 * Tracks what the player's hand touches and turns changes into feedback calls. In interaction type
 * 2, OnFrame runs CheckTriggerInterac, which fills the three Selected transforms from a sphere
 * overlap; the puzzle move types read the selected piece from here when the player confirms. Three
 * b_OnlyOneTime latches, shared across frames, keep each grab mode list from running again while
 * nothing changes. In line mode the move types call the ModeRaycast methods instead, and
 * ZQ_LineRaycast scales the visible ray.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;
/// <summary>
/// The player's grab hand for puzzles played without focus: a ray forward (line mode) or a small
/// overlap sphere (grab mode) finds the piece, slot and state button it touches, and its method
/// lists give the designer's feedback, each run once per change.
/// </summary>
public sealed class ZQ_DragAndDropParent_Vx : Behaviour
{
    public bool SeeInspector;
    public Color color_01 = new(1, 0.8f, 0.2f, 0.4f);
    public Color color_02 = new(0.3f, 0.9f, 1, 0.5f);
    public Color color_03 = new(1, 0.5f, 0.3f, 0.4f);
    public Transform? SelectedObjectAxis;
    public Transform? SelectedObjectLogicOrGear;
    public Transform? SelectedObjectPuzzleState;
    [NonSerialized] private bool b_SelectedObjectLogicOrGear;
    [NonSerialized] private bool b_SelectedObjectAxis;
    [NonSerialized] private bool b_SelectedPuzzleStateObject;
    /// <summary>
    /// Only read in this class: the code that picks up or drops a piece has to keep it current, as
    /// it decides when the selected feedback runs.
    /// </summary>
    public bool b_ObjSelected;
    public float sphereRaySize = 0.01f;
    public float raycastDistance = 5;
    public Renderer? rend;
    public List<MethodsList> methodsListCanGrabLogicOrGear = [];
    public List<MethodsList> methodsListLogicOrGearSelected = [];
    public List<MethodsList> methodsListLogicOrGearNoSelection = [];
    public List<MethodsList> methodsListCanGrabLogicOrGearModeRaycast = [];
    public List<MethodsList> methodsListLogicOrGearSelectedModeRaycast = [];
    public List<MethodsList> methodsListLogicOrGearNoSelectionModeRaycast = [];
    public List<MethodsList> methodsLineModeRaycast = [];
    public List<MethodsList> methodsLineModeRaycastReset = [];
    public CallMethods_Vx callMethods = new();
    /// <summary>
    /// True once the can-grab list has run; cleared when the hand touches neither piece nor button,
    /// or after a held piece is let go, so that the list can run again.
    /// </summary>
    [NonSerialized] private bool b_OnlyOneTimeCanGrab;
    [NonSerialized] private bool b_OnlyOneTimeNoSelection;
    [NonSerialized] private bool b_OnlyOneTimeSelected;

    /// <summary>
    /// Reused on each check so that the overlap query needs no new array; it has room for 16
    /// colliders.
    /// </summary>
    [NonSerialized] private readonly Collider[] _overlaps = new Collider[16];

    protected override void OnStart()
    {
        if (rend == null) rend = GetComponent<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null && gm.currentPuzzleWithNoFocus != null && gm.currentPuzzleWithNoFocus.puzlleIntearctionType == 2) CheckTriggerInterac();
    }

    public void CheckTriggerInterac()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        int n = Physics.OverlapSphere(Transform.Position, sphereRaySize, _overlaps);
        // The flags describe this check alone, while the Selected transforms carry over from the
        // last one; the code after the loop clears those whose flag stayed false.
        b_SelectedObjectLogicOrGear = b_SelectedObjectAxis = b_SelectedPuzzleStateObject = false;
        bool solved = gm != null && gm.currentPuzzleWithNoFocus != null && gm.currentPuzzleWithNoFocus.b_PuzzleIsSolved;
        var data = gm?.Settings;
        // A solved puzzle skips the loop, so the hand counts as touching nothing and the
        // selections are cleared. When several tagged objects of one kind overlap, a later one in
        // the buffer replaces the earlier.
        for (int i = 0; i < n && !solved; i++)
        {
            var c = _overlaps[i];
            var tag = c.SceneObject.GetComponent<ZQ_CheckTag_Vx>();
            if (tag == null) continue;
            switch (tag._Tag)
            {
                case "PuzzleObject":
                    var o = c.SceneObject;
                    var parent = o.Transform.Parent;
                    // The collider may sit on the piece or on a child of it. A body of its own on
                    // the drag-and-drop layer wins, then a parent with a body, and last a bodiless
                    // object on the puzzle layer.
                    if (o.GetComponent<Rigidbody>() != null && data != null && o.Layer == data.currentLayerPuzzleDragAndDrop) SelectedObjectLogicOrGear = o.Transform;
                    else if (parent != null && parent.SceneObject.GetComponent<Rigidbody>() != null) SelectedObjectLogicOrGear = parent;
                    else if (data != null && o.Layer == data.currentLayerPuzzle) SelectedObjectLogicOrGear = o.Transform;
                    b_SelectedObjectLogicOrGear = true;
                    b_OnlyOneTimeNoSelection = false;
                    if (!b_OnlyOneTimeCanGrab)
                    {
                        b_OnlyOneTimeCanGrab = true;
                        // Rearms the selected list, so that picking up the piece after this hover
                        // gives its feedback.
                        b_OnlyOneTimeSelected = false;
                        callMethods.Call_A_Method(methodsListCanGrabLogicOrGear);
                    }
                    break;
                case "PuzzleRefPosition":
                    SelectedObjectAxis = c.Transform;
                    b_SelectedObjectAxis = true;
                    break;
                case "PuzzleStateObject":
                    SelectedObjectPuzzleState = c.Transform;
                    b_SelectedPuzzleStateObject = true;
                    break;
            }
        }
        if (!b_SelectedObjectLogicOrGear)
        {
            SelectedObjectLogicOrGear = null;
            // A touched state button holds back the no-selection feedback even without a piece,
            // since the hand is still on something usable.
            if (!b_SelectedPuzzleStateObject)
            {
                if (!b_OnlyOneTimeNoSelection)
                {
                    b_OnlyOneTimeCanGrab = false;
                    b_OnlyOneTimeNoSelection = true;
                    b_OnlyOneTimeSelected = false;
                    callMethods.Call_A_Method(methodsListLogicOrGearNoSelection);
                }
                SelectedObjectLogicOrGear = null;
                SelectedObjectPuzzleState = null;
            }
        }
        // Runs the selected list once per pick-up. After the release the latch is still set, which
        // clears the can-grab latch; if the hand still touches the piece, the next check runs the
        // can-grab list again.
        if (b_ObjSelected)
        {
            if (!b_OnlyOneTimeSelected)
            {
                b_OnlyOneTimeSelected = true;
                callMethods.Call_A_Method(methodsListLogicOrGearSelected);
            }
        }
        else if (b_OnlyOneTimeSelected) b_OnlyOneTimeCanGrab = false;
        if (!b_SelectedObjectAxis) SelectedObjectAxis = null;
        if (!b_SelectedPuzzleStateObject) SelectedObjectPuzzleState = null;
    }

    private static readonly Color Red = new(1, 0, 0, 1);

    private void Tint(Color c)
    {
        if (rend is not MeshRenderer mr || mr.SharedMaterial == null) return;
        // Writes only on a difference, so repeated calls with one colour leave the material alone.
        if (mr.SharedMaterial.Color != c) mr.SharedMaterial.Color = c;
    }

    public void ZQ_CanGrabLogicOrGear() => Tint(Red);
    public void ZQ_LogicOrGearSelected() => Tint(Color.White);
    public void ZQ_LogicOrGearNoSelection() => Tint(Color.White);

    public void ZQ_LineRaycast()
    {
        if (Transform.ChildCount == 0) return;
        var line = Transform.GetChild(0);
        // With a distance of 5, r is 0.5: a hit at 0.3 gives a length scale of 12, while a hit at
        // 2 is capped at 0.5 and gives 20, the same as a miss.
        float r = raycastDistance * 0.1f;
        if (Physics.Raycast(new Ray(Transform.Position, Transform.Forward), out var hit, raycastDistance))
            line.LocalScale = new Vector3(r, r, MathF.Min(hit.Distance, r) * 40);
        else line.LocalScale = new Vector3(0.5f, 0.5f, r * 40);
    }

    public void ZQ_InitFakeRay()
    {
        // Hides the line by scaling it to nothing; the next ZQ_LineRaycast gives it a size again.
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = Vector3.Zero;
        ZQ_LogicOrGearNoSelection();
    }

    /// <summary>
    /// These wrappers run their list on each call, without a latch. The caller must detect the
    /// change itself, as ZQ_PuzzleMoveType_Vx does with its own pair of flags.
    /// </summary>
    public void ZQ_CanGrabLogicOrGearMethods() => callMethods.Call_A_Method(methodsListCanGrabLogicOrGearModeRaycast);
    public void ZQ_LogicOrGearSelectedMethods() => callMethods.Call_A_Method(methodsListLogicOrGearSelectedModeRaycast);
    public void ZQ_LogicOrGearNoSelectionMethods() => callMethods.Call_A_Method(methodsListLogicOrGearNoSelectionModeRaycast);
    public void ZQ_methodsLineModeRaycast() => callMethods.Call_A_Method(methodsLineModeRaycast);
    public void ZQ_methodsLineModeRaycastReset() => callMethods.Call_A_Method(methodsLineModeRaycastReset);
}
