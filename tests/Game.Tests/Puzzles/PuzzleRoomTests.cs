/*
 * Plays generated levels far enough to test the puzzles that stand in item rooms. One class solves
 * a station by its levers, follows the reward into the item count, the preferences and the saved
 * record, and feeds stored strings back in. The other checks that furniture placement leaves space
 * for the console. Both reset the statics, create a host with a fixed seed, configure it and
 * select level 1 before a test loads the level scene.
 */
using Tovrik.Saving;

namespace Game.Tests.Puzzles;

public sealed class PuzzleRoomTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("puzzle-room-test-").FullName;
    private readonly EngineHost _host;

    public PuzzleRoomTests()
    {
        GameApp.ResetStatics();
        // The fixed seed keeps the generated dungeon the same from run to run. The puzzle record
        // is still read from DataDir as a file further down, although InMemory is set.
        _host = new EngineHost(new EngineOptions { Seed = 3, InMemory = true, EchoLog = false, DataDir = _dir, Scenes = GameScenes.Create() });
        GameApp.Configure(_host);
        GameplaySettings.SelectedLevel = 1;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameApp.ResetStatics();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Frame(1f / 60);
    }

    [Fact]
    public void An_item_room_holds_a_puzzle_whose_solution_counts_the_item_and_saves()
    {
        // A record left by an earlier level is forgotten: each level's puzzles start fresh.
        int level = GameScenes.Create().IndexOf(LevelScene.Name);
        // The planted record holds two solved entries, each ended by a colon. If the level took it
        // over, the first puzzle would start solved and the later check for an unsolved one would
        // fail.
        File.WriteAllBytes(Path.Combine(_dir, $"0_Puzzles_{level}.dat"), SceneRecordFile.Write("T_111_111_:T_111_111_:"));
        _host.LoadSceneNow(LevelScene.Name);
        Frames(5);
        var gen = DungeonGenerator.Instance!;
        Assert.All(gen.ItemInstances.Where(d => d.item is not WeaponItem), d => Assert.IsType<PuzzleItem>(d.item));
        var scene = SceneObject.FindComponent<ZQ_ScenePuzzleManager_Vx>()!;
        Assert.True(scene.b_InitDone);
        // Every puzzle item must be registered with the scene manager, or its state would be
        // missing from the saved record.
        Assert.Equal(gen.ItemInstances.Count(d => d.item is PuzzleItem), scene.listOfPuzzles.Count);

        // A negative itemIndex means the room holds nothing, so it is tested before it is used as
        // an index.
        var room = gen.dungeon.Cast<Room>().First(r => r.itemIndex >= 0 && gen.ItemInstances[r.itemIndex].item is PuzzleItem);
        var item = (PuzzleItem)gen.ItemInstances[room.itemIndex].item;
        room.VisualizeRoom(false);
        gen.PlayerEntersRoom(room);
        Frames(2);
        var puzzle = item.puzzle!;
        Assert.True(item.SceneObject.ActiveInHierarchy);
        Assert.False(puzzle.b_PuzzleSolved);
        // Without at least one wanted lever the loop below would toggle nothing and the test would
        // prove little.
        Assert.Contains(true, puzzle.Pattern);
        int before = Player.Instance!.collectedItems;

        var switches = item.SceneObject.GetComponentsInChildren<ClickSwitch>(true);
        // Only levers the pattern wants on are toggled, which relies on all of them starting off:
        // a pattern of 101 toggles levers 0 and 2.
        for (int i = 0; i < puzzle.levers.Count; i++)
            if (puzzle.Pattern[i]) Assert.True(switches.First(s => s.target == puzzle.levers[i]).Toggle());
        Frames(90);

        Assert.True(puzzle.b_PuzzleSolved);
        Assert.True(puzzle.reward!.ActiveSelf);
        Assert.Equal(before + 1, Player.Instance!.collectedItems);
        Assert.True(gen.ItemInstances[room.itemIndex].collected);
        Assert.Equal(1, Prefs.GetInt("Completion"));
        string record = SceneRecordFile.Read(File.ReadAllBytes(Path.Combine(_dir, $"0_Puzzles_{level}.dat")))!;
        // Entries in the record follow the order of listOfPuzzles, so the puzzle's index there
        // also picks its piece of the split text.
        int entry = scene.listOfPuzzles.FindIndex(s => s!.SceneObject == item.SceneObject);
        Assert.StartsWith("T_", record.Split(':')[entry]);
        Assert.Equal(0, _host.Console.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// The two digit groups agree in the solved row (101 and 101) and differ in the unsolved one
    /// (011 and 010). Unreadable text must leave the station unsolved.
    /// </summary>
    [Theory]
    [InlineData("T_101_101_", true, true)]
    [InlineData("F_011_010_", false, false)]
    [InlineData("garbled", false, false)]
    public void A_station_restores_its_marks_and_levers_and_a_solved_one_does_not_count_again(string stored, bool solved, bool rewardShown)
    {
        _host.LoadSceneNow(LevelScene.Name);
        Frames(3);
        var gen = DungeonGenerator.Instance!;
        var item = (PuzzleItem)gen.ItemInstances.First(d => d.item is PuzzleItem).item;
        // No room is entered in this test, so the item is switched on by hand.
        item.SceneObject.SetActive(true);
        int before = Player.Instance!.collectedItems;
        item.puzzle!.saveSystemInitGameObject(stored);
        Frames(40);
        Assert.Equal(solved, item.puzzle.b_PuzzleSolved);
        Assert.Equal(rewardShown, item.puzzle.reward!.ActiveSelf);
        // Even the solved row must leave the count alone; the item was counted when the puzzle was
        // first solved.
        Assert.Equal(before, Player.Instance!.collectedItems);
        if (stored != "garbled") Assert.Equal(stored, item.puzzle.ReturnSaveData());
        else Assert.StartsWith("F_", item.puzzle.ReturnSaveData());
    }
}

public sealed class HeldItemFloorPlanTests : IDisposable
{
    private readonly EngineHost _host;

    public HeldItemFloorPlanTests()
    {
        GameApp.ResetStatics();
        _host = new EngineHost(new EngineOptions { Seed = 5, InMemory = true, EchoLog = false, Scenes = GameScenes.Create() });
        GameApp.Configure(_host);
        GameplaySettings.SelectedLevel = 1;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameApp.ResetStatics();
    }

    [Fact]
    public void Furniture_keeps_clear_of_a_puzzle_console_in_the_rooms_middle()
    {
        _host.LoadSceneNow(LevelScene.Name);
        _host.Frame(1f / 60);
        var gen = DungeonGenerator.Instance!;
        var room = gen.dungeon.Cast<Room>().First(r => r.itemIndex >= 0 && gen.ItemInstances[r.itemIndex].item is PuzzleItem);
        var chair = SceneObject.CreateTemplate("Chair");
        chair.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.9f, 0.5f);
        var plan = new FloorPlan();
        // Of returns a nullable footprint; Value throws if the chair gave none, which ends the
        // test here.
        var f = plan.Of(chair)!.Value;
        Assert.True(plan.FitsTurned(f, Vector3.Zero, false));
        plan.AddHeldItem(room);
        // The same footprint fitted at the centre before the item was added. Now a spot near the
        // centre is refused, while one 1.6 away is still free.
        Assert.False(plan.FitsTurned(f, new Vector3(0.4f, 0, 0.2f), false));
        Assert.True(plan.FitsTurned(f, new Vector3(1.6f, 0, 0), false));
        // A room holding nothing keeps no room.
        var empty = gen.dungeon.Cast<Room>().First(r => r.itemIndex < 0);
        var plain = new FloorPlan();
        plain.AddHeldItem(empty);
        Assert.True(plain.FitsTurned(f, Vector3.Zero, false));
    }
}
