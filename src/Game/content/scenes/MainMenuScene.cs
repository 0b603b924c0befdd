using Tovrik.Saving;

/// <summary>
/// The main menu (a stand-in until the interface lands): a dim room with the title and the keys.
/// Left and right choose a level up to the highest unlocked one, Enter plays it (the tutorial until
/// it has been won once), T always opens the tutorial, Escape quits. An unreadable save found at
/// start (the save or the settings), or a save that could not be written, is told over the menu
/// first, until any of these keys dismisses it.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    private static readonly Color TextColor = new(0.75f, 0.72f, 0.66f);

    public static void Build()
    {
        BootScene.EnsureManagers();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.5f, -3f);
        cam.Transform.Rotation = Rot.Euler(8, 0, 0);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        // Wider than any window so the room never ends inside the view.
        SceneKit.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 12), new Material("Floor") { Color = new Color(0.3f, 0.27f, 0.24f) });
        SceneKit.Box("Back wall", null, new Vector3(0, 3, 2.5f), new Vector3(40, 6, 0.2f), new Material("Wall") { Color = new Color(0.45f, 0.42f, 0.38f) });
        var light = new SceneObject("Menu Light");
        light.Transform.Position = new Vector3(0, 3, 0.5f);
        var l = light.AddComponent<Light>();
        l.Color = new Color(1f, 0.8f, 0.55f);
        l.Intensity = 1.6f;
        l.Range = 8;

        var canvas = new SceneObject("Menu Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        Label(canvas, "Title", "SHIFTING ROOMS", 0.68f, 96, new Color(0.85f, 0.8f, 0.7f));
        var menu = new SceneObject("Main Menu").AddComponent<MainMenuStandIn>();
        menu.PlayLabel = Label(canvas, "Play", "", 0.42f, 40, TextColor);
        var tutorial = Label(canvas, "Tutorial", "T  tutorial", 0.35f, 40, TextColor);
        var quit = Label(canvas, "Quit", "Esc  quit", 0.28f, 40, TextColor);
        menu.Choose(MainMenuStandIn.FirstChoice());
        var save = SaveManager.Instance?.StartNotice;
        string? failed = SaveManager.Instance?.SaveFailedNotice;
        if (save != null || Prefs.UnreadableNotice || failed != null)
        {
            menu.Notice = BuildNotice(save, Prefs.UnreadableNotice, failed);
            // The menu's keys would read through the veil as if they were the notice's.
            menu.KeyLines = [menu.PlayLabel.SceneObject, tutorial.SceneObject, quit.SceneObject];
            foreach (var k in menu.KeyLines) k.SetActive(false);
        }
    }

    [ThreadStatic] private static Sprite? s_noticeShade;

    /// <summary>
    /// Tells the player, over the menu, which of his files were unreadable and where they went: a
    /// launcher hides standard error, and without this his levels or settings would just be gone.
    /// A file with no kept-aside name could not be moved, and is not written over this run.
    /// </summary>
    private static SceneObject BuildNotice(SaveStartNotice? save, bool prefs, string? failed)
    {
        var (root, panel) = StandInUi.Overlay("Save Notice", "Panel", s_noticeShade ??= StandInUi.Veil("Notice Shade", 96, 54,
            r => new Color(0.01f, 0.008f, 0.008f, 0.8f + 0.15f * StandInUi.Edge(0, 1.3f, r))), sortOrder: 10);
        var title = StandInUi.Label(panel.Transform, "Notice", 0.5f, 48, false);
        var detail = StandInUi.Label(panel.Transform, "Notice Detail", 0.4f, 36, false);
        detail.RectTransform.SizeDelta = new Vector2(-360, 36 * 4f);
        string folder = EngineHost.Current.Data.Path;
        string? prefsAside = Prefs.KeptAsideFile;
        if (save != null && prefs)
        {
            title.Value = "Your saved progress and settings could not be read.";
            detail.Value = $"Progress: {save.Short}"
                + "\n" + (prefsAside != null ? $"Settings: kept aside as {prefsAside}; they start from their defaults." : "Settings: could not be moved aside, so they are not saved this run.")
                + $"\nBoth are in {folder}.";
        }
        else if (save != null)
        {
            title.Value = save.Title;
            detail.Value = save.Detail;
        }
        else if (prefs)
        {
            title.Value = "Your settings could not be read.";
            detail.Value = prefsAside != null
                ? $"They were kept aside as {prefsAside} in {folder},\nand the settings start from their defaults."
                : $"They could not be moved aside, so they are left as they were in {folder},\nand settings will not be saved this run.";
        }
        else
        {
            title.Value = "Progress cannot be saved.";
            detail.Value = $"{failed}\nThe data folder is {folder}.";
        }
        if (failed != null && (save != null || prefs)) detail.Value += "\n" + failed;
        var keys = StandInUi.Label(panel.Transform, "Notice Keys", 0.28f, 34, false);
        keys.Value = "Enter  continue";
        keys.Color = StandInUi.KeysColor;
        return root;
    }

    private static Text Label(Canvas canvas, string name, string value, float y, int size, Color color)
    {
        var t = StandInUi.Label(canvas.Transform, name, y, size, false);
        t.Value = value;
        t.Color = color;
        return t;
    }
}

