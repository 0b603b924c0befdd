/// <summary>
/// The pilot's hands: it walks to items and weapons lying in the room it stands in and picks them
/// up, presses E at keys within reach, and, when armed, turns on damageables in view and fires.
/// An armed pilot with rounds to spare also fires now and then at the wall ahead, as a nervous
/// player does, so a level without a target in view still sees its weapon used.
/// </summary>
public sealed partial class Autopilot
{
    public float itemGiveUpSeconds = 15f;
    public float aimTolerance = 2.5f;
    public float nervousShotSeconds = 9f;
    public int nervousShotReserve = 15;

    [NonSerialized] private CollectableItem? _item;
    [NonSerialized] private float _itemTime;
    [NonSerialized] private readonly CollectableItem?[] _givenUp = new CollectableItem?[8];
    [NonSerialized] private int _givenUpNext;
    [NonSerialized] private float _sinceShot;
    [NonSerialized] private float _keyScan;
    [NonSerialized] private DoorKey? _key;
    [NonSerialized] private Player? _player;
    [NonSerialized] private Keyring? _ring;

    /// <summary>True when the hands drove the axes this frame.</summary>
    private bool Hands(Room room)
    {
        _player ??= GetComponent<Player>();
        _ring ??= GetComponent<Keyring>();
        if (_player == null || _player.State != Player.States.normal) return false;
        _sinceShot += Time.DeltaTime;

        var weapon = _player.CurrentWeapon;
        if (weapon != null && FindTarget(weapon) is { } aim)
        {
            if (AimAt(aim) && weapon.CurrentMagAmmo > 0 && !weapon.WindingUp && !weapon.CoolingDown && !weapon.Reloading) Fire();
            return true;
        }

        if (FindKey(room) is { } key)
        {
            if (AimAt(key.Transform.Position)) EngineHost.Current.Input.Tap(Key.E);
            return true;
        }

        if (Console(room)) return true;

        if (FindItem(room) is { } item)
        {
            Drive(ItemWay(room, item));
            LevelLook();
            return true;
        }

        if (weapon != null && _player.WeaponType == Player.weaponType.Gun && _player.Ammo > nervousShotReserve
            && _sinceShot > nervousShotSeconds && _phase is Phase.Settle or Phase.Choose && !weapon.Reloading)
            Fire();
        if (_controller != null && MathF.Abs(_controller.Pitch) > 0.5f)
        {
            Drive(_phase == Phase.Choose ? null : _target);
            LevelLook();
            return true;
        }
        return false;
    }

    private void Fire()
    {
        EngineHost.Current.Input.Tap(Key.Mouse0);
        _sinceShot = 0;
    }

    /// <summary>The nearest damageable whose own collider the camera sees within the weapon's reach.</summary>
    private Vector3? FindTarget(WeaponHandler weapon)
    {
        var cam = _player!.cam;
        if (cam == null) return null;
        var eye = cam.Transform.Position;
        Vector3? best = null;
        float bestDist = weapon._attackRange;
        foreach (var (obj, _) in DamageablesManager.WorldDamageables)
        {
            if (obj == null || !obj.ActiveInHierarchy) continue;
            var col = obj.GetComponent<Collider>();
            if (col == null || !col.Enabled) continue;
            var at = col.Bounds.Center;
            var to = at - eye;
            float d = to.Length();
            if (d > bestDist || d < 1e-3f) continue;
            if (!Physics.Raycast(new Ray(eye, to / d), out var hit, d + 0.5f, weapon._attackLayer, QueryTriggers.Ignore) || hit.SceneObject != obj) continue;
            best = at;
            bestDist = d;
        }
        return best;
    }

    private DoorKey? FindKey(Room room)
    {
        float reach = _ring != null ? _ring.keyPickUpDistance : 0;
        if (reach <= 0) return null;
        if (_key != null && (!_key.SceneObject.ActiveInHierarchy || Vector3.Distance(_key.Transform.Position, Transform.Position) > reach + 1)) _key = null;
        _keyScan -= Time.DeltaTime;
        if (_key == null && _keyScan <= 0)
        {
            _keyScan = 0.5f;
            foreach (var k in DoorKey.Shown)
                if (k.SceneObject.ActiveInHierarchy && room.CheckIfInside(k.Transform.Position, 0)
                    && Vector3.Distance(k.Transform.Position, Transform.Position) < reach * 0.8f) { _key = k; break; }
        }
        return _key;
    }

