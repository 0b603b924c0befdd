using MethodsList = EditorMethodsList_Vx.MethodsList;
using System.Globalization;
using System.Text;

/// <summary>Editor feedback entry of a puzzle (two ids); it has no effect on play.</summary>
public sealed class idList
{
    public int ID;
    public int uniqueID;
}

/// <summary>
/// What every puzzle type shares: its framework components, the start and frame routines, the
/// solved routine, the framing of its state string and the reset entry point. A type adds how a
/// click changes it (<see cref="PuzzleBehaviour"/>) and what it saves.
/// </summary>
public abstract class PuzzleType : Behaviour
{
    public bool SeeInspector;
    public bool helpBoxEditor = true;
    public SceneObject? defaultTile;
    public int selectDefaultTile;
    public List<SceneObject?> defaultTileList = [];
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public int toolbarCurrentValue;
    public int SquareSize = 80;
    public int currentSelectedSprite;

    public bool b_PuzzleSolved;
    public int myLayer = Layers.Mask(15);
    public bool b_UsePuzzleFocus = true;
    public conditionsToAccessThePuzzle_Vx? _conditionsToAccessThePuzzle;
    public actionsWhenPuzzleIsSolved_Vx? _actionsWhenPuzzleIsSolved;
    [NonSerialized] public detectPuzzleClick_Vx? _detectClick;
    public int validationButtonJoystick = 4;
    public AudioClip? a_KeyPressed;
    public float a_KeyPressedVolume = 1;
    public AudioClip? a_Reset;
    public float a_ResetVolume = 1;
    public AudioSource? a_Source;

    public bool VisualizeSprite = true;
    public SceneObject? iconPosition;
    public bool b_UIFeedback = true;
    public bool b_feedbackActivated;
    public List<idList> feedbackIDList = [new idList()];
    public bool b_popUpDone;
    public SceneObject? popUpObject;
    public float popupSpeed = 3;

    public Text? txt_result;
    public Camera? cameraUseForFocus;
    public List<MethodsList> methodsList = [];
    public CallMethods_Vx? callMethods;
    public bool b_OnlyTheFirstTime = true;
    public ZQ_PuzzleDetector_Vx? zQ_PuzzleDetector;
    public ZQ_PuzzleMoveType_Vx? zQ_PuzzleMoveType;

    /// <summary>Names of the report counters, so they show with 0.</summary>
    public static readonly string[] CounterNames = ["puzzlesSolved"];

    /// <summary>Prefix of the per-type solve counters; the run report gathers them into one object.</summary>
    public const string SolvedByTypePrefix = "puzzlesSolvedByType.";

    /// <summary>Declares the counters on the current engine.</summary>
    public static void DeclareCounters()
    {
        var c = EngineHost.CurrentOrNull?.Counters;
        if (c == null) return;
        foreach (var n in CounterNames) c.Declare(n);
    }

    protected override void OnStart()
    {
        _conditionsToAccessThePuzzle = GetComponent<conditionsToAccessThePuzzle_Vx>();
        _actionsWhenPuzzleIsSolved = GetComponent<actionsWhenPuzzleIsSolved_Vx>();
        FetchMoveType();
        _detectClick = new detectPuzzleClick_Vx();
        Prepare();
        a_Source = GetComponent<AudioSource>();
        var data = ZQ_GlobalPuzzleManager_Vx.instance?._dataGlobal;
        if (data != null) myLayer = Layers.Mask(data.currentLayerPuzzle);
        DeclareCounters();
    }

    /// <summary>The sibling move type the frame routine asks (the gears and logics types use the other kind).</summary>
    protected virtual PuzzleMoveType? MoveType => zQ_PuzzleMoveType;

    protected virtual void FetchMoveType() => zQ_PuzzleMoveType = GetComponent<ZQ_PuzzleMoveType_Vx>();

    /// <summary>The type's own step of the start routine.</summary>
    protected virtual void Prepare() { }

    protected override void OnFrame()
    {
        var access = _conditionsToAccessThePuzzle;
        if (access == null) return;
        if (access.b_PuzzleIsActivated)
        {
            if (b_OnlyTheFirstTime)
            {
                b_OnlyTheFirstTime = false;
                callMethods?.Call_A_Method(methodsList);
            }
            PuzzleBehaviour();
        }
        bool focus = zQ_PuzzleDetector != null && zQ_PuzzleDetector.b_FocusActivated;
        if ((access.b_PuzzleIsActivated && access.b_PuzzleStateButtons) || (b_PuzzleSolved && access.b_PuzzleStateButtons && focus))
        {
            var move = MoveType;
            if (move == null || _detectClick == null || zQ_PuzzleDetector == null) return;
            move.feedbackPuzzleState(_detectClick, zQ_PuzzleDetector, myLayer, cameraUseForFocus, b_PuzzleSolved);
            move.puzzleStateButtons(_detectClick, zQ_PuzzleDetector, myLayer, cameraUseForFocus, this, SceneObject, b_PuzzleSolved);
        }
    }

    /// <summary>The piece activated this frame through the move type, or null (also when solved).</summary>
    protected Transform? ActivatedObject()
    {
        var move = MoveType;
        if (b_PuzzleSolved || move == null || _detectClick == null || zQ_PuzzleDetector == null) return null;
        return move.returnObjectSelectedObject(_detectClick, zQ_PuzzleDetector, myLayer, validationButtonJoystick, cameraUseForFocus);
    }

