/*
 * Draws decals as paint on a square canvas in two stages. Stroke, Drip and Blot each clear a
 * shared coverage buffer, fill it through Segment or an ellipse test, and then call Composite to
 * lay one colour over the canvas. Text turns glyphs into jittered strokes. Because the buffer is
 * shared, one mark must be composited before the next begins, and because one random generator
 * feeds the jitter, the order of calls changes the picture.
 */
using System.Runtime.CompilerServices;
/// <summary>
/// Paints strokes and blots onto a transparent canvas: spray-paint lines with over-spray and drips,
/// prints and splats. Every stroke is accumulated as coverage first, so a line crossing itself
/// does not darken where it overlaps.
/// </summary>
internal sealed class DecalPainter
{
    private readonly TextureCanvas _canvas;
    /// <summary>
    /// Scratch coverage of the mark in progress, one value per pixel, indexed like the canvas; it
    /// holds nothing worth keeping after Composite.
    /// </summary>
    private readonly float[] _cover;
    private readonly int _n;
    private SeededRandom _rng;

    public DecalPainter(int size, SeededRandom rng, Vector3 background)
    {
        _canvas = new TextureCanvas(size);
        _n = size;
        _cover = new float[size * size];
        _rng = rng;
        // transparent texels carry the paint colour so filtering leaves no dark fringe
        Array.Fill(_canvas.Rgba, new Vector4(background, 0f));
    }

    public int Size => _n;
    /// <summary>
    /// Given by reference, so draws made by a caller advance the painter's own sequence instead of
    /// a copy.
    /// </summary>
    public ref SeededRandom Rng => ref _rng;
    public TextureCanvas Canvas => _canvas;

    /// <summary>A spray-painted polyline (pixel coordinates, y up) of the given width.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, Vector3 color, float opacity = 0.95f, float dripChance = 0f)
    {
        // An empty list of points leaves the buffer clear and paints nothing.
        Array.Clear(_cover);
        for (int i = 0; i + 1 < points.Length; i++) Segment(points[i], points[i + 1], width * (0.85f + 0.3f * _rng.Value()));
        // A single point has no segment, so a zero-length one draws a round dot.
        if (points.Length == 1) Segment(points[0], points[0], width);
        Composite(color, opacity, spray: true);
        // Must come after Composite: Drip clears the same buffer, and an unfinished stroke would
        // be lost.
        if (dripChance > 0)
            foreach (var p in points)
                if (_rng.Chance(dripChance)) Drip(p, width * 0.45f, color, opacity);
    }

