/// <summary>Lettered sign faces: crisp capitals from the stroke font on a lit panel, wider than tall.</summary>
internal static class SignTextures
{
    [ThreadStatic] private static Texture2D? s_exit;

    /// <summary>"EXIT" in pale letters on emergency green with a thin inset border; the face of the tutorial's exit sign.</summary>
    public static Texture2D Exit => s_exit ??= Lettered("Exit Sign", "EXIT", 256, 80, new Vector3(0.03f, 0.42f, 0.13f), new Vector3(0.88f, 1f, 0.9f));

    /// <summary>
    /// A <paramref name="w"/> × <paramref name="h"/> face with <paramref name="text"/> centred on it. Coverage is
    /// the distance to the glyph strokes, smoothed over a pixel, so the letters stay clean when filtered.
    /// </summary>
    public static Texture2D Lettered(string name, string text, int w, int h, Vector3 panel, Vector3 ink)
    {
        float letter = h * 0.62f, unit = letter / StrokeFont.Height, stroke = unit * 0.55f;
        float width = DecalPainter.TextWidth(text, letter);
        var segments = new List<(Vector2 A, Vector2 B)>();
        float x = (w - width) * 0.5f, y = (h - letter) * 0.5f;
        foreach (char ch in text)
        {
            foreach (var line in StrokeFont.Glyph(ch))
                for (int i = 0; i + 1 < line.Length; i++)
                    segments.Add((new Vector2(x, y) + line[i] * unit, new Vector2(x, y) + line[i + 1] * unit));
            x += (StrokeFont.Width + 0.9f) * unit;
        }
        var t = new Texture2D(w, h) { Name = name, Wrap = WrapMode.Clamp };
        float border = h * 0.08f;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                float d = float.MaxValue;
                foreach (var (a, b) in segments) d = MathF.Min(d, DistanceToSegment(p, a, b));
                float inkCover = Math.Clamp(stroke * 0.5f + 0.5f - d, 0f, 1f);
                // a one-and-a-half pixel line just inside the edge frames the panel
                float edge = MathF.Min(MathF.Min(p.X, w - p.X), MathF.Min(p.Y, h - p.Y));
                float frame = Math.Clamp(0.75f + 0.5f - MathF.Abs(edge - border), 0f, 1f) * 0.8f;
                var c = Vector3.Lerp(panel, ink, MathF.Max(inkCover, frame));
                t.SetPixel(px, py, new Color(c.X, c.Y, c.Z, 1f));
            }
        t.Apply();
        return t;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }
}
