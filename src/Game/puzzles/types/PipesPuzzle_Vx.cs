using System.Text;

/// <summary>The tiles that turn with one tile.</summary>
public sealed class LinkPipes
{
    public List<int> _PipesList = [];
}

/// <summary>
/// A board of pipe tiles. A click turns a tile a quarter turn clockwise (and the tiles linked to
/// it); the start and end tiles never turn. Solved when the pipes join the maze's start cell to its
/// end cell on the test grid, where each tile is a 3 by 3 block of open and closed cells.
/// </summary>
public sealed class PipesPuzzle_Vx : PuzzleType
{
    public List<Texture2D?> pipeSprite = [];
    public int pipeType;
    public int puzzleSubType;
    public int HowManyPipesPosition = 2;
    public bool b_SelectPipessToLink;
    public List<SceneObject?> tilesList = [];
    public List<int> PipesTypeList = [];
    public List<int> PipesPositionList = [];
    public List<int> PipesSolutionList = [];
    public int startTile;
    public int endTile;
    public int mazeStartTileX;
    public int mazeStartTileY;
    public int mazeEndTileX;
    public int mazeEndTileY;
    public List<int> inGamePipesPositionList = [];
    public List<LinkPipes> linkPipes = [];
    public List<int> positionList = [];

    public int Rows => _Column == 0 ? 0 : _NumberOfKey / _Column;
    public int GridWidth => 3 * _Column + 2;
    public int GridHeight => 3 * Rows + 2;

    protected override void Prepare()
    {
        MarkNoMove(startTile);
        MarkNoMove(endTile);
    }

    private void MarkNoMove(int tile)
    {
        if (tile < 0 || tile >= tilesList.Count || tilesList[tile] == null) return;
        var parent = tilesList[tile]!.Transform.Parent;
        var tag = parent == null ? null : parent.SceneObject.GetComponent<ZQ_CheckTag_Vx>();
        if (tag != null) tag._Tag = "NoMove";
    }

    public override void Operate(Transform activated)
    {
        foreach (var tile in tilesList)
        {
            if (tile == null || tile.Transform.Parent != activated) continue;
            Play(a_KeyPressed, a_KeyPressedVolume);
            int n = activated.Parent != null ? ParseName(activated.Parent.SceneObject.Name) : 0;
            movePipes(activated, n);
            if (n >= 0 && n < linkPipes.Count)
                foreach (var k in linkPipes[n]._PipesList) movePipes(activated, k);
        }
        CheckIfPuzzleSolved();
    }

    /// <summary>A quarter turn clockwise of tile <paramref name="number"/>, except the start and end tiles.</summary>
    public void movePipes(Transform? objPIVOT, int number)
    {
        if (number == startTile || number == endTile) return;
        if (number < 0 || number >= inGamePipesPositionList.Count) return;
        inGamePipesPositionList[number] = (inGamePipesPositionList[number] + 1) % 4;
        ShowTile(number);
    }

    private void ShowTile(int i)
    {
        if (i < tilesList.Count && tilesList[i] != null && i < inGamePipesPositionList.Count)
            tilesList[i]!.Transform.LocalEulerAngles = new Vector3(0, 0, inGamePipesPositionList[i] * -90f);
    }

    public void CheckIfPuzzleSolved()
    {
        if (createPuzzleArray()) puzzleSolved();
        if (AutoSolve) puzzleSolved();
    }

    /// <summary>Builds the test grid from the current rotations and searches it from the start cell to the end cell.</summary>
    public bool createPuzzleArray()
    {
        var grid = BuildGrid();
        var visited = new bool[grid.GetLength(0), grid.GetLength(1)];
        return b_checkIfPuzzleCouldbeSolved(grid, visited, mazeStartTileX, mazeStartTileY, mazeEndTileX, mazeEndTileY);
    }

