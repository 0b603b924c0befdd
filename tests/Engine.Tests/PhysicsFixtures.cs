namespace Engine.Tests;

/// <summary>Builders for physics scenes in tests.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody Crate(string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
}

/// <summary>Records trigger callbacks as "enter:other" / "exit:other".</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Events { get; } = new();
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.SceneObject.Name);
}
