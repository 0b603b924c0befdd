/*
 * Keeps the board in positionList, which maps each cell, counted row by row, to a tile number,
 * with -1 for the empty cell; a tile number is also its index in tilesList. Operate finds the
 * clicked tile, MoveTile picks the direction, and Slide updates the list before
 * MoveTileInSceneView moves the object and checks for a win. Prepare has to copy the start layout
 * before any slide or restore, since resets read that copy. Resetting and restoring both end in
 * PlaceTiles, which sets the objects from a list.
 */
using System.Text;

/// <summary>
/// Numbered tiles in a grid with one empty cell. A click on a tile next to the empty cell slides it
/// there; the puzzle is solved when the tiles stand in number order. Resets go back to the
/// designer's mixed start layout.
/// </summary>
public sealed class SlidingPuzzle_Vx : PuzzleType
{
    /// <summary>Distance between two cells, in the tiles' parent's units.</summary>
    public const float CellSize = 0.25f;

    public int _Raw = 3;
    public int randomNumber = 1000;
    public List<SceneObject?> tilesList = [];
    public List<int> positionList = [];
    public List<int> refPositionList = [];
    public AudioClip? a_TileMove;
    public float a_TileMoveVolume = 1;
    [NonSerialized] private bool b_PlaySound = true;

    /// <summary>Raised after each slide with the tile and its direction ("Up", "Down", "Right", "Left").</summary>
    [NonSerialized] public Action<Transform, string>? TileMoved;

    /// <summary>
    /// Cells run left to right, then downwards, so Y falls as the row grows: cell 5 with 3 columns
    /// is column 2, row 1, at (0.5, -0.25, 0). Zero or negative columns give the origin instead of
    /// a division by zero.
    /// </summary>
    public static Vector3 CellPosition(int cell, int columns) =>
        columns <= 0 ? Vector3.Zero : new Vector3(cell % columns * CellSize, -(cell / columns) * CellSize, 0);

    /// <summary>
    /// Must be a separate list: slides write into positionList in place and would otherwise change
    /// the start layout too.
    /// </summary>
    protected override void Prepare() => refPositionList = [.. positionList];

    public override void Operate(Transform activated)
    {
        foreach (var tile in tilesList)
        {
            // The click arrives on the tile's first child, whose name carries the tile number; the
            // object that moves is its parent.
            if (tile == null || tile.Transform.ChildCount == 0 || tile.Transform.GetChild(0) != activated) continue;
            MoveTile(activated, ParseName(activated.SceneObject.Name));
        }
    }

    /// <summary>Slides tile <paramref name="selectedObj"/> into the empty neighbour, if it has one.</summary>
    public void MoveTile(Transform obj, int selectedObj)
    {
        int i = positionList.IndexOf(selectedObj);
        if (i < 0) i = 0;
        if (_Column <= 0 || positionList.Count == 0) return;
        int row = i / _Column, col = i % _Column;
        // The row and column tests stop moves across the board's edge: with 3 columns, cells 2 and
        // 3 are neighbours in the list but not in the grid. With a single empty cell at most one
        // branch applies.
        if (row > 0 && Empty(i - _Column)) Slide(obj, i, i - _Column, "Up");
        else if (row < _Raw - 1 && Empty(i + _Column)) Slide(obj, i, i + _Column, "Down");
        else if (col < _Column - 1 && Empty(i + 1)) Slide(obj, i, i + 1, "Right");
        else if (col > 0 && Empty(i - 1)) Slide(obj, i, i - 1, "Left");
    }

    private bool Empty(int cell) => cell >= 0 && cell < positionList.Count && positionList[cell] == -1;

    private void Slide(Transform obj, int from, int to, string direction)
    {
        // The list changes first because the scene move ends with the solved check, which reads
        // it.
        positionList[to] = positionList[from];
        positionList[from] = -1;
        MoveTileInSceneView(obj, direction);
    }

    public void MoveTileInSceneView(Transform obj, string direction)
    {
        Play(a_TileMove, a_TileMoveVolume);
        var tile = obj.Parent;
        if (tile != null)
        {
            var p = tile.LocalPosition;
            switch (direction)
            {
                case "Down": p.Y -= CellSize; break;
                case "Up": p.Y += CellSize; break;
                case "Left": p.X -= CellSize; break;
                case "Right": p.X += CellSize; break;
            }
            p.Z = 0;
            tile.LocalPosition = p;
            TileMoved?.Invoke(tile, direction);
        }
        CheckIfactionsWhenPuzzleIsSolved();
    }

    public void CheckIfactionsWhenPuzzleIsSolved()
    {
        bool solved = true;
        // The last cell needs no test: on a 3 by 3 board, tiles 0 to 7 in cells 0 to 7 leave only
        // the empty cell for it.
        for (int i = 0; i < positionList.Count - 1; i++)
            if (positionList[i] != i) { solved = false; break; }
        if (solved) puzzleSolved();
        if (AutoSolve) puzzleSolved();
    }

    public void InitMixPosition()
    {
        for (int i = 0; i < refPositionList.Count && i < positionList.Count; i++) positionList[i] = refPositionList[i];
        PlaceTiles(refPositionList);
    }

    public void InitPositionAfterLoading() => PlaceTiles(positionList);

    private void PlaceTiles(List<int> layout)
    {
        for (int cell = 0; cell < layout.Count; cell++)
        {
            int t = layout[cell];
            if (t >= 0 && t < tilesList.Count && tilesList[t] != null) tilesList[t]!.Transform.LocalPosition = CellPosition(cell, _Column);
        }
    }

    public override void F_ResetPuzzle()
    {
        if (b_PlaySound) Play(a_Reset, a_ResetVolume);
        b_PlaySound = true;
        InitMixPosition();
    }

    protected override void WriteFields(StringBuilder sb)
    {
        foreach (var t in positionList) sb.Append(Decimal(t)).Append('_');
    }

    protected override void Restore(string[]? fields)
    {
        if (fields == null)
        {
            // Silences this one reset; F_ResetPuzzle switches the sound back on for the next.
            b_PlaySound = false;
            F_ResetPuzzle();
            return;
        }
        var restored = new List<int>(positionList.Count);
        // Cell k is read from field k + 1, with its current number passed as the fallback. A new
        // list is filled so that a rejected layout leaves positionList untouched.
        for (int k = 0; k < positionList.Count; k++) restored.Add(Field(fields, k + 1, positionList[k]));
        if (IsLayout(restored)) positionList = restored;
        else Log.Warning($"{SceneObject.Name}: the saved layout of the sliding puzzle is not one tile per cell with one empty cell; the current layout is kept.");
        InitPositionAfterLoading();
    }

    /// <summary>Every tile once and exactly one empty cell.</summary>
    private bool IsLayout(List<int> layout)
    {
        var seen = new bool[layout.Count];
        int empty = 0;
        foreach (var t in layout)
        {
            if (t == -1) { empty++; continue; }
            // Rejects numbers outside the board and repeats: for 4 cells, 0, 2, 2, -1 fails at the
            // second 2.
            if (t < 0 || t >= layout.Count || seen[t]) return false;
            seen[t] = true;
        }
        return empty == 1;
    }
}
