using System.Runtime.CompilerServices;

/// <summary>The tileable surface generators. Each pattern repeats a whole number of times over the unit square.</summary>
internal static class SurfaceTextures
{
    public sealed record Surface(Func<int, TextureCanvas.PixelFunc> Shader, float NormalStrength);

    public static Surface? Find(string name) => name switch
    {
        ProceduralTextures.Plaster => new(s => Plaster(s, wall: false), 3f),
        ProceduralTextures.StainedPlaster => new(s => Plaster(s, wall: true), 3f),
        ProceduralTextures.Brick => new(Brick, 6f),
        ProceduralTextures.Concrete => new(s => Concrete(s, wall: false), 4f),
        ProceduralTextures.StainedConcrete => new(s => Concrete(s, wall: true), 4f),
        ProceduralTextures.WoodPlanks => new(WoodPlanks, 5f),
        ProceduralTextures.Tiles => new(s => Tiles(s, checker: false), 6f),
        ProceduralTextures.CheckerTiles => new(s => Tiles(s, checker: true), 6f),
        ProceduralTextures.Wallpaper => new(Wallpaper, 3f),
        ProceduralTextures.Dirt => new(Dirt, 3.5f),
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

    /// <summary>
    /// Wall wear by height (the wall mesh's v runs once from floor to ceiling): a dirty band and kick
    /// marks along the floor, and water that has run down from the ceiling in streaks ending in a tide line.
    /// Returns how dirty (0..1), how water-stained (0..1) and how much of a tide line the texel shows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float Dirt, float Water, float Tide) WallWear(float u, float v, int seed)
    {
        float ragged = Noise.Fbm(u, v, 10, 3, 3, seed) * 0.05f;
        float band = 1f - Smooth(0.015f, 0.13f + ragged, v);
        float kicks = Smooth(0.2f, 0.55f, Noise.Fbm(u, v, 20, 6, 3, seed + 1)) * (1f - Smooth(0.04f, 0.3f, v));
        float dirt = Math.Clamp(band * 0.85f + kicks * 0.5f, 0f, 1f);
        // water got in at the top in broad patches and soaked down a varying way, with a ragged edge
        float blot = Noise.Fbm(u, 0.3f, 5, 1, 4, seed + 2) * 0.5f + 0.5f;
        float reach = 0.1f + 0.5f * Smooth(0.3f, 0.9f, blot) + 0.1f * Noise.Fbm(u, 0.7f, 9, 1, 2, seed + 6);
        float ragged2 = Noise.Fbm(u, v, 10, 6, 4, seed + 3) * 0.3f + Noise.Fbm(u, v * 0.5f, 20, 1, 2, seed + 4) * 0.05f;
        float d = (1f - v) / reach + ragged2;
        float mask = Smooth(0.48f, 0.66f, blot);
        float water = (1f - Smooth(0.5f, 1f, d)) * mask;
        float tide = Smooth(0.86f, 0.97f, d) * (1f - Smooth(0.99f, 1.1f, d)) * mask;
        return (dirt, water, tide);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Worn(Vector3 c, float u, float v, int seed, float strength = 1f)
    {
        var (dirt, water, tide) = WallWear(u, v, seed);
        c = Mix(c, new Vector3(0.47f, 0.4f, 0.27f) * (c.X + c.Y + c.Z) / 1.8f, water * 0.4f * strength);
        c *= 1f - tide * 0.15f * strength;
        c = Mix(c, c * new Vector3(0.42f, 0.38f, 0.33f), dirt * strength);
        return c;
    }

    private static TextureCanvas.PixelFunc Plaster(int seed, bool wall) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float blotch = Noise.Fbm(u, v, 4, 4, 5, seed);
        float grain = Noise.Fbm(u, v, 64, 64, 2, seed + 1);
        float crack = Cracks(u, v, 3, seed + 2);
        float stain = Streaks(u, v, seed + 3);
        var c = new Vector3(0.68f, 0.64f, 0.56f) * (0.86f + 0.14f * blotch + 0.04f * grain);
        c = Mix(c, new Vector3(0.45f, 0.4f, 0.3f), stain * 0.45f);
        c *= 1f - crack * 0.45f;
        float patch = 0f;
        if (wall)
        {
            // patched and repainted spots, a shade off the wall around them
            patch = Smooth(0.32f, 0.36f, Noise.Fbm(u, v, 3, 3, 3, seed + 4));
            c = Mix(c, c * new Vector3(1.06f, 1.04f, 1.0f), patch);
            c = Worn(c, u, v, seed + 5);
        }
        h = 0.5f + 0.25f * blotch + 0.08f * grain - crack * 0.3f + patch * 0.05f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Brick(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        // 8 × 16 per texture: at the walls' tiling a course is about 7 cm and a brick about 25 cm
        const int Columns = 8, Rows = 16;
        float ry = v * Rows;
        int row = (int)MathF.Floor(ry);
        float rx = u * Columns + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(rx) % Columns;
        float fx = Frac(rx), fy = Frac(ry);
        // distance to the brick's edge in brick-height units (a brick is about 3.4 heights long)
        float edge = MathF.Min(MathF.Min(fx, 1 - fx) * 3.4f, MathF.Min(fy, 1 - fy));
        float jitter = Noise.Fbm(u, v, 32, 64, 2, seed + 9) * 0.05f;
        float mortar = 1f - Smooth(0.08f, 0.14f, edge + jitter);
        float id = Hash.Unit(col, row % Rows, seed);
        float id2 = Hash.Unit(col, row % Rows, seed + 1);
        float id3 = Hash.Unit(col, row % Rows, seed + 2);
        var brick = Mix(new Vector3(0.36f, 0.19f, 0.14f), new Vector3(0.5f, 0.3f, 0.22f), id);
        brick = Mix(brick, new Vector3(0.24f, 0.17f, 0.15f), id2 > 0.8f ? 0.7f : 0f);
        float n = Noise.Fbm(u, v, 16, 32, 4, seed + 2);
        brick *= 0.82f + 0.28f * n;
        // spalled faces: a few bricks have lost their skin and show the paler, rougher core
        float spall = id3 > 0.88f ? Smooth(0.0f, 0.25f, Noise.Fbm(u, v, 24, 48, 3, seed + 6) + 0.1f) * Smooth(0.1f, 0.25f, edge) : 0f;
        brick = Mix(brick, new Vector3(0.52f, 0.38f, 0.3f), spall * 0.6f);
        var mortarC = new Vector3(0.4f, 0.38f, 0.34f) * (0.85f + 0.25f * Noise.Fbm(u, v, 48, 96, 2, seed + 3));
        var c = Mix(brick, mortarC, mortar);
        float soot = Smooth(0.05f, 0.6f, Noise.Fbm(u, v, 3, 3, 4, seed + 4));
        c *= 1f - soot * 0.5f;
        // salt bloom where damp has come through, pale and blotchy
        float bloom = Smooth(0.15f, 0.5f, Noise.Fbm(u, v, 4, 4, 4, seed + 7)) * (0.6f + 0.4f * Noise.Fbm(u, v, 32, 32, 2, seed + 8));
        c = Mix(c, new Vector3(0.62f, 0.6f, 0.55f), bloom * 0.4f);
        c = Mix(c, new Vector3(0.3f, 0.28f, 0.22f), Streaks(u, v, seed + 5) * 0.4f);
        h = (1f - mortar) * (0.75f + 0.1f * n - spall * 0.25f) + Smooth(0f, 0.15f, edge) * 0.1f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Concrete(int seed, bool wall) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float big = Noise.Fbm(u, v, 3, 3, 5, seed);
        float fine = Noise.Fbm(u, v, 48, 48, 2, seed + 1);
        var (f1, _, _) = Noise.Cellular(u, v, 40, seed + 2);
        float pore = (1f - Smooth(0.05f, 0.12f, f1)) * Smooth(0.1f, 0.4f, Noise.Fbm(u, v, 6, 6, 2, seed + 6));
        float seam = 1f - Smooth(0.003f, 0.008f, MathF.Min(v, 1 - v));
        float tie = 0f;
        if (wall)
            for (int i = 0; i < 2; i++)
            {
                // form-tie holes: the wall was cast between boards held by ties
                float cx = 0.25f + 0.5f * i, cy = 0.5f;
                float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy) * 1.4f);
                tie = MathF.Max(tie, 1f - Smooth(0.008f, 0.014f, d));
            }
        var c = new Vector3(0.47f, 0.47f, 0.45f) * (0.8f + 0.2f * big + 0.05f * fine);
        c = Mix(c, new Vector3(0.3f, 0.32f, 0.3f), Streaks(u, v, seed + 3) * 0.5f);
        // oil and damp patches
        c *= 1f - 0.25f * Smooth(0.25f, 0.55f, Noise.Fbm(u, v, 4, 4, 4, seed + 7));
        float crack = Cracks(u, v, 2, seed + 4, 0.01f);
        c *= 1f - 0.3f * pore - 0.3f * seam - 0.5f * tie - 0.4f * crack;
        if (wall) c = Worn(c, u, v, seed + 5, 0.8f);
        h = 0.5f + 0.2f * big + 0.05f * fine - 0.2f * pore - 0.3f * seam - 0.4f * tie - 0.3f * crack;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc WoodPlanks(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        // 12 boards of about 17 cm across a 2 m repeat; every other board is jointed twice along its length
        const int Planks = 12;
        float pv = v * Planks;
        int plank = (int)MathF.Floor(pv);
        float across = Frac(pv);
        float joint = Hash.Unit(plank, 0, seed);
        float pieces = plank % 2 == 0 ? 2f : 1f;
        float along = Frac(u * pieces - joint);
        int np = (int)pieces, piece = (((int)MathF.Floor(u * pieces - joint)) % np + np) % np;
        float tint = Hash.Unit(plank, piece, seed + 11);
        float grainWarp = Noise.Fbm(u, v, 2, 12, 3, seed + 1) * 3f;
        float ringLine = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * (v * Planks * 4f + grainWarp + tint * 10f)), 5f);
        float streak = Noise.Fbm(u, v, 4, 96, 2, seed + 2);
        var c = Mix(new Vector3(0.4f, 0.3f, 0.21f), new Vector3(0.3f, 0.22f, 0.15f), tint);
        c *= (0.85f + 0.15f * streak) * (1f - 0.28f * ringLine);
        // V-shaped joints: a flat-bottomed groove would catch the light in its middle and read as two lines
        float gap = 1f - Smooth(0f, 0.06f, MathF.Min(across, 1 - across));
        float end = 1f - Smooth(0f, 0.005f, MathF.Min(along, 1 - along));
        float gaps = MathF.Max(gap, end);
        // grime packs into the boards' edges; foot traffic wears the finish grey in patches
        float edgeDirt = 1f - Smooth(0.04f, 0.22f, MathF.Min(across, 1 - across));
        c *= 1f - edgeDirt * 0.3f;
        float wear = Smooth(0.05f, 0.55f, Noise.Fbm(u, v, 3, 3, 4, seed + 3));
        c = Mix(c, new Vector3(0.33f, 0.3f, 0.26f), wear * 0.35f);
        float stainField = Noise.Fbm(u, v, 4, 4, 3, seed + 4);
        float stain = Smooth(0.3f, 0.5f, stainField);
        c *= 1f - stain * 0.25f;
        float scratch = Smooth(0.93f, 0.99f, Noise.Ridged(u, v, 8, 2, 2, seed + 5)) * 0.5f;
        c = Mix(c, new Vector3(0.42f, 0.36f, 0.28f), scratch * (1f - gaps));
        // nail heads a finger from each board end
        float nx = MathF.Min(along, 1 - along) * 2f / pieces * Planks, ny = MathF.Abs(across - 0.5f) - 0.25f;
        float nail = 1f - Smooth(0.035f, 0.055f, MathF.Sqrt((nx - 0.12f) * (nx - 0.12f) + ny * ny));
        c = Mix(c, new Vector3(0.08f, 0.07f, 0.06f), nail * 0.8f);
        // gaps take one colour and depth whichever boards they part, so board edges meet continuously
        c = Mix(c, new Vector3(0.06f, 0.045f, 0.03f), gaps);
        h = Mathx.Lerp(0.7f - ringLine * 0.05f + streak * 0.05f - nail * 0.1f, 0.1f, gaps);
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Tiles(int seed, bool checker) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        const int Count = 8;
        float tx = u * Count, ty = v * Count;
        int ix = (int)MathF.Floor(tx), iy = (int)MathF.Floor(ty);
        float fx = Frac(tx), fy = Frac(ty);
        float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
        float id = Hash.Unit(ix, iy, seed);
        float id2 = Hash.Unit(ix, iy, seed + 7);
        // chipped corners: a few tiles lose a bite at one corner, showing the grout bed
        float cxn = id2 > 0.5f ? fx : 1 - fx, cyn = Hash.Unit(ix, iy, seed + 8) > 0.5f ? fy : 1 - fy;
        float chip = id2 > 0.82f ? 1f - Smooth(0.1f, 0.14f, cxn + cyn + Noise.Fbm(u, v, 64, 64, 2, seed + 9) * 0.04f) : 0f;
        float grout = MathF.Max(1f - Smooth(0.035f, 0.06f, edge), chip);
        Vector3 tile = checker
            ? ((ix + iy) % 2 == 0 ? new Vector3(0.66f, 0.62f, 0.52f) : new Vector3(0.1f, 0.105f, 0.1f))
            : Mix(new Vector3(0.72f, 0.74f, 0.68f), new Vector3(0.6f, 0.66f, 0.63f), id);
        tile *= 0.92f + 0.08f * Noise.Fbm(u, v, 16, 16, 2, seed + 1) + 0.04f * (id - 0.5f);
        // per-tile features fade out in the grout, so neighbouring tiles meet continuously
        float crack = id > 0.75f ? Smooth(0.93f, 0.98f, Noise.Ridged(u, v, 8, 8, 3, seed + 2)) * (1f - grout) : 0f;
        float dirt = Smooth(-0.2f, 0.6f, Noise.Fbm(u, v, 4, 4, 4, seed + 3));
        var groutC = Mix(new Vector3(0.36f, 0.34f, 0.3f), new Vector3(0.14f, 0.12f, 0.09f), dirt);
        var c = Mix(tile, groutC, grout);
        c = Mix(c, new Vector3(0.3f, 0.26f, 0.18f), dirt * 0.35f);
        // scuffed dull where feet go: the dark tiles grey, the pale ones yellow
        float scuff = Smooth(0.0f, 0.5f, Noise.Fbm(u, v, 3, 3, 4, seed + 4));
        c = Mix(c, new Vector3(0.36f, 0.33f, 0.27f), scuff * 0.4f * (1f - grout));
        c *= 1f - 0.2f * Smooth(0.2f, 0.6f, Noise.Fbm(u, v, 6, 6, 3, seed + 5));
        // grime gathers along the tile edges, not only in the joints
        c *= 1f - (1f - Smooth(0.05f, 0.14f, edge)) * 0.25f * (0.5f + dirt);
        c *= 1f - crack * 0.6f;
        float bevel = Smooth(0.05f, 0.12f, edge);
        h = Mathx.Lerp(0.3f + 0.6f * bevel - crack * 0.3f, 0.3f, chip);
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Wallpaper(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        // 8 strips of about 50 cm over the wall tile, a motif of the same size matched across the seams;
        // v runs once up the wall, so the floor and ceiling wear is drawn in
        const int Cols = 8, Rows = 7;
        float cx = u * Cols;
        float cy = v * Rows;
        float lx = Frac(cx) - 0.5f, ly = Frac(cy) - 0.5f;
        // an ogee trellis and a small four-petal rosette in each cell
        float ogee = 1f - Smooth(0.015f, 0.035f, MathF.Abs(MathF.Abs(ly) - 0.32f * MathF.Cos(MathF.PI * lx)));
        float r = MathF.Sqrt(lx * lx + ly * ly);
        float a = MathF.Atan2(ly, lx);
        float petals = MathF.Abs(MathF.Cos(a * 2f)) * 0.12f + 0.04f;
        float rosette = 1f - Smooth(petals - 0.015f, petals + 0.01f, r);
        var paper = new Vector3(0.48f, 0.49f, 0.375f);
        var ink = new Vector3(0.34f, 0.33f, 0.25f);
        var c = Mix(paper, ink, MathF.Max(ogee * 0.7f, rosette * 0.8f));
        // sun and age: the pattern fades unevenly
        float fade = Noise.Fbm(u, v, 3, 3, 4, seed);
        c = Mix(c, paper * 1.05f, Smooth(-0.1f, 0.4f, fade) * 0.5f);
        c *= 0.86f + 0.14f * fade;
        // strip seams: a dark hairline, the edges lifting a little
        float sx = MathF.Min(Frac(cx), 1 - Frac(cx));
        float seam = 1f - Smooth(0.004f, 0.012f, sx);
        float lift = (1f - Smooth(0.01f, 0.05f, sx)) * Smooth(0.1f, 0.5f, Noise.Fbm(u, v, 8, 6, 2, seed + 4));
        c *= 1f - seam * 0.4f - lift * 0.15f;
        c = Mix(c, new Vector3(0.4f, 0.33f, 0.2f), Streaks(u, v, seed + 1) * 0.4f);
        // torn away in patches, mostly low down and at the seams, showing the plaster beneath
        float tearBias = (1f - Smooth(0f, 0.45f, v)) * 0.12f + (1f - Smooth(0.02f, 0.1f, sx)) * 0.1f;
        float peelField = Noise.Fbm(u, v, 6, 5, 4, seed + 2) + tearBias;
        float peel = Smooth(0.4f, 0.42f, peelField);
        float lip = Smooth(0.34f, 0.4f, peelField) * (1f - peel);
        var plaster = new Vector3(0.6f, 0.56f, 0.5f) * (0.88f + 0.12f * Noise.Fbm(u, v, 32, 32, 2, seed + 3));
        c = Mix(c, plaster, peel);
        c *= 1f - lip * 0.35f;
        c = Worn(c, u, v, seed + 5);
        h = 0.6f - peel * 0.2f + lip * 0.15f + rosette * 0.02f + lift * 0.05f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Dirt(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float big = Noise.Fbm(u, v, 4, 4, 5, seed);
        var (f1, f2, id) = Noise.Cellular(u, v, 20, seed + 1);
        // scattered gravel: only some cells hold a stone, each a different size, half sunk in the soil
        float size = 0.08f + 0.25f * Hash.Unit(id, 9, seed);
        float stoneMask = Hash.Unit(id, 7, seed) > 0.72f ? 1f - Smooth(size, size + 0.08f, f1 + Noise.Fbm(u, v, 64, 64, 2, seed + 5) * 0.06f) : 0f;
        float fine = Noise.Fbm(u, v, 64, 64, 2, seed + 2);
        var soil = Mix(new Vector3(0.2f, 0.16f, 0.11f), new Vector3(0.31f, 0.25f, 0.18f), big * 0.5f + 0.5f);
        soil *= 0.88f + 0.18f * fine;
        // damp patches, darker and smoother
        float damp = Smooth(0.05f, 0.6f, Noise.Fbm(u, v, 2, 2, 5, seed + 4));
        soil = Mix(soil, soil * 0.65f, damp);
        // trodden paths: packed, a little paler and smoother
        float packed = Smooth(0f, 0.5f, Noise.Fbm(u, v, 3, 3, 3, seed + 6));
        soil = Mix(soil, new Vector3(0.32f, 0.28f, 0.22f), packed * 0.3f * (1f - damp));
        var stone = Mix(new Vector3(0.3f, 0.27f, 0.23f), new Vector3(0.19f, 0.17f, 0.14f), Hash.Unit(id, 3, seed));
        stone *= 0.85f + 0.3f * Smooth(0f, size + 0.08f, size + 0.08f - f1);
        var c = Mix(soil, stone, stoneMask * 0.85f);
        float crack = Smooth(0.92f, 0.98f, Noise.Ridged(u, v, 4, 4, 3, seed + 3)) * (1f - stoneMask) * (1f - damp);
        c *= 1f - crack * 0.5f;
        h = 0.4f + 0.2f * big + 0.06f * fine + stoneMask * (0.1f + 0.08f * (f2 - f1)) - crack * 0.3f - damp * 0.05f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc CeilingPanels(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        // 3 × 3 panels over the 2 m repeat: the usual suspended-ceiling tile of about 67 cm
        const int Count = 3;
        float fx = Frac(u * Count), fy = Frac(v * Count);
        int px = (int)MathF.Floor(u * Count), py = (int)MathF.Floor(v * Count);
        float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
        float bar = 1f - Smooth(0.015f, 0.025f, edge);
        var (hole, _, _) = Noise.Cellular(u, v, 60, seed);
        float speck = (1f - Smooth(0.12f, 0.22f, hole)) * 0.8f + 0.2f * Noise.Fbm(u, v, 64, 64, 1, seed + 5);
        float stainField = Noise.Fbm(u, v, 3, 3, 4, seed + 1);
        float stain = Smooth(0.25f, 0.45f, stainField);
        float stainRing = stain * (1f - Smooth(0.45f, 0.5f, stainField));
        // panels were replaced at different times: each a slightly different white, one sagging dark
        float age = Hash.Unit(px, py, seed + 2);
        var panel = Mix(new Vector3(0.7f, 0.68f, 0.62f), new Vector3(0.6f, 0.57f, 0.5f), age) * (1f - speck * 0.25f);
        panel = Mix(panel, new Vector3(0.55f, 0.45f, 0.3f), stain * 0.4f + stainRing * 0.3f);
        // grime where the panel meets the grid
        panel *= 1f - (1f - Smooth(0.02f, 0.08f, edge)) * 0.2f;
        var c = Mix(panel, new Vector3(0.45f, 0.45f, 0.43f), bar);
        h = 0.5f - speck * 0.15f + bar * 0.3f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Wood(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        // fine, mostly straight grain along v (furniture UVs run the grain along the part), with the odd
        // knot-like swirl, fibres and a worn, grimy finish
        float warp = Noise.Fbm(u, v, 3, 2, 3, seed) * 0.9f + Noise.Fbm(u, v, 8, 4, 2, seed + 3) * 0.15f;
        // a smooth periodic ring profile: a hard edge per ring would alias
        float rings = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * (u * 28f + warp * 3f)), 4f);
        float ringLine = rings * (0.6f + 0.4f * Noise.Fbm(u, v, 16, 4, 2, seed + 4));
        float fibre = Noise.Fbm(u, v, 96, 4, 2, seed + 1);
        var c = new Vector3(0.4f, 0.27f, 0.16f) * (0.86f + 0.12f * fibre) * (1f - 0.2f * ringLine);
        c *= 0.88f + 0.12f * Noise.Fbm(u, v, 4, 4, 3, seed + 2);
        float grime = Smooth(0.1f, 0.6f, Noise.Fbm(u, v, 3, 3, 4, seed + 5));
        c = Mix(c, c * new Vector3(0.6f, 0.58f, 0.55f), grime * 0.6f);
        float scratch = Smooth(0.94f, 0.99f, Noise.Ridged(u, v, 3, 8, 2, seed + 6));
        c = Mix(c, new Vector3(0.5f, 0.4f, 0.3f), scratch * 0.4f);
        h = 0.5f - ringLine * 0.08f + fibre * 0.04f - scratch * 0.05f;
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
        // a weave of 4 texels (finer would alias), yellowed with age, creased, and stained in rings
        float weave = MathF.Sin(u * MathF.PI * 128f) * MathF.Sin(v * MathF.PI * 128f);
        float dirt = Smooth(-0.1f, 0.7f, Noise.Fbm(u, v, 3, 3, 5, seed));
        var c = new Vector3(0.56f, 0.53f, 0.46f) * (0.93f + 0.07f * weave);
        c = Mix(c, new Vector3(0.38f, 0.32f, 0.24f), dirt * 0.55f);
        float stainField = Noise.Fbm(u, v, 4, 4, 4, seed + 1);
        float stain = Smooth(0.28f, 0.34f, stainField);
        float ring = stain * (1f - Smooth(0.34f, 0.4f, stainField));
        c = Mix(c, new Vector3(0.45f, 0.36f, 0.22f), stain * 0.3f + ring * 0.3f);
        float crease = Smooth(0.9f, 0.98f, Noise.Ridged(u, v, 3, 3, 3, seed + 2));
        c *= 1f - crease * 0.18f;
        h = 0.5f + 0.15f * weave - crease * 0.15f;
        return Opaque(c);
    };

    private static TextureCanvas.PixelFunc Cardboard(int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (float u, float v, out float h) =>
    {
        float flutes = MathF.Sin(v * MathF.PI * 2f * 40f) * 0.5f + 0.5f;
        float n = Noise.Fbm(u, v, 8, 8, 4, seed);
        float tape = 1f - Smooth(0.08f, 0.09f, MathF.Abs(u - 0.5f));
        var c = new Vector3(0.5f, 0.38f, 0.25f) * (0.9f + 0.1f * n) * (0.97f + 0.03f * flutes);
        c = Mix(c, new Vector3(0.58f, 0.52f, 0.4f), tape * 0.7f);
        // grubby from handling and damp: broad, soft darkening
        c *= 1f - 0.2f * Smooth(0.1f, 0.6f, Noise.Fbm(u, v, 2, 2, 3, seed + 1));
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
