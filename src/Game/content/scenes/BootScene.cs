using Tovrik.Saving;

/// <summary>The first scene: the run-long managers (save, ads), then on to the main menu.</summary>
public static partial class BootScene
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
        foreach (string c in InterfaceCounters) EngineHost.Current.Counters.Declare(c);
        if (AdsManager.Instance == null) Ads();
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

public static partial class BootScene
{
    private static readonly string[] InterfaceCounters = ["levelUps", "rewardsShown", "adsShown", "menuActions"];

    /// <summary>The ads manager over the game's own ads service, with its card; it lives for the whole run.</summary>
    private static void Ads()
    {
        var o = new SceneObject("AdsManager");
        var service = o.AddComponent<AdsService>();
        service.Config = AdsConfig.Current;
        service.Card = InterfaceScreens.Card(o.Transform);
        // Configured before its creation step runs, which initialises the service with these.
        o.SetActive(false);
        var manager = o.AddComponent<AdsManager>();
        manager.Configure(AdsConfig.Current);
        o.SetActive(true);
    }
}

/// <summary>Leaves the boot scene for the main menu once the managers have started.</summary>
public sealed class BootLoader : Behaviour
{
    protected override void OnStart() => Scenes.Load(GameplaySettings.Instance!.MainMenu);
}
