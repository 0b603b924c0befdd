/// <summary>
/// One cell of the dungeon grid: four walls rebuilt from the room's random parameters each time
/// it is shown, a fixture set, and up to four doors shared with its neighbours. Exits: 0 −x,
/// 1 +z, 2 +x, 3 −z of the room's frame; the room itself is never rotated.
/// </summary>
public sealed class Room : Behaviour
{
    /// <summary>Raised when a room is shown (true) or hidden (false).</summary>
#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public delegate void room(Room room, bool visualized);
#pragma warning restore CS8981

    public List<SceneObject> floors = new();
    public Vector2Int coords;
    /// <summary>
    /// Distance of each door's centre from the start of its wall. Walls run clockwise seen from
    /// above: exit 0 toward +z, 1 toward +x, 2 toward −z, 3 toward −x. The two rooms sharing a door
    /// therefore measure it in opposite directions.
    /// </summary>
    public float[] doorPositions = new float[4];
    /// <summary>
    /// A slot can hold a door whose exists is false; the geometry then treats that side as a wall
    /// with a breakable panel, so test both null and exists.
    /// </summary>
    public Door?[] doors = new Door?[4];
    /// <summary>
    /// X is the extent along x and Y the extent along z, so walls 0 and 2 are size.Y long and walls
    /// 1 and 3 size.X.
    /// </summary>
    public Vector2 size;
    public Vector2 doorSize;
    public bool untouchable;
    public bool visualized;
    public Room?[] connectedRooms = new Room?[4];
    public RoomContents? specialContents;
    /// <summary>
    /// Negative means the room has no item.
    /// </summary>
    public int itemIndex = -1;
    public WallInfo[] walls = new WallInfo[4];
    public bool itemCollected;
    public List<SceneObject> wallGraffities = new();
    public SceneObject? puzzleIndicator;
    /// <summary>
    /// Two separate quads of four vertices, one for the wall on each side of the gap.
    /// </summary>
    public int[] doorWallTriangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
    public int[] noDoorWallTriangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
    public int[] floorTriangles = [0, 1, 2, 0, 2, 3];
    public int[] ceilingTriangles = [0, 2, 1, 0, 3, 2];
    /// <summary>
    /// Normals are in the wall's own frame, where −z is the interior, so one array serves the four
    /// walls whichever way they are turned.
    /// </summary>
    public Vector3[] noDoorWallNormals = Filled(new Vector3(0, 0, -1));
    public Vector3[] doorWallNormals = Filled(new Vector3(0, 0, -1));

    // Copied from the generator by the first Initialize of a level (reset when a generator starts).
    public static bool gotGenParameters;
    /// <summary>
    /// Shared by the rooms of a level; these defaults stay in force when no generator is present at
    /// Initialize.
    /// </summary>
    public static float wallThickness = 0.05f;
    public static float wallHeight = 5f;
    public static float tileSize = 4f;

    public event room? OnRoomVisualized;

    /// <summary>Wall yaw in degrees, in exit order.</summary>
    private static readonly float[] WallYaw = [270f, 0f, 90f, 180f];

    public bool Visualized => visualized;

    [Serializable]
    public sealed class WallInfo
    {
        public SceneObject gameObject = null!;
        public SceneObject? breakableObject;
        public MeshRenderer renderer = null!;
        public Mesh mesh = null!;
        public BoxCollider collider1 = null!;
        public BoxCollider collider2 = null!;
        public float uvXOffset;
        /// <summary>
        /// Length of wall before the tile-wide panel gap, measured from the wall's start like
        /// doorPositions. The panel's centre is therefore at this offset plus tileSize / 2.
        /// </summary>
        public float breakablePartOffset;
        public SceneObject? brokenWallObject;
        public Door? wallDoor;
        [NonSerialized] internal Vector3[] vertices = new Vector3[8];
        [NonSerialized] internal Vector2[] uvs = new Vector2[8];
        [NonSerialized] internal Vector4[] tangents = new Vector4[8];
    }

