/*
 * Runs a lever puzzle whose lists are parallel: one index means the same lever in the notch,
 * direction, solution, light, link and tile lists. A click enters at Operate, which steps the
 * lever and its linked levers through moveLever; that updates the stored notch, then the model's
 * angle and the light, and the solved test comes last. The in-game lists hold the live state,
 * while the designer's lists supply the start state and the target. WriteFields and Restore must
 * agree on the field order, because saved levers are found by position alone.
 */
using System.Text;

/// <summary>The levers that move with one lever.</summary>
public sealed class LinkLever
{
    /// <summary>
    /// Lever indices, passed straight to moveLever, which ignores any that are out of range.
    /// </summary>
    public List<int> _leverList = [];
}

/// <summary>
/// A row of notched levers. A click swings a lever one notch (and the levers linked to it); the
/// puzzle is solved when every lever stands at its solution notch. Each lever may have a light
/// that shows whether it is right.
/// </summary>
public sealed class LeverPuzzle_Vx : PuzzleType
{
    public int HowManyLeverPosition = 2;
    public int startAngle = 50;
    public int totalMovement = 100;
    public List<int> LeverPositionList = [];
    public List<int> LeverSolutionList = [];
    public List<bool> LeverDirectionUpList = [];
    public List<bool> LeverDirectionUpSolutionList = [];
    public List<int> inGameLeverPositionList = [];
    public List<bool> inGameLeverDirectionUpList = [];
    public List<MeshRenderer?> lightList = [];
    public List<LinkLever> linkLever = [];
    public bool b_LinkMode;
    public bool b_SelectLeversToLink;
    public Color Emission_Off = new(0, 0, 0, 1);
    public Color Emission_On = new(1, 1, 1, 1);
    public List<SceneObject?> tilesList = [];
    public string resultCode = "";
    public List<int> positionList = [];

    /// <summary>Degrees between two notches (integer division, 0 with a single notch).</summary>
    public int Step => HowManyLeverPosition > 1 ? totalMovement / (HowManyLeverPosition - 1) : 0;

    /// <summary>
    /// Notch 0 stands at startAngle and higher notches subtract from it: with 50, 100 and 5
    /// positions the step is 25, giving 50, 25, 0, -25, -50.
    /// </summary>
    public int AngleOf(int notch) => startAngle - Step * notch;

    protected override void Prepare()
    {
        for (int i = 0; i < lightList.Count; i++)
            if (lightList[i] != null) lightList[i] = lightList[i]!.GetComponent<MeshRenderer>();
    }

    public override void Operate(Transform activated)
    {
        foreach (var pivot in tilesList)
        {
            if (pivot == null || pivot.Transform != activated) continue;
            Play(a_KeyPressed, a_KeyPressedVolume);
            // The lever's index is the name of the pivot's parent object; a name that is not a
            // number gives 0.
            int n = activated.Parent != null ? ParseName(activated.Parent.SceneObject.Name) : 0;
            moveLever(activated, n);
            // Links go one level deep, since moveLever does not look at the linked levers' own
            // lists.
            if (n >= 0 && n < linkLever.Count)
                foreach (var k in linkLever[n]._leverList) moveLever(activated, k);
        }
        // Tested only after the linked levers have moved, so a half-finished move cannot solve the
        // puzzle.
        CheckIfPuzzleSolved();
    }

    /// <summary>Swings lever <paramref name="number"/> one notch in its direction (the transform is not used).</summary>
    public void moveLever(Transform? objPIVOT, int number)
    {
        if (number < 0 || number >= inGameLeverPositionList.Count) return;
        int p = inGameLeverPositionList[number];
        bool up = inGameLeverDirectionUpList[number];
        int next;
        // The direction flips on arrival at an end notch, ready for the next click. With 3
        // positions, a lever at 0 heading down goes 1, 2 (now up), 1, 0 (now down).
        if (up)
        {
            next = p - 1;
            if (p == 1) up = false;
        }
        else
        {
            next = p + 1;
            up = p + 2 == HowManyLeverPosition;
        }
        inGameLeverPositionList[number] = next;
        inGameLeverDirectionUpList[number] = up;
        ShowLever(number, next);
        checkSwitchOnLight(number);
    }

