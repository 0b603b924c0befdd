using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// The level's hunter. Dormant in one room of the grid until the player sees that room; then a chase
/// of limited length: seen, it walks at the player or at the door toward him and bursts through doors
/// and walls; unseen, a distance counter moves it room by room toward the player's room. Reaching the
/// player it strikes (health lost, the player thrown across the dungeon). The chase ends when its time
/// is up while its room is out of sight. Killing it wins the level.
/// </summary>
public sealed class Chaser : MonoSingleton<Chaser>, IDamageable
{
#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public delegate void attack();
#pragma warning restore CS8981

    public float speed = 2.4f;
    public float unseenSpeed = 1.5f;
    public float chanceOfChoosingRandomEntry = 0.05f;
    public float chanceOfRandomTeleport = 0.05f;
    public float chaseTeleportChance = 0.5f;
    public int teleportRoomDistance = 2;
    public float catchDistance = 0.5f;
    public Vector2 chaseTimeMinMax = new(30, 90);
    public Timer _despawnDelay = new(3f);
    public Player? player;
    /// <summary>Its body's renderers, drawn or not together.</summary>
    public MeshRenderer[] rend = [];
    public Animator? animator;
    public AudioSource? source;
    public AudioClip[] sawChaserRoomSounds = [];
    public AudioClip[] chaseSounds = [];
    public AudioClip[] stopChaseSounds = [];
    public Vector2 timeBetweenChaseSoundsMinMax = new(3, 8);
    public AudioClip? teleportSound;
    public AudioClip? unseedDoorBustSound;
    public AudioClip? hitPlayerSound;

    [NonSerialized] public bool _justSpawned;
    [NonSerialized] public Room? currentRoom;
    [NonSerialized] public float currentDistanceInRoom;
    [NonSerialized] public bool chasing;
    [NonSerialized] public bool stopped;
    [NonSerialized] public bool visible;
    [NonSerialized] public bool willTeleportWhenChasing;
    [NonSerialized] public bool teleportedDuringChase;
    /// <summary>Seconds of chase left; the player's landing after a flight sets it to 0, ending the chase.</summary>
    [NonSerialized] public float remainingChaseTime;
    [NonSerialized] public bool _firstSpotted;
    [NonSerialized] private int _currentHealth = 1;
    [NonSerialized] private bool _started;
    [NonSerialized] private Ragdoll? _ragdoll;
    [NonSerialized] private Collider? _collider;
    [NonSerialized] public float timeToNextSound;
    [NonSerialized] private bool _drawn = true;
    /// <summary>The exit it is breaking through when no door joins its room to the player's (see <see cref="ExitTowardPlayer"/>).</summary>
    [NonSerialized] private int _breakThrough = -1;

    /// <summary>A strike landed on the player (the game manager counts it against the player's health).</summary>
    public event attack? OnPlayerAttacked;

    public bool Chasing => chasing;
    public bool Dead => _currentHealth <= 0;
    public int CurrentHealth => _currentHealth;

    internal static readonly string[] CounterNames = ["chaseStarts", "chaseEnds", "strikes", "doorBursts", "wallBursts", "chaserDeaths"];

    protected override void OnCreate()
    {
        _ragdoll = GetComponentInChildren<Ragdoll>(true);
        _collider = GetComponent<Collider>();
        foreach (var name in CounterNames) EngineHost.CurrentOrNull?.Counters.Declare(name);
    }

    protected override void OnStart()
    {
        if (_started) return;
        _started = true;
        var gs = GameplaySettings.Instance;
        _currentHealth = gs != null ? gs.GetChaserHealth(GameplaySettings.SelectedLevel) : 5;
    }

    protected override void OnEnable() => AddDamageable(this);

    protected override void OnDisable() => RemoveDamageable(this);

    public void AddDamageable(IDamageable dmg) => DamageablesManager.Add(SceneObject, dmg);

    public void RemoveDamageable(IDamageable dmg) => DamageablesManager.Remove(SceneObject, dmg);

    private Player? ThePlayer => player != null ? player : Player.Instance;

    private static DungeonGenerator? Generator => DungeonGenerator.Instance;

    private Room? PlayerRoom => Generator?.CurrentRoom;