    private static Vector3[] Filled(Vector3 v)
    {
        var a = new Vector3[8];
        Array.Fill(a, v);
        return a;
    }

    /// <summary>
    /// Builds the four wall objects once; their meshes stay empty until RegenerateRoom fills them.
    /// The room ends inactive and not visualized, and no event is raised for that.
    /// </summary>
    public void Initialize(Material? wallMat, Material? floorMat, Material? ceilingMat, SceneObject? additionalPrefab)
    {
        _ = floorMat;
        _ = ceilingMat;
        var gen = DungeonGenerator.Instance;
        if (!gotGenParameters && gen != null)
        {
            wallThickness = gen.wallThickness;
            wallHeight = gen.wallHeight;
            tileSize = gen.tileSize;
            gotGenParameters = true;
        }
        var panel = gen != null ? gen.breakablePartOfWallPrefab : null;
        for (int k = 0; k < 4; k++)
        {
            var w = new WallInfo { gameObject = new SceneObject("Wall " + k) };
            w.gameObject.Transform.SetParent(Transform, false);
            if (panel != null)
            {
                w.breakableObject = SceneObject.Instantiate(panel, w.gameObject.Transform);
                w.breakableObject.Transform.LocalRotation = Quaternion.Identity;
            }
            w.renderer = w.gameObject.AddComponent<MeshRenderer>();
            w.renderer.SharedMaterial = wallMat;
            // The panel takes its wall's lights, or it shows as a patch lit otherwise.
            if (w.breakableObject?.GetComponent<MeshRenderer>() is { } panelRenderer) panelRenderer.LightsFrom = w.renderer;
            w.mesh = new Mesh { Name = Name + " wall " + k };
            w.renderer.Mesh = w.mesh;
            w.collider1 = w.gameObject.AddComponent<BoxCollider>();
            // The second collider sits on a child object with no offset, so its Center is given in
            // the same wall frame as collider1's.
            var c2 = new SceneObject("Wall collider");
            c2.Transform.SetParent(w.gameObject.Transform, false);
            w.collider2 = c2.AddComponent<BoxCollider>();
            walls[k] = w;
        }
        if (additionalPrefab != null)
        {
            var extra = SceneObject.Instantiate(additionalPrefab, Transform);
            extra.Transform.LocalPosition = Vector3.Zero;
        }
        SceneObject.SetActive(false);
        visualized = false;
    }

    /// <summary>
    /// Height is ignored and the edge counts as inside. A positive wallOffset shrinks the area: an
    /// 8 by 8 room with offset 1 accepts x and z from −3 to 3 around its centre. Comparing plain
    /// axes works because rooms are never rotated.
    /// </summary>
    public bool CheckIfInside(Vector3 position, float wallOffset)
    {
        var p = position - Transform.Position;
        return MathF.Abs(p.X) <= size.X / 2 - wallOffset && MathF.Abs(p.Z) <= size.Y / 2 - wallOffset;
    }

    /// <summary>
    /// Parenting the contents to the room makes them show and hide with it. An earlier
    /// specialContents is only overwritten here, not detached, so call RemoveSpecialContent before
    /// adding another.
    /// </summary>
    public void AddSpecialContent(RoomContents contents)
    {
        contents.SceneObject.SetActive(true);
        contents.Transform.SetParent(Transform, false);
        contents.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        contents.currentRoom = this;
        specialContents = contents;
    }

    public void RemoveSpecialContent()
    {
        if (specialContents == null) return;
        specialContents.SceneObject.SetActive(false);
        specialContents.Transform.SetParent(null);
        specialContents = null;
    }

    /// <summary>Local offset of the door at an exit, just outside the wall.</summary>
    public Vector3 DoorLocalPosition(int k)
    {
        float X = size.X, Z = size.Y, t = wallThickness, p = doorPositions[k];
        return k switch
        {
            0 => new Vector3(-X / 2 - t, 0, p - Z / 2),
            1 => new Vector3(p - X / 2, 0, Z / 2 + t),
            2 => new Vector3(X / 2 + t, 0, Z / 2 - p),
            _ => new Vector3(X / 2 - p, 0, -Z / 2 - t),
        };
    }