/// <summary>The stand-in menu's keys: choose a level, play, tutorial, quit.</summary>
public sealed class MainMenuStandIn : Behaviour
{
    [NonSerialized] private int _level = 1;

    public Text? PlayLabel { get; set; }

    /// <summary>The unreadable-save notice over the menu while it is up, else null.</summary>
    public SceneObject? Notice { get; set; }

    /// <summary>The menu's key lines, hidden while the notice is up.</summary>
    public SceneObject[] KeyLines { get; set; } = [];

    public bool NoticeShown => Notice != null && Notice.ActiveSelf;

    /// <summary>The level Enter plays.</summary>
    public int Level => _level;

    /// <summary>The highest level the player may choose: the highest unlocked (or the one asked for on the command line).</summary>
    public static int HighestChoice()
    {
        int unlocked = Math.Max(1, GameplaySettings.Instance!.LastLevel?.Value ?? 1);
        return Math.Max(unlocked, LaunchSettings.Level ?? 1);
    }

    /// <summary>The menu opens on the highest unlocked level (or the command line's).</summary>
    public static int FirstChoice() => LaunchSettings.Level ?? HighestChoice();

    protected override void OnStart() => GameManager.LockCursor(false);

    private static readonly Key[] MenuKeys = [Key.Escape, Key.LeftArrow, Key.RightArrow, Key.T, Key.Return, Key.KeypadEnter, Key.Space];

    protected override void OnFrame()
    {
        if (NoticeShown)
        {
            // The key that dismisses the notice does nothing else.
            if (Array.Exists(MenuKeys, Input.GetKeyDown)) DismissNotice();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) EngineHost.Current.RequestQuit();
        else if (Input.GetKeyDown(Key.LeftArrow)) Choose(_level - 1);
        else if (Input.GetKeyDown(Key.RightArrow)) Choose(_level + 1);
        else if (Input.GetKeyDown(Key.T)) Play(tutorial: true);
        else if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)) Play(tutorial: false);
    }

    private void DismissNotice()
    {
        SaveManager.Instance?.DismissCorruptSaveNotice();
        SaveManager.Instance?.DismissSaveFailedNotice();
        Prefs.DismissUnreadableNotice();
        Notice!.SetActive(false);
        foreach (var k in KeyLines) k.SetActive(true);
    }

    public void Choose(int level)
    {
        _level = Math.Clamp(level, 1, HighestChoice());
        if (PlayLabel == null) return;
        bool tutorialFirst = !GameplaySettings.Instance!.TutorialBeaten();
        int highest = HighestChoice();
        PlayLabel.Value = tutorialFirst ? "Enter  play"
            : highest > 1 ? $"Enter  play level {_level}   (left / right: 1 to {highest})"
            : $"Enter  play level {_level}";
    }

    /// <summary>Writes the chosen level and loads the level scene, or the tutorial until it is beaten.</summary>
    public void Play(bool tutorial)
    {
        var gs = GameplaySettings.Instance!;
        GameplaySettings.SelectedLevel = _level;
        Scenes.Load(tutorial || !gs.TutorialBeaten() ? gs.TutorialScene : gs.LevelsScene);
    }
}
