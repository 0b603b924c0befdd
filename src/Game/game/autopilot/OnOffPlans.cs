using System.Collections;

/// <summary>
/// The puzzle autopilot's plans for switches flipped by aiming and clicking, and for the scene's
/// test keys (save, then restore).
/// </summary>
public static class OnOffPlans
{
    /// <summary>Walks in front of <paramref name="aim"/> (on the alcove's axis), aims at it, clicks and waits for the switch to settle flipped.</summary>
    public static void Flip(string name, ClickSwitch s, Transform alcove, Vector3 aimLocal, float standOff = 1.3f)
    {
        PuzzleAutopilot.AddPlan(name, p => FlipPlan(p, name, s, alcove, aimLocal, standOff));
    }

    private static IEnumerator FlipPlan(PuzzleAutopilot p, string name, ClickSwitch s, Transform alcove, Vector3 aimLocal, float standOff)
    {
        var target = s.target;
        if (target == null) yield break;
        var aim = alcove.TransformPoint(aimLocal);
        var stand = alcove.TransformPoint(new Vector3(aimLocal.X, 0, standOff));
        yield return p.WalkTo(stand);
        yield return p.AimAt(aim);
        bool before = target.Bool_returnIfObjectIsActivated();
        yield return p.Validate();
        yield return p.Until(() => !s.IsBusy && target.Bool_returnIfObjectIsActivated() != before, name + " to flip");
    }

    /// <summary>Presses the scene manager's save key, then its restore key, and waits for the restore.</summary>
    public static void TestKeys(ZQ_ScenePuzzleManager_Vx scene)
    {
        PuzzleAutopilot.AddPlan("the scene's test keys", p => TestKeysPlan(p, scene));
    }

    private static IEnumerator TestKeysPlan(PuzzleAutopilot p, ZQ_ScenePuzzleManager_Vx scene)
    {
        yield return p.Press(scene.saveKey);
        yield return p.Until(() => scene.saveProcessOff, "the save to settle");
        yield return p.Press(scene.loadKey);
        yield return p.Until(() => scene.b_InitDone, "the restore");
    }
}
