/// <summary>
/// Builds the level's grid of rooms and keeps it changing: only the current room and the rooms
/// seen through open doors are shown and placed; hidden rooms are re-randomised on a timer. Also
/// decides which rooms hold the items, counts them, wins the level and pools debris and covers.
/// </summary>
public sealed class DungeonGenerator : MonoSingleton<DungeonGenerator>, IDungeonState
{
#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public delegate void pickItem(int collected, int total);
    public delegate void roomsChanged(List<Room> changedRooms);
#pragma warning restore CS8981

    public Vector2Int dungeonSize = new(10, 10);
    public int puzzleRoomsCount = 2;
    public Vector2Int startingRoom = new(5, 5);
    public float initialDoorChance = 0.5f;
    public Vector2 roomMinMaxSize = new(6, 14);
    public Curve firstSizeCurve = Curve.Linear();
    public Curve secondSizeCurve = Curve.Linear();
    public Vector2 doorSize = new(1.65f, 3.25f);
    /// <summary>
    /// Least distance between a door's position and the corner of its wall; Initialize raises the
    /// smallest room size to fit it.
    /// </summary>
    public float doorSidestep = 1f;
    public float wallThickness = 0.02f;
    public float wallHeight = 5f;
    public float tileSize = 4f;
    public float wallGraffityChance = 0.05f;
    public Vector2 timeBetweenChangesMinMax = new(0.5f, 10f);
    public Vector2Int changedDoorsMinMax = new(0, 5);
    public Vector2Int changedRoomsMinMax = new(0, 5);
    public Vector2 timeBetweenShowingPuzzleIndicators = new(5f, 30f);
    public float puzzleIndicatorChance;
    public Transform? player;
    public Chaser? chaser;
    public CollectableItem[] _itemsDatabase = [];
    public CollectableItem[] _weaponsDatabase = [];
    public Material? ceilingMaterial;
    public SceneObject? roomAdditionalPrefab;
    public SceneObject? breakablePartOfWallPrefab;
    public Door? doorPrefab;
    public SceneObject[] wallGraffities = [];
    public SceneObject[] obstaclePrefabs = [];
    public SceneObject[] puzzleNearbyIndicator = [];
    public ShatteredObject? shatteredDoor;
    public ShatteredObject? shatteredWall;
    public SceneObject? holeHiderObject;
    public AudioClip? dungeonChangeSound;
    public AudioSource? audioSource;

    [NonSerialized] private int _itemsNeeded;
    [NonSerialized] public Room[,] dungeon = new Room[0, 0];
    /// <summary>
    /// xDoors[x, y] stands between rooms [x - 1, y] and [x, y]; yDoors[x, y] stands between [x, y -
    /// 1] and [x, y].
    /// </summary>
    [NonSerialized] public Door?[,] xDoors = new Door?[0, 0];
    [NonSerialized] public Door?[,] yDoors = new Door?[0, 0];
    [NonSerialized] private Room? currentRoom;
    /// <summary>
    /// Room.itemIndex points into this list by position, so entries must not be removed or
    /// reordered once rooms hold indices.
    /// </summary>
    [NonSerialized] private readonly List<ItemInstanceData> _itemInstances = new();
    /// <summary>
    /// Turns the doors kept in yDoors; yDoorRotation turns those in xDoors.
    /// </summary>
    [NonSerialized] public Quaternion xDoorRotation = Quaternion.Identity;
    [NonSerialized] public Quaternion yDoorRotation = Rot.Yaw(90f);
    /// <summary>
    /// Idle copies by the template they came from. A copy in use is not listed; its prefab field
    /// leads it back here.
    /// </summary>
    [NonSerialized] private readonly Dictionary<ShatteredObject, List<ShatteredObject>> shatteredObjectsPool = new();
    [NonSerialized] private readonly List<SceneObject> holeHiderPool = new();
    [NonSerialized] private readonly List<CollectableItem> _collectedItems = new();
    /// <summary>
    /// Reused for each change and passed to OnRoomsChanged as it is, so a listener that needs the
    /// rooms later must copy them.
    /// </summary>
    [NonSerialized] private readonly List<Room> _changedRooms = new();
    [NonSerialized] private readonly List<Room> _candidates = new();
    [NonSerialized] public float timeToNextPuzzleIndicator;
    [NonSerialized] public float timeToNextChange;
    /// <summary>
    /// 0 when idle. Entering a room or changing the dungeon sets 1, and OnFrame counts it up
    /// through 5 and back to 0, which keeps ChanginRoom true for a few frames.
    /// </summary>
    [NonSerialized] private int _changingRoom;
    /// <summary>The one door open toward the player, or none.</summary>
    [NonSerialized] public Door? currentDoor;
    [NonSerialized] private Transform? _doorHolder;

