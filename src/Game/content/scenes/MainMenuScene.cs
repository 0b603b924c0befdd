/// <summary>
/// The main menu (a stand-in until the interface lands): a dim room; Enter plays the highest
/// unlocked level, or the tutorial until it has been won once; T always opens the tutorial.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build()
    {
        BootScene.EnsureManagers();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.5f, -3f);
        cam.Transform.Rotation = Rot.Euler(8, 0, 0);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var floor = SceneKit.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), new Material("Floor") { Color = new Color(0.3f, 0.27f, 0.24f) });
        _ = floor;
        SceneKit.Box("Back wall", null, new Vector3(0, 2, 2.5f), new Vector3(10, 4, 0.2f), new Material("Wall") { Color = new Color(0.45f, 0.42f, 0.38f) });
        var light = new SceneObject("Menu Light");
        light.Transform.Position = new Vector3(0, 3, 0.5f);
        var l = light.AddComponent<Light>();
        l.Color = new Color(1f, 0.8f, 0.55f);
        l.Intensity = 1.6f;
        l.Range = 8;
        new SceneObject("Main Menu").AddComponent<MainMenuStandIn>();

        var canvas = new SceneObject("Menu Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        Label(canvas, "Title", "SHIFTING ROOMS", 0.68f, 96, new Color(0.85f, 0.8f, 0.7f));
        var gs = GameplaySettings.Instance!;
        string play = gs.TutorialBeaten() ? $"Enter  play level {Math.Max(1, gs.LastLevel?.Value ?? 1)}" : "Enter  play";
        Label(canvas, "Play", play, 0.42f, 40, new Color(0.75f, 0.72f, 0.66f));
        Label(canvas, "Tutorial", "T  tutorial", 0.35f, 40, new Color(0.75f, 0.72f, 0.66f));
    }

    private static void Label(Canvas canvas, string name, string value, float y, int size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.SizeDelta = new Vector2(0, size * 1.5f);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
    }
}

/// <summary>The stand-in menu's keys: Play and Tutorial.</summary>
public sealed class MainMenuStandIn : Behaviour
{
    protected override void OnStart() => GameManager.LockCursor(false);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.T)) Play(tutorial: true);
        else if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space)) Play(tutorial: false);
    }

    /// <summary>Writes the chosen level and loads the level scene, or the tutorial until it is beaten.</summary>
    public static void Play(bool tutorial)
    {
        var gs = GameplaySettings.Instance!;
        GameplaySettings.SelectedLevel = LaunchSettings.Level ?? Math.Max(1, gs.LastLevel?.Value ?? 1);
        Scenes.Load(tutorial || !gs.TutorialBeaten() ? gs.TutorialScene : gs.LevelsScene);
    }
}
