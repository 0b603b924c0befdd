/// <summary>
/// Something the player aims at and clicks to flip an on/off object; once the object has settled
/// the scene's puzzles are saved, so the state survives leaving the scene.
/// </summary>
public sealed class ClickSwitch : Behaviour
{
    public isObjectActivated_Vx? target;
    public ZQ_ScenePuzzleManager_Vx? scene;

    [NonSerialized] private bool _saving;

    public bool IsBusy => _saving || (target != null && target.IsSwitching);

    /// <summary>Flips the target; false while a flip is still under way.</summary>
    public bool Toggle()
    {
        if (target == null || IsBusy || (scene != null && !scene.b_InitDone)) return false;
        if (target.Bool_returnIfObjectIsActivated()) target.DeactivateObject();
        else target.ActivateObject();
        _saving = true;
        StartRoutine(SaveWhenSettled());
        return true;
    }

    private System.Collections.IEnumerator SaveWhenSettled()
    {
        // The flip starts its routine this frame; its flag changes at a later frame end.
        yield return null;
        while (target != null && target.IsSwitching) yield return null;
        yield return null;
        _saving = false;
        if (scene != null) scene.SaveAllPuzzles();
    }
}
