using Engine;

namespace ShiftingRooms;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopLauncher
{
    public static int Run(EngineHost host, string scene, RunOptions o, RunStats stats)
    {
        _ = host; _ = scene; _ = o; _ = stats;
        Console.Error.WriteLine("No window backend yet; use --headless.");
        return 2;
    }
}
