/// <summary>
/// The player's body next to the first-person controller: the collected count, the weapon in hand
/// with its ammunition, the puzzle hooks and the flight (thrown backwards through breaking walls
/// into a far room of the dungeon when the chaser strikes).
/// </summary>
public sealed class Player : MonoSingleton<Player>
{
    public enum States { normal = 0, flying = 1, standing_up = 2 }

#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public enum weaponType { None = 0, Melee = 1, Gun = 2 }
    public delegate void pickWeapon(weaponType type, int ammo);
    public delegate void consume(int amount);
#pragma warning restore CS8981

    public int lives = 3;
    public int collectedItems;
    public Camera? cam;
    public Transform? floorPositionObject;
    public ShatteredObject? fakeWallPrefab_first;
    public ShatteredObject? fakeWallPrefab_middle;
    public Vector2 flyDistanceMinMax = new(20f, 30f);
    public Vector2 fakeWallsDistanceMinMax = new(4f, 6f);
    public float flyTime = 1f;
    public Curve flyXCurve = Curve.Linear();
    public Curve flyYCurve = Curve.Constant(0);
    public float maxFlyHeight = 3f;
    public float landingHeightDiff = 0.4f;
    public float standingUpTime = 0.6f;
    public Curve standingUpHeightCurve = Curve.EaseInOut();
    public WeaponHandler? _pistolRig;
    public WeaponHandler? _meleeRig;
    public Key _fireInput = Key.Mouse0;
    public States _state = States.normal;
    /// <summary>Below this height a walking player has left the rooms (through a hole not yet repaired) and is set back.</summary>
    public float fallLimit = -4f;

    [NonSerialized] public float _stateTimer;
    [NonSerialized] public Quaternion camRot = Quaternion.Identity;
    [NonSerialized] public Vector3 lookTarget;
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public Vector3 endPos;
    [NonSerialized] public Room? startRoom;
    [NonSerialized] public Room? targetRoom;
    [NonSerialized] public float[] shatterThresholds = [];
    [NonSerialized] public int nextShattered;
    [NonSerialized] public int destinationRoomExit;
    [NonSerialized] public weaponType _weaponType = weaponType.None;
    [NonSerialized] public int _ammo;
    [NonSerialized] public readonly List<ShatteredObject> fakeWalls = new();
    // Thresholds are built here and copied into a kept array: no garbage per flight once grown.
    [NonSerialized] private readonly List<float> _breaks = new();
    [NonSerialized] private float[] _thresholdBuffer = new float[16];
    [NonSerialized] private int _thresholdCount;

    [NonSerialized] private FirstPersonController? fpController;
    [NonSerialized] private Rigidbody? rbody;
    [NonSerialized] private Collider? coll;

    public event pickWeapon? OnPickWeapon;
    public event consume? OnConsumeAmmo;

    public States State => _state;
    public weaponType WeaponType => _weaponType;
    public FirstPersonController? FpController => fpController;
    public int Ammo => _weaponType == weaponType.Melee ? 1 : _ammo;
    public WeaponHandler? CurrentWeapon => _weaponType switch
    {
        weaponType.Melee => _meleeRig,
        weaponType.Gun => _pistolRig,
        _ => null,
    };

    /// <summary>Number of valid entries of <see cref="shatterThresholds"/> for the current flight.</summary>
    public int ThresholdCount => _thresholdCount;

    internal static readonly string[] CounterNames = ["itemsCollected", "keysPicked", "weaponsPicked", "shots", "hits", "reloads", "debrisBursts", "repairs", "flights", "ragdolls", "settlings", "fallRescues"];

    protected override void OnCreate()
    {
        fpController = GetComponent<FirstPersonController>();
        rbody = GetComponent<Rigidbody>();
        coll = GetComponent<Collider>();
        foreach (var name in CounterNames) EngineHost.CurrentOrNull?.Counters.Declare(name);
    }

    protected override void OnStart()
    {
        // The controller adds its capsule at its own creation, which may come after ours.
        coll ??= GetComponent<Collider>();
        PickWeapon(weaponType.None, 0);
    }

    public void PickWeapon(weaponType type, int ammo)
    {
        _ammo += ammo;
        _weaponType = type;
        if (_pistolRig != null) _pistolRig.SceneObject.SetActive(type == weaponType.Gun);
        if (_meleeRig != null) _meleeRig.SceneObject.SetActive(type == weaponType.Melee);
        CurrentWeapon?.Activate();
        OnPickWeapon?.Invoke(type, ammo);
    }

    public void ConsumeAmmo(int amount)
    {
        if (_ammo == 0) return;
        int used = Math.Min(amount, _ammo);
        _ammo -= used;
        OnConsumeAmmo?.Invoke(used);
    }

    public bool EnterPuzzle()
    {
        fpController?.TogglePause();
        return true;
    }

