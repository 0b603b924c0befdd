/// <summary>Shared pieces of the game's scenes: lamp bodies, boxes, and the lamp kinds rooms use.</summary>
public static class SceneKit
{
    [ThreadStatic] private static Material? s_lampOn, s_lampOff, s_emergencyOn, s_emergencyOff, s_dust;

    /// <summary>Warm glowing body of a lit ceiling lamp.</summary>
    public static Material LampOn => s_lampOn ??= new Material("Lamp on", ShaderKind.Emissive) { Color = new Color(1f, 0.92f, 0.75f), EmissionColor = new Color(1f, 0.85f, 0.6f) };
    public static Material LampOff => s_lampOff ??= new Material("Lamp off") { Color = new Color(0.22f, 0.21f, 0.2f) };
    /// <summary>Red body of an emergency lamp that glows while the power is out.</summary>
    public static Material EmergencyOn => s_emergencyOn ??= new Material("Emergency on", ShaderKind.Emissive) { Color = new Color(1f, 0.2f, 0.15f), EmissionColor = new Color(0.9f, 0.08f, 0.05f) };
    public static Material EmergencyOff => s_emergencyOff ??= new Material("Emergency off") { Color = new Color(0.25f, 0.08f, 0.07f) };
    public static Material Dust => s_dust ??= new Material("Light shaft", ShaderKind.LightShaft) { Color = new Color(1f, 0.9f, 0.7f, 0.12f) };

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

    /// <summary>A ceiling lamp: a glowing body and a warm point light that follow the level's lights.</summary>
    public static Lamp CeilingLamp(Transform? parent, Vector3 localPos, float intensity = 2.2f, float range = 9f)
    {
        var root = new SceneObject("Ceiling Lamp");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPos;
        var body = Box("Body", root.Transform, Vector3.Zero, new Vector3(0.6f, 0.08f, 0.6f), LampOff, collider: false);
        var lit = new SceneObject("Lit Parts");
        lit.Transform.SetParent(root.Transform, false);
        Box("Glow", lit.Transform, new Vector3(0, -0.05f, 0), new Vector3(0.5f, 0.02f, 0.5f), LampOn, collider: false);
        var lightObj = new SceneObject("Light");
        lightObj.Transform.SetParent(root.Transform, false);
        lightObj.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var light = lightObj.AddComponent<Light>();
        light.Color = new Color(1f, 0.84f, 0.62f);
        light.Intensity = intensity;
        light.Range = range;
        var sound = root.AddComponent<AudioSource>();
        sound.SpatialBlend = 1;
        sound.Volume = 0.35f;
        var lamp = root.AddComponent<Lamp>();
        lamp.Type = Lamp.type.Environment;
        lamp.Renderer = body.GetComponent<MeshRenderer>();
        lamp.OnMaterial = LampOn;
        lamp.OffMaterial = LampOff;
        lamp.Light = light;
        lamp.Container = lit;
        lamp.TurnOnSound = sound;
        return lamp;
    }

    /// <summary>A red emergency lamp: dark while the lights are on, lit in a power cut and in the dark steps of a flicker.</summary>
    public static Lamp EmergencyLamp(Transform? parent, Vector3 localPos)
    {
        var root = new SceneObject("Emergency Lamp");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPos;
        var body = Box("Body", root.Transform, Vector3.Zero, new Vector3(0.3f, 0.15f, 0.1f), EmergencyOff, collider: false);
        var light = root.AddComponent<Light>();
        light.Color = new Color(1f, 0.15f, 0.1f);
        light.Intensity = 1.4f;
        light.Range = 7f;
        var lamp = root.AddComponent<Lamp>();
        lamp.Type = Lamp.type.Dark;
        lamp.Renderer = body.GetComponent<MeshRenderer>();
        lamp.OnMaterial = EmergencyOn;
        lamp.OffMaterial = EmergencyOff;
        lamp.Light = light;
        lamp.TurnSpeed = 4;
        return lamp;
    }

    /// <summary>A spot lamp hanging over a point, with a visible light shaft.</summary>
    public static Lamp SpotLamp(Transform? parent, Vector3 localPos, float height)
    {
        var lamp = CeilingLamp(parent, localPos, 2.6f, height + 3);
        var l = lamp.Light!;
        l.Type = LightType.Spot;
        l.SpotAngle = 50;
        l.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        // Each shaft has its own material: the dust component writes the light's position into it.
        var material = new Material(Dust);
        var shaft = Box("Light Shaft", lamp.Container!.Transform, new Vector3(0, -height * 0.5f, 0), new Vector3(1.6f, height, 1.6f), material, collider: false);
        var dust = shaft.AddComponent<LightDust>();
        dust.DustMaterial = material;
        dust.Light = l;
        return lamp;
    }
}