    public sealed class ItemInstanceData
    {
        public CollectableItem item = null!;
        public bool collected;
        public Room? room;
        public int index;
    }

    public event pickItem? OnItemPicked;
    public event Room.room? OnRoomVisualized;
    public event roomsChanged? OnRoomsChanged;

    public Room? CurrentRoom => currentRoom;
    public IReadOnlyList<CollectableItem> CollectedItems => _collectedItems;
    public bool ChanginRoom => _changingRoom > 0;
    public int ItemsNeeded => _itemsNeeded;
    public IReadOnlyList<ItemInstanceData> ItemInstances => _itemInstances;

    protected override void OnCreate()
    {
        _itemsNeeded = (int)(GameplaySettings.Instance?.GetNeededItems(GameplaySettings.SelectedLevel) ?? 1);
        _itemInstances.Clear();
        // Level items are drawn with repeats, one per needed item; after them comes one copy of
        // each weapon in the same list, so a room's index may name either kind.
        if (_itemsDatabase.Length > 0)
            for (int i = 0; i < _itemsNeeded; i++) AddItemCopy(_itemsDatabase[Rng.Range(0, _itemsDatabase.Length)]);
        foreach (var w in _weaponsDatabase) if (w != null) AddItemCopy(w);
        foreach (var name in CounterNames) Declare(name);
    }

    private static readonly string[] CounterNames = ["roomsShown", "roomsHidden", "doorsOpened", "roomEntries", "dungeonChanges", "roomsRandomized", "propsSpawned"];

    private static void Declare(string name) => EngineHost.CurrentOrNull?.Counters.Declare(name);

    private void AddItemCopy(CollectableItem template)
    {
        var copy = SceneObject.Instantiate(template);
        copy.SceneObject.SetActive(false);
        _itemInstances.Add(new ItemInstanceData { item = copy, collected = false, index = _itemInstances.Count });
    }

    protected override void OnStart() => StartLevel();

    /// <summary>Builds the grid and shows the starting room (the first-frame step).</summary>
    public void StartLevel()
    {
        Initialize();
        var start = dungeon[startingRoom.x, startingRoom.y];
        if (player != null) player.Position = start.Transform.Position;
        currentRoom = start;
        start.VisualizeRoom(false);
        // currentRoom is already the start, so this places its neighbours around it and hides
        // them, and counts no room entry.
        PlayerEntersRoom(start);
        // Left at 0, the first OnFrame would change the dungeon at once.
        timeToNextChange = Rng.Range(timeBetweenChangesMinMax.X, timeBetweenChangesMinMax.Y);
        EnsureStartingDoor(start);

        int cx = Rng.Range(0, dungeonSize.x), cy = Rng.Range(0, dungeonSize.y);
        if (cx == startingRoom.x && cy == startingRoom.y) cx++;
        if (chaser != null) chaser.Initialize(dungeon[cx, cy]);

        for (int i = 0; i < puzzleRoomsCount && _itemInstances.Count > 0; i++)
        {
            // false asks for a room without an item, so an earlier pick isn't overwritten while a
            // free hidden room remains.
            var r = GetRandomNonVisualizedRoom(false);
            if (r != null) r.itemIndex = GetRandomNonCollectedItem();
        }
    }

