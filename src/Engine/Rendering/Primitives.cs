/*
 * Builds box, quad and plane meshes from fixed corner layouts, then derives their bounds and
 * tangents. Cube, Quad and Plane build on a thread's first call and return the same instance
 * afterwards, so an edit to one reaches all its users on that thread; BuildBox returns a new mesh
 * per call.
 */
namespace Engine;

/// <summary>Unit primitive meshes built in code (shared, cached per engine thread).</summary>
public static class Primitives
{
    /// <summary>
    /// Each thread has its own slots, which start null, so they are filled on demand rather than by
    /// an initializer.
    /// </summary>
    [ThreadStatic] private static Mesh? s_cube, s_quad, s_plane;

    /// <summary>A 1×1×1 cube centred on the origin, 24 vertices, UVs per face.</summary>
    public static Mesh Cube() => s_cube ??= BuildBox(Vector3.One, "Cube");

    /// <summary>A 1×1 quad in the XY plane facing −z (visible from a camera in front of it).</summary>
    public static Mesh Quad() => s_quad ??= BuildQuad();

    /// <summary>A 1×1 plane in the XZ plane facing +y.</summary>
    public static Mesh Plane() => s_plane ??= BuildPlane();

    public static Mesh BuildBox(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Index of the face's first corner; corners are not shared between faces, so each
            // keeps its own normal and UVs.
            int b = verts.Count;
            // For size (2,4,6), h is (1,2,3): the +X face centres on (1,0,0), with half-edges 3
            // along Z and 2 along Y. Abs keeps the half-length positive when an axis is negative.
            var c = n * h;
            var uu = u * Vector3.Dot(Vector3.Abs(u), h);
            var vv = v * Vector3.Dot(Vector3.Abs(v), h);
            verts.Add(c - uu - vv); verts.Add(c + uu - vv); verts.Add(c + uu + vv); verts.Add(c - uu + vv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
            // clockwise seen from outside (front faces are clockwise in this engine)
            tris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        // In each call u cross v must equal -n, as here with -X cross Y = -Z; otherwise the face's
        // winding would point inward.
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var m = new Mesh { Name = name, Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateBounds();
        // Runs after normals and UVs are set, because without them the tangents would come out
        // zero.
        m.RecalculateTangents();
        return m;
    }

    private static Mesh BuildQuad()
    {
        // The index order agrees with the normals: triangle 0, 2, 1 has edges (1,1,0) and (1,0,0),
        // whose cross product points to -Z.
        var m = new Mesh
        {
            Name = "Quad",
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        m.RecalculateBounds();
        m.RecalculateTangents();
        return m;
    }

    private static Mesh BuildPlane()
    {
        // U grows along +X and V along +Z; the same index order as the quad gives +Y here,
        // matching the normals.
        var m = new Mesh
        {
            Name = "Plane",
            Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        m.RecalculateBounds();
        m.RecalculateTangents();
        return m;
    }
}
