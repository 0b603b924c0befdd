using static StandInUi;

/// <summary>
/// The end of a level (a stand-in until the interface lands): over the frozen view a dark vignette,
/// the outcome, the level, the experience gained and the keys. Enter continues (the next level after
/// a win, the same level again after a loss; the tutorial goes on to the main menu), Escape goes to
/// the main menu. An autoplay run continues by itself.
/// </summary>
public static class GameOverScreen
{
    public const string WinTitle = "YOU ESCAPED";
    public const string LoseTitle = "YOU DIED";

    [ThreadStatic] private static Sprite? s_vignette, s_smear;

    public static GameOverStandIn Build()
    {
        var (root, panel) = Overlay("Game Over Canvas", "Panel", s_vignette ??= Vignette());
        var screen = root.AddComponent<GameOverStandIn>();
        var group = panel.AddComponent<CanvasGroup>();
        var smear = Widget("Smear", panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), new Vector2(1500, 260)).AddComponent<Image>();
        smear.Sprite = s_smear ??= Smear();
        smear.RaycastTarget = false;

        screen.Panel = panel;
        screen.Group = group;
        screen.Smear = smear;
        (screen.Title, screen.TitleShadow) = StandInUi.Title(panel, 0.6f, 150);
        screen.LevelLine = Label(panel.Transform, "Level", 0.47f, 40, false);
        screen.ExperienceLine = Label(panel.Transform, "Experience", 0.41f, 36, false);
        screen.KeysLine = Label(panel.Transform, "Keys", 0.14f, 34, false);
        screen.KeysLine.Color = KeysColor;
        panel.SetActive(false);
        return screen;
    }

    /// <summary>Near black at the edges, letting a little of the frozen view through in the middle.</summary>
    private static Sprite Vignette() => Veil("Game Over Vignette", 160, 90, r =>
    {
        float t = Edge(0.15f, 1.25f, r);
        return new Color(0.03f * (1 - t), 0.004f, 0.004f, 0.6f + 0.38f * t);
    });

    /// <summary>A ragged, uneven streak behind the title, like a wipe of something dark across a wall.</summary>
    private static Sprite Smear()
    {
        const int w = 256, h = 48;
        var tex = new Texture2D(w, h) { Name = "Game Over Smear", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        var rng = new Random(7);
        var top = new float[w];
        var bottom = new float[w];
        float a = 0.25f, b = 0.75f;
        for (int x = 0; x < w; x++)
        {
            a = Math.Clamp(a + (float)(rng.NextDouble() - 0.5) * 0.06f, 0.12f, 0.4f);
            b = Math.Clamp(b + (float)(rng.NextDouble() - 0.5) * 0.06f, 0.6f, 0.88f);
            top[x] = a;
            bottom[x] = b;
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            float ends = Edge(0f, 0.22f, u) * Edge(1f, 0.7f, u + (float)rng.NextDouble() * 0.03f);
            float band = Edge(top[x] - 0.1f, top[x] + 0.08f, v) * Edge(bottom[x] + 0.1f, bottom[x] - 0.08f, v);
            // Streaks along the wipe.
            float streak = 0.75f + 0.25f * MathF.Sin(v * 41f + MathF.Sin(u * 9f) * 2f);
            float alpha = Math.Clamp(ends * band * streak, 0, 1);
            tex.SetPixel(x, y, new Color(1, 1, 1, alpha));
        }
        tex.Apply();
        return new Sprite(tex, "Game Over Smear");
    }
}

/// <summary>The end panel's behaviour: fills in the outcome and experience, fades in and reads the keys.</summary>
public sealed class GameOverStandIn : Behaviour
{
    /// <summary>Real seconds before the keys count, so a key held at the moment of the end does not skip the panel.</summary>
    public const float KeyDelay = 0.6f;
    public const float FadeSeconds = 1.2f;
    /// <summary>Real seconds an autoplay run looks at the panel before it continues.</summary>
    public const float AutoplaySeconds = 3f;