    /// <summary>
    /// Gives the start a way out: if none of its doors exists, one of its inner doors, drawn
    /// evenly, is made to exist. Border slots are null and can't be picked.
    /// </summary>
    private static void EnsureStartingDoor(Room start)
    {
        for (int k = 0; k < 4; k++)
            if (start.doors[k] is { exists: true }) return;
        var slots = start.doors;
        int free = 0;
        for (int k = 0; k < 4; k++) if (slots[k] != null) free++;
        if (free == 0) return;
        int pick = Rng.Range(0, free);
        for (int k = 0; k < 4; k++)
        {
            if (slots[k] == null) continue;
            // Counts down over the filled slots only. With slots 1 and 3 filled and pick 1, slot 1
            // lowers pick to 0 and slot 3 is taken.
            if (pick-- == 0) { slots[k]!.exists = true; break; }
        }
    }

    public void Initialize()
    {
        // With a sidestep of 1 and a door 1.65 wide this is 2.825. RandomizeRoom draws door
        // positions between doorSidestep and the side less doorSidestep, a range that would turn
        // over in a room narrower than two sidesteps.
        float minSize = 2 * doorSidestep + 0.5f * doorSize.X;
        if (roomMinMaxSize.X < minSize)
        {
            Log.Error("Min size of room is too small based on door sidestep.");
            roomMinMaxSize.X = minSize;
        }
        Room.gotGenParameters = false;
        var gm = GameManager.Instance;
        var wallMat = gm != null ? gm.GetLevelMaterial(GraphicSettings.materialPairType.Wall) : null;
        var floorMat = gm != null ? gm.GetLevelMaterial(GraphicSettings.materialPairType.Floor) : null;

        int sx = dungeonSize.x, sy = dungeonSize.y;
        bool noGc = SuspendCollections(sx * sy);
        try { Build(sx, sy, wallMat, floorMat); }
        finally { if (noGc) ResumeCollections(); }

        if (startingRoom.x >= 0 && startingRoom.x < sx && startingRoom.y >= 0 && startingRoom.y < sy)
            EnsureStartingDoor(dungeon[startingRoom.x, startingRoom.y]);
    }

