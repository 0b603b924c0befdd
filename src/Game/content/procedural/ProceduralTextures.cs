/// <summary>
/// Textures generated from noise on first use and cached by name. Surface textures tile seamlessly
/// both ways and come with a normal map; decals have a transparent background and clamp at the edges.
/// </summary>
public static class ProceduralTextures
{
    public const string Plaster = "Plaster";
    public const string Brick = "Brick";
    public const string Concrete = "Concrete";
    public const string WoodPlanks = "WoodPlanks";
    public const string Tiles = "Tiles";
    public const string CheckerTiles = "CheckerTiles";
    public const string Wallpaper = "Wallpaper";
    public const string Dirt = "Dirt";
    public const string CeilingPanels = "CeilingPanels";
    public const string Wood = "Wood";
    public const string Metal = "Metal";
    public const string Rust = "Rust";
    public const string Fabric = "Fabric";
    public const string Cardboard = "Cardboard";
    public const string Carpet = "Carpet";
    public const string Stone = "Stone";
    /// <summary>Plaster and concrete worn by height for walls (dirt along the floor, water run from the ceiling): v must run once floor to ceiling.</summary>
    public const string StainedPlaster = "StainedPlaster";
    public const string StainedConcrete = "StainedConcrete";

    public const string GraffitiLookAway = "Graffiti_LookAway";
    public const string GraffitiItSeesYou = "Graffiti_ItSeesYou";
    public const string GraffitiRun = "Graffiti_Run";
    public const string GraffitiEye = "Graffiti_Eye";
    public const string GraffitiSpiral = "Graffiti_Spiral";
    public const string GraffitiArrow = "Graffiti_Arrow";
    public const string Handprints = "Handprints";
    public const string BulletHole = "BulletHole";
    public const string BloodSplat = "BloodSplat";

    /// <summary>Side of the surface textures in pixels.</summary>
    public const int SurfaceSize = 256;
    /// <summary>Side of the decal textures in pixels.</summary>
    public const int DecalSize = 256;

    public static IReadOnlyList<string> SurfaceNames { get; } =
        [Plaster, Brick, Concrete, WoodPlanks, Tiles, CheckerTiles, Wallpaper, Dirt, CeilingPanels, Wood, Metal, Rust, Fabric, Cardboard, Carpet, Stone, StainedPlaster, StainedConcrete];

    /// <summary>
    /// Surfaces drawn for a wall's full height (v = 0 at the floor, 1 at the ceiling): they tile along u
    /// only and belong on wall materials with a v tiling of 1.
    /// </summary>
    public static IReadOnlyList<string> WallHeightNames { get; } = [StainedPlaster, StainedConcrete, Wallpaper];

    public static IReadOnlyList<string> DecalNames { get; } =
        [GraffitiLookAway, GraffitiItSeesYou, GraffitiRun, GraffitiEye, GraffitiSpiral, GraffitiArrow, Handprints, BulletHole, BloodSplat];

    /// <summary>The graffiti a room may show on its walls (not the weapon marks).</summary>
    public static IReadOnlyList<string> GraffitiNames { get; } =
        [GraffitiLookAway, GraffitiItSeesYou, GraffitiRun, GraffitiEye, GraffitiSpiral, GraffitiArrow, Handprints];

    private sealed record Entry(Texture2D Color, Texture2D? Normal);

    private static readonly ProceduralCache<Entry> s_cache = new("texture");

    /// <summary>The texture called <paramref name="name"/> (a constant of this class); unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static Texture2D Get(string name) => Find(name).Color;

    /// <summary>The normal map of a surface texture; null for decals.</summary>
    public static Texture2D? NormalMap(string name) => Find(name).Normal;

    public static bool IsCached(string name) => s_cache.IsCached(name);

    /// <summary>Drops every cached texture (tests; a renderer keeps what it uploaded).</summary>
    public static void ClearCache() => s_cache.Clear();

    private static Entry Find(string name) => s_cache.Get(name, Make);

    // The textures are handed out at once and painted when first drawn or warmed: a data file or
    // scene naming a surface never waits for the painting. The finished bytes are what is kept
    // between runs (a store's file is then read straight into the texture).
    private static Entry? Make(string name)
    {
        int seed = (int)(Hash.String(name) & 0x7fffffff);
        var store = ProceduralContent.Store;
        byte[] Kept(string key, int size, Func<byte[]> make) =>
            store?.GetOrMake(key, make) is { } kept && kept.Length == size * size * 4 ? kept : make();
        if (SurfaceTextures.Find(name) is { } surface)
        {
            var painted = new Lazy<(byte[] Color, byte[] Normal)>(() => TextureCanvas.PaintSurface(SurfaceSize, surface.Shader(seed), surface.NormalStrength), LazyThreadSafetyMode.ExecutionAndPublication);
            var color = new Texture2D(SurfaceSize, SurfaceSize, () => Kept($"surface-{name}", SurfaceSize, () => painted.Value.Color)) { Name = name };
            var normal = new Texture2D(SurfaceSize, SurfaceSize, () => Kept($"surface-{name}-normal", SurfaceSize, () => painted.Value.Normal)) { Name = name + "_Normal" };
            return new Entry(color, normal);
        }
        if (DecalTextures.Find(name) is { } decal)
            return new Entry(new Texture2D(DecalSize, DecalSize, () => Kept($"decal-{name}", DecalSize, () => decal(new SeededRandom((ulong)seed), DecalSize).ToPixels())) { Name = name, Wrap = WrapMode.Clamp }, null);
        return null;
    }

    /// <summary>Paints the texture now unless it is painted or being painted (on another thread: then waits for it).</summary>
    public static void Paint(string name)
    {
        var e = Find(name);
        _ = e.Color.Pixels;
        _ = e.Normal?.Pixels;
    }
}
