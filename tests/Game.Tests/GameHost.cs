namespace Game.Tests;

/// <summary>An in-memory engine with the game's data files registered, statics reset.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(int seed = 1, bool configure = true, string? dataDir = null)
    {
        GameApp.ResetStatics();
        Host = new EngineHost(new EngineOptions { Seed = seed, InMemory = true, EchoLog = false, Scenes = GameScenes.Create(), DataDir = dataDir });
        if (configure) GameApp.Configure(Host);
    }

    public EngineHost Host { get; }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Host.Frame(dt);
    }

    /// <summary>
    /// Plays <paramref name="scene"/> at <paramref name="level"/> in the stand-in room (no dungeon:
    /// quicker, and the same rooms whatever the seed) and runs its first <paramref name="frames"/>.
    /// </summary>
    public void Play(string scene, int level, int frames = 2)
    {
        GameplaySettings.SelectedLevel = level;
        DungeonLevel.Enabled = false;
        Host.LoadSceneNow(scene);
        Frames(frames);
    }

    /// <summary>Plays the Level scene at <paramref name="level"/> in its real dungeon and runs its first frames.</summary>
    public Player InDungeon(int level, int frames = 5)
    {
        GameplaySettings.SelectedLevel = level;
        Host.LoadSceneNow("Level");
        Frames(frames);
        return Player.Instance!;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt), dt);

    public void Dispose()
    {
        Host.Dispose();
        GameApp.ResetStatics();
        LaunchSettings.Level = null;
        LaunchSettings.Lights = GameManager.LightsHold.None;
        LaunchSettings.EndAt = null;
        LaunchSettings.PauseAt = null;
        LaunchSettings.Autoplay = false;
        LaunchSettings.Arm = null;
        LaunchSettings.FlyAt = null;
        LaunchSettings.Meet = LaunchSettings.MeetEnemy.None;
    }
}
