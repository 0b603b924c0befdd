/*
 * Checks which bounds a mesh renderer uses when its lights are picked. The first test loads the
 * real level and compares each breakable panel with its parent wall; the second builds one wall
 * and one panel in a bare in-memory engine and switches LightsFrom between them.
 */
namespace Game.Tests.Dungeon;

/// <summary>A wall's breakable panel shades as the wall around it: its lights are chosen by the wall's bounds.</summary>
public class PanelLightingTests
{
    [Fact]
    public void Every_panel_takes_the_lights_of_its_wall()
    {
        using var g = new GameHost(3);
        GameplaySettings.SelectedLevel = 2;
        g.Host.LoadSceneNow("Level");
        g.Frames(2);
        int panels = 0;
        foreach (var r in SceneObject.FindComponents<MeshRenderer>(includeInactive: true))
        {
            if (!r.SceneObject.Name.StartsWith("Breakable Wall", StringComparison.Ordinal)) continue;
            var wall = r.Transform.Parent!.SceneObject.GetComponent<MeshRenderer>();
            Assert.NotNull(wall);
            Assert.Same(wall, r.LightsFrom);
            Assert.Equal(wall.WorldBounds, r.LightingBounds);
            panels++;
        }
        // The loop asserts nothing when no name matches, so this floor keeps a renamed panel from
        // passing the test unseen.
        Assert.True(panels >= 4, $"{panels} panels");
    }

    [Fact]
    public void Lighting_bounds_are_the_renderers_own_unless_it_lights_from_another()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var wall = new SceneObject("Wall").AddComponent<MeshRenderer>();
        wall.Mesh = Primitives.Quad();
        wall.Transform.LocalScale = new Vector3(12, 3, 1);
        var panel = new SceneObject("Panel").AddComponent<MeshRenderer>();
        panel.Mesh = Primitives.Quad();
        panel.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(panel.WorldBounds, panel.LightingBounds);
        panel.LightsFrom = wall;
        Assert.Equal(wall.WorldBounds, panel.LightingBounds);
        // A renderer that names itself as the source must end at its own bounds.
        panel.LightsFrom = panel;
        Assert.Equal(panel.WorldBounds, panel.LightingBounds);
    }
}
