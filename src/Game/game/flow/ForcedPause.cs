/// <summary>Developer: pauses the scene's level at a given frame (to see and test the pause overlay). Fires once per run.</summary>
public sealed class ForcedPause : Behaviour
{
    [NonSerialized] private int _frames;

    protected override void OnFrame()
    {
        if (LaunchSettings.PauseAt is not { } at) return;
        if (++_frames < at) return;
        var gm = GameManager.Instance;
        if (gm == null || gm.GameOver) return;
        LaunchSettings.PauseAt = null;
        gm.Pause(true);
    }
}
