using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

public sealed class DebrisAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_and_its_repair_allocate_nothing_once_the_pool_is_warm(bool panel)
    {
        GameApp.ResetStatics();
        var f = new DungeonFixture(3, 3);
        using var _ = f;
        var template = panel ? DebrisContent.WallPanel() : DebrisContent.FakeWall(first: false);
        Assert.True(template.pieceDatas.Length >= 12);
        var at = f.Gen.CurrentRoom!.Transform.Position;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = at + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        long Cycle()
        {
            var d = f.Gen.GetShatteredObjectFromPool(template);
            d.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            long before = GC.GetAllocatedBytesForCurrentThread();
            d.Explode(at + new Vector3(0, 2.5f, 1), 1, true);
            while (d.state != ShatteredObject.State.idle) f.Host.Frame(1f / 60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The engine's record of played sounds grows until it is full; kept short here so its growth is not counted.
        f.Host.Service<AudioSystem>().RecordCapacity = 8;
        // Warm: both clips of each side sampled once (their paths are resolved on first use).
        for (int i = 0; i < 8; i++) Cycle();
        Assert.Equal(0, Cycle());
    }
}
