/*
 * Walks the player in a small circle inside the starting room and checks that, once 300 frames
 * have warmed things up, 600 more frames allocate no managed memory on the test's thread.
 */
namespace Game.Tests.Dungeon;

public sealed class DungeonFrameTests
{
    [Fact]
    public void Walking_in_shown_rooms_allocates_nothing_after_warm_up()
    {
        using var f = new DungeonFixture(6, 6, 3, 3, doorChance: 0.6f, configure: g => g.timeBetweenChangesMinMax = new Vector2(0.5f, 2f));
        var room = f.Gen.CurrentRoom!;
        foreach (var n in room.connectedRooms) n?.VisualizeRoom(false);
        var centre = room.Transform.Position;
        int step = 0;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                step++;
                f.PutPlayer(centre + new Vector3(MathF.Sin(step * 0.05f), 0, MathF.Cos(step * 0.05f)) * 0.8f);
                f.Frames();
            }
        }
        Walk(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without dungeon changes, zero bytes would prove little, so the counter must show that
        // they ran.
        Assert.True(f.Host.Counters.Get("dungeonChanges") > 5);
        Assert.Equal(0, allocated);
    }
}
