/*
 * Stores each wheel as a step number in inGameCylinderPositionList and derives its rotation from
 * that number, so the scene never has to be read back. Operate turns the clicked wheel and its
 * linked wheels through moveCylinder, then compares all steps with CylinderSolutionList. Reset and
 * restore both go through initCurrentPosition, whose text argument chooses between the start
 * positions and the restored ones. A wheel's number is its index in the position, solution, link
 * and tile lists alike.
 */
using System.Text;

/// <summary>The cylinders that turn with one cylinder.</summary>
public sealed class LinkCylinder
{
    public List<int> _CylinderList = [];
}

/// <summary>
/// A row of combination wheels. A click turns a wheel one step (and the wheels linked to it); the
/// puzzle is solved when every wheel shows its solution step.
/// </summary>
public sealed class cylinderPuzzle_Vx : PuzzleType
{
    public int puzzleType;
    public int puzzleSubType;
    public int HowManyCylinderPosition = 2;
    public int startAngle = 50;
    public int totalMovement = 100;
    public List<int> CylinderPositionList = [];
    public List<int> CylinderSolutionList = [];
    public List<int> inGameCylinderPositionList = [];
    public int rotationDirection = 1;
    public List<LinkCylinder> linkCylinder = [];
    public bool b_LinkMode;
    public bool b_SelectCylindersToLink;
    public List<SceneObject?> tilesList = [];
    public List<int> positionList = [];

    /// <summary>Degrees per step: 360 divided by the positions (integer division, 0 with none).</summary>
    public int Step => HowManyCylinderPosition == 0 ? 0 : 360 / HowManyCylinderPosition;

    public override void Operate(Transform activated)
    {
        foreach (var cyl in tilesList)
        {
            // The activated transform is the wheel's parent, and the wheel number comes from the
            // name of the object above that.
            if (cyl == null || cyl.Transform.Parent != activated) continue;
            Play(a_KeyPressed, a_KeyPressedVolume);
            int n = activated.Parent != null ? ParseName(activated.Parent.SceneObject.Name) : 0;
            moveCylinder(activated, n);
            if (n >= 0 && n < linkCylinder.Count)
                foreach (var k in linkCylinder[n]._CylinderList) moveCylinder(activated, k);
        }
        CheckIfPuzzleSolved();
    }

    /// <summary>Turns cylinder <paramref name="number"/> one step (the transform is not used).</summary>
    public void moveCylinder(Transform? objPIVOT, int number)
    {
        if (number < 0 || number >= inGameCylinderPositionList.Count) return;
        int p = inGameCylinderPositionList[number] + 1;
        // Wraps after the last step: with 8 positions, 7 goes to 0. With no positions the count
        // simply grows, and the remainder by zero is avoided.
        if (HowManyCylinderPosition != 0) p %= HowManyCylinderPosition;
        inGameCylinderPositionList[number] = p;
        Show(number, p);
    }

    /// <summary>The local rotation a cylinder at <paramref name="position"/> shows, or null when the type does not turn it.</summary>
    public Vector3? AnglesOf(int position)
    {
        // Step 3 of 8 in direction 1 is 135 degrees, giving (-135, 0, 0) for type 1 and (90, 0,
        // 135) for type 2.
        float a = position * Step * rotationDirection;
        return puzzleType switch
        {
            1 => new Vector3(-a, 0, 0),
            2 => new Vector3(90, 0, a),
            _ => null,
        };
    }

    private void Show(int n, int position)
    {
        // A wheel without a scene object still keeps its step and counts towards the solution.
        if (n >= tilesList.Count || tilesList[n] == null) return;
        if (AnglesOf(position) is { } e) tilesList[n]!.Transform.LocalEulerAngles = e;
    }

    public void CheckIfPuzzleSolved()
    {
        bool solved = true;
        for (int i = 0; i < inGameCylinderPositionList.Count; i++)
            if (i >= CylinderSolutionList.Count || inGameCylinderPositionList[i] != CylinderSolutionList[i]) { solved = false; break; }
        if (solved) puzzleSolved();
        if (AutoSolve) puzzleSolved();
    }

    public void initCurrentPosition(string s_SaveState)
    {
        // The loop below indexes this list by the start positions, so it must be at least as long;
        // an empty one is filled here.
        if (inGameCylinderPositionList.Count == 0) inGameCylinderPositionList = [.. CylinderPositionList];
        for (int n = 0; n < CylinderPositionList.Count; n++)
        {
            if (s_SaveState is "SaveDoesntExist" or "")
            {
                inGameCylinderPositionList[n] = CylinderPositionList[n];
                Show(n, CylinderPositionList[n]);
            }
            else if (s_SaveState == "SaveExist") Show(n, inGameCylinderPositionList[n]);
        }
    }

    public override void F_ResetPuzzle()
    {
        // Unlike initCurrentPosition, which Restore also calls, a reset is heard.
        Play(a_Reset, a_ResetVolume);
        initCurrentPosition("");
    }

    protected override void WriteFields(StringBuilder sb)
    {
        foreach (var p in inGameCylinderPositionList) sb.Append(Decimal(p)).Append('_');
    }

    protected override void Restore(string[]? fields)
    {
        if (fields == null)
        {
            initCurrentPosition("SaveDoesntExist");
            return;
        }
        // The next loop runs over this list, so without entries no saved field would be read. The
        // zeros are also the fallbacks passed to Field.
        if (inGameCylinderPositionList.Count == 0)
            for (int n = 0; n < CylinderPositionList.Count; n++) inGameCylinderPositionList.Add(0);
        for (int k = 0; k < inGameCylinderPositionList.Count; k++)
            inGameCylinderPositionList[k] = Field(fields, k + 1, inGameCylinderPositionList[k]);
        // Has to come after the fields are read, because it turns the wheels to the steps now in
        // the list.
        initCurrentPosition("SaveExist");
    }
}
