/// <summary>
/// How the data files' names of sounds and textures become the game's procedural assets. The data
/// files name content; start-up hands in the content library that makes it.
/// </summary>
public sealed class SettingsContent(Func<string, AudioClip?> findSound, Func<string, Texture2D?> findTexture)
{
    private readonly Func<string, AudioClip?> _findSound = findSound;
    private readonly Func<string, Texture2D?> _findTexture = findTexture;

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

    /// <summary>{"texture": name, "color": "#rrggbb", "tiling": n}: a lit surface material.</summary>
    public Material Material(DataReader r, string name)
    {
        string tex = r.String("texture");
        var texture = _findTexture(tex) ?? throw r.Fail("texture", $"no texture named \"{tex}\"");
        float tiling = r.Float("tiling", 1f, 0.01f, 100f);
        return new Material(name)
        {
            MainTexture = texture,
            Color = r.Color("color", Color.White),
            TextureScale = new Vector2(tiling, tiling),
        };
    }
}
