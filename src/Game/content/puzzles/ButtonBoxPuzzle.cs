/*
 * Counts presses on one button, marks the box solved when the count reaches a threshold, and
 * writes both facts to a short save string it can read back. OnCreate looks up the access, solved
 * and detector components and records the button's rest position, which resets and animation rely
 * on. Each frame OnFrame moves the button, checks the access flags, then turns the object under
 * the pointer into a glow and a click into Press or StateButton. A live press and a restored save
 * both end in puzzleSolved, which tells them apart by whether b_PuzzleSolved is already set on
 * entry.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The framework's own test puzzle: a box with one button. It keeps the puzzle contract and the
/// framework's rules without any puzzle type (restore, solved sequence once, state buttons), so the
/// path from aiming to the solved sequence and back can be played and tested on its own.
/// State string: "T_" or "F_" (solved), then the presses so far and "_".
/// </summary>
public sealed class ButtonBoxPuzzle : Behaviour
{
    /// <summary>
    /// Clicks are told apart by scene object name, so the object assigned to button must carry
    /// exactly this name; otherwise its click goes to StateButton instead of Press.
    /// </summary>
    public const string ButtonName = "Big Button";
    public const string ResetName = "btnPuzzleReset", ExitName = "ExitPuzzle", ClueName = "Clue";

    /// <summary>Presses that solve it.</summary>
    public int pressesNeeded = 1;
    public List<MethodsList> methodsList = [];
    public CallMethods_Vx callMethods = new();
    public Transform? button;
    public AudioClip? pressSound;
    /// <summary>How far the button sinks when pressed.</summary>
    public float buttonTravel = 0.02f;

    [NonSerialized] public int presses;
    [NonSerialized] public bool b_PuzzleSolved;
    [NonSerialized] private conditionsToAccessThePuzzle_Vx? _access;
    [NonSerialized] private actionsWhenPuzzleIsSolved_Vx? _solved;
    [NonSerialized] private ZQ_PuzzleDetector_Vx? _detector;
    [NonSerialized] private detectPuzzleClick_Vx _click = new();
    /// <summary>
    /// Layer 15 serves until OnCreate finds a global manager with data, whose currentLayerPuzzle
    /// then replaces it.
    /// </summary>
    [NonSerialized] private int _mask = Layers.Mask(15);
    [NonSerialized] private bool _listRan;
    [NonSerialized] private Vector3 _buttonUp;
    [NonSerialized] private float _pressedFor;
    [NonSerialized] private SceneObject? _hovered;

    public conditionsToAccessThePuzzle_Vx? Access => _access;
    public ZQ_PuzzleDetector_Vx? Detector => _detector;

    protected override void OnCreate()
    {
        _access = GetComponent<conditionsToAccessThePuzzle_Vx>();
        _solved = GetComponent<actionsWhenPuzzleIsSolved_Vx>();
        _detector = GetComponentInChildren<ZQ_PuzzleDetector_Vx>(true);
        _click = new detectPuzzleClick_Vx();
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null && gm._dataGlobal != null) _mask = Layers.Mask(gm._dataGlobal.currentLayerPuzzle);
        // Must be read before anything moves the button, since both the reset and the sink
        // animation measure from it.
        if (button != null) _buttonUp = button.LocalPosition;
    }

    // ---- the puzzle contract ----

    public string ReturnSaveData() => (b_PuzzleSolved ? "T_" : "F_") + presses + "_";

    /// <summary>
    /// Reads the format ReturnSaveData writes: "F_2_" splits into "F", "2" and an empty tail,
    /// giving two presses on an unsolved box, while "T_3_" gives three presses and takes the solved
    /// path. A null or empty string goes through the reset instead.
    /// </summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        if (string.IsNullOrEmpty(s_ObjectDatas))
        {
            F_ResetPuzzle();
            if (_access != null) _access.checkAccessAllowed();
            return;
        }
        var fields = s_ObjectDatas.Split('_');
        // A count that is missing, not a number or negative becomes 0, so "F_-4_" restores as zero
        // presses.
        presses = fields.Length > 1 && int.TryParse(fields[1], out int n) && n >= 0 ? n : 0;
        if (fields[0] == "T")
        {
            // Set before the call so that puzzleSolved sees a restore and does not replay the
            // solved sequence, unless AutomaticSolve is on.
            b_PuzzleSolved = true;
            puzzleSolved();
        }
        else if (_access != null) _access.checkAccessAllowed();
    }

    /// <summary>
    /// A solved box ignores resets, so its count and its sunken button stay as they are.
    /// </summary>
    public void F_ResetPuzzle()
    {
        if (b_PuzzleSolved) return;
        presses = 0;
        if (button != null) button.LocalPosition = _buttonUp;
    }

    /// <summary>Solved: the solved sequence runs on a live solve only (or with the overlay's automatic solve).</summary>
    public void puzzleSolved()
    {
        // Has to be read before b_PuzzleSolved is set further down, or a first solve would look
        // like a restore.
        bool live = !b_PuzzleSolved || CanvasD_Vx.AutomaticSolve;
        if (_solved != null)
        {
            if (live) _solved.F_PuzzleSolved();
            else _solved.b_actionsWhenPuzzleIsSolved = true;
        }
        // Live solves and restores share the steps from here on, so a restored box gets its solved
        // look and its activated object too.
        if (_access != null) _access.changeSpriteAndLedWhenPuzzleSolved();
        if (_solved != null && _solved.objectActivatedWhenPuzzleIsSolved != null) _solved.objectActivatedWhenPuzzleIsSolved.SetActive(true);
        b_PuzzleSolved = true;
        if (_detector != null) _detector.b_PuzzleIsSolved = true;
    }

    // ---- play ----

    protected override void OnFrame()
    {
        AnimateButton();
        if (_access == null) return;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        // A box without a detector counts as focused.
        bool focus = _detector == null || _detector.b_FocusActivated;
        if (_access.b_PuzzleIsActivated)
        {
            // The list runs once per activation: the latch clears when the puzzle stops being
            // active, so coming back runs it again.
            if (!_listRan)
            {
                _listRan = true;
                callMethods.Call_A_Method(methodsList);
            }
        }
        else _listRan = false;
        // Input is read in two cases, both needing b_PuzzleStateButtons: the puzzle is active, or
        // it is solved and has focus. The second keeps exit and clue usable on a solved box that
        // is no longer active. Otherwise the hover is cleared so no glow is left behind.
        if (!(_access.b_PuzzleIsActivated && _access.b_PuzzleStateButtons) && !(b_PuzzleSolved && _access.b_PuzzleStateButtons && focus))
        {
            Hover(null);
            return;
        }
        var cam = ClickCamera(gm, focus);
        Hover(_click.DetectPuzzleStateObject(_mask, gm, gm != null ? gm.validationButtonJoystick : Key.None, cam));
        var clicked = _click.Dec_F_detectPuzzleClick(_mask, gm, gm != null ? gm.validationButtonJoystick : Key.None, cam);
        if (clicked == null || !Belongs(clicked)) return;
        if (clicked.Name == ButtonName)
        {
            // In the solved and focused case the button can still be clicked while the puzzle is
            // inactive; that click is dropped.
            if (_access.b_PuzzleIsActivated) Press();
        }
        else StateButton(clicked.Name, gm, focus);
    }

    private void Press()
    {
        presses++;
        _pressedFor = 0.25f;
        var source = GetComponent<AudioSource>();
        if (source != null && pressSound != null) source.PlayOneShot(pressSound);
        // With pressesNeeded at 3 and a restored count of 2, the next press solves the box. A
        // value of 0 still takes one press, because the count is only compared here.
        if (presses >= pressesNeeded || CanvasD_Vx.AutomaticSolve)
        {
            // Presses after solving still raise the saved count but do not run the solved steps
            // again, unless AutomaticSolve is on.
            if (!b_PuzzleSolved || CanvasD_Vx.AutomaticSolve) puzzleSolved();
        }
    }

    private void StateButton(string name, ZQ_GlobalPuzzleManager_Vx? gm, bool focus)
    {
        switch (name)
        {
            case ResetName:
                if (!b_PuzzleSolved) F_ResetPuzzle();
                break;
            case ExitName:
                if (focus && _detector != null)
                {
                    var raycast = SceneObject.Find(ZQ_PuzzleRaycast_Vx.ObjectName);
                    var r = raycast != null ? raycast.GetComponent<ZQ_PuzzleRaycast_Vx>() : null;
                    // Exit goes through the shared raycast component while that reports an active
                    // puzzle, otherwise straight to this box's detector.
                    if (r != null && r.b_isPuzzleActivated) r.ZQ_DeactivatePuzzle();
                    else _detector.Zq_DeactivatePuzzle();
                }
                else Log.Info("Focus is not activate so you can delete the Object ExitPuzzle inside the puzzle.");
                break;
            case ClueName:
                Log.Info("Display Clue");
                if (gm != null) gm.ZQ_DisplayClue(SceneObject);
                break;
        }
    }

    /// <summary>A click counts for this puzzle only when the clicked object's grandparent is its root (state buttons) or it is its button.</summary>
    private bool Belongs(SceneObject clicked)
    {
        if (button != null && clicked == button.SceneObject) return true;
        var parent = clicked.Transform.Parent;
        return parent != null && parent.Parent == Transform;
    }

    private Camera? ClickCamera(ZQ_GlobalPuzzleManager_Vx? gm, bool focus)
    {
        // Clicks and hover must use the same view: the detector's puzzle camera under focus, else
        // the manager's main camera, or Camera.Main without a manager.
        if (focus && _detector != null && _detector.puzzleCamera != null) return _detector.puzzleCamera;
        return gm != null ? gm.returnMainCamera() : Camera.Main;
    }

    private void AnimateButton()
    {
        if (button == null) return;
        if (_pressedFor > 0) _pressedFor -= Time.DeltaTime;
        // The button stays down for the 0.25 s set by Press, and for good once solved.
        bool down = _pressedFor > 0 || b_PuzzleSolved;
        var target = _buttonUp - new Vector3(0, down ? buttonTravel : 0, 0);
        // At 0.5 units per second the default travel of 0.02 takes 0.04 s, well inside the hold
        // time, so a press reaches the bottom before rising.
        if (button.LocalPosition != target) button.LocalPosition = Vec.MoveTowards(button.LocalPosition, target, Time.DeltaTime * 0.5f);
    }

    /// <summary>The piece or button under the pointer glows a little so the player sees what a click would press.</summary>
    private void Hover(SceneObject? over)
    {
        if (over != null && !Belongs(over)) over = null;
        // A solved box's button no longer presses: only its state buttons light up.
        if (over != null && b_PuzzleSolved && button != null && over == button.SceneObject) over = null;
        // Glow is switched only when the hovered object changes, the old one off before the new
        // one on; SetGlow accepts null for either.
        if (over == _hovered) return;
        SetGlow(_hovered, false);
        _hovered = over;
        SetGlow(_hovered, true);
    }

    private static void SetGlow(SceneObject? obj, bool on)
    {
        if (obj == null) return;
        var glow = obj.GetComponent<HoverGlow>();
        if (glow != null) glow.Glow(on);
    }
}
