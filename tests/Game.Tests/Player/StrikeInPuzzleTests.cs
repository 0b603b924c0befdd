/*
 * Puts the player inside a focus puzzle, sends him flying, and checks that the game is back in
 * normal play afterwards. The test loads the Level scene, builds a minimal puzzle by hand and
 * activates it through the puzzle raycast component. After the flight it compares camera, cursor,
 * controller and player state with what normal play needs.
 */
namespace Game.Tests.PlayerTests;

/// <summary>A chaser strike while the player plays a focus puzzle: the flight must not keep the puzzle's view, cursor or paused controller.</summary>
public sealed class StrikeInPuzzleTests
{
    [Fact]
    public void A_strike_inside_a_focus_puzzle_leaves_it_cleanly()
    {
        using var g = new GameHost(5);
        g.Host.LoadSceneNow("Level");
        g.Frames(5);
        var player = Player.Instance!;
        var mainCam = Camera.Main!;
        var raycast = SceneObject.FindComponent<ZQ_PuzzleRaycast_Vx>()!;

        // A small focus puzzle in front of the player, entered through the click path.
        var root = new SceneObject("Focus Puzzle");
        root.Transform.Position = player.Transform.Position + new Vector3(0, 1, 1);
        var access = root.AddComponent<conditionsToAccessThePuzzle_Vx>();
        var det = new SceneObject(ZQ_PuzzleDetector_Vx.ObjectName);
        det.Transform.SetParent(root.Transform, false);
        var detector = det.AddComponent<ZQ_PuzzleDetector_Vx>();
        detector.accessPuzzle = access;
        var pcam = new SceneObject("Puzzle Camera");
        pcam.Transform.SetParent(root.Transform, false);
        detector.puzzleCamera = pcam.AddComponent<Camera>();
        pcam.SetActive(false);
        g.Frames(1);
        raycast.currentPuzzle = detector;
        raycast.ZQ_ActivatePuzzle();
        g.Frames(5);
        // Proves the puzzle really took over view, controller and cursor; otherwise the checks
        // after the flight could pass without anything having been restored.
        Assert.False(mainCam.Enabled);
        Assert.True(player.FpController!.Paused);
        Assert.Equal(CursorLockMode.Confined, g.Host.Input.CursorLock);

        // The flight goes 2 m ahead, and four seconds leave time for landing and recovery before
        // the state is read.
        player.SendFlying(player.Transform.Position + new Vector3(0, 0, 2));
        g.Seconds(4);

        Assert.False(raycast.b_isPuzzleActivated);
        Assert.Null(ZQ_GlobalPuzzleManager_Vx.instance!.currentPuzzleWithNoFocus);
        Assert.True(mainCam.Enabled);
        Assert.False(pcam.ActiveSelf);
        Assert.Equal(CursorLockMode.Locked, g.Host.Input.CursorLock);
        Assert.Equal(Player.States.normal, player.State);
        Assert.False(player.FpController.Paused);
        Assert.True(player.FpController.Enabled);
    }
}
