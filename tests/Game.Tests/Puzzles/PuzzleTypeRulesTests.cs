/*
 * Checks the lever, keypad, pipe, sliding and cylinder puzzles through the calls the game uses. A
 * builder per type makes a puzzle under a bare root, runs one frame and restores it to its
 * starting layout; the test then operates pieces and compares ReturnSaveData, b_PuzzleSolved and
 * the solve counter. The state string opens with T or F for solved, followed by the type's own
 * values, each ended by an underscore. Solving by play raises the counter, while restoring a
 * solved state sets the flag without raising it.
 */
namespace Game.Tests.Puzzles;

/// <summary>
/// The rules of the click puzzles, piece by piece: a table of clicks per type with the state string
/// and solved flag after them, restores solved and unsolved, resets.
/// </summary>
public sealed class PuzzleTypeRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each table row, so every row has
    /// its own game and its counters are not shared.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the current engine's counter, so it sums the solves of every puzzle a test has built,
    /// not just one.
    /// </summary>
    private static int Solves => (int)EngineHost.Current.Counters.Get("puzzlesSolved");

    // ---- levers: 3 notches; lever 0 moves lever 2 with it

    private LeverPuzzle_Vx Levers()
    {
        // A lever has a notch and a direction. A click moves it one notch that way, and the
        // direction turns on reaching either end, so three notches run 0, 1, 2, 1, 0.
        var p = PuzzleTypeFixture.Make<LeverPuzzle_Vx>((p, root) =>
        {
            p.HowManyLeverPosition = 3;
            p.LeverPositionList = [0, 2, 1];
            p.LeverDirectionUpList = [false, true, false];
            p.LeverSolutionList = [1, 1, 2];
            p.linkLever = [new LinkLever { _leverList = [2] }, new LinkLever(), new LinkLever()];
            for (int i = 0; i < 3; i++)
            {
                p.tilesList.Add(PuzzleTypeFixture.Numbered(root, i, "Pivot")[0]);
                var light = PuzzleTypeFixture.Child(root, "Light" + i).AddComponent<MeshRenderer>();
                light.SharedMaterial = new Material("light " + i);
                p.lightList.Add(light);
            }
        });
        // The frame lets the new components start before the restore call lays out the designer's
        // values.
        _game.Frames(1);
        p.saveSystemInitGameObject("");
        return p;
    }

    /// <summary>
    /// After the flag come notch and direction for each lever. Clicks 0 then 1: lever 0 goes 0 to 1
    /// and takes lever 2 from 1 to 2, then lever 1, already heading down, goes 2 to 1. That gives
    /// 1, 1, 2, the solution.
    /// </summary>
    [Theory]
    [InlineData("", "F_0_F_2_T_1_F_", false)]
    [InlineData("0", "F_1_F_2_T_2_T_", false)]          // lever 2 moves with lever 0 and turns up at the last notch
    [InlineData("01", "T_1_F_1_T_2_T_", true)]
    [InlineData("1", "F_0_F_1_T_1_F_", false)]
    [InlineData("11", "F_0_F_0_F_1_F_", false)]         // reaches notch 0 and turns down
    [InlineData("111", "F_0_F_1_F_1_F_", false)]
    [InlineData("00", "F_2_T_2_T_1_T_", false)]
    [InlineData("10", "T_1_F_1_T_2_T_", true)]
    public void Lever_clicks_give_state_strings(string clicks, string expected, bool solved)
    {
        var p = Levers();
        // Subtracting '0' turns a digit character into a list index, so the click '2' operates
        // piece 2.
        foreach (var c in clicks) p.Operate(p.tilesList[c - '0']!.Transform);
        Assert.Equal(expected, p.ReturnSaveData());
        Assert.Equal(solved, p.b_PuzzleSolved);
        // The counter must agree with the flag: a live solve counts exactly once and an unsolved
        // state not at all.
        Assert.Equal(solved ? 1 : 0, Solves);
    }

    [Fact]
    public void Lever_lights_restore_and_reset()
    {
        var p = Levers();
        // Lever 1 moves from notch 2 to its solution, 1. Levers 0 and 2 stay at 0 and 1, where 1
        // and 2 are wanted.
        p.Operate(p.tilesList[1]!.Transform);
        // lever 1 is right, the others wrong
        Assert.Equal(p.Emission_On, p.lightList[1]!.SharedMaterial!.EmissionColor);
        Assert.Equal(p.Emission_Off, p.lightList[0]!.SharedMaterial!.EmissionColor);

        p.F_ResetPuzzle();
        Assert.Equal("F_0_F_2_T_1_F_", p.ReturnSaveData());
        Assert.Equal(1, PuzzleTypeFixture.Plays(p.a_Reset!));

        // a restored solved state shows the saved notches and does not replay the solved actions
        var q = Levers();
        q.saveSystemInitGameObject("T_1_F_1_T_2_T_");
        Assert.True(q.b_PuzzleSolved);
        Assert.True(q._actionsWhenPuzzleIsSolved!.b_actionsWhenPuzzleIsSolved);
        Assert.Equal(0, Solves);
        // Lever 0 was saved at notch 1, and its pivot must show that notch's angle about X at
        // once, to two decimals.
        Assert.Equal(q.AngleOf(1), q.tilesList[0]!.Transform.LocalEulerAngles.X, 2);
        Assert.Equal("T_1_F_1_T_2_T_", q.ReturnSaveData());
    }

    /// <summary>
    /// Notch 0 sits at half the total, and each further notch subtracts total / (notches - 1) in
    /// whole numbers. For 4 notches over 100 the step is 33, so the last angle is -49 and not -50.
    /// One notch has no step to divide by and stays at 50.
    /// </summary>
    [Theory]
    [InlineData(2, 100, new[] { 50, -50 })]
    [InlineData(4, 100, new[] { 50, 17, -16, -49 })]
    [InlineData(1, 100, new[] { 50 })]
    public void Lever_notch_angles_use_integer_steps(int notches, int total, int[] angles)
    {
        var p = PuzzleTypeFixture.Make<LeverPuzzle_Vx>((p, _) => { p.HowManyLeverPosition = notches; p.totalMovement = total; });
        Assert.Equal(angles, Enumerable.Range(0, notches).Select(p.AngleOf));
    }

    private static CanvasD_Vx AutoSolve(bool on)
    {
        // The overlay is reached through a static, so one switch serves all puzzles; a test that
        // turns it on must turn it off again or later operations would solve too.
        var overlay = CanvasD_Vx.instance ?? new SceneObject("Debug").AddComponent<CanvasD_Vx>();
        CanvasD_Vx.instance = overlay;
        overlay._P = on;
        return overlay;
    }

    [Fact]
    public void Any_operated_object_runs_the_check_and_the_auto_solve_switch_solves()
    {
        var p = Levers();
        var button = PuzzleTypeFixture.Child(p.SceneObject, "Buttons");
        // This object is no lever, so nothing moves, yet the solution check still runs afterwards.
        // That is what lets the second call solve.
        p.Operate(button.Transform);
        Assert.False(p.b_PuzzleSolved);
        AutoSolve(true);
        p.Operate(button.Transform);
        AutoSolve(false);
        Assert.True(p.b_PuzzleSolved);
        // The flag is T but the notches are still the starting ones: the switch overrides the
        // check and leaves the pieces alone.
        Assert.Equal("T_0_F_2_T_1_F_", p.ReturnSaveData());
    }

    // ---- digicode: keys 0-9, code 4711

    private DigicodePuzzle_Vx Keypad(string code = "4711")
    {
        var p = PuzzleTypeFixture.Make<DigicodePuzzle_Vx>((p, root) =>
        {
            p.resultCode = code;
            p.a_WrongCode = PuzzleTypeFixture.Clip("wrong");
            p.txt_result = PuzzleTypeFixture.Child(root, "Display").AddComponent<Text>();
            for (int i = 0; i < 10; i++)
            {
                var key = PuzzleTypeFixture.Child(root, "Key" + i);
                // The digit object under each key is the one a press operates, standing in for
                // what the player clicks; tilesList holds the key above it.
                PuzzleTypeFixture.Child(key, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                p.tilesList.Add(key);
                p.keyStringList.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        _game.Frames(1);
        p.saveSystemInitGameObject("");
        return p;
    }

    private static void Press(DigicodePuzzle_Vx p, string keys)
    {
        foreach (var k in keys) p.Operate(p.tilesList[k - '0']!.Transform.GetChild(0));
    }

    [Theory]
    [InlineData("", "F__", false)]
    [InlineData("47", "F_47_", false)]
    [InlineData("4711", "T_4711_", true)]
    [InlineData("123", "F_123_", false)]
    public void Digicode_presses_give_state_strings(string keys, string expected, bool solved)
    {
        var p = Keypad();
        Press(p, keys);
        Assert.Equal(expected, p.ReturnSaveData());
        Assert.Equal(solved, p.b_PuzzleSolved);
        // Only a full entry that matches the code counts as a solve; 47 and 123 are shorter than
        // four digits and merely stay on the display.
        Assert.Equal(solved ? 1 : 0, Solves);
    }

    [Fact]
    public void Digicode_wrong_code_blinks_with_a_sound_and_clears()
    {
        var p = Keypad();
        // The fourth digit fills the code's length, so the entry is judged here and the blinking
        // starts.
        Press(p, "1234");
        Press(p, "5");     // ignored while the wrong code shows; the key still sounds
        Assert.Equal("1234", p.txt_result!.Value);
        // Advances one frame at a time and returns how many passed before the text appeared, or -1
        // after 60. Such a miss falls outside the ranges asserted below.
        int Until(string shown)
        {
            for (int f = 1; f <= 60; f++)
            {
                _game.Frames(1);
                if (p.txt_result.Value == shown) return f;
            }
            return -1;
        }
        int shownFor = Until("");
        Assert.InRange(shownFor, 5, 7);   // about 0.1 s at 60 frames a second
        Assert.Equal(1, PuzzleTypeFixture.Plays(p.a_WrongCode!));
        Press(p, "9");     // appended during the blank period, then overwritten
        Assert.Equal("9", p.txt_result.Value);
        // The wrong entry comes back for a second flash and then goes blank again. The 9 typed in
        // between is lost.
        Assert.InRange(Until("1234"), 5, 7);
        Assert.InRange(Until(""), 5, 7);
        // A few spare frames let the blinking end, so that the next digits are accepted as a new
        // entry.
        _game.Frames(5);
        Press(p, "4711");
        Assert.True(p.b_PuzzleSolved);
        Assert.Equal(1, PuzzleTypeFixture.Plays(p.a_WrongCode!));
        // Four wrong digits, the ignored 5, the overwritten 9 and four right digits make ten key
        // sounds; a press sounds even when its digit is not kept.
        Assert.Equal(10, PuzzleTypeFixture.Plays(p.a_KeyPressed!));
    }

    [Fact]
    public void Digicode_key_out_of_range_types_key_zero_and_an_empty_code_never_solves()
    {
        var p = Keypad("05");
        // Index 42 is beyond the ten keys and falls back to entry 0. The code has two digits, so a
        // single one stays on the display without being judged.
        p.AddToResultScreen(null, 42);
        Assert.Equal("0", p.txt_result!.Value);

        var q = Keypad("");
        AutoSolve(true);
        Press(q, "1");
        AutoSolve(false);
        Assert.Equal("", q.txt_result!.Value);
        Assert.False(q.b_PuzzleSolved);
    }

    [Fact]
    public void Digicode_restores_partial_and_solved_entries_and_resets()
    {
        var p = Keypad();
        p.saveSystemInitGameObject("F_47_");
        Assert.Equal("47", p.txt_result!.Value);
        // Typing goes on from the restored digits: 47 followed by 11 makes 4711.
        Press(p, "11");
        Assert.True(p.b_PuzzleSolved);
        Assert.Equal("T_4711_", p.ReturnSaveData());

        var q = Keypad();
        q.saveSystemInitGameObject("T_4711_");
        Assert.True(q.b_PuzzleSolved);
        Assert.Equal(1, Solves);   // only the live solve above

        var r = Keypad();
        Press(r, "47");
        r.F_ResetPuzzle();
        // The reset drops the two digits typed so far, so nothing is left between the underscores.
        Assert.Equal("F__", r.ReturnSaveData());
        Assert.Equal(1, PuzzleTypeFixture.Plays(r.a_Reset!));
    }

    // ---- pipes

    private PipesPuzzle_Vx Pipes(int columns, int tiles, int[] types, int[] start, int startTile, int endTile,
        (int X, int Y) from, (int X, int Y) to, int[]? solution = null)
    {
        // The lists are given in reading order, tile by tile. Leaving out the solution reuses the
        // starting turns, so the start and end tiles then look the same under both lists.
        var p = PuzzleTypeFixture.Make<PipesPuzzle_Vx>((p, root) =>
        {
            p._Column = columns;
            p._NumberOfKey = tiles;
            p.PipesTypeList = [.. types];
            p.PipesPositionList = [.. start];
            p.PipesSolutionList = [.. solution ?? start];
            p.startTile = startTile;
            p.endTile = endTile;
            (p.mazeStartTileX, p.mazeStartTileY) = from;
            (p.mazeEndTileX, p.mazeEndTileY) = to;
            for (int i = 0; i < tiles; i++)
            {
                // Each position has a clickable object with the turning tile below it. tilesList
                // keeps the tile, so a test operates its parent.
                var chain = PuzzleTypeFixture.Numbered(root, i, "Click", "Tile");
                chain[0].AddComponent<ZQ_CheckTag_Vx>()._Tag = "PuzzleObject";
                p.tilesList.Add(chain[1]);
                p.linkPipes.Add(new LinkPipes());
            }
        });
        _game.Frames(1);
        p.saveSystemInitGameObject("");
        return p;
    }

    // one row of three tiles; the maze runs from tile 0's centre (2, 2) to tile 2's centre (8, 2)
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, 2, 2, 8, 2, true)]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 0, 1 }, 2, 2, 8, 2, false)]   // middle pipe stands across
    [InlineData(new[] { 1, 5, 1 }, new[] { 1, 1, 1 }, 2, 2, 8, 2, false)]   // unknown type blocks
    [InlineData(new[] { 1, 4, 1 }, new[] { 1, 3, 1 }, 2, 2, 8, 2, true)]    // a cross joins whatever its turn
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 0, 1 }, 2, 2, 8, 2, false)]   // junction closed on the left
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 2, 1 }, 2, 2, 8, 2, false)]   // closed on the right
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 1, 1 }, 2, 2, 8, 2, true)]    // right, down, left
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, 2, 2, 10, 2, true)]   // end cell in the closed outer ring
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, 1, 1, 8, 2, false)]   // closed start cell (a tile corner)
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, 1, 1, 1, 1, true)]    // start cell is the end cell
    [InlineData(new[] { 3, 1, 1 }, new[] { 2, 1, 1 }, 2, 2, 8, 2, false)]   // elbow turned down-left
    [InlineData(new[] { 3, 1, 1 }, new[] { 0, 1, 1 }, 2, 2, 8, 2, true)]    // elbow turned up-right
    public void Pipes_path_finder_on_the_finer_grid(int[] types, int[] rotations, int sx, int sy, int ex, int ey, bool path)
    {
        // Each tile covers 3 cells plus a shared border, so a tile's centre is at 3 * index + 2
        // along each axis: columns 0, 1 and 2 give 2, 5 and 8.
        var p = Pipes(3, 3, types, rotations, 0, 2, (sx, sy), (ex, ey));
        Assert.Equal(path, p.createPuzzleArray());
        // When start and end are the same cell the check succeeds but there are no steps, so a
        // path of more than one entry is not expected.
        Assert.Equal(path && (sx, sy) != (ex, ey), p.FindPath().Count > 1);
        // Size is 3 * tiles + 2 on each axis: 3 columns give 11 and 1 row gives 5.
        Assert.Equal(11, p.GridWidth);
        Assert.Equal(5, p.GridHeight);
    }

    [Fact]
    public void Pipes_exits_by_type_and_rotation()
    {
        // The four flags come in the order up, right, down, left, and each open side is written as
        // its letter.
        string Exits(int type, int rot) => string.Concat(PipesPuzzle_Vx.b_returnValidExitPosition(type, rot).Select((b, i) => b ? "URDL"[i].ToString() : ""));
        // Each quarter turn moves every opening one side clockwise. A straight pipe therefore
        // repeats after two turns, and the elbow goes UR, RD, DL, UL.
        Assert.Equal(["UD", "RL", "UD", "RL"], Enumerable.Range(0, 4).Select(r => Exits(1, r)));
        Assert.Equal(["URD", "RDL", "UDL", "URL"], Enumerable.Range(0, 4).Select(r => Exits(2, r)));
        Assert.Equal(["UR", "RD", "DL", "UL"], Enumerable.Range(0, 4).Select(r => Exits(3, r)));
        Assert.Equal(["URDL", "URDL", "URDL", "URDL"], Enumerable.Range(0, 4).Select(r => Exits(4, r)));
        // A type with no shape of its own opens on no side, which makes it block the path.
        Assert.Equal("", Exits(0, 0));
    }

    // 2 x 2 board: start tile 0 (top left), end tile 3 (bottom right); tile 1 turns tile 2 (and the start tile) with it
    [Theory]
    [InlineData("", "F_1_0_3_0_")]
    [InlineData("1", "F_1_1_0_0_")]
    [InlineData("11", "F_1_2_1_0_")]
    [InlineData("1111", "F_1_0_3_0_")]   // four turns bring a tile back
    [InlineData("03", "F_1_0_3_0_")]     // start and end never turn
    [InlineData("2", "F_1_0_0_0_")]
    [InlineData("22", "F_1_0_1_0_")]
    public void Pipes_clicks_turn_tiles_and_links(string clicks, string expected)
    {
        var p = Pipes(2, 4, [3, 3, 1, 3], [1, 0, 3, 0], 0, 3, (2, 2), (0, 0));   // the end cell cannot be reached
        p.linkPipes[1]._PipesList = [2, 0];
        // Clicking tile 1 turns it from 0 to 1 and its linked tile 2 from 3 round to 0. Tile 0 is
        // linked too but is the start tile, so it keeps its 1.
        foreach (var c in clicks) p.Operate(p.tilesList[c - '0']!.Transform.Parent!);
        Assert.Equal(expected, p.ReturnSaveData());
        Assert.False(p.b_PuzzleSolved);
    }

    [Fact]
    public void Pipes_solve_when_the_path_closes_restore_and_reset()
    {
        // the water runs from the start tile (0) down through tile 2 and right into the end tile (3)
        var p = Pipes(2, 4, [3, 3, 3, 3], [0, 0, 1, 0], 0, 3, (2, 2), (5, 5), solution: [2, 0, 0, 3]);
        // The start and end tiles take their turns from the solution (2 and 3), and only the tiles
        // between them keep the starting list (0 and 1).
        Assert.Equal("F_2_0_1_3_", p.ReturnSaveData());
        // Two quarter turns of -90 degrees make -180. The absolute value is needed because a
        // quaternion and its negative describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(p.tilesList[0]!.Transform.LocalRotation, Rot.Euler(0, 0, -180))) > 0.9999f);
        // The changed tag marks the fixed start and end pieces; the tiles between them keep the
        // tag they were built with.
        Assert.Equal("NoMove", p.tilesList[0]!.Transform.Parent!.SceneObject.GetComponent<ZQ_CheckTag_Vx>()!._Tag);
        Assert.Equal("NoMove", p.tilesList[3]!.Transform.Parent!.SceneObject.GetComponent<ZQ_CheckTag_Vx>()!._Tag);
        Assert.Equal("PuzzleObject", p.tilesList[1]!.Transform.Parent!.SceneObject.GetComponent<ZQ_CheckTag_Vx>()!._Tag);
        var click = p.tilesList[2]!.Transform.Parent!;
        // Tile 2 goes from 1 through 2 and 3 to 0, which opens it up and right. Only then does it
        // join the start tile above to the end tile beside it.
        p.Operate(click);
        p.Operate(click);
        Assert.False(p.b_PuzzleSolved);
        p.Operate(click);
        Assert.True(p.b_PuzzleSolved);
        Assert.Equal("T_2_0_0_3_", p.ReturnSaveData());
        Assert.Equal(1, Solves);

        var q = Pipes(2, 4, [3, 3, 3, 3], [0, 0, 1, 0], 0, 3, (2, 2), (5, 5), solution: [2, 0, 0, 3]);
        q.saveSystemInitGameObject("F_2_1_3_3_");
        Assert.Equal("F_2_1_3_3_", q.ReturnSaveData());
        q.F_ResetPuzzle();
        // The reset returns to the starting turns and not to the state restored just before it.
        Assert.Equal("F_2_0_1_3_", q.ReturnSaveData());
        q.saveSystemInitGameObject("T_2_0_0_3_");
        Assert.True(q.b_PuzzleSolved);
        // The single solve is that of the first puzzle; the restored one adds nothing.
        Assert.Equal(1, Solves);
    }

    [Fact]
    public void Pipes_ten_tiles_on_three_columns_test_three_rows()
    {
        var p = Pipes(3, 10, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], [0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 0, 8, (2, 2), (8, 8));
        // Rows are whole rows only: 10 / 3 is 3, and the height is 3 * 3 + 2 = 11. Tile 9 lies
        // outside the searched grid but still turns and is still saved.
        Assert.Equal(3, p.Rows);
        Assert.Equal(11, p.GridHeight);
        p.Operate(p.tilesList[9]!.Transform.Parent!);
        Assert.Equal("F_0_0_0_0_0_0_0_0_0_1_", p.ReturnSaveData());
    }

    // ---- sliding: 3 x 3, designer start 1 2 5 / 0 4 -1 / 3 6 7

    private SlidingPuzzle_Vx Sliding(int[]? start = null)
    {
        var p = PuzzleTypeFixture.Make<SlidingPuzzle_Vx>((p, root) =>
        {
            p.a_TileMove = PuzzleTypeFixture.Clip("slide");
            // The list runs over cells and names the tile in each, with -1 for the empty cell:
            // here tile 1 lies in cell 0 and cell 5 is free.
            p.positionList = [.. start ?? [1, 2, 5, 0, 4, -1, 3, 6, 7]];
            for (int t = 0; t < 8; t++)
            {
                var tile = PuzzleTypeFixture.Child(root, "Tile" + t);
                PuzzleTypeFixture.Child(tile, t.ToString(System.Globalization.CultureInfo.InvariantCulture));
                p.tilesList.Add(tile);
            }
        });
        _game.Frames(1);
        p.saveSystemInitGameObject("");
        return p;
    }

    private static void Slide(SlidingPuzzle_Vx p, params int[] tiles)
    {
        foreach (var t in tiles) p.Operate(p.tilesList[t]!.Transform.GetChild(0));
    }

    /// <summary>
    /// A tile moves only into an empty cell beside it. In the last row 5 goes down, 2 and 1 go
    /// right, 0 and 3 go up, and 6 and 7 go left, which leaves the tiles in order with the gap at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "F_1_2_5_0_4_-1_3_6_7_", false)]
    [InlineData(new[] { 5 }, "F_1_2_-1_0_4_5_3_6_7_", false)]     // down
    [InlineData(new[] { 4 }, "F_1_2_5_0_-1_4_3_6_7_", false)]     // right
    [InlineData(new[] { 1 }, "F_1_2_5_0_4_-1_3_6_7_", false)]     // not next to the empty cell
    [InlineData(new[] { 3 }, "F_1_2_5_0_4_-1_3_6_7_", false)]
    [InlineData(new[] { 5, 2, 1, 0, 3, 6, 7 }, "T_0_1_2_3_4_5_6_7_-1_", true)]
    public void Sliding_moves_give_state_strings(int[] tiles, string expected, bool solved)
    {
        var p = Sliding();
        Slide(p, tiles);
        Assert.Equal(expected, p.ReturnSaveData());
        Assert.Equal(solved, p.b_PuzzleSolved);
        Assert.Equal(solved ? 1 : 0, Solves);
    }

    [Fact]
    public void Sliding_refuses_tiles_with_no_empty_neighbour_silently()
    {
        // the empty cell starts a row: the tile ending the row above must not slide into it
        var p = Sliding([1, 2, 0, -1, 4, 5, 3, 6, 7]);
        var before = p.tilesList[0]!.Transform.LocalPosition;
        // The gap is cell 3. Tile 0 is in cell 2, next to it by number but at the far end of the
        // row above; tiles 2 and 6, in cells 1 and 7, do not touch it either.
        Slide(p, 0, 2, 6);
        Assert.Equal(before, p.tilesList[0]!.Transform.LocalPosition);
        Assert.Equal(0, PuzzleTypeFixture.Plays(p.a_TileMove!));
        Assert.Equal("F_1_2_0_-1_4_5_3_6_7_", p.ReturnSaveData());
        // Tile 4 in cell 4 shares the gap's row, so it slides left, with one sound, to the place
        // of cell 3 on a board three wide.
        Slide(p, 4);
        Assert.Equal(1, PuzzleTypeFixture.Plays(p.a_TileMove!));
        Assert.Equal(SlidingPuzzle_Vx.CellPosition(3, 3), p.tilesList[4]!.Transform.LocalPosition);
    }

    [Fact]
    public void Sliding_ordered_start_needs_a_move_and_restores_quietly()
    {
        var ordered = Sliding([0, 1, 2, 3, 4, 5, 6, 7, -1]);
        Assert.False(ordered.b_PuzzleSolved);
        Assert.Equal(0, PuzzleTypeFixture.Plays(ordered.a_Reset!));   // the first restore lays out the mix silently
        // The check follows a move, so a board already in order is not solved until tile 7 has
        // gone right and come back.
        Slide(ordered, 7, 7);
        Assert.True(ordered.b_PuzzleSolved);

        var p = Sliding();
        Slide(p, 5);
        p.F_ResetPuzzle();
        Assert.Equal(1, PuzzleTypeFixture.Plays(p.a_Reset!));
        Assert.Equal("F_1_2_5_0_4_-1_3_6_7_", p.ReturnSaveData());
        // Tile 5 must be moved back in the scene as well as in the list; it started in cell 2.
        Assert.Equal(SlidingPuzzle_Vx.CellPosition(2, 3), p.tilesList[5]!.Transform.LocalPosition);

        p.saveSystemInitGameObject("F_1_2_-1_0_4_5_3_6_7_");
        Assert.Equal(SlidingPuzzle_Vx.CellPosition(5, 3), p.tilesList[5]!.Transform.LocalPosition);
        p.saveSystemInitGameObject("F_1_1_1_0_4_5_3_6_7_");   // not a layout: kept as it was
        Assert.Equal("F_1_2_-1_0_4_5_3_6_7_", p.ReturnSaveData());
        p.saveSystemInitGameObject("T_0_1_2_3_4_5_6_7_-1_");
        Assert.True(p.b_PuzzleSolved);
        // Only the ordered board was solved by play; restoring the solved layout does not count.
        Assert.Equal(1, Solves);
    }

    // ---- cylinders: 3 wheels, 7 positions; wheel 2 turns wheel 0 twice

    private cylinderPuzzle_Vx Wheels(int positions = 7, int direction = 1)
    {
        var p = PuzzleTypeFixture.Make<cylinderPuzzle_Vx>((p, root) =>
        {
            p.puzzleType = 1;
            p.HowManyCylinderPosition = positions;
            p.rotationDirection = direction;
            p.CylinderPositionList = [0, 6, 3];
            p.CylinderSolutionList = [3, 0, 4];
            // The list may name a wheel more than once, and each mention is one extra step: a
            // click on wheel 2 turns wheel 0 twice.
            p.linkCylinder = [new LinkCylinder(), new LinkCylinder(), new LinkCylinder { _CylinderList = [0, 0] }];
            for (int i = 0; i < 3; i++) p.tilesList.Add(PuzzleTypeFixture.Numbered(root, i, "Click", "Wheel")[1]);
        });
        _game.Frames(1);
        p.saveSystemInitGameObject("");
        return p;
    }

    /// <summary>
    /// Clicks 0, 2, 1 from 0, 6, 3: wheel 0 goes to 1, wheel 2 to 4 while taking wheel 0 to 3, and
    /// wheel 1 wraps from 6 to 0. That gives 3, 0, 4, the solution.
    /// </summary>
    [Theory]
    [InlineData("", "F_0_6_3_", false)]
    [InlineData("1", "F_0_0_3_", false)]     // wraps from the last position to 0
    [InlineData("2", "F_2_6_4_", false)]
    [InlineData("00", "F_2_6_3_", false)]
    [InlineData("021", "T_3_0_4_", true)]
    public void Cylinder_clicks_give_state_strings(string clicks, string expected, bool solved)
    {
        var p = Wheels();
        foreach (var c in clicks) p.Operate(p.tilesList[c - '0']!.Transform.Parent!);
        Assert.Equal(expected, p.ReturnSaveData());
        Assert.Equal(solved, p.b_PuzzleSolved);
        Assert.Equal(solved ? 1 : 0, Solves);
    }

    /// <summary>
    /// One step is 360 / positions in whole degrees, so 7 positions give 51 and position 6 is 306.
    /// With type 1, direction 1 makes the X angle negative and -1 makes it positive.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1, 6, -306f, 0f)]
    [InlineData(7, -1, 1, 6, 306f, 0f)]
    [InlineData(2, 1, 1, 1, -180f, 0f)]
    [InlineData(4, -1, 2, 1, 90f, -90f)]
    public void Cylinder_angles(int positions, int direction, int type, int position, float x, float z)
    {
        var p = Wheels(positions, direction);
        // The type is changed only after the layout, as the angles are worked out afresh on each
        // call.
        p.puzzleType = type;
        var e = p.AnglesOf(position)!.Value;
        // Type 2 holds X at 90 and turns about Z, where direction -1 gives a negative angle: 4
        // positions, position 1, -90.
        Assert.Equal(type == 2 ? 90f : x, e.X);
        Assert.Equal(type == 2 ? z : 0f, e.Z);
    }

    [Fact]
    public void Cylinder_restore_and_reset()
    {
        var p = Wheels(7, -1);
        p.saveSystemInitGameObject("F_1_6_3_");
        Assert.Equal("F_1_6_3_", p.ReturnSaveData());
        var shown = p.tilesList[0]!.Transform.LocalRotation;
        // Position 1 at 51 degrees a step, positive because the direction is -1. The sign of the
        // quaternion is ignored as above.
        Assert.True(MathF.Abs(Quaternion.Dot(shown, Rot.Euler(51, 0, 0))) > 0.9999f);
        p.F_ResetPuzzle();
        Assert.Equal("F_0_6_3_", p.ReturnSaveData());
        p.saveSystemInitGameObject("T_3_0_4_");
        Assert.True(p.b_PuzzleSolved);
        Assert.Equal(0, Solves);
    }
}
