/// <summary>
/// Developer scene: every procedural prop, body, lamp and decal in one lit room, to judge them by eye.
/// --level N picks the room's wall and floor pair (N − 1, as a level does) and, past the last pair, the
/// viewpoint: each round of pairs moves to the next of props, bodies and weapons, decal wall, doors and
/// windows, obstacles, props up close.
/// </summary>
public static class ContentGalleryScene
{
    public const string Name = "ContentGallery";

    /// <summary>
    /// Position and Euler degrees for each viewpoint. The order is the one listed in the class
    /// summary, and Build picks by index, so a new view belongs at the end.
    /// </summary>
    private static readonly (Vector3 Position, Vector3 Euler)[] s_views =
    [
        (new(0, 1.7f, -3.2f), new(14, 0, 0)),
        (new(-2.3f, 1.5f, -2.4f), new(8, -12, 0)),
        (new(0, 1.6f, 0.5f), new(0, 0, 0)),
        (new(3.5f, 1.6f, -1f), new(5, 90, 0)),
        (new(-1.5f, 1.6f, -2.5f), new(12, -90, 0)),
        (new(-1.2f, 1.5f, 0.4f), new(24, 8, 0)),
    ];

    public static void Build()
    {
        // A level from the launch settings wins over the selected one. Levels count from 1 and the
        // index from 0; zero or less is clamped, so 0 and 1 both show the first pair.
        int level = Math.Max(0, (LaunchSettings.Level ?? GameplaySettings.SelectedLevel) - 1);
        var pair = ProceduralMaterials.PairNames[level % ProceduralMaterials.PairNames.Count];
        var walls = ProceduralMaterials.Get(pair.Walls);
        var floor = ProceduralMaterials.Get(pair.Floor);
        // Full width, depth and height of the room, centred on the origin: walls stand at half of
        // X and Z.
        const float X = 12, Z = 9, H = 3.2f;
        // Centred 0.05 below zero with a thickness of 0.1, which puts the walking surface exactly
        // at y 0. The ceiling does the same above H.
        SceneKit.Slab("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(X, 0.1f, Z), floor);
        SceneKit.Slab("Ceiling", null, new Vector3(0, H + 0.05f, 0), new Vector3(X, 0.1f, Z), ProceduralMaterials.Get(ProceduralMaterials.Ceiling));
        SceneKit.Slab("Wall +z", null, new Vector3(0, H / 2, Z / 2), new Vector3(X, H, 0.1f), walls, 3f, wall: true);
        SceneKit.Slab("Wall -z", null, new Vector3(0, H / 2, -Z / 2), new Vector3(X, H, 0.1f), walls, 3f, wall: true);
        SceneKit.Slab("Wall +x", null, new Vector3(X / 2, H / 2, 0), new Vector3(0.1f, H, Z), walls, 3f, wall: true);
        SceneKit.Slab("Wall -x", null, new Vector3(-X / 2, H / 2, 0), new Vector3(0.1f, H, Z), walls, 3f, wall: true);

        // Running position along the row: 1.6 per prop, so the third, the table, stands at -4.6 +
        // 3.2 = -1.4. The small items below repeat that sum, so the table has to stay third in the
        // list.
        float x = -4.6f;
        foreach (var prop in new[] { ProceduralMeshes.Crate, ProceduralMeshes.Chair, ProceduralMeshes.Table, ProceduralMeshes.Shelf, ProceduralMeshes.Barrel, ProceduralMeshes.Bed })
        {
            SceneKit.Prop(prop, null, new Vector3(x, 0, 2.6f), prop == ProceduralMeshes.Bed ? 90 : 0);
            x += prop == ProceduralMeshes.Bed ? 2.2f : 1.6f;
        }
        // Offset from the middle of the table; items start 0.6 to its left and sit 0.22 apart, at
        // table-top height and without colliders.
        float ix = -0.6f;
        foreach (var item in ProceduralMeshes.ItemNames.Append(ProceduralMeshes.Key).Append(ProceduralMeshes.AmmoBox))
        {
            SceneKit.Prop(item, null, new Vector3(-4.6f + 1.6f * 2 + ix, 0.76f, 2.6f), 200, collider: false);
            ix += 0.22f;
        }
        // Serves as a counter: adding 5.5 gives 0, 0.2 and 0.4, which spreads the weapons in depth
        // from z 2.3 to 2.7 over the crate at x -4.6.
        float wx = -5.5f;
        foreach (var w in new[] { ProceduralMeshes.Pistol, ProceduralMeshes.Pipe, ProceduralMeshes.Axe })
        {
            var o = SceneKit.Prop(w, null, new Vector3(wx, 0.82f, 2.6f), 70, collider: false);
            // Replaces the turn given to Prop, which takes a single angle, so that the weapon can
            // lie on its side.
            o.Transform.LocalRotation = Rot.Euler(0, 70, 90) ;
            o.Transform.LocalPosition = new Vector3(-4.6f, 0.86f, 2.3f + wx + 5.5f);
            wx += 0.2f;
        }

        foreach (var (body, at) in new[] { (ProceduralBodies.Stalker, new Vector3(-3.4f, 0, 0.6f)), (ProceduralBodies.Chaser, new Vector3(-1.6f, 0, 0.8f)) })
        {
            // CreateTemplate yields only a pattern; the instance is what stands in the room.
            var b = SceneObject.Instantiate(ProceduralBodies.CreateTemplate(body));
            b.Transform.Position = at;
            b.Transform.Rotation = Rot.Yaw(200);
        }

        float dx = -4.5f;
        foreach (var decal in ProceduralTextures.DecalNames)
        {
            var d = new SceneObject(decal);
            // The wall's inner face is at z 4.45 and the decals hang at 4.44, a gap that stops the
            // two from flickering. Steps of 1.15 leave 0.05 between neighbours 1.1 wide.
            d.Transform.Position = new Vector3(dx, 1.7f, Z / 2 - 0.06f);
            d.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
            var r = d.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Quad();
            r.SharedMaterial = ProceduralMaterials.Decal(decal);
            dx += 1.15f;
        }

        // doors and windows on the +x wall, obstacles before the −x wall
        var frame = ProceduralMeshes.DoorFrameFor(ProceduralMeshes.DefaultDoorSize);
        Place(frame, new Vector3(X / 2 - 0.15f, 0, -1.5f), Rot.Yaw(-90));
        // The leaf's origin is moved 0.6 from the middle of the frame to its edge and turned 35
        // degrees further, so the door stands ajar.
        Place(ProceduralMeshes.DoorLeafFor(ProceduralMeshes.DefaultDoorSize), new Vector3(X / 2 - 0.15f, 0, -1.5f + 0.6f), Rot.Yaw(-90 - 35));
        Place(ProceduralMeshes.Model(ProceduralMeshes.Window), new Vector3(X / 2 - 0.05f, 1f, 0.8f), Rot.Yaw(90));
        var picture = Place(ProceduralMeshes.Model(ProceduralMeshes.PictureFrame), new Vector3(X / 2 - 0.05f, 1.2f, -3.3f), Rot.Yaw(90)).GetComponent<MeshRenderer>()!;
        // Keeps the frame's own material in slot 0 and puts a painting in slot 1.
        picture.SharedMaterials = [picture.SharedMaterials[0], PaintingTextures.Material(1)];
        Place(ProceduralMeshes.Model(ProceduralMeshes.WallLamp), new Vector3(X / 2 - 0.05f, 2.2f, 2.2f), Rot.Yaw(90));
        Place(ProceduralMeshes.Model(ProceduralMeshes.Barricade), new Vector3(-X / 2 + 0.4f, 0, -2.5f), Rot.Yaw(90));
        Place(ProceduralMeshes.Model(ProceduralMeshes.FallenShelf), new Vector3(-X / 2 + 0.6f, 0, -0.2f), Rot.Yaw(90));
        Place(ProceduralMeshes.Model(ProceduralMeshes.BoxPile), new Vector3(-X / 2 + 1f, 0, 2.2f), Rot.Yaw(90));

        foreach (var p in new[] { new Vector3(-3, H, 1.5f), new Vector3(1.5f, H, 1.5f), new Vector3(3.5f, H, -2f), new Vector3(-3.5f, H, -2f) })
        {
            Place(ProceduralMeshes.Model(ProceduralMeshes.CeilingLamp), p, Quaternion.Identity);
            var l = new SceneObject("Light");
            // Hung 0.8 below the ceiling, clear of the lamp model.
            l.Transform.Position = p - new Vector3(0, 0.8f, 0);
            var light = l.AddComponent<Light>();
            light.Color = new Color(1f, 0.85f, 0.65f);
            light.Intensity = 2.2f;
            light.Range = 8f;
        }
        // Under the second lamp, with the same x and z. A length of 2.45 from a start at y 2.48
        // ends 0.03 above the floor.
        var cone = ProceduralMeshes.LightConeFor(50f, H - 0.75f);
        var shaftAt = new Vector3(1.5f, H - 0.72f, 1.5f);
        var shaft = Place(cone, shaftAt, Quaternion.Identity);
        // A material of its own, since it stores this shaft's position; the angle set below must
        // equal the 50 given to the cone mesh.
        var mat = ProceduralMaterials.NewLightShaft();
        mat.SetVector("_LightPosition", shaftAt);
        mat.SetVector("_LightDirection", Vector3.UnitY);
        mat.SetFloat("_LightAngle", 50f);
        shaft.GetComponent<MeshRenderer>()!.SharedMaterial = mat;

        // Reads left to right: divide by the number of pairs, then wrap over the views. With 4
        // pairs, level index 9 gives pair 1 and view 2.
        var view = s_views[level / ProceduralMaterials.PairNames.Count % s_views.Length];
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = view.Position;
        cam.Transform.Rotation = Rot.Euler(view.Euler);
        cam.AddComponent<Camera>().FogDensity = 0.02f;
    }

    /// <summary>
    /// Sets a world pose with no parent and adds only a renderer, so nothing placed this way has a
    /// collider.
    /// </summary>
    private static SceneObject Place(ProceduralModel model, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject(model.Name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = model.Mesh;
        r.SharedMaterials = model.Materials();
        return o;
    }
}
