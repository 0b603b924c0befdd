/// <summary>
/// A built-in player for --autoplay: it walks the level through the same input axes a person
/// drives (forward, strafe, mouse look). It heads for a door of the room it stands in, lets it open,
/// crosses into the next room and repeats, preferring doors it has not used recently.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    private enum Phase { Choose, Approach, Cross, Settle, BackOff }

    public float arriveDistance = 0.35f;
    public float approachDepth = 1.2f;
    public float crossDepth = 1.6f;
    public float stuckSeconds = 3f;
    public int rememberedDoors = 6;

    [NonSerialized] private Phase _phase;
    [NonSerialized] private Door? _door;
    [NonSerialized] private float _side;
    [NonSerialized] private Room? _from;
    [NonSerialized] private Vector3 _target;
    [NonSerialized] private float _phaseTime;
    [NonSerialized] private float _progressTime;
    [NonSerialized] private float _bestDistance;
    [NonSerialized] private readonly Door?[] _recent = new Door?[16];
    [NonSerialized] private int _recentNext;
    [NonSerialized] private readonly Door?[] _choices = new Door?[4];
    [NonSerialized] private FirstPersonController? _controller;
    [NonSerialized] private float _lastYaw;
    [NonSerialized] private AutopilotFlight? _flight;

    public int DoorsCrossed { get; private set; }

    protected override void OnStart()
    {
        _controller = GetComponent<FirstPersonController>();
        _flight = GetComponent<AutopilotFlight>();
        _lastYaw = Transform.EulerAngles.Y;
        Enter(Phase.Choose);
    }

    protected override void OnDisable() => Release();

    private static void Release()
    {
        var input = EngineHost.CurrentOrNull?.Input;
        if (input == null) return;
        input.OverrideAxis("Vertical", null);
        input.OverrideAxis("Horizontal", null);
        input.OverrideAxis("Mouse X", null);
        input.OverrideAxis("Mouse Y", null);
    }

    protected override void OnFrame()
    {
        var gen = DungeonGenerator.Instance;
        var gm = GameManager.Instance;
        if (gen == null && gm != null && !gm.Paused && !gm.GameOver && Tutorial()) return;
        if (gen == null || gen.CurrentRoom == null || (gm != null && (gm.Paused || gm.GameOver)))
        {
            Drive(null);
            return;
        }
        // Running from the chaser (AutopilotFlight drives): the walk starts afresh afterwards.
        if (_flight != null && _flight.Fleeing) { Enter(Phase.Choose); return; }
        _phaseTime += Time.DeltaTime;
        var room = gen.CurrentRoom;
        switch (_phase)
        {
            case Phase.Choose:
                _door = PickDoor(room);
                if (_door == null) { Drive(room.Transform.Position); return; }
                _from = room;
                _side = Transform.Position == _door.Transform.Position ? -1f
                    : MathF.Sign(_door.Transform.InverseTransformPoint(Transform.Position).Z);
                if (_side == 0) _side = -1f;
                Enter(Phase.Approach);
                _target = _door.Transform.TransformPoint(new Vector3(0, 0, _side * approachDepth));
                break;
            case Phase.Approach:
                if (!DoorUsable(_door) || room != _from) { Enter(Phase.Choose); break; }
                // Already at the door and it is opening for us: no need to line up first.
                bool atDoor = _door!.opening && Flat(Transform.Position - _door.Transform.Position).Length() < 1.0f;
                if (atDoor || Flat(Transform.Position - _target).Length() < arriveDistance)
                {
                    Enter(Phase.Cross);
                    _target = _door!.Transform.TransformPoint(new Vector3(0, 0, -_side * crossDepth));
                }
                break;
            case Phase.Cross:
                if (_door == null) { Enter(Phase.Choose); break; }
                if (room != _from)
                {
                    Remember(_door);
                    DoorsCrossed++;
                    Enter(Phase.Settle);
                    _target = _door.Transform.TransformPoint(new Vector3(0, 0, -_side * (crossDepth + 1.2f)));
                }
                else if (_door.obstacle != null && _door.obstacle.ActiveInHierarchy) { Remember(_door); Enter(Phase.Choose); }
                break;
            case Phase.Settle:
                if (Flat(Transform.Position - _target).Length() < arriveDistance || _phaseTime > 2.5f) Enter(Phase.Choose);
                break;
            case Phase.BackOff:
                if (_phaseTime > 1.5f || Flat(Transform.Position - _target).Length() < 0.5f) Enter(Phase.Choose);
                break;
        }

        if (_phase is Phase.Approach or Phase.Cross or Phase.Settle && Stuck())
        {
            // Something (a prop, an obstacle, a closed leaf) is in the way: give this door up for a
            // while and step off toward a random point of the room before choosing again.
            Counters.Count("autopilotDetours");
            Remember(_door);
            Enter(Phase.BackOff);
            var half = room.size * 0.35f;
            _target = room.Transform.Position + new Vector3(Rng.Range(-half.X, half.X), 0, Rng.Range(-half.Y, half.Y));
        }
        if (Hands(room)) return;
        Drive(_phase == Phase.Choose ? null : _target);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
        _progressTime = 0;
        _bestDistance = float.MaxValue;
    }

    private bool Stuck()
    {
        float d = Flat(Transform.Position - _target).Length();
        if (d < _bestDistance - 0.2f)
        {
            _bestDistance = d;
            _progressTime = 0;
            return false;
        }
        _progressTime += Time.DeltaTime;
        return _progressTime > stuckSeconds;
    }

    /// <summary>
    /// A door it can walk through. An obstacle is only shown while its door is open, so a door whose
    /// obstacle has not yet run out counts as blocked even while closed; otherwise the pilot would
    /// walk up, be pushed back by it, and try again for as long as it lasts.
    /// </summary>
    private static bool DoorUsable(Door? d) =>
        d != null && d.exists && d.SceneObject.ActiveInHierarchy && !Blocked(d);

    private static bool Blocked(Door d) =>
        (d.obstacle != null && d.obstacle.ActiveInHierarchy) ||
        (d.obstacleActive && Time.NowDouble - d.obstacleAppearTime <= d.obstacleLifetime);

    private Door? PickDoor(Room room)
    {
        if (HintedDoor(room) is { } hinted && DoorUsable(hinted) && Age(hinted) > 1) return hinted;
        if (ItemRoomDoor(room) is { } toward) return toward;
        int n = 0, bestAge = -1;
        for (int k = 0; k < 4; k++)
        {
            var d = room.doors[k];
            if (!DoorUsable(d)) continue;
            int age = Age(d!);
            if (age > bestAge) { bestAge = age; n = 0; }
            if (age == bestAge) _choices[n++] = d;
        }
        return n == 0 ? null : _choices[Rng.Range(0, n)];
    }

    /// <summary>How long ago a door was used, in remembered crossings (large when never).</summary>
    private int Age(Door d)
    {
        int size = Math.Min(rememberedDoors, _recent.Length);
        for (int i = 1; i <= size; i++)
        {
            int j = ((_recentNext - i) % _recent.Length + _recent.Length) % _recent.Length;
            if (_recent[j] == d) return i;
        }
        return size + 1;
    }

    private void Remember(Door? d)
    {
        if (d == null) return;
        _recent[_recentNext] = d;
        _recentNext = (_recentNext + 1) % _recent.Length;
    }

    /// <summary>Turns toward the target with the look axis and walks when roughly facing it.</summary>
    private void Drive(Vector3? target)
    {
        var input = EngineHost.Current.Input;
        if (target is not { } t)
        {
            input.OverrideAxis("Vertical", 0);
            input.OverrideAxis("Horizontal", 0);
            input.OverrideAxis("Mouse X", 0);
            input.OverrideAxis("Mouse Y", 0);
            return;
        }
        var to = Flat(t - Transform.Position);
        float yaw = Transform.EulerAngles.Y;
        float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        float err = Mathx.DeltaAngle(yaw, want);
        float sensitivity = _controller != null && _controller.LookSensitivity > 0 ? _controller.LookSensitivity : 2f;
        // Ease in: the look axis answers in degrees per unit, so half the error per frame settles quickly without overshoot.
        float look = Math.Clamp(err * 0.5f / sensitivity, -12f, 12f);
        _lastYaw = yaw;
        input.OverrideAxis("Mouse X", look);
        input.OverrideAxis("Mouse Y", 0);
        float dist = to.Length();
        float forward = MathF.Abs(err) < 25f ? 1f : MathF.Abs(err) < 60f ? 0.3f : 0f;
        if (dist < 0.6f) forward *= 0.5f;
        input.OverrideAxis("Vertical", forward);
        // Small sideways correction keeps the body on the line through the doorway.
        float side = MathF.Abs(err) < 25f ? Math.Clamp(err / 25f, -1f, 1f) * 0.3f : 0f;
        input.OverrideAxis("Horizontal", side);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
