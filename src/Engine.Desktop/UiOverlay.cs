/*
 * Paints the user interface as textured triangles, quads and glyphs through raylib's batch, in the
 * order the draw list gives. Draw is the entry: it collects the items, sets the render state, then
 * hands images to DrawImage and texts to DrawText, which runs Decode and then BreakLines before
 * placing lines. Those steps pass their results through scratch buffers held by the instance, so
 * one text must be finished before the next begins. Item rectangles have Y growing upwards while
 * the drawing calls want it downwards, so both paths flip with the height Draw stored.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI model's draw list over the 3D picture: images (plain, sprite, linear and radial
/// fills) and text (DejaVu Sans when the system has it, else the built-in font), wrapped and
/// aligned in their rectangles. UI colours are drawn as authored (no gamma step).
/// </summary>
public sealed unsafe class UiOverlay : IOverlay, IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    internal const int FontBaseSize = 48;
    private const float LineHeight = 1.18f;
    /// <summary>
    /// Segments of a full turn; a partial fill uses its share of them, rounded up.
    /// </summary>
    private const int RadialSegments = 48;

    private readonly GpuResources _gpu;
    private readonly GlRenderer _renderer;
    private readonly List<UIDrawItem> _items = new();
    private readonly RlFont _regular, _bold;
    private readonly bool _ownFonts;
    // Room for long texts and many lines from the start: grown for a subtitle, they allocated in play.
    private int[] _codepoints = new int[1024];
    /// <summary>
    /// Parallel to _codepoints: entry i is the advance, in pixels, of code point i. Both hold just
    /// the text being drawn.
    /// </summary>
    private float[] _advances = new float[1024];
    /// <summary>
    /// Start and Count index into _codepoints, not into the string; Width is in pixels.
    /// </summary>
    private readonly List<(int Start, int Count, float Width)> _lines = new(64);
    /// <summary>
    /// Set by Draw before any item is drawn; Vertex and DrawText need it to flip Y.
    /// </summary>
    private int _screenHeight;

    /// <param name="fonts">Fonts started earlier with <see cref="UiFonts.Start"/>; null starts them here.</param>
    public UiOverlay(GlRenderer renderer, UiFonts? fonts = null)
    {
        _gpu = renderer.Resources;
        _renderer = renderer;
        fonts ??= UiFonts.Start();
        // Blocks until the font task ends, and rethrows its exception if it failed.
        var regular = fonts.Regular.GetAwaiter().GetResult();
        var bold = fonts.Bold.GetAwaiter().GetResult();
        if (regular is not null)
        {
            _regular = regular.Upload();
            // Without a bold face both fields hold the same font, which Dispose has to allow for.
            _bold = bold?.Upload() ?? _regular;
            _ownFonts = true;
            FontName = "DejaVu Sans";
        }
        else
        {
            _regular = _bold = Raylib.GetFontDefault();
            FontName = "built-in";
            Log.Info($"DejaVu Sans not found in {FontFolder}; the UI uses the built-in font.");
        }
    }

    /// <summary>"DejaVu Sans" or "built-in".</summary>
    public string FontName { get; }

    public void Draw(EngineHost host, int width, int height)
    {
        var ui = host.GetSystem<UISystem>();
        if (ui is null) return;
        // Sized for every graphic the scenes hold: a menu or line shown later adds no growth.
        _items.EnsureCapacity(_renderer.SceneGraphics);
        ui.CollectDrawList(_items);
        if (_items.Count == 0) return;
        _screenHeight = height;
        // Vertices queued earlier are drawn with the state in force at the flush, so they go out
        // before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // Quads and the radial fan wind in opposite directions, so culling would drop one of the
        // two.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var item in _items)
        {
            switch (item.Graphic)
            {
                case Image img: DrawImage(img, item); break;
                case Text text: DrawText(text, item); break;
            }
        }
        // Flushes the interface while culling is still off; turning it on first would apply it to
        // these triangles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static RlColor Bytes(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    // ---- images ----

    private void DrawImage(Image img, in UIDrawItem item)
    {
        var color = item.FinalColor;
        if (color.A <= 0) return;
        var rect = item.ScreenRect;
        var sprite = img.Sprite;
        Vector4 uv = new(0, 0, 1, 1);
        uint tex = GpuResources.White.Id;
        if (sprite is not null)
        {
            var t = sprite.Texture;
            tex = _gpu.Texture(t).Id;
            // Sprite.Rect is x, y, width, height in texels, turned into two corners in 0..1. A
            // rect of (64, 0, 32, 32) in a 128 by 64 texture gives (0.5, 0, 0.75, 0.5).
            uv = new Vector4(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, (sprite.Rect.X + sprite.Rect.Z) / t.Width, (sprite.Rect.Y + sprite.Rect.W) / t.Height);
            if (img.PreserveAspect && sprite.Rect.W > 0 && rect.Height > 0)
            {
                float aspect = sprite.Rect.Z / sprite.Rect.W;
                // Shrinks the longer side and keeps the centre: a 2:1 sprite in a 300 by 100
                // rectangle is drawn 200 by 100.
                if (rect.Width / rect.Height > aspect) rect = new Rect(rect.Center.X - rect.Height * aspect / 2, rect.Y, rect.Height * aspect, rect.Height);
                else rect = new Rect(rect.X, rect.Center.Y - rect.Width / aspect / 2, rect.Width, rect.Width / aspect);
            }
        }
        var full = rect;
        var c = Bytes(color);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            // The batch keeps one mode per entry and Begin resets the texture when the mode
            // changes: a fresh batch, then Begin, then the texture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float fill = img.FillAmount;
            var centre = full.Center;
            // A quarter fill takes 12 segments. The minimum of 1 makes a zero fill a single
            // triangle with no area.
            int segs = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
            var prev = EdgePoint(full, 0);
            for (int i = 1; i <= segs; i++)
            {
                var next = EdgePoint(full, MathF.Tau * fill * i / segs);
                Vertex(full, uv, centre); Vertex(full, uv, prev); Vertex(full, uv, next);
                prev = next;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        // Texture coordinates are still measured against the full rectangle, so a partial fill
        // crops the picture instead of squeezing it.
        var part = img.FilledPart(full);
        var a = part.Min;
        var b = part.Max;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(full, uv, new Vector2(a.X, b.Y)); Vertex(full, uv, a); Vertex(full, uv, new Vector2(b.X, a.Y)); Vertex(full, uv, b);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the rectangle's centre, clockwise from straight up by <paramref name="angle"/>, leaves it.</summary>
    internal static Vector2 EdgePoint(Rect r, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var half = r.Size * 0.5f;
        // The distance along the ray to the vertical sides; a ray nearly parallel to them gets a
        // huge value, so the other pair of sides decides. At angle 0 that gives the middle of the
        // top edge.
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    private void Vertex(Rect full, Vector4 uv, Vector2 p)
    {
        var n = full.NormalisedOf(p);
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * n.X, uv.Y + (uv.W - uv.Y) * n.Y);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    // ---- text ----

    private void DrawText(Text text, in UIDrawItem item)
    {
        var color = item.FinalColor;
        string s = text.Value;
        if (s.Length == 0 || color.A <= 0) return;
        var font = text.Bold ? _bold : _regular;
        float size = MathF.Max(1f, text.FontSize * item.Scale);
        float scale = size / font.BaseSize;
        var rect = item.ScreenRect;
        int n = Decode(s, font, scale);
        // With wrapping off no width is too large, so lines end at newlines alone.
        BreakLines(n, text.Wrap ? rect.Width : float.MaxValue);
        float lineH = size * LineHeight;
        float block = _lines.Count * lineH;
        var anchor = text.Alignment;
        // The alignment's number is read as a 3 by 3 grid, row first: 5 is row 1, column 2, which
        // is middle right.
        int row = (int)anchor / 3, col = (int)anchor % 3;
        // Top edge of the whole block of lines, still with Y upwards; a block taller than its
        // rectangle spills over.
        float top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Center.Y + block / 2,
            _ => rect.Y + block,
        };
        var c = Bytes(color);
        fixed (int* cps = _codepoints)
        {
            for (int i = 0; i < _lines.Count; i++)
            {
                var (start, count, w) = _lines[i];
                float x = col switch { 0 => rect.X, 1 => rect.Center.X - w / 2, _ => rect.X + rect.Width - w };
                // Lines step downwards after the flip, and the spare line height is split above
                // and below: at size 20 a line takes 23.6, so the glyphs start 1.8 lower.
                float y = _screenHeight - top + i * lineH + (lineH - size) / 2;
                // Spacing is 0 because the widths used for alignment are sums of advances with
                // nothing added.
                Raylib.DrawTextCodepoints(font, cps + start, count, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, c);
            }
        }
    }

    /// <summary>Text to code points and their advances at this size (no allocation once the buffers have grown).</summary>
    private int Decode(string s, RlFont font, float scale)
    {
        // A string has at most as many code points as UTF-16 units, so its length is enough room.
        if (_codepoints.Length < s.Length)
        {
            _codepoints = new int[s.Length * 2];
            _advances = new float[s.Length * 2];
        }
        int n = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            _codepoints[n] = cp;
            if (cp == '\n') _advances[n] = 0;
            else
            {
                int g = Raylib.GetGlyphIndex(font, cp);
                var glyph = font.Glyphs[g];
                // A glyph without an advance of its own is measured by its picture's width plus
                // its left offset.
                _advances[n] = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width + glyph.OffsetX) * scale;
            }
            n++;
        }
        return n;
    }

    /// <summary>Greedy word wrap at <paramref name="maxWidth"/>; explicit newlines always break.</summary>
    private void BreakLines(int n, float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                _lines.Add((start, i - start, width));
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            // The width is noted before the space is added, so a line broken here is measured
            // without its trailing space.
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            width += _advances[i];
            // A word wider than the limit with no space before it stays whole and overflows.
            if (width > maxWidth && lastSpace > start)
            {
                _lines.Add((start, lastSpace - start, widthAtSpace));
                start = lastSpace + 1;
                width = 0;
                // Measures again what has moved to the new line. With advances of 10 and a limit
                // of 45, "ab cd" breaks at the last letter: the first line is 20 wide and the new
                // one restarts at 20.
                for (int k = start; k <= i; k++) width += _advances[k];
                lastSpace = -1;
            }
        }
        // Text after the last break, possibly empty, so there is at least one line.
        _lines.Add((start, n - start, width));
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must not be unloaded here.
        if (!_ownFonts) return;
        Raylib.UnloadFont(_regular);
        // An equal texture id means bold is the regular font again, which must not be unloaded
        // twice.
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
