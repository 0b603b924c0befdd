/// <summary>
/// The pilot heads for the nearest item room whose item is still to be had, door by door over the
/// grid, instead of finding one by chance (at some seeds not within ten minutes of play).
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>The usable door of this room that leads toward the nearest item room still holding its item, or none.</summary>
    private Door? ItemRoomDoor(Room room)
    {
        var gen = DungeonGenerator.Instance;
        if (gen == null || NearestItemRoom(gen, room) is not { } goal) return null;
        int mask = 0;
        for (int k = 0; k < 4; k++)
        {
            var d = room.doors[k];
            // Not the door just crossed or just given up: that way lies a loop.
            if (DoorUsable(d) && Age(d!) > 1) mask |= 1 << k;
        }
        int pick = DoorToward(room.coords, goal, mask);
        return pick < 0 ? null : room.doors[pick];
    }

    private Vector2Int? NearestItemRoom(DungeonGenerator gen, Room current)
    {
        var grid = gen.dungeon;
        Vector2Int? best = null;
        int bestDistance = int.MaxValue;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
            {
                var r = grid[x, y];
                if (r == null || r == current || r.itemIndex < 0 || r.itemCollected) continue;
                var data = gen.ItemData(r.itemIndex);
                // Weapons count toward nothing; the level's items are what wins it.
                if (data == null || data.collected || data.item is WeaponItem) continue;
                if (data.item is PuzzleItem { puzzle: { } p } && (p.b_PuzzleSolved || p == _consoleGivenUp)) continue;
                int distance = Math.Abs(r.coords.x - current.coords.x) + Math.Abs(r.coords.y - current.coords.y);
                if (distance < bestDistance) { bestDistance = distance; best = r.coords; }
            }
        return best;
    }

    /// <summary>
    /// The exit (0: x-1, 1: y+1, 2: x+1, 3: y-1) among <paramref name="usableMask"/>'s bits that
    /// brings <paramref name="from"/> closer to <paramref name="to"/>, the longer leg first; -1 when none does.
    /// </summary>
    internal static int DoorToward(Vector2Int from, Vector2Int to, int usableMask)
    {
        int dx = to.x - from.x, dy = to.y - from.y;
        int alongX = dx < 0 ? 0 : dx > 0 ? 2 : -1;
        int alongY = dy > 0 ? 1 : dy < 0 ? 3 : -1;
        int first = Math.Abs(dx) >= Math.Abs(dy) ? alongX : alongY;
        int second = first == alongX ? alongY : alongX;
        if (first >= 0 && (usableMask & (1 << first)) != 0) return first;
        if (second >= 0 && (usableMask & (1 << second)) != 0) return second;
        return -1;
    }
}
