/// <summary>
/// The templates the dungeon copies: room fixture, breakable panel, door, obstacles, graffiti,
/// hints, hole cover, debris, items and the prop sets. Built once per level from procedural meshes,
/// textures and sounds.
/// </summary>
public static class DungeonTemplates
{
    public const float TileSize = 4f;
    public const float WallHeight = 3.4f;
    public const float WallThickness = 0.02f;
    public static readonly Vector2 DoorSize = new(1.5f, 2.6f);

    private static MeshRenderer Model(string name, Transform parent, string model, Vector3 localPos, Quaternion? rotation = null, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPositionAndRotation(localPos, rotation ?? Quaternion.Identity);
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale);
        var m = ProceduralMeshes.Model(model);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = m.Mesh;
        r.SharedMaterials = m.Materials();
        return r;
    }

    /// <summary>A box collider around a renderer's mesh, in its own space.</summary>
    private static BoxCollider Solid(MeshRenderer r)
    {
        var c = r.SceneObject.AddComponent<BoxCollider>();
        var b = r.Mesh!.Bounds;
        c.Center = b.Center;
        c.Size = Vector3.Max(b.Size, new Vector3(0.05f));
        return c;
    }

    private static MeshRenderer Decal(string name, Transform parent, string texture, Vector3 localPos, Vector2 size, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPositionAndRotation(localPos, rotation ?? Quaternion.Identity);
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.SharedMaterial = ProceduralMaterials.Decal(texture);
        r.CastShadows = false;
        return r;
    }

    /// <summary>Floor, ceiling, a hanging lamp with its light shaft and a red emergency lamp.</summary>
    public static SceneObject RoomFixture(Material ceilingMaterial)
    {
        var t = SceneObject.CreateTemplate("Room Fixture");
        var fixture = t.AddComponent<RoomFixture>();
        fixture.textureTile = TileSize / 2;

        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(t.Transform, false);
        fixture.floor = floor.AddComponent<MeshRenderer>();
        fixture.floorCollider = floor.AddComponent<BoxCollider>();
        var floorMat = floor.AddComponent<LevelMaterial>();
        floorMat.Type = GraphicSettings.materialPairType.Floor;
        floorMat.Renderers = [fixture.floor];
        floor.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Wood;

        var ceiling = new SceneObject("Ceiling");
        ceiling.Transform.SetParent(t.Transform, false);
        fixture.ceiling = ceiling.AddComponent<MeshRenderer>();
        fixture.ceiling.SharedMaterial = ceilingMaterial;
        fixture.ceilingCollider = ceiling.AddComponent<BoxCollider>();

        // One hanging lamp throws a tight pool on the floor; a weak, short fill keeps the far corners
        // just readable, so the room falls off into the fog instead of being lit evenly.
        var lamp = SceneKit.SpotLamp(t.Transform, new Vector3(0, WallHeight - 0.05f, 0), WallHeight);
        var spot = lamp.Light!;
        spot.Intensity = 3.6f;
        spot.Range = WallHeight + 2.2f;
        spot.SpotAngle = 62f;
        var fill = SceneKit.CeilingLamp(t.Transform, new Vector3(0, WallHeight - 0.05f, 0), 1.3f, 8f);
        var emergency = SceneKit.EmergencyLamp(t.Transform, new Vector3(0, WallHeight - 0.6f, 0), 0);
        // The emergency lamp hangs on wall 1 (+z); the others spread over the room with its sides.
        fixture.spread = [lamp.Transform, fill.Transform, emergency.Transform];
        fixture.spreadAt = [new Vector2(0.1f, 0.05f), new Vector2(-0.55f, -0.6f), new Vector2(-0.4f, 0.97f)];
        fixture.doorLamp = DoorSconce(t.Transform).Transform;
        return t;
    }

    /// <summary>A bare bulb on a wall bracket beside a door: a small warm pool on the frame and the floor in front of it.</summary>
    private static Lamp DoorSconce(Transform parent)
    {
        var root = SceneKit.Prop(ProceduralMeshes.WallLamp, parent, Vector3.Zero, 0, collider: false);
        root.Name = "Door Sconce";
        var renderer = root.GetComponent<MeshRenderer>()!;
        var light = SceneKit.LampLight(root.Transform, new Vector3(0, 0.05f, -0.3f), new Color(1f, 0.72f, 0.45f), 1.7f, 4.5f);
        var lamp = root.AddComponent<Lamp>();
        lamp.Type = Lamp.type.Environment;
        lamp.Renderer = renderer;
        lamp.OnMaterial = SceneKit.LampOn;
        lamp.OffMaterial = SceneKit.LampOff;
        lamp.Light = light;
        return lamp;
    }

    /// <summary>The tile-wide panel that fills the gap left in a wall without door.</summary>
    public static SceneObject BreakablePanel()
    {
        var t = SceneObject.CreateTemplate("Breakable Wall");
        var tool = t.AddComponent<WallMeshGenerator>();
        tool.tileSize = TileSize;
        tool.wallHeight = WallHeight;
        tool.wallThickness = WallThickness;
        tool.GenerateDoorway();
        // The tool has done its work; copies of the panel need only the mesh.
        SceneObject.DestroyImmediate(tool);
        var r = t.GetComponent<MeshRenderer>()!;
        var lm = t.AddComponent<LevelMaterial>();
        lm.Type = GraphicSettings.materialPairType.Wall;
        lm.Renderers = [r];
        var c = t.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, WallHeight / 2, 0);
        c.Size = new Vector3(TileSize, WallHeight, 2 * WallThickness);
        t.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Plaster;
        return t;
    }

    /// <summary>
    /// How far the open leaf's pin stands out from the middle of the frame: the trim's face (0.13 m)
    /// plus half the leaf (0.025 m) and a few millimetres, so the leaf never lies in the trim or the wall.
    /// </summary>
    public const float HingeStep = 0.165f;

    /// <summary>How far the doorway block's opening reaches into the jambs and the head of the frame.</summary>
    public const float BlockInJamb = 0.03f;

    /// <summary>How far the frame's jambs and head stand into the walls' door opening.</summary>
    public const float JambProud = 0.005f;

    /// <summary>Door leaf on a hinge, the doorway block above it, the blocking collider and the creak and slam.</summary>
    public static Door Door()
    {
        var t = SceneObject.CreateTemplate("Door");
        var door = t.AddComponent<Door>();
        float w = DoorSize.X, h = DoorSize.Y;

        var frame = new SceneObject("Doorway");
        frame.Transform.SetParent(t.Transform, false);
        var tool = frame.AddComponent<DoorwayMeshGenerator>();
        tool.tileSize = TileSize;
        tool.wallHeight = WallHeight;
        // The jambs stand a few millimetres proud of every edge they meet: the block's reveals and
        // the walls' openings end inside them. Faces in one plane flicker in stripes.
        tool.doorSize = DoorSize + new Vector2(2 * BlockInJamb, BlockInJamb);
        tool.wallThickness = 0.06f;
        tool.Generate();
        SceneObject.DestroyImmediate(tool);
        var lm = frame.AddComponent<LevelMaterial>();
        lm.Type = GraphicSettings.materialPairType.Wall;
        lm.Renderers = [frame.GetComponent<MeshRenderer>()!];
        var trim = ProceduralMeshes.DoorFrameFor(DoorSize - new Vector2(2 * JambProud, JambProud));
        var trimObj = new SceneObject("Frame");
        trimObj.Transform.SetParent(t.Transform, false);
        var trimR = trimObj.AddComponent<MeshRenderer>();
        trimR.Mesh = trim.Mesh;
        trimR.SharedMaterials = trim.Materials();

        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(t.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(-w / 2, 0, 0);
        hinge.AddComponent<HingePin>().step = HingeStep;
        var leafModel = ProceduralMeshes.DoorLeafFor(DoorSize);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(hinge.Transform, false);
        var lr = leaf.AddComponent<MeshRenderer>();
        lr.Mesh = leafModel.Mesh;
        lr.SharedMaterials = leafModel.Materials();
        leaf.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Wood;
        door.door = hinge;
        door.hideObjectsWhenExploded = [leaf, trimObj];

        var block = new SceneObject("Door collider");
        block.Transform.SetParent(t.Transform, false);
        var bc = block.AddComponent<BoxCollider>();
        bc.Center = new Vector3(0, h / 2, 0);
        bc.Size = new Vector3(w, h, 0.12f);
        door.doorCollider = bc;

        var src = t.AddComponent<AudioSource>();
        src.SpatialBlend = 1;
        src.MaxDistance = 20;
        src.Volume = 0.8f;
        door.source = src;
        door.openSound = ProceduralSounds.Get(ProceduralSounds.DoorCreak1);
        door.closeSound = ProceduralSounds.Get(ProceduralSounds.DoorClose);
        // Thrown open at once, then settling on old hinges. The leaf swings into the room ahead, so it
        // has to keep ahead of a player walking in: a slow start let a sprinter overtake it and walk
        // through it with the camera.
        door.openiningCurve = new Curve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(1, 1, 0, 0));
        door.openTime = 0.6f;
        door.obstacleChance = 0.08f;
        door.obstacleTimeMinMax = new Vector2(8, 25);
        door.openDistance = 1.7f;
        return door;
    }

    /// <summary>Obstacles keep their near face this far behind the door plane, clear of the frame.</summary>
    public const float ObstacleSetBack = 0.18f;

    /// <summary>What may block a doorway for a while: a barricade, a fallen shelf, a pile of boxes.</summary>
    public static SceneObject[] Obstacles()
    {
        var list = new List<SceneObject>();
        foreach (var name in ProceduralMeshes.ObstacleNames)
        {
            var t = SceneObject.CreateTemplate("Obstacle " + name);
            // The door turns the obstacle so that +z points at the player who opened it. The model is
            // turned to face him and set back by its own depth, wholly beyond the opening: it appears
            // within reach of the door, and anything on his side would land on him and shove him out
            // of reach, closing the door again. Nothing sinks into the floor either.
            var b = ProceduralMeshes.Model(name).Mesh.Bounds;
            var at = new Vector3(0, MathF.Max(0, -b.Min.Y), -ObstacleSetBack + b.Min.Z);
            var r = Model(name, t.Transform, name, at, Rot.Yaw(180));
            Solid(r);
            list.Add(t);
        }
        return list.ToArray();
    }

    public static SceneObject[] Graffiti()
    {
        var list = new List<SceneObject>();
        int i = 0;
        foreach (var name in ProceduralTextures.GraffitiNames)
        {
            var t = SceneObject.CreateTemplate("Graffiti " + name);
            // Big enough to read across a dim room, the top kept below the ceiling.
            float s = 1.7f + 0.3f * (i++ % 3);
            Decal("Paint", t.Transform, name, new Vector3(0, 0.9f + s / 2, -0.015f), new Vector2(s, s));
            list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Hints pointing at a door whose room holds an item: an arrow on the floor, handprints leading on.</summary>
    public static SceneObject[] Hints()
    {
        var flat = Rot.Euler(90, 0, 0);
        var arrow = SceneObject.CreateTemplate("Hint Arrow");
        Decal("Arrow", arrow.Transform, ProceduralTextures.GraffitiArrow, new Vector3(0, 0.012f, 0.8f), new Vector2(1.1f, 1.1f), flat);
        var hands = SceneObject.CreateTemplate("Hint Handprints");
        Decal("Hands", hands.Transform, ProceduralTextures.Handprints, new Vector3(0.2f, 0.012f, 0.6f), new Vector2(0.8f, 0.8f), flat);
        Decal("Hands", hands.Transform, ProceduralTextures.Handprints, new Vector3(-0.15f, 0.012f, 1.5f), new Vector2(0.8f, 0.8f), flat * Rot.Euler(0, 0, 20));
        return [arrow, hands];
    }

    /// <summary>Depth of the dark passage a hole cover shows behind a broken exit.</summary>
    public const float HoleCoverDepth = 3f;

    /// <summary>
    /// What shows through a broken exit with nothing built behind it: a short bare passage of the
    /// level's plaster and concrete, lit from the room, ending in darkness (its +z leads away from the room).
    /// </summary>
    public static SceneObject HoleCover()
    {
        var t = SceneObject.CreateTemplate("Hole Cover");
        var o = new SceneObject("Passage");
        o.Transform.SetParent(t.Transform, false);
        float w = TileSize / 2, h = WallHeight, d = HoleCoverDepth;
        var b = new MeshBuilder();
        b.Quad(new Vector3(-w, 0, 0), new Vector3(w, 0, 0), new Vector3(w, 0, d), new Vector3(-w, 0, d), Vector3.UnitY, new Vector2(w, d / 2));
        b.SubMesh = 1;
        b.Quad(new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, h, d), new Vector3(-w, h, d), -Vector3.UnitY, new Vector2(w, d / 2));
        b.Quad(new Vector3(-w, 0, 0), new Vector3(-w, h, 0), new Vector3(-w, h, d), new Vector3(-w, 0, d), Vector3.UnitX, new Vector2(d / 2, h / 2));
        b.Quad(new Vector3(w, 0, 0), new Vector3(w, h, 0), new Vector3(w, h, d), new Vector3(w, 0, d), -Vector3.UnitX, new Vector2(d / 2, h / 2));
        b.SubMesh = 2;
        b.Quad(new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, h, d), new Vector3(-w, h, d), -Vector3.UnitZ);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Hole Passage");
        r.CastShadows = false;
        r.SharedMaterials = [ProceduralMaterials.Get(ProceduralMaterials.ConcreteFloor), ProceduralMaterials.Get(ProceduralMaterials.ConcreteWall),
            new Material("Hole", ShaderKind.Unlit) { Color = new Color(0.01f, 0.01f, 0.01f) }];
        return t;
    }

    /// <summary>Debris standing in for a burst panel or door: a few slabs the damage code scatters and mends.</summary>
    public static ShatteredObject Debris(string name, Vector2 size, Material material)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<ShatteredObject>();
        const int cols = 2, rows = 3;
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++)
            {
                var piece = SceneKit.Box("Piece", t.Transform, new Vector3((x + 0.5f) * size.X / cols - size.X / 2, (y + 0.5f) * size.Y / rows, 0),
                    new Vector3(size.X / cols * 0.96f, size.Y / rows * 0.96f, 0.06f), material, collider: false);
                piece.AddComponent<Rigidbody>().IsKinematic = true;
            }
        s.repairDelayTime = 4f;
        return s;
    }

    public static CollectableItem[] Items()
    {
        var list = new List<CollectableItem>();
        foreach (var name in ProceduralMeshes.ItemNames)
        {
            var t = SceneObject.CreateTemplate(name);
            var item = t.AddComponent<KeyItem>();
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(t.Transform, false);
            Model("Shape", pivot.Transform, name, new Vector3(0, 1.0f, 0));
            var glow = new SceneObject("Glow");
            glow.Transform.SetParent(pivot.Transform, false);
            glow.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var l = glow.AddComponent<Light>();
            l.Color = new Color(0.5f, 0.8f, 1f);
            l.Intensity = 0.8f;
            l.Range = 3f;
            var trigger = t.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.8f;
            trigger.Center = new Vector3(0, 1, 0);
            item._pivot = pivot.Transform;
            item._collectAudio = ProceduralSounds.Get(ProceduralSounds.KeyPickUp);
            list.Add(item);
        }
        return list.ToArray();
    }

    private static PlacedProps.PropData Prop(string model, bool spin = false, float y = 0, bool ceiling = false) =>
        new() { _prefab = PropTemplate(model), _randomizeRotation = false, _verticalOffset = y, _inCeling = ceiling, _faceAgainstWall = spin };

    /// <summary>A piece that stands with its back to a wall.</summary>
    private static PlacedProps.PropData WallPiece(string model) =>
        new() { _prefab = PropTemplate(model), _stickToWall = true };

    /// <summary>A stain or splash lying flat on the floor, turned at random.</summary>
    private static PlacedProps.PropData FloorStain(string texture, float size)
    {
        if (!s_props.TryGetValue(texture, out var t) || t == null)
        {
            t = SceneObject.CreateTemplate("Stain " + texture);
            Decal("Stain", t.Transform, texture, new Vector3(0, 0.01f, 0), new Vector2(size, size), Rot.Euler(90, 0, 0));
            t.AddComponent<RandomYaw>();
            s_props[texture] = t;
        }
        return new() { _prefab = t };
    }

    private static readonly Dictionary<string, SceneObject> s_props = new(StringComparer.Ordinal);

    private static SceneObject PropTemplate(string model)
    {
        if (s_props.TryGetValue(model, out var t) && t != null) return t;
        t = SceneObject.CreateTemplate("Prop " + model);
        var r = Model(model, t.Transform, model, Vector3.Zero);
        Solid(r);
        t.AddComponent<RandomYaw>();
        s_props[model] = t;
        return t;
    }

    private static PlacedProps Set(string name, int min, int max, params PlacedProps.PropData[] props)
    {
        var t = SceneObject.CreateTemplate("Props " + name);
        var p = t.AddComponent<PlacedProps>();
        p._props = props;
        p._maxProps = new Tovrik.Utilities.AdvanceRange(min, max);
        p._wallMargin = 1.2f;
        p._doorClearance = 2.6f;
        return p;
    }

    private static RoomFurniture Furnished(string name, int min, int max, params PlacedProps.PropData[] props)
    {
        var t = SceneObject.CreateTemplate("Props " + name);
        var p = t.AddComponent<RoomFurniture>();
        p._props = props;
        p._maxProps = new Tovrik.Utilities.AdvanceRange(min, max);
        return p;
    }

    /// <summary>The furnishing sets a shown room may get, and windows for the walls on the grid's border.</summary>
    public static PropHandler[] PropDatabase()
    {
        s_props.Clear();
        var windows = SceneObject.CreateTemplate("Props Windows");
        var wp = windows.AddComponent<WindowProps>();
        wp._verticalOffset = 1.4f;
        var window = SceneObject.CreateTemplate("Window");
        Model("Window", window.Transform, ProceduralMeshes.Window, new Vector3(0, 0, -0.01f));
        wp._windows = [window];

        // Each set hangs its own painting: a frame holding a bare canvas read as an empty frame.
        PlacedProps.PropData Hung(int painting)
        {
            var picture = SceneObject.CreateTemplate($"Picture {painting}");
            var r = Model("Picture", picture.Transform, ProceduralMeshes.PictureFrame, new Vector3(0, 0, -0.01f));
            var materials = r.SharedMaterials.ToArray();
            materials[1] = PaintingTextures.Material(painting);
            r.SharedMaterials = materials;
            return new PlacedProps.PropData { _prefab = picture, _stickToWall = true, _verticalOffset = 1.45f };
        }
        var hung = Hung(0);
        var hungPortrait = Hung(1);
        var hungSea = Hung(2);

        var blood = FloorStain(ProceduralTextures.BloodSplat, 1.3f);
        return
        [
            Furnished("Storage", 3, 6, WallPiece(ProceduralMeshes.Shelf), WallPiece(ProceduralMeshes.Shelf), Prop(ProceduralMeshes.Crate), Prop(ProceduralMeshes.BoxPile), WallPiece(ProceduralMeshes.Crate)),
            Furnished("Dining", 4, 7, Prop(ProceduralMeshes.Table), Prop(ProceduralMeshes.Chair), Prop(ProceduralMeshes.Chair), WallPiece(ProceduralMeshes.Shelf), hung, blood),
            Furnished("Dormitory", 3, 6, WallPiece(ProceduralMeshes.Bed), WallPiece(ProceduralMeshes.Bed), WallPiece(ProceduralMeshes.Chair), hungPortrait, blood),
            Furnished("Cellar", 3, 6, Prop(ProceduralMeshes.Barrel), WallPiece(ProceduralMeshes.Barrel), WallPiece(ProceduralMeshes.Barrel), Prop(ProceduralMeshes.Crate), WallPiece(ProceduralMeshes.Shelf)),
            Furnished("Study", 4, 7, hungSea, hungPortrait, WallPiece(ProceduralMeshes.Shelf), WallPiece(ProceduralMeshes.Table), WallPiece(ProceduralMeshes.Chair), Prop(ProceduralMeshes.Chair)),
            Set("Clutter", 3, 6, Prop(ProceduralMeshes.Chair), Prop(ProceduralMeshes.Barrel), Prop(ProceduralMeshes.BoxPile), Prop(ProceduralMeshes.Table), blood),
            wp,
        ];
    }
}
