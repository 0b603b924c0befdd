using Tovrik.Saving;

/// <summary>
/// A small line at the foot of the screen, in a level, when a save has failed (a stand-in until
/// the interface lands): the player learns once, calmly, that progress is not reaching the disk.
/// It stays a few seconds (real time, so pause does not hold it) and the notice is then dismissed.
/// </summary>
public sealed class SaveNoticeStandIn : Behaviour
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
            _root = new SceneObject("Save Failure Notice");
            _root.Transform.SetParent(Transform, false);
            var canvas = _root.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(1920, 1080);
            canvas.SortOrder = 5;
            _line = StandInUi.Label(_root.Transform, "Save Failure Line", 0.06f, 30, false);
            _line.RectTransform.SizeDelta = new Vector2(-240, 30 * 3f);
            _line.Color = new Color(0.85f, 0.78f, 0.62f);
        }
        _line!.Value = notice;
        _root.SetActive(true);
        _left = ShownSeconds;
    }
}
