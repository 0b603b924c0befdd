/*
 * Moves one grab hand through a chain of positions in a single running game and checks, after each
 * stop, which object the hand reports and which feedback calls the probe has collected. The
 * probe's call list is not cleared between stops, so each expected list contains the earlier calls
 * too, and the stops cannot be reordered. Several frames run at a stop, so feedback that repeated
 * per frame would show up as extra entries.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

/// <summary>The grab hand in grab mode: what it touches, and its feedback lists running once per change.</summary>
public sealed class GrabHandTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static SceneObject Tagged(string name, string tag, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        o.AddComponent<ZQ_CheckTag_Vx>()._Tag = tag;
        return o;
    }

    [Fact]
    public void Touches_are_found_and_each_feedback_list_runs_once_per_change()
    {
        var gmObj = new SceneObject("GlobalPuzzleManager");
        var gm = gmObj.AddComponent<ZQ_GlobalPuzzleManager_Vx>();
        var det = new SceneObject("PuzzleDetector").AddComponent<ZQ_PuzzleDetector_Vx>();
        // The detector has no access puzzle to take a mode from, so the mode is set directly.
        det.puzlleIntearctionType = 2;
        gm.currentPuzzleWithNoFocus = det;
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        var hand = new SceneObject("Hand").AddComponent<ZQ_DragAndDropParent_Vx>();
        hand.Transform.Position = new Vector3(10, 0, 0);
        // The two lists name different probe methods, so the log tells a found piece (Plain) from
        // empty space (Answer).
        hand.methodsListCanGrabLogicOrGear.Add(MethodsList.For(probe, nameof(Probe.Plain)));
        hand.methodsListLogicOrGearNoSelection.Add(MethodsList.For(probe, nameof(Probe.Answer)));
        int pieceLayer = datasWindowReadyToUse_Vx.Default.currentLayerPuzzle;
        var piece = Tagged("Piece", "PuzzleObject", new Vector3(0, 0, 0), pieceLayer);
        var button = Tagged("ExitPuzzle", "PuzzleStateObject", new Vector3(3, 0, 0), pieceLayer);
        _game.Frames(2);

        hand.Transform.Position = new Vector3(10, 0, 0);   // nothing
        _game.Frames(3);
        Assert.Null(hand.SelectedObjectLogicOrGear);
        // The first finding of nothing counts as a change, so one Answer is expected although no
        // piece was held before.
        Assert.Equal(["Answer"], probe.calls);

        hand.Transform.Position = Vector3.Zero;              // a piece on the puzzle layer
        _game.Frames(3);
        Assert.Equal(piece.Transform, hand.SelectedObjectLogicOrGear);
        Assert.Equal(["Answer", "Plain"], probe.calls);

        hand.Transform.Position = new Vector3(3, 0, 0);      // only a state button: no "nothing" feedback
        _game.Frames(3);
        Assert.Null(hand.SelectedObjectLogicOrGear);
        Assert.Equal(button.Transform, hand.SelectedObjectPuzzleState);
        Assert.Equal(["Answer", "Plain"], probe.calls);

        hand.Transform.Position = new Vector3(10, 0, 0);
        _game.Frames(3);
        Assert.Null(hand.SelectedObjectPuzzleState);
        Assert.Equal(["Answer", "Plain", "Answer"], probe.calls);

        det.b_PuzzleIsSolved = true;                          // nothing is found on a solved puzzle
        // The piece was found at this same position earlier, so only the solved flag can explain
        // the null.
        hand.Transform.Position = Vector3.Zero;
        _game.Frames(3);
        Assert.Null(hand.SelectedObjectLogicOrGear);
    }
}
