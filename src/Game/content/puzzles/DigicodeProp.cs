/// <summary>
/// A wall keypad: a steel housing with a dark display window, ten backlit keys and a status lamp.
/// The display shows the entered code in green and a wrong entry in red while it blinks.
/// </summary>
public static class DigicodeProp
{
    private static readonly Vector3 KeyPanel = new(0.16f, 0.15f, 0.13f);
    private static readonly Vector3 KeyInk = new(1f, 0.82f, 0.5f);

    /// <summary>
    /// Builds every part from the housing's front face at z = 0, with +z toward the player, and
    /// registers the keys and the display with the puzzle.
    /// </summary>
    public static PuzzleShell<DigicodePuzzle_Vx> Build(Transform parent, Vector3 localPos, string code, PuzzleRig? rig, SceneObject? reward = null)
    {
        const float w = 0.26f, h = 0.38f;
        var shell = PuzzleKit.Shell<DigicodePuzzle_Vx>("Digicode", parent, localPos, new Vector2(w, h), 0.78f, rig, reward);
        var root = shell.Root.Transform;
        var p = shell.Puzzle;
        p.resultCode = code;
        // Four by three matches the key layout below, where the last row holds only the 0.
        p._Raw = 4;
        p._Column = 3;
        p.a_KeyPressed = PuzzleSounds.Get(PuzzleSounds.KeyBeep);
        p.a_KeyPressedVolume = 0.7f;
        p.a_WrongCode = PuzzleSounds.Get(PuzzleSounds.WrongCode);

        // housing: back box, a raised rim and four screws
        PuzzleBits.Part(root, "Housing", Vector3.Zero, b =>
        {
            // Centred half its depth back, which puts the front face at z = 0.
            b.Box(new Vector3(0, 0, -0.025f), new Vector3(w, h, 0.05f));
            b.SubMesh = 1;
            PuzzleBits.Rim(b, w, h, 0.012f, 0.006f);
            b.SubMesh = 2;
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                    b.Cylinder(new Vector3(sx * (w / 2 - 0.018f), sy * (h / 2 - 0.018f), 0), new Vector3(sx * (w / 2 - 0.018f), sy * (h / 2 - 0.018f), 0.004f), 0.006f, 0.005f, 10);
        }, PuzzleLooks.Steel, PuzzleLooks.DarkSteel, PuzzleLooks.Brass);

        // display window
        float dispY = h / 2 - 0.065f;
        PuzzleBits.Part(root, "Display Window", new Vector3(0, dispY, 0), b =>
        {
            b.Box(new Vector3(0, 0, 0.002f), new Vector3(0.21f, 0.07f, 0.004f));
            b.SubMesh = 1;
            // The layers are stepped in depth so they don't coincide: frame to 0.004, glass at
            // 0.0045, digits at 0.0048.
            b.FrontQuad(new Vector3(0, 0, 0.0045f), 0.19f, 0.052f);
        }, PuzzleLooks.DarkSteel, PuzzleLooks.Glow("DisplayGlass", new Color(0.01f, 0.014f, 0.012f), new Color(0.004f, 0.012f, 0.008f)));
        // This text only holds the entry for the puzzle to write. DigicodeScreen reads it and
        // shows it on the digit quads.
        var text = new SceneObject("Display");
        text.Transform.SetParent(root, false);
        p.txt_result = text.AddComponent<Text>();
        // Must be on the same object as the puzzle, because the screen finds it with GetComponent.
        var screen = shell.Root.AddComponent<DigicodeScreen>();
        // One slot per code character, from 1 to 8. Up to six slots keep the full width of 0.028;
        // eight shrink to 0.0225 so the row stays within 0.18.
        int slots = Math.Clamp(code.Length, 1, 8);
        float slotW = MathF.Min(0.028f, 0.18f / slots);
        for (int i = 0; i < slots; i++)
        {
            // The negated width puts slot 0 at the viewer's left, since x grows to the left. With
            // four slots it lies at x = 0.042.
            var slot = PuzzleBits.Part(root, "Digit " + i, new Vector3((i - (slots - 1) / 2f) * -slotW, dispY, 0.0048f),
                b => b.FrontQuad(Vector3.Zero, slotW * 0.92f, 0.044f), DigicodeScreen.Blank);
            screen.slots.Add(slot.GetComponent<MeshRenderer>()!);
        }

        // keys: 1 2 3 / 4 5 6 / 7 8 9 / 0
        float pitch = 0.066f, top = dispY - 0.09f;
        for (int d = 0; d < 10; d++)
        {
            // Digits 1 to 9 fill three rows from the top, and 0 goes alone in the middle of the
            // fourth. Key 7 gets row 2, column 0, so x = 0.066 and y = -0.097.
            int row = d == 0 ? 3 : (d - 1) / 3, col = d == 0 ? 1 : (d - 1) % 3;
            var socket = PuzzleBits.Part(root, "Key " + d, new Vector3((1 - col) * pitch, top - row * pitch, 0), b =>
                b.Box(new Vector3(0, 0, 0.002f), new Vector3(0.054f, 0.054f, 0.004f)), PuzzleLooks.Rubber);
            var digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The cap is named after its digit and is the part that takes the click and moves. The
            // socket around it stays still.
            var cap = PuzzleBits.Part(socket.Transform, digit, Vector3.Zero, b =>
            {
                b.Box(new Vector3(0, 0, 0.009f), new Vector3(0.046f, 0.046f, 0.01f));
                b.SubMesh = 1;
                b.FrontQuad(new Vector3(0, 0, 0.0141f), 0.04f, 0.04f);
            }, PuzzleLooks.Enamel("Key", new Color(0.16f, 0.15f, 0.13f)), PuzzleLooks.LitFace(digit, KeyPanel, KeyInk, 0.5f));
            PuzzleKit.Clickable(cap);
            cap.AddComponent<PressEase>().depth = 0.004f;
            // Both lists grow together, so a socket and its digit share an index. As the loop
            // starts at 0, that index is the digit itself.
            p.tilesList.Add(socket);
            p.keyStringList.Add(digit);
        }
        PuzzleKit.FrameFocus(shell);
        return shell;
    }
}