    public void Initialize(Room startRoom)
    {
        currentRoom = startRoom;
        var gen = Generator;
        if (gen != null) Transform.SetParent(gen.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        chasing = false;
        visible = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The player saw <paramref name="room"/> (a room shown without impaired visibility).</summary>
    public void PlayerSawRoom(Room room)
    {
        if (Dead) return;
        _justSpawned = true;
        if (!chasing)
        {
            if (room != currentRoom && room != PlayerRoom && Rng.Value < chanceOfRandomTeleport) MoveToNextRoom(room, true);
            if (room == currentRoom) StartChase(room);
        }
        else if (room != currentRoom && willTeleportWhenChasing && !teleportedDuringChase && PlayerRoom is { } p && currentRoom != null)
        {
            int grid = Math.Abs(p.coords.x - currentRoom.coords.x) + Math.Abs(p.coords.y - currentRoom.coords.y);
            if (grid >= teleportRoomDistance)
            {
                if (teleportSound != null && source != null) source.PlayOneShot(teleportSound);
                teleportedDuringChase = true;
                MoveToNextRoom(room, true);
            }
        }
    }

    private void StartChase(Room room)
    {
        SceneObject.SetActive(true);
        Transform.SetParent(null);
        // Where it stood was where its room lay when last shown; rooms move when shown again, so the
        // chase's first frame places it anew (as coming into sight), from the room's middle.
        Transform.Position = room.Transform.Position;
        visible = false;
        currentDistanceInRoom = 0;
        animator?.SetTrigger("Reset");
        chasing = true;
        stopped = false;
        SetDrawn(true);
        remainingChaseTime = Rng.Range(chaseTimeMinMax.X, chaseTimeMinMax.Y);
        teleportedDuringChase = false;
        willTeleportWhenChasing = Rng.Value < chaseTeleportChance;
        _breakThrough = -1;
        if (source != null)
        {
            if (sawChaserRoomSounds.Length > 0) source.PlayOneShot(sawChaserRoomSounds[Rng.Range(0, sawChaserRoomSounds.Length)]);
            timeToNextSound = Rng.Range(timeBetweenChaseSoundsMinMax.X, timeBetweenChaseSoundsMinMax.Y);
        }
        MusicManager.Instance?.PlayTrack(true);
        if (!_firstSpotted)
        {
            _firstSpotted = true;
            var spot = AudioSettings.Instance?.FirstSpotSound;
            if (spot != null) SFXManager.Instance?.PlaySfx(spot);
        }
        Counters.Count("chaseStarts");
    }

    /// <summary>Moves it into <paramref name="room"/>, or one room toward the player's when none is given.</summary>
    public void MoveToNextRoom(Room? room, bool teleport)
    {
        var gen = Generator;
        var from = currentRoom;
        var next = room;
        if (next == null)
        {
            var p = PlayerRoom;
            if (gen == null || p == null || from == null || p == from) return;
            next = NextRoomToward(gen, from, p);
        }
        if (teleport)
        {
            ShowAt(next.Transform.Position);
        }
        else if ((from != null && from.Visualized) || next.Visualized)
        {
            if (Rng.Value < chanceOfChoosingRandomEntry)
            {
                if (!RandomEntry(next)) return;
            }
            else
            {
                var door = from != null ? next.FindConnectingDoor(from) : null;
                if (door == null) door = RandomDoor(next);
                if (door == null) return;
                float side = _justSpawned ? -1f : from != null && door.room1 == from ? -1f : 1f;
                Burst(door, side);
            }
        }
        else if (unseedDoorBustSound != null && source != null) source.PlayOneShot(unseedDoorBustSound);
        currentDistanceInRoom = 0;
        currentRoom = next;
        _breakThrough = -1;
    }

    /// <summary>One grid step from <paramref name="from"/> toward <paramref name="to"/>: straight when they share a row or column, else along either at random.</summary>
    internal static Room NextRoomToward(DungeonGenerator gen, Room from, Room to)
    {
        int dx = to.coords.x - from.coords.x, dy = to.coords.y - from.coords.y;
        if (Math.Abs(dx) + Math.Abs(dy) == 1) return to;
        var c = from.coords;
        if (dx == 0) c.y += Math.Sign(dy);
        else if (dy == 0) c.x += Math.Sign(dx);
        else if (Rng.Value < 0.5f) c.y += Math.Sign(dy);
        else c.x += Math.Sign(dx);
        return gen.dungeon[c.x, c.y];
    }

    private bool RandomEntry(Room next)
    {
        Span<int> exits = stackalloc int[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            var d = next.doors[k];
            if (d == null || !d.destroyed) exits[n++] = k;
        }
        if (n == 0) return false;
        BreakOut(next, exits[Rng.Range(0, n)]);
        return true;
    }

    /// <summary>Out of <paramref name="room"/> by its exit <paramref name="exit"/>: through the door there, or its wall's panel when there is none.</summary>
    private void BreakOut(Room room, int exit)
    {
        var door = room.doors[exit];
        if (door != null && door.exists) Burst(door, door.room1 == room ? 1f : -1f);
        else BreakWall(room, exit);
    }

    private static Door? RandomDoor(Room room)
    {
        int n = 0;
        for (int k = 0; k < 4; k++)
            if (room.doors[k] is { exists: true, opening: false }) n++;
        if (n == 0) return null;
        int pick = Rng.Range(0, n);
        for (int k = 0; k < 4; k++)
            if (room.doors[k] is { exists: true, opening: false } d && pick-- == 0) return d;
        return null;
    }

    private void Burst(Door door, float side)
    {
        ShowAt(door.Transform.Position);
        door.Shatter(side, false);
        Counters.Count("doorBursts");
    }

    private void BreakWall(Room room, int exit)
    {
        var panel = room.walls[exit]?.breakableObject;
        ShowAt(panel != null ? Utils.Flatten(panel.Transform.Position) : room.Transform.Position + room.ExitLocalPosition(exit));
        room.ShatterWall(exit, false);
        Counters.Count("wallBursts");
    }

    protected override void OnFrame()
    {
        // Once the level is over (the end panel is up) it no longer hunts.
        if (Dead || GameManager.Instance is { GameOver: true }) return;
        if (_justSpawned)
        {
            _justSpawned = false;
            return;
        }
        float dt = Time.DeltaTime;
        if (!chasing)
        {
            if (_despawnDelay.Running && _despawnDelay.Tick(dt))
            {
                _despawnDelay.Clear();
                SceneObject.SetActive(false);
                Transform.SetParent(null);
            }
            return;
        }
        var room = currentRoom;
        if (room == null) return;
        remainingChaseTime -= dt;
        timeToNextSound -= dt;
        if (!room.Visualized && remainingChaseTime < 0)
        {
            EndChase();
            return;
        }
        if (timeToNextSound < 0)
        {
            if (source != null && chaseSounds.Length > 0) source.PlayOneShot(chaseSounds[Rng.Range(0, chaseSounds.Length)]);
            timeToNextSound = Rng.Range(timeBetweenChaseSoundsMinMax.X, timeBetweenChaseSoundsMinMax.Y);
        }
        var target = ThePlayer;
        var playerRoom = PlayerRoom;
        if (room.Visualized != visible)
        {
            if (!room.Visualized)
            {
                Log.Info("Going from visible to invisible");
                currentDistanceInRoom = Utils.Flatten(Transform.Position - room.Transform.Position).Length();
                SetDrawn(false);
            }
            else
            {
                Log.Info("Going from invisible to visible");
                var centre = room.Transform.Position;
                Vector3 to = room == playerRoom && target != null ? FloorPoint(target) : WayTowardPlayer(room, playerRoom);
                var dir = Utils.Flatten(to - centre);
                float len = dir.Length();
                Transform.Position = len < 1e-4f ? centre : centre + dir / len * MathF.Min(len, currentDistanceInRoom);
                SetDrawn(true);
            }
            visible = room.Visualized;
        }
        if (room.Visualized)
        {
            if (room == playerRoom && target != null)
            {
                var floor = FloorPoint(target);
                var flat = Utils.Flatten(floor - Transform.Position);
                if (flat.LengthSquared() > 1e-8f) Transform.Rotation = Rot.LookRotation(flat);
                var goal = new Vector3(floor.X, Transform.Position.Y, floor.Z);
                Transform.Position = Vec.MoveTowards(Transform.Position, goal, stopped ? 0f : speed * dt);
                if (stopped) return;
                var gap = floor - Transform.Position;
                gap.Y = 0;
                if (gap.LengthSquared() < catchDistance * catchDistance) Strike(target);
            }
            else
            {
                if (stopped) return;
                var way = WayTowardPlayer(room, playerRoom);
                var flat = Utils.Flatten(way - Transform.Position);
                if (flat.LengthSquared() > 1e-8f) Transform.Rotation = Rot.LookRotation(flat);
                Transform.Position = Vec.MoveTowards(Transform.Position, way, speed * dt);
                if (Vector3.DistanceSquared(Transform.Position, way) < 0.1f)
                {
                    if (_breakThrough >= 0) BreakThrough(room);
                    else if (playerRoom != null) MoveToNextRoom(playerRoom, false);
                }
            }
        }
        else
        {
            currentDistanceInRoom += stopped ? 0f : unseenSpeed * dt;
            if (currentDistanceInRoom >= (room.size.X + room.size.Y) / 2) MoveToNextRoom(null, false);
        }
    }

    /// <summary>
    /// Where it heads for in its shown room to reach the player's: the door joining the two. When no door
    /// joins them (its room shown as a flight's landing room, or the player's room is not next to it), it
    /// heads for its own exit on the grid step toward the player's room, the door there if one exists,
    /// otherwise that wall's breakable panel, and breaks through it (<see cref="BreakThrough"/>).
    /// </summary>
    private Vector3 WayTowardPlayer(Room room, Room? playerRoom)
    {
        if (playerRoom == null) return room.Transform.Position;
        var door = room.FindConnectingDoor(playerRoom);
        if (door != null)
        {
            _breakThrough = -1;
            return door.Transform.Position;
        }
        int exit = ExitTowardPlayer(room, playerRoom);
        if (exit != _breakThrough)
        {
            _breakThrough = exit;
            Log.Info($"No door joins the chaser's room {room.coords} to the player's {playerRoom.coords}: it breaks through its exit {exit}.");
        }
        return Utils.Flatten(room.FindExitPosition(exit));
    }

    /// <summary>The exit of <paramref name="room"/> on the grid step toward <paramref name="playerRoom"/> (the longer axis first, x on a tie).</summary>
    internal static int ExitTowardPlayer(Room room, Room playerRoom)
    {
        int dx = playerRoom.coords.x - room.coords.x, dy = playerRoom.coords.y - room.coords.y;
        if (dx == 0 && dy == 0) return 0;
        if (Math.Abs(dx) >= Math.Abs(dy)) return dx < 0 ? 0 : 2;
        return dy > 0 ? 1 : 3;
    }

    private void BreakThrough(Room room)
    {
        int exit = _breakThrough;
        _breakThrough = -1;
        var next = room.connectedRooms[exit];
        BreakOut(room, exit);
        if (next == null) return;
        currentDistanceInRoom = 0;
        currentRoom = next;
    }

    private static Vector3 FloorPoint(Player p) => p.floorPositionObject != null ? p.floorPositionObject.Position : p.Transform.Position;

    private void Strike(Player target)
    {
        timeToNextSound = 1000;
        if (hitPlayerSound != null && source != null) source.PlayOneShot(hitPlayerSound);
        target.SendFlying(Transform.Position);
        stopped = true;
        remainingChaseTime = 4;
        animator?.SetTrigger("Attack");
        Counters.Count("strikes");
        OnPlayerAttacked?.Invoke();
        _despawnDelay.Reset();
    }

    private void EndChase()
    {
        if (source != null && stopChaseSounds.Length > 0) source.PlayOneShot(stopChaseSounds[Rng.Range(0, stopChaseSounds.Length)]);
        chasing = false;
        Counters.Count("chaseEnds");
        var gen = Generator;
        var hide = gen?.GetRandomNonVisualizedRoom(false);
        if (hide != null) MoveToNextRoom(hide, true);
        MusicManager.Instance?.PlayTrack(false);
        SceneObject.SetActive(false);
        Transform.SetParent(null);
    }

    private void ShowAt(Vector3 position)
    {
        Transform.Position = position;
        visible = true;
        SetDrawn(true);
    }

    private void SetDrawn(bool drawn)
    {
        _drawn = drawn;
        foreach (var r in rend) if (r != null) r.Enabled = drawn;
        // Undrawn it stands where a hidden room was; its body must not block whatever is shown there now.
        if (_collider != null && !Dead) _collider.Enabled = drawn;
    }

    public bool Drawn => _drawn;

    public void Damage(int damage, Vector3 hitPoint, float force)
    {
        if (Dead) return;
        _currentHealth -= damage;
        if (_currentHealth > 0) return;
        if (_collider != null) _collider.Enabled = false;
        _ragdoll?.Activate(hitPoint, force);
        if (animator != null) animator.Enabled = false;
        Counters.Count("chaserDeaths");
        GameManager.Instance?.Win();
    }

    /// <summary>
    /// Developer meeting (--meet chaser): it is in <paramref name="room"/> (the player's), standing at
    /// <paramref name="at"/>, and the chase begins as if the player had just seen it there.
    /// </summary>
    public void Meet(Room room, Vector3 at, Quaternion facing)
    {
        currentRoom = room;
        if (!chasing) StartChase(room);
        Transform.SetPositionAndRotation(at, facing);
        visible = true;
        SetDrawn(true);
        _justSpawned = true;
    }

    /// <summary>Announces a strike on the player.</summary>
    public void StrikePlayer() => OnPlayerAttacked?.Invoke();
}
