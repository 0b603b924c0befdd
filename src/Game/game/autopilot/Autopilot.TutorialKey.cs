/// <summary>
/// The pilot at the tutorial's locked door: over to the table, E at the key, then to the door and
/// the secondary action, and through once it stands open. Without this it walked into the shut leaf.
/// </summary>
public sealed partial class Autopilot
{
    [NonSerialized] private LockedDoor? _lockedDoor;
    [NonSerialized] private bool _lockedDoorLooked;
    [NonSerialized] private float _doorTapWait;

    /// <summary>Beside the table's free end, clear of the chair in front of it.</summary>
    private static readonly Vector3 KeyStand = new(0.85f, 0, -0.6f);

    /// <summary>True when the tutorial's locked door drove the axes this frame.</summary>
    private bool TutorialDoor()
    {
        if (!_lockedDoorLooked)
        {
            _lockedDoorLooked = true;
            _lockedDoor = SceneObject.FindComponent<LockedDoor>();
        }
        var door = _lockedDoor;
        if (door == null || !door.SceneObject.ActiveInHierarchy) return false;
        var pos = Transform.Position;
        var at = door.Transform.Position;
        var ahead = door.Transform.Forward;
        // Past the doorway already: the way out takes over.
        if (Vector3.Dot(pos - at, ahead) > 1f) return false;
        _player ??= GetComponent<Player>();
        if (door.Animating) { Drive(null); return true; }
        if (door.doorOpen)
        {
            Drive(at + ahead * 1.3f);
            LevelLook();
            return true;
        }

        var key = door.requiredKey;
        var ring = door.keyRing;
        if (key != null && ring != null && !ring.HasKey(key) && key.SceneObject.ActiveInHierarchy)
        {
            var stand = key.Transform.Position + KeyStand;
            stand.Y = pos.Y;
            if (Utils.Flatten(stand - pos).Length() > 0.35f)
            {
                Drive(stand);
                LevelLook();
            }
            else if (AimAt(key.Transform.Position + new Vector3(0, 0.04f, 0))) EngineHost.Current.Input.Tap(Key.E);
            return true;
        }

        var front = at - ahead * 1f;
        front.Y = pos.Y;
        if (!door.inTrigger || Utils.Flatten(front - pos).Length() > 0.4f)
        {
            Drive(front);
            LevelLook();
            return true;
        }
        Drive(null);
        _doorTapWait -= Time.DeltaTime;
        if (_doorTapWait <= 0)
        {
            _doorTapWait = 0.5f;
            EngineHost.Current.Input.Tap(Key.Mouse1);
        }
        return true;
    }
}
