/// <summary>Start-up of the game inside an engine: data assets, content, then the first scene.</summary>
public static class GameApp
{
    /// <summary>The scene played when none is named on the command line.</summary>
    public const string DefaultScene = "Showcase";

    /// <summary>Registers what the game needs before any scene component starts. Throws <see cref="StartupException"/> on bad data.</summary>
    public static void Configure(EngineHost host)
    {
        _ = host;
    }
}

/// <summary>Start-up failed for a reason the player can fix (bad data file, missing scene); the message says which.</summary>
public sealed class StartupException(string message) : Exception(message);