    private CollectableItem? FindItem(Room room)
    {
        if (_item != null)
        {
            _itemTime += Time.DeltaTime;
            if (!_item.SceneObject.ActiveInHierarchy) _item = null;
            else if (_itemTime > itemGiveUpSeconds)
            {
                _givenUp[_givenUpNext] = _item;
                _givenUpNext = (_givenUpNext + 1) % _givenUp.Length;
                _item = null;
            }
            else return _item;
        }
        var gen = DungeonGenerator.Instance;
        if (gen == null) return null;
        var items = gen.ItemInstances;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i].item;
            // Only what is taken by walking into it; puzzle stations are another matter.
            if (item is not (KeyItem or WeaponItem) || !item.SceneObject.ActiveInHierarchy || Array.IndexOf(_givenUp, item) >= 0) continue;
            // In this room, or glowing in the room behind the open door, or otherwise in plain sight.
            if (!room.CheckIfInside(item.Transform.Position, 0.2f) && BehindOpenDoor(gen, item) == null
                && !InSight(item.Transform.Position + new Vector3(0, 1f, 0))) continue;
            _item = item;
            _itemTime = 0;
            return item;
        }
        return null;
    }

    /// <summary>The door a hint on the floor points at (an arrow, handprints leading on), as a player would follow it.</summary>
    private static Door? HintedDoor(Room room)
    {
        var hint = room.puzzleIndicator;
        if (hint == null || !hint.ActiveInHierarchy) return null;
        var along = Utils.Flatten(hint.Transform.Forward);
        Door? best = null;
        float bestDot = 0.7f;
        for (int k = 0; k < 4; k++)
        {
            var d = room.doors[k];
            if (d == null || !d.exists) continue;
            var to = Utils.Flatten(d.Transform.Position - hint.Transform.Position);
            if (to.LengthSquared() < 1e-4f) continue;
            float dot = Vector3.Dot(Vector3.Normalize(to), along);
            if (dot > bestDot) { bestDot = dot; best = d; }
        }
        return best;
    }

    /// <summary>The open door of this room whose room beyond holds the item, if any.</summary>
    private static Door? BehindOpenDoor(DungeonGenerator gen, CollectableItem item)
    {
        var d = gen.currentDoor;
        if (d == null || !d.opening || d.room1 == null || d.room2 == null) return null;
        var beyond = d.room1 == gen.CurrentRoom ? d.room2 : d.room2 == gen.CurrentRoom ? d.room1 : null;
        return beyond != null && beyond.visualized && beyond.CheckIfInside(item.Transform.Position, 0) ? d : null;
    }

    /// <summary>Straight to the item in this room; through the doorway first when it lies beyond.</summary>
    private Vector3 ItemWay(Room room, CollectableItem item)
    {
        var at = item.Transform.Position;
        if (room.CheckIfInside(at, 0)) return at;
        var gen = DungeonGenerator.Instance;
        var door = gen != null ? BehindOpenDoor(gen, item) : null;
        if (door == null) return at;
        float side = MathF.Sign(door.Transform.InverseTransformPoint(at).Z);
        return door.Transform.TransformPoint(new Vector3(0, 0, (side == 0 ? 1 : side) * crossDepth));
    }

    private bool InSight(Vector3 point)
    {
        var cam = _player!.cam;
        if (cam == null) return false;
        var eye = cam.Transform.Position;
        var to = point - eye;
        float d = to.Length();
        if (d < 1e-3f || d > 20f) return false;
        return !Physics.Raycast(new Ray(eye, to / d), out var hit, d, Layers.All, QueryTriggers.Ignore) || hit.Distance > d - 0.4f;
    }

    /// <summary>Turns body and camera toward a point without walking; true once within the aim tolerance.</summary>
    private bool AimAt(Vector3 point)
    {
        var input = EngineHost.Current.Input;
        var cam = _player!.cam;
        var eye = cam != null ? cam.Transform.Position : Transform.Position + new Vector3(0, 1.6f, 0);
        var to = point - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        float wantPitch = -MathF.Atan2(to.Y, flat) * Mathx.Rad2Deg;
        float yawErr = Mathx.DeltaAngle(Transform.EulerAngles.Y, wantYaw);
        float pitchErr = wantPitch - (_controller != null ? _controller.Pitch : 0);
        float s = _controller != null && _controller.LookSensitivity > 0 ? _controller.LookSensitivity : 2f;
        input.OverrideAxis("Mouse X", Math.Clamp(yawErr * 0.5f / s, -12f, 12f));
        input.OverrideAxis("Mouse Y", Math.Clamp(-pitchErr * 0.5f / s, -12f, 12f));
        input.OverrideAxis("Vertical", 0);
        input.OverrideAxis("Horizontal", 0);
        return MathF.Abs(yawErr) < aimTolerance && MathF.Abs(pitchErr) < aimTolerance;
    }

    /// <summary>Brings the camera back level after aiming up or down.</summary>
    private void LevelLook()
    {
        if (_controller == null) return;
        float s = _controller.LookSensitivity > 0 ? _controller.LookSensitivity : 2f;
        EngineHost.Current.Input.OverrideAxis("Mouse Y", Math.Clamp(_controller.Pitch * 0.5f / s, -12f, 12f));
    }
}
