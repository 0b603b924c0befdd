/// <summary>
/// The built-in player's fear of the chaser: when the chaser is in view (in front of the camera and
/// near, in a shown room) it drops what it was doing and runs for the door of its room that leads most
/// directly away from it, through it and on; then the walk resumes. It turns slowly enough that a
/// chaser close by or standing between it and the doors still catches it now and then.
/// </summary>
public sealed class AutopilotFlight : Behaviour
{
    public float noticeAngle = 60f;
    public float noticeDistance = 14f;
    /// <summary>Seconds it keeps running once the chaser is out of view.</summary>
    public float calmDown = 2f;

    [NonSerialized] private Door? _door;
    [NonSerialized] private Room? _from;
    [NonSerialized] private float _side;
    [NonSerialized] private float _unseenFor;
    [NonSerialized] private bool _crossed;
    [NonSerialized] private FirstPersonController? _controller;

    /// <summary>True while it runs from the chaser (the walk waits).</summary>
    public bool Fleeing => _door != null;

    /// <summary>The door it runs for, while fleeing.</summary>
    internal Door? Target => _door;

    internal const string FleeCounter = "autopilotFlees";

    protected override void OnCreate() => EngineHost.CurrentOrNull?.Counters.Declare(FleeCounter);

    protected override void OnStart() => _controller = GetComponent<FirstPersonController>();

    protected override void OnFrame()
    {
        var gen = DungeonGenerator.Instance;
        var gm = GameManager.Instance;
        var player = Player.Instance;
        if (gen == null || gen.CurrentRoom == null || player == null || player.State != Player.States.normal || (gm != null && (gm.Paused || gm.GameOver)))
        {
            _door = null;
            return;
        }
        // Armed with rounds left it stands its ground and shoots (the pilot's hands aim and fire).
        if (player.CurrentWeapon != null && player.Ammo > 0)
        {
            _door = null;
            return;
        }
        var chaser = Chaser.Instance;
        bool seen = chaser != null && InView(chaser, player);
        var room = gen.CurrentRoom;
        if (_door == null)
        {
            if (!seen) return;
            if (!Choose(room, chaser!)) return;
            Counters.Count(FleeCounter);
        }
        _unseenFor = seen ? 0 : _unseenFor + Time.DeltaTime;
        if (room != _from) _crossed = true;
        if (!_door!.exists || !_door.SceneObject.ActiveInHierarchy || (_crossed && _unseenFor > calmDown))
        {
            _door = null;
            return;
        }
        // Up to the door, through it, and on into the next room while the chaser is still about.
        var through = _door.Transform.TransformPoint(new Vector3(0, 0, -_side * (_crossed ? 3.5f : 1.6f)));
        var near = _door.Transform.TransformPoint(new Vector3(0, 0, _side * 0.6f));
        bool lined = Utils.Flatten(Transform.Position - near).Length() < 0.7f || _crossed || _door.opening;
        Drive(lined ? through : near);
    }

    private bool InView(Chaser chaser, Player player)
    {
        if (!chaser.chasing || !chaser.Drawn || chaser.currentRoom == null || !chaser.currentRoom.Visualized) return false;
        var cam = player.cam != null ? player.cam.Transform : Transform;
        var to = chaser.Transform.Position + Vector3.UnitY * 1.2f - cam.Position;
        float d = to.Length();
        return d < noticeDistance && (d < 3f || Vec.Angle(cam.Forward, to) < noticeAngle);
    }

    /// <summary>The usable door of <paramref name="room"/> whose way leads most directly away from the chaser.</summary>
    private bool Choose(Room room, Chaser chaser)
    {
        var away = Utils.Flatten(Transform.Position - chaser.Transform.Position);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Utils.Flatten(Transform.Forward);
        Door? best = null;
        float bestScore = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var d = room.doors[k];
            if (d == null || !d.exists || d.destroyed || !d.SceneObject.ActiveInHierarchy) continue;
            if (d.obstacleActive && Time.NowDouble - d.obstacleAppearTime <= d.obstacleLifetime) continue;
            var to = Utils.Flatten(d.Transform.Position - Transform.Position);
            float len = to.Length();
            // away from it, and not past it: a door beside the chaser is no way out
            float score = len < 1e-3f ? 1f : Vector3.Dot(to / len, away);
            score -= Vector3.Distance(d.Transform.Position, chaser.Transform.Position) < 2.5f ? 2f : 0f;
            if (score > bestScore) { bestScore = score; best = d; }
        }
        if (best == null) return false;
        _door = best;
        _from = room;
        _crossed = false;
        _unseenFor = 0;
        float z = best.Transform.InverseTransformPoint(Transform.Position).Z;
        _side = z >= 0 ? 1f : -1f;
        return true;
    }

    private void Drive(Vector3 target)
    {
        var input = EngineHost.Current.Input;
        var to = Utils.Flatten(target - Transform.Position);
        float err = Mathx.DeltaAngle(Transform.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
        float sensitivity = _controller != null && _controller.LookSensitivity > 0 ? _controller.LookSensitivity : 2f;
        // a frightened, hasty turn that overshoots a little less than it would like
        input.OverrideAxis("Mouse X", Math.Clamp(err * 0.35f / sensitivity, -9f, 9f));
        input.OverrideAxis("Mouse Y", 0);
        input.OverrideAxis("Vertical", MathF.Abs(err) < 35f ? 1f : MathF.Abs(err) < 80f ? 0.4f : 0f);
        input.OverrideAxis("Horizontal", MathF.Abs(err) < 35f ? Math.Clamp(err / 35f, -1f, 1f) * 0.3f : 0f);
    }
}
