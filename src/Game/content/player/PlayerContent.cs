/// <summary>
/// The player's part of a level: the flight's fake walls and curves, the weapon rigs under the
/// camera, the key ring, the weapon pick-ups and the developer hooks (--arm, --fly-at).
/// </summary>
public static class PlayerContent
{
    /// <summary>Rounds handed over with a weapon by --arm.</summary>
    public const int ArmRounds = 30;

    public static void Equip(LevelRig rig, DungeonGenerator gen)
    {
        var player = rig.Player.GetComponent<Player>()!;
        ConfigureFlight(player);
        WeaponContent.Equip(player, rig.Camera);
        var ring = rig.Player.GetComponent<Keyring>() ?? rig.Player.AddComponent<Keyring>();
        ring.getKeySound = ProceduralSounds.Get(ProceduralSounds.KeyPickUp);
        if (rig.Player.GetComponent<AudioSource>() == null) rig.Player.AddComponent<AudioSource>().OutputGroup = AudioSettings.MIXER_GROUP_SFX;
        gen._weaponsDatabase = [WeaponContent.PickUp(Player.weaponType.Gun, 10), WeaponContent.PickUp(Player.weaponType.Melee, 0)];
        if (LaunchSettings.Arm is not null || LaunchSettings.FlyAt is not null) rig.Player.AddComponent<DeveloperStart>();
        Settling();
        if (SceneObject.FindComponent<PropsManager>() is { } props) AddLooseProps(props._propDatabase);
    }

    /// <summary>The settling world: every room's floor lies at height 0, so one wide floor stands in for all of them.</summary>
    public static PhysicsSimulatorManager Settling()
    {
        var floor = new SceneObject("Settling Floor");
        floor.SetActive(false);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000, 1, 2000);
        var o = new SceneObject("PhysicsSimulatorManager");
        o.SetActive(false);
        var m = o.AddComponent<PhysicsSimulatorManager>();
        m._simulableColliders = [box];
        o.SetActive(true);
        return m;
    }

    /// <summary>A few cardboard boxes thrown in a heap: placed stacked and tilted, they fall into a pile in the settling world at once.</summary>
    public static SceneObject LooseBoxes()
    {
        var t = SceneObject.CreateTemplate("Loose Boxes");
        var mat = ProceduralMaterials.Get(ProceduralMaterials.Cardboard);
        (Vector3 At, Vector3 Size, Vector3 Euler)[] boxes =
        [
            (new(0, 0.24f, 0), new(0.5f, 0.42f, 0.45f), new(0, 12, 0)),
            (new(0.12f, 0.75f, 0.05f), new(0.4f, 0.34f, 0.38f), new(8, -25, 14)),
            (new(-0.08f, 1.15f, -0.04f), new(0.32f, 0.28f, 0.3f), new(-18, 40, -10)),
        ];
        foreach (var (at, size, euler) in boxes)
        {
            var b = SceneKit.Box("Box", t.Transform, at, size, mat);
            b.Transform.LocalRotation = Rot.Euler(euler.X, euler.Y, euler.Z);
            var rb = b.AddComponent<Rigidbody>();
            rb.Mass = 4f;
        }
        t.AddComponent<SimulablePhysics>();
        return t;
    }

    /// <summary>Loose boxes join the storage and clutter furnishings.</summary>
    public static void AddLooseProps(PropHandler[] sets)
    {
        var boxes = new PlacedProps.PropData { _prefab = LooseBoxes(), _randomizeRotation = false };
        foreach (var set in sets)
        {
            if (set == null || set.SceneObject.Name is not ("Props Storage" or "Props Clutter")) continue;
            if (set is RoomFurniture f) f._props = [.. f._props, boxes];
            else if (set is PlacedProps p) p._props = [.. p._props, boxes];
        }
    }

    /// <summary>
    /// Thrown some 15 to 22 m in 1.5 s: a quick start that eases into the landing, a low arc that
    /// ends under the floor by the landing height (the body lies down), then up onto the feet.
    /// </summary>
    public static void ConfigureFlight(Player player)
    {
        player.fakeWallPrefab_first = DebrisContent.FakeWall(first: true);
        player.fakeWallPrefab_middle = DebrisContent.FakeWall(first: false);
        player.flyDistanceMinMax = new Vector2(15f, 22f);
        player.fakeWallsDistanceMinMax = new Vector2(3.5f, 5.5f);
        player.flyTime = 1.5f;
        player.flyXCurve = new Curve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(1, 1, 0.2f, 0.2f));
        player.maxFlyHeight = 1f;
        player.landingHeightDiff = 1.0f;
        float low = -player.landingHeightDiff / player.maxFlyHeight;
        player.flyYCurve = new Curve(new Keyframe(0, 0, 1.2f, 1.2f), new Keyframe(0.45f, 0.25f, 0, 0), new Keyframe(0.85f, low, 0, 0), new Keyframe(1, low, 0, 0));
        player.standingUpTime = 0.9f;
        player.standingUpHeightCurve = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(0.35f, 0.2f, 0.8f, 0.8f), new Keyframe(1, 1, 0, 0));
    }

    /// <summary>
    /// A door key to pick up with E: the brass key lying on its side, big enough to hit with the
    /// pick-up ray, and a faint warm light so it catches the eye in a dark room.
    /// </summary>
    public static DoorKey Key()
    {
        var t = SceneObject.CreateTemplate("Door Key");
        var m = ProceduralMeshes.Model(ProceduralMeshes.Key);
        var shape = new SceneObject("Key Model");
        shape.Transform.SetParent(t.Transform, false);
        shape.Transform.SetLocalPositionAndRotation(new Vector3(0, 0.01f, 0), Rot.Euler(90, 20, 0));
        shape.Transform.LocalScale = new Vector3(1.6f);
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = m.Mesh;
        r.SharedMaterials = m.Materials();
        var c = t.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 0.04f, 0);
        c.Size = new Vector3(0.3f, 0.08f, 0.2f);
        WeaponContent.Glow(t.Transform, new Vector3(0, 0.3f, 0), new Color(1f, 0.8f, 0.5f), 0.5f);
        return t.AddComponent<DoorKey>();
    }
}
