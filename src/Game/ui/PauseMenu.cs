using Tovrik.Saving;

/// <summary>
/// The pause menu: follows the game manager's pause (the pause key opens and closes it), with
/// Continue, Restart, Settings, Main menu and Quit, the level and the run's seed.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    private SceneObject? _container;
    private DesignerEvent _onOpen = new();
    private DesignerEvent _onClose = new();
    [NonSerialized] private GameManager? _manager;
    [NonSerialized] private bool _leaving;

    public SceneObject? Container { get => _container; set => _container = value; }
    public DesignerEvent OnOpen => _onOpen;
    public DesignerEvent OnClose => _onClose;
    public CanvasGroup? Buttons { get; set; }
    public MenuButton? ContinueButton { get; set; }
    public SettingsMenu? Settings { get; set; }
    public Text? LevelLine { get; set; }
    public Text? SeedLine { get; set; }

    public bool Shown => _container != null && _container.ActiveSelf;

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        Show(false);
        if (_manager == null) return;
        _manager.OnPause += OnPause;
        _manager.OnGameOver += GameOver;
        if (_manager.GameOver) GameOver(false);
        else if (_manager.Paused) OnPause(true);
    }

    protected override void OnDestroyed()
    {
        if (_manager == null) return;
        _manager.OnPause -= OnPause;
        _manager.OnGameOver -= GameOver;
    }

    public void OnPause(bool pause)
    {
        // The end panel owns the screen once the level is over.
        if (pause && _manager is { GameOver: true }) pause = false;
        if (!pause && Settings != null && Settings.IsOpen) Settings.Open(false);
        if (pause) Fill();
        Show(pause);
        if (pause)
        {
            if (Buttons != null) Buttons.Interactable = true;
            ContinueButton?.Select();
            _onOpen.Invoke();
        }
        else _onClose.Invoke();
    }

    // Final for the scene: the whole canvas goes, so nothing of it stays under the end panel.
    private void GameOver(bool win)
    {
        if (Settings != null && Settings.IsOpen) Settings.Open(false);
        Show(false);
        SceneObject.SetActive(false);
    }

    private void Show(bool shown)
    {
        if (_container != null && _container.ActiveSelf != shown) _container.SetActive(shown);
    }

    private void Fill()
    {
        if (LevelLine != null)
            LevelLine.Value = _manager is { TutorialMode: true } ? "Tutorial" : $"Level {GameplaySettings.SelectedLevel}";
        if (SeedLine != null) SeedLine.Value = $"Seed {EngineHost.Current.Seed}";
    }

    protected override void OnFrame()
    {
        // The pause key itself is the game manager's: reading it here as well would undo the resume.
        if (!Shown || _leaving || (Settings != null && Settings.IsOpen)) return;
        if (Input.GetKeyDown(Key.M)) Quit();
        else if (Input.GetKeyDown(Key.GamepadButton1)) Continue();
    }

    public void Continue()
    {
        if (_manager != null && !_leaving) _manager.Pause(false);
    }

    public void Restart()
    {
        if (_manager == null || _leaving) return;
        _leaving = true;
        _manager.Restart();
    }

    /// <summary>Saves, then goes to the main menu.</summary>
    public void Quit()
    {
        if (_manager == null || _leaving) return;
        _leaving = true;
        SaveManager.Instance?.Save(true);
        _manager.Quit();
    }

    /// <summary>Saves, then ends the game.</summary>
    public void QuitGame()
    {
        if (_leaving) return;
        _leaving = true;
        SaveManager.Instance?.Save(true);
        EngineHost.Current.RequestQuit();
    }

    public void OpenSettings()
    {
        if (Settings == null) return;
        if (Buttons != null) Buttons.Interactable = false;
        Settings.Open(true);
    }

    public void SettingsClosed()
    {
        if (!Shown) return;
        if (Buttons != null) Buttons.Interactable = true;
        ContinueButton?.Select();
    }
}
