using Tovrik.Saving;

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
        var root = new SceneObject("Pause Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        // Above the play hints, which stay (darkened) under it.
        canvas.SortOrder = 10;
        var screen = root.AddComponent<PauseStandIn>();

        var container = Widget("Container", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        var shade = Widget("Shade", container.Transform, Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>();
        shade.Sprite = s_shade ??= Shade();
        var rule = Widget("Rule", container.Transform, new Vector2(0.5f, 0.505f), new Vector2(0.5f, 0.505f), new Vector2(520, 3)).AddComponent<Image>();
        rule.Color = new Color(0.45f, 0.08f, 0.06f, 0.8f);
        rule.RaycastTarget = false;

        screen.Container = container;
        // A dark copy just below the title lifts it off the frozen view.
        screen.TitleShadow = Label(container, "Title Shadow", 0.6f, 130, true);
        screen.TitleShadow.RectTransform.AnchoredPosition = new Vector2(5, -6);
        screen.TitleShadow.Color = new Color(0, 0, 0, 0.85f);
        screen.TitleShadow.Value = Title;
        screen.Title = Label(container, "Title", 0.6f, 130, true);
        screen.Title.Value = Title;
        screen.LevelLine = Label(container, "Level", 0.45f, 38, false);
        screen.KeysLine = Label(container, "Keys", 0.3f, 34, false);
        screen.KeysLine.Color = new Color(0.62f, 0.6f, 0.55f);
        container.SetActive(false);
        return screen;
    }

    private static SceneObject Widget(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = size;
        return o;
    }

    private static Text Label(SceneObject container, string name, float y, int size, bool bold)
    {
        var t = Widget(name, container.Transform, new Vector2(0, y), new Vector2(1, y), new Vector2(0, size * 1.5f)).AddComponent<Text>();
        t.FontSize = size;
        t.Bold = bold;
        t.Color = new Color(0.72f, 0.69f, 0.63f);
        return t;
    }

    /// <summary>An even dark veil, deeper towards the edges: the room stays faintly visible behind the title.</summary>
    private static Sprite Shade()
    {
        const int w = 96, h = 54;
        var tex = new Texture2D(w, h) { Name = "Pause Shade", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
            float r = Math.Clamp(MathF.Sqrt(dx * dx * 0.8f + dy * dy) / 1.3f, 0, 1);
            float t = r * r * (3 - 2 * r);
            tex.SetPixel(x, y, new Color(0.01f, 0.008f, 0.008f, 0.68f + 0.26f * t));
        }
        tex.Apply();
        return new Sprite(tex, "Pause Shade");
    }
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