    private static readonly Color WinColor = new(0.7f, 0.75f, 0.66f);
    private static readonly Color LoseColor = new(0.72f, 0.06f, 0.05f);
    private static readonly Color WinSmear = new(0.1f, 0.16f, 0.11f, 0.85f);
    private static readonly Color LoseSmear = new(0.22f, 0.01f, 0.01f, 0.9f);

    [NonSerialized] private GameManager? _manager;
    [NonSerialized] private bool _shown;
    [NonSerialized] private bool _win;
    [NonSerialized] private bool _leaving;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private int? _gained;
    [NonSerialized] private int? _levelReached;

    public SceneObject? Panel { get; set; }
    public CanvasGroup? Group { get; set; }
    public Image? Smear { get; set; }
    public Text? Title { get; set; }
    public Text? TitleShadow { get; set; }
    public Text? LevelLine { get; set; }
    public Text? ExperienceLine { get; set; }
    public Text? KeysLine { get; set; }

    public bool Shown => _shown;

    protected override void OnStart()
    {
        if (Panel != null) Panel.SetActive(false);
        _manager = GameManager.Instance;
        if (_manager == null) return;
        _manager.OnExpGained += ExpGained;
        _manager.OnGameOver += GameOver;
    }

    protected override void OnDestroyed()
    {
        if (_manager == null) return;
        _manager.OnExpGained -= ExpGained;
        _manager.OnGameOver -= GameOver;
    }

    // Raised just before the end itself.
    private void ExpGained(int oldExp, int newExp, GameManager.LevelUpInfo[] levelUps)
    {
        _gained = newExp - oldExp;
        _levelReached = null;
        foreach (var l in levelUps)
            if (l.leveledUp) _levelReached = l.newLevel;
    }

    private void GameOver(bool win)
    {
        _shown = true;
        _win = win;
        _elapsed = 0;
        bool tutorial = _manager != null && _manager.TutorialMode;
        int level = GameplaySettings.SelectedLevel;
        if (Title != null)
        {
            Title.Value = win ? GameOverScreen.WinTitle : GameOverScreen.LoseTitle;
            Title.Color = win ? WinColor : LoseColor;
            if (TitleShadow != null) TitleShadow.Value = Title.Value;
        }
        if (Smear != null) Smear.Color = win ? WinSmear : LoseSmear;
        if (LevelLine != null)
            LevelLine.Value = tutorial ? (win ? "The tutorial is behind you" : "Tutorial")
                : win ? $"Level {level} is behind you" : $"Level {level}";
        if (ExperienceLine != null)
        {
            ExperienceLine.Value = _gained is not { } g ? ""
                : _levelReached is { } reached ? $"+{g} experience   ·   you reached level {reached}"
                : $"+{g} experience";
        }
        if (KeysLine != null)
        {
            string go = !win ? "Enter  try again" : tutorial ? "Enter  continue" : $"Enter  on to level {level + 1}";
            KeysLine.Value = $"{go}        Esc  main menu";
        }
        if (Group != null) Group.Alpha = 0;
        if (Panel != null) Panel.SetActive(true);
        if (win && AudioSettings.Instance?.WinSound is { } sting && SFXManager.Instance != null)
            SFXManager.Instance.PlaySfx(sting);
    }

    protected override void OnFrame()
    {
        if (!_shown || _leaving) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (Group != null) Group.Alpha = Math.Clamp(_elapsed / FadeSeconds, 0, 1);
        if (_elapsed < KeyDelay) return;
        if (Input.GetKeyDown(Key.Escape)) MainMenu();
        else if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)) Continue();
        else if (LaunchSettings.Autoplay && _elapsed >= AutoplaySeconds) Continue();
    }

    /// <summary>The next level after a win (the tutorial: the main menu), the same level again after a loss.</summary>
    public void Continue()
    {
        if (!_shown || _manager == null) return;
        _leaving = true;
        if (_win) _manager.NextLevel();
        else _manager.Restart();
    }

    public void MainMenu()
    {
        if (!_shown || _manager == null) return;
        _leaving = true;
        _manager.Quit();
    }
}
