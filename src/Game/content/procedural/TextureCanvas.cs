using System.Buffers;
using System.Runtime.CompilerServices;
/// <summary>
/// A float RGBA plane a decal is painted into before it becomes a texture's bytes; surfaces are
/// painted straight into their bytes (<see cref="PaintSurface"/>). Row 0 is the bottom row, like the texture.
/// </summary>
internal sealed class TextureCanvas
{
    public TextureCanvas(int size)
    {
        Size = size;
        Rgba = new Vector4[size * size];
    }

    public int Size { get; }
    public Vector4[] Rgba { get; }

    /// <summary>Pixel shader over texel centres: (u, v) → colour (alpha in w) and height 0..1.</summary>
    public delegate Vector4 PixelFunc(float u, float v, out float height);

    /// <summary>
    /// Paints a surface into the bytes of its colour texture and, from the heights, of its
    /// tangent-space normal map. Rows run in parallel (each texel depends only on u, v, so the
    /// result is deterministic); the height plane is borrowed only while painting.
    /// </summary>
    public static (byte[] Color, byte[] Normal) PaintSurface(int size, PixelFunc f, float normalStrength)
    {
        int n = size;
        float inv = 1f / n;
        var color = new byte[n * n * 4];
        var height = ArrayPool<float>.Shared.Rent(n * n);
        try
        {
            Parallel.For(0, n, y =>
            {
                float v = (y + 0.5f) * inv;
                for (int x = 0; x < n; x++)
                {
                    int i = y * n + x;
                    Put(color, i, f((x + 0.5f) * inv, v, out height[i]));
                }
            });
            return (color, NormalPixels(height, n, normalStrength));
        }
        finally { ArrayPool<float>.Shared.Return(height); }
    }

    /// <summary>The colour plane as RGBA bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToPixels()
    {
        var px = new byte[Rgba.Length * 4];
        for (int i = 0; i < Rgba.Length; i++) Put(px, i, Rgba[i]);
        return px;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(byte[] px, int i, Vector4 c)
    {
        px[i * 4] = ToByte(c.X); px[i * 4 + 1] = ToByte(c.Y); px[i * 4 + 2] = ToByte(c.Z); px[i * 4 + 3] = ToByte(c.W);
    }

    /// <summary>Normal map bytes from a height plane; differences wrap around the edges so it tiles like the colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] NormalPixels(float[] height, int n, float strength)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            int yu = (y + 1) % n, yd = (y + n - 1) % n;
            for (int x = 0; x < n; x++)
            {
                int xr = (x + 1) % n, xl = (x + n - 1) % n;
                float dx = (height[y * n + xr] - height[y * n + xl]) * strength;
                float dy = (height[yu * n + x] - height[yd * n + x]) * strength;
                var nrm = Vector3.Normalize(new Vector3(-dx, -dy, 1f));
                int i = (y * n + x) * 4;
                px[i] = ToByte(nrm.X * 0.5f + 0.5f); px[i + 1] = ToByte(nrm.Y * 0.5f + 0.5f); px[i + 2] = ToByte(nrm.Z * 0.5f + 0.5f); px[i + 3] = 255;
            }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
