using System.Runtime.CompilerServices;
/// <summary>
/// Float RGBA and height planes a generator paints into before they become a texture's bytes
/// and, from the height, a tangent-space normal map. Row 0 is the bottom row, like the texture.
/// </summary>
internal sealed class TextureCanvas
{
    public TextureCanvas(int size)
    {
        Size = size;
        Rgba = new Vector4[size * size];
        Height = new float[size * size];
    }

    public int Size { get; }
    public Vector4[] Rgba { get; }
    public float[] Height { get; }

    /// <summary>Pixel shader over texel centres: (u, v) → colour (alpha in w) and height 0..1.</summary>
    public delegate Vector4 PixelFunc(float u, float v, out float height);

    /// <summary>Fills every texel; rows run in parallel (each texel depends only on u, v, so the result is deterministic).</summary>
    public TextureCanvas Fill(PixelFunc f)
    {
        int n = Size;
        float inv = 1f / n;
        Parallel.For(0, n, y =>
        {
            float v = (y + 0.5f) * inv;
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                Rgba[i] = f((x + 0.5f) * inv, v, out Height[i]);
            }
        });
        return this;
    }

    /// <summary>The colour plane as RGBA bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToPixels()
    {
        var px = new byte[Rgba.Length * 4];
        for (int i = 0; i < Rgba.Length; i++)
        {
            var c = Rgba[i];
            px[i * 4] = ToByte(c.X); px[i * 4 + 1] = ToByte(c.Y); px[i * 4 + 2] = ToByte(c.Z); px[i * 4 + 3] = ToByte(c.W);
        }
        return px;
    }

    /// <summary>Normal map bytes from the height plane; differences wrap around the edges so it tiles like the colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToNormalPixels(float strength)
    {
        int n = Size;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            int yu = (y + 1) % n, yd = (y + n - 1) % n;
            for (int x = 0; x < n; x++)
            {
                int xr = (x + 1) % n, xl = (x + n - 1) % n;
                float dx = (Height[y * n + xr] - Height[y * n + xl]) * strength;
                float dy = (Height[yu * n + x] - Height[yd * n + x]) * strength;
                var nrm = Vector3.Normalize(new Vector3(-dx, -dy, 1f));
                int i = (y * n + x) * 4;
                px[i] = ToByte(nrm.X * 0.5f + 0.5f); px[i + 1] = ToByte(nrm.Y * 0.5f + 0.5f); px[i + 2] = ToByte(nrm.Z * 0.5f + 0.5f); px[i + 3] = 255;
            }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
