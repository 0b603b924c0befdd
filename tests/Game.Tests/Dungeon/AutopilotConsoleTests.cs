namespace Game.Tests.Dungeon;

/// <summary>The level's items are all held by lever consoles: the autopilot has to solve one to collect anything.</summary>
public class AutopilotConsoleTests
{
    [Fact]
    public void The_autopilot_solves_the_console_of_an_item_room_it_walks_into()
    {
        // Seed 5 puts an item room a few rooms from the start.
        using var g = new GameHost(5);
        LaunchSettings.Autoplay = true;
        g.Host.LoadSceneNow("Level");
        int f = 0;
        for (; f < 3000 && g.Host.Counters.Get("itemsCollected") == 0; f++) g.Host.Frame(1f / 60);

        Assert.Equal(1, g.Host.Counters.Get("itemsCollected"));
        var solved = DungeonGenerator.Instance!.ItemInstances.Select(d => d.item).OfType<PuzzleItem>().Count(i => i.puzzle!.b_PuzzleSolved);
        Assert.Equal(1, solved);
        Assert.Equal(1, Player.Instance!.collectedItems);
    }
}

/// <summary>An --autoplay tutorial walks to its way out instead of standing at the start.</summary>
public class AutopilotTutorialTests
{
    [Fact]
    public void The_autopilot_walks_out_of_the_tutorial()
    {
        using var g = new GameHost(3);
        LaunchSettings.Autoplay = true;
        g.Host.LoadSceneNow("Tutorial");
        var start = GameManager.Instance!.Player!.Transform.Position;
        int f = 0;
        for (; f < 1200 && g.Host.Counters.Get("wins") == 0; f++) g.Host.Frame(1f / 60);
        Assert.Equal(1, g.Host.Counters.Get("wins"));
        Assert.True(Vector3.Distance(start, GameManager.Instance!.Player!.Transform.Position) > 8f);
    }
}
