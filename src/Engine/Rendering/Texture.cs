namespace Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>An RGBA8 image in memory; row 0 is the bottom row.</summary>
public class Texture2D : ISharedAsset
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels are made when first wanted (generated content), so it can be handed
    /// out before they exist. <paramref name="make"/> runs once: whoever reads <see cref="Pixels"/>
    /// first (a worker making it ahead, or the renderer) runs it, later readers wait for it.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _later = new Lazy<byte[]>(() =>
        {
            var p = make();
            if (p.Length != width * height * 4) throw new InvalidOperationException($"texture {Name}: {p.Length} bytes made for {width}x{height}");
            return p;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private byte[]? _pixels;
    private readonly Lazy<byte[]>? _later;

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the bottom. For a texture made later, waits until they are made.</summary>
    public byte[] Pixels => _pixels ?? (_pixels = _later!.Value);
    /// <summary>False while the pixels of a texture made later are not made yet.</summary>
    public bool PixelsMade => _pixels is not null || _later!.IsValueCreated;
    public FilterMode Filter { get; set; } = FilterMode.Trilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Repeat;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks pixels changed so the renderer re-uploads.</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPng() => Png.Encode(Width, Height, Pixels, flipRows: true);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A texture a camera renders into; the backend fills <see cref="Texture2D.Pixels"/> when read back.</summary>
public sealed class RenderTexture(int width, int height) : Texture2D(width, height)
{
    /// <summary>Frame count of the last read-back.</summary>
    public int ReadBackFrame { get; internal set; } = -1;
}

/// <summary>A rectangle of a texture shown as a flat picture.</summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(Texture2D texture, string name = "Sprite") : this(texture, new Vector4(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture2D texture, Vector4 rect, string name = "Sprite")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }
    /// <summary>x, y, width, height in pixels.</summary>
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;
}
