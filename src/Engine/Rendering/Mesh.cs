/*
 * Holds vertex arrays shared by one or more triangle index lists, and derives bounds, normals and
 * tangents from them. The index setters, Clear and the Recalculate methods end in Touch, which
 * raises Version; assigning a vertex array does not, so follow it with one of those calls.
 * Tangents are computed from positions, UVs and normals, so refresh stale normals first. Arrays
 * are stored and handed out by reference, so in-place edits show in the mesh at once.
 */
using System.Buffers;

namespace Engine;

/// <summary>A triangle mesh built at run time; one or more sub-meshes index into shared vertices.</summary>
public sealed class Mesh : ISharedAsset
{
    /// <summary>
    /// Holds at least one list, since each writer keeps entry 0; Triangles reads that entry without
    /// a check.
    /// </summary>
    private int[][] _subMeshes = [[]];

    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Bounds Bounds { get; set; }
    /// <summary>Bumps on every change so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Triangles of sub-mesh 0 (setting replaces all sub-meshes with one).</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set { _subMeshes = [value ?? []]; Touch(); }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var n = new int[Math.Max(1, value)][];
            // Growing keeps the present lists and adds empty ones, shrinking drops the tail: from
            // 1 to 3 keeps list 0 and adds two empty lists.
            for (int i = 0; i < n.Length; i++) n[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = n;
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];
    /// <summary>
    /// The index must be below SubMeshCount, so raise the count before filling a new sub-mesh.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh) { _subMeshes[subMesh] = triangles; Touch(); }

    public void Clear()
    {
        Vertices = []; Normals = []; UVs = []; Tangents = []; Colors = [];
        _subMeshes = [[]];
        Touch();
    }

    /// <summary>Marks the mesh changed after editing arrays in place.</summary>
    public void Touch() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; Touch(); return; }
        // Starting from a real vertex keeps the origin out of the box: x values 5 and 7 give 5 to
        // 7, not 0 to 7.
        Vector3 mn = Vertices[0], mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = Bounds.FromMinMax(mn, mx);
        Touch();
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The cross product's length is twice the triangle's area, so adding it
                // unnormalized gives larger triangles more weight.
                var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Vec.SafeNormalize(n[i]);
        Normals = n;
        Touch();
    }

    /// <summary>Per-vertex tangents from UVs (w = handedness).</summary>
    public void RecalculateTangents() => RecalculateTangents(new Vector4[Vertices.Length]);

    /// <summary>
    /// Per-vertex tangents from UVs (w = handedness), written into <paramref name="tangents"/> (one a
    /// vertex), which becomes <see cref="Tangents"/>: a mesh rebuilt often passes the same buffer
    /// each time and allocates nothing.
    /// </summary>
    public void RecalculateTangents(Vector4[] tangents)
    {
        int vc = Vertices.Length;
        if (tangents.Length != vc) throw new ArgumentException($"{tangents.Length} tangents for {vc} vertices", nameof(tangents));
        // Without one UV and one normal per vertex there is nothing to solve, so the buffer, which
        // may hold old values, is zeroed.
        if (UVs.Length != vc || Normals.Length != vc)
        {
            Array.Clear(tangents);
            Tangents = tangents;
            Touch();
            return;
        }
        // Rented arrays can be longer than asked and hold old data, hence the clearing and the
        // loops bounded by vc.
        var tan = ArrayPool<Vector3>.Shared.Rent(vc);
        var bit = ArrayPool<Vector3>.Shared.Rent(vc);
        try
        {
            Array.Clear(tan, 0, vc);
            Array.Clear(bit, 0, vc);
            foreach (var tris in _subMeshes)
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                    var e1 = Vertices[b] - Vertices[a];
                    var e2 = Vertices[c] - Vertices[a];
                    var d1 = UVs[b] - UVs[a];
                    var d2 = UVs[c] - UVs[a];
                    float r = d1.X * d2.Y - d2.X * d1.Y;
                    // A UV area near zero gives no direction and would blow up the division, so
                    // the triangle adds nothing.
                    if (MathF.Abs(r) < 1e-12f) continue;
                    r = 1f / r;
                    // Solves e1 and e2 for the directions in which U and V grow; UV edges (1,0)
                    // and (0,1) give s = e1 and t = e2.
                    var s = (e1 * d2.Y - e2 * d1.Y) * r;
                    var t = (e2 * d1.X - e1 * d2.X) * r;
                    tan[a] += s; tan[b] += s; tan[c] += s;
                    bit[a] += t; bit[b] += t; bit[c] += t;
                }
            for (int i = 0; i < vc; i++)
            {
                var n = Normals[i];
                var t = Vec.SafeNormalize(tan[i] - n * Vector3.Dot(n, tan[i]));
                // With no usable tangent, any direction perpendicular to the normal serves; X
                // replaces Y when the normal is nearly vertical, where the cross product would
                // vanish.
                if (t == Vector3.Zero) t = Vec.SafeNormalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
                // Mirrored UVs turn the summed bitangent against cross(n, t) and give -1; a zero
                // sum gives 1.
                float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0 ? -1f : 1f;
                tangents[i] = new Vector4(t, w);
            }
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(tan);
            ArrayPool<Vector3>.Shared.Return(bit);
        }
        Tangents = tangents;
        Touch();
    }
}
