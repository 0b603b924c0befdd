namespace Engine.Desktop;

/// <summary>
/// Builds a texture's mip levels on the CPU, all levels back to back as the GL upload takes them.
/// Software GL drivers compile a shader the first time they are asked to make mipmaps (tens of
/// milliseconds on the first frame); averaging here is cheap, and it is done in linear light
/// (the shader decodes every sample), so high-contrast textures do not darken with distance.
/// Colour is weighted by alpha, so transparent texels do not bleed into the edges of decals.
/// Each level is written in the texture's coding (authored gamma or the squared coding).
/// </summary>
internal static class MipChain
{
    // Byte to linear light, per colour coding.
    private static readonly float[] s_gamma = BuildDecode(ColourCoding.Gamma);
    private static readonly float[] s_squared = BuildDecode(2f);
    // Linear light back to the nearest byte: the 255 midpoints between neighbouring bytes' values.
    private static readonly float[] s_gammaSplits = BuildSplits(s_gamma);
    private static readonly float[] s_squaredSplits = BuildSplits(s_squared);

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
    /// <param name="rgba">Level 0 as authored (gamma 2.2 colour, or data).</param>
    /// <param name="coding">How the levels are written: <see cref="TexelCoding.Squared"/> recodes level 0 too;
    /// <see cref="TexelCoding.Data"/> (normal maps) averages the bytes as they are.</param>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, ref byte[] chain, TexelCoding coding = TexelCoding.AsStored)
    {
        int size = Size(width, height);
        if (chain.Length < size) chain = new byte[size];
        int bytes = width * height * 4;
        if (coding == TexelCoding.Squared) Recode(rgba[..bytes], chain);
        else rgba[..bytes].CopyTo(chain);
        return BuildOnTop(chain.AsSpan(), width, height, coding);
    }

    /// <summary>As <see cref="Build"/> with the full-size level already at the start of <paramref name="chain"/>, in its coding (no copy of it made).</summary>
    public static int BuildOnTop(Span<byte> chain, int width, int height, TexelCoding coding = TexelCoding.AsStored)
    {
        if (chain.Length < Size(width, height)) throw new ArgumentException("the chain buffer is too small", nameof(chain));
        int levels = 1, src = 0;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain, src, w, h, dst, nw, nh, coding);
            src = dst; w = nw; h = nh;
            levels++;
        }
        return levels;
    }

    /// <summary>Authored gamma bytes to the squared coding, alpha as it is.</summary>
    public static void Recode(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        var map = ColourCoding.ToSquared;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            into[i] = map[rgba[i]];
            into[i + 1] = map[rgba[i + 1]];
            into[i + 2] = map[rgba[i + 2]];
            into[i + 3] = rgba[i + 3];
        }
    }

    /// <summary>Each texel of the level at <paramref name="dst"/> from the (up to) four below it at <paramref name="src"/>.</summary>
    private static void Halve(Span<byte> p, int src, int w, int h, int dst, int nw, int nh, TexelCoding coding)
    {
        var decode = coding == TexelCoding.Squared ? s_squared : s_gamma;
        var splits = coding == TexelCoding.Squared ? s_squaredSplits : s_gammaSplits;
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                int o = dst + (y * nw + x) * 4;
                if (coding == TexelCoding.Data) AverageData(p, a, b, c, d, o);
                else AverageColour(p, a, b, c, d, o, decode, splits);
            }
        }
    }

    private static void AverageColour(Span<byte> p, int a, int b, int c, int d, int o, float[] decode, float[] splits)
    {
        int alpha = p[a + 3] + p[b + 3] + p[c + 3] + p[d + 3];
        for (int ch = 0; ch < 3; ch++)
        {
            float sum = alpha == 0
                ? (decode[p[a + ch]] + decode[p[b + ch]] + decode[p[c + ch]] + decode[p[d + ch]]) * 0.25f
                : (decode[p[a + ch]] * p[a + 3] + decode[p[b + ch]] * p[b + 3] + decode[p[c + ch]] * p[c + 3] + decode[p[d + ch]] * p[d + 3]) / alpha;
            p[o + ch] = Nearest(splits, sum);
        }
        p[o + 3] = (byte)((alpha + 2) / 4);
    }

    private static void AverageData(Span<byte> p, int a, int b, int c, int d, int o)
    {
        for (int ch = 0; ch < 4; ch++) p[o + ch] = (byte)((p[a + ch] + p[b + ch] + p[c + ch] + p[d + ch] + 2) / 4);
    }

    // The byte whose linear value is nearest: the dark end keeps every level (a table of linear
    // steps would lose the first few bytes there).
    private static byte Nearest(float[] splits, float linear)
    {
        int lo = 0, hi = splits.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (linear >= splits[mid]) lo = mid + 1;
            else hi = mid;
        }
        return (byte)lo;
    }

    private static float[] BuildDecode(float gamma)
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++) t[i] = MathF.Pow(i / 255f, gamma);
        return t;
    }

    private static float[] BuildSplits(float[] decode)
    {
        var t = new float[255];
        for (int i = 0; i < 255; i++) t[i] = (decode[i] + decode[i + 1]) * 0.5f;
        return t;
    }
}