    /// <summary>One frame of play while the puzzle is activated: what the player activated, if anything, is operated.</summary>
    public virtual void PuzzleBehaviour()
    {
        var activated = ActivatedObject();
        if (activated == null) return;
        PuzzleMoveType.RaiseActivated(activated);
        Operate(activated);
    }

    /// <summary>What activating <paramref name="activated"/> (a piece, a button, any tagged object) does to the puzzle.</summary>
    public abstract void Operate(Transform activated);

    /// <summary>Marks the puzzle solved; runs the solved actions only on a live solve (or with the auto-solve switch).</summary>
    public virtual void puzzleSolved()
    {
        var actions = _actionsWhenPuzzleIsSolved;
        if (!b_PuzzleSolved || AutoSolve)
        {
            if (actions != null) actions.F_PuzzleSolved();
            Counters.Count("puzzlesSolved");
            Counters.Count(SolvedByTypeCounter);
        }
        else if (actions != null) actions.b_actionsWhenPuzzleIsSolved = true;
        if (_conditionsToAccessThePuzzle != null) _conditionsToAccessThePuzzle.changeSpriteAndLedWhenPuzzleSolved();
        if (actions != null && actions.objectActivatedWhenPuzzleIsSolved != null) actions.objectActivatedWhenPuzzleIsSolved.SetActive(true);
        b_PuzzleSolved = true;
        if (zQ_PuzzleDetector != null) zQ_PuzzleDetector.b_PuzzleIsSolved = true;
        var moveType = MoveType;
        if (moveType != null) moveType.ZQ_InitAfterAPuzzleSolved();
        Solved?.Invoke(this);
    }

    /// <summary>Raised after every <see cref="puzzleSolved"/> (restores included): the puzzle's props show it.</summary>
    [NonSerialized] public Action<PuzzleType>? Solved;

    [NonSerialized] private string? _solvedCounter;
    private string SolvedByTypeCounter => _solvedCounter ??= SolvedByTypePrefix + GetType().Name;

    /// <summary>The debug overlay's auto-solve switch.</summary>
    protected static bool AutoSolve => CanvasD_Vx.instance != null && CanvasD_Vx.instance._P;

    /// <summary>Plays the reset sound and puts the pieces back in the designer's start state.</summary>
    public abstract void F_ResetPuzzle();

    /// <summary>The puzzle's state string: "T" or "F", then the type's fields, each followed by "_".</summary>
    public string ReturnSaveData()
    {
        var sb = new StringBuilder();
        sb.Append(r_TrueFalse(b_PuzzleSolved)).Append('_');
        WriteFields(sb);
        return sb.ToString();
    }

    /// <summary>Appends the type's fields, each followed by "_".</summary>
    protected abstract void WriteFields(StringBuilder sb);

    /// <summary>Restores from a state string; the empty string means nothing was saved.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        s_ObjectDatas ??= "";
        var fields = s_ObjectDatas.Split('_');
        Restore(s_ObjectDatas.Length == 0 ? null : fields);
        if (fields[0] == "T")
        {
            b_PuzzleSolved = true;
            puzzleSolved();
        }
        else if (_conditionsToAccessThePuzzle != null) _conditionsToAccessThePuzzle.checkAccessAllowed();
        Restored?.Invoke(this);
    }

    /// <summary>Raised after every restore, so the puzzle's props can redraw.</summary>
    [NonSerialized] public Action<PuzzleType>? Restored;

    /// <summary>The type's restore; <paramref name="fields"/> is null when nothing was saved.</summary>
    protected abstract void Restore(string[]? fields);

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    /// <summary>A decimal field, or <paramref name="fallback"/> when it is missing or not a number.</summary>
    protected static int Field(string[] fields, int index, int fallback = 0) =>
        index < fields.Length && int.TryParse(fields[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    protected static int ParseName(string name) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    protected void Play(AudioClip? clip, float volume)
    {
        if (a_Source == null || clip == null) return;
        a_Source.Clip = clip;
        a_Source.Volume = volume;
        a_Source.Play();
    }

    /// <summary>
    /// The type's own button handler, which the frame routine never calls: one pointer click, without
    /// checking that the button belongs to this puzzle.
    /// </summary>
    public void puzzleStateButtons()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null || _detectClick == null || zQ_PuzzleDetector == null) return;
        var cam = zQ_PuzzleDetector.b_FocusActivated ? cameraUseForFocus : gm.returnMainCamera();
        var hit = _detectClick.Dec_F_detectPuzzleClick(myLayer, gm, (Key)(330 + validationButtonJoystick), cam);
        if (hit == null) return;
        switch (hit.Name)
        {
            case "btnPuzzleReset":
                if (!b_PuzzleSolved) F_ResetPuzzle();
                break;
            case "ExitPuzzle":
                if (!zQ_PuzzleDetector.b_FocusActivated) Log.Info(ZQ_PuzzleMoveType_Vx.NoFocusExitMessage);
                else
                {
                    Log.Info("Exit Puzzle");
                    zQ_PuzzleDetector.Zq_DeactivatePuzzle();
                }
                break;
            case "Clue":
                Log.Info("Display Clue");
                break;
        }
    }

    protected static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
