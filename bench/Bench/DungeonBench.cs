using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>A level's dungeon, laid out as the game lays it (its templates, puzzle rooms, items and props).</summary>
internal static class BenchDungeon
{
    public static DungeonGenerator Make(int size)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.AddComponent<Player>();
        return DungeonLevel.Lay(player.Transform, new Vector2Int(size, size));
    }

    public static void Clear(EngineHost host)
    {
        foreach (var r in host.ActiveScene.Roots.ToArray()) SceneObject.DestroyImmediate(r);
    }
}

/// <summary>Level start: the grid, its doors and the first room shown.</summary>
/// <remarks>One call per iteration (each needs a fresh engine), so enough warm-up calls are made for the JIT to settle.</remarks>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 40, iterationCount: 12)]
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
        _gen = BenchDungeon.Make(Size);
        // Start from a clean heap so the previous iteration's dungeon is not collected inside this one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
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
        _gen = BenchDungeon.Make(10);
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
