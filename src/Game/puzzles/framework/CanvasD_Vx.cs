/// <summary>
/// The kit's debug overlay: key F flips "everything unlocked" (<see cref="_D"/>: every access test
/// passes, solved puzzles included), key G flips "automatic solve" (<see cref="_P"/>: any move solves
/// and replays the solved actions). One live overlay, kept across scene loads.
/// </summary>
public sealed class CanvasD_Vx : Behaviour
{
    public const string SolvedText = "Puzzle Automatically Solved || ";
    public const string UnlockedText = "Everything is unlocked";

    public bool SeeInspector;
    public Key obj = Key.F;
    public Key puzzle = Key.G;
    public Text? txtFeedback;
    public static CanvasD_Vx? instance;
    public bool b_MobileButtons;
    public SceneObject? btn_Puzzle;
    public SceneObject? btn_Objects;
    public bool _P;
    public bool _D;

    protected override void OnCreate()
    {
        if (instance == null) instance = this;
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(obj)) debugObjects();
        if (Input.GetKeyDown(puzzle)) debugPuzzle();
        if (txtFeedback != null)
        {
            string text = _P ? (_D ? SolvedText + UnlockedText : SolvedText) : _D ? UnlockedText : "";
            if (!ReferenceEquals(txtFeedback.Value, text) && txtFeedback.Value != text) txtFeedback.Value = text;
        }
    }

    public void debugPuzzle() => _P = !_P;

    public void debugObjects() => _D = !_D;

    /// <summary>The overlay is live and unlocks everything.</summary>
    public static bool EverythingUnlocked => instance != null && instance._D;

    /// <summary>The overlay is live and solves on any move.</summary>
    public static bool AutomaticSolve => instance != null && instance._P;

    internal static void ResetStatics() => instance = null;
}
