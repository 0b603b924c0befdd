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
        Lamp("torch", null, new Vector3(1, 1, 1), range: 8, LightType.Spot);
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
}
