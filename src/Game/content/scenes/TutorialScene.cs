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

        var exit = SceneKit.Box("Exit", null, new Vector3(0, 1.1f, 8.6f), new Vector3(1.2f, 2.2f, 0.1f),
            new Material("Exit", ShaderKind.Emissive) { Color = new Color(0.5f, 1f, 0.6f), EmissionColor = new Color(0.2f, 0.7f, 0.3f) }, collider: false);
        var goal = exit.AddComponent<TutorialGoal>();
        goal.Radius = 1.4f;
        rig.Player.Transform.Position = new Vector3(0, 0, -2f);
    }
}
