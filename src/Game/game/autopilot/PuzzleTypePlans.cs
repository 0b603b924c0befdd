using System.Collections;

/// <summary>
/// The autopilot's plan for a click puzzle: walk up, aim at its detector and validate, click the
/// pieces the solver plans through the puzzle's camera, and wait for the solved sequence to give
/// the view back (the exit button if it does not).
/// </summary>
public static class PuzzleTypePlans
{
    /// <summary>Registers the plan of <paramref name="puzzle"/>; <paramref name="stand"/> is where the player stands to play it.</summary>
    public static void Add(PuzzleType puzzle, Vector3 stand) =>
        PuzzleAutopilot.AddPlan(puzzle.SceneObject.Name.ToLowerInvariant(), p => Solve(p, puzzle, stand));

    public static IEnumerator Solve(PuzzleAutopilot p, PuzzleType puzzle, Vector3 stand)
    {
        var det = puzzle.zQ_PuzzleDetector;
        var access = puzzle._conditionsToAccessThePuzzle ?? puzzle.GetComponent<conditionsToAccessThePuzzle_Vx>();
        if (det == null || access == null) yield break;
        var box = det.SceneObject.GetComponent<BoxCollider>();
        var aim = box != null ? det.Transform.TransformPoint(box.Center) : det.Transform.Position;
        var raycastObj = SceneObject.Find(ZQ_PuzzleRaycast_Vx.ObjectName);
        var raycast = raycastObj != null ? raycastObj.GetComponent<ZQ_PuzzleRaycast_Vx>() : null;
        if (puzzle.b_PuzzleSolved) yield break;

        yield return p.WalkTo(stand);
        for (int attempt = 0; attempt < 3 && !access.b_PuzzleIsActivated; attempt++)
        {
            yield return p.AimAt(aim);
            yield return p.Until(() => raycast != null && raycast.currentPuzzle == det, "the puzzle to be aimed at");
            yield return p.Validate();
            yield return p.Until(() => access.b_PuzzleIsActivated, "the puzzle to open");
        }
        yield return p.Seconds(0.4f);
        var cam = puzzle.cameraUseForFocus;
        for (int round = 0; round < 4 && !puzzle.b_PuzzleSolved && cam != null && access.b_PuzzleIsActivated; round++)
        {
            foreach (var piece in PuzzleSolver.Plan(puzzle))
            {
                if (puzzle.b_PuzzleSolved) break;
                yield return p.ClickWithPointer(cam, PuzzleSolver.ClickPoint(piece));
                Counters.Count("autopilotPuzzleClicks");
                // a reset may leave a wrong entry blinking a moment longer
                yield return p.Seconds(piece.SceneObject.Name == PuzzleMoveType.ResetButton ? 0.6f : 0.12f);
            }
            yield return p.Seconds(0.3f);
        }
        if (!puzzle.b_PuzzleSolved)
        {
            Log.Warning($"Autopilot: could not solve {puzzle.SceneObject.Name}");
            Counters.Count("autopilotPuzzlesGivenUp");
        }
        yield return p.Until(() => !access.b_PuzzleStateButtons, "the solved sequence to give the view back");
        if (access.b_PuzzleStateButtons && cam != null && PuzzleSolver.StateButton(puzzle, PuzzleMoveType.ExitButton) is { } exit)
        {
            yield return p.ClickWithPointer(cam, PuzzleSolver.ClickPoint(exit));
            yield return p.Until(() => !access.b_PuzzleStateButtons, "the exit button to leave");
        }
        yield return p.Seconds(0.3f);
    }
}