    /// <summary>Open cells of the test grid, indexed [x, y]; the outer ring and tile corners are closed.</summary>
    public bool[,] BuildGrid()
    {
        int cols = Math.Max(0, _Column), rows = Math.Max(0, Rows);
        var grid = new bool[3 * cols + 2, 3 * rows + 2];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int t = r * cols + c;
                int type = t < PipesTypeList.Count ? PipesTypeList[t] : 0;
                int rot = t < inGamePipesPositionList.Count ? inGamePipesPositionList[t] : 0;
                var exits = b_returnValidExitPosition(type, rot);
                int x0 = 3 * c + 1, y0 = 3 * r + 1;
                grid[x0 + 1, y0 + 1] = true;
                grid[x0 + 1, y0] = exits[0];
                grid[x0 + 2, y0 + 1] = exits[1];
                grid[x0 + 1, y0 + 2] = exits[2];
                grid[x0, y0 + 1] = exits[3];
            }
        return grid;
    }

    /// <summary>Exits of a tile (up, right, down, left) by its type and rotation; a fresh array each call.</summary>
    public static bool[] b_returnValidExitPosition(int type, int rotation)
    {
        var e = new bool[4];
        int r = ((rotation % 4) + 4) % 4;
        switch (type)
        {
            case 1:
                if (r % 2 == 0) { e[0] = true; e[2] = true; } else { e[1] = true; e[3] = true; }
                break;
            case 2:
                // a junction is open on three sides: closed left at 0, up at 1, right at 2, down at 3
                for (int i = 0; i < 4; i++) e[i] = true;
                e[(3 + r) % 4] = false;
                break;
            case 3:
                e[r] = true;
                e[(r + 1) % 4] = true;
                break;
            case 4:
                for (int i = 0; i < 4; i++) e[i] = true;
                break;
        }
        return e;
    }

    /// <summary>Depth-first search from (x, y) to the end cell; the end cell counts before any other test.</summary>
    public static bool b_checkIfPuzzleCouldbeSolved(bool[,] grid, bool[,] visited, int x, int y, int endX, int endY)
    {
        if (x == endX && y == endY) return true;
        if (x < 0 || y < 0 || x >= grid.GetLength(0) || y >= grid.GetLength(1)) return false;
        if (!grid[x, y] || visited[x, y]) return false;
        visited[x, y] = true;
        if (y - 1 >= 0 && b_checkIfPuzzleCouldbeSolved(grid, visited, x, y - 1, endX, endY)) return true;
        if (y + 1 < grid.GetLength(1) && b_checkIfPuzzleCouldbeSolved(grid, visited, x, y + 1, endX, endY)) return true;
        if (x - 1 >= 0 && b_checkIfPuzzleCouldbeSolved(grid, visited, x - 1, y, endX, endY)) return true;
        if (x + 1 < grid.GetLength(0) && b_checkIfPuzzleCouldbeSolved(grid, visited, x + 1, y, endX, endY)) return true;
        return false;
    }

    /// <summary>The cells of one open path from start to end (for showing the water), or empty.</summary>
    public List<(int X, int Y)> FindPath()
    {
        var grid = BuildGrid();
        var visited = new bool[grid.GetLength(0), grid.GetLength(1)];
        var path = new List<(int, int)>();
        Walk(grid, visited, mazeStartTileX, mazeStartTileY, path);
        return path;
    }

    private bool Walk(bool[,] grid, bool[,] visited, int x, int y, List<(int, int)> path)
    {
        if (x == mazeEndTileX && y == mazeEndTileY) { path.Add((x, y)); return true; }
        if (x < 0 || y < 0 || x >= grid.GetLength(0) || y >= grid.GetLength(1) || !grid[x, y] || visited[x, y]) return false;
        visited[x, y] = true;
        path.Add((x, y));
        if (Walk(grid, visited, x, y - 1, path) || Walk(grid, visited, x, y + 1, path) ||
            Walk(grid, visited, x - 1, y, path) || Walk(grid, visited, x + 1, y, path)) return true;
        path.RemoveAt(path.Count - 1);
        return false;
    }

    public void initCurrentPosition(string s_SaveState)
    {
        if (s_SaveState == "Reset") inGamePipesPositionList.Clear();
        if (inGamePipesPositionList.Count == 0) FillStart();
        for (int i = 0; i < PipesPositionList.Count; i++) ShowTile(i);
    }

    private void FillStart()
    {
        for (int i = 0; i < PipesPositionList.Count; i++)
            inGamePipesPositionList.Add((i == startTile || i == endTile) && i < PipesSolutionList.Count ? PipesSolutionList[i] : PipesPositionList[i]);
    }

    public override void F_ResetPuzzle()
    {
        Play(a_Reset, a_ResetVolume);
        initCurrentPosition("Reset");
    }

    protected override void WriteFields(StringBuilder sb)
    {
        foreach (var r in inGamePipesPositionList) sb.Append(Decimal(r)).Append('_');
    }

    protected override void Restore(string[]? fields)
    {
        if (fields == null)
        {
            initCurrentPosition("SaveDoesntExist");
            return;
        }
        if (inGamePipesPositionList.Count == 0) FillStart();
        for (int k = 0; k < inGamePipesPositionList.Count; k++)
            inGamePipesPositionList[k] = ((Field(fields, k + 1, inGamePipesPositionList[k]) % 4) + 4) % 4;
        initCurrentPosition("SaveExist");
    }
}
