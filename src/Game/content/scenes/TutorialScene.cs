/// <summary>
/// The tutorial: no dungeon, no chaser, no power cuts. Two rooms in a row; walking to the glowing
/// exit at the far end wins it.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build()
    {
        if (GameplaySettings.SelectedLevel <= 0) GameplaySettings.SelectedLevel = LaunchSettings.Level ?? 1;
        BootScene.EnsureManagers();
        var rig = LevelRig.Build(tutorial: true);
        StandInRoom.Build("Room 1", new Vector3(6, 3, 6), furnish: true, openNorth: true);
        var second = StandInRoom.Build("Room 2", new Vector3(6, 3, 6), furnish: false, openSouth: true);
        second.Transform.Position = new Vector3(0, 0, 6);

        // The way out: a doorway into darkness under a green exit sign, beside the emergency lamp.
        var exit = SceneKit.Box("Exit", null, new Vector3(-1.4f, 1.1f, 8.85f), new Vector3(1.3f, 2.2f, 0.1f),
            new Material("Exit", ShaderKind.Unlit) { Color = new Color(0.004f, 0.005f, 0.004f) }, collider: false);
        SceneKit.Box("Exit Frame", null, new Vector3(-1.4f, 2.27f, 8.85f), new Vector3(1.5f, 0.14f, 0.16f), ProceduralMaterials.Get(ProceduralMaterials.DarkWood), collider: false);
        SceneKit.Box("Exit Sign", null, new Vector3(-1.4f, 2.58f, 8.86f), new Vector3(0.7f, 0.22f, 0.08f),
            new Material("Exit Sign", ShaderKind.Emissive) { Color = new Color(0.3f, 1f, 0.45f), EmissionColor = new Color(0.15f, 0.8f, 0.3f) }, collider: false);
        var glow = new SceneObject("Exit Glow");
        glow.Transform.Position = new Vector3(-1.4f, 2.4f, 8.4f);
        var light = glow.AddComponent<Light>();
        light.Color = new Color(0.3f, 1f, 0.45f);
        light.Intensity = 0.8f;
        light.Range = 3.5f;
        var goal = exit.AddComponent<TutorialGoal>();
        goal.Radius = 1.4f;
        Hint("Walk through the doorway under the green sign");
        rig.Player.Transform.Position = new Vector3(0, 0, -2f);
    }

    private static void Hint(string text)
    {
        var canvas = new SceneObject("Tutorial Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<HideOnGameOver>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        var o = new SceneObject("Hint");
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0.06f);
        rt.AnchorMax = new Vector2(1, 0.06f);
        rt.SizeDelta = new Vector2(0, 48);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 30;
        t.Color = new Color(0.7f, 0.68f, 0.62f, 0.85f);
    }
}
