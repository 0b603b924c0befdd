/// <summary>
/// How the data files' names of sounds, textures and materials become the game's assets. The data
/// files name content; start-up hands in the content library that makes it.
/// </summary>
public sealed class SettingsContent(Func<string, AudioClip?> findSound, Func<string, Texture2D?> findTexture, Func<string, Material?> findMaterial)
{
    private readonly Func<string, AudioClip?> _findSound = findSound;
    private readonly Func<string, Texture2D?> _findTexture = findTexture;
    private readonly Func<string, Material?> _findMaterial = findMaterial;

    /// <summary>The game's procedural library: sounds and music beds, surface textures, materials.</summary>
    public static SettingsContent Procedural { get; } = new(
        name => ProceduralMusic.Names.Contains(name) ? ProceduralMusic.Get(name) : ProceduralSounds.Names.Contains(name) ? ProceduralSounds.Get(name) : null,
        name => ProceduralTextures.SurfaceNames.Contains(name) ? ProceduralTextures.Get(name) : null,
        name => ProceduralMaterials.Names.Contains(name) ? ProceduralMaterials.Get(name) : null);

    public AudioClip Sound(DataReader r, string field)
    {
        string name = r.String(field);
        return _findSound(name) ?? throw r.Fail(field, $"no sound named \"{name}\"");
    }

    /// <summary>The element itself names a sound.</summary>
    public AudioClip Sound(DataReader element)
    {
        string name = element.AsString();
        return _findSound(name) ?? throw element.Fail("", $"no sound named \"{name}\"");
    }

    /// <summary>A material of the library by name, or null.</summary>
    public Material? FindMaterial(string name) => _findMaterial(name);

    /// <summary>{"texture": name, "color": "#rrggbb", "tiling": n}: a lit surface material.</summary>
    public Material Material(DataReader r, string name)
    {
        string tex = r.String("texture");
        var texture = _findTexture(tex) ?? throw r.Fail("texture", $"no texture named \"{tex}\"");
        float tiling = r.Float("tiling", 1f, 0.01f, 100f);
        return new Material(name)
        {
            MainTexture = texture,
            NormalMap = ProceduralTextures.SurfaceNames.Contains(tex) ? ProceduralTextures.NormalMap(tex) : null,
            Color = r.Color("color", Color.White),
            TextureScale = new Vector2(tiling, tiling),
        };
    }
}
