/// <summary>A short line over the puzzle HUD (why a puzzle refuses, what a solve gave), fading after a few seconds; for method lists.</summary>
public sealed class PuzzleMessage : Behaviour
{
    public Text? line;
    public float seconds = 3f;

    [NonSerialized] private float _left;
    [NonSerialized] private bool _wasInside;

    public void ShowMessage(string text)
    {
        if (line == null) return;
        line.Value = text;
        line.Alpha = 1;
        _left = seconds;
    }

    protected override void OnFrame()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        bool inside = gm != null && gm.currentPuzzleWithNoFocus != null;
        // A message about the way in is stale once the player is in.
        if (inside && !_wasInside && _left > 0) _left = 0.01f;
        _wasInside = inside;
        if (line == null || _left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        line.Alpha = Math.Clamp(_left / 0.6f, 0, 1);
        if (_left <= 0) line.Value = "";
    }
}