    /// <summary>Local rotation of wall <paramref name="k"/>: its −z faces the room's interior.</summary>
    public static Quaternion WallRotation(int k) => Rot.Yaw(WallYaw[k]);

    /// <summary>
    /// A point in the room's frame on the inner face of wall <paramref name="k"/>: <paramref name="along"/>
    /// from the wall's start, at <paramref name="height"/>, <paramref name="inward"/> toward the interior.
    /// </summary>
    public Vector3 WallPoint(int k, float along, float height, float inward)
    {
        // The wall frame has its origin mid-wall, so along is shifted by −L / 2. On wall 1 of an 8
        // by 8 room, along 2, height 2.3 and inward 0.01 give (−2, 2.3, 3.99).
        float L = k == 0 || k == 2 ? size.Y : size.X;
        return WallLocalOrigin(k) + WallRotation(k).Rotate(new Vector3(-L / 2 + along, height, -inward));
    }

    private Vector3 WallLocalOrigin(int k) => k switch
    {
        0 => new Vector3(-size.X / 2, 0, 0),
        1 => new Vector3(0, 0, size.Y / 2),
        2 => new Vector3(size.X / 2, 0, 0),
        _ => new Vector3(0, 0, -size.Y / 2),
    };

    /// <summary>
    /// Doors are positioned in world space from the room's current position, so call this after
    /// each move of the room. A shared door stands where the room that placed it last put it.
    /// </summary>
    public void PlaceDoors()
    {
        var origin = Transform.Position;
        for (int k = 0; k < 4; k++)
        {
            var d = doors[k];
            if (d != null && d.exists) d.Transform.Position = origin + DoorLocalPosition(k);
        }
    }

    /// <summary>Where this room's centre goes, in <paramref name="room"/>'s frame, when it is that room's neighbour at <paramref name="connectedWall"/>.</summary>
    public Vector3 OffsetFrom(Room room, int connectedWall)
    {
        // connectedWall is this room's exit, so the other room meets it at the opposite one. Here
        // a is the distance along the other room's wall and b the distance along this room's.
        int o = Utils.OppositeExits(connectedWall);
        float a, b;
        var door = doors[connectedWall];
        if (door != null && door.exists)
        {
            b = doorPositions[connectedWall];
            a = room.doorPositions[o];
        }
        else
        {
            // Without a door the two rooms are lined up by the centres of their breakable panels
            // instead.
            b = walls[connectedWall].breakablePartOffset + tileSize / 2;
            a = room.walls[o].breakablePartOffset + tileSize / 2;
        }
        // The offset makes both rooms' exits meet at one point. For two 8 by 8 rooms,
        // connectedWall 0, a = 4, b = 2 and t = 0.05, the centre goes to (8.1, 0, 2): each door
        // point lies t outside its wall, hence 2t between them, and z is 4 + 4 − 4 − 2.
        float X = room.size.X, Z = room.size.Y, X2 = size.X, Z2 = size.Y, t = wallThickness;
        return connectedWall switch
        {
            0 => new Vector3(X / 2 + X2 / 2 + 2 * t, 0, Z / 2 + Z2 / 2 - a - b),
            1 => new Vector3(X / 2 + X2 / 2 - a - b, 0, -Z / 2 - Z2 / 2 - 2 * t),
            2 => new Vector3(-X / 2 - X2 / 2 - 2 * t, 0, a + b - Z / 2 - Z2 / 2),
            _ => new Vector3(a + b - X / 2 - X2 / 2, 0, Z / 2 + Z2 / 2 + 2 * t),
        };
    }

    public void PlaceRoomBasedOnConnection(Room room, int connectedWall) =>
        Transform.Position = room.Transform.Position + OffsetFrom(room, connectedWall);

