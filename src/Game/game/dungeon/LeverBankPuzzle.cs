using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A bank of levers under a row of marks: set every lever as its mark shows (lit mark: lever
/// down) and the puzzle is solved, its solved actions run (the completion hook among them) and
/// its reward appears. Saved as "T"/"F" for solved, then the marks and the levers, each field
/// followed by "_"; restored as solved it only marks its actions as done.
/// </summary>
public sealed class LeverBankPuzzle : Behaviour
{
    /// <summary>The levers' on/off objects, in order.</summary>
    public List<isObjectActivated_Vx> levers = [];
    /// <summary>The marks over the levers (shown when that lever must be down).</summary>
    public List<SceneObject> marks = [];
    public actionsWhenPuzzleIsSolved_Vx? actions;
    public SceneObject? reward;
    public AudioSource? solvedSound;
    public bool b_PuzzleSolved;

    [NonSerialized] private bool[] _pattern = [];
    [NonSerialized] private Random? _random;
    // Its own draws, so a level's layout for a seed does not depend on how many puzzles it holds.
    [ThreadStatic] private static int s_made;

    public IReadOnlyList<bool> Pattern => _pattern;

    protected override void OnCreate()
    {
        if (_pattern.Length != levers.Count) NewPattern();
    }

    private void NewPattern()
    {
        _random ??= new Random(unchecked((EngineHost.CurrentOrNull?.Seed ?? 0) * 7919 + s_made++));
        _pattern = new bool[levers.Count];
        // At least one lever to pull.
        while (levers.Count > 0 && Array.IndexOf(_pattern, true) < 0)
            for (int i = 0; i < _pattern.Length; i++) _pattern[i] = _random.Next(2) == 1;
        ShowPattern();
    }

    private void ShowPattern()
    {
        for (int i = 0; i < marks.Count && i < _pattern.Length; i++) marks[i].SetActive(_pattern[i]);
    }

    protected override void OnFrame()
    {
        if (b_PuzzleSolved || levers.Count == 0) return;
        for (int i = 0; i < levers.Count; i++)
            if (levers[i].IsSwitching || levers[i].Bool_returnIfObjectIsActivated() != _pattern[i]) return;
        puzzleSolved();
    }

    public void puzzleSolved()
    {
        bool live = !b_PuzzleSolved;
        b_PuzzleSolved = true;
        if (actions != null)
        {
            if (live) actions.F_PuzzleSolved();
            else actions.b_actionsWhenPuzzleIsSolved = true;
        }
        if (live && solvedSound != null) solvedSound.Play();
        if (reward != null) reward.SetActive(true);
        foreach (var s in SceneObject.FindComponents<ClickSwitch>(true))
            foreach (var l in levers)
                if (s.target == l) s.Enabled = false;
    }

    public string ReturnSaveData()
    {
        var b = new System.Text.StringBuilder(b_PuzzleSolved ? "T_" : "F_");
        foreach (var p in _pattern) b.Append(p ? '1' : '0');
        b.Append('_');
        foreach (var l in levers) b.Append(l.Bool_returnIfObjectIsActivated() ? '1' : '0');
        b.Append('_');
        return b.ToString();
    }

    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        var f = (s_ObjectDatas ?? "").Split('_');
        if (f.Length < 3 || f[1].Length != levers.Count || f[2].Length != levers.Count)
        {
            F_ResetPuzzle();
            return;
        }
        for (int i = 0; i < levers.Count; i++)
        {
            _pattern[i] = f[1][i] == '1';
            levers[i].saveSystemInitGameObject(f[2][i] == '1' ? "T" : "F");
        }
        ShowPattern();
        if (f[0] == "T")
        {
            b_PuzzleSolved = true;
            puzzleSolved();
        }
    }

    public void F_ResetPuzzle()
    {
        b_PuzzleSolved = false;
        if (reward != null) reward.SetActive(false);
        NewPattern();
        foreach (var l in levers) l.saveSystemInitGameObject("F");
    }
}
