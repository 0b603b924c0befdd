using Tovrik.Tools;

/// <summary>Start-up of the game inside an engine: data assets, content, then the first scene.</summary>
public static class GameApp
{
    /// <summary>The scene played when none is named on the command line.</summary>
    public const string DefaultScene = BootScene.Name;

    /// <summary>
    /// Registers what the game needs before any scene component starts. Throws <see cref="StartupException"/> on bad data.
    /// With <paramref name="menuFirst"/> only the main menu's content starts being made; the caller starts
    /// the rest (<see cref="ProceduralContent.WarmUp()"/>) once the menu is on screen.
    /// </summary>
    public static void Configure(EngineHost host, bool menuFirst = false) => Configure(host, SettingsFiles.DefaultFolder, menuFirst);

    /// <summary>As <see cref="Configure(EngineHost, bool)"/> with the data files read from <paramref name="dataFolder"/>.</summary>
    public static void Configure(EngineHost host, string dataFolder, bool menuFirst = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        ResetStatics();
        var mixer = host.Service<AudioSystem>().Mixer;
        // Content is made on worker threads; the data files below only name it.
        _ = menuFirst ? ProceduralContent.WarmUp(MainMenuScene.Textures) : ProceduralContent.WarmUp();
        SettingsFiles.LoadAll(dataFolder, SettingsContent.Procedural, mixer);
        // The player's volume choices apply from the first frame on.
        AudioSettings.Instance!.SetSFX(Prefs.GetFloat("SFX", 1));
        AudioSettings.Instance!.SetMusic(Prefs.GetFloat("Music", 1));
        PlayerSettings.ApplyAtStart();
    }

    /// <summary>Forgets every process-wide instance of an earlier engine.</summary>
    internal static void ResetStatics()
    {
        GameManager.ResetStatics();
        SFXManager.ResetStatics();
        MusicManager.ResetStatics();
        Stalker.ResetStatics();
        UpdateManager.ResetStatics();
        PhysicsSimulatorManager.ResetStatics();
        DamageablesManager.Clear();
        ZQ_GlobalPuzzleManager_Vx.ResetStatics();
        CanvasD_Vx.ResetStatics();
        AdsManager.ResetStatics();
        SettingsMenu.ResetStatics();
        UIManager.ResetStatics();
        PlayerSettings.ResetStatics();
        GameplaySettings.Unregister();
        AudioSettings.Unregister();
        GraphicSettings.Unregister();
        GameplaySettings.SelectedLevel = 0;
        DungeonLevel.Enabled = true;
    }
}

/// <summary>Start-up failed for a reason the player can fix (bad data file, missing scene); the message says which.</summary>
public sealed class StartupException(string message) : Exception(message);