    /// <summary>Local point of the middle of an exit: the door when it exists, else the breakable panel.</summary>
    public Vector3 ExitLocalPosition(int wallIndex)
    {
        // A door's point lies wallThickness outside the wall, while the panel's point computed
        // below lies on the wall plane itself.
        var d = doors[wallIndex];
        if (d != null && d.exists) return DoorLocalPosition(wallIndex);
        float X = size.X, Z = size.Y, c = walls[wallIndex].breakablePartOffset + tileSize / 2;
        return wallIndex switch
        {
            0 => new Vector3(-X / 2, 0, c - Z / 2),
            1 => new Vector3(c - X / 2, 0, Z / 2),
            2 => new Vector3(X / 2, 0, Z / 2 - c),
            _ => new Vector3(X / 2 - c, 0, -Z / 2),
        };
    }

    /// <summary>
    /// World position of the exit, read from the live door or panel when there is one, and computed
    /// from the room's own layout only when the wall has neither.
    /// </summary>
    public Vector3 FindExitPosition(int wallIndex)
    {
        var d = doors[wallIndex];
        if (d != null && d.exists) return d.Transform.Position;
        var panel = walls[wallIndex].breakableObject;
        return panel != null ? panel.Transform.Position : Transform.Position + ExitLocalPosition(wallIndex);
    }

    public void PlaceRoomBasedOnExitPosition(int exitIndex, Vector3 position)
    {
        // Solves for the centre that brings the exit to the given point, keeping the room on the
        // floor at y = 0. With an 8 by 8 room, exit 2, a door at 4 and t = 0.05, the local point
        // is (4.05, 0, 0), so a target of (10, 0, 3) puts the centre at (5.95, 0, 3).
        var local = ExitLocalPosition(exitIndex);
        Transform.Position = new Vector3(position.X - local.X, 0, position.Z - local.Z);
    }

    public Door? FindConnectingDoor(Room room)
    {
        for (int k = 0; k < 4; k++)
        {
            var d = doors[k];
            if (d != null && d.exists && (d.room1 == room || d.room2 == room)) return d;
        }
        return null;
    }

    public void VisualizeRoom(bool impairedVisibility)
    {
        var gen = DungeonGenerator.Instance;
        // Must come before RegenerateRoom, which hangs new graffiti and adds it to the same list.
        ReleaseGraffities();
        RegenerateRoom();
        SceneObject.SetActive(true);
        if (gen != null)
        {
            var current = gen.CurrentRoom;
            // A neighbour of the current room is moved to fit against it, since sizes and door
            // positions may differ from the last showing. The current room itself, or one not
            // connected to it, stays where it is.
            for (int k = 0; k < 4; k++)
                if (connectedRooms[k] != null && connectedRooms[k] == current)
                {
                    PlaceRoomBasedOnConnection(current!, k);
                    break;
                }
        }
        // Needs the final room position, so it follows the move above.
        PlaceDoors();
        for (int k = 0; k < 4; k++)
        {
            var d = doors[k];
            if (d != null) d.SceneObject.SetActive(d.exists);
        }
        if (gen != null)
        {
            var item = gen.ItemAt(itemIndex);
            if (item != null)
            {
                item.Transform.Position = Transform.Position;
                item.SceneObject.SetActive(true);
            }
            PlaceHint(gen);
        }
        visualized = true;
        Counters.Count("roomsShown");
        // Impaired visibility only keeps the chaser from being told; the room is shown in the same
        // way. The event comes last, so listeners find the room, its doors and its item in place.
        if (!impairedVisibility && gen != null && gen.chaser != null) gen.chaser.PlayerSawRoom(this);
        OnRoomVisualized?.Invoke(this, true);
    }

    private void PlaceHint(DungeonGenerator gen)
    {
        // A room holds one hint at a time. Each existing door that leads to a neighbour with an
        // item gets its own draw, and the first success places the hint at the room's centre,
        // turned toward that door.
        if (puzzleIndicator != null || !gen.CanShowIndicator()) return;
        for (int k = 0; k < 4; k++)
        {
            var n = connectedRooms[k];
            var d = doors[k];
            if (n == null || n.itemIndex < 0 || d == null || !d.exists) continue;
            if (Rng.Value >= gen.puzzleIndicatorChance) continue;
            var template = gen.GetRandomPuzzleIndicatorPrefab();
            var pool = UniversalPool.Instance;
            if (template == null || pool == null) return;
            var hint = pool.GetInstance(template);
            var toDoor = DoorLocalPosition(k);
            hint.Transform.SetPositionAndRotation(Transform.Position, Rot.LookRotation(Utils.Flatten(toDoor)));
            puzzleIndicator = hint;
            return;
        }
    }

