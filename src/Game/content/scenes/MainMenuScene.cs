/// <summary>The main menu scene: a dim room behind the menu (<see cref="MainMenu"/>).</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>The textures the menu shows, made before anything else when the game starts on it.</summary>
    public static IReadOnlyList<string> Textures { get; } = [ProceduralTextures.Wallpaper, ProceduralTextures.WoodPlanks, ProceduralTextures.Wood];

    public static void Build()
    {
        BootScene.EnsureManagers();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.5f, -3f);
        cam.Transform.Rotation = Rot.Euler(8, 0, 0);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        // Wider than any window so the room never ends inside the view.
        // Copies, tiled about every two metres across the long boxes.
        var walls = new Material(ProceduralMaterials.Get("WallpaperWall")) { TextureScale = new Vector2(20, 3) };
        var floor = new Material(ProceduralMaterials.Get("WoodFloor")) { TextureScale = new Vector2(16, 5) };
        SceneKit.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 12), floor);
        SceneKit.Box("Back wall", null, new Vector3(0, 3, 2.5f), new Vector3(40, 6, 0.2f), walls);
        // A doorway in the back wall, off to the right of the menu, dark beyond.
        var dark = new Material("Doorway Dark") { Color = new Color(0.01f, 0.01f, 0.01f) };
        SceneKit.Box("Doorway", null, new Vector3(1.6f, 1.05f, 2.39f), new Vector3(1.0f, 2.1f, 0.02f), dark);
        var frame = ProceduralMaterials.Get("DarkWood");
        SceneKit.Box("Door Frame Left", null, new Vector3(1.05f, 1.1f, 2.37f), new Vector3(0.1f, 2.2f, 0.06f), frame);
        SceneKit.Box("Door Frame Right", null, new Vector3(2.15f, 1.1f, 2.37f), new Vector3(0.1f, 2.2f, 0.06f), frame);
        SceneKit.Box("Door Frame Head", null, new Vector3(1.6f, 2.2f, 2.37f), new Vector3(1.2f, 0.1f, 0.06f), frame);
        var light = new SceneObject("Menu Light");
        light.Transform.Position = new Vector3(0.6f, 2.8f, 0.6f);
        var l = light.AddComponent<Light>();
        l.Color = new Color(1f, 0.74f, 0.48f);
        l.Intensity = 0.9f;
        l.Range = 6;

        InterfaceScreens.MainMenu();
    }
}
