namespace Engine.Desktop;

/// <summary>
/// Builds a texture's mip levels on the CPU, all levels back to back as the GL upload takes them.
/// Software GL drivers compile a shader the first time they are asked to make mipmaps (tens of
/// milliseconds on the first frame); averaging here is cheap, and it is done in linear light
/// (the shader decodes every sample), so high-contrast textures do not darken with distance.
/// Colour is weighted by alpha, so transparent texels do not bleed into the edges of decals.
/// </summary>
internal static class MipChain
{
    private static readonly float[] s_decode = BuildDecode();
    // Linear 0..1 in 4096 steps to the display byte.
    private static readonly byte[] s_encode = BuildEncode();

    /// <summary>Number of levels down to 1×1.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Bytes of all levels of an RGBA8 chain.</summary>
    public static int Size(int width, int height)
    {
        int total = 0;
        while (true)
        {
            total += width * height * 4;
            if (width == 1 && height == 1) return total;
            width = Math.Max(1, width / 2); height = Math.Max(1, height / 2);
        }
    }

    /// <summary>
    /// Writes level 0 (<paramref name="rgba"/>) and every smaller level into <paramref name="chain"/>,
    /// which grows when too small. Returns the number of levels.
    /// </summary>
    /// <param name="linear">Data rather than colour (normal maps): plain averages of the bytes.</param>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, ref byte[] chain, bool linear = false)
    {
        int size = Size(width, height);
        if (chain.Length < size) chain = new byte[size];
        rgba[..(width * height * 4)].CopyTo(chain);
        return BuildOnTop(chain.AsSpan(), width, height, linear);
    }

    /// <summary>As <see cref="Build"/> with the full-size level already at the start of <paramref name="chain"/> (no copy of it made).</summary>
    public static int BuildOnTop(Span<byte> chain, int width, int height, bool linear = false)
    {
        if (chain.Length < Size(width, height)) throw new ArgumentException("the chain buffer is too small", nameof(chain));
        int levels = 1, src = 0;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain, src, w, h, dst, nw, nh, linear);
            src = dst; w = nw; h = nh;
            levels++;
        }
        return levels;
    }

    /// <summary>Each texel of the level at <paramref name="dst"/> from the (up to) four below it at <paramref name="src"/>.</summary>
    private static void Halve(Span<byte> p, int src, int w, int h, int dst, int nw, int nh, bool linear)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                int o = dst + (y * nw + x) * 4;
                if (linear) AverageData(p, a, b, c, d, o);
                else AverageColour(p, a, b, c, d, o);
            }
        }
    }

    private static void AverageColour(Span<byte> p, int a, int b, int c, int d, int o)
    {
        int alpha = p[a + 3] + p[b + 3] + p[c + 3] + p[d + 3];
        for (int ch = 0; ch < 3; ch++)
        {
            float sum = alpha == 0
                ? (s_decode[p[a + ch]] + s_decode[p[b + ch]] + s_decode[p[c + ch]] + s_decode[p[d + ch]]) * 0.25f
                : (s_decode[p[a + ch]] * p[a + 3] + s_decode[p[b + ch]] * p[b + 3] + s_decode[p[c + ch]] * p[c + 3] + s_decode[p[d + ch]] * p[d + 3]) / alpha;
            p[o + ch] = s_encode[Math.Clamp((int)(sum * 4095f + 0.5f), 0, 4095)];
        }
        p[o + 3] = (byte)((alpha + 2) / 4);
    }

    private static void AverageData(Span<byte> p, int a, int b, int c, int d, int o)
    {
        for (int ch = 0; ch < 4; ch++) p[o + ch] = (byte)((p[a + ch] + p[b + ch] + p[c + ch] + p[d + ch] + 2) / 4);
    }

    private static float[] BuildDecode()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++) t[i] = MathF.Pow(i / 255f, 2.2f);
        return t;
    }

    private static byte[] BuildEncode()
    {
        var t = new byte[4096];
        for (int i = 0; i < t.Length; i++) t[i] = (byte)Math.Clamp((int)MathF.Round(MathF.Pow(i / 4095f, 1f / 2.2f) * 255f), 0, 255);
        return t;
    }
}