    public void DevisualizeRoom()
    {
        // Hiding a hidden room does nothing, so the event is not raised again.
        if (!visualized) return;
        SceneObject.SetActive(false);
        ReleaseGraffities();
        // Cleared before the door loop, because this room is one of the two each door checks and
        // would otherwise keep its own doors shown.
        visualized = false;
        for (int k = 0; k < 4; k++)
        {
            var d = doors[k];
            if (d == null) continue;
            // A shared door stays visible as long as the room on its other side is shown.
            bool otherShown = (d.room1 != null && d.room1.visualized) || (d.room2 != null && d.room2.visualized);
            if (!d.exists || !otherShown) d.SceneObject.SetActive(false);
        }
        var gen = DungeonGenerator.Instance;
        if (itemIndex >= 0 && gen != null)
        {
            var data = gen.ItemData(itemIndex);
            // A copy left lying in a hidden room could be picked up in whatever room is later placed
            // over that spot, so it goes away with its room (unless another shown room moved it since).
            if (data != null && Vector3.DistanceSquared(data.item.Transform.Position, Transform.Position) < 0.01f)
                data.item.SceneObject.SetActive(false);
            // A collected item's index is kept until the room is hidden, then dropped, so the next
            // showing does not bring the item back and neighbours stop hinting at it.
            if (itemCollected)
            {
                itemIndex = -1;
                itemCollected = false;
            }
        }
        if (puzzleIndicator != null)
        {
            UniversalPool.Instance?.ReleaseInstance(puzzleIndicator);
            puzzleIndicator = null;
        }
        Counters.Count("roomsHidden");
        OnRoomVisualized?.Invoke(this, false);
    }

    private void ReleaseGraffities()
    {
        if (wallGraffities.Count == 0) return;
        var pool = UniversalPool.Instance;
        for (int i = 0; i < wallGraffities.Count; i++)
        {
            if (pool != null) pool.ReleaseInstance(wallGraffities[i]);
        }
        wallGraffities.Clear();
    }

    /// <summary>
    /// Refits the existing wall meshes and colliders to the current size, door positions and panel
    /// offsets, so those must be set first. Walls without a door may also receive a graffiti.
    /// </summary>
    public void RegenerateRoom()
    {
        var gen = DungeonGenerator.Instance;
        for (int k = 0; k < 4; k++)
        {
            var w = walls[k];
            float L = k == 0 || k == 2 ? size.Y : size.X;
            var d = doors[k];
            if (d != null && d.exists) BuildDoorWall(w, L, wallHeight, doorPositions[k], doorSize.X / 2, tileSize, wallThickness, doorWallTriangles, doorWallNormals);
            else
            {
                BuildNoDoorWall(w, L, wallHeight, tileSize, wallThickness, noDoorWallTriangles, noDoorWallNormals);
                if (gen != null) MaybeAddGraffiti(gen, w, L);
            }
            w.gameObject.Transform.SetLocalPositionAndRotation(WallLocalOrigin(k), WallRotation(k));
        }
    }