    private void ShowLever(int n, int notch)
    {
        if (n < tilesList.Count && tilesList[n] != null) tilesList[n]!.Transform.LocalEulerAngles = new Vector3(AngleOf(notch), 0, 0);
    }

    public void CheckIfPuzzleSolved()
    {
        bool solved = true;
        for (int i = 0; i < inGameLeverPositionList.Count; i++)
            if (i >= LeverSolutionList.Count || inGameLeverPositionList[i] != LeverSolutionList[i]) { solved = false; break; }
        if (solved) puzzleSolved();
        if (AutoSolve) puzzleSolved();
    }

    public void checkSwitchOnLight(int number)
    {
        if (number < 0 || number >= lightList.Count || lightList[number] == null) return;
        var m = lightList[number]!.SharedMaterial;
        if (m == null) return;
        // A lever with no solution entry counts as wrong, so its light stays off.
        bool right = number < inGameLeverPositionList.Count && number < LeverSolutionList.Count && inGameLeverPositionList[number] == LeverSolutionList[number];
        m.SetColor("_EmissionColor", right ? Emission_On : Emission_Off);
    }

    public void initCurrentPosition(string s_SaveState)
    {
        // Filled only when empty, so restored values survive; the spreads make new lists, which
        // keeps play from altering the designer's start state.
        if (inGameLeverPositionList.Count == 0)
        {
            inGameLeverPositionList = [.. LeverPositionList];
            inGameLeverDirectionUpList = [.. LeverDirectionUpList];
        }
        for (int n = 0; n < LeverPositionList.Count; n++)
        {
            // Both strings put levers back to the start state, whereas "SaveExist" only redraws
            // the notches already loaded.
            if (s_SaveState is "SaveDoesntExist" or "")
            {
                ShowLever(n, LeverPositionList[n]);
                inGameLeverPositionList[n] = LeverPositionList[n];
                inGameLeverDirectionUpList[n] = n < LeverDirectionUpList.Count && LeverDirectionUpList[n];
            }
            else if (s_SaveState == "SaveExist") ShowLever(n, inGameLeverPositionList[n]);
            checkSwitchOnLight(n);
        }
    }

    public override void F_ResetPuzzle()
    {
        Play(a_Reset, a_ResetVolume);
        initCurrentPosition("");
    }

    protected override void WriteFields(StringBuilder sb)
    {
        // Two levers at notch 1 going up and notch 0 going down give "1_T_0_F_".
        for (int n = 0; n < inGameLeverPositionList.Count; n++)
            sb.Append(Decimal(inGameLeverPositionList[n])).Append('_').Append(r_TrueFalse(inGameLeverDirectionUpList[n])).Append('_');
    }

    protected override void Restore(string[]? fields)
    {
        if (fields == null)
        {
            initCurrentPosition("SaveDoesntExist");
            return;
        }
        // Makes one slot per designed lever, because the loop below only overwrites existing
        // entries.
        if (inGameLeverPositionList.Count == 0)
            for (int n = 0; n < LeverPositionList.Count; n++)
            {
                inGameLeverPositionList.Add(0);
                inGameLeverDirectionUpList.Add(true);
            }
        for (int n = 0; n < inGameLeverPositionList.Count; n++)
        {
            // Field 0 is the solved flag, so lever n uses fields 1 + 2n and 2 + 2n: lever 1 reads
            // 3 and 4. A missing or unreadable field leaves the current value.
            inGameLeverPositionList[n] = Field(fields, 1 + 2 * n, inGameLeverPositionList[n]);
            int d = 2 + 2 * n;
            if (d < fields.Length && fields[d] == "F") inGameLeverDirectionUpList[n] = false;
            else if (d < fields.Length && fields[d] == "T") inGameLeverDirectionUpList[n] = true;
        }
        initCurrentPosition("SaveExist");
    }
}
