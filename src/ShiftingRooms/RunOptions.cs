namespace ShiftingRooms;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public int? Level { get; init; }
    public bool Autoplay { get; init; }
    public GameManager.LightsHold Lights { get; init; }
    public (int Frame, bool Win)? EndAt { get; init; }
    public int? PauseAt { get; init; }
    public Player.weaponType? Arm { get; init; }
    public int? FlyAt { get; init; }
    public LaunchSettings.MeetEnemy Meet { get; init; }
    /// <summary>Puzzle scene records in the preference store (true), in files (false), or as the kit's settings say (null).</summary>
    public bool? PuzzleRecordsInPrefs { get; init; }
    /// <summary>Graphics quality for this run only (null: the stored choice or the data file's default).</summary>
    public GraphicsQuality.Level? Quality { get; init; }
}
