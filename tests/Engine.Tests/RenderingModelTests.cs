/*
 * Checks the data side of rendering: camera projection, mesh normals and tangents, materials,
 * renderer slots and PNG output. Tests that need scene objects open a TestHost first, while
 * meshes, materials and textures are used without one. Most expected values come from a second
 * route to the same result, such as projecting a point back to the screen or recomputing normals
 * from the triangles.
 */
namespace Engine.Tests;

public class RenderingModelTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, since rotated and normalised vectors are rarely
    /// equal to the last bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1280, 720)]
    [InlineData(100, 600)]
    public void ScreenPointsAndRaysRoundTrip(float x, float y)
    {
        using var t = new TestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rot.Euler(10, 30, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 1e-5f);
        // Takes a point 7 units along the ray and projects it back, which must give the starting
        // pixel to within 0.01. The positive Z checked below means that the point lies in front of
        // the camera.
        var p = cam.WorldToScreenPoint(ray.GetPoint(7));
        Assert.Equal(x, p.X, 0.01f);
        Assert.Equal(y, p.Y, 0.01f);
        Assert.True(p.Z > 0);
        // (640, 360) is the middle of the view, the one case where the ray must run along the
        // camera's forward axis.
        if (x == 640 && y == 360) Near(cam.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void TheMainCameraIsTheEnabledTaggedOneWithTheHighestDepth()
    {
        using var t = new TestHost();
        Camera Cam(string name, float depth, string tag)
        {
            var c = new SceneObject(name) { Tag = tag }.AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var a = Cam("a", 0, "MainCamera");
        var b = Cam("b", 5, "MainCamera");
        // This camera has the highest depth, 9, but the wrong tag, so b with depth 5 must win.
        // With b disabled, a with depth 0 is the one left.
        Cam("c", 9, "Untagged");
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        var rt = new RenderTexture(64, 32);
        a.TargetTexture = rt;
        // With a target texture the aspect comes from its size: 64 / 32 = 2.
        Assert.Equal(2f, a.Aspect);
    }

    [Fact]
    public void PrimitiveFacesAreWoundConsistentlyWithTheirNormals()
    {
        foreach (var m in new[] { Primitives.Cube(), Primitives.Quad(), Primitives.Plane() })
        {
            var given = m.Normals;
            var copy = new Mesh { Vertices = m.Vertices, Triangles = m.Triangles, UVs = m.UVs };
            // Normals are rebuilt from the triangle winding alone. A face wound the wrong way
            // would give the opposite unit normal, a distance of 2 from the given one, and fail.
            copy.RecalculateNormals();
            for (int i = 0; i < given.Length; i++) Near(given[i], copy.Normals[i]);
        }
        // Six faces with 4 corners each make 24 vertices, as corners are not shared between faces.
        // Two triangles per face make 6 * 2 * 3 = 36 indices.
        Assert.Equal((24, 36), (Primitives.Cube().Vertices.Length, Primitives.Cube().Triangles.Length));
    }

    [Fact]
    public void TangentsAreOrthogonalToNormalsAndFollowU()
    {
        var m = Primitives.BuildBox(new Vector3(2, 1, 3));
        Assert.Equal(m.Vertices.Length, m.Tangents.Length);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var tan = m.Tangents[i];
            Assert.Equal(0f, Vector3.Dot(m.Normals[i], new Vector3(tan.X, tan.Y, tan.Z)), 1e-4f);
            // W holds only the sign of the bitangent, so its magnitude must be 1 whichever way the
            // UVs run.
            Assert.Equal(1f, MathF.Abs(tan.W));
        }
        // Extents are half the size: (2, 1, 3) becomes (1, 0.5, 1.5).
        Near(new Vector3(1, 0.5f, 1.5f), m.Bounds.Extents);
        var quad = Primitives.Quad();
        var t0 = quad.Tangents[0];
        Near(Vector3.UnitX, new Vector3(t0.X, t0.Y, t0.Z)); // u runs along +x
        var bad = new Mesh { Vertices = [Vector3.Zero], Triangles = [] };
        bad.RecalculateTangents(); // no UVs: zero tangents, no throw
        Assert.Single(bad.Tangents);
    }

    [Fact]
    public void TangentsIntoACallersBufferMatchAndKeepIt()
    {
        var box = Primitives.BuildBox(new Vector3(2, 1, 3));
        var buffer = new Vector4[box.Vertices.Length];
        var copy = new Mesh { Vertices = box.Vertices, UVs = box.UVs, Triangles = box.Triangles, Normals = box.Normals };
        copy.RecalculateTangents(buffer);
        // The mesh must take the array itself and not a copy, or a caller's reuse of the buffer
        // would not reach the mesh.
        Assert.Same(buffer, copy.Tangents);
        Assert.Equal(box.Tangents, buffer);
        // A rebuilt mesh passes the same buffer again and allocates nothing.
        Assert.Equal(0, SteadyAllocation.Bytes(() => copy.RecalculateTangents(buffer)));
        Assert.Equal(box.Tangents, buffer);
        // The buffer needs one entry per vertex; three are too few for a box.
        Assert.Throws<ArgumentException>(() => copy.RecalculateTangents(new Vector4[3]));
        // No UVs: the buffer is cleared rather than left with old tangents.
        copy.UVs = [];
        copy.RecalculateTangents(buffer);
        Assert.All(buffer, t => Assert.Equal(Vector4.Zero, t));
    }

    [Fact]
    public void MaterialsCarryNamedPropertiesAndCopiesAreIndependent()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material("wall") { Color = Color.Red };
        m.SetFloat("_Flicker", 0.5f);
        m.SetVector("_LightPosition", new Vector3(1, 2, 3));
        m.SetColor("_EmissionColor", Color.Yellow);
        m.SetTexture("_MainTex", tex);
        m.SetTexture("_Detail", tex);
        // The copy is made after every property is set, and the writes to it below must not reach
        // the source: m keeps 0.5 and red while c changes to 1 and blue.
        var c = new Material(m);
        c.SetFloat("_Flicker", 1);
        Assert.Equal(0.5f, m.GetFloat("_Flicker"));
        Assert.Equal(1f, c.GetFloat("_Flicker"));
        // A three-part vector is stored as four parts with W = 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), c.GetVector("_LightPosition"));
        Assert.Equal(Color.Yellow, c.GetColor("_EmissionColor"));
        // the named colours are the ones the renderer draws with
        Assert.Equal(Color.Yellow, c.EmissionColor);
        c.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Blue, c.Color);
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        // "_MainTex" and MainTexture are two ways to the same slot. The texture is shared by
        // reference, even though the property values are copied.
        Assert.Same(tex, c.MainTexture);
        Assert.Same(tex, c.GetTexture("_Detail"));
        Assert.False(c.HasFloat("_Missing"));
        // Reading a name that was never set gives 0 and does not throw, so HasFloat is the way to
        // tell it from a stored 0.
        Assert.Equal(0f, c.GetFloat("_Missing"));
    }

    [Fact]
    public void RenderersShareMaterialsAcrossSlots()
    {
        using var t = new TestHost();
        var shared = new Material("shared");
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterials = [shared, null];
        Assert.Same(shared, r.GetMaterial(0));
        // Index 5 is past the two slots, so the last one answers, and that is still null. Once
        // slot 1 is filled, the same index gives the shared material.
        Assert.Null(r.GetMaterial(5));
        r.SetMaterial(1, shared);
        Assert.Same(shared, r.GetMaterial(5)); // the last slot repeats
        // Instantiating the object must keep the reference to the same material and not clone it.
        var copy = SceneObject.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.SharedMaterial);
    }

    [Fact]
    public void TexturesEncodeToPng()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        // (9, 9) lies outside the 3 x 2 texture and is clamped to its last pixel, (2, 1).
        Assert.Equal(tex.GetPixel(2, 1), tex.GetPixel(9, 9)); // clamped reads
        var png = tex.EncodeToPng();
        // These four bytes begin the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // The signature takes 8 bytes, then the header chunk's length and type take 4 each, so the
        // width starts at byte 16 and the height at 20, both big-endian.
        Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
