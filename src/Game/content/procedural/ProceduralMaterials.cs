/// <summary>A level's walls and floor (see <see cref="ProceduralMaterials.LevelPairs"/>).</summary>
public readonly record struct SurfacePair(Material Walls, Material Floor);

/// <summary>
/// Materials over the procedural textures, cached by name and shared by every renderer that uses
/// them. Wall materials suit the room walls' UVs (u runs one tile per panel, v once over the wall's
/// height); floor and ceiling materials repeat once per UV unit (the room fixture makes that 2 m).
/// </summary>
public static class ProceduralMaterials
{
    public const string PlasterWall = "PlasterWall";
    public const string WallpaperWall = "WallpaperWall";
    public const string BrickWall = "BrickWall";
    public const string ConcreteWall = "ConcreteWall";
    public const string TiledWall = "TiledWall";
    public const string WoodFloor = "WoodFloor";
    public const string TiledFloor = "TiledFloor";
    public const string ConcreteFloor = "ConcreteFloor";
    public const string DirtFloor = "DirtFloor";
    public const string CheckerFloor = "CheckerFloor";
    public const string Ceiling = "Ceiling";

    public const string Wood = "Wood";
    public const string DarkWood = "DarkWood";
    public const string PaintedWood = "PaintedWood";
    public const string Metal = "Metal";
    public const string RustyMetal = "RustyMetal";
    public const string Brass = "Brass";
    public const string Fabric = "Fabric";
    public const string Cardboard = "Cardboard";
    public const string Glass = "Glass";
    public const string WindowNight = "WindowNight";
    public const string Canvas = "Canvas";
    public const string BlackPlastic = "BlackPlastic";
    public const string Skin = "Skin";
    public const string Cloth = "Cloth";
    public const string ChaserHide = "ChaserHide";
    public const string Eyes = "Eyes";
    public const string ItemGlow = "ItemGlow";
    public const string PaleSkin = "PaleSkin";
    public const string EyeWhite = "EyeWhite";
    public const string Pupil = "Pupil";
    public const string MouthDark = "MouthDark";
    public const string Teeth = "Teeth";
    public const string BurningEyes = "BurningEyes";

    public const string LampOn = "LampOn";
    public const string LampOff = "LampOff";
    public const string LightShaft = "LightShaft";

    /// <summary>Prefix of the decal materials: "Decal_" + a name from <see cref="ProceduralTextures.DecalNames"/>.</summary>
    public const string DecalPrefix = "Decal_";

    /// <summary>The level pairs in order: level L uses pair L − 1 while one exists.</summary>
    public static IReadOnlyList<(string Walls, string Floor)> PairNames { get; } =
    [
        (PlasterWall, WoodFloor),
        (WallpaperWall, CheckerFloor),
        (BrickWall, ConcreteFloor),
        (TiledWall, TiledFloor),
        (ConcreteWall, DirtFloor),
        (BrickWall, WoodFloor),
    ];

    public static IReadOnlyList<string> Names { get; } =
    [
        PlasterWall, WallpaperWall, BrickWall, ConcreteWall, TiledWall,
        WoodFloor, TiledFloor, ConcreteFloor, DirtFloor, CheckerFloor, Ceiling,
        Wood, DarkWood, PaintedWood, Metal, RustyMetal, Brass, Fabric, Cardboard, Glass, WindowNight, Canvas, BlackPlastic,
        Skin, Cloth, ChaserHide, Eyes, ItemGlow, PaleSkin, EyeWhite, Pupil, MouthDark, Teeth, BurningEyes, LampOn, LampOff, LightShaft,
    ];

    private static readonly ProceduralCache<Material> s_cache = new("material");

    /// <summary>The material called <paramref name="name"/> (a constant of this class, or a decal name); unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static Material Get(string name) => s_cache.Get(name, Make);

    /// <summary>The level pairs as materials (built on first use).</summary>
    public static IReadOnlyList<SurfacePair> LevelPairs => PairNames.Select(p => new SurfacePair(Get(p.Walls), Get(p.Floor))).ToArray();

    /// <summary>
    /// A light-shaft material of its own: each shaft follows its own light (the light sets
    /// "_LightPosition", "_LightDirection" and "_LightAngle" on it), so shafts must not share one.
    /// </summary>
    public static Material NewLightShaft() => new(Get(LightShaft));

    /// <summary>The transparent material of a decal texture (graffiti, prints, weapon marks).</summary>
    public static Material Decal(string decalTexture) => Get(DecalPrefix + decalTexture);

    public static bool IsCached(string name) => s_cache.IsCached(name);

    public static void ClearCache() => s_cache.Clear();

