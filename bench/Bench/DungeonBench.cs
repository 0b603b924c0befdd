using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>A level's dungeon on bare templates shaped like the real ones (fixture with lamps, panel, door with leaf and sound).</summary>
public static class BenchDungeon
{
    public static DungeonGenerator Make(int size, EngineHost host)
    {
        _ = host;
        var player = new SceneObject("Player") { Tag = "Player" };
        player.AddComponent<Player>();
        new SceneObject("UniversalPool").AddComponent<UniversalPool>();
        var g = new SceneObject("DungeonGenerator");
        g.SetActive(false);
        var gen = g.AddComponent<DungeonGenerator>();
        gen.dungeonSize = new Vector2Int(size, size);
        gen.startingRoom = new Vector2Int(size / 2, size / 2);
        gen.initialDoorChance = 0.55f;
        gen.roomMinMaxSize = new Vector2(6, 13);
        gen.doorSidestep = 2.1f;
        gen.player = player.Transform;

        var fixture = SceneObject.CreateTemplate("Room Fixture");
        var rf = fixture.AddComponent<RoomFixture>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(fixture.Transform, false);
        rf.floor = floor.AddComponent<MeshRenderer>();
        rf.floorCollider = floor.AddComponent<BoxCollider>();
        var ceiling = new SceneObject("Ceiling");
        ceiling.Transform.SetParent(fixture.Transform, false);
        rf.ceiling = ceiling.AddComponent<MeshRenderer>();
        var lamp = SceneKit.CeilingLamp(fixture.Transform, new Vector3(0, 4.9f, 0));
        rf.spread = [lamp.Transform];
        rf.spreadAt = [new Vector2(0.1f, 0.1f)];
        gen.roomAdditionalPrefab = fixture;

        var panel = SceneObject.CreateTemplate("Panel");
        panel.AddComponent<WallMeshGenerator>().GenerateDoorway();
        panel.AddComponent<BoxCollider>();
        gen.breakablePartOfWallPrefab = panel;

        var door = SceneObject.CreateTemplate("Door");
        var d = door.AddComponent<Door>();
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(door.Transform, false);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(hinge.Transform, false);
        leaf.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
        d.door = hinge;
        var block = new SceneObject("Door collider");
        block.Transform.SetParent(door.Transform, false);
        d.doorCollider = block.AddComponent<BoxCollider>();
        d.source = door.AddComponent<AudioSource>();
        gen.doorPrefab = d;
        gen.timeBetweenChangesMinMax = new Vector2(0.5f, 10f);
        g.SetActive(true);
        return gen;
    }

    public static void Clear(EngineHost host)
    {
        foreach (var r in host.ActiveScene.Roots.ToArray()) SceneObject.DestroyImmediate(r);
    }
}

/// <summary>Level start: the grid, its doors and the first room shown.</summary>
[MemoryDiagnoser]
public class DungeonStartBench
{
    private EngineHost _host = null!;
    private DungeonGenerator _gen = null!;

    [Params(10, 25, 50)]
    public int Size;

    [IterationSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        _gen = BenchDungeon.Make(Size, _host);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        BenchDungeon.Clear(_host);
        _host.Dispose();
    }

    [Benchmark]
    public void StartLevel() => _gen.StartLevel();
}

/// <summary>Showing a room (four wall meshes rebuilt, placed door to door) and walking about in shown rooms.</summary>
[MemoryDiagnoser]
public class DungeonFrameBench
{
    private EngineHost _host = null!;
    private DungeonGenerator _gen = null!;
    private Room _neighbour = null!;
    private Transform _player = null!;
    private Vector3 _centre;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
        _gen = BenchDungeon.Make(10, _host);
        _host.Frame(1f / 60);
        var room = _gen.CurrentRoom!;
        _neighbour = room.connectedRooms[0]!;
        _player = _gen.player!;
        _centre = room.Transform.Position;
        foreach (var n in room.connectedRooms) n?.VisualizeRoom(false);
        for (int i = 0; i < 240; i++) Walk();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchDungeon.Clear(_host);
        _host.Dispose();
    }

    [Benchmark]
    public void ShowRoom()
    {
        _neighbour.DevisualizeRoom();
        _neighbour.VisualizeRoom(false);
    }

    /// <summary>One frame with the player pacing the middle of the room: doors stay shut, rooms stay shown.</summary>
    [Benchmark]
    public void WalkFrame() => Walk();

    private void Walk()
    {
        _step++;
        float a = _step * 0.05f;
        _player.Position = _centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.8f;
        _host.Frame(1f / 60);
    }
}
