using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Which lights reach a draw: in range of its bounds, in its room or in none, never from a hidden room.</summary>
public sealed class LightSelectionTests
{
    private static SceneObject Room(string name, Vector3 at, bool shown = true)
    {
        var room = new SceneObject(name);
        room.AddComponent<LightingRoom>();
        room.Transform.Position = at;
        room.SetActive(shown);
        return room;
    }

    private static MeshRenderer Wall(string name, SceneObject? room, Vector3 at)
    {
        var o = new SceneObject(name);
        if (room is not null) o.Transform.SetParent(room.Transform, false);
        o.Transform.Position = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Primitives.Cube();
        return mr;
    }

    private static Light Lamp(string name, SceneObject? room, Vector3 at, float range, LightType type = LightType.Point)
    {
        var o = new SceneObject(name);
        if (room is not null) o.Transform.SetParent(room.Transform, false);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        return l;
    }

    private static string[] LightsOf(SceneGather g, Renderer r)
    {
        int i = g.Renderers.IndexOf(r);
        Assert.True(i >= 0, $"{r.SceneObject.Name} not gathered");
        return Enumerable.Range(0, g.LightCount(i)).Select(k => g.LightOf(i, k).SceneObject.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void A_draw_gets_the_lights_of_its_room_and_of_no_room_that_reach_it()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var a = Room("A", Vector3.Zero);
        var b = Room("B", new Vector3(4, 0, 0));
        var hidden = Room("Hidden", new Vector3(-4, 0, 0), shown: false);
        var wall = Wall("wall A", a, new Vector3(2, 0, 0));
        var loose = Wall("door between", null, new Vector3(2, 0, 2));
        Lamp("lamp A", a, new Vector3(0, 2, 0), range: 5);
        Lamp("lamp A far", a, new Vector3(0, 2, 30), range: 5);          // out of range of everything
        Lamp("lamp B", b, new Vector3(3, 1, 0), range: 5);               // in range of wall A, but through the wall
        Lamp("lamp hidden", hidden, new Vector3(2, 0, 0.5f), range: 5);  // on the wall, in a room switched off
        // A wide torch behind everything, aimed at it (+z): its cone takes in every wall here.
        Lamp("torch", null, new Vector3(0, 1, -3), range: 8, LightType.Spot).SpotAngle = 120;
        Lamp("moon", null, new Vector3(0, 50, 0), range: 1, LightType.Directional);
        host.Frame(1f / 60f);

        var g = new SceneGather();
        g.Collect(host);
        Assert.Equal(["lamp A", "moon", "torch"], LightsOf(g, wall));
        // Something in no room takes light from any room that reaches it, hidden rooms aside.
        Assert.Equal(["lamp A", "lamp B", "moon", "torch"], LightsOf(g, loose));
        Assert.DoesNotContain(g.Lights, l => l.SceneObject.Name == "lamp hidden");

        // Shown again, its lamp reaches only its own room's draws and those in no room.
        hidden.SetActive(true);
        var hiddenWall = Wall("wall hidden", hidden, new Vector3(-3, 0, 0));
        g.Collect(host);
        Assert.Equal(["lamp A", "moon", "torch"], LightsOf(g, wall));
        Assert.Contains("lamp hidden", LightsOf(g, loose));
        Assert.Equal(["lamp hidden", "moon", "torch"], LightsOf(g, hiddenWall));
    }

    [Fact]
    public void Of_many_lights_in_reach_a_draw_keeps_the_nearest_and_brightest()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var wall = Wall("wall", null, Vector3.Zero);
        for (int i = 0; i < SceneGather.MaxLights + 4; i++) Lamp($"lamp {i:00}", null, new Vector3(0, 1 + i * 0.5f, 0), range: 20);
        var g = new SceneGather();
        g.Collect(host);
        var expected = Enumerable.Range(0, SceneGather.MaxLights).Select(i => $"lamp {i:00}").ToArray();
        Assert.Equal(expected, LightsOf(g, wall));
    }

    [Theory]
    // A spot hanging at (0, 3, 0), pointing straight down, 60 degrees wide, reaching 5.
    [InlineData(0f, 0f, 0f, true)]        // right under it
    [InlineData(1.4f, 0f, 0f, true)]      // under the edge of the pool (the cone is 1.7 wide at the floor)
    [InlineData(1.8f, -0.5f, 0f, true)]   // the box's corner pokes into the wide end of the cone
    [InlineData(3.5f, 0f, 0f, false)]     // well outside the cone, though within range
    [InlineData(0f, 4f, 0f, false)]       // above the lamp, behind it
    [InlineData(-3.2f, 2.5f, 2f, false)]  // beside the lamp at its own height
    public void A_spot_reaches_only_what_its_cone_can_touch(float x, float y, float z, bool reaches)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var box = Wall("box", null, new Vector3(x, y, z));
        var spot = Lamp("spot", null, new Vector3(0, 3, 0), range: 5, LightType.Spot);
        spot.SpotAngle = 60;
        spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Assert.True(Vector3.Distance(spot.Transform.Forward, -Vector3.UnitY) < 1e-4f, $"the spot points {spot.Transform.Forward}");
        var g = new SceneGather();
        g.Collect(host);
        Assert.Equal(reaches ? ["spot"] : [], LightsOf(g, box));
    }

    [Fact]
    public void A_point_the_spot_lights_always_lies_in_the_box_its_cone_is_tested_with()
    {
        // The cone test may keep a light that only comes near, never drop one that reaches:
        // points inside the cone, at every direction and depth, for narrow and wide cones.
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var spot = Lamp("spot", null, new Vector3(1, 2, 3), range: 4, LightType.Spot);
        var rng = new Random(7);
        foreach (float angle in new[] { 2f, 30f, 62f, 120f, 179f })
        {
            spot.SpotAngle = angle;
            for (int i = 0; i < 400; i++)
            {
                spot.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * MathF.Tau, rng.NextSingle() * MathF.Tau, rng.NextSingle() * MathF.Tau);
                var axis = spot.Transform.Forward;
                // A direction within the cone: the axis tipped by up to the half angle, then a depth up to the range.
                var side = Vector3.Normalize(Vector3.Cross(axis, new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f)));
                float tip = rng.NextSingle() * angle * 0.5f * MathF.PI / 180f * 0.999f;
                var dir = axis * MathF.Cos(tip) + side * MathF.Sin(tip);
                var point = spot.Transform.Position + dir * (rng.NextSingle() * spot.Range * 0.999f);
                Assert.True(SceneGather.ConeReaches(spot, new Bounds(point, Vector3.Zero)), $"angle {angle}: {point} in the cone was left out");
            }
        }
    }
}
