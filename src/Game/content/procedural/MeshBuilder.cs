/// <summary>
/// Collects boxes, cylinders, spheres and quads into one mesh with a sub-mesh per material slot.
/// Every face is wound clockwise seen from outside (the engine's front face), checked against the
/// outward direction each primitive knows, so callers never think about vertex order.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _subMeshes = [[]];

    /// <summary>Sub-mesh (material slot) that the next primitives go to.</summary>
    public int SubMesh { get; set; }

    /// <summary>Placement applied to the next primitives (rotation, translation, uniform scale).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _vertices.Count;

    /// <summary>Runs <paramref name="add"/> with an extra placement (local to the current one) and slot.</summary>
    public MeshBuilder With(Vector3 position, Quaternion rotation, int subMesh, Action<MeshBuilder> add)
    {
        var saved = Transform;
        int savedSub = SubMesh;
        Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * saved;
        SubMesh = subMesh;
        add(this);
        Transform = saved;
        SubMesh = savedSub;
        return this;
    }

    /// <summary>A quad; p0→p1 is the u edge and p0→p3 the v edge. Its front faces <paramref name="outward"/>.</summary>
    public MeshBuilder Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Vector2 uvScale = default)
    {
        var s = uvScale == default ? Vector2.One : uvScale;
        var n = Vector3.Normalize(outward);
        return QuadN(p0, p1, p2, p3, n, n, n, n, new(0, 0), new(s.X, 0), new(s.X, s.Y), new(0, s.Y));
    }

    /// <summary>A quad with a normal and UV per corner (smooth surfaces).</summary>
    public MeshBuilder QuadN(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Triangle(p0, p1, p2, n0, n1, n2, t0, t1, t2);
        Triangle(p0, p2, p3, n0, n2, n3, t0, t2, t3);
        return this;
    }

    /// <summary>A triangle whose front faces the way its vertex normals point. Degenerate triangles are dropped.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        var m = Transform;
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
        na = Vec.SafeNormalize(Vector3.TransformNormal(na, m));
        nb = Vec.SafeNormalize(Vector3.TransformNormal(nb, m));
        nc = Vec.SafeNormalize(Vector3.TransformNormal(nc, m));
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f) return this;
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(na); _normals.Add(nb); _normals.Add(nc);
        _uvs.Add(ta); _uvs.Add(tb); _uvs.Add(tc);
        var tris = Slot(SubMesh);
        // cross(b − a, c − a) points out of a front face in this engine
        if (Vector3.Dot(face, na + nb + nc) >= 0) { tris.Add(i); tris.Add(i + 1); tris.Add(i + 2); }
        else { tris.Add(i); tris.Add(i + 2); tris.Add(i + 1); }
        return this;
    }

    /// <summary>An axis-aligned box (before <see cref="Transform"/>) with UVs in metres on every face.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var saved = Transform;
        if (rotation is { } r) Transform = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(center) * saved;
        else Transform = Matrix4x4.CreateTranslation(center) * saved;
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v, float su, float sv)
        {
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var uu = u * Vector3.Dot(Vector3.Abs(u), h);
            var vv = v * Vector3.Dot(Vector3.Abs(v), h);
            Quad(c - uu - vv, c + uu - vv, c + uu + vv, c - uu + vv, n, new Vector2(su, sv));
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z);
        Transform = saved;
        return this;
    }

    /// <summary>A box from its minimum to its maximum corner.</summary>
    public MeshBuilder BoxMinMax(Vector3 min, Vector3 max) => Box((min + max) * 0.5f, max - min);

    /// <summary>A (possibly tapered) cylinder from <paramref name="a"/> to <paramref name="b"/>, with flat caps when asked.</summary>
    public MeshBuilder Cylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments = 12, bool caps = true)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f || segments < 3) return this;
        var d = axis / len;
        var e1 = Vec.SafeNormalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var e2 = Vector3.Cross(d, e1);
        float slope = (radiusA - radiusB) / len;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = e1 * MathF.Cos(a0) + e2 * MathF.Sin(a0);
            var r1 = e1 * MathF.Cos(a1) + e2 * MathF.Sin(a1);
            var n0 = Vector3.Normalize(r0 + d * slope);
            var n1 = Vector3.Normalize(r1 + d * slope);
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            if (radiusB <= 1e-5f)
                Triangle(a + r0 * radiusA, a + r1 * radiusA, b, n0, n1, Vector3.Normalize(n0 + n1), new(u0, 0), new(u1, 0), new((u0 + u1) * 0.5f, len));
            else if (radiusA <= 1e-5f)
                Triangle(b + r0 * radiusB, b + r1 * radiusB, a, n0, n1, Vector3.Normalize(n0 + n1), new(u0, len), new(u1, len), new((u0 + u1) * 0.5f, 0));
            else
                QuadN(a + r0 * radiusA, a + r1 * radiusA, b + r1 * radiusB, b + r0 * radiusB, n0, n1, n1, n0,
                    new(u0, 0), new(u1, 0), new(u1, len), new(u0, len));
            if (caps)
            {
                if (radiusA > 1e-5f) Triangle(a, a + r0 * radiusA, a + r1 * radiusA, -d, -d, -d, new(0.5f, 0.5f), CapUv(r0, e1, e2), CapUv(r1, e1, e2));
                if (radiusB > 1e-5f) Triangle(b, b + r0 * radiusB, b + r1 * radiusB, d, d, d, new(0.5f, 0.5f), CapUv(r0, e1, e2), CapUv(r1, e1, e2));
            }
        }
        return this;
    }

    private static Vector2 CapUv(Vector3 r, Vector3 e1, Vector3 e2) => new(0.5f + 0.5f * Vector3.Dot(r, e1), 0.5f + 0.5f * Vector3.Dot(r, e2));

    /// <summary>A lathe: a profile of (radius, height) points turned around the y axis through <paramref name="base"/>.</summary>
    public MeshBuilder Lathe(Vector3 @base, ReadOnlySpan<Vector2> profile, int segments = 16)
    {
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            var p = profile[k];
            var q = profile[k + 1];
            var slope = new Vector2(q.Y - p.Y, -(q.X - p.X));
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                var r0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var r1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var n0 = Vec.SafeNormalize(r0 * slope.X + Vector3.UnitY * slope.Y);
                var n1 = Vec.SafeNormalize(r1 * slope.X + Vector3.UnitY * slope.Y);
                if (n0 == Vector3.Zero) continue;
                var v0 = @base + r0 * p.X + Vector3.UnitY * p.Y;
                var v1 = @base + r1 * p.X + Vector3.UnitY * p.Y;
                var v2 = @base + r1 * q.X + Vector3.UnitY * q.Y;
                var v3 = @base + r0 * q.X + Vector3.UnitY * q.Y;
                float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
                if (p.X <= 1e-5f) Triangle(v0, v2, v3, n0, n1, n0, new(u0, p.Y), new(u1, q.Y), new(u0, q.Y));
                else if (q.X <= 1e-5f) Triangle(v0, v1, v2, n0, n1, n1, new(u0, p.Y), new(u1, p.Y), new(u1, q.Y));
                else QuadN(v0, v1, v2, v3, n0, n1, n1, n0, new(u0, p.Y), new(u1, p.Y), new(u1, q.Y), new(u0, q.Y));
            }
        }
        return this;
    }

    /// <summary>An ellipsoid (a sphere when the radii are equal), smooth-shaded.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int segments = 12, int rings = 8)
    {
        Vector3 P(int i, int j, out Vector3 n, out Vector2 uv)
        {
            float th = j * MathF.PI / rings, ph = i * MathF.Tau / segments;
            var s = new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph));
            n = Vec.SafeNormalize(s / radii);
            if (n == Vector3.Zero) n = s;
            uv = new Vector2(i / (float)segments, 1f - j / (float)rings);
            return center + s * radii;
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                var a = P(i, j, out var na, out var ta);
                var b = P(i + 1, j, out var nb, out var tb);
                var c = P(i + 1, j + 1, out var nc, out var tc);
                var d = P(i, j + 1, out var nd, out var td);
                if (j == 0) Triangle(a, c, d, na, nc, nd, ta, tc, td);
                else if (j == rings - 1) Triangle(a, b, c, na, nb, nc, ta, tb, tc);
                else QuadN(a, b, c, d, na, nb, nc, nd, ta, tb, tc, td);
            }
        return this;
    }

    /// <summary>A ring around the z axis (key bows, handles).</summary>
    public MeshBuilder Torus(Vector3 center, float radius, float thickness, int segments = 16, int sides = 8)
    {
        Vector3 P(int i, int j, out Vector3 n)
        {
            float a = i * MathF.Tau / segments, b = j * MathF.Tau / sides;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            n = dir * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
            return center + dir * radius + n * thickness;
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                var a = P(i, j, out var na); var b = P(i + 1, j, out var nb);
                var c = P(i + 1, j + 1, out var nc); var d = P(i, j + 1, out var nd);
                QuadN(a, b, c, d, na, nb, nc, nd, new(i / (float)segments, j / (float)sides), new((i + 1) / (float)segments, j / (float)sides),
                    new((i + 1) / (float)segments, (j + 1) / (float)sides), new(i / (float)segments, (j + 1) / (float)sides));
            }
        return this;
    }

    /// <summary>The mesh, with one sub-mesh per slot up to the highest used, bounds and tangents.</summary>
    public Mesh Build(string name)
    {
        int count = _subMeshes.Count;
        var m = new Mesh { Name = name, Vertices = [.. _vertices], Normals = [.. _normals], UVs = [.. _uvs] };
        m.SubMeshCount = count;
        for (int i = 0; i < count; i++) m.SetTriangles([.. _subMeshes[i]], i);
        m.RecalculateBounds();
        m.RecalculateTangents();
        return m;
    }

    private List<int> Slot(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh) _subMeshes.Add([]);
        return _subMeshes[subMesh];
    }
}
