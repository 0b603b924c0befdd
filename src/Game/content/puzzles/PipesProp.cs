/// <summary>
/// A pipe board: square tiles of copper pipe that turn in their sockets, a red valve on the fixed
/// start tile where the water comes in, a drain on the fixed end tile. Solved, the pipes on the
/// water's way glow blue.
/// </summary>
public static class PipesProp
{
    /// <summary>
    /// Distance between neighbouring tile centres. Sockets, pipe lengths, board size and inlets are
    /// derived from it, while tube radii and frame width are fixed numbers, so a large change here
    /// alters the proportions.
    /// </summary>
    public const float Pitch = 0.095f;

    /// <summary>Direction of a tile's exit (0 up, 1 right, 2 down, 3 left) in the board's frame, as the tiles' turn shows it.</summary>
    public static Vector3 ExitDirection(int exit)
    {
        // Right is found by turning "up" through a quarter turn with Rot.Euler instead of being
        // written as an axis, so the exits keep the same sense of turning as that helper.
        var right = Vector3.Transform(Vector3.UnitY, Rot.Euler(0, 0, -90));
        return exit switch { 0 => Vector3.UnitY, 1 => right, 2 => -Vector3.UnitY, _ => -right };
    }

    /// <summary>
    /// Builds the board in a fixed order: the shell with its puzzle, then Generate, then the
    /// meshes. The tile loop reads PipesTypeList, startTile and endTile, so Generate has to run
    /// before it. Tiles are numbered row by row from the top left, and that number is the shared
    /// index of the puzzle's lists and the water's pipes.
    /// </summary>
    public static PuzzleShell<PipesPuzzle_Vx> Build(Transform parent, Vector3 localPos, int columns, int rows, int seed, PuzzleRig? rig, SceneObject? reward = null)
    {
        // Two columns at least keep the start tile (column 0) and the end tile (last column)
        // apart; Generate's walk and Direction both count on it.
        columns = Math.Max(2, columns);
        rows = Math.Max(1, rows);
        // The tiles plus a margin of 0.035 on each side, of which the frame covers 0.024. Five
        // columns give 0.475 + 0.07 = 0.545.
        float w = columns * Pitch + 0.07f, h = rows * Pitch + 0.07f;
        var shell = PuzzleKit.Shell<PipesPuzzle_Vx>("Pipes", parent, localPos, new Vector2(w, h), Math.Max(0.72f, MathF.Max(w, h) * 1.7f), rig, reward);
        var root = shell.Root.Transform;
        var p = shell.Puzzle;
        p._Column = columns;
        p._NumberOfKey = columns * rows;
        p.a_KeyPressed = PuzzleSounds.Get(PuzzleSounds.PipeTurn);
        p.a_KeyPressedVolume = 0.8f;
        // The layout depends on seed, columns and rows alone, so adding, dropping or reordering a
        // draw in Generate changes the board that an existing seed gives.
        var rng = new SeededRandom((ulong)seed * 104729UL + 5UL);
        Generate(p, columns, rows, ref rng);

        PuzzleBits.Part(root, "Board", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 0, -0.015f), new Vector3(w, h, 0.03f));
            b.SubMesh = 1;
            b.Box(new Vector3(0, h / 2 - 0.012f, 0.004f), new Vector3(w, 0.024f, 0.008f));
            b.Box(new Vector3(0, -h / 2 + 0.012f, 0.004f), new Vector3(w, 0.024f, 0.008f));
            b.Box(new Vector3(w / 2 - 0.012f, 0, 0.004f), new Vector3(0.024f, h, 0.008f));
            b.Box(new Vector3(-w / 2 + 0.012f, 0, 0.004f), new Vector3(0.024f, h, 0.008f));
        }, PuzzleLooks.Enamel("PipeBoard", new Color(0.16f, 0.17f, 0.19f)), PuzzleLooks.Rust);

        var right = ExitDirection(1);
        var water = root.SceneObject.AddComponent<PipesWater>();
        for (int i = 0; i < p._NumberOfKey; i++)
        {
            int r = i / columns, c = i % columns;
            // Centres the grid on the root, with row 0 on top. With four columns, column 0 lies
            // 1.5 pitches left of the middle, at 0.1425.
            var centre = right * ((c - (columns - 1) / 2f) * Pitch) + Vector3.UnitY * (((rows - 1) / 2f - r) * Pitch);
            var holder = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            holder.Transform.SetParent(root, false);
            holder.Transform.LocalPosition = centre;
            bool fixedTile = i == p.startTile || i == p.endTile;
            var socket = PuzzleBits.Part(holder.Transform, "Socket", Vector3.Zero, b =>
            {
                b.Box(new Vector3(0, 0, 0.004f), new Vector3(Pitch - 0.006f, Pitch - 0.006f, 0.008f));
            }, fixedTile ? PuzzleLooks.Enamel("FixedTile", new Color(0.3f, 0.22f, 0.12f)) : PuzzleLooks.DarkSteel);
            var cc = socket.AddComponent<BoxCollider>();
            // Much deeper than the 0.008 plate: it reaches from -0.005 to 0.045, so a ray that
            // meets the raised pipe first still hits this socket.
            cc.Size = new Vector3(Pitch - 0.006f, Pitch - 0.006f, 0.05f);
            cc.Center = new Vector3(0, 0, 0.02f);
            PuzzleKit.Clickable(socket);
            // An empty pivot between socket and mesh. It is what the puzzle gets in tilesList,
            // while the pipe below it carries PieceEase and catches up with the pivot over some
            // frames.
            var tile = new SceneObject("Tile");
            tile.Transform.SetParent(socket.Transform, false);
            // The mesh callback runs inside Part, before i moves on. Kept for later, it would read
            // the loop's final i.
            var pipe = PuzzleBits.Part(tile.Transform, "Pipe", Vector3.Zero, b => PipeMesh(b, p.PipesTypeList[i]), PuzzleLooks.Brass, PuzzleLooks.Steel);
            pipe.AddComponent<PieceEase>().speed = 20;
            // Added in tile order, because PipesWater looks a renderer up by its tile number.
            water.pipes.Add(pipe.GetComponent<MeshRenderer>()!);
            p.tilesList.Add(tile);
            p.linkPipes.Add(new LinkPipes());
            if (i == p.startTile)
                PuzzleBits.Part(holder.Transform, "Valve", new Vector3(0, 0, 0.045f), b =>
                {
                    b.Torus(Vector3.Zero, 0.022f, 0.004f, 18, 6);
                    b.Box(Vector3.Zero, new Vector3(0.044f, 0.005f, 0.005f));
                    b.Box(Vector3.Zero, new Vector3(0.005f, 0.044f, 0.005f));
                    b.Cylinder(new Vector3(0, 0, -0.022f), new Vector3(0, 0, 0.003f), 0.005f, 0.005f, 8);
                }, PuzzleLooks.Enamel("Valve", new Color(0.7f, 0.08f, 0.05f)));
            if (i == p.endTile)
                PuzzleBits.Part(holder.Transform, "Drain", new Vector3(0, 0, 0.036f), b =>
                {
                    b.Cylinder(new Vector3(0, 0, -0.006f), new Vector3(0, 0, 0.004f), 0.02f, 0.024f, 16);
                    b.SubMesh = 1;
                    b.Cylinder(new Vector3(0, 0, 0.004f), new Vector3(0, 0, 0.005f), 0.016f, 0.016f, 16);
                }, PuzzleLooks.Steel, PuzzleLooks.Rubber);
        }
        // inlet and outlet pipes through the frame
        foreach (var (tile, exit) in new[] { (p.startTile, 3), (p.endTile, 1) })
        {
            // The same centre formula as in the tile loop; the two must change together or the
            // inlets miss their tiles.
            int r = tile / columns, c = tile % columns;
            var centre = right * ((c - (columns - 1) / 2f) * Pitch) + Vector3.UnitY * (((rows - 1) / 2f - r) * Pitch);
            var dir = ExitDirection(exit);
            PuzzleBits.Part(root, exit == 3 ? "Inlet" : "Outlet", Vector3.Zero, b =>
            {
                // Starts at the tile's edge and runs 0.06 outward. The board ends 0.035 past that
                // edge, so 0.025 of pipe shows outside the frame.
                b.Cylinder(centre + dir * (Pitch * 0.5f) + new Vector3(0, 0, 0.02f), centre + dir * (Pitch * 0.5f + 0.06f) + new Vector3(0, 0, 0.02f), 0.011f, 0.011f, 12);
                b.SubMesh = 1;
                b.Cylinder(centre + dir * (Pitch * 0.5f + 0.012f) + new Vector3(0, 0, 0.02f), centre + dir * (Pitch * 0.5f + 0.022f) + new Vector3(0, 0, 0.02f), 0.015f, 0.015f, 12);
            }, PuzzleLooks.Brass, PuzzleLooks.Steel);
        }
        var glow = SceneKit.LampLight(root, new Vector3(0, 0, 0.15f), new Color(0.3f, 0.6f, 1f), 0.7f, 1.2f);
        glow.Enabled = false;
        water.glow = glow;
        PuzzleKit.FrameFocus(shell);
        return shell;
    }

    /// <summary>A tile's pipe at rotation 0: a pipe from the centre to each exit, a joint in the middle.</summary>
    private static void PipeMesh(MeshBuilder b, int type)
    {
        // Exits are read from the puzzle's own rule table at rotation 0, so picture and rules
        // agree; the turn is left to the tile's transform.
        var exits = PipesPuzzle_Vx.b_returnValidExitPosition(type, 0);
        var z = new Vector3(0, 0, 0.022f);
        float half = Pitch * 0.5f;
        int n = 0;
        for (int e = 0; e < 4; e++)
            if (exits[e])
            {
                n++;
                b.Cylinder(z, z + ExitDirection(e) * half, 0.0105f, 0.0105f, 12, caps: false);
            }
        if (n > 0) b.Sphere(z, new Vector3(0.0125f), 12, 8);
        // The collars go into the second material slot, so they stay steel when PipesWater changes
        // slot 0.
        b.SubMesh = 1;
        for (int e = 0; e < 4; e++)
            if (exits[e])
            {
                var d = ExitDirection(e);
                b.Cylinder(z + d * (half - 0.012f), z + d * (half - 0.004f), 0.0135f, 0.0135f, 12);
            }
    }

    /// <summary>
    /// A random way from the left edge to the right edge, the tiles on it turned away from it, the
    /// others random; the start tile is on the way's first tile, the end tile on its last.
    /// </summary>
    private static void Generate(PipesPuzzle_Vx p, int columns, int rows, ref SeededRandom rng)
    {
        int n = columns * rows;
        int startRow = rng.Range(0, rows), endRow = rng.Range(0, rows);
        var path = new List<int>();
        var seen = new bool[n];
        // A local function can't capture a ref parameter, so Walk draws from this copy, which is
        // handed back to rng afterwards to carry the sequence on.
        var r = rng;
        // Depth-first search with backtracking. A tile that led nowhere leaves the path but stays
        // marked in seen, so no tile is entered twice. With two or more columns the tiles left of
        // the last column are all connected and one of them borders the end tile, so the outer
        // call succeeds.
        bool Walk(int tile)
        {
            path.Add(tile);
            seen[tile] = true;
            if (tile == endRow * columns + columns - 1) return true;
            int row = tile / columns, col = tile % columns;
            Span<int> order = [0, 1, 2, 3];
            // Shuffles the four directions by swapping from the back, so the walk wanders instead
            // of favouring one side.
            for (int i = 3; i > 0; i--) { int j = r.Range(0, i + 1); (order[i], order[j]) = (order[j], order[i]); }
            foreach (var d in order)
            {
                int nr = row + (d == 2 ? 1 : d == 0 ? -1 : 0), nc = col + (d == 1 ? 1 : d == 3 ? -1 : 0);
                if (nr < 0 || nr >= rows || nc < 0 || nc >= columns) continue;
                // the last column is entered only at the end tile
                if (nc == columns - 1 && nr != endRow) continue;
                int next = nr * columns + nc;
                if (seen[next]) continue;
                if (Walk(next)) return true;
            }
            path.RemoveAt(path.Count - 1);
            return false;
        }
        Walk(startRow * columns);
        rng = r;
        p.PipesTypeList = [.. Enumerable.Repeat(0, n)];
        p.PipesPositionList = [.. Enumerable.Repeat(0, n)];
        p.PipesSolutionList = [.. Enumerable.Repeat(0, n)];
        for (int i = 0; i < n; i++)
        {
            // Gives type 2 about 12% of the time and types 1 and 3 about 44% each (half of the
            // remaining 88%). Tiles on the path are overwritten below.
            p.PipesTypeList[i] = rng.Value() < 0.12f ? 2 : rng.Value() < 0.5f ? 1 : 3;
            p.PipesPositionList[i] = rng.Range(0, 4);
        }
        for (int k = 0; k < path.Count; k++)
        {
            // The first tile is entered from the left (3) and the last one left to the right (1),
            // matching the inlet and outlet; in between, the neighbours on the path decide.
            int a = k == 0 ? 3 : Direction(path[k], path[k - 1], columns);
            int b = k == path.Count - 1 ? 1 : Direction(path[k], path[k + 1], columns);
            var (type, rot) = TileFor(a, b);
            p.PipesTypeList[path[k]] = type;
            p.PipesSolutionList[path[k]] = rot;
            int mixed;
            // Draws until the tile doesn't already carry the water. A straight looks the same
            // after a half turn, so with solution 1 both 1 and 3 are refused; an elbow refuses its
            // solution alone.
            do mixed = rng.Range(0, 4); while (type == 1 ? mixed % 2 == rot % 2 : mixed == rot);
            p.PipesPositionList[path[k]] = mixed;
        }
        p.startTile = path[0];
        p.endTile = path[^1];
        // The loop above scrambled the two fixed tiles as well, so they are put back to their
        // solution here.
        p.PipesPositionList[p.startTile] = p.PipesSolutionList[p.startTile];
        p.PipesPositionList[p.endTile] = p.PipesSolutionList[p.endTile];
        // The maze has 3 by 3 cells per tile, counted from 1, and this is the middle cell: column
        // 2 gives 8. PipesWater turns it back with (8 - 1) / 3 = 2.
        p.mazeStartTileX = 3 * (p.startTile % columns) + 2;
        p.mazeStartTileY = 3 * (p.startTile / columns) + 2;
        p.mazeEndTileX = 3 * (p.endTile % columns) + 2;
        p.mazeEndTileY = 3 * (p.endTile / columns) + 2;
    }

    /// <summary>
    /// Expects neighbouring tiles; a pair that matches none of the first three tests counts as
    /// left.
    /// </summary>
    private static int Direction(int from, int to, int columns) =>
        to == from - columns ? 0 : to == from + 1 ? 1 : to == from + columns ? 2 : 3;

    /// <summary>The straight or elbow (type, rotation) joining exits <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static (int Type, int Rotation) TileFor(int a, int b)
    {
        // Tries type 1, then type 3, and takes the lowest rotation with exactly these two exits,
        // so type 2 is never chosen for the path.
        for (int type = 1; type <= 3; type += 2)
            for (int rot = 0; rot < 4; rot++)
            {
                var e = PipesPuzzle_Vx.b_returnValidExitPosition(type, rot);
                if (e[a] && e[b] && e.Count(x => x) == 2) return (type, rot);
            }
        return (4, 0);
    }
}

