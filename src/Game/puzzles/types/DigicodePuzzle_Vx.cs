using System.Collections;
using System.Text;

/// <summary>
/// A keypad: each key appends its text to the display, and the puzzle is solved when the display
/// equals <see cref="resultCode"/>. A wrong entry of full length blinks with the wrong-code sound
/// and is cleared.
/// </summary>
public sealed class DigicodePuzzle_Vx : PuzzleType
{
    public int _Raw = 3;
    public List<SceneObject?> tilesList = [];
    public List<string> keyStringList = [];
    public string resultCode = "";
    public List<int> positionList = [];
    public List<int> refPositionList = [];
    public int randomNumber = 200;
    public AudioClip? a_WrongCode;
    public float a_WrongCodeVolume = 1;
    [NonSerialized] private float timer;
    public float targetTime = 0.1f;

    /// <summary>Raised when a wrong entry starts blinking (the keypad's lamp flashes with it).</summary>
    [NonSerialized] public Action? WrongCode;

    private string Display
    {
        get => txt_result != null ? txt_result.Value : "";
        set { if (txt_result != null) txt_result.Value = value; }
    }

    protected override void Prepare() => refPositionList = [.. positionList];

    public override void Operate(Transform activated)
    {
        foreach (var key in tilesList)
        {
            if (key == null || key.Transform.ChildCount == 0) continue;
            if (key.Transform.GetChild(0) == activated)
                AddToResultScreen(activated, ParseName(activated.SceneObject.Name));
        }
    }

    /// <summary>One key press (the transform is not used).</summary>
    public void AddToResultScreen(Transform? obj, int selectedObj)
    {
        Play(a_KeyPressed, a_KeyPressedVolume);
        if (Display.Length >= resultCode.Length) return;
        if (selectedObj < 0 || selectedObj >= tilesList.Count) selectedObj = 0;
        var text = selectedObj < keyStringList.Count ? keyStringList[selectedObj] : "";
        Display += text;
        if (string.Equals(Display, resultCode, StringComparison.Ordinal) || AutoSolve) puzzleSolved();
        else if (Display.Length >= resultCode.Length) StartRoutine(zq_ActionIfPuzzleIsWrong());
    }

    /// <summary>Shows a wrong entry, blank, the entry again, then clears it; one timer period each.</summary>
    public IEnumerator zq_ActionIfPuzzleIsWrong()
    {
        var wrong = Display;
        WrongCode?.Invoke();
        while (!zq_Timer()) yield return null;
        Play(a_WrongCode, a_WrongCodeVolume);
        Display = "";
        while (!zq_Timer()) yield return null;
        Display = wrong;
        while (!zq_Timer()) yield return null;
        Display = "";
        yield return null;
        yield return null;
    }

    /// <summary>One tick of the wait: true once <see cref="targetTime"/> has run (and starts over).</summary>
    public bool zq_Timer()
    {
        timer = MathF.Min(timer + Time.DeltaTime, targetTime);
        if (timer >= targetTime)
        {
            timer = 0;
            return true;
        }
        return false;
    }

    public bool returnIfPuzzleIsSolved() => b_PuzzleSolved;

    public override void F_ResetPuzzle()
    {
        Play(a_Reset, a_ResetVolume);
        Display = "";
    }

    protected override void WriteFields(StringBuilder sb) => sb.Append(Display).Append('_');

    protected override void Restore(string[]? fields) => Display = fields == null ? "" : fields.Length > 1 ? fields[1] : "";
}
