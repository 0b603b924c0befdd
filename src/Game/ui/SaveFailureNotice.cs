using Tovrik.Saving;

/// <summary>
/// A small line at the top of the screen, in a level, when a save has failed: the player learns
/// once, calmly, that progress is not reaching the disk.
/// It stays a few seconds (real time, so pause does not hold it) and the notice is then dismissed.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const float ShownSeconds = 7f;

    [NonSerialized] private Text? _line;
    [NonSerialized] private SceneObject? _root;
    [NonSerialized] private float _left;

    /// <summary>The line while it is up, else null.</summary>
    public Text? Line => _root != null && _root.ActiveSelf ? _line : null;

    protected override void OnFrame()
    {
        if (_left > 0)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0) _root!.SetActive(false);
            return;
        }
        if (SaveManager.Instance is not { SaveFailedNotice: { } notice } manager) return;
        Show(notice);
        manager.DismissSaveFailedNotice();
    }

    private void Show(string notice)
    {
        if (_root == null)
        {
            // Above the end panel too: the save at the end of a level may be the one that fails.
            _root = UiKit.Canvas("Save Failure Notice", 50);
            _root.Transform.SetParent(Transform, false);
            UiKit.Plate(_root.Transform, "Plate", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1700, 120), 0.8f);
            _line = UiKit.Label(_root.Transform, "Save Failure Line", "", UiKit.SmallSize + 2, new Color(0.85f, 0.78f, 0.62f),
                new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1500, 100), TextAnchor.MiddleCenter);
        }
        _line!.Value = notice;
        _root.SetActive(true);
        _left = ShownSeconds;
    }
}
