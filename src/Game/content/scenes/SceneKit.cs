/// <summary>Shared pieces of the game's scenes: lamps of the three kinds, props and plain boxes.</summary>
public static class SceneKit
{
    [ThreadStatic] private static Material? s_emergencyOn, s_emergencyOff;

    public static Material LampOn => ProceduralMaterials.Get(ProceduralMaterials.LampOn);
    public static Material LampOff => ProceduralMaterials.Get(ProceduralMaterials.LampOff);
    /// <summary>Red body of an emergency lamp that glows while the power is out.</summary>
    public static Material EmergencyOn => s_emergencyOn ??= new Material("Emergency on", ShaderKind.Emissive) { Color = new Color(1f, 0.2f, 0.15f), EmissionColor = new Color(0.9f, 0.08f, 0.05f) };
    public static Material EmergencyOff => s_emergencyOff ??= new Material("Emergency off") { Color = new Color(0.25f, 0.08f, 0.07f) };

    public static SceneObject Box(string name, Transform? parent, Vector3 localPos, Vector3 size, Material? m, bool collider = true)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.SharedMaterial = m;
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// A box of real size whose UVs run in metres (floors and ceilings repeat every <paramref name="tile"/> m),
    /// or, for walls, one tile per <paramref name="tile"/> m across and once over the height.
    /// </summary>
    public static SceneObject Slab(string name, Transform? parent, Vector3 localPos, Vector3 size, Material? m, float tile = 2f, bool wall = false)
    {
        var mesh = Primitives.BuildBox(size, name);
        var uvs = new Vector2[mesh.Vertices.Length];
        for (int i = 0; i < uvs.Length; i++)
        {
            var p = mesh.Vertices[i] + size * 0.5f;
            var n = Vector3.Abs(mesh.Normals[i]);
            var uv = n.Y > 0.5f ? new Vector2(p.X, p.Z) : n.X > 0.5f ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
            uvs[i] = wall ? new Vector2(uv.X / tile, uv.Y / size.Y) : uv / tile;
        }
        mesh.UVs = uvs;
        mesh.RecalculateTangents();
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A procedural prop standing on the floor, with a box collider around its mesh.</summary>
    public static SceneObject Prop(string model, Transform? parent, Vector3 localPos, float yaw, bool collider = true)
    {
        var m = ProceduralMeshes.Model(model);
        var o = new SceneObject(model);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = Rot.Yaw(yaw);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = m.Mesh;
        r.SharedMaterials = m.Materials();
        if (collider)
        {
            var c = o.AddComponent<BoxCollider>();
            c.Center = m.Mesh.Bounds.Center;
            c.Size = m.Mesh.Bounds.Size;
        }
        return o;
    }

    /// <summary>A lamp's point light, a child named "Light" at <paramref name="localPos"/> in the lamp.</summary>
    public static Light LampLight(Transform lamp, Vector3 localPos, Color color, float intensity, float range)
    {
        var o = new SceneObject("Light");
        o.Transform.SetParent(lamp, false);
        o.Transform.LocalPosition = localPos;
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    /// <summary>A hanging ceiling lamp: its bulb (the first material slot) glows while lit, a warm point light below it.</summary>
    public static Lamp CeilingLamp(Transform? parent, Vector3 localPos, float intensity = 1.5f, float range = 9f)
    {
        var root = Prop(ProceduralMeshes.CeilingLamp, parent, localPos, 0, collider: false);
        root.Name = "Ceiling Lamp";
        var light = LampLight(root.Transform, new Vector3(0, -0.75f, 0), new Color(1f, 0.74f, 0.48f), intensity, range);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = ProceduralSounds.Get(ProceduralSounds.LampBuzz);
        sound.SpatialBlend = 1;
        sound.Volume = 0.35f;
        var lamp = root.AddComponent<Lamp>();
        lamp.Type = Lamp.type.Environment;
        lamp.Renderer = root.GetComponent<MeshRenderer>();
        lamp.OnMaterial = LampOn;
        lamp.OffMaterial = LampOff;
        lamp.Light = light;
        lamp.TurnOnSound = sound;
        return lamp;
    }

    /// <summary>A red emergency lamp on a wall: dark while the lights are on, lit in a power cut and in the dark steps of a flicker.</summary>
    public static Lamp EmergencyLamp(Transform? parent, Vector3 localPos, float yaw)
    {
        var root = Prop(ProceduralMeshes.WallLamp, parent, localPos, yaw, collider: false);
        root.Name = "Emergency Lamp";
        var renderer = root.GetComponent<MeshRenderer>()!;
        renderer.SetMaterial(0, EmergencyOff);
        // A local glow: in a power cut the room beyond it stays dark.
        var light = LampLight(root.Transform, new Vector3(0, 0.08f, -0.35f), new Color(1f, 0.12f, 0.08f), 1.0f, 4.5f);
        var lamp = root.AddComponent<Lamp>();
        lamp.Type = Lamp.type.Dark;
        lamp.Renderer = renderer;
        lamp.OnMaterial = EmergencyOn;
        lamp.OffMaterial = EmergencyOff;
        lamp.Light = light;
        lamp.TurnSpeed = 4;
        return lamp;
    }

    /// <summary>A ceiling lamp with a spot light and a visible light shaft below it.</summary>
    public static Lamp SpotLamp(Transform? parent, Vector3 localPos, float height)
    {
        var lamp = CeilingLamp(parent, localPos, 2.8f, height + 3);
        var l = lamp.Light!;
        l.Type = LightType.Spot;
        l.SpotAngle = 50;
        l.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        var lit = new SceneObject("Lit Parts");
        lit.Transform.SetParent(lamp.Transform, false);
        // Each shaft has its own material: the dust component writes the light's position into it.
        var material = new Material(ProceduralMaterials.Get(ProceduralMaterials.LightShaft));
        material.Color = material.Color with { A = 0.26f };
        var shaft = new SceneObject("Light Shaft");
        shaft.Transform.SetParent(lit.Transform, false);
        shaft.Transform.LocalPosition = l.Transform.LocalPosition;
        var r = shaft.AddComponent<MeshRenderer>();
        r.Mesh = ShaftMesh(height + l.Transform.LocalPosition.Y, l.SpotAngle);
        r.SharedMaterial = material;
        var dust = shaft.AddComponent<LightDust>();
        dust.DustMaterial = material;
        dust.Light = l;
        lamp.Container = lit;
        return lamp;
    }

    /// <summary>
    /// An open cone from the lamp's shade down to the floor, narrower than the light's cone: the shaft
    /// shader fades toward the cone's edge, so surfaces well inside it are the ones that glow.
    /// </summary>
    private static Mesh ShaftMesh(float length, float spotAngle)
    {
        float half = spotAngle * 0.5f * Mathx.Deg2Rad;
        float bottom = length * MathF.Tan(half * 0.55f);
        return new MeshBuilder().Cylinder(Vector3.Zero, new Vector3(0, -length, 0), 0.03f, bottom, 20, caps: false).Build("Light Shaft");
    }
}
