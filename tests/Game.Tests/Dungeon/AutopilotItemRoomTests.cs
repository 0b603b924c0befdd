namespace Game.Tests.Dungeon;

/// <summary>The pilot heads for the item rooms instead of finding them by chance.</summary>
public class AutopilotItemRoomTests
{
    // Exits: 0 x-1, 1 y+1, 2 x+1, 3 y-1; mask 15 = all four usable.
    [Theory]
    [InlineData(5, 5, 2, 5, 15, 0)]   // item room to the left
    [InlineData(5, 5, 8, 5, 15, 2)]   // to the right
    [InlineData(5, 5, 5, 8, 15, 1)]   // up (y+1)
    [InlineData(5, 5, 5, 1, 15, 3)]   // down (y-1)
    [InlineData(5, 5, 7, 9, 15, 1)]   // the longer leg first
    [InlineData(5, 5, 9, 7, 15, 2)]
    [InlineData(5, 5, 2, 5, 0b1110, -1)] // the only way toward it blocked: today's choice
    [InlineData(5, 5, 7, 9, 0b1101, 2)]  // longer leg blocked: the other leg
    [InlineData(5, 5, 7, 9, 0b1001, -1)] // both legs blocked
    [InlineData(5, 5, 5, 5, 15, -1)]     // already there
    public void The_door_toward_the_item_room(int fx, int fy, int tx, int ty, int usable, int expected) =>
        Assert.Equal(expected, Autopilot.DoorToward(new Vector2Int(fx, fy), new Vector2Int(tx, ty), usable));

    [Fact]
    public void The_autopilot_reaches_an_item_room_and_collects_its_item()
    {
        // Seed 3's item rooms lie far off: by chance the walk found none in 36000 frames.
        using var g = new GameHost(3);
        LaunchSettings.Autoplay = true;
        g.Host.LoadSceneNow("Level");
        for (int f = 0; f < 9000 && g.Host.Counters.Get("itemsCollected") == 0; f++) g.Host.Frame(1f / 60);

        Assert.True(g.Host.Counters.Get("itemsCollected") >= 1);
        Assert.True(Player.Instance!.collectedItems >= 1);
    }
}