/// <summary>Shows the water's way when the pipes are solved: the pipes on it turn to glowing water.</summary>
public sealed class PipesWater : Behaviour
{
    public List<MeshRenderer> pipes = [];
    public Light? glow;
    [NonSerialized] private PipesPuzzle_Vx? _puzzle;
    /// <summary>
    /// The state last drawn. False at first, which fits the brass pipes and unlit lamp that Build
    /// leaves.
    /// </summary>
    [NonSerialized] private bool _shown;

    public static Material Water => PuzzleLooks.Glow("Water", new Color(0.08f, 0.25f, 0.6f), new Color(0.03f, 0.28f, 0.85f));

    protected override void OnStart() => _puzzle = GetComponent<PipesPuzzle_Vx>();

    protected override void OnFrame()
    {
        // Repaints on a change of the solved flag alone, in both directions, so a puzzle that
        // becomes unsolved gets its brass back.
        if (_puzzle == null || _shown == _puzzle.b_PuzzleSolved) return;
        _shown = _puzzle.b_PuzzleSolved;
        var on = new bool[pipes.Count];
        if (_shown)
            foreach (var (x, y) in _puzzle.FindPath())
            {
                int c = (x - 1) / 3, r = (y - 1) / 3;
                // Integer division rounds towards zero, so x = 0 would pass for column 0 without
                // the first test. A column past the edge would light a tile of the next row.
                if (x < 1 || y < 1 || c >= _puzzle._Column) continue;
                int t = r * _puzzle._Column + c;
                if (t >= 0 && t < on.Length) on[t] = true;
            }
        for (int i = 0; i < pipes.Count; i++) pipes[i].SetMaterial(0, on[i] ? Water : PuzzleLooks.Brass);
        if (glow != null) glow.Enabled = _shown;
    }
}