    public bool ExitPuzzle()
    {
        fpController?.TogglePause();
        return true;
    }

    protected override void OnFrame()
    {
        switch (_state)
        {
            case States.flying: FlyStep(Time.DeltaTime); break;
            case States.standing_up: StandUpStep(Time.DeltaTime); break;
            default: CatchFall(); break;
        }
        var weapon = CurrentWeapon;
        // The validate key is also the fire key: a click on a switch pulls it and fires nothing.
        if (weapon != null && TouchRig.GetKeyDown(_fireInput) && !AimsAtSwitch()) weapon.TryFire();
    }

    [NonSerialized] private ClickAim? _clickAim;

    private bool AimsAtSwitch()
    {
        if (_clickAim == null && cam != null) _clickAim = cam.GetComponent<ClickAim>();
        return _clickAim != null && _clickAim.Aimed != null;
    }

    /// <summary>
    /// A wall broken by a flight stays open onto nothing until its debris reassembles; a player who
    /// walks out through it would fall for ever and the level could never end. He is set back just
    /// inside the room he stands in, on its floor.
    /// </summary>
    private void CatchFall()
    {
        if (Transform.Position.Y >= fallLimit) return;
        var room = DungeonGenerator.Instance?.CurrentRoom;
        if (room == null || !room.visualized) return;
        var c = room.Transform.Position;
        var from = Transform.Position;
        float mx = MathF.Max(0, room.size.X / 2 - RescueMargin), mz = MathF.Max(0, room.size.Y / 2 - RescueMargin);
        Transform.Position = new Vector3(Math.Clamp(from.X, c.X - mx, c.X + mx), c.Y + 0.05f, Math.Clamp(from.Z, c.Z - mz, c.Z + mz));
        if (rbody != null && !rbody.IsKinematic) rbody.Velocity = Vector3.Zero;
        Counters.Count("fallRescues");
        Log.Info($"The player fell out of {room.SceneObject.Name} at {from}: set back inside it.");
    }

    private const float RescueMargin = 0.8f;

    /// <summary>
    /// A strike inside a focus puzzle leaves it by the back button's path first: otherwise the flight
    /// ran with the puzzle camera showing, the cursor free and the controller paused for good.
    /// </summary>
    private static void LeaveFocusPuzzle()
    {
        var raycast = SceneObject.FindComponent<ZQ_PuzzleRaycast_Vx>();
        if (raycast != null && raycast.b_isPuzzleActivated && raycast.currentPuzzle is { b_FocusActivated: true })
            raycast.ZQ_DeactivatePuzzle();
    }

    /// <summary>Throws the player backwards, away from <paramref name="lookTarget"/>'s side, through breaking walls into a far room.</summary>
    public void SendFlying(Vector3 lookTarget)
    {
        lives -= 1;
        var gen = DungeonGenerator.Instance;
        if (gen != null) gen.currentDoor = null;
        if (lives < 0) Log.Info("No more lives");
        if (_state != States.normal)
        {
            Log.Error("Trying to send player flying while not in normal state.");
            return;
        }
        var room = gen != null ? gen.CurrentRoom : null;
        if (gen == null || room == null)
        {
            Log.Warning("A flight needs a dungeon and a current room; the player stays where he is.");
            return;
        }

        LeaveFocusPuzzle();
        this.lookTarget = lookTarget;
        if (fpController != null) fpController.Enabled = false;
        if (rbody != null) rbody.IsKinematic = true;
        if (coll != null) coll.Enabled = false;

        var p = Transform.Position;
        int k = ChooseExit(room, p, lookTarget);
        var f = Flat(room.FindExitPosition(k) - p);

        var target = gen.GetRandomNonVisualizedRoom(false) ?? room;
        bool anyDoor = false;
        for (int i = 0; i < 4; i++) if (target.doors[i] is { exists: true }) anyDoor = true;
        if (!anyDoor)
            for (int i = 0; i < 4; i++) if (target.doors[i] is { } d) d.exists = true;

        foreach (var r in gen.dungeon)
            if (r != room && r.visualized) r.DevisualizeRoom();

        fakeWalls.Clear();
        _breaks.Clear();
        float total = Rng.Range(flyDistanceMinMax.X, flyDistanceMinMax.Y);
        float m = Vec.Flatten(room.FindExitPosition(k) - p).Length() + 0.1f;
        _breaks.Add(m);
        while (m < total - fakeWallsDistanceMinMax.X)
        {
            var template = fakeWalls.Count == 0 ? fakeWallPrefab_first : fakeWallPrefab_middle;
            if (template != null)
            {
                var wall = gen.GetShatteredObjectFromPool(template);
                var at = p + f * m;
                wall.Transform.SetPositionAndRotation(new Vector3(at.X, 0, at.Z), Rot.Yaw(ExitYaw(k)));
                wall.SceneObject.SetActive(true);
                fakeWalls.Add(wall);
            }
            m += Rng.Range(fakeWallsDistanceMinMax.X, fakeWallsDistanceMinMax.Y);
            _breaks.Add(m);
        }
        _breaks.Add(m);

        int o = Utils.OppositeExits(k);
        target.VisualizeRoom(true);
        target.PlaceRoomBasedOnExitPosition(o, p + f * m);
        target.VisualizeRoom(true);

        startRoom = room;
        targetRoom = target;
        startPos = p;
        destinationRoomExit = o;
        m = LandingDistance(target, p, f, m);
        endPos = p + f * m;

        if (_thresholdBuffer.Length < _breaks.Count) _thresholdBuffer = new float[_breaks.Count * 2];
        _thresholdCount = _breaks.Count;
        for (int i = 0; i < _breaks.Count; i++) _thresholdBuffer[i] = _breaks[i] / m;
        shatterThresholds = _thresholdBuffer;
        nextShattered = 0;

        if (room.doors[k] is { exists: true } exitDoor) exitDoor.SceneObject.SetActive(false);
        // The first fake wall stands just outside in its place; the room's own panel comes back when the room is next shown.
        else if (fakeWalls.Count > 0 && room.walls[k]?.breakableObject is { } panel) panel.SetActive(false);

        _state = States.flying;
        _stateTimer = 0;
        Counters.Count("flights");
    }

