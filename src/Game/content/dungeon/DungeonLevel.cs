/// <summary>The dungeon's part of the level scene: generator, pool, props and the autopilot.</summary>
public static partial class LevelScene
{
    static partial void BuildDungeon(LevelRig rig)
    {
        if (DungeonLevel.Enabled) DungeonLevel.Build(rig, new Vector2Int(10, 10));
    }
}

/// <summary>Lays out a generated dungeon around the level rig.</summary>
public static class DungeonLevel
{
    /// <summary>Off for tests of the level flow that bring their own stand-in dungeon.</summary>
    internal static bool Enabled { get; set; } = true;

    public static DungeonGenerator Build(LevelRig rig, Vector2Int size)
    {
        var player = rig.Player;
        var body = player.GetComponent<Player>() ?? player.AddComponent<Player>();
        body.cam = rig.Camera;
        if (LaunchSettings.Autoplay) player.AddComponent<Autopilot>();
        var gen = Lay(player.Transform, size);
        PuzzleRooms.Wire(rig, gen);
        PlayerContent.Equip(rig, gen);
        EnemyRigs.AddToLevel(rig, gen);
        rig.DungeonBuilt = true;
        return gen;
    }

    /// <summary>
    /// The level's pool, generator and props around <paramref name="player"/> (which carries a
    /// <see cref="Player"/>); the generator is active and lays out the level when it starts.
    /// </summary>
    internal static DungeonGenerator Lay(Transform player, Vector2Int size)
    {
        var poolObj = new SceneObject("UniversalPool");
        poolObj.AddComponent<UniversalPool>();

        var ceilingMaterial = ProceduralMaterials.Get(ProceduralMaterials.Ceiling);
        var genObj = new SceneObject("DungeonGenerator");
        genObj.SetActive(false);
        var gen = genObj.AddComponent<DungeonGenerator>();
        gen.dungeonSize = size;
        gen.startingRoom = new Vector2Int(size.x / 2, size.y / 2);
        gen.puzzleRoomsCount = 2;
        gen.initialDoorChance = 0.55f;
        gen.roomMinMaxSize = new Vector2(6f, 13f);
        // Most rooms are middling; a few are long halls or cramped closets.
        gen.firstSizeCurve = new Curve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(0.5f, 0.45f, 0.3f, 0.3f), new Keyframe(1, 1, 2.2f, 2.2f));
        gen.secondSizeCurve = new Curve(new Keyframe(0, 0, 0.6f, 0.6f), new Keyframe(1, 0.7f, 0.6f, 0.6f));
        gen.doorSize = DungeonTemplates.DoorSize;
        gen.doorSidestep = DungeonTemplates.TileSize / 2 + 0.1f;
        gen.wallThickness = DungeonTemplates.WallThickness;
        gen.wallHeight = DungeonTemplates.WallHeight;
        gen.tileSize = DungeonTemplates.TileSize;
        gen.wallGraffityChance = 0.55f;
        gen.timeBetweenChangesMinMax = new Vector2(0.5f, 10f);
        gen.changedRoomsMinMax = new Vector2Int(1, 6);
        gen.timeBetweenShowingPuzzleIndicators = new Vector2(5f, 30f);
        gen.puzzleIndicatorChance = 0.5f;
        gen.player = player;
        gen.ceilingMaterial = ceilingMaterial;
        gen.roomAdditionalPrefab = DungeonTemplates.RoomFixture(ceilingMaterial);
        gen.breakablePartOfWallPrefab = DungeonTemplates.BreakablePanel();
        gen.doorPrefab = DungeonTemplates.Door();
        gen.wallGraffities = DungeonTemplates.Graffiti();
        gen.obstaclePrefabs = DungeonTemplates.Obstacles();
        gen.puzzleNearbyIndicator = DungeonTemplates.Hints();
        gen.shatteredWall = DebrisContent.WallPanel();
        gen.shatteredDoor = DebrisContent.DoorLeaf();
        gen.holeHiderObject = DungeonTemplates.HoleCover();
        gen._itemsDatabase = PuzzleStations.Items();
        var change = genObj.AddComponent<AudioSource>();
        change.Volume = 0.35f;
        gen.audioSource = change;
        gen.dungeonChangeSound = ProceduralSounds.Get(ProceduralSounds.DungeonRumble);
        genObj.AddComponent<StartingView>();
        genObj.SetActive(true);

        var props = new SceneObject("PropsManager").AddComponent<PropsManager>();
        props._propSpawnChance = 0.8f;
        props._propDatabase = DungeonTemplates.PropDatabase();
        return gen;
    }
}
