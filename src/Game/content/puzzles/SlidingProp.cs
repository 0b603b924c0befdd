/// <summary>
/// A wooden tray of numbered ivory tiles with one empty cell, from the designer's mixed start.
/// The tiles' parent turns its back to the wall, so column 0 is on the player's left.
/// </summary>
public static class SlidingProp
{
    /// <summary>Size of a cell in metres (the puzzle moves tiles 0.25 in its own units).</summary>
    public const float Cell = 0.1f;

    public static PuzzleShell<SlidingPuzzle_Vx> Build(Transform parent, Vector3 localPos, int columns, int rows, int seed, PuzzleRig? rig, SceneObject? reward = null)
    {
        columns = Math.Max(2, columns);
        rows = Math.Max(2, rows);
        float w = columns * Cell + 0.06f, h = rows * Cell + 0.06f;
        var shell = PuzzleKit.Shell<SlidingPuzzle_Vx>("Sliding", parent, localPos, new Vector2(w, h), Math.Max(0.7f, MathF.Max(w, h) * 1.75f), rig, reward);
        var root = shell.Root.Transform;
        var p = shell.Puzzle;
        p._Column = columns;
        p._Raw = rows;
        p.a_TileMove = PuzzleSounds.Get(PuzzleSounds.TileSlide);
        p.a_TileMoveVolume = 0.8f;
        var rng = new SeededRandom((ulong)seed * 15485863UL + 3UL);
        p.positionList = Mix(columns, rows, 12 + columns * rows * 4, ref rng);

        PuzzleBits.Part(root, "Tray", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 0, -0.01f), new Vector3(w, h, 0.02f));
            b.SubMesh = 1;
            PuzzleBits.Rim(b, w, h, 0.03f, 0.024f);
        }, PuzzleLooks.Rubber, PuzzleLooks.Wood);

        // tiles' frame: facing the wall (yaw 180) and scaled so 0.25 units make a cell
        var grid = new SceneObject("Tiles");
        grid.Transform.SetParent(root, false);
        grid.Transform.LocalRotation = Rot.Yaw(180);
        grid.Transform.LocalScale = new Vector3(Cell / SlidingPuzzle_Vx.CellSize);
        // cell 0 at the top left as the player sees it
        grid.Transform.LocalPosition = new Vector3((columns - 1) / 2f * Cell, (rows - 1) / 2f * Cell, 0.01f);
        float s = SlidingPuzzle_Vx.CellSize;
        for (int t = 0; t < columns * rows - 1; t++)
        {
            var tile = new SceneObject("Tile " + (t + 1));
            tile.Transform.SetParent(grid.Transform, false);
            var label = (t + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var face = PuzzleBits.Part(tile.Transform, t.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, b =>
            {
                b.Box(new Vector3(0, 0, -0.05f), new Vector3(s * 0.94f, s * 0.94f, 0.1f));
                b.SubMesh = 1;
                b.Quad(new Vector3(-s * 0.4f, -s * 0.4f, -0.1005f), new Vector3(s * 0.4f, -s * 0.4f, -0.1005f),
                    new Vector3(s * 0.4f, s * 0.4f, -0.1005f), new Vector3(-s * 0.4f, s * 0.4f, -0.1005f), -Vector3.UnitZ);
            }, PuzzleLooks.Enamel("Tile", new Color(0.78f, 0.72f, 0.6f)), PuzzleLooks.PrintedFace(label, new Vector3(0.8f, 0.74f, 0.62f), new Vector3(0.2f, 0.08f, 0.05f)));
            var c = face.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 0, -0.05f);
            c.Size = new Vector3(s * 0.94f, s * 0.94f, 0.1f);
            PuzzleKit.Clickable(face);
            face.AddComponent<PieceEase>().speed = 22;
            p.tilesList.Add(tile);
        }
        PuzzleKit.FrameFocus(shell);
        return shell;
    }

    /// <summary>A layout reached from the ordered one by random slides (so it can be solved), never ordered.</summary>
    public static List<int> Mix(int columns, int rows, int slides, ref SeededRandom rng)
    {
        int n = columns * rows;
        var layout = Enumerable.Range(0, n).Select(i => i == n - 1 ? -1 : i).ToList();
        int empty = n - 1, last = -1;
        Span<int> options = stackalloc int[4];
        for (int k = 0; k < slides || IsOrdered(layout); k++)
        {
            int count = 0;
            int r = empty / columns, c = empty % columns;
            if (r > 0) options[count++] = empty - columns;
            if (r < rows - 1) options[count++] = empty + columns;
            if (c > 0) options[count++] = empty - 1;
            if (c < columns - 1) options[count++] = empty + 1;
            int pick;
            do pick = options[rng.Range(0, count)]; while (pick == last && count > 1);
            layout[empty] = layout[pick];
            layout[pick] = -1;
            last = empty;
            empty = pick;
        }
        return layout;
    }

    private static bool IsOrdered(List<int> layout)
    {
        for (int i = 0; i < layout.Count - 1; i++) if (layout[i] != i) return false;
        return true;
    }
}
