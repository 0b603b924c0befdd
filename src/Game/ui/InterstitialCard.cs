/// <summary>
/// The full-screen card the ads service shows between levels: a page (a tip about the dungeon, or
/// the credits) that can be closed after a few seconds with a click, Enter or a gamepad button.
/// Without anyone to see it (no window, or the built-in player) it closes itself when it may.
/// </summary>
public sealed class InterstitialCard : Behaviour
{
    public SceneObject? Root { get; set; }
    public Text? Title { get; set; }
    public Text? Body { get; set; }
    public Text? Hint { get; set; }
    public Text? TestMark { get; set; }
    public CanvasGroup? Group { get; set; }

    [NonSerialized] private bool _shown;
    [NonSerialized] private float _elapsed, _closeAfter;
    [NonSerialized] private int _closedFrame = -1, _lastCount = -1;
    [NonSerialized] private bool _navigationWas;
    [NonSerialized] private Action<bool>? _clicked;
    [NonSerialized] private Action<AdsShowCompletionState>? _done;

    /// <summary>Closes itself once it may; null: exactly when nobody can see it (no window, or the built-in player).</summary>
    public bool? AutoClose { get; set; }

    /// <summary>Up, or closed this frame (the key that closed it is not for what is underneath).</summary>
    public bool Shown => _shown || _closedFrame == Time.FrameCount;
    public bool Closable => _shown && _elapsed >= _closeAfter;

    private static readonly Key[] CloseKeys = [Key.Return, Key.KeypadEnter, Key.Space, Key.Escape,
        Key.GamepadButton0, Key.GamepadButton1, Key.GamepadButton2, Key.GamepadButton3, Key.GamepadButton7];

    protected override void OnCreate()
    {
        if (Root != null && !_shown) Root.SetActive(false);
    }

    public void Show(CardPage page, float closeAfter, bool testMode, Action<bool> clicked, Action<AdsShowCompletionState> done)
    {
        _shown = true;
        _elapsed = 0;
        _closeAfter = closeAfter;
        _lastCount = -1;
        _clicked = clicked;
        _done = done;
        if (Title != null) Title.Value = page.Title;
        if (Body != null) Body.Value = page.Text;
        if (TestMark != null) TestMark.SceneObject.SetActive(testMode);
        if (Group != null) Group.Alpha = 0;
        if (Root != null) Root.SetActive(true);
        // Enter must close the card, not press the button under it.
        var ui = UISystem.Get();
        _navigationWas = ui?.NavigationEnabled ?? true;
        if (ui != null) ui.NavigationEnabled = false;
        GameManager.LockCursor(false);
        UpdateHint();
    }

    protected override void OnFrame()
    {
        if (!_shown) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (Group != null) Group.Alpha = Math.Clamp(_elapsed / 0.35f, 0, 1);
        UpdateHint();
        if (!Closable) return;
        bool nobodyWatches = AutoClose ?? (EngineHost.Current.Renderer is null || LaunchSettings.Autoplay);
        if (EngineHost.Current.Input.GetPhysicalKeyDown(Key.Mouse0)) Close(AdsShowCompletionState.COMPLETED, clicked: true);
        else if (Input.GetKeyDown(Key.Escape)) Close(AdsShowCompletionState.SKIPPED, clicked: false);
        else if (Array.Exists(CloseKeys, Input.GetKeyDown) || nobodyWatches) Close(AdsShowCompletionState.COMPLETED, clicked: false);
    }

    private void UpdateHint()
    {
        if (Hint == null) return;
        int left = (int)MathF.Ceiling(_closeAfter - _elapsed);
        if (left == _lastCount) return;
        _lastCount = left;
        Hint.Value = left > 0 ? $"You can close this in {left}" : "Click, press Enter or (A) to close";
        Hint.Color = left > 0 ? UiKit.Faint : UiKit.Dim;
    }

    private void Close(AdsShowCompletionState state, bool clicked)
    {
        _shown = false;
        _closedFrame = Time.FrameCount;
        if (Root != null) Root.SetActive(false);
        if (UISystem.Get() is { } ui) ui.NavigationEnabled = _navigationWas;
        // The end panel under the card still wants the pointer.
        if (GameManager.Instance is { GameOver: false }) GameManager.LockCursor(true);
        _clicked?.Invoke(clicked);
        _done?.Invoke(state);
    }
}
