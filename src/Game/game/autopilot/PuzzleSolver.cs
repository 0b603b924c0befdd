/// <summary>
/// Knows the rules of the click puzzles and plans the clicks that solve one from its present state:
/// the pieces to click, in order (a state button when the puzzle must be reset first). It reads the
/// puzzle's public state only and plays by the same rules the puzzle does.
/// </summary>
public static class PuzzleSolver
{
    /// <summary>Most states a search may visit before it gives up (the plan is then empty).</summary>
    public const int SearchLimit = 400_000;

    /// <summary>The clicks that solve <paramref name="puzzle"/>, or an empty plan when none is found (or it is solved).</summary>
    public static List<Transform> Plan(PuzzleType puzzle)
    {
        // A solved puzzle and a type with no planner here both give an empty list, so a caller
        // iterating over the plan simply clicks nothing.
        if (puzzle.b_PuzzleSolved) return [];
        return puzzle switch
        {
            DigicodePuzzle_Vx d => Digicode(d),
            LeverPuzzle_Vx l => Levers(l),
            cylinderPuzzle_Vx c => Cylinders(c),
            PipesPuzzle_Vx p => Pipes(p),
            SlidingPuzzle_Vx s => Sliding(s),
            _ => [],
        };
    }

    /// <summary>The middle of the piece's collider (what a click ray must meet).</summary>
    public static Vector3 ClickPoint(Transform piece)
    {
        // The collider's centre is in the piece's local space, so it has to go through
        // TransformPoint; without a box collider the piece's own position stands in.
        var box = piece.SceneObject.GetComponent<BoxCollider>();
        return box != null ? piece.TransformPoint(box.Center) : piece.Position;
    }