    private void MaybeAddGraffiti(DungeonGenerator gen, WallInfo w, float L)
    {
        float b = w.breakablePartOffset, T = tileSize;
        // The left part is b long and the right part is what remains after the panel, L − b − T.
        bool leftFits = b >= T, rightFits = L - b - T >= T;
        if (!(leftFits || rightFits)) return;
        if (Rng.Value >= gen.wallGraffityChance) return;
        var template = gen.GetRandomWallGraffityPrefab();
        var pool = UniversalPool.Instance;
        if (template == null || pool == null) return;
        // Only a part of the wall at least a tile long takes a graffiti, and it stays on that part:
        // a side picked blindly, or the right-hand range read backwards on a short part, would hang
        // it past the wall's end or over the panel.
        bool right = rightFits && (!leftFits || Rng.Value < 0.5f);
        float x;
        if (!right) x = Rng.Range(-L / 2 + T / 2, -L / 2 + b - T / 2);
        else
        {
            // Positions are centres in the wall frame. With L = 12, b = 2 and T = 4 both limits
            // are 4, so x is 4. With b = 3 the low limit 5 passes the high limit 4, and x becomes
            // 3.5, the middle of the right part that runs from 1 to 6.
            float lo = -L / 2 + b + 2 * T, hi = L / 2 - T / 2;
            x = lo <= hi ? Rng.Range(lo, hi) : (b + T) / 2;
        }
        var g = pool.GetInstance(template);
        g.Transform.SetParent(w.gameObject.Transform, false);
        g.Transform.SetLocalPositionAndRotation(new Vector3(x, 0, 0), Quaternion.Identity);
        wallGraffities.Add(g);
    }

    /// <summary>A wall with a full-height opening centred <paramref name="p"/> from the wall's start.</summary>
    internal static void BuildDoorWall(WallInfo w, float L, float H, float p, float h, float T, float th, int[] triangles, Vector3[] normals)
    {
        // Turns the distance from the wall's start into the wall frame, whose zero is mid-wall; h
        // is half the opening's width. With L = 12, p = 4 and h = 1, c is −2 and the opening runs
        // from −3 to −1.
        float c = -L / 2 + p;
        var v = w.vertices;
        v[0] = new(-L / 2, 0, 0); v[1] = new(-L / 2, H, 0); v[2] = new(c - h, H, 0); v[3] = new(c - h, 0, 0);
        v[4] = new(c + h, 0, 0); v[5] = new(c + h, H, 0); v[6] = new(L / 2, H, 0); v[7] = new(L / 2, 0, 0);
        // The texture repeats once per T and is anchored at the opening: the left part ends at u =
        // 1 and the right part begins at 0. With the numbers above and T = 4, u0 is 0.25 for 3
        // units of wall and u7 is 1.75 for 7.
        float u0 = 1 - (p - h) / T, u7 = (L / 2 - c - h) / T;
        var uv = w.uvs;
        uv[0] = new(u0, 0); uv[1] = new(u0, 1); uv[2] = new(1, 1); uv[3] = new(1, 0);
        uv[4] = new(0, 0); uv[5] = new(0, 1); uv[6] = new(u7, 1); uv[7] = new(u7, 0);
        Apply(w, triangles, normals);
        // One box for each solid part, leaving the opening free to walk through. In the same
        // example they span −6 to −3 and −1 to 6.
        w.collider1.Center = new Vector3((p - h) / 2 - L / 2, H / 2, 0);
        w.collider1.Size = new Vector3(p - h, H, th);
        w.collider2.Center = new Vector3(h + p + (L - p - h) / 2 - L / 2, H / 2, 0);
        w.collider2.Size = new Vector3(L - p - h, H, th);
        w.collider2.SceneObject.SetActive(true);
        w.breakableObject?.SetActive(false);
    }