    private static Material? Make(string name)
    {
        if (name.StartsWith(DecalPrefix, StringComparison.Ordinal))
        {
            string tex = name[DecalPrefix.Length..];
            if (!ProceduralTextures.DecalNames.Contains(tex)) return null;
            return new Material(name, ShaderKind.Transparent) { MainTexture = ProceduralTextures.Get(tex), DoubleSided = false };
        }
        return name switch
        {
            PlasterWall => Surface(name, ProceduralTextures.StainedPlaster, new Color(1f, 0.97f, 0.92f), new Vector2(1, 1)),
            WallpaperWall => Surface(name, ProceduralTextures.Wallpaper, Color.White, new Vector2(1, 1)),
            BrickWall => Surface(name, ProceduralTextures.Brick, Color.White, new Vector2(2, 3)),
            ConcreteWall => Surface(name, ProceduralTextures.StainedConcrete, new Color(0.95f, 0.95f, 0.97f), new Vector2(1, 1)),
            // about 25 × 24 cm tiles on the 4 m × 3.4 m wall tile
            TiledWall => Surface(name, ProceduralTextures.Tiles, Color.White, new Vector2(2, 1.75f)),
            // floors and ceiling: one texture per UV unit, which the room fixture makes 2 m
            WoodFloor => Surface(name, ProceduralTextures.WoodPlanks, Color.White, Vector2.One),
            TiledFloor => Surface(name, ProceduralTextures.Tiles, new Color(0.8f, 0.78f, 0.72f), Vector2.One),
            ConcreteFloor => Surface(name, ProceduralTextures.Concrete, new Color(0.8f, 0.8f, 0.8f), Vector2.One),
            DirtFloor => Surface(name, ProceduralTextures.Dirt, Color.White, Vector2.One),
            CheckerFloor => Surface(name, ProceduralTextures.CheckerTiles, Color.White, Vector2.One),
            Ceiling => Surface(name, ProceduralTextures.CeilingPanels, new Color(0.85f, 0.85f, 0.82f), Vector2.One),

            Wood => Surface(name, ProceduralTextures.Wood, Color.White, Vector2.One),
            DarkWood => Surface(name, ProceduralTextures.Wood, new Color(0.55f, 0.45f, 0.4f), Vector2.One),
            PaintedWood => Surface(name, ProceduralTextures.Wood, new Color(0.9f, 1.2f, 1.1f), Vector2.One),
            Metal => Surface(name, ProceduralTextures.Metal, Color.White, Vector2.One),
            RustyMetal => Surface(name, ProceduralTextures.Rust, Color.White, Vector2.One),
            Brass => Surface(name, ProceduralTextures.Metal, new Color(1.3f, 1.0f, 0.45f), Vector2.One),
            Fabric => Surface(name, ProceduralTextures.Fabric, Color.White, Vector2.One),
            Cardboard => Surface(name, ProceduralTextures.Cardboard, Color.White, Vector2.One),
            Canvas => Surface(name, ProceduralTextures.Plaster, new Color(0.5f, 0.45f, 0.4f), Vector2.One),
            Glass => new Material(name, ShaderKind.Transparent) { Color = new Color(0.3f, 0.36f, 0.42f, 0.2f), DoubleSided = true },
            WindowNight => new Material(name, ShaderKind.Emissive) { Color = Color.Black, EmissionColor = new Color(0.012f, 0.018f, 0.035f) },
            BlackPlastic => new Material(name) { Color = new Color(0.08f, 0.08f, 0.09f) },
            Skin => new Material(name) { Color = new Color(0.78f, 0.74f, 0.7f), MainTexture = ProceduralTextures.Get(ProceduralTextures.Plaster), TextureScale = new Vector2(2, 2) },
            Cloth => Surface(name, ProceduralTextures.Fabric, new Color(0.25f, 0.22f, 0.22f), new Vector2(2, 2)),
            ChaserHide => Surface(name, ProceduralTextures.Plaster, new Color(0.25f, 0.22f, 0.21f), new Vector2(3, 3)),
            Eyes => new Material(name, ShaderKind.Emissive) { Color = new Color(1f, 0.9f, 0.8f), EmissionColor = new Color(1.6f, 0.2f, 0.1f) },
            // the stalker's face: bloodless skin, eyes that catch the faintest light, a mouth that is only dark
            PaleSkin => new Material(name) { Color = new Color(0.6f, 0.64f, 0.58f), MainTexture = ProceduralTextures.Get(ProceduralTextures.Plaster), TextureScale = new Vector2(3, 3) },
            EyeWhite => new Material(name, ShaderKind.Emissive) { Color = new Color(0.9f, 0.88f, 0.72f), EmissionColor = new Color(0.75f, 0.72f, 0.5f) },
            Pupil => new Material(name) { Color = new Color(0.01f, 0.01f, 0.01f) },
            MouthDark => new Material(name) { Color = new Color(0.03f, 0.005f, 0.005f) },
            Teeth => new Material(name) { Color = new Color(0.62f, 0.58f, 0.42f) },
            BurningEyes => new Material(name, ShaderKind.Emissive) { Color = new Color(1f, 0.5f, 0.4f), EmissionColor = new Color(2.4f, 0.35f, 0.15f) },
            ItemGlow => new Material(name, ShaderKind.Emissive) { Color = new Color(0.9f, 0.75f, 0.3f), EmissionColor = new Color(0.9f, 0.6f, 0.15f) },

            LampOn => new Material(name, ShaderKind.Emissive) { Color = new Color(1f, 0.95f, 0.8f), EmissionColor = new Color(2.2f, 1.9f, 1.3f) },
            LampOff => new Material(name) { Color = new Color(0.32f, 0.3f, 0.27f) },
            LightShaft => MakeLightShaft(name),
            _ => null,
        };
    }

    private static Material Surface(string name, string texture, Color tint, Vector2 scale) => new(name)
    {
        MainTexture = ProceduralTextures.Get(texture),
        NormalMap = ProceduralTextures.NormalMap(texture),
        Color = tint,
        TextureScale = scale,
    };

    private static Material MakeLightShaft(string name)
    {
        var m = new Material(name, ShaderKind.LightShaft) { Color = new Color(1f, 0.92f, 0.75f, 0.22f), DoubleSided = true };
        // parked out of sight until a light drives it
        m.SetVector("_LightPosition", new Vector3(1000, 1000, 1000));
        m.SetVector("_LightDirection", -Vector3.UnitY);
        m.SetFloat("_LightAngle", 45f);
        return m;
    }
}
