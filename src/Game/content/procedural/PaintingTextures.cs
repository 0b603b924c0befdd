/// <summary>
/// The pictures in the rooms' frames: small, dark, old oil paintings drawn from noise (a dusk
/// landscape, a portrait whose face is only a pale smudge, a grey sea with a boat), each under
/// yellowed varnish, darkened at its edges and crazed with fine cracks.
/// </summary>
public static class PaintingTextures
{
    public const int Count = 3;
    public const int Width = 96, Height = 128;

    private static readonly Texture2D?[] s_made = new Texture2D?[Count];
    private static readonly Lock s_gate = new();

    /// <summary>Painting <paramref name="index"/> (0 to <see cref="Count"/> - 1), made once.</summary>
    public static Texture2D Get(int index)
    {
        index = ((index % Count) + Count) % Count;
        lock (s_gate) return s_made[index] ??= Paint(index);
    }

    private static readonly Material?[] s_materials = new Material?[Count];

    /// <summary>The canvas material of painting <paramref name="index"/> (the picture frame's second slot).</summary>
    public static Material Material(int index)
    {
        index = ((index % Count) + Count) % Count;
        lock (s_gate) return s_materials[index] ??= new Material($"Painting{index}") { MainTexture = Get(index), Color = Color.White };
    }

    public static void ClearCache()
    {
        lock (s_gate)
        {
            Array.Clear(s_made);
            Array.Clear(s_materials);
        }
    }

    private static Texture2D Paint(int index)
    {
        var tex = new Texture2D(Width, Height) { Name = $"Painting{index}", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;   // v = 0 at the bottom
            var c = index switch { 0 => Landscape(u, v), 1 => Portrait(u, v), _ => Sea(u, v) };
            tex.SetPixel(x, y, Aged(c, u, v, index));
        }
        tex.Apply();
        return tex;
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Value noise on a lattice, smooth between.
    private static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float Corner(int i, int j)
        {
            uint h = (uint)((xi + i) * 374761393 + (yi + j) * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Corner(0, 0) + (Corner(1, 0) - Corner(0, 0)) * sx;
        float b = Corner(0, 1) + (Corner(1, 1) - Corner(0, 1)) * sx;
        return a + (b - a) * sy;
    }

    private static float Fbm(float x, float y, int seed) =>
        0.5f * Noise(x, y, seed) + 0.25f * Noise(x * 2.1f, y * 2.1f, seed + 1) + 0.125f * Noise(x * 4.3f, y * 4.3f, seed + 2);

    private static Vector3 Landscape(float u, float v)
    {
        var sky = Mix(new Vector3(0.42f, 0.3f, 0.2f), new Vector3(0.12f, 0.13f, 0.16f), Smooth(0.55f, 1f, v));
        float sun = 1 - Smooth(0.05f, 0.09f, Vector2.Distance(new Vector2(u, v), new Vector2(0.68f, 0.62f)));
        sky = Mix(sky, new Vector3(0.75f, 0.55f, 0.3f), sun);
        float hills = 0.45f + 0.08f * Fbm(u * 3, 0.5f, 11);
        float near = 0.28f + 0.06f * Fbm(u * 5, 2.5f, 12);
        var c = v > hills ? sky : v > near ? new Vector3(0.16f, 0.15f, 0.1f) : new Vector3(0.08f, 0.08f, 0.05f);
        // a bare tree on the near hill
        float trunk = MathF.Abs(u - 0.3f) < 0.012f && v < near + 0.25f && v > near - 0.02f ? 1 : 0;
        float branch = MathF.Abs(v - (near + 0.18f + (u - 0.3f) * 0.8f)) < 0.008f && MathF.Abs(u - 0.36f) < 0.07f ? 1 : 0;
        return Mix(c, new Vector3(0.04f, 0.035f, 0.03f), MathF.Max(trunk, branch));
    }

    private static Vector3 Portrait(float u, float v)
    {
        var c = Mix(new Vector3(0.07f, 0.06f, 0.05f), new Vector3(0.16f, 0.12f, 0.09f), Fbm(u * 3, v * 3, 21));
        // shoulders and a dark coat
        float shoulders = v < 0.38f - 0.5f * (u - 0.5f) * (u - 0.5f) * 4 ? 1 : 0;
        c = Mix(c, new Vector3(0.05f, 0.045f, 0.05f), shoulders);
        // the head: an oval, its face no more than a pale smudge with two shadows for eyes
        float head = new Vector2((u - 0.5f) / 0.17f, (v - 0.58f) / 0.22f).Length();
        var face = Mix(new Vector3(0.5f, 0.42f, 0.34f), new Vector3(0.3f, 0.24f, 0.2f), Fbm(u * 9, v * 9, 22));
        c = Mix(c, face, 1 - Smooth(0.85f, 1.05f, head));
        foreach (float ex in new[] { 0.44f, 0.56f })
            c = Mix(c, new Vector3(0.06f, 0.05f, 0.05f), 1 - Smooth(0.015f, 0.035f, Vector2.Distance(new Vector2(u, v), new Vector2(ex, 0.61f))));
        return c;
    }

    private static Vector3 Sea(float u, float v)
    {
        var sky = Mix(new Vector3(0.3f, 0.31f, 0.3f), new Vector3(0.14f, 0.15f, 0.17f), Smooth(0.5f, 1f, v) + 0.2f * Fbm(u * 4, v * 2, 31));
        float wave = 0.04f * MathF.Sin(u * 40 + v * 90) * (0.5f - v);
        var sea = Mix(new Vector3(0.08f, 0.1f, 0.11f), new Vector3(0.2f, 0.22f, 0.22f), Fbm(u * 6, v * 20, 32) + wave);
        var c = v > 0.5f ? sky : sea;
        // a small boat on the horizon, its sail a pale triangle
        float hull = MathF.Abs(v - 0.505f) < 0.012f && MathF.Abs(u - 0.62f) < 0.05f ? 1 : 0;
        float sail = v > 0.515f && v < 0.6f && u > 0.6f && u < 0.6f + (0.6f - v) * 0.6f ? 1 : 0;
        c = Mix(c, new Vector3(0.05f, 0.04f, 0.04f), hull);
        return Mix(c, new Vector3(0.45f, 0.42f, 0.36f), sail);
    }

    // Old varnish: yellowed, darker toward the frame, crazed with fine cracks.
    private static Color Aged(Vector3 c, float u, float v, int index)
    {
        float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        float vignette = 0.55f + 0.45f * Smooth(0f, 0.22f, edge);
        float crack = Noise(u * 60, v * 60, 40 + index) > 0.93f ? 0.75f : 1f;
        var varnish = new Vector3(1.0f, 0.88f, 0.62f);
        var o = c * varnish * vignette * crack * (0.9f + 0.2f * Noise(u * 25, v * 25, 50 + index));
        return new Color(o.X, o.Y, o.Z, 1);
    }
}