/// <summary>Draws the keypad's entry on its display: green digits, red while a wrong entry blinks.</summary>
public sealed class DigicodeScreen : Behaviour
{
    /// <summary>
    /// Filled by DigicodeProp.Build from the viewer's left to right, so slot i shows character i of
    /// the entry.
    /// </summary>
    public List<MeshRenderer> slots = [];
    [NonSerialized] private DigicodePuzzle_Vx? _puzzle;
    [NonSerialized] private string? _shown;
    [NonSerialized] private bool _shownWrong;
    /// <summary>
    /// Time at which the red display ends; the negative start value means no wrong entry yet.
    /// </summary>
    [NonSerialized] private double _wrongUntil = -1;
    [NonSerialized] private Action? _onWrong;

    private static readonly Vector3 Black = new(0.01f, 0.02f, 0.015f);
    private static readonly Vector3 Green = new(0.35f, 1f, 0.45f);
    private static readonly Vector3 Red = new(1f, 0.25f, 0.18f);

    /// <summary>
    /// An empty slot shows a dim dash, so the player can see how many digits are expected.
    /// </summary>
    public static Material Blank => PuzzleLooks.LitFace("-", Black, new Vector3(0.05f, 0.16f, 0.08f), 0.8f, 32, 48);

    private static Material Digit(char c, bool wrong) =>
        PuzzleLooks.LitFace(c.ToString(), Black, wrong ? Red : Green, 1.4f, 32, 48);

    /// <summary>
    /// Without a puzzle on the same object the screen stays idle, as OnLateFrame returns early too.
    /// </summary>
    protected override void OnStart()
    {
        _puzzle = GetComponent<DigicodePuzzle_Vx>();
        if (_puzzle == null) return;
        // targetTime is read when the event fires, not at start. A targetTime of 0.25 would keep
        // the digits red for 1.05 seconds.
        _onWrong = () => _wrongUntil = Time.NowDouble + 4 * _puzzle.targetTime + 0.05f;
        _puzzle.WrongCode += _onWrong;
    }

    protected override void OnLateFrame()
    {
        if (_puzzle == null || _puzzle.txt_result == null) return;
        var text = _puzzle.txt_result.Value;
        bool wrong = Time.NowDouble < _wrongUntil;
        // Materials are set again only when the text or the colour changes. Comparing references
        // is cheap, and a new string with equal characters costs just one extra redraw.
        if (ReferenceEquals(text, _shown) && wrong == _shownWrong) return;
        _shown = text;
        _shownWrong = wrong;
        // Slots past the end of the entry go back to blank, which also clears the display when the
        // text is emptied. Characters beyond the last slot are not drawn.
        for (int i = 0; i < slots.Count; i++)
            slots[i].SharedMaterial = i < text.Length ? Digit(text[i], wrong) : Blank;
    }
}
