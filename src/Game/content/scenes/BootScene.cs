using Tovrik.Saving;

/// <summary>The first scene: the run-long managers (save, later ads), then on to the main menu.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build()
    {
        EnsureManagers();
        new SceneObject("Boot").AddComponent<BootLoader>();
    }

    /// <summary>Adds the run-long managers when no earlier scene did (a scene started from the command line).</summary>
    public static void EnsureManagers()
    {
        if (SaveManager.Instance != null) return;
        var gs = GameplaySettings.Instance!;
        var o = new SceneObject("SaveManager");
        var sm = o.AddComponent<SaveManager>();
        var saveables = new List<SaveableAsset>();
        if (gs.LastLevel is not null) saveables.Add(gs.LastLevel);
        if (gs.PlayerExp is not null) saveables.Add(gs.PlayerExp);
        sm.Configure(saveables.ToArray());
    }
}

/// <summary>Leaves the boot scene for the main menu once the managers have started.</summary>
public sealed class BootLoader : Behaviour
{
    protected override void OnStart() => Scenes.Load(GameplaySettings.Instance!.MainMenu);
}
