using Tovrik.Saving;

/// <summary>
/// The main menu: the level to play (1 to the highest unlocked), Play (the tutorial until it has
/// been won once), the tutorial again, Settings and Quit. An unreadable save or settings file found
/// at start is told over it first, until the player dismisses the notice.
/// </summary>
public sealed class MainMenu : Behaviour
{
    private Text? _selectedLevelText;
    [NonSerialized] private int _selectedLevel = 1;
    [NonSerialized] private float _shownFor;

    /// <summary>Real seconds an autoplay run looks at the menu before it plays.</summary>
    public const float AutoplaySeconds = 1.5f;

    public Text? SelectedLevelText { get => _selectedLevelText; set => _selectedLevelText = value; }
    public int SelectedLevel => _selectedLevel;

    /// <summary>The buttons of the menu (their group is locked while the notice or the settings are up).</summary>
    public CanvasGroup? Buttons { get; set; }
    public MenuButton? PlayButton { get; set; }
    public SettingsMenu? Settings { get; set; }
    /// <summary>The unreadable-file notice over the menu while it is up, else null.</summary>
    public SceneObject? Notice { get; set; }
    public MenuButton? NoticeButton { get; set; }
    /// <summary>The level choice's arrows, shown only when there is more than one level to choose.</summary>
    public SceneObject? LevelArrows { get; set; }
    /// <summary>Said in the Play row until the tutorial has been won (Play starts it then).</summary>
    public Text? TutorialFirst { get; set; }

    public bool NoticeShown => Notice != null && Notice.ActiveSelf;

    /// <summary>The highest level the player may choose: the highest unlocked (or the one asked for on the command line).</summary>
    public static int HighestChoice()
    {
        int unlocked = Math.Max(1, GameplaySettings.Instance!.LastLevel?.Value ?? 1);
        return Math.Max(unlocked, LaunchSettings.Level ?? 1);
    }

    protected override void OnStart()
    {
        GameManager.LockCursor(false);
        _selectedLevel = Math.Clamp(LaunchSettings.Level ?? HighestChoice(), 1, HighestChoice());
        Refresh();
        if (NoticeShown)
        {
            if (Buttons != null) Buttons.Interactable = false;
            NoticeButton?.Select();
        }
        else PlayButton?.Select();
    }

    public void Refresh()
    {
        if (_selectedLevelText != null) _selectedLevelText.Value = _selectedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool tutorialFirst = Prefs.GetInt(GameplaySettings.Instance!.TutorialSavePath, 0) < 1;
        if (LevelArrows != null) LevelArrows.SetActive(HighestChoice() > 1 && !tutorialFirst);
        if (TutorialFirst != null) TutorialFirst.SceneObject.SetActive(tutorialFirst);
    }

    /// <summary>One level up or down, kept within 1 and the highest unlocked.</summary>
    public void NextLevel(bool next)
    {
        _selectedLevel += next ? 1 : -1;
        int highest = HighestChoice();
        if (_selectedLevel <= 0) _selectedLevel = 1;
        else if (_selectedLevel > highest) _selectedLevel = highest;
        Refresh();
    }

    /// <summary>Writes the choice and loads the level scene, or the tutorial until it has been won once.</summary>
    public void Play()
    {
        var gs = GameplaySettings.Instance!;
        GameplaySettings.SelectedLevel = _selectedLevel;
        Scenes.Load(Prefs.GetInt(gs.TutorialSavePath, 0) >= 1 ? gs.LevelsScene : gs.TutorialScene);
    }

    /// <summary>The tutorial again, whatever has been won.</summary>
    public void PlayTutorial()
    {
        GameplaySettings.SelectedLevel = _selectedLevel;
        Scenes.Load(GameplaySettings.Instance!.TutorialScene);
    }

    public void OpenSettings()
    {
        if (Settings == null) return;
        if (Buttons != null) Buttons.Interactable = false;
        Settings.Open(true);
    }

    /// <summary>The settings screen closed: the menu takes the keys again.</summary>
    public void SettingsClosed()
    {
        if (Buttons != null) Buttons.Interactable = true;
        PlayButton?.Select();
    }

    public void QuitGame() => EngineHost.Current.RequestQuit();

    private static readonly Key[] NoticeKeys = [Key.Escape, Key.LeftArrow, Key.RightArrow, Key.T, Key.Return, Key.KeypadEnter, Key.Space, Key.GamepadButton0, Key.GamepadButton1];

    protected override void OnFrame()
    {
        if (NoticeShown)
        {
            // The key that dismisses the notice does nothing else.
            if (Array.Exists(NoticeKeys, Input.GetKeyDown)) DismissNotice();
            return;
        }
        // Open, or closed by this frame's Escape, which is then not the menu's.
        if ((Settings != null && Settings.IsOpen) || SettingsMenu.HoldsCancel) return;
        // The built-in player goes on from the menu by itself, as from the end panel.
        _shownFor += Time.UnscaledDeltaTime;
        if (LaunchSettings.Autoplay && _shownFor >= AutoplaySeconds) { _shownFor = float.MinValue; Play(); return; }
        if (Input.GetKeyDown(Key.Escape)) QuitGame();
        else if (Input.GetKeyDown(Key.T)) PlayTutorial();
        else if (Input.GetKeyDown(Key.Space)) Play();
        else if (UISystem.Get() is { Selected: null } ui && (Input.GetButtonDown("Submit") || Input.GetKeyDown(Key.GamepadButton0)))
        {
            // A click on nothing drops the selection: Enter then still plays.
            Play();
        }
    }

    public void DismissNotice()
    {
        if (Notice == null) return;
        SaveManager.Instance?.DismissCorruptSaveNotice();
        SaveManager.Instance?.DismissSaveFailedNotice();
        Prefs.DismissUnreadableNotice();
        Notice.SetActive(false);
        if (Buttons != null) Buttons.Interactable = true;
        PlayButton?.Select();
    }
}