    /// <summary>A solid wall whose breakable panel fills the tile-wide gap <c>breakablePartOffset</c> from its start.</summary>
    internal static void BuildNoDoorWall(WallInfo w, float L, float H, float T, float th, int[] triangles, Vector3[] normals)
    {
        float b = w.breakablePartOffset;
        var v = w.vertices;
        v[0] = new(-L / 2, 0, 0); v[1] = new(-L / 2, H, 0); v[2] = new(-L / 2 + b, H, 0); v[3] = new(-L / 2 + b, 0, 0);
        v[4] = new(-L / 2 + b + T, 0, 0); v[5] = new(-L / 2 + b + T, H, 0); v[6] = new(L / 2, H, 0); v[7] = new(L / 2, 0, 0);
        // The left part ends on a whole u, so a texture seam falls at the panel. With b = 6 and T
        // = 4, u2 is 2, and the texture keeps its scale when uvXOffset is 0.5, as 2 − 0.5 equals 6
        // / 4. For L = 12, u6 is 0.5 for the 2 units after the panel.
        float u0 = 1 - w.uvXOffset, u2 = MathF.Ceiling(b / T), u6 = (L - b) / T - 1;
        var uv = w.uvs;
        uv[0] = new(u0, 0); uv[1] = new(u0, 1); uv[2] = new(u2, 1); uv[3] = new(u2, 0);
        uv[4] = new(0, 0); uv[5] = new(0, 1); uv[6] = new(u6, 1); uv[7] = new(u6, 0);
        Apply(w, triangles, normals);
        // Neither box covers the panel's gap. With L = 12, b = 6 and T = 4 they span −6 to 0 and 4
        // to 6, leaving 0 to 4 to the panel.
        w.collider1.Center = new Vector3(b / 2 - L / 2, H / 2, 0);
        w.collider1.Size = new Vector3(b, H, th);
        w.collider2.Center = new Vector3((b + T) / 2, H / 2, 0);
        w.collider2.Size = new Vector3(L - b - T, H, th);
        w.collider2.SceneObject.SetActive(true);
        if (w.breakableObject != null)
        {
            w.breakableObject.Transform.LocalPosition = new Vector3(-L / 2 + b + T / 2, 0, 0);
            // Also brings back a panel that ShatterWall hid, so a rebuilt wall is whole again.
            w.breakableObject.SetActive(true);
        }
    }

    /// <summary>
    /// Tangents depend on the positions, UVs and normals, so they are recalculated after those are
    /// assigned.
    /// </summary>
    private static void Apply(WallInfo w, int[] triangles, Vector3[] normals)
    {
        var m = w.mesh;
        m.Vertices = w.vertices;
        m.UVs = w.uvs;
        if (!ReferenceEquals(m.Triangles, triangles)) m.Triangles = triangles;
        m.Normals = normals;
        // Into the wall's own buffer: showing a room rebuilds four walls, and fresh arrays each
        // time would be the only garbage of a walk through doors.
        m.RecalculateTangents(w.tangents);
        m.RecalculateBounds();
    }

    /// <summary>Breaks the wall's panel open: pooled debris bursts in its place and repairs itself later.</summary>
    public void ShatterWall(int wallIndex, bool ignoreHoleHider)
    {
        var gen = DungeonGenerator.Instance;
        var panel = walls[wallIndex].breakableObject;
        if (gen == null || panel == null || gen.shatteredWall == null) return;
        var debris = gen.GetShatteredObjectFromPool(gen.shatteredWall);
        // The wall's −z faces the interior, so the positive z offset sets the debris slightly
        // toward the outside.
        debris.Transform.SetPositionAndRotation(panel.Transform.TransformPoint(new Vector3(0, 0, 0.0375f)), panel.Transform.Rotation);
        // The debris is told its room and wall before Explode starts it.
        debris.currentRoom = this;
        debris.wallIndex = wallIndex;
        walls[wallIndex].brokenWallObject = debris.SceneObject;
        panel.SetActive(false);
        // The point given to Explode lies one unit beyond the wall, outside the room, at a height
        // of 2.5. The panel's transform still supplies it although the panel has just been hidden.
        debris.Explode(panel.Transform.TransformPoint(new Vector3(0, 2.5f, 1f)), 1f, ignoreHoleHider);
        var gm = GameManager.Instance;
        var gs = GraphicSettings.Instance;
        if (gm != null && gs != null && gm.ScreenShake != null) gm.ScreenShake.Shake(gs.WallBreakShakeIntensity, gs.WallBreakShakeDecay);
    }
}

/// <summary>Integer grid coordinates.</summary>
[Serializable]
public record struct Vector2Int(int x, int y)
{
    /// <summary>
    /// Replaces the text a record struct generates, so x = 3 and y = 7 print as 3,7.
    /// </summary>
    public override readonly string ToString() => x + "," + y;
}
