/*
 * Builds an in-memory engine host with a player, an object pool and a dungeon generator, so door
 * and autopilot tests run without real assets. The constructor fills in the generator while its
 * object is inactive, applies the caller's configure action last and only then activates it. Tests
 * advance time through Frames and move the player with PutPlayer; Dispose tears the scene down
 * before the host.
 */
namespace Game.Tests.Dungeon;

/// <summary>A headless level with a generator, a player and a pool, built from bare templates.</summary>
public sealed class DungeonFixture : IDisposable
{
    public EngineHost Host { get; }
    public DungeonGenerator Gen { get; }
    public Player Player { get; }
    public UniversalPool Pool { get; }
    public SceneObject Obstacle { get; }

    public DungeonFixture(int sx = 4, int sy = 4, int startX = 1, int startY = 1, float doorChance = 1f, int seed = 7, bool start = true,
        Action<DungeonGenerator>? configure = null)
    {
        // Process-wide instances of an earlier test (a quitting update manager) must not leak in.
        GameApp.ResetStatics();
        Host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = seed });
        var p = new SceneObject("Player") { Tag = "Player" };
        p.Transform.Position = new Vector3(0, 0, 0);
        Player = p.AddComponent<Player>();
        Pool = new SceneObject("Pool").AddComponent<UniversalPool>();

        var g = new SceneObject("Dungeon");
        // Inactive until every field is set, so the generator doesn't start up with an unset size,
        // player or prefabs.
        g.SetActive(false);
        Gen = g.AddComponent<DungeonGenerator>();
        Gen.dungeonSize = new Vector2Int(sx, sy);
        Gen.startingRoom = new Vector2Int(startX, startY);
        Gen.initialDoorChance = doorChance;
        Gen.roomMinMaxSize = new Vector2(6, 12);
        Gen.player = p.Transform;
        Gen.doorPrefab = DoorTemplate();
        Gen.breakablePartOfWallPrefab = SceneObject.CreateTemplate("Panel");
        Obstacle = SceneObject.CreateTemplate("Obstacle");
        Gen.obstaclePrefabs = [Obstacle];
        // 1000 s is far longer than these tests run, which keeps timed dungeon changes from
        // disturbing them.
        Gen.timeBetweenChangesMinMax = new Vector2(1000, 1000);
        configure?.Invoke(Gen);
        g.SetActive(true);
        // With start false the caller runs the first frame, after adding its own components.
        if (start) Host.Frame(1f / 60);
    }

    /// <summary>
    /// A minimal door: a leaf to swing and a separate collider object that can be switched off
    /// while the door is open, both children so that they follow the door.
    /// </summary>
    public static Door DoorTemplate()
    {
        var t = SceneObject.CreateTemplate("Door");
        var d = t.AddComponent<Door>();
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(t.Transform, false);
        d.door = leaf;
        var col = new SceneObject("Door collider");
        col.Transform.SetParent(t.Transform, false);
        d.doorCollider = col.AddComponent<BoxCollider>();
        d.openiningCurve = Curve.Linear();
        return d;
    }

    public Room Room(int x, int y) => Gen.dungeon[x, y];

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(1f / 60);
    }

    /// <summary>
    /// Teleports without running a frame; doors and the current room respond at the next Frames
    /// call.
    /// </summary>
    public void PutPlayer(Vector3 world) => Player.Transform.Position = world;

    public void Dispose()
    {
        // Iterates over a copy, because destroying a root changes the scene's root list.
        foreach (var r in Host.ActiveScene.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        Host.Dispose();
    }
}