    /// <summary>The puzzle's own state button of that name (reset, exit, clue), if it has one.</summary>
    public static Transform? StateButton(PuzzleType puzzle, string name)
    {
        // Only grandchildren of the puzzle's root are compared, through each direct child as a
        // group. The first match in child order wins, and a button nested deeper or placed
        // directly under the root is not found.
        var root = puzzle.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var group = root.GetChild(i);
            for (int j = 0; j < group.ChildCount; j++)
                if (group.GetChild(j).SceneObject.Name == name) return group.GetChild(j);
        }
        return null;
    }

    // ---- digicode: type the code; a display that is not the start of it is reset first

    private static List<Transform> Digicode(DigicodePuzzle_Vx d)
    {
        var plan = new List<Transform>();
        var code = d.resultCode;
        if (code.Length == 0) return plan;
        var shown = d.txt_result != null ? d.txt_result.Value : "";
        // With code "1234", a display of "12" is a correct start and typing goes on at index 2. A
        // display of "13" puts the reset button first in the plan, and typing starts at index 0.
        if (!code.StartsWith(shown, StringComparison.Ordinal))
        {
            var reset = StateButton(d, ZQ_PuzzleMoveType_Vx.ResetButton);
            if (reset != null) plan.Add(reset);
            shown = "";
        }
        int at = shown.Length;
        while (at < code.Length)
        {
            int best = -1;
            for (int k = 0; k < d.keyStringList.Count && k < d.tilesList.Count; k++)
            {
                var s = d.keyStringList[k];
                // The longest key text that fits at this position wins, and a tie keeps the
                // earlier key. With keys "1", "12" and "3", code "123" becomes "12" then "3".
                if (s.Length > 0 && string.CompareOrdinal(code, at, s, 0, s.Length) == 0 && (best < 0 || s.Length > d.keyStringList[best].Length)) best = k;
            }
            // One position that cannot be typed drops the whole plan, including a reset already
            // added, rather than returning half a code.
            if (best < 0 || d.tilesList[best] == null || d.tilesList[best]!.Transform.ChildCount == 0) return [];
            plan.Add(d.tilesList[best]!.Transform.GetChild(0));
            at += d.keyStringList[best].Length;
        }
        return plan;
    }

    // ---- levers and cylinders: breadth-first over the pieces' states

    private static List<Transform> Levers(LeverPuzzle_Vx l)
    {
        int n = l.inGameLeverPositionList.Count, notches = l.HowManyLeverPosition;
        if (n == 0 || notches < 1) return [];
        int states = Math.Max(1, 2 * notches);
        var start = new int[n];
        // Notch and direction share one number because the same notch moves differently depending
        // on the direction: notch 2 going up is 5, going down 4. Hence twice as many states as
        // notches.
        for (int i = 0; i < n; i++) start[i] = l.inGameLeverPositionList[i] * 2 + (l.inGameLeverDirectionUpList[i] ? 1 : 0);
        bool Goal(int[] s)
        {
            // Halving drops the direction bit, so a lever counts as solved at the right notch
            // whichever way it will move next. A lever without a solution entry can never match,
            // which leaves the plan empty.
            for (int i = 0; i < n; i++) if (i >= l.LeverSolutionList.Count || s[i] / 2 != l.LeverSolutionList[i]) return false;
            return true;
        }
        void Click(int[] s, int k)
        {
            // The clicked lever steps first, then its linked levers in list order. Link indexes
            // outside the lever list are skipped.
            LeverStep(s, k, notches);
            if (k < l.linkLever.Count) foreach (var j in l.linkLever[k]._leverList) if (j >= 0 && j < n) LeverStep(s, j, notches);
        }
        var clicks = Search(start, states, n, Goal, Click);
        return clicks.Select(k => l.tilesList[k]!.Transform).ToList();
    }

    /// <summary>One notch of lever <paramref name="k"/>, state = notch × 2 + (up ? 1 : 0), as the lever puzzle moves it.</summary>
    private static void LeverStep(int[] s, int k, int notches)
    {
        int p = s[k] / 2;
        bool up = (s[k] & 1) == 1;
        int next;
        // The direction flips on arriving at either end. With 3 notches, a lever starting at notch
        // 0 runs through states 0, 2, 5, 3 and back to 0, that is notches 0, 1, 2, 1, 0.
        if (up) { next = p - 1; if (p == 1) up = false; }
        else { next = p + 1; up = p + 2 == notches; }
        // A lever with a single notch would step from 0 to 1; the clamp keeps it at 0, within the
        // range that the search's encoding relies on.
        if (next < 0 || next >= notches) { next = Math.Clamp(next, 0, Math.Max(0, notches - 1)); }
        s[k] = next * 2 + (up ? 1 : 0);
    }

    private static List<Transform> Cylinders(cylinderPuzzle_Vx c)
    {
        int n = c.inGameCylinderPositionList.Count, positions = Math.Max(1, c.HowManyCylinderPosition);
        if (n == 0) return [];
        // C# keeps the sign in a remainder, so the position is wrapped twice: with 4 positions, -1
        // becomes 3. Search needs each state to be from 0 to positions - 1.
        var start = c.inGameCylinderPositionList.Select(v => ((v % positions) + positions) % positions).ToArray();
        bool Goal(int[] s)
        {
            for (int i = 0; i < n; i++) if (i >= c.CylinderSolutionList.Count || s[i] != c.CylinderSolutionList[i]) return false;
            return true;
        }
        void Click(int[] s, int k)
        {
            // A click only moves forward and wraps, so with 4 positions going back by one takes
            // three clicks. Linked cylinders advance by one in the same click.
            s[k] = (s[k] + 1) % positions;
            if (k < c.linkCylinder.Count) foreach (var j in c.linkCylinder[k]._CylinderList) if (j >= 0 && j < n) s[j] = (s[j] + 1) % positions;
        }
        var clicks = Search(start, positions, n, Goal, Click);
        return clicks.Select(k => c.tilesList[k]!.Transform.Parent!).ToList();
    }

    /// <summary>Shortest click sequence over <paramref name="count"/> pieces of <paramref name="states"/> states each.</summary>
    private static List<int> Search(int[] start, int states, int count, Func<int[], bool> goal, Action<int[], int> click)
    {
        if (goal(start)) return [];
        // Packs the states as digits in base `states`, first piece highest: with 6 states, [2, 5]
        // becomes 2 * 6 + 5 = 17, and Decode peels off 5, then 2. A digit outside the base would
        // decode to a different state.
        long Encode(int[] s) { long v = 0; for (int i = 0; i < count; i++) v = v * states + s[i]; return v; }
        int[] Decode(long v) { var s = new int[count]; for (int i = count - 1; i >= 0; i--) { s[i] = (int)(v % states); v /= states; } return s; }
        var parent = new Dictionary<long, (long From, int Click)>();
        var queue = new Queue<long>();
        long s0 = Encode(start);
        // The -1 marks the start state, which is where the walk back along the parents stops.
        parent[s0] = (-1, -1);
        queue.Enqueue(s0);
        // The limit is checked once per dequeued state, not per new one, so the count can end
        // slightly above it.
        while (queue.Count > 0 && parent.Count < SearchLimit)
        {
            long cur = queue.Dequeue();
            for (int k = 0; k < count; k++)
            {
                // The click changes the array in place, so each piece gets a freshly decoded copy
                // of the current state.
                var s = Decode(cur);
                click(s, k);
                long next = Encode(s);
                // States come up in order of click count, so the first way found to a state is
                // already a shortest one and later ways are ignored.
                if (parent.ContainsKey(next)) continue;
                parent[next] = (cur, k);
                if (goal(s))
                {
                    var path = new List<int>();
                    for (long at = next; parent[at].From >= 0; at = parent[at].From) path.Add(parent[at].Click);
                    path.Reverse();
                    return path;
                }
                queue.Enqueue(next);
            }
        }
        return [];
    }

    // ---- pipes: a way of tiles from the start tile to the end tile, each turned to join its neighbours

    private static List<Transform> Pipes(PipesPuzzle_Vx p)
    {
        int cols = p._Column, rows = p.Rows;
        if (cols <= 0 || rows <= 0) return [];
        // Maze coordinates start at 1 and span three cells per tile: with 4 columns, x = 5, y = 2
        // is column 1, row 0, tile 1. The test for x < 1 comes before the division because (0 - 1)
        // / 3 truncates to 0 and would pass as column 0.
        int TileOf(int x, int y) => x < 1 || y < 1 || (x - 1) / 3 >= cols || (y - 1) / 3 >= rows ? -1 : (y - 1) / 3 * cols + (x - 1) / 3;
        int from = TileOf(p.mazeStartTileX, p.mazeStartTileY), to = TileOf(p.mazeEndTileX, p.mazeEndTileY);
        if (from < 0 || to < 0) return [];
        // The search turns tiles in this copy; the puzzle's own list stays as it was and is
        // compared with it at the end.
        var rotation = p.inGamePipesPositionList.ToArray();
        var used = new bool[cols * rows];
        bool Fixed(int t) => t == p.startTile || t == p.endTile;
        int TypeOf(int t) => t < p.PipesTypeList.Count ? p.PipesTypeList[t] : 0;
        bool Reach(int t, int entry)
        {
            used[t] = true;
            // The start and end tiles keep their present rotation. Others try the present one
            // first, then one, two and three turns, so the first route found wins, not necessarily
            // the one with the fewest clicks.
            int[] options = Fixed(t) ? [rotation[t]] : [rotation[t], (rotation[t] + 1) % 4, (rotation[t] + 2) % 4, (rotation[t] + 3) % 4];
            foreach (var r in options)
            {
                var e = PipesPuzzle_Vx.b_returnValidExitPosition(TypeOf(t), r);
                if (entry >= 0 && !e[entry]) continue;
                int keep = rotation[t];
                rotation[t] = r;
                // Returning here leaves the chosen rotations of the whole route in the array,
                // which is how the result reaches the plan.
                if (t == to) return true;
                for (int x = 0; x < 4; x++)
                {
                    if (!e[x] || x == entry) continue;
                    int row = t / cols, col = t % cols;
                    // Sides count clockwise from 0 for the row above, 1 right, 2 below, 3 left.
                    // Leaving by side 1 means entering the neighbour by (1 + 2) % 4 = 3.
                    int nr = row + (x == 2 ? 1 : x == 0 ? -1 : 0), nc = col + (x == 1 ? 1 : x == 3 ? -1 : 0);
                    if (nr < 0 || nr >= rows || nc < 0 || nc >= cols) continue;
                    int next = nr * cols + nc;
                    if (used[next]) continue;
                    if (Reach(next, (x + 2) % 4)) return true;
                }
                // A dead end restores the rotation, and the tile is released below so another
                // route may use it; tiles off the final route therefore need no clicks.
                rotation[t] = keep;
            }
            used[t] = false;
            return false;
        }
        if (from == to || !Reach(from, -1)) return [];
        var plan = new List<Transform>();
        for (int t = 0; t < rotation.Length && t < p.tilesList.Count; t++)
        {
            // Each click counts as one turn forward, so from rotation 3 to 1 takes ((1 - 3) % 4 +
            // 4) % 4 = 2 clicks, added as the same piece twice.
            int turns = ((rotation[t] - p.inGamePipesPositionList[t]) % 4 + 4) % 4;
            var click = p.tilesList[t]?.Transform.Parent;
            for (int k = 0; k < turns && click != null; k++) plan.Add(click);
        }
        return plan;
    }

    // ---- sliding: best-first search with the tiles' distance from home

    private static List<Transform> Sliding(SlidingPuzzle_Vx s)
    {
        int cols = s._Column, rows = s._Raw, n = s.positionList.Count;
        if (cols <= 0 || n != cols * rows || n > 16) return [];
        var start = s.positionList.ToArray();
        // Adding 1 turns the empty cell's -1 into digit 0, and with at most 16 cells the tile
        // numbers stay below the base of 17.
        static long Key(int[] a) { long v = 0; foreach (var t in a) v = v * 17 + (t + 1); return v; }
        int Distance(int[] a)
        {
            int d = 0;
            // Sums each tile's row and column steps to its home cell, leaving out the empty one:
            // with 3 columns, tile 5 in cell 1 is one row and one column away, so it adds 2.
            for (int i = 0; i < a.Length; i++)
                if (a[i] >= 0) d += Math.Abs(i / cols - a[i] / cols) + Math.Abs(i % cols - a[i] % cols);
            return d;
        }
        // The last cell need not be checked: once the others hold their own tiles, only the empty
        // cell is left for it.
        bool Ordered(int[] a) { for (int i = 0; i < a.Length - 1; i++) if (a[i] != i) return false; return true; }
        var parent = new Dictionary<long, (long From, int Tile)>();
        var layouts = new Dictionary<long, int[]>();
        var cost = new Dictionary<long, int>();
        var open = new PriorityQueue<long, int>();
        long k0 = Key(start);
        parent[k0] = (-1, -1);
        layouts[k0] = start;
        cost[k0] = 0;
        open.Enqueue(k0, Distance(start));
        while (open.Count > 0 && parent.Count < SearchLimit)
        {
            long cur = open.Dequeue();
            var a = layouts[cur];
            if (Ordered(a))
            {
                var tiles = new List<int>();
                for (long at = cur; parent[at].From >= 0; at = parent[at].From) tiles.Add(parent[at].Tile);
                tiles.Reverse();
                // The path holds tile numbers, not cells, so each click finds its piece by number
                // wherever it has slid to by then.
                return tiles.Select(t => s.tilesList[t]!.Transform.GetChild(0)).ToList();
            }
            int empty = Array.IndexOf(a, -1);
            int er = empty / cols, ec = empty % cols;
            for (int d = 0; d < 4; d++)
            {
                int nr = er + (d == 0 ? -1 : d == 1 ? 1 : 0), nc = ec + (d == 2 ? -1 : d == 3 ? 1 : 0);
                if (nr < 0 || nr >= rows || nc < 0 || nc >= cols) continue;
                int cell = nr * cols + nc;
                // The stored layout must stay intact for the other directions, so each move is
                // made on a copy.
                var b = (int[])a.Clone();
                int tile = b[cell];
                b[empty] = tile;
                b[cell] = -1;
                long kb = Key(b);
                int g = cost[cur] + 1;
                // A layout already reached in as few moves is skipped; a cheaper way overwrites
                // its cost and parent and queues it again.
                if (cost.TryGetValue(kb, out var old) && old <= g) continue;
                cost[kb] = g;
                parent[kb] = (cur, tile);
                layouts[kb] = b;
                // Doubling the distance pulls the search towards nearly solved layouts: 3 moves
                // made and distance 4 give priority 11. It trades a guaranteed shortest solution
                // for fewer visited layouts.
                open.Enqueue(kb, g + Distance(b) * 2);
            }
        }
        return [];
    }
}
