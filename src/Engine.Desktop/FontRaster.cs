using System.Runtime.InteropServices;
using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// A TTF rasterized into glyphs and an atlas with its mip chain. Rasterizing is the slow part of
/// loading a font and needs no window, so it runs on a worker while the window opens; only
/// <see cref="Upload"/> needs the GL context.
/// </summary>
internal sealed unsafe class FontRaster
{
    private const int Padding = 4;
    private GlyphInfo* _glyphs;
    private RlRectangle* _recs;
    private int _count, _size, _width, _height, _levels;
    // Native, not managed: megabytes held only until the upload, which would otherwise count
    // toward the collector's large-object budget while the game starts.
    private byte* _chain;

    /// <summary>Starts rasterizing the file at <paramref name="path"/>; the task gives null when the file is missing or not a font.</summary>
    public static Task<FontRaster?> Start(string path, int size, int[] codepoints) =>
        Task.Run(() => Make(path, size, codepoints));

    private static FontRaster? Make(string path, int size, int[] codepoints)
    {
        var r = new FontRaster { _count = codepoints.Length, _size = size };
        if (!Read(path, out byte* data, out int length)) return null;
        try
        {
            fixed (int* cps = codepoints)
                r._glyphs = Raylib.LoadFontData(data, length, size, cps, codepoints.Length, FontType.Default);
        }
        finally { NativeMemory.Free(data); }
        if (r._glyphs is null) return null;
        RlRectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(r._glyphs, &recs, r._count, size, Padding, 0);
        r._recs = recs;
        if (atlas.Data is null)
        {
            Raylib.UnloadFontData(r._glyphs, r._count);
            Raylib.MemFree(recs);
            return null;
        }
        try
        {
            // Gray and alpha to white RGBA, so the chain is built like any texture's; written
            // straight into the chain's first level (the atlas is megabytes: no second copy).
            r._width = atlas.Width;
            r._height = atlas.Height;
            var ga = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            int chainSize = MipChain.Size(r._width, r._height);
            r._chain = (byte*)NativeMemory.Alloc((nuint)chainSize);
            var chain = new Span<byte>(r._chain, chainSize);
            for (int i = 0, k = 0; k < ga.Length; i += 4, k += 2)
            {
                chain[i] = chain[i + 1] = chain[i + 2] = 255;
                chain[i + 3] = ga[k + 1];
            }
            r._levels = MipChain.BuildOnTop(chain, r._width, r._height);
        }
        finally { Raylib.UnloadImage(atlas); }
        return r;
    }

    private static bool Read(string path, out byte* data, out int length)
    {
        data = null;
        length = 0;
        try
        {
            using var f = File.OpenHandle(path);
            long n = RandomAccess.GetLength(f);
            if (n is <= 0 or > 64 << 20) return false;
            data = (byte*)NativeMemory.Alloc((nuint)n);
            var span = new Span<byte>(data, (int)n);
            int done = 0;
            while (done < span.Length)
            {
                int got = RandomAccess.Read(f, span[done..], done);
                if (got <= 0) break;
                done += got;
            }
            length = done;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (data is not null) NativeMemory.Free(data);
            data = null;
            return false;
        }
    }

    /// <summary>Makes the font's texture (needs the window). The font then owns the glyph data: free it with UnloadFont.</summary>
    public RlFont Upload()
    {
        uint id = Rlgl.LoadTexture(_chain, _width, _height, PixelFormat.UncompressedR8G8B8A8, _levels);
        var font = new RlFont
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Recs = _recs,
            Glyphs = _glyphs,
            Texture = new RlTexture { Id = id, Width = _width, Height = _height, Mipmaps = _levels, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        NativeMemory.Free(_chain);
        _chain = null;
        _glyphs = null;
        _recs = null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}

/// <summary>The UI's two faces, rasterizing on workers from the moment they are asked for; hand them to the overlay once the window is open.</summary>
public sealed class UiFonts
{
    internal Task<FontRaster?> Regular { get; }
    internal Task<FontRaster?> Bold { get; }

    private UiFonts(string folder, int size)
    {
        int[] glyphs = GlyphSet();
        Regular = FontRaster.Start(Path.Combine(folder, "DejaVuSans.ttf"), size, glyphs);
        Bold = FontRaster.Start(Path.Combine(folder, "DejaVuSans-Bold.ttf"), size, glyphs);
    }

    /// <summary>Starts rasterizing the system's DejaVu Sans (regular and bold).</summary>
    public static UiFonts Start() => new(UiOverlay.FontFolder, UiOverlay.FontBaseSize);

    private static int[] GlyphSet()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }
}
