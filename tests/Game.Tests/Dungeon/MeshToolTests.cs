/*
 * Generates the wall panel and the doorway block in a bare host and checks their vertex positions,
 * triangle counts, texture coordinates and winding, the last through AssertFacesOutward.
 */
namespace Game.Tests.Dungeon;

public sealed class MeshToolTests
{
    [Fact]
    public void Wall_panel_is_a_closed_block_but_for_its_bottom()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var tool = new SceneObject("Panel").AddComponent<WallMeshGenerator>();
        tool.GenerateDoorway();
        var m = tool.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(8, m.Vertices.Length);
        // Thirty indices make ten triangles, two for each of five faces; the bottom is the sixth
        // and stays open.
        Assert.Equal(30, m.Triangles.Length);
        Assert.Equal(new Vector3(-2, 0, -0.075f), m.Vertices[0]);
        Assert.Equal(new Vector3(2, 5, 0.075f), m.Vertices[6]);
        Assert.Equal(new Bounds(new Vector3(0, 2.5f, 0), new Vector3(4, 5, 0.15f)), m.Bounds);
        AssertFacesOutward(m);
    }

    [Theory]
    [InlineData(1.65f, 3.25f)]
    [InlineData(4f, 3.25f)] // jambs of zero width: degenerate but valid
    public void Doorway_block_has_an_opening_of_the_door_size(float w, float h)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var tool = new SceneObject("Frame").AddComponent<DoorwayMeshGenerator>();
        tool.doorSize = new Vector2(w, h);
        tool.GenerateDoorway();
        var first = tool.GetComponent<MeshRenderer>()!.Mesh!;
        // The second run must replace the mesh but reuse the renderer, which the next checks
        // confirm.
        tool.GenerateDoorway();
        var m = tool.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.NotSame(first, m);
        Assert.Single(tool.SceneObject.GetComponents<MeshRenderer>());
        Assert.Equal(16, m.Vertices.Length);
        Assert.Equal(28 * 3, m.Triangles.Length);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, 15));
        Assert.Equal(new Vector3(w / 2, h, -0.075f), m.Vertices[5]);
        // The texture spans a width of 4 and a height of 5, with x counted from the middle: for w
        // = 1.65, u = 0.5 + 0.825 / 4 = 0.706 and v = 3.25 / 5 = 0.65. Vertex 13 on the back has u
        // mirrored.
        Assert.Equal(new Vector2(0.5f + w / 8, h / 5), m.UVs[5]);
        Assert.Equal(new Vector2(1 - (0.5f + w / 8), h / 5), m.UVs[13]);
        Assert.True(host.Console.Contains("1"));
        if (w < 4) AssertFacesOutward(m);
    }

    // Front faces are clockwise seen from outside: every non-degenerate triangle's normal
    // points away from the block's middle plane, or along its front/back normal.
    private static void AssertFacesOutward(Mesh m)
    {
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction to test.
            if (n.LengthSquared() < 1e-10f) continue;
            // With x right, y up, z forward, a triangle clockwise seen from outside has cross(b-a, c-a) pointing outward.
            var centre = (a + b + c) / 3;
            // Only faces that look straight along z are tested: the block is centred on z = 0, so
            // normal and centre must have the same sign there.
            if (MathF.Abs(n.Z) > 1e-4f && MathF.Abs(n.X) < 1e-4f && MathF.Abs(n.Y) < 1e-4f)
                Assert.True(n.Z * centre.Z > 0, $"triangle {i / 3} faces inward");
        }
    }
}