    /// <summary>How far past the target's exit the flight may end, tried in this order (metres).</summary>
    internal static readonly float[] LandingOffsets = [4f, 3.5f, 3f, 2.5f, 2f, 1.5f];
    /// <summary>Room the body keeps from anything solid in the target room at the landing (the camera's shake comes on top).</summary>
    public float landingClearance = 0.4f;
    /// <summary>Landing spots keep this far from the target room's walls.</summary>
    public const float LandingWallMargin = 0.6f;
    [NonSerialized] private readonly List<Collider> _landingColliders = new();

    /// <summary>
    /// Distance along the flight to its end: 4 m past the target's exit when that floor is clear,
    /// else the first clear spot of <see cref="LandingOffsets"/> inside the room, else the clearest.
    /// A landing on a table or in a shelf left the camera inside it until the player walked off.
    /// </summary>
    private float LandingDistance(Room target, Vector3 p, Vector3 f, float hole)
    {
        _landingColliders.Clear();
        target.SceneObject.CollectInChildren(_landingColliders, false);
        // the head's height on his feet (the camera under it shakes), and the shake the exit's burst gives the camera
        var head = fpController != null && fpController.CameraPivot != null ? fpController.CameraPivot : cam?.Transform;
        float eye = head != null ? head.Position.Y - p.Y : 1.6f;
        float need = landingClearance + (GraphicSettings.Instance?.WallBreakShakeIntensity ?? 0);
        float best = -1, bestClear = float.MinValue;
        foreach (float offset in LandingOffsets)
        {
            var spot = p + f * (hole + offset);
            if (!target.CheckIfInside(spot, LandingWallMargin)) continue;
            float clear = Clearance(spot, eye);
            if (clear >= need)
            {
                best = hole + offset;
                break;
            }
            if (clear > bestClear)
            {
                bestClear = clear;
                best = hole + offset;
            }
        }
        _landingColliders.Clear();
        if (best >= 0) return best;
        return target.CheckIfInside(p + f * (hole + 4), 0) ? hole + 4 : hole + 1.5f;
    }

    /// <summary>
    /// Distance from the body at <paramref name="feet"/> (knee to eye; he lies lower while he gets up)
    /// to the nearest solid collider gathered, leaving out the floor under him and the ceiling.
    /// </summary>
    private float Clearance(Vector3 feet, float eye)
    {
        float low = feet.Y + 0.3f, high = feet.Y + eye;
        float least = float.MaxValue;
        foreach (var c in _landingColliders)
        {
            if (!c.Enabled || c.IsTrigger) continue;
            var b = c.Bounds;
            var min = b.Min;
            var max = b.Max;
            if (max.Y <= feet.Y + 0.05f || min.Y >= high + 1f) continue;
            float dx = MathF.Max(0, MathF.Max(min.X - feet.X, feet.X - max.X));
            float dz = MathF.Max(0, MathF.Max(min.Z - feet.Z, feet.Z - max.Z));
            float dy = MathF.Max(0, MathF.Max(min.Y - high, low - max.Y));
            least = MathF.Min(least, MathF.Sqrt(dx * dx + dy * dy + dz * dz));
        }
        return least;
    }

