/// <summary>Grid and vector helpers shared by the dungeon and the game flow.</summary>
public static class Utils
{
    /// <summary>Exit k of a room leads to (x−1, y), (x, y+1), (x+1, y), (x, y−1) for k = 0..3; this is the exit facing back.</summary>
    public static int OppositeExits(int exit) => (exit + 2) % 4;

    /// <summary>The vector with height 0.</summary>
    public static Vector3 Flatten(Vector3 v) => new(v.X, 0, v.Z);

    public static int Sign(int v) => v > 0 ? 1 : v < 0 ? -1 : 0;
}
