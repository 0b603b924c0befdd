/// <summary>
/// The tutorial: no dungeon, no chaser, no power cuts. Two rooms in a row, a locked door between
/// them and its key on a table; walking to the glowing exit at the far end wins it.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build()
    {
        if (GameplaySettings.SelectedLevel <= 0) GameplaySettings.SelectedLevel = LaunchSettings.Level ?? 1;
        BootScene.EnsureManagers();
        var rig = LevelRig.Build(tutorial: true);
        StandInRoom.Build("Room 1", new Vector3(6, 3, 6), furnish: true, openNorth: true);
        var second = StandInRoom.Build("Room 2", new Vector3(6, 3, 6), furnish: false, openNorth: true, openSouth: true);
        second.Transform.Position = new Vector3(0, 0, 6);
        SceneKit.EmergencyLamp(second.Transform, new Vector3(0, 2.5f, 2.9f), 0);

        // The way out: a framed doorway in the far wall under a green exit sign, beside the emergency lamp,
        // opening onto a short dark passage with one weak bulb at its end.
        var exit = new SceneObject("Exit");
        exit.Transform.Position = new Vector3(ExitX, 1.1f, 8.85f);
        ExitWall();
        ExitPassage();
        ExitSign();
        var goal = exit.AddComponent<TutorialGoal>();
        goal.Radius = 1.4f;
        var keyDoor = TutorialKeyDoor.Build(rig);
        var hint = Hint("Walk through the doorway under the green sign");
        var follow = hint.SceneObject.AddComponent<TutorialHint>();
        follow.text = hint;
        follow.door = keyDoor;
        rig.Player.Transform.Position = new Vector3(0, 0, -2f);
        if (LaunchSettings.Autoplay) rig.Player.AddComponent<Autopilot>();
        EnemyRigs.AddToTutorial(rig);
    }

    private const float ExitX = -1.4f;
    private static readonly Vector2 ExitOpening = ProceduralMeshes.DefaultDoorSize;
    private const float RoomHalf = 3f, RoomHeight = 3f, WallZ = 9f, PassageEnd = 15f, PassageHeight = 2.45f;

    /// <summary>The far wall of the second room in three pieces around the opening, with the dungeon's door frame in it.</summary>
    private static void ExitWall()
    {
        // The wall's opening ends inside the frame's jambs and head: faces in one plane flicker in stripes.
        const float inJamb = 0.04f;
        float w = ExitOpening.X + 2 * inJamb, h = ExitOpening.Y + inJamb, left = ExitX - w / 2, right = ExitX + w / 2;
        var wall = new SceneObject("Exit Wall");
        var t = wall.Transform;
        var pieces = new List<SceneObject>
        {
            SceneKit.Slab("Wall North Left", t, new Vector3((-RoomHalf + left) / 2, RoomHeight / 2, WallZ), new Vector3(left + RoomHalf, RoomHeight, 0.2f), null, wall: true),
            SceneKit.Slab("Wall North Right", t, new Vector3((right + RoomHalf) / 2, RoomHeight / 2, WallZ), new Vector3(RoomHalf - right, RoomHeight, 0.2f), null, wall: true),
            SceneKit.Slab("Wall North Head", t, new Vector3(ExitX, (h + RoomHeight) / 2, WallZ), new Vector3(w, RoomHeight - h, 0.2f), null, wall: true),
        };
        Walls(wall, pieces);
        var frame = ProceduralMeshes.DoorFrameFor(ExitOpening);
        var f = new SceneObject("Exit Frame");
        f.Transform.Position = new Vector3(ExitX, 0, WallZ);
        var r = f.AddComponent<MeshRenderer>();
        r.Mesh = frame.Mesh;
        r.SharedMaterials = frame.Materials();
    }

    /// <summary>
    /// A bare passage beyond the doorway, a little wider than it, ending in a blank wall. Its single dim
    /// bulb lights the far end only, so from the room the way out falls off into dark instead of a flat hole.
    /// </summary>
    private static void ExitPassage()
    {
        var passage = new SceneObject("Exit Passage");
        var t = passage.Transform;
        float half = ExitOpening.X / 2 + 0.15f, length = PassageEnd - WallZ, mid = (WallZ + PassageEnd) / 2;
        // Darker than the rooms' surfaces and kept out of the level's material swaps: the room's lamps
        // reach in, and at full brightness the passage read as a lit room, not a way into the dark.
        var wall = Dim(ProceduralMaterials.ConcreteWall, 0.3f);
        SceneKit.Slab("Floor", t, new Vector3(ExitX, -0.05f, mid), new Vector3(2 * half, 0.1f, length), Dim(ProceduralMaterials.ConcreteFloor, 0.3f));
        SceneKit.Slab("Ceiling", t, new Vector3(ExitX, PassageHeight + 0.05f, mid), new Vector3(2 * half, 0.1f, length), Dim(ProceduralMaterials.Ceiling, 0.3f));
        SceneKit.Slab("Wall West", t, new Vector3(ExitX - half - 0.1f, PassageHeight / 2, mid), new Vector3(0.2f, PassageHeight, length), wall, wall: true);
        SceneKit.Slab("Wall East", t, new Vector3(ExitX + half + 0.1f, PassageHeight / 2, mid), new Vector3(0.2f, PassageHeight, length), wall, wall: true);
        SceneKit.Slab("Wall End", t, new Vector3(ExitX, PassageHeight / 2, PassageEnd + 0.1f), new Vector3(2 * half + 0.4f, PassageHeight, 0.2f), wall, wall: true);
        passage.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Plaster;
        var bulb = SceneKit.Prop(ProceduralMeshes.CeilingLamp, t, new Vector3(ExitX, PassageHeight, PassageEnd - 1.2f), 0, collider: false);
        bulb.Name = "Passage Bulb";
        bulb.GetComponent<MeshRenderer>()!.SetMaterial(0, SceneKit.LampOn);
        SceneKit.LampLight(bulb.Transform, new Vector3(0, -0.75f, 0), new Color(1f, 0.7f, 0.45f), 0.35f, 3.2f);
    }

    /// <summary>An emergency exit sign over the doorway: a dark casing, a lettered face that glows green, and its light.</summary>
    private static void ExitSign()
    {
        var sign = SceneKit.Box("Exit Sign", null, new Vector3(ExitX, 2.58f, WallZ - 0.14f), new Vector3(0.74f, 0.25f, 0.07f), ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic), collider: false);
        var face = new Material("Exit Sign Face", ShaderKind.Emissive)
        {
            Color = new Color(0.3f, 0.9f, 0.45f),
            MainTexture = SignTextures.Exit,
            EmissionColor = new Color(0.75f, 1f, 0.8f),
        };
        face.SetTexture("_EmissionMap", SignTextures.Exit);
        var q = new SceneObject("Face");
        q.Transform.SetParent(sign.Transform, false);
        // in front of the casing's face; the casing's scale makes the unit quad the sign's size
        q.Transform.LocalPosition = new Vector3(0, 0, -0.505f);
        q.Transform.LocalScale = new Vector3(0.94f, 0.86f, 1f);
        var r = q.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.SharedMaterial = face;
        var glow = new SceneObject("Exit Glow");
        glow.Transform.Position = new Vector3(ExitX, 2.4f, 8.4f);
        var light = glow.AddComponent<Light>();
        light.Color = new Color(0.3f, 1f, 0.45f);
        light.Intensity = 0.8f;
        light.Range = 3.5f;
    }

    private static Material Dim(string name, float k)
    {
        var m = new Material(ProceduralMaterials.Get(name));
        m.Name += " (dim)";
        m.Color = new Color(m.Color.R * k, m.Color.G * k, m.Color.B * k, m.Color.A);
        return m;
    }

    private static void Walls(SceneObject owner, List<SceneObject> walls)
    {
        var m = owner.AddComponent<LevelMaterial>();
        m.Type = GraphicSettings.materialPairType.Wall;
        m.Renderers = walls.ConvertAll(x => x.GetComponent<MeshRenderer>()!).ToArray();
    }

    private static Text Hint(string text)
    {
        var canvas = new SceneObject("Tutorial Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<HideOnGameOver>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        var o = new SceneObject("Hint");
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0.06f);
        rt.AnchorMax = new Vector2(1, 0.06f);
        rt.SizeDelta = new Vector2(0, 48);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 30;
        t.Color = new Color(0.7f, 0.68f, 0.62f, 0.85f);
        return t;
    }
}
