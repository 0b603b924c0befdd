namespace Engine.Desktop;

/// <summary>
/// Engine space (x right, y up, z forward, clockwise front faces) to GL clip space. The view
/// mirrors z so GL's eye looks down −z; the picture keeps its handedness, so engine front faces
/// stay clockwise on screen and the renderer culls GL's "front" (counter-clockwise) faces.
/// All matrices here use the row-vector convention of System.Numerics.
/// </summary>
public static class GlMath
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL perspective (depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        if (aspect <= 0) aspect = 1;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World to GL eye space for a camera whose world-to-local matrix is given.</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => worldToCamera * s_flipZ;

    /// <summary>Normalised device coordinates of a world point (x right, y up, both −1..1 on screen).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>A mirrored model matrix turns its triangles' winding around.</summary>
    public static bool Mirrors(in Matrix4x4 model) => model.GetDeterminant() < 0;
}

/// <summary>View-frustum planes of a view-projection matrix and the box test against them.</summary>
public static class Frustum
{
    /// <summary>Writes the six planes (left, right, bottom, top, near, far) of <paramref name="m"/> into <paramref name="planes"/>.</summary>
    public static void Extract(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool Visible(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        var e = b.Extents;
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, b.Center) + p.W < -r) return false;
        }
        return true;
    }
}
