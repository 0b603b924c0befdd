/// <summary>
/// The gallery's alcoves of the five click puzzles: each a recess with its own lamp, a name plate,
/// the puzzle on the back panel, a note with what a player needs to know, and a shelf where the
/// reward appears when it is solved. Sizes come from the fields below (the levels can grow them).
/// </summary>
public static class GalleryPuzzleTypes
{
    public static int CodeLength = 4;
    public static int LeverCount = 4;
    public static int LeverNotches = 3;
    public static int PipeColumns = 4, PipeRows = 3;
    public static int SlidingColumns = 3, SlidingRows = 3;
    public static int CylinderCount = 4, CylinderPositions = 10;

    /// <summary>The alcoves, in record order; the gallery lists them after its own.</summary>
    public static readonly (string Name, Action<GalleryAlcove> Build)[] Alcoves =
    [
        ("Digicode", Digicode),
        ("Levers", Levers),
        ("Pipes", Pipes),
        ("Sliding", Sliding),
        ("Cylinders", Cylinders),
    ];

    /// <summary>Height of the middle of a puzzle's front.</summary>
    public const float PuzzleHeight = 1.38f;
    /// <summary>Local z of the back panel's face.</summary>
    public const float PanelFace = -0.42f;
    /// <summary>Local z of a puzzle's root: its back stands on the panel, not in the panel's plane.</summary>
    public const float PuzzleFront = PanelFace + 0.05f;

    public static void Digicode(GalleryAlcove a)
    {

        var rng = new SeededRandom(0xD1C0DEUL + (ulong)a.Index);
        var code = string.Concat(Enumerable.Range(0, CodeLength).Select(_ => (char)('0' + rng.Range(0, 10))));
        var shell = DigicodeProp.Build(a.Root, new Vector3(0, PuzzleHeight, PuzzleFront), code, a.Puzzles, Alcove(a, "Keypad", ProceduralMeshes.ItemOrb));
        Note(a, "CODE " + code, new Vector3(0.52f, 1.56f, PanelFace + 0.003f), -6);
        Finish(a, shell.Puzzle, "Someone pinned the code to the wall. A wrong code is refused with a buzz.");
    }

    public static void Levers(GalleryAlcove a)
    {
        var reward = Alcove(a, "Levers", ProceduralMeshes.ItemIdol);
        var shell = LeverProp.Build(a.Root, new Vector3(0, PuzzleHeight, PuzzleFront), LeverCount, LeverNotches, 40 + a.Index, a.Puzzles, reward);
        Note(a, "ALL GREEN", new Vector3(0.62f, 1.72f, PanelFace + 0.003f), 4);
        Finish(a, shell.Puzzle, "Each lamp turns green when its lever is right. Some levers move a neighbour with them.");
    }
    public static void Pipes(GalleryAlcove a)
    {
        var reward = Alcove(a, "Pipes", ProceduralMeshes.ItemGear);
        var shell = PipesProp.Build(a.Root, new Vector3(0, PuzzleHeight, PuzzleFront), PipeColumns, PipeRows, 70 + a.Index, a.Puzzles, reward);
        Note(a, "LET IT FLOW", new Vector3(0.6f, 1.76f, PanelFace + 0.003f), -3);
        Finish(a, shell.Puzzle, "Turn the pipes so the water finds its way from the red valve to the drain.");
    }

    public static void Sliding(GalleryAlcove a)
    {
        var reward = Alcove(a, "Sliding Tiles", ProceduralMeshes.ItemTablet);
        var shell = SlidingProp.Build(a.Root, new Vector3(0, PuzzleHeight, PuzzleFront), SlidingColumns, SlidingRows, 90 + a.Index, a.Puzzles, reward);
        Note(a, "IN ORDER", new Vector3(0.56f, 1.7f, PanelFace + 0.003f), 5);
        Finish(a, shell.Puzzle, "Slide the tiles into number order, the empty place last.");
    }

    public static void Cylinders(GalleryAlcove a)
    {
        var reward = Alcove(a, "Combination", ProceduralMeshes.Key);
        var shell = CylinderProp.Build(a.Root, new Vector3(0, PuzzleHeight, PuzzleFront), CylinderCount, CylinderPositions, 110 + a.Index, a.Puzzles, reward);
        Note(a, string.Join(" ", shell.Puzzle.CylinderSolutionList), new Vector3(0.58f, 1.62f, PanelFace + 0.003f), -4);
        Finish(a, shell.Puzzle, "Dial the numbers on the note. Some wheels turn their neighbour too.");
    }

