/*
 * Checks the geometry that the procedural mesh, body and painting generators hand out, by reading
 * vertices, bounds and pixels. The general theories take their cases from the generators' own name
 * lists, so a newly listed mesh or body part is covered without editing this class.
 * AssertWellFormed holds the structural rules shared by props and body parts, while the other
 * tests measure placement, joints, overlap and contrast. Winding is judged by whether cross(b - a,
 * c - a) points along the normals, and the box test ties that same formula to a shape whose
 * outward direction is known.
 */
namespace Game.Tests;

public class ProceduralMeshTests
{
    public static TheoryData<string> Meshes() => [.. ProceduralMeshes.Names];

    /// <summary>
    /// Flattens the bodies into (body, part name) pairs. Only the names travel to the theory, which
    /// finds the part again with Single, so two parts of one body sharing a name would fail there.
    /// </summary>
    public static TheoryData<string, string> BodyParts()
    {
        var d = new TheoryData<string, string>();
        foreach (var body in ProceduralBodies.Names)
            foreach (var p in ProceduralBodies.Parts(body)) d.Add(body, p.Name);
        return d;
    }

    /// <summary>Indices in range, no degenerate triangles, and every face wound so its front faces where its normals point.</summary>
    private static void AssertWellFormed(Mesh m, string what)
    {
        int vc = m.Vertices.Length;
        Assert.True(vc > 0, $"{what} is empty");
        Assert.Equal(vc, m.Normals.Length);
        Assert.Equal(vc, m.UVs.Length);
        Assert.Equal(vc, m.Tangents.Length);
        // Each sub-mesh has its own index list, but they all point into the one set of vertex
        // arrays, so vc is the upper limit for every sub-mesh.
        for (int sub = 0; sub < m.SubMeshCount; sub++)
        {
            var t = m.GetTriangles(sub);
            Assert.True(t.Length > 0 && t.Length % 3 == 0, $"{what} sub-mesh {sub} has {t.Length} indices");
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                Assert.True(a >= 0 && b >= 0 && c >= 0 && a < vc && b < vc && c < vc, $"{what} index out of range");
                Assert.True(a != b && b != c && a != c, $"{what} repeats an index in triangle {i / 3}");
                // The direction of this cross product follows the order a, b, c, and its length is
                // twice the triangle's area. It therefore serves both the area check and the
                // winding check below.
                var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                Assert.True(face.Length() > 1e-9f, $"{what} triangle {i / 3} has no area");
                // The three normals are summed so that a smooth-shaded corner may lean away from
                // the flat face. Only the sign of the dot product matters, so the sum is not
                // normalized.
                var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
                Assert.True(Vector3.Dot(face, n) > 0, $"{what} triangle {i / 3} is wound against its normals");
            }
        }
        // Walks the vertices rather than the triangles, so a vertex that no triangle uses must
        // still have a unit normal, within one percent.
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
    }

    [Theory, MemberData(nameof(Meshes))]
    public void Meshes_are_well_formed_and_have_a_material_per_sub_mesh(string name)
    {
        var model = ProceduralMeshes.Model(name);
        AssertWellFormed(model.Mesh, name);
        Assert.Equal(model.Mesh.SubMeshCount, model.MaterialNames.Count);
        Assert.All(model.Materials(), Assert.NotNull);
    }

    [Theory, MemberData(nameof(BodyParts))]
    public void Body_parts_are_well_formed(string body, string part)
    {
        var p = ProceduralBodies.Parts(body).Single(x => x.Name == part);
        AssertWellFormed(p.Model.Mesh, body + "/" + part);
    }

    [Fact]
    public void A_closed_box_faces_outward()
    {
        // the winding rule against a known shape: every face of a box points away from its centre
        var m = new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(1, 2, 0.5f)).Build("box");
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var v0 = m.Vertices[t[i]];
            var face = Vector3.Cross(m.Vertices[t[i + 1]] - v0, m.Vertices[t[i + 2]] - v0);
            // From the centre to any corner the offset is (±0.5, ±1, ±0.25). A top-face triangle
            // has a cross product along +Y and a corner 1 above the centre, so the dot product is
            // positive; wound the other way it would be negative.
            Assert.True(Vector3.Dot(face, v0 - new Vector3(1, 2, 3)) > 0);
        }
        // Compared without a tolerance: the corners, such as x 0.5 to 1.5 and z 2.75 to 3.25, are
        // exact in binary floating point.
        Assert.Equal(new Vector3(1, 2, 0.5f), m.Bounds.Size);
    }

    /// <summary>
    /// The floor props stand up from y = 0, while the ceiling lamp hangs from its origin down to
    /// about -0.7. The top must also be at least 0.05 above the bottom, so a flattened mesh fails.
    /// </summary>
    [Theory]
    [InlineData(ProceduralMeshes.Crate, 0f, 0.85f)]
    [InlineData(ProceduralMeshes.Table, 0f, 0.8f)]
    [InlineData(ProceduralMeshes.Shelf, 0f, 1.85f)]
    [InlineData(ProceduralMeshes.Chair, 0f, 1f)]
    [InlineData(ProceduralMeshes.CeilingLamp, -0.7f, 0.01f)]
    public void Props_rest_where_the_placement_expects(string name, float bottom, float maxTop)
    {
        var b = ProceduralMeshes.Get(name).Bounds;
        Assert.Equal(bottom, b.Min.Y, 0.02f);
        Assert.InRange(b.Max.Y, bottom + 0.05f, maxTop);
    }

    /// <summary>
    /// The leaf begins at x = 0 so that turning it about its origin swings it on its edge, whereas
    /// the frame straddles x = 0. For a width of 1.2 the leaf must end between 1.17 and 1.22, and
    /// the frame must reach at least from -0.6 to 0.6.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2.2f)]
    [InlineData(0.9f, 2f)]
    public void Door_leaf_hinges_on_its_origin_and_fills_the_opening(float width, float height)
    {
        var leaf = ProceduralMeshes.DoorLeafFor(new Vector2(width, height)).Mesh.Bounds;
        Assert.Equal(0f, leaf.Min.X, 0.001f);
        Assert.InRange(leaf.Max.X, width - 0.03f, width + 0.02f);
        Assert.InRange(leaf.Max.Y, height - 0.03f, height);
        var frame = ProceduralMeshes.DoorFrameFor(new Vector2(width, height)).Mesh.Bounds;
        Assert.True(frame.Min.X <= -width / 2 && frame.Max.X >= width / 2 && frame.Max.Y >= height);
        // Two separately built but equal sizes must give the same model object, so the lookup goes
        // by the value of the size.
        Assert.Same(ProceduralMeshes.DoorLeafFor(new Vector2(width, height)), ProceduralMeshes.DoorLeafFor(new Vector2(width, height)));
    }

    /// <summary>
    /// No two faces of the door leaf lie over each other in one plane: the raised panels and the
    /// handle plates lay on the slab's faces, which showed as a dashed seam and a bright crack.
    /// </summary>
    [Fact]
    public void No_two_faces_of_the_door_leaf_overlap_in_one_plane()
    {
        var mesh = ProceduralMeshes.DoorLeafFor(ProceduralMeshes.DefaultDoorSize).Mesh;
        var v = mesh.Vertices;
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 N)>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                var n = Vector3.Cross(b - a, c - a);
                // A triangle without area has no direction to normalize and cannot cover anything,
                // so it is left out.
                if (n.Length() < 1e-9f) continue;
                tris.Add((a, b, c, Vector3.Normalize(n)));
            }
        }
        static bool Inside(Vector3 p, (Vector3 A, Vector3 B, Vector3 C, Vector3 N) t)
        {
            // Positive when p lies on the inner side of the edge, seen along the triangle's
            // normal. The limit just above zero in the return excludes points on an edge, so two
            // triangles that merely share a diagonal do not count as overlapping.
            float Side(Vector3 e0, Vector3 e1) => Vector3.Dot(Vector3.Cross(e1 - e0, p - e0), t.N);
            return Side(t.A, t.B) > 1e-7f && Side(t.B, t.C) > 1e-7f && Side(t.C, t.A) > 1e-7f;
        }
        int overlaps = 0;
        for (int i = 0; i < tris.Count; i++)
        for (int j = i + 1; j < tris.Count; j++)
        {
            var (p, q) = (tris[i], tris[j]);
            // Keeps only pairs in one plane: normals within about 0.8 degrees of parallel, and q
            // no more than 1e-5 off p's plane. Abs lets faces that look in opposite directions
            // count too.
            if (MathF.Abs(Vector3.Dot(p.N, q.N)) < 0.9999f || MathF.Abs(Vector3.Dot(q.A - p.A, p.N)) > 1e-5f) continue;
            var mid = (q.A + q.B + q.C) / 3;
            // Probes the centroid and three points a tenth of the way in from the corners, which
            // keeps them off the edges. Both directions are tried because a small panel triangle
            // can lie inside a large slab triangle and be missed by all the large one's probes.
            Vector3[] probes = [mid, Vector3.Lerp(q.A, mid, 0.1f), Vector3.Lerp(q.B, mid, 0.1f), Vector3.Lerp(q.C, mid, 0.1f)];
            var pmid = (p.A + p.B + p.C) / 3;
            Vector3[] back = [pmid, Vector3.Lerp(p.A, pmid, 0.1f), Vector3.Lerp(p.B, pmid, 0.1f), Vector3.Lerp(p.C, pmid, 0.1f)];
            if (probes.Any(x => Inside(x, p)) || back.Any(x => Inside(x, q))) overlaps++;
        }
        Assert.Equal(0, overlaps);
    }

    /// <summary>The frames hang paintings: each is a picture (light and dark, in colour), not a bare canvas.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Picture_frames_hold_paintings(int index)
    {
        var tex = PaintingTextures.Get(index);
        var lum = new List<float>();
        for (int y = 0; y < tex.Height; y += 4)
        for (int x = 0; x < tex.Width; x += 4)
        {
            var c = tex.GetPixel(x, y);
            lum.Add(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        }
        float mean = lum.Average();
        // The standard deviation of the luminance: a canvas of one even shade gives 0, so the
        // limit of 0.04 demands light and dark areas.
        float spread = MathF.Sqrt(lum.Average(l => (l - mean) * (l - mean)));
        Assert.InRange(mean, 0.05f, 0.45f);      // old and dark, but something to see
        Assert.True(spread > 0.04f, $"painting {index} is flat (spread {spread})");
        Assert.Same(tex, PaintingTextures.Material(index).MainTexture);
        // The modulo makes the last painting compare itself with the first.
        Assert.NotSame(PaintingTextures.Get((index + 1) % PaintingTextures.Count), tex);
    }

    /// <summary>
    /// The wall plane is z = 0 and the room lies on the negative side, so a positive Max.Z means
    /// the mesh sinks into the wall. A thousandth is allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(ProceduralMeshes.Window)]
    [InlineData(ProceduralMeshes.PictureFrame)]
    [InlineData(ProceduralMeshes.WallLamp)]
    public void Wall_hung_things_stay_in_front_of_the_wall(string name)
    {
        var b = ProceduralMeshes.Get(name).Bounds;
        Assert.True(b.Max.Z <= 0.001f, $"{name} reaches {b.Max.Z} into the wall");
    }

    [Theory]
    [InlineData(ProceduralBodies.Stalker, 1.8f, 2.3f)]
    [InlineData(ProceduralBodies.Chaser, 1.5f, 2.2f)]
    public void Body_templates_have_named_parts_on_their_joints_and_stand_on_the_floor(string body, float minHeight, float maxHeight)
    {
        var root = ProceduralBodies.CreateTemplate(body);
        Assert.Equal(body, root.Name);
        foreach (var part in new[] { "Hips", "Torso", "Head", "Jaw", "Eye_L", "Eye_R", "Hand_L", "Hand_R", "Foot_L", "Foot_R" })
            Assert.NotNull(root.Transform.FindDescendant(part));
        // The upper arm must hang directly under the torso, so that it follows when the torso
        // turns.
        Assert.Equal("Torso", root.Transform.FindDescendant("UpperArm_L")!.Parent!.SceneObject.Name);

        // Joins the world bounds of the renderers into one height range. If there were none, low
        // would stay at float.MaxValue and the floor check would fail.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var wb = r.WorldBounds;
            low = MathF.Min(low, wb.Min.Y);
            high = MathF.Max(high, wb.Max.Y);
        }
        Assert.Equal(0f, low, 0.03f);
        Assert.InRange(high, minHeight, maxHeight);
    }
}