    /// <summary>
    /// A large grid allocates tens of megabytes in one burst and all of it lives on; collections in
    /// the middle would trace the growing dungeon again and again, so they wait until it stands.
    /// </summary>
    private static bool SuspendCollections(int rooms)
    {
        if (rooms < 400) return false;
        // 400 rooms ask for 37.5 MB; from 2560 rooms on the cap of 240 MB holds.
        long budget = Math.Min(rooms * 96L * 1024, 240L * 1024 * 1024);
        // The runtime throws when the budget is larger than it allows or a region is already
        // running; the grid is then built with collections on.
        try { return GC.TryStartNoGCRegion(budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    private static void ResumeCollections()
    {
        // The runtime leaves the region by itself when the budget is overrun, and EndNoGCRegion
        // would throw then.
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }

    private void Build(int sx, int sy, Material? wallMat, Material? floorMat)
    {
        dungeon = new Room[sx, sy];
        // Sized for every room now: grown on a later change, the lists allocated in the middle of play.
        _changedRooms.EnsureCapacity(sx * sy);
        _candidates.EnsureCapacity(sx * sy);
        float maxSide = MathF.Max(roomMinMaxSize.X, roomMinMaxSize.Y);
        for (int x = 0; x < sx; x++)
            for (int y = 0; y < sy; y++)
            {
                // Built inactive: nothing of a hidden room registers with physics or the frame loop.
                var o = new SceneObject("Room " + x + "," + y);
                o.SetActive(false);
                // Kept under the generator: thousands of scene roots would slow every new object.
                o.Transform.SetParent(Transform, false);
                var room = o.AddComponent<Room>();
                // Its lamps light its own walls only, not the next room's through them.
                o.AddComponent<LightingRoom>();
                room.Initialize(wallMat, floorMat, ceilingMaterial, roomAdditionalPrefab);
                room.doorPositions = new float[4];
                room.doors = new Door?[4];
                room.doorSize = doorSize;
                room.coords = new Vector2Int(x, y);
                room.connectedRooms = new Room?[4];
                room.itemIndex = -1;
                room.OnRoomVisualized += RoomVisualized;
                // A first place only: with the default sizes room [2, 3] lies at x 28, z 42, clear
                // of the rooms beside it. PlayerEntersRoom later moves neighbours to meet door to
                // door.
                o.Transform.Position = new Vector3(roomMinMaxSize.Y * x, 0, maxSide * y);
                RandomizeRoom(room);
                o.SetActive(false);
                dungeon[x, y] = room;
            }

        // x-doors (walls across x) live at [1 .. sx−1, 0 .. sy−1], y-doors at [0 .. sx−1, 1 .. sy−1];
        // the extra row of each grid stays empty like the border slots.
        xDoors = new Door?[sx, sy + 1];
        yDoors = new Door?[sx + 1, sy];
        // Door copies are made under an inactive holder so each is created only when first shown.
        var holder = new SceneObject("Doors");
        holder.SetActive(false);
        holder.Transform.SetParent(Transform, false);
        _doorHolder = holder.Transform;
        // room1 is the room with the lower index and room2 the higher; Door relies on this order
        // to tell which way the player crosses.
        for (int x = 0; x < sx; x++)
            for (int y = 1; y < sy; y++)
                yDoors[x, y] = MakeDoor(xDoorRotation, dungeon[x, y - 1], dungeon[x, y]);
        for (int x = 1; x < sx; x++)
            for (int y = 0; y < sy; y++)
                xDoors[x, y] = MakeDoor(yDoorRotation, dungeon[x - 1, y], dungeon[x, y]);
        // MakeDoor switched each copy off itself, so this wakes none of them.
        holder.SetActive(true);

        // Slots 0 to 3 are the exits toward -x, +z, +x and -z, so exit k meets the neighbour's
        // exit (k + 2) % 4. Both rooms share one Door: slot 2 of [x, y] and slot 0 of [x + 1, y]
        // are the same xDoors entry. Border slots stay null.
        for (int x = 0; x < sx; x++)
            for (int y = 0; y < sy; y++)
            {
                var r = dungeon[x, y];
                if (x > 0) { r.connectedRooms[0] = dungeon[x - 1, y]; r.doors[0] = xDoors[x, y]; }
                if (y < sy - 1) { r.connectedRooms[1] = dungeon[x, y + 1]; r.doors[1] = yDoors[x, y + 1]; }
                if (x < sx - 1) { r.connectedRooms[2] = dungeon[x + 1, y]; r.doors[2] = xDoors[x + 1, y]; }
                if (y > 0) { r.connectedRooms[3] = dungeon[x, y - 1]; r.doors[3] = yDoors[x, y]; }
            }
    }

    private Door? MakeDoor(Quaternion rotation, Room room1, Room room2)
    {
        if (doorPrefab == null) return null;
        var d = SceneObject.Instantiate(doorPrefab, _doorHolder ?? Transform);
        d.Transform.LocalRotation = rotation;
        d.SceneObject.SetActive(false);
        d.room1 = room1;
        d.room2 = room2;
        d.exists = Rng.Value01Exclusive < initialDoorChance;
        return d;
    }

    /// <summary>
    /// Redraws size, wall offsets and door positions; the size must come first because the others
    /// are bounded by it.
    /// </summary>
    public void RandomizeRoom(Room room)
    {
        float min = roomMinMaxSize.X, max = roomMinMaxSize.Y;
        if (room.specialContents == null)
        {
            float a = firstSizeCurve.Evaluate(Rng.Value), b = secondSizeCurve.Evaluate(Rng.Value), r = Rng.Value;
            // The toss r decides which axis gets which curve, so neither curve is tied to width or
            // depth.
            room.size = new Vector2(Mathx.Lerp(min, max, r < 0.5f ? a : b), Mathx.Lerp(min, max, r < 0.5f ? b : a));
        }
        else room.size = room.specialContents.roomSize;
        for (int k = 0; k < 4; k++) room.walls[k].uvXOffset = Rng.Value01Exclusive;
        for (int k = 0; k < 4; k++)
        {
            var w = room.walls[k];
            float L = k == 0 || k == 2 ? room.size.Y : room.size.X;
            float offset = w.uvXOffset * tileSize;
            // Adds whole tiles while at least one full tile still fits after the offset. With L
            // 10, tileSize 4 and uvXOffset 0.25 the offset starts at 1, 9 units remain, the floor
            // gives 2, and the result is 1 or 5.
            if (L - offset >= 2 * tileSize) offset += tileSize * Rng.Range(0, (int)MathF.Floor((L - offset) / tileSize));
            w.breakablePartOffset = offset;
        }
        // Exits 0 and 2 lie in walls along z, bounded by size.Y; exits 1 and 3 lie along x,
        // bounded by size.X.
        room.doorPositions[0] = Rng.Range(doorSidestep, room.size.Y - doorSidestep);
        room.doorPositions[2] = Rng.Range(doorSidestep, room.size.Y - doorSidestep);
        room.doorPositions[1] = Rng.Range(doorSidestep, room.size.X - doorSidestep);
        room.doorPositions[3] = Rng.Range(doorSidestep, room.size.X - doorSidestep);
        Counters.Count("roomsRandomized");
    }

    /// <summary>
    /// Makes room the current one: places its neighbours against it, hides the old room's other
    /// neighbours and restarts the frame count behind ChanginRoom. Door calls it when the player
    /// crosses its plane, and StartLevel once for the start.
    /// </summary>
    public void PlayerEntersRoom(Room room)
    {
        _changingRoom = 1;
        var origin = room.Transform.Position;
        for (int k = 0; k < 4; k++)
        {
            var n = room.connectedRooms[k];
            // The room being left already stands at its door with the player in the doorway, so it
            // isn't moved.
            if (n == null || n == currentRoom) continue;
            n.Transform.Position = origin + NeighbourOffset(room, n, k, wallThickness);
        }
        if (currentRoom != null)
            for (int k = 0; k < 4; k++)
            {
                var n = currentRoom.connectedRooms[k];
                // The old room itself stays on show, being seen through the open door; that door
                // hides it once shut.
                if (n != null && n != room && n != currentRoom) n.DevisualizeRoom();
            }
        if (currentRoom != room) Counters.Count("roomEntries");
        // Set last: both loops and the entry count need the room being left.
        currentRoom = room;
    }

    /// <summary>Offset of neighbour <paramref name="n"/> at exit <paramref name="k"/> of <paramref name="room"/>, door to door.</summary>
    public static Vector3 NeighbourOffset(Room room, Room n, int k, float t)
    {
        float X = room.size.X, Z = room.size.Y, X2 = n.size.X, Z2 = n.size.Y;
        // Positions run round the room: 0 from the -z end, 1 from -x, 2 from +z, 3 from +x. For
        // exit 0 with depths 10 and 6, p[0] 3 and q[2] 2, z is 3 + 2 - 5 - 3 = -3, which puts both
        // doors at z -2 from this room's centre.
        var p = room.doorPositions;
        var q = n.doorPositions;
        return k switch
        {
            0 => new Vector3(-X / 2 - X2 / 2 - 2 * t, 0, p[0] + q[2] - Z / 2 - Z2 / 2),
            2 => new Vector3(X / 2 + X2 / 2 + 2 * t, 0, -p[2] - q[0] + Z / 2 + Z2 / 2),
            1 => new Vector3(p[1] + q[3] - X / 2 - X2 / 2, 0, Z / 2 + Z2 / 2 + 2 * t),
            _ => new Vector3(-p[3] - q[1] + X / 2 + X2 / 2, 0, -Z / 2 - Z2 / 2 - 2 * t),
        };
    }

    private void RoomVisualized(Room room, bool visualized) => OnRoomVisualized?.Invoke(room, visualized);

    /// <summary>
    /// Run by the timer in OnFrame. Re-randomises up to n hidden rooms, plays the sound and tells
    /// listeners, even when no room changed.
    /// </summary>
    public void ChangeDungeon()
    {
        _changedRooms.Clear();
        _changingRoom = 1;
        int sx = dungeon.GetLength(0), sy = dungeon.GetLength(1);
        if (sx > 0 && sy > 0)
        {
            // Door slots are drawn too (an x-door or a y-door, then an inner slot) but left as they are.
            int doorsDrawn = Rng.Range(changedDoorsMinMax.x, changedDoorsMinMax.y);
            for (int i = 0; i < doorsDrawn; i++) _ = DrawInnerDoor();
            int n = Rng.Range(changedRoomsMinMax.x, changedRoomsMinMax.y);
            for (int i = 0; i < n; i++)
            {
                var r = dungeon[Rng.Range(0, sx), Rng.Range(0, sy)];
                if (r.visualized) continue;
                RandomizeRoom(r);
                if (!_changedRooms.Contains(r)) _changedRooms.Add(r);
            }
        }
        if (dungeonChangeSound != null && audioSource != null) audioSource.PlayOneShot(dungeonChangeSound);
        Counters.Count("dungeonChanges");
        OnRoomsChanged?.Invoke(_changedRooms);
    }

    private Door? DrawInnerDoor()
    {
        int sx = dungeon.GetLength(0), sy = dungeon.GetLength(1);
        // Index 0 across the wall is the border and holds no door, so the draw starts at 1; a grid
        // one room wide has none on that axis.
        if (Rng.Value < 0.5f) return sx > 1 ? xDoors[Rng.Range(1, sx), Rng.Range(0, sy)] : null;
        return sy > 1 ? yDoors[Rng.Range(0, sx), Rng.Range(1, sy)] : null;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // Runs on below 0 until GetRandomPuzzleIndicatorPrefab sets it again; its initial 0 allows
        // an indicator from the outset.
        timeToNextPuzzleIndicator -= dt;
        timeToNextChange -= dt;
        if (timeToNextChange <= 0)
        {
            timeToNextChange = Rng.Range(timeBetweenChangesMinMax.X, timeBetweenChangesMinMax.Y);
            ChangeDungeon();
        }
        if (_changingRoom > 0)
        {
            _changingRoom++;
            if (_changingRoom > 5) _changingRoom = 0;
        }
    }

    /// <summary>
    /// A hidden room away from the player whose holding an item equals <paramref name="puzzlePresent"/>.
    /// When none qualifies the rule is relaxed step by step (a matching hidden room next to the player,
    /// any hidden room, any room but the current one) with a warning: callers place items, the chaser
    /// and flights there and need a room.
    /// </summary>
    public Room? GetRandomNonVisualizedRoom(bool puzzlePresent)
    {
        _candidates.Clear();
        foreach (var r in dungeon)
        {
            // Also leaves out rooms beside the current one, which an opening door could show at
            // any moment.
            if (r.visualized || (r.itemIndex >= 0) != puzzlePresent || TouchesCurrent(r)) continue;
            _candidates.Add(r);
        }
        if (_candidates.Count == 0)
        {
            foreach (var r in dungeon)
                if (!r.visualized && r != currentRoom && (r.itemIndex >= 0) == puzzlePresent) _candidates.Add(r);
            if (_candidates.Count == 0)
                foreach (var r in dungeon) if (!r.visualized && r != currentRoom) _candidates.Add(r);
            if (_candidates.Count == 0)
                foreach (var r in dungeon) if (r != currentRoom) _candidates.Add(r);
            Log.Warning("No hidden room away from the player is free; using a nearer room.");
            // Reached when the grid has no room but the current one, so the caller may get the
            // player's own room, or null before one is set.
            if (_candidates.Count == 0) return currentRoom;
        }
        return _candidates[Rng.Range(0, _candidates.Count)];
    }

    private bool TouchesCurrent(Room r)
    {
        if (currentRoom == null) return false;
        for (int k = 0; k < 4; k++) if (r.connectedRooms[k] == currentRoom) return true;
        return false;
    }

    /// <summary>
    /// Draws evenly among entries not yet collected, level items and weapons alike, and returns -1
    /// when none is left.
    /// </summary>
    public int GetRandomNonCollectedItem()
    {
        int free = 0;
        foreach (var d in _itemInstances) if (!d.collected) free++;
        if (free == 0) return -1;
        int pick = Rng.Range(0, free);
        foreach (var d in _itemInstances)
            if (!d.collected && pick-- == 0) return d.index;
        return -1;
    }

    internal ItemInstanceData? ItemData(int index) => index >= 0 && index < _itemInstances.Count ? _itemInstances[index] : null;

    internal CollectableItem? ItemAt(int index) => ItemData(index)?.item;

    /// <summary>
    /// isKey is true for level items and solved puzzles, false for weapons; false stops before the
    /// item event and the win check.
    /// </summary>
    public void CollectedItem(bool isKey)
    {
        var p = Player.Instance;
        int count = 0;
        if (p != null) count = ++p.collectedItems;
        var room = currentRoom;
        var data = room != null ? ItemData(room.itemIndex) : null;
        // Marked before the next draw, or the item just taken could be placed again.
        if (data != null) data.collected = true;
        // While more are needed, each pick-up puts a further item in another room.
        if (count < _itemsNeeded)
        {
            var r = GetRandomNonVisualizedRoom(false);
            int item = GetRandomNonCollectedItem();
            if (r != null && item >= 0) r.itemIndex = item;
        }
        if (room != null) room.itemCollected = true;
        if (!isKey) return;
        // Every way a level item is taken counts: walked into, or handed out by a solved puzzle.
        Counters.Count("itemsCollected");
        OnItemPicked?.Invoke(count, _itemsNeeded);
        if (count >= _itemsNeeded)
        {
            if (chaser != null) chaser.Enabled = false;
            MusicManager.Instance?.PlayTrack(false);
            Win();
        }
    }

    public void Win() => GameManager.Instance?.Win();

    public void CollectItem(CollectableItem item)
    {
        _collectedItems.Add(item);
        // A count apart from the player's, kept by this list; equality lets it win once, not again
        // on further items.
        if (_collectedItems.Count == _itemsNeeded) Win();
    }

    public ShatteredObject GetShatteredObjectFromPool(ShatteredObject template)
    {
        if (shatteredObjectsPool.TryGetValue(template, out var list) && list.Count > 0)
        {
            var c = list[^1];
            list.RemoveAt(list.Count - 1);
            c.SceneObject.SetActive(true);
            return c;
        }
        // The list is made now, though it stays empty, because ReleaseShatteredObjectToPool
        // destroys a copy whose template has none.
        if (list == null) shatteredObjectsPool[template] = new List<ShatteredObject>();
        var copy = SceneObject.Instantiate(template, Transform);
        copy.prefab = template;
        copy.SceneObject.SetActive(true);
        return copy;
    }

    public void ReleaseShatteredObjectToPool(ShatteredObject copy)
    {
        if (copy.prefab != null && shatteredObjectsPool.TryGetValue(copy.prefab, out var list))
        {
            copy.SceneObject.SetActive(false);
            copy.currentDoor = null;
            copy.currentRoom = null;
            list.Add(copy);
        }
        else SceneObject.Destroy(copy.SceneObject);
    }

    /// <summary>
    /// Reuses an idle cover or makes one; null when no template is set, so callers must check.
    /// </summary>
    public SceneObject? GetHoleHider()
    {
        if (holeHiderPool.Count > 0)
        {
            var c = holeHiderPool[^1];
            holeHiderPool.RemoveAt(holeHiderPool.Count - 1);
            c.SetActive(true);
            return c;
        }
        return holeHiderObject != null ? SceneObject.Instantiate(holeHiderObject, Transform) : null;
    }

    public void ReleaseHoleHider(SceneObject cover)
    {
        cover.SetActive(false);
        // Release a cover once per GetHoleHider; entered twice, it would be handed to two users.
        holeHiderPool.Add(cover);
    }

    public bool CanShowIndicator() => timeToNextPuzzleIndicator <= 0;

    public SceneObject? GetRandomPuzzleIndicatorPrefab()
    {
        // Restarts the wait even when there is no prefab to give, so call it only after
        // CanShowIndicator and when about to show one.
        timeToNextPuzzleIndicator = Rng.Range(timeBetweenShowingPuzzleIndicators.X, timeBetweenShowingPuzzleIndicators.Y);
        return Pick(puzzleNearbyIndicator);
    }

    public SceneObject? GetRandomObstaclePrefab() => Pick(obstaclePrefabs);

    public SceneObject? GetRandomWallGraffityPrefab() => Pick(wallGraffities);

    /// <summary>
    /// An empty array gives null rather than a draw from an empty range.
    /// </summary>
    private static SceneObject? Pick(SceneObject[] a) => a.Length == 0 ? null : a[Rng.Range(0, a.Length)];
}