    /// <summary>The puzzle's clue and the autopilot's plan for it.</summary>
    private static void Finish(GalleryAlcove a, PuzzleType puzzle, string clue)
    {
        PuzzleFrameworkParts.Clue(puzzle.Transform, clue);
        PuzzleTypePlans.Add(puzzle, a.Root.TransformPoint(new Vector3(0, 0, 1.15f)));
    }

    /// <summary>The recess, its lamp and plate; returns the hidden reward on its shelf.</summary>
    public static SceneObject Alcove(GalleryAlcove a, string title, string rewardModel)
    {
        var t = a.Root;
        var wall = ProceduralMaterials.Get(ProceduralMaterials.PaintedWood);
        var trim = ProceduralMaterials.Get(ProceduralMaterials.DarkWood);
        // back panel and its frame
        SceneKit.Slab("Back Panel", t, new Vector3(0, 1.3f, PanelFace - 0.03f), new Vector3(2.3f, 2.6f, 0.06f), wall, tile: 1.2f, wall: true);
        SceneKit.Slab("Wainscot Rail", t, new Vector3(0, 0.9f, PanelFace + 0.01f), new Vector3(2.3f, 0.06f, 0.04f), trim);
        SceneKit.Slab("Skirting", t, new Vector3(0, 0.07f, PanelFace + 0.01f), new Vector3(2.3f, 0.14f, 0.04f), trim);
        // side partitions and the lintel
        var brick = ProceduralMaterials.Get(ProceduralMaterials.BrickWall);
        foreach (var sx in new[] { -1f, 1f })
            SceneKit.Slab("Partition", t, new Vector3(sx * 1.21f, 1.4f, -0.1f), new Vector3(0.12f, 2.8f, 0.72f), brick, tile: 1.5f, wall: true);
        SceneKit.Slab("Lintel", t, new Vector3(0, 2.72f, -0.1f), new Vector3(2.54f, 0.16f, 0.72f), trim);
        // the alcove's own lamp: a shaded wall lamp over the puzzle, warm and close
        var lamp = SceneKit.Prop(ProceduralMeshes.WallLamp, t, new Vector3(0, 2.25f, PanelFace), 180, collider: false);
        lamp.GetComponent<MeshRenderer>()!.SetMaterial(0, SceneKit.LampOn);
        SceneKit.LampLight(lamp.Transform, new Vector3(0, -0.15f, -0.35f), new Color(1f, 0.8f, 0.58f), 1.6f, 3.2f);
        // name plate
        var plate = PuzzleBits.Part(t, "Name Plate", new Vector3(0, 0.78f, PanelFace + 0.004f), b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.36f, 0.075f, 0.006f));
            b.SubMesh = 1;
            b.FrontQuad(new Vector3(0, 0, 0.0031f), 0.34f, 0.065f);
        }, PuzzleLooks.Brass, PuzzleLooks.PrintedFace(title.ToUpperInvariant(), new Vector3(0.55f, 0.43f, 0.2f), new Vector3(0.12f, 0.08f, 0.03f), 256, 48));
        // shelf with the hidden reward
        SceneKit.Slab("Reward Shelf", t, new Vector3(-0.78f, 1.05f, PanelFace + 0.12f), new Vector3(0.42f, 0.04f, 0.24f), trim);
        var reward = SceneKit.Prop(rewardModel, t, new Vector3(-0.78f, 1.07f, PanelFace + 0.12f), 0, collider: false);
        reward.Name = title + " Reward";
        var glow = SceneKit.LampLight(reward.Transform, new Vector3(0, 0.25f, 0.1f), new Color(1f, 0.8f, 0.4f), 0.8f, 1.5f);
        glow.Enabled = true;
        return reward;
    }

    /// <summary>A scrap of paper pinned to the panel.</summary>
    public static void Note(GalleryAlcove a, string text, Vector3 pos, float tilt)
    {
        var paper = new Vector3(0.86f, 0.82f, 0.7f);
        var ink = new Vector3(0.12f, 0.1f, 0.12f);
        float w = 0.04f + 0.044f * text.Length;
        var note = PuzzleBits.Part(a.Root, "Note", pos, b => b.FrontQuad(Vector3.Zero, w, 0.07f),
            PuzzleLooks.PrintedFace(text, paper, ink, (int)(w / 0.07f * 96), 96));
        note.Transform.LocalRotation = Rot.Euler(0, 0, tilt);
        PuzzleBits.Part(note.Transform, "Pin", new Vector3(0, 0.03f, 0), b => b.Sphere(Vector3.Zero, new Vector3(0.007f), 8, 6), PuzzleLooks.Glow("Pin", new Color(0.7f, 0.1f, 0.1f), Color.Black));
    }
}
