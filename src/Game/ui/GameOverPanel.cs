using System.Collections;

/// <summary>
/// The end of a level: the win or the loss panel with the level number, the experience popup after
/// a second, the advertisement asked for two seconds after the end (real time, whatever the popup
/// does), and Continue, Restart and Main menu. Keys pressed as the level ends do not count yet, so
/// a held key does not skip the panel; an autoplay run goes on by itself.
/// </summary>
public sealed class GameOverPanel : Behaviour
{
    /// <summary>Real seconds before the buttons take input.</summary>
    public const float KeyDelay = 0.6f;
    public const float FadeSeconds = 1.2f;
    /// <summary>Real seconds an autoplay run looks at the panel before it goes on.</summary>
    public const float AutoplaySeconds = 3f;

    private SceneObject? _winPanel, _losePanel;
    private Text? _levelNumber;
    private ExpPopup? _expPanel;
    private float _adsDelay = 2;
    private float _expDelay = 1;
    [NonSerialized] private GameManager? _manager;
    [NonSerialized] private bool _shown, _win, _leaving;
    [NonSerialized] private float _elapsed;

    public SceneObject? WinPanel { get => _winPanel; set => _winPanel = value; }
    public SceneObject? LosePanel { get => _losePanel; set => _losePanel = value; }
    public Text? LevelNumber { get => _levelNumber; set => _levelNumber = value; }
    public ExpPopup? ExpPanel { get => _expPanel; set => _expPanel = value; }
    public float AdsDelay { get => _adsDelay; set => _adsDelay = value; }
    public float ExpDelay { get => _expDelay; set => _expDelay = value; }
    /// <summary>The whole panel (faded in), its buttons, and the labels that change with the outcome.</summary>
    public SceneObject? Root { get; set; }
    public CanvasGroup? Group { get; set; }
    public CanvasGroup? Buttons { get; set; }
    public MenuButton? ContinueButton { get; set; }
    public MenuButton? RestartButton { get; set; }
    public MenuButton? MainMenuButton { get; set; }
    /// <summary>The outcome under the win and the lose title (which level, or the tutorial).</summary>
    public Text? WinLine { get; set; }
    public Text? LoseLine { get; set; }

    public bool Shown => _shown;
    public bool Win => _win;
    /// <summary>Real seconds since the end, while shown.</summary>
    public float Elapsed => _elapsed;

    protected override void OnStart()
    {
        if (_winPanel != null) _winPanel.SetActive(false);
        if (_losePanel != null) _losePanel.SetActive(false);
        if (Root != null) Root.SetActive(false);
        _manager = GameManager.Instance;
        if (_manager == null) return;
        _manager.OnGameOver += OnGameOver;
        _manager.OnExpGained += OnExpGained;
    }

    protected override void OnDestroyed()
    {
        if (_manager == null) return;
        _manager.OnGameOver -= OnGameOver;
        _manager.OnExpGained -= OnExpGained;
    }

    public void OnExpGained(int oldExp, int newExp, GameManager.LevelUpInfo[] levelUps)
    {
        foreach (var l in levelUps)
            if (l.leveledUp) Counters.Count("levelUps");
        if (_expPanel != null) StartRoutine(ExpRoutine(oldExp, newExp, levelUps));
    }

    public void OnGameOver(bool win)
    {
        _shown = true;
        _win = win;
        _elapsed = 0;
        if (_winPanel != null) _winPanel.SetActive(win);
        if (_losePanel != null) _losePanel.SetActive(!win);
        bool tutorial = _manager != null && _manager.TutorialMode;
        if (_levelNumber != null)
            _levelNumber.Value = (tutorial ? 1 : GameplaySettings.SelectedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (WinLine != null) WinLine.Value = tutorial ? "The tutorial is behind you," : $"Level {GameplaySettings.SelectedLevel} is behind you,";
        if (LoseLine != null) LoseLine.Value = tutorial ? "The tutorial" : $"Level {GameplaySettings.SelectedLevel}";
        if (ContinueButton?.Label is { } go)
            go.Value = !win ? "Try again" : tutorial ? "Continue" : $"On to level {GameplaySettings.SelectedLevel + 1}";
        // After a loss Continue and Restart would be the same: one button does it, and the row closes up.
        bool three = win && !tutorial;
        if (RestartButton != null) RestartButton.SceneObject.SetActive(three);
        if (ContinueButton != null && MainMenuButton != null)
        {
            ContinueButton.RectTransform.AnchoredPosition = new Vector2(three ? -500 : -260, 0);
            MainMenuButton.RectTransform.AnchoredPosition = new Vector2(three ? 470 : 260, 0);
        }
        if (Group != null) Group.Alpha = 0;
        if (Buttons != null) Buttons.Interactable = false;
        if (Root != null) Root.SetActive(true);
        if (win && AudioSettings.Instance?.WinSound is { } sting && SFXManager.Instance != null)
            SFXManager.Instance.PlaySfx(sting);
        StartRoutine(GameOverRoutine());
    }

    public void PlayLevelUpSound()
    {
        if (AudioSettings.Instance?.LevelUpSound is { } clip && SFXManager.Instance != null) SFXManager.Instance.PlaySfx(clip);
    }

    private IEnumerator ExpRoutine(int oldExp, int newExp, GameManager.LevelUpInfo[] levelUps)
    {
        double start = Time.UnscaledNowDouble;
        while (Time.UnscaledNowDouble - start < _expDelay) yield return null;
        _expPanel!.OnExpGained(oldExp, newExp, levelUps);
    }

    private IEnumerator GameOverRoutine()
    {
        double start = Time.UnscaledNowDouble;
        while (Time.UnscaledNowDouble - start < _adsDelay) yield return null;
        if (AdsManager.Instance != null) AdsManager.Instance.ShowAds();
    }

    protected override void OnFrame()
    {
        if (!_shown || _leaving) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (Group != null) Group.Alpha = Math.Clamp(_elapsed / FadeSeconds, 0, 1);
        if (_elapsed < KeyDelay) return;
        if (Buttons != null && !Buttons.Interactable)
        {
            Buttons.Interactable = true;
            ContinueButton?.Select();
        }
        // The interstitial card over the panel takes the keys while it is up.
        if (AdsManager.Instance != null && AdsManager.Instance.CardShown) return;
        if (Input.GetKeyDown(Key.Escape)) Quit();
        else if (Input.GetKeyDown(Key.Space)) Continue();
        else if (UISystem.Get() is { Selected: null } && Input.GetButtonDown("Submit")) Continue();
        else if (LaunchSettings.Autoplay && _elapsed >= AutoplaySeconds) Continue();
    }

    /// <summary>The next level after a win (from the tutorial the main menu), the same level again after a loss.</summary>
    public void Continue()
    {
        if (!_shown || _manager == null || _leaving) return;
        _leaving = true;
        if (_win) _manager.NextLevel();
        else _manager.Restart();
    }

    public void Restart()
    {
        if (!_shown || _manager == null || _leaving) return;
        _leaving = true;
        _manager.Restart();
    }

    public void Quit()
    {
        if (!_shown || _manager == null || _leaving) return;
        _leaving = true;
        _manager.Quit();
    }
}
