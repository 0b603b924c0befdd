/// <summary>What the command line asked of the game (level number, autopilot).</summary>
public static class LaunchSettings
{
    /// <summary>Level for a level scene started directly; null when not given.</summary>
    public static int? Level { get; set; }

    /// <summary>A built-in player plays the level.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Developer hold of a level's lights (lights on, or a power cut throughout).</summary>
    public static GameManager.LightsHold Lights { get; set; }

    /// <summary>Developer: the first level (or tutorial) played is won or lost at its frame N; null when not asked.</summary>
    public static (int Frame, bool Win)? EndAt { get; set; }

    /// <summary>Developer: the first level (or tutorial) played is paused at its frame N; null when not asked.</summary>
    public static int? PauseAt { get; set; }

    /// <summary>Developer: the first level played starts holding this weapon with 30 rounds; null when not asked.</summary>
    public static Player.weaponType? Arm { get; set; }

    /// <summary>Developer: the player is sent flying at frame N of the first level played; null when not asked.</summary>
    public static int? FlyAt { get; set; }

    public enum MeetEnemy { None, Stalker, Chaser }

    /// <summary>Developer: the first level played puts this enemy 3 m in front of the player, facing him.</summary>
    public static MeetEnemy Meet { get; set; }
}
