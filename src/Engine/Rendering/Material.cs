namespace Engine;

/// <summary>Shading model a material asks of the renderer.</summary>
public enum ShaderKind
{
    /// <summary>Lit by point and spot lights, fogged.</summary>
    Lit,
    /// <summary>Flat colour and texture, no lighting (still fogged).</summary>
    Unlit,
    /// <summary>Glows with its emission colour (lamp bodies).</summary>
    Emissive,
    /// <summary>Additive light shaft driven by "_LightPosition", "_LightDirection", "_LightAngle".</summary>
    LightShaft,
    /// <summary>Alpha-blended unlit (decals, graffiti, sprites).</summary>
    Transparent,
}

/// <summary>Colour, texture and named properties of a surface. Shared by every renderer that uses it.</summary>
public sealed class Material : ISharedAsset
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with the same values (a per-renderer instance).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        EmissionColor = source.EmissionColor;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        NormalMap = source.NormalMap;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Texture2D? NormalMap { get; set; }
    public Color EmissionColor { get; set; } = Color.Black;
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public bool DoubleSided { get; set; }

    public void SetVector(string name, Vector4 v) => _vectors[name] = v;
    public void SetVector(string name, Vector3 v) => _vectors[name] = new Vector4(v, 0);
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    /// <summary>"_Color" is <see cref="Color"/> and "_EmissionColor" <see cref="EmissionColor"/>; other names are kept for the shader.</summary>
    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else if (name == "_EmissionColor") EmissionColor = c;
        else _vectors[name] = c.ToVector4();
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => EmissionColor,
        _ => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Black,
    };

    /// <summary>"_MainTex" is the main texture, "_EmissionMap" the emission texture; other names are kept for the shader.</summary>
    public void SetTexture(string name, Texture2D? t)
    {
        if (name == "_MainTex") MainTexture = t;
        else _textures[name] = t;
    }

    public Texture2D? GetTexture(string name) => name == "_MainTex" ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public override string ToString() => Name;
}