    /// <summary>The exit closest to perpendicular to the attacker's direction (the first on ties).</summary>
    internal static int ChooseExit(Room room, Vector3 player, Vector3 lookTarget)
    {
        var d = Flat(lookTarget - player);
        int best = 0;
        float bestDot = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            var door = room.doors[k];
            Vector3 point;
            if (door != null && door.exists) point = door.Transform.Position;
            else if (room.walls[k]?.breakableObject is { } panel) point = panel.Transform.Position;
            else point = room.Transform.Position + room.ExitLocalPosition(k);
            float dot = MathF.Abs(Vector3.Dot(d, Flat(point - player)));
            if (dot < bestDot)
            {
                bestDot = dot;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Yaw of a fake wall across exit k's direction of flight.</summary>
    internal static float ExitYaw(int k) => k switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    private void FlyStep(float dt)
    {
        _stateTimer += dt;
        float t = Mathx.Clamp01(_stateTimer / flyTime);
        float x = flyXCurve.Evaluate(t), y = flyYCurve.Evaluate(t);
        var pos = Vector3.Lerp(startPos, endPos, Mathx.Clamp01(x)) + Vector3.UnitY * (maxFlyHeight * y);
        Transform.Position = pos;
        var toTarget = lookTarget - pos;
        toTarget.Y = 0;
        if (toTarget.LengthSquared() > 1e-8f) Transform.Rotation = Rot.Yaw(MathF.Atan2(toTarget.X, toTarget.Z) * (180f / MathF.PI));
        // The look rotation's roll alone: none, so the camera looks level.
        if (cam != null) cam.Transform.LocalRotation = Quaternion.Identity;

        if (nextShattered < _thresholdCount && shatterThresholds[nextShattered] < x + 0.1f)
        {
            if (nextShattered < fakeWalls.Count)
            {
                var wall = fakeWalls[nextShattered];
                wall.Explode(wall.Transform.TransformPoint(new Vector3(0, 0, -1)), -1f, !wall.useHoleHider);
            }
            else BreakTargetExit();
            nextShattered++;
        }

        if (_stateTimer >= flyTime)
        {
            _state = States.standing_up;
            _stateTimer = 0;
            startPos = Transform.Position;
            endPos = startPos + Vector3.UnitY * landingHeightDiff;
            camRot = cam != null ? cam.Transform.LocalRotation : Quaternion.Identity;
        }
    }

    private void BreakTargetExit()
    {
        var t = targetRoom;
        if (t == null) return;
        int o = destinationRoomExit;
        var door = t.doors[o];
        ShatteredObject? debris = null;
        if (door == null || !door.exists)
        {
            t.ShatterWall(o, true);
            debris = t.walls[o].brokenWallObject?.GetComponent<ShatteredObject>();
        }
        else if (!door.destroyed)
        {
            door.Shatter(door.room1 == t ? 1f : -1f, true);
            debris = door.currentShatteredDoor;
        }
        CoverLandingHole(t, o, debris);
    }

    /// <summary>
    /// Nothing is shown beyond the landing room's broken exit (the flight crossed empty space), so
    /// a hole cover stands just outside it, facing in, until the debris has mended the exit.
    /// </summary>
    private static void CoverLandingHole(Room room, int exit, ShatteredObject? debris)
    {
        var gen = DungeonGenerator.Instance;
        if (debris == null || debris.holeHider != null || gen == null) return;
        var cover = gen.GetHoleHider();
        if (cover == null) return;
        // where the hole is: the door, or the wall's breakable panel
        var at = room.FindExitPosition(exit);
        at.Y = room.Transform.Position.Y;
        var rotation = Rot.Yaw(ExitYaw(exit));
        cover.Transform.SetPositionAndRotation(at + Vector3.Transform(Vector3.UnitZ, rotation) * HoleCoverSetBack, rotation);
        debris.holeHider = cover;
    }

    /// <summary>How far outside the exit's plane the landing's hole cover stands (clear of the wall's own faces).</summary>
    public const float HoleCoverSetBack = 0.1f;

    private void StandUpStep(float dt)
    {
        _stateTimer += dt;
        float t = Mathx.Clamp01(_stateTimer / standingUpTime);
        Transform.Position = Vector3.Lerp(startPos, endPos, Mathx.Clamp01(standingUpHeightCurve.Evaluate(t)));
        if (_stateTimer < standingUpTime) return;

        _state = States.normal;
        _stateTimer = 0;
        if (fpController != null)
        {
            fpController.Enabled = true;
            fpController.ResetLook();
        }
        if (rbody != null) rbody.IsKinematic = false;
        if (coll != null) coll.Enabled = true;
        startRoom?.DevisualizeRoom();
        var gen = DungeonGenerator.Instance;
        if (gen != null && targetRoom != null) gen.PlayerEntersRoom(targetRoom);
        var chaser = Chaser.Instance;
        if (chaser != null) chaser.remainingChaseTime = 0;
    }
}
