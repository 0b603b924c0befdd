/// <summary>Developer: ends the scene's level at a given frame (to see and test the end panel). Fires once per run.</summary>
public sealed class ForcedEnd : Behaviour
{
    [NonSerialized] private int _frames;

    protected override void OnFrame()
    {
        if (LaunchSettings.EndAt is not { } end) return;
        if (++_frames < end.Frame) return;
        var gm = GameManager.Instance;
        if (gm == null || gm.GameOver) return;
        // Once: the next level or the retry this leads to plays normally.
        LaunchSettings.EndAt = null;
        if (end.Win) gm.Win();
        else gm.Lose();
    }
}
