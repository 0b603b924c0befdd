/*
 * Checks two separate rules of the move type component. A clicked object counts as a state button
 * only by its name and its exact depth below its own puzzle's root, and a detector takes its
 * interaction type from the move type on the puzzle it gives access to.
 */
namespace Game.Tests.Puzzles;

/// <summary>Which clicked objects count as a puzzle's own state buttons, and what the move types hand on.</summary>
public sealed class MoveTypeTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Buttons/btnPuzzleReset", true)]
    [InlineData("Buttons/ExitPuzzle", true)]
    [InlineData("Buttons/Clue", true)]
    [InlineData("btnPuzzleReset", false)]             // a child of the root, not two levels below
    [InlineData("Buttons/Deep/btnPuzzleReset", false)]
    [InlineData("Buttons/Reset", false)]
    public void State_buttons_are_named_and_two_levels_below_their_own_root(string path, bool own)
    {
        var p = PuzzleTypeFixture.Make<LeverPuzzle_Vx>((_, _) => { });
        var other = PuzzleTypeFixture.Make<LeverPuzzle_Vx>((_, _) => { });
        // Creates one child per path part below the given root and returns the deepest, which
        // stands for the clicked object.
        Transform Build(Transform root)
        {
            var t = root;
            foreach (var part in path.Split('/')) t = PuzzleTypeFixture.Child(t.SceneObject, part).Transform;
            return t;
        }
        var move = p.GetComponent<ZQ_PuzzleMoveType_Vx>()!;
        Assert.Equal(own, move.IsStateButtonOfThisPuzzle(Build(p.Transform)));
        // The same path under a second puzzle is refused even when its name and depth are right.
        Assert.False(move.IsStateButtonOfThisPuzzle(Build(other.Transform)));
    }

    [Fact]
    public void The_detector_takes_the_move_mode_as_its_interaction_type()
    {
        var root = new SceneObject("Puzzle");
        root.AddComponent<conditionsToAccessThePuzzle_Vx>();
        root.AddComponent<ZQ_PuzzleMoveType_Vx>().puzzleMoveMode = 2;
        var det = PuzzleTypeFixture.Child(root, "PuzzleDetector");
        // Kept inactive while accessPuzzle is assigned, so the detector does not come alive before
        // the reference it reads its mode from is set.
        det.SetActive(false);
        var d = det.AddComponent<ZQ_PuzzleDetector_Vx>();
        d.accessPuzzle = root.GetComponent<conditionsToAccessThePuzzle_Vx>();
        det.SetActive(true);
        _game.Frames(1);
        Assert.Equal(2, d.puzlleIntearctionType);
        Assert.Equal(2, ((IPuzzleInteractionSource)root.GetComponent<ZQ_PuzzleMoveType_Vx>()!).InteractionType);
    }
}
