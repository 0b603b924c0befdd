/// <summary>
/// A quiet line at the bottom of the puzzle HUD while a focus puzzle is open: which input presses
/// and which one leaves, in the input mode in use.
/// </summary>
public sealed class PuzzleKeysLine : Behaviour
{
    public const string MouseKeys = "Left click  press        Right click  back";
    public const string GamepadKeys = "Left stick  move        A  press        B  back";
    public const string TouchKeys = "Tap  press";

    public Text? line;

    protected override void OnFrame()
    {
        if (line == null) return;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var puzzle = gm != null ? gm.currentPuzzleWithNoFocus : null;
        string text = puzzle == null || !puzzle.b_FocusActivated || gm!.b_IsClueActivated ? ""
            : !gm.b_DesktopInputs ? TouchKeys : gm.b_Joystick ? GamepadKeys : MouseKeys;
        if (!ReferenceEquals(line.Value, text)) line.Value = text;
    }
}
