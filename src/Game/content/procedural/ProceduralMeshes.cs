/// <summary>A generated mesh and the material of each of its sub-meshes, in slot order.</summary>
public sealed record ProceduralModel(string Name, Mesh Mesh, IReadOnlyList<string> MaterialNames)
{
    /// <summary>The materials for a <see cref="MeshRenderer"/>'s slots.</summary>
    public Material?[] Materials() => MaterialNames.Select(n => (Material?)ProceduralMaterials.Get(n)).ToArray();
}

/// <summary>
/// Props, doors, lamps, items and weapons built from primitives, cached by name. Units are metres.
/// Floor props stand on y = 0 centred on x, z; wall-hung things (windows, frames, wall lamps) have
/// their back on z = 0 and face −z, the inside of a room wall; ceiling lamps hang down from y = 0.
/// </summary>
public static class ProceduralMeshes
{
    public const string Crate = "Crate";
    public const string Chair = "Chair";
    public const string Table = "Table";
    public const string Shelf = "Shelf";
    public const string Barrel = "Barrel";
    public const string Bed = "Bed";
    public const string PictureFrame = "PictureFrame";
    public const string Window = "Window";
    public const string DoorLeaf = "DoorLeaf";
    public const string DoorFrame = "DoorFrame";
    public const string CeilingLamp = "CeilingLamp";
    public const string WallLamp = "WallLamp";
    public const string Barricade = "Barricade";
    public const string FallenShelf = "FallenShelf";
    public const string BoxPile = "BoxPile";
    public const string Key = "Key";
    public const string ItemIdol = "Item_Idol";
    public const string ItemOrb = "Item_Orb";
    public const string ItemTablet = "Item_Tablet";
    public const string ItemGear = "Item_Gear";
    public const string AmmoBox = "AmmoBox";
    public const string Pistol = "Pistol";
    public const string Pipe = "Pipe";
    public const string Axe = "Axe";
    public const string LightCone = "LightCone";

    /// <summary>Default door opening the door meshes are built for (width, height).</summary>
    public static readonly Vector2 DefaultDoorSize = new(1.2f, 2.2f);

    public static IReadOnlyList<string> Names { get; } =
    [
        Crate, Chair, Table, Shelf, Barrel, Bed, PictureFrame, Window, DoorLeaf, DoorFrame, CeilingLamp, WallLamp,
        Barricade, FallenShelf, BoxPile, Key, ItemIdol, ItemOrb, ItemTablet, ItemGear, AmmoBox, Pistol, Pipe, Axe, LightCone,
    ];

    /// <summary>Props a room may be furnished with.</summary>
    public static IReadOnlyList<string> FurnitureNames { get; } = [Crate, Chair, Table, Shelf, Barrel, Bed, BoxPile];
    /// <summary>What may block a doorway for a while.</summary>
    public static IReadOnlyList<string> ObstacleNames { get; } = [Barricade, FallenShelf, BoxPile];
    /// <summary>Shapes of the items to collect.</summary>
    public static IReadOnlyList<string> ItemNames { get; } = [ItemIdol, ItemOrb, ItemTablet, ItemGear];

    private static readonly ProceduralCache<ProceduralModel> s_cache = new("mesh");

    /// <summary>The mesh called <paramref name="name"/>; unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static Mesh Get(string name) => Model(name).Mesh;

    /// <summary>The mesh with its material names.</summary>
    public static ProceduralModel Model(string name) => s_cache.Get(name, Make);

    /// <summary>Materials for each sub-mesh of a named mesh.</summary>
    public static Material?[] Materials(string name) => Model(name).Materials();

    /// <summary>A door leaf for an opening: hinge on x = 0, swinging part toward +x, bottom on y = 0, centred on z = 0.</summary>
    public static ProceduralModel DoorLeafFor(Vector2 opening) => s_cache.Get(Sized(DoorLeaf, opening), _ => Props.DoorLeaf(Sized(DoorLeaf, opening), opening));

    /// <summary>
    /// The open cone a light shaft is drawn on: apex at the origin, opening along −y (a spot light's
    /// forward after the usual downward pitch is applied to the object), full angle in degrees, length in metres.
    /// </summary>
    public static ProceduralModel LightConeFor(float angle, float length) =>
        s_cache.Get(Sized(LightCone, new Vector2(angle, length)), n => Props.LightCone(n, angle, length));

    /// <summary>A frame around an opening centred on x = 0, bottom on y = 0, centred on z = 0.</summary>
    public static ProceduralModel DoorFrameFor(Vector2 opening) => s_cache.Get(Sized(DoorFrame, opening), _ => Props.DoorFrame(Sized(DoorFrame, opening), opening));

    public static bool IsCached(string name) => s_cache.IsCached(name);

    public static void ClearCache() => s_cache.Clear();

    private static string Sized(string name, Vector2 size) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}_{size.X:0.###}x{size.Y:0.###}");

    private static ProceduralModel? Make(string name) => name switch
    {
        DoorLeaf => Props.DoorLeaf(name, DefaultDoorSize),
        DoorFrame => Props.DoorFrame(name, DefaultDoorSize),
        LightCone => Props.LightCone(name, 50f, 3f),
        _ => Props.Find(name),
    };
}
