using System.Runtime.CompilerServices;

/// <summary>The tileable surface generators. Each pattern repeats a whole number of times over the unit square.</summary>
internal static class SurfaceTextures
{
    public sealed record Surface(Func<int, TextureCanvas.PixelFunc> Shader, float NormalStrength);

    public static Surface? Find(string name) => name switch
    {
        ProceduralTextures.Plaster => new(Plaster, 3f),
        ProceduralTextures.Brick => new(Brick, 6f),
        ProceduralTextures.Concrete => new(Concrete, 4f),
        ProceduralTextures.WoodPlanks => new(WoodPlanks, 5f),
        ProceduralTextures.Tiles => new(s => Tiles(s, checker: false), 6f),
        ProceduralTextures.CheckerTiles => new(s => Tiles(s, checker: true), 6f),
        ProceduralTextures.Wallpaper => new(Wallpaper, 3f),
        ProceduralTextures.Dirt => new(Dirt, 6f),
        ProceduralTextures.CeilingPanels => new(CeilingPanels, 4f),
        ProceduralTextures.Wood => new(Wood, 3f),
        ProceduralTextures.Metal => new(Metal, 2f),
        ProceduralTextures.Rust => new(Rust, 5f),
        ProceduralTextures.Fabric => new(Fabric, 2f),
        ProceduralTextures.Cardboard => new(Cardboard, 2f),
        ProceduralTextures.Carpet => new(Carpet, 2f),
        ProceduralTextures.Stone => new(Stone, 6f),
        _ => null,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Opaque(Vector3 c) => new(c, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Hairline cracks: the zero crossings of a noise field are long wandering lines; a second field keeps them to patches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cracks(float u, float v, int cells, int seed, float width = 0.012f)
    {
        float field = Noise.Fbm(u, v, cells, cells, 4, seed, 0.55f);
        float mask = Smooth(0.05f, 0.35f, Noise.Fbm(u, v, 2, 2, 3, seed + 1));
        return (1f - Smooth(width * 0.4f, width, MathF.Abs(field))) * mask;
    }

    /// <summary>Water stains running down a wall: vertical streaks from a field stretched along v.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Streaks(float u, float v, int seed)
    {
        float s = Noise.Fbm(u, v, 12, 2, 3, seed);
        float mask = Noise.Fbm(u, v, 3, 3, 2, seed + 5);
        return Smooth(0.15f, 0.6f, s) * Smooth(-0.1f, 0.4f, mask);
    }

    private static TextureCanvas.PixelFunc Plaster(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float blotch = Noise.Fbm(u, v, 4, 4, 5, seed);
        float grain = Noise.Fbm(u, v, 64, 64, 2, seed + 1);
        float crack = Cracks(u, v, 3, seed + 2);
        float stain = Streaks(u, v, seed + 3);
        var c = new Vector3(0.72f, 0.68f, 0.6f) * (0.88f + 0.12f * blotch + 0.04f * grain);
        c = Mix(c, new Vector3(0.45f, 0.4f, 0.3f), stain * 0.45f);
        c *= 1f - crack * 0.45f;
        h = 0.5f + 0.25f * blotch + 0.08f * grain - crack * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Brick(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Columns = 4, Rows = 8;
        float ry = v * Rows;
        int row = (int)MathF.Floor(ry);
        float rx = u * Columns + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(rx) % Columns;
        float fx = Frac(rx), fy = Frac(ry);
        // distance to the brick's edge in brick-height units
        float edge = MathF.Min(MathF.Min(fx, 1 - fx) * 2f, MathF.Min(fy, 1 - fy));
        float jitter = Noise.Fbm(u, v, 32, 32, 2, seed + 9) * 0.03f;
        float mortar = 1f - Smooth(0.06f, 0.1f, edge + jitter);
        float id = Hash.Unit(col, row % Rows, seed);
        float id2 = Hash.Unit(col, row % Rows, seed + 1);
        var brick = Mix(new Vector3(0.42f, 0.17f, 0.11f), new Vector3(0.6f, 0.3f, 0.2f), id);
        brick = Mix(brick, new Vector3(0.3f, 0.26f, 0.24f), id2 > 0.85f ? 0.6f : 0f);
        float n = Noise.Fbm(u, v, 16, 16, 4, seed + 2);
        brick *= 0.85f + 0.25f * n;
        var mortarC = new Vector3(0.55f, 0.52f, 0.47f) * (0.9f + 0.2f * Noise.Fbm(u, v, 48, 48, 2, seed + 3));
        var c = Mix(brick, mortarC, mortar);
        float soot = Smooth(0.1f, 0.7f, Noise.Fbm(u, v, 3, 3, 4, seed + 4));
        c *= 1f - soot * 0.45f;
        c = Mix(c, new Vector3(0.35f, 0.33f, 0.25f), Streaks(u, v, seed + 5) * 0.35f);
        float chip = Smooth(0.55f, 0.7f, Noise.Fbm(u, v, 24, 24, 3, seed + 6));
        h = (1f - mortar) * (0.75f + 0.1f * n - chip * 0.25f) + Smooth(0f, 0.15f, edge) * 0.1f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Concrete(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float big = Noise.Fbm(u, v, 3, 3, 5, seed);
        float fine = Noise.Fbm(u, v, 48, 48, 2, seed + 1);
        var (f1, _, _) = Noise.Cellular(u, v, 40, seed + 2);
        float pore = 1f - Smooth(0.08f, 0.16f, f1);
        float seam = 1f - Smooth(0.003f, 0.008f, MathF.Min(v, 1 - v));
        float tie = 0f;
        for (int i = 0; i < 2; i++)
        {
            float cx = 0.25f + 0.5f * i, cy = 0.5f;
            float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
            tie = MathF.Max(tie, 1f - Smooth(0.012f, 0.02f, d));
        }
        var c = new Vector3(0.5f, 0.5f, 0.48f) * (0.82f + 0.18f * big + 0.05f * fine);
        c = Mix(c, new Vector3(0.3f, 0.32f, 0.3f), Streaks(u, v, seed + 3) * 0.5f);
        float crack = Cracks(u, v, 2, seed + 4, 0.01f);
        c *= 1f - 0.35f * pore - 0.3f * seam - 0.5f * tie - 0.4f * crack;
        h = 0.5f + 0.2f * big + 0.05f * fine - 0.3f * pore - 0.3f * seam - 0.4f * tie - 0.3f * crack;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc WoodPlanks(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Planks = 8;
        float pv = v * Planks;
        int plank = (int)MathF.Floor(pv);
        float across = Frac(pv);
        float joint = Hash.Unit(plank, 0, seed);
        float along = Frac(u - joint);
        float tint = Hash.Unit(plank, 1, seed);
        float grainWarp = Noise.Fbm(u, v, 2, 8, 3, seed + 1) * 3f;
        float rings = Frac((v * Planks * 3f + grainWarp) + tint * 10f);
        float ringLine = Smooth(0.75f, 0.95f, rings);
        float streak = Noise.Fbm(u, v, 4, 64, 2, seed + 2);
        var light = Mix(new Vector3(0.48f, 0.32f, 0.18f), new Vector3(0.38f, 0.24f, 0.13f), tint);
        var c = light * (0.85f + 0.12f * streak) * (1f - 0.25f * ringLine);
        float gap = 1f - Smooth(0.02f, 0.05f, MathF.Min(across, 1 - across));
        float end = 1f - Smooth(0.0015f, 0.004f, MathF.Min(along, 1 - along));
        float gaps = MathF.Max(gap, end);
        float wear = Smooth(0f, 0.6f, Noise.Fbm(u, v, 4, 4, 4, seed + 3));
        c = Mix(c, new Vector3(0.2f, 0.15f, 0.1f), wear * 0.5f);
        // gaps take one colour and depth whichever planks they part, so plank edges meet continuously
        c = Mix(c, new Vector3(0.09f, 0.06f, 0.035f), gaps);
        h = Mathx.Lerp(0.7f - ringLine * 0.05f + streak * 0.05f, 0.1f, gaps);
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Tiles(int seed, bool checker) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Count = 8;
        float tx = u * Count, ty = v * Count;
        int ix = (int)MathF.Floor(tx), iy = (int)MathF.Floor(ty);
        float fx = Frac(tx), fy = Frac(ty);
        float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
        float grout = 1f - Smooth(0.035f, 0.06f, edge);
        float id = Hash.Unit(ix, iy, seed);
        Vector3 tile = checker
            ? ((ix + iy) % 2 == 0 ? new Vector3(0.78f, 0.76f, 0.7f) : new Vector3(0.12f, 0.12f, 0.13f))
            : Mix(new Vector3(0.78f, 0.8f, 0.76f), new Vector3(0.66f, 0.72f, 0.7f), id);
        tile *= 0.93f + 0.07f * Noise.Fbm(u, v, 16, 16, 2, seed + 1);
        // per-tile features fade out in the grout, so neighbouring tiles meet continuously
        float crack = id > 0.8f ? Smooth(0.93f, 0.98f, Noise.Ridged(u, v, 8, 8, 3, seed + 2)) * (1f - grout) : 0f;
        float dirt = Smooth(-0.2f, 0.6f, Noise.Fbm(u, v, 4, 4, 4, seed + 3));
        var groutC = Mix(new Vector3(0.45f, 0.43f, 0.38f), new Vector3(0.2f, 0.18f, 0.14f), dirt);
        var c = Mix(tile, groutC, grout);
        c = Mix(c, new Vector3(0.35f, 0.3f, 0.2f), dirt * 0.3f);
        c *= 1f - crack * 0.6f;
        float bevel = Smooth(0.05f, 0.12f, edge);
        h = 0.3f + 0.6f * bevel - crack * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Wallpaper(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Cols = 4, Rows = 4;
        float cx = u * Cols;
        int col = (int)MathF.Floor(cx);
        float cy = v * Rows + (col % 2 == 0 ? 0f : 0.5f);
        float lx = Frac(cx) - 0.5f, ly = Frac(cy) - 0.5f;
        float r = MathF.Sqrt(lx * lx + ly * ly);
        float a = MathF.Atan2(ly, MathF.Abs(lx));
        float petals = MathF.Abs(MathF.Cos(a * 3f)) * 0.3f + 0.08f;
        float motif = 1f - Smooth(petals - 0.02f, petals + 0.01f, r);
        float ring = 1f - Smooth(0.006f, 0.015f, MathF.Abs(r - 0.42f));
        float stripe = Smooth(0.45f, 0.5f, MathF.Abs(Frac(u * Cols * 2f) - 0.5f) * 2f);
        var paper = new Vector3(0.45f, 0.5f, 0.36f);
        var ink = new Vector3(0.28f, 0.3f, 0.2f);
        var c = Mix(paper, ink, MathF.Max(motif * 0.8f, ring * 0.6f));
        c = Mix(c, paper * 0.85f, stripe * 0.4f);
        float fade = Noise.Fbm(u, v, 3, 3, 4, seed);
        c *= 0.85f + 0.15f * fade;
        c = Mix(c, new Vector3(0.4f, 0.33f, 0.2f), Streaks(u, v, seed + 1) * 0.5f);
        float peelField = Noise.Fbm(u, v, 4, 4, 4, seed + 2);
        float peel = Smooth(0.42f, 0.45f, peelField);
        float lip = Smooth(0.36f, 0.42f, peelField) * (1f - peel);
        var plaster = new Vector3(0.62f, 0.58f, 0.52f) * (0.9f + 0.1f * Noise.Fbm(u, v, 32, 32, 2, seed + 3));
        c = Mix(c, plaster, peel);
        c *= 1f - lip * 0.35f;
        h = 0.6f - peel * 0.2f + lip * 0.15f + motif * 0.03f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Dirt(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float big = Noise.Fbm(u, v, 4, 4, 5, seed);
        var (f1, f2, id) = Noise.Cellular(u, v, 16, seed + 1);
        float stoneMask = Hash.Unit(id, 7, seed) > 0.55f ? 1f - Smooth(0.22f, 0.32f, f1) : 0f;
        float fine = Noise.Fbm(u, v, 64, 64, 2, seed + 2);
        var soil = Mix(new Vector3(0.24f, 0.18f, 0.12f), new Vector3(0.36f, 0.28f, 0.19f), big * 0.5f + 0.5f);
        soil *= 0.9f + 0.15f * fine;
        var stone = Mix(new Vector3(0.4f, 0.38f, 0.34f), new Vector3(0.3f, 0.27f, 0.24f), Hash.Unit(id, 3, seed));
        var c = Mix(soil, stone, stoneMask);
        float crack = Smooth(0.92f, 0.98f, Noise.Ridged(u, v, 4, 4, 3, seed + 3)) * (1f - stoneMask);
        c *= 1f - crack * 0.5f;
        h = 0.4f + 0.2f * big + 0.05f * fine + stoneMask * (0.3f + 0.2f * (f2 - f1)) - crack * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc CeilingPanels(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Count = 2;
        float fx = Frac(u * Count), fy = Frac(v * Count);
        float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
        float bar = 1f - Smooth(0.015f, 0.025f, edge);
        var (hole, _, _) = Noise.Cellular(u, v, 48, seed);
        float speck = (1f - Smooth(0.12f, 0.22f, hole)) * 0.8f + 0.2f * Noise.Fbm(u, v, 64, 64, 1, seed + 5);
        float stainField = Noise.Fbm(u, v, 3, 3, 4, seed + 1);
        float stain = Smooth(0.25f, 0.45f, stainField);
        float stainRing = stain * (1f - Smooth(0.45f, 0.5f, stainField)) ;
        var panel = new Vector3(0.7f, 0.68f, 0.62f) * (1f - speck * 0.25f);
        panel = Mix(panel, new Vector3(0.55f, 0.45f, 0.3f), stain * 0.4f + stainRing * 0.3f);
        var c = Mix(panel, new Vector3(0.5f, 0.5f, 0.48f), bar);
        h = 0.5f - speck * 0.15f + bar * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Wood(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float warp = Noise.Fbm(u, v, 4, 2, 3, seed) * 2f;
        float rings = Frac(u * 12f + warp);
        float ringLine = Smooth(0.7f, 0.95f, rings);
        float streak = Noise.Fbm(u, v, 48, 2, 2, seed + 1);
        var c = new Vector3(0.42f, 0.27f, 0.15f) * (0.85f + 0.15f * streak) * (1f - 0.28f * ringLine);
        c *= 0.9f + 0.1f * Noise.Fbm(u, v, 4, 4, 3, seed + 2);
        h = 0.5f - ringLine * 0.1f + streak * 0.05f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Metal(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float brushed = Noise.Fbm(u, v, 2, 96, 2, seed);
        float scratch = Smooth(0.94f, 0.99f, Noise.Ridged(u, v, 6, 2, 3, seed + 1));
        float rust = Smooth(0.15f, 0.45f, Noise.Fbm(u, v, 3, 3, 5, seed + 2, 0.65f)) * Smooth(0.2f, 0.5f, Noise.Fbm(u, v, 16, 16, 2, seed + 7) + 0.3f);
        var c = new Vector3(0.52f, 0.53f, 0.55f) * (0.9f + 0.1f * brushed) + new Vector3(0.15f) * scratch;
        c = Mix(c, new Vector3(0.4f, 0.22f, 0.1f), rust * 0.8f);
        h = 0.5f + 0.03f * brushed - scratch * 0.1f + rust * 0.1f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Rust(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float big = Noise.Fbm(u, v, 4, 4, 5, seed);
        float fine = Noise.Fbm(u, v, 32, 32, 3, seed + 1);
        var (f1, _, _) = Noise.Cellular(u, v, 24, seed + 2);
        float pit = 1f - Smooth(0.05f, 0.15f, f1);
        var c = Mix(new Vector3(0.35f, 0.16f, 0.07f), new Vector3(0.55f, 0.3f, 0.12f), big * 0.5f + 0.5f);
        c *= 0.85f + 0.2f * fine;
        c *= 1f - pit * 0.4f;
        h = 0.5f + 0.2f * big + 0.1f * fine - pit * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Fabric(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float weave = MathF.Sin(u * MathF.PI * 256f) * MathF.Sin(v * MathF.PI * 256f);
        float dirt = Smooth(-0.1f, 0.7f, Noise.Fbm(u, v, 3, 3, 5, seed));
        var c = new Vector3(0.6f, 0.58f, 0.54f) * (0.92f + 0.08f * weave);
        c = Mix(c, new Vector3(0.38f, 0.32f, 0.24f), dirt * 0.55f);
        h = 0.5f + 0.2f * weave;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Cardboard(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float flutes = MathF.Sin(v * MathF.PI * 2f * 40f) * 0.5f + 0.5f;
        float n = Noise.Fbm(u, v, 8, 8, 4, seed);
        float tape = 1f - Smooth(0.08f, 0.09f, MathF.Abs(u - 0.5f));
        var c = new Vector3(0.55f, 0.42f, 0.27f) * (0.9f + 0.1f * n) * (0.97f + 0.03f * flutes);
        c = Mix(c, new Vector3(0.62f, 0.55f, 0.42f), tape * 0.8f);
        h = 0.5f + 0.05f * flutes + 0.05f * n + tape * 0.05f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Carpet(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Repeats = 6;
        float du = MathF.Abs(Frac(u * Repeats) - 0.5f), dv = MathF.Abs(Frac(v * Repeats) - 0.5f);
        float diamond = 1f - Smooth(0.02f, 0.04f, MathF.Abs(du + dv - 0.3f));
        float inner = 1f - Smooth(0.1f, 0.12f, du + dv);
        float pile = Noise.Value(u * 256, v * 256, 256, 256, seed);
        float wear = Smooth(0f, 0.7f, Noise.Fbm(u, v, 2, 2, 4, seed + 1));
        float stain = Smooth(0.3f, 0.5f, Noise.Fbm(u, v, 4, 4, 4, seed + 2));
        var c = new Vector3(0.34f, 0.1f, 0.09f);
        c = Mix(c, new Vector3(0.55f, 0.42f, 0.2f), diamond * 0.7f + inner * 0.5f);
        c *= 0.85f + 0.2f * pile;
        c = Mix(c, new Vector3(0.42f, 0.33f, 0.28f), wear * 0.35f);
        c *= 1f - stain * 0.4f;
        h = 0.5f + 0.3f * pile - wear * 0.1f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Stone(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        var (f1, f2, id) = Noise.Cellular(u, v, 5, seed);
        float warp = Noise.Fbm(u, v, 8, 8, 3, seed + 1) * 0.03f;
        float joint = 1f - Smooth(0.04f, 0.09f, f2 - f1 + warp);
        float tone = Hash.Unit(id, 5, seed);
        float n = Noise.Fbm(u, v, 12, 12, 4, seed + 2);
        var stone = Mix(new Vector3(0.36f, 0.35f, 0.33f), new Vector3(0.5f, 0.47f, 0.42f), tone) * (0.85f + 0.2f * n);
        // the joints take one colour whichever stones they part
        var c = Mix(stone, new Vector3(0.16f, 0.15f, 0.13f), joint);
        h = Mathx.Lerp(0.6f + 0.15f * n + 0.1f * Smooth(0f, 0.3f, f2 - f1), 0.1f, joint);
        return Opaque(c);
    };
}
