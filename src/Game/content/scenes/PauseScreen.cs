using Tovrik.Saving;
using static StandInUi;

/// <summary>
/// The pause overlay (a stand-in until the interface's pause menu lands): over the frozen view a
/// dark shade, "PAUSED", the level and the keys. The pause key resumes (the game manager reads it),
/// M or Q saves and goes to the main menu.
/// </summary>
public static class PauseScreen
{
    public const string Title = "PAUSED";

    [ThreadStatic] private static Sprite? s_shade;

    public static PauseStandIn Build()
    {
        // Above the play hints, which stay (darkened) under it.
        var (root, container) = Overlay("Pause Canvas", "Container", s_shade ??= Shade(), sortOrder: 10);
        var screen = root.AddComponent<PauseStandIn>();
        var rule = Widget("Rule", container.Transform, new Vector2(0.5f, 0.505f), new Vector2(0.5f, 0.505f), new Vector2(520, 3)).AddComponent<Image>();
        rule.Color = new Color(0.45f, 0.08f, 0.06f, 0.8f);
        rule.RaycastTarget = false;

        screen.Container = container;
        (screen.Title, screen.TitleShadow) = StandInUi.Title(container, 0.6f, 130);
        screen.Title.Value = screen.TitleShadow.Value = Title;
        screen.LevelLine = Label(container.Transform, "Level", 0.45f, 38, false);
        screen.KeysLine = Label(container.Transform, "Keys", 0.3f, 34, false);
        screen.KeysLine.Color = KeysColor;
        container.SetActive(false);
        return screen;
    }

    /// <summary>An even dark veil, deeper towards the edges: the room stays faintly visible behind the title.</summary>
    private static Sprite Shade() => Veil("Pause Shade", 96, 54, r =>
    {
        float t = Edge(0, 1.3f, r);
        return new Color(0.01f, 0.008f, 0.008f, 0.68f + 0.26f * t);
    });
}

/// <summary>
/// The pause overlay's behaviour: shown exactly while the game manager is paused and the level is
/// not over, reads the main-menu keys while shown.
/// </summary>
public sealed class PauseStandIn : Behaviour
{
    [NonSerialized] private GameManager? _manager;
    [NonSerialized] private bool _leaving;

    public SceneObject? Container { get; set; }
    public Text? Title { get; set; }
    public Text? TitleShadow { get; set; }
    public Text? LevelLine { get; set; }
    public Text? KeysLine { get; set; }

    public bool Shown => Container != null && Container.ActiveSelf;

    protected override void OnStart()
    {
        Show(false);
        _manager = GameManager.Instance;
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
        if (pause) Fill();
        Show(pause);
    }

    // Final for the scene: the whole canvas goes, so nothing of it stays under the end panel.
    private void GameOver(bool win)
    {
        Show(false);
        SceneObject.SetActive(false);
    }

    private void Show(bool shown)
    {
        if (Container != null && Container.ActiveSelf != shown) Container.SetActive(shown);
    }

    private void Fill()
    {
        if (LevelLine != null)
            LevelLine.Value = _manager is { TutorialMode: true } ? "Tutorial" : $"Level {GameplaySettings.SelectedLevel}";
        if (KeysLine != null)
            KeysLine.Value = $"{KeyName(_manager?.PauseButton ?? Key.Escape)}  resume        M  main menu";
    }

    private static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Return => "Enter",
        _ => key.ToString(),
    };

    protected override void OnFrame()
    {
        // The pause key itself is the game manager's: reading it here as well would undo the resume.
        if (!Shown || _leaving) return;
        if (Input.GetKeyDown(Key.M) || Input.GetKeyDown(Key.Q)) Quit();
    }

    /// <summary>Back to playing.</summary>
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
}
