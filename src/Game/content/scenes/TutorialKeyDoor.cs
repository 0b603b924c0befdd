/// <summary>
/// The tutorial's lesson in keys: a wall between its two rooms with the dungeon's door in it, locked,
/// and the key for it lying on the table beside the way. The hint under the screen follows the lesson.
/// </summary>
public static class TutorialKeyDoor
{
    public const float WallZ = 3f;
    private static readonly Vector2 Opening = ProceduralMeshes.DefaultDoorSize;
    private const float RoomHalf = 3f, RoomHeight = 3f;
    /// <summary>On the first room's table, at its near edge, in sight of the way to the door.</summary>
    public static readonly Vector3 KeyAt = new(-0.75f, 0.76f, 1.75f);
    /// <summary>The tutorial's key is drawn larger than the dungeon's, to be seen from the start.</summary>
    public const float KeyScale = 1.5f;

    public static LockedDoor Build(LevelRig rig)
    {
        var ring = rig.Player.GetComponent<Keyring>() ?? rig.Player.AddComponent<Keyring>();
        ring.getKeySound = ProceduralSounds.Get(ProceduralSounds.KeyPickUp);
        if (rig.Player.GetComponent<AudioSource>() == null) rig.Player.AddComponent<AudioSource>().OutputGroup = AudioSettings.MIXER_GROUP_SFX;

        var template = PlayerContent.Key();
        var key = SceneObject.Instantiate(template.SceneObject).GetComponent<DoorKey>()!;
        key.SceneObject.Name = "Tutorial Key";
        key.Transform.SetPositionAndRotation(KeyAt, Rot.Yaw(-30));
        // From the start, four metres off in a dim room, the plain key was a speck on the table.
        key.Transform.LocalScale = new Vector3(KeyScale);
        Glint.Add(key.Transform, new Vector3(0, 0.05f, 0), 0.36f);

        Wall();
        var door = Door();
        door.keyRing = ring;
        door.requiredKey = key;
        return door;
    }

    /// <summary>The dividing wall in three pieces around the opening, ending inside the frame's jambs.</summary>
    private static void Wall()
    {
        const float inJamb = 0.04f;
        float w = Opening.X + 2 * inJamb, h = Opening.Y + inJamb, left = -w / 2, right = w / 2;
        var wall = new SceneObject("Key Door Wall");
        var t = wall.Transform;
        var pieces = new[]
        {
            SceneKit.Slab("Wall Left", t, new Vector3((-RoomHalf + left) / 2, RoomHeight / 2, WallZ), new Vector3(left + RoomHalf, RoomHeight, 0.2f), null, wall: true),
            SceneKit.Slab("Wall Right", t, new Vector3((right + RoomHalf) / 2, RoomHeight / 2, WallZ), new Vector3(RoomHalf - right, RoomHeight, 0.2f), null, wall: true),
            SceneKit.Slab("Wall Head", t, new Vector3(0, (h + RoomHeight) / 2, WallZ), new Vector3(w, RoomHeight - h, 0.2f), null, wall: true),
        };
        var m = wall.AddComponent<LevelMaterial>();
        m.Type = GraphicSettings.materialPairType.Wall;
        m.Renderers = Array.ConvertAll(pieces, x => x.GetComponent<MeshRenderer>()!);
        wall.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Plaster;
    }

    /// <summary>
    /// The dungeon door's frame and leaf as a locked scene door. The hinge stands on the right-hand
    /// jamb and the leaf swings away from the player into the second room, clear of the way on to
    /// the exit on the left.
    /// </summary>
    private static LockedDoor Door()
    {
        float w = Opening.X, h = Opening.Y;
        var o = new SceneObject("Locked Door");
        o.Transform.Position = new Vector3(0, 0, WallZ);
        var door = o.AddComponent<LockedDoor>();

        var frame = ProceduralMeshes.DoorFrameFor(Opening);
        var f = new SceneObject("Frame");
        f.Transform.SetParent(o.Transform, false);
        var fr = f.AddComponent<MeshRenderer>();
        fr.Mesh = frame.Mesh;
        fr.SharedMaterials = frame.Materials();

        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(o.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(w / 2, 0, 0);
        DoorClips.AddSwing(hinge.AddComponent<Animation>(), OpenYaw, 0.9f);
        var leafModel = ProceduralMeshes.DoorLeafFor(Opening);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(hinge.Transform, false);
        // The leaf's mesh runs from its hinge edge along +x; turned about, it runs back across the opening.
        leaf.Transform.LocalRotation = Rot.Yaw(180);
        var lr = leaf.AddComponent<MeshRenderer>();
        lr.Mesh = leafModel.Mesh;
        lr.SharedMaterials = leafModel.Materials();
        leaf.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Wood;
        var block = leaf.AddComponent<BoxCollider>();
        block.Center = new Vector3(w / 2, h / 2, 0);
        block.Size = new Vector3(w, h, 0.08f);
        door.doorChild = hinge;

        // Reach of the secondary action: a step either side of the doorway, short of the key on the table
        // (the pick-up ray stops at triggers too).
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.Size = new Vector3(w + 0.8f, 2f, 2f);

        var audio = new SceneObject("Audio");
        audio.Transform.SetParent(o.Transform, false);
        audio.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var src = audio.AddComponent<AudioSource>();
        src.SpatialBlend = 1;
        src.MaxDistance = 20;
        src.Volume = 0.8f;
        src.OutputGroup = AudioSettings.MIXER_GROUP_SFX;
        door.audioChild = audio;
        door.openSound = ProceduralSounds.Get(ProceduralSounds.DoorCreak1);
        door.closeSound = ProceduralSounds.Get(ProceduralSounds.DoorClose);
        door.lockedSound = ProceduralSounds.Get(ProceduralSounds.DoorLocked);
        door.lockingSound = ProceduralSounds.Get(ProceduralSounds.DoorUnlock);
        return door;
    }

    /// <summary>Turns the leaf (lying along -x from the hinge) toward +z, into the second room.</summary>
    public const float OpenYaw = 95f;
}

/// <summary>The tutorial's hint line: the key first, then the door, then the way out.</summary>
public sealed class TutorialHint : Behaviour
{
    public Text? text;
    public LockedDoor? door;

    [NonSerialized] private int _step = -1;

    protected override void OnFrame()
    {
        if (text == null) return;
        int step = door == null || door.doorOpen ? 2
            : door.keyRing != null && door.requiredKey != null && door.keyRing.HasKey(door.requiredKey) ? 1 : 0;
        if (step == _step) return;
        _step = step;
        text.Value = step switch
        {
            0 => $"A key lies on the table: look at it and press {KeyBindings.Name(KeyBindings.Bound(KeyBindings.Keyboard[6]))} to pick it up",
            1 => $"At the locked door, {DoorsByMouse()} or {KeyBindings.Name(KeyBindings.Bound(KeyBindings.Keyboard[7]))} opens it",
            _ => "Walk through the doorway under the green sign",
        };
    }

    private static string DoorsByMouse()
    {
        var key = KeyBindings.Bound(KeyBindings.Mouse[1]);
        return key == Key.Mouse1 ? "the right mouse button" : KeyBindings.Name(key);
    }
}
