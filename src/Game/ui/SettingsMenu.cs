/// <summary>
/// The settings screen: effects volume, music volume and look sensitivity, kept in the preference
/// store under "SFX", "Music" and "Look" (1 = full volume, the authored sensitivity), applied at
/// once. Cancel (Escape, a gamepad's east button) or Back closes it.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    private string _sfxKey = "SFX";
    private string _musicKey = "Music";
    private string _lookKey = "Look";
    private SceneObject? _container;
    private Slider? _sfx, _music, _look;
    private DesignerEvent _onOpen = new();
    private DesignerEvent _onClose = new();
    [NonSerialized] private FirstPersonController? _player;
    [NonSerialized] private float _baseSensitivity;
    [NonSerialized] private static SettingsMenu? s_open;

    public SceneObject? Container { get => _container; set => _container = value; }
    public Slider? Sfx { get => _sfx; set => _sfx = value; }
    public Slider? Music { get => _music; set => _music = value; }
    public Slider? Look { get => _look; set => _look = value; }
    public DesignerEvent OnOpen => _onOpen;
    public DesignerEvent OnClose => _onClose;
    public string SfxKey => _sfxKey;
    public string MusicKey => _musicKey;
    public string LookKey => _lookKey;
    public float BaseSensitivity => _baseSensitivity;

    /// <summary>Selected when the screen opens.</summary>
    public Selectable? FirstSelected { get; set; }
    /// <summary>Rows beyond the three sliders (their own behaviour loads and stores them).</summary>
    public MoreSettings? More { get; set; }

    public bool IsOpen => _container != null && _container.ActiveSelf;

    /// <summary>True while a settings screen is open, or closed by this frame's cancel: the pause key is its own then.</summary>
    public static bool HoldsCancel => (s_open != null && s_open.IsOpen) || s_cancelFrame == Time.FrameCount;
    [NonSerialized] private static int s_cancelFrame = -1;

    internal static void ResetStatics()
    {
        s_open = null;
        s_cancelFrame = -1;
    }

    protected override void OnStart()
    {
        _player = SceneObject.FindComponent<FirstPersonController>();
        if (_player != null) _baseSensitivity = _player.LookSensitivity;
        Attach(_sfx, SetSfx, _sfxKey);
        Attach(_music, SetMusic, _musicKey);
        Attach(_look, SetLook, _lookKey);
        if (_container != null) _container.SetActive(false);
    }

    private void Attach(Slider? slider, Action<float> handler, string key)
    {
        if (slider == null) return;
        slider.OnValueChanged.AddListener(handler);
        // Runs the handler (which applies and stores it) only when it differs from the authored value.
        slider.Value = Prefs.GetFloat(key, 1);
    }

    public void SetSfx(float value)
    {
        AudioSettings.Instance?.SetSFX(value);
        Prefs.SetFloat(_sfxKey, value);
    }

    public void SetMusic(float value)
    {
        AudioSettings.Instance?.SetMusic(value);
        Prefs.SetFloat(_musicKey, value);
    }

    public void SetLook(float value)
    {
        if (_player != null) _player.LookSensitivity = _baseSensitivity * value;
        Prefs.SetFloat(_lookKey, value);
    }

    public void Open(bool open)
    {
        if (_container == null) return;
        if (open == IsOpen) return;
        _container.SetActive(open);
        if (open)
        {
            s_open = this;
            if (More != null) More.ShowKeys(false);
            (FirstSelected ?? _sfx)?.Select();
            _onOpen.Invoke();
        }
        else
        {
            if (ReferenceEquals(s_open, this)) s_open = null;
            // What the player chose is on disk at once, not only at quit.
            Prefs.Save();
            _onClose.Invoke();
        }
    }

    public void Close() => Open(false);

    /// <summary>The Back button: from the keys page to the first page, else out of the screen.</summary>
    public void Back()
    {
        if (More != null && More.KeysPageOpen) More.ShowKeys(false);
        else Close();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (More != null && (More.WaitingForKey || More.JustStoppedWaiting))
        {
            s_cancelFrame = Time.FrameCount;
            return;
        }
        if (Input.GetButtonDown("Cancel"))
        {
            s_cancelFrame = Time.FrameCount;
            // From the keys page, back to the first page.
            Back();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_open, this)) s_open = null;
    }
}
