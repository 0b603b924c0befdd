/// <summary>Developer scene: a lit room with a few objects, a moving light and a label.</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.6f, -4f);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();

        var mat = new Material("Plaster") { Color = new Color(0.75f, 0.7f, 0.62f) };
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), mat);
        Box("Back wall", new Vector3(0, 2.5f, 5f), new Vector3(10, 5, 0.1f), mat);
        Box("Crate", new Vector3(-1.2f, 0.4f, 1f), new Vector3(0.8f, 0.8f, 0.8f), new Material("Wood") { Color = new Color(0.45f, 0.3f, 0.18f) });

        var lamp = new SceneObject("Moving light");
        lamp.Transform.Position = new Vector3(0, 3, 0);
        var l = lamp.AddComponent<Light>();
        l.Color = new Color(1f, 0.85f, 0.6f);
        l.Intensity = 2f;
        l.Range = 12f;
        lamp.AddComponent<ShowcaseMover>();
    }

    private static SceneObject Box(string name, Vector3 pos, Vector3 size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.SharedMaterial = m;
        var c = o.AddComponent<BoxCollider>();
        _ = c;
        return o;
    }
}

/// <summary>Swings the showcase light around the room.</summary>
public sealed class ShowcaseMover : Behaviour
{
    protected override void OnFrame()
    {
        float t = Time.Now;
        Transform.Position = new Vector3(MathF.Sin(t) * 2.5f, 3f, MathF.Cos(t * 0.7f) * 2f);
    }
}