    /// <summary>A paint run from a point downward, thinning, ending in a bead.</summary>
    public void Drip(Vector2 from, float width, Vector3 color, float opacity)
    {
        Array.Clear(_cover);
        float len = _rng.Range(10f, 45f);
        // y points up, so the run goes down by subtracting its length.
        var end = from + new Vector2(_rng.Signed() * 2f, -len);
        // Six short pieces approximate the taper: their width falls from 0.9 to 0.4 of the full
        // one, before the bead swells back to 0.9.
        int steps = 6;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            Segment(Vector2.Lerp(from, end, t0), Vector2.Lerp(from, end, t1), width * (1f - 0.6f * t1));
        }
        Segment(end, end, width * 0.9f);
        Composite(color, opacity, spray: false);
    }

    /// <summary>A filled ellipse blot (prints, splats), edges roughened by noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blot(Vector2 centre, Vector2 radii, float angle, Vector3 color, float opacity, float roughness = 0.25f, int seed = 0)
    {
        Array.Clear(_cover);
        // The larger radius, grown by the roughness and 2 pixels, encloses the ellipse at any
        // angle.
        float r = MathF.Max(radii.X, radii.Y) * (1f + roughness) + 2f;
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        ForBox(centre - new Vector2(r), centre + new Vector2(r), (x, y, i) =>
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
            // Turns the pixel into the ellipse's own axes and divides by the radii, so the outline
            // lies at length 1. Both radii must be above zero.
            var l = new Vector2(d.X * ca + d.Y * sa, -d.X * sa + d.Y * ca) / radii;
            float rough = Noise.Value(x * 0.15f, y * 0.15f, 1 << 20, 1 << 20, seed) * roughness;
            // Half the roughness is added back to centre the noise: at 0.25, noise from 0 to 1
            // moves the edge between 0.875 and 1.125. The edge itself fades over 0.08 either side.
            float k = 1f - Smooth(1f - 0.08f, 1f + 0.08f, l.Length() - rough + roughness * 0.5f);
            _cover[i] = MathF.Max(_cover[i], k);
        });
        Composite(color, opacity, spray: false, mottle: 0.45f, seed: seed);
    }

    /// <summary>A word in scrawled capitals; <paramref name="origin"/> is the lower left of the first letter.</summary>
    public void Text(string text, Vector2 origin, float letterHeight, float width, Vector3 color, float slant = 0.15f, float dripChance = 0.15f)
    {
        float unit = letterHeight / StrokeFont.Height;
        float x = origin.X;
        foreach (char ch in text)
        {
            float scale = unit * (0.9f + 0.2f * _rng.Value());
            float baseY = origin.Y + _rng.Signed() * unit * 0.25f;
            float rot = _rng.Signed() * 0.08f;
            foreach (var stroke in StrokeFont.Glyph(ch))
            {
                var pts = new Vector2[stroke.Length];
                for (int i = 0; i < stroke.Length; i++)
                {
                    // Jitter is in font units, before scaling, so large and small letters look
                    // equally shaky.
                    var g = stroke[i] + new Vector2(_rng.Signed(), _rng.Signed()) * 0.12f;
                    g = new Vector2(g.X * MathF.Cos(rot) - g.Y * MathF.Sin(rot), g.X * MathF.Sin(rot) + g.Y * MathF.Cos(rot));
                    pts[i] = new Vector2(x + (g.X + g.Y * slant) * scale, baseY + g.Y * scale);
                }
                // The chance applies per point, so it is shared out over the stroke: 0.15 with
                // four points gives 0.075 each, or 0.3 drips on average.
                Stroke(pts, width, color, 0.95f, dripChance / stroke.Length * 2f);
            }
            // The same advance that TextWidth adds up, with jitter, so a finished word can end
            // slightly off the measured width.
            x += (StrokeFont.Width + 0.9f) * unit * (0.95f + 0.1f * _rng.Value());
        }
    }

    /// <summary>Width of a word in pixels at a letter height, before jitter.</summary>
    public static float TextWidth(string text, float letterHeight) =>
        text.Length * (StrokeFont.Width + 0.9f) * letterHeight / StrokeFont.Height - 0.9f * letterHeight / StrokeFont.Height;

    /// <summary>
    /// Coverage from the distance to the nearest point of the line, giving round ends and joints.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Segment(Vector2 a, Vector2 b, float width)
    {
        float half = width * 0.5f;
        float reach = half * 1.8f + 2f;
        var mn = Vector2.Min(a, b) - new Vector2(reach);
        var mx = Vector2.Max(a, b) + new Vector2(reach);
        var ab = b - a;
        // The floor keeps equal end points from dividing zero by zero; the result is then a disc
        // around a.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        ForBox(mn, mx, (x, y, i) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            float core = 1f - Smooth(half - 1f, half + 1f, d);
            // For width 10 the solid core fades between 4 and 6 pixels, while a faint halo of at
            // most 0.18 runs out to 11, the same reach used for the box.
            float halo = (1f - Smooth(half, half * 1.8f + 2f, d)) * 0.18f;
            _cover[i] = MathF.Max(_cover[i], MathF.Max(core, halo));
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Composite(Vector3 color, float opacity, bool spray, float mottle = 0f, int seed = 0)
    {
        int n = _n;
        for (int i = 0; i < _cover.Length; i++)
        {
            float c = _cover[i];
            if (c <= 0f) continue;
            int x = i % n, y = i / n;
            if (spray)
            {
                // over-spray speckle: the faint halo breaks into droplets
                float speck = Hash.Unit(x, y, 77);
                // The halo's 0.18 lies under this limit, so it breaks up: 0.18 becomes 0.54 in a
                // droplet and 0.054 elsewhere.
                if (c < 0.2f) c = speck > 0.7f ? c * 3f : c * 0.3f;
                c *= 0.85f + 0.15f * speck;
            }
            if (mottle > 0f) c *= 1f - mottle * Smooth(0.3f, 0.8f, Noise.Value(x * 0.3f, y * 0.3f, 1 << 20, 1 << 20, seed + 3));
            float a = Math.Clamp(c * opacity, 0f, 1f);
            var dst = _canvas.Rgba[i];
            // Paint over paint with colour not multiplied by alpha, hence the division below.
            // Half-opaque on half-opaque gives 0.75, two thirds of it the new colour.
            float outA = a + dst.W * (1f - a);
            var rgb = outA > 0f ? (color * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA : color;
            _canvas.Rgba[i] = new Vector4(rgb, outA);
        }
    }

    /// <summary>
    /// Clips to the canvas with both ends included; a box wholly outside runs no pixels, so marks
    /// may cross the border.
    /// </summary>
    private void ForBox(Vector2 mn, Vector2 mx, Action<int, int, int> f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(mn.X)), y0 = Math.Max(0, (int)MathF.Floor(mn.Y));
        int x1 = Math.Min(_n - 1, (int)MathF.Ceiling(mx.X)), y1 = Math.Min(_n - 1, (int)MathF.Ceiling(mx.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) f(x, y, y * _n + x);
    }

    /// <summary>
    /// An S-curve from 0 at e0 to 1 at e1; the two must differ, or it divides by zero.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
