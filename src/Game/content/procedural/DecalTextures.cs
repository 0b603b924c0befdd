/// <summary>Graffiti, prints and weapon marks painted on transparent canvases.</summary>
internal static class DecalTextures
{
    /// <summary>
    /// The paint colours, also passed as canvas background so that empty texels match the paint
    /// beside them.
    /// </summary>
    private static readonly Vector3 Blood = new(0.42f, 0.03f, 0.02f);
    private static readonly Vector3 Soot = new(0.06f, 0.05f, 0.05f);
    private static readonly Vector3 Chalk = new(0.85f, 0.84f, 0.78f);

    /// <summary>
    /// Returns a painter without running it; the caller supplies the generator and the size in
    /// pixels. Null means the name is not a decal from this list, so callers must check. Sizes
    /// inside the painters are fractions of n, apart from a few pixel jitters.
    /// </summary>
    public static Func<SeededRandom, int, TextureCanvas>? Find(string name) => name switch
    {
        ProceduralTextures.GraffitiLookAway => (r, n) => Words(r, n, ["LOOK", "AWAY"], Blood),
        ProceduralTextures.GraffitiItSeesYou => (r, n) => Words(r, n, ["IT SEES", "YOU"], Soot),
        ProceduralTextures.GraffitiRun => (r, n) => Run(r, n),
        ProceduralTextures.GraffitiEye => (r, n) => Eye(r, n),
        ProceduralTextures.GraffitiSpiral => (r, n) => Spiral(r, n),
        ProceduralTextures.GraffitiArrow => (r, n) => Arrow(r, n),
        ProceduralTextures.Handprints => (r, n) => Handprints(r, n),
        ProceduralTextures.BulletHole => (r, n) => BulletHole(r, n),
        ProceduralTextures.BloodSplat => (r, n) => Splat(r, n),
        _ => null,
    };

    private static TextureCanvas Words(SeededRandom rng, int n, string[] lines, Vector3 color)
    {
        var p = new DecalPainter(n, rng, color);
        // Each line takes 1.35 letter heights and the block at most 80% of the canvas: two lines
        // give about 0.3 n per letter.
        float lineH = n * 0.8f / (lines.Length * 1.35f);
        int longest = lines.Max(l => l.Length);
        // Width at letter height 1 divides the room available, 72% of n, giving the largest height
        // that fits the longest line. TextWidth only counts characters, so any letter would do for
        // the measure.
        float letterH = MathF.Min(lineH, n * 0.72f / DecalPainter.TextWidth(new string('W', longest), 1f));
        // Upper edge of the block, centred on the canvas.
        float top = n * 0.5f + lines.Length * letterH * 1.35f * 0.5f;
        for (int i = 0; i < lines.Length; i++)
        {
            float w = DecalPainter.TextWidth(lines[i], letterH);
            // y points up, so later lines get smaller values; the 0.3 lifts the baseline off the
            // bottom of its slot.
            float y = top - (i + 1) * letterH * 1.35f + letterH * 0.3f;
            // Starts a tenth of a letter further left, against the rightward lean that Text gives
            // the letters.
            p.Text(lines[i], new Vector2((n - w) * 0.5f - letterH * 0.1f, y), letterH, letterH * 0.14f, color);
        }
        return p.Canvas;
    }

    private static TextureCanvas Run(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Blood);
        float h = n * 0.3f;
        // The baseline at 0.52 n leaves room for the underline, which runs between 0.4 and 0.43 n.
        p.Text("RUN", new Vector2((n - DecalPainter.TextWidth("RUN", h)) * 0.5f, n * 0.52f), h, h * 0.15f, Blood, slant: 0.25f, dripChance: 0.3f);
        // underline, dashed off in a hurry
        p.Stroke([new(n * 0.15f, n * 0.42f), new(n * 0.5f, n * 0.4f), new(n * 0.88f, n * 0.43f)], h * 0.1f, Blood, 0.9f, 0.3f);
        return p.Canvas;
    }

    private static TextureCanvas Eye(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Soot);
        var c = new Vector2(n * 0.5f, n * 0.55f);
        float w = n * 0.38f, h = n * 0.17f, line = n * 0.025f;
        // Seventeen points make sixteen equal steps, t running from -1 to 1 with 0 in the middle.
        Span<Vector2> upper = stackalloc Vector2[17];
        Span<Vector2> lower = stackalloc Vector2[17];
        for (int i = 0; i < 17; i++)
        {
            float t = i / 16f * 2f - 1f;
            // A parabola that is zero at both ends, so the lids meet at the corners, and h in the
            // middle.
            float y = (1f - t * t) * h;
            upper[i] = c + new Vector2(t * w, y) + Wobble(ref p.Rng, 1.5f);
            lower[i] = c + new Vector2(t * w, -y * 0.9f) + Wobble(ref p.Rng, 1.5f);
        }
        p.Stroke(upper, line, Soot);
        p.Stroke(lower, line, Soot, 0.95f, 0.2f);
        // The ring's radius of 0.75 h stays inside the lids, which open to h above and 0.9 h
        // below.
        Circle(p, c, h * 0.75f, line, Soot, 20);
        p.Blot(c, new Vector2(h * 0.35f), 0f, Soot, 0.95f, 0.1f);
        for (int i = 0; i < 9; i++)
        {
            // Nine lashes from 0.12 to 0.88 of a half turn, so they fan over the upper lid and
            // leave the corners free.
            float a = MathF.PI * (0.12f + 0.76f * i / 8f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Starts at 1.45 h from the centre, beyond the lid's highest point, so lashes and lid
            // stay apart.
            p.Stroke([c + dir * (h * 1.45f), c + dir * (h * 2.1f + p.Rng.Range(0, h * 0.4f))], line * 0.7f, Soot);
        }
        p.Drip(c + new Vector2(-h * 0.3f, -h * 0.95f), line * 0.6f, Blood, 0.9f);
        return p.Canvas;
    }

    private static TextureCanvas Spiral(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Chalk);
        var c = new Vector2(n * 0.5f, n * 0.5f);
        var pts = new Vector2[120];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            float a = t * MathF.Tau * 3.5f;
            // The radius grows evenly over 3.5 turns, so neighbouring arms lie 0.12 n apart, over
            // three times the line's width.
            float r = n * 0.42f * t;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + Wobble(ref p.Rng, 1.2f);
        }
        // Painted as one stroke, so the crowded centre does not build up darker.
        p.Stroke(pts, n * 0.035f, Chalk, 0.9f);
        return p.Canvas;
    }

    private static TextureCanvas Arrow(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Blood);
        float y = n * 0.5f, line = n * 0.05f;
        // The shaft stops at 0.82 n, just short of the head's point at 0.86 n, and the two strokes
        // merge there.
        p.Stroke([new(n * 0.1f, y - n * 0.02f), new(n * 0.45f, y + n * 0.01f), new(n * 0.82f, y)], line, Blood, 0.95f, 0.5f);
        p.Stroke([new(n * 0.62f, y + n * 0.2f), new(n * 0.86f, y), new(n * 0.6f, y - n * 0.2f)], line, Blood, 0.95f, 0.4f);
        return p.Canvas;
    }

    private static TextureCanvas Handprints(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Blood);
        var spots = new (Vector2 At, float Angle, float Scale, bool Smear)[]
        {
            (new(n * 0.3f, n * 0.62f), 0.25f, 1f, false),
            (new(n * 0.68f, n * 0.7f), -0.2f, 0.95f, true),
            (new(n * 0.52f, n * 0.28f), 0.1f, 0.9f, false),
        };
        // Raised after each blot so that no two share an edge pattern: 11 for the first hand, 12
        // to 15 for the smear, then 16 and 17.
        int seed = 11;
        foreach (var (at, angle, scale, smear) in spots)
        {
            float s = n * 0.11f * scale;
            // Four blots step downward and fade, from 0.35 to about 0.09, and come before the hand
            // so that the print lies on top.
            if (smear)
                for (int k = 1; k <= 4; k++)
                    p.Blot(at - new Vector2(0, s * 0.5f * k), new Vector2(s * 0.75f, s * 0.85f), angle, Blood, 0.35f / k, 0.3f, seed++);
            Hand(p, at, angle, s, seed++);
        }
        return p.Canvas;
    }

    private static void Hand(DecalPainter p, Vector2 at, float angle, float s, int seed)
    {
        // Axes of the hand, the angle turning anticlockwise from upright: at 0, up is (0, 1) and
        // right is (1, 0). The parts below are placed along these, so the whole print turns
        // together.
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var right = new Vector2(up.Y, -up.X);
        p.Blot(at, new Vector2(s * 0.72f, s * 0.85f), angle, Blood, 0.9f, 0.3f, seed);
        // four fingers fan out from the top of the palm, the thumb from its side
        float[] lengths = [0.9f, 1.05f, 1f, 0.8f];
        for (int f = 0; f < 4; f++)
        {
            // Centred between the second and third finger: -0.255, -0.085, 0.085 and 0.255
            // radians.
            float spread = (f - 1.5f) * 0.17f;
            var dir = up * MathF.Cos(spread) + right * MathF.Sin(spread);
            var root = at + up * (s * 0.7f) + right * ((f - 1.5f) * s * 0.36f);
            var tip = root + dir * (s * lengths[f]);
            p.Stroke([root, Vector2.Lerp(root, tip, 0.5f) + right * p.Rng.Signed(), tip], s * 0.28f, Blood, 0.85f, 0.25f);
        }
        // The thumb is on the side opposite to right, whatever the angle, so the prints all have
        // it on the same side.
        var thumbRoot = at + right * (-s * 0.6f) + up * (s * 0.05f);
        var thumbDir = Vector2.Normalize(-right + up * 0.9f);
        p.Stroke([thumbRoot, thumbRoot + thumbDir * (s * 0.75f)], s * 0.3f, Blood, 0.85f);
    }

    private static TextureCanvas BulletHole(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Soot);
        var c = new Vector2(n * 0.5f);
        // A pale smudge goes down first, cracks over it, and the dark hole last. The cracks start
        // at 0.08 n, inside the hole's 0.1 n, so their inner ends are covered.
        p.Blot(c, new Vector2(n * 0.28f), 0f, new Vector3(0.12f, 0.1f, 0.09f), 0.45f, 0.35f, 3);
        for (int i = 0; i < 7; i++)
        {
            float a = p.Rng.Range(0f, MathF.Tau);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var mid = c + dir * (n * 0.18f) + Wobble(ref p.Rng, n * 0.03f);
            p.Stroke([c + dir * (n * 0.08f), mid, mid + dir * p.Rng.Range(n * 0.08f, n * 0.2f)], n * 0.012f, Soot, 0.8f);
        }
        p.Blot(c, new Vector2(n * 0.1f), 0f, new Vector3(0.02f), 1f, 0.15f, 4);
        return p.Canvas;
    }

    private static TextureCanvas Splat(SeededRandom rng, int n)
    {
        var p = new DecalPainter(n, rng, Blood);
        var c = new Vector2(n * 0.5f);
        p.Blot(c, new Vector2(n * 0.2f, n * 0.17f), 0.4f, Blood, 0.95f, 0.6f, 5);
        for (int i = 0; i < 14; i++)
        {
            float a = p.Rng.Range(0f, MathF.Tau);
            // Drops start outside the main blot's radius, and at 0.45 n plus a radius of 0.03 n
            // they still end inside the canvas.
            float d = p.Rng.Range(n * 0.22f, n * 0.45f);
            float r = p.Rng.Range(n * 0.008f, n * 0.03f);
            // Seeds from 6 up follow the 5 of the main blot, so each drop has its own outline.
            p.Blot(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, new Vector2(r), 0f, Blood, 0.9f, 0.2f, 6 + i);
        }
        return p.Canvas;
    }

    private static void Circle(DecalPainter p, Vector2 c, float r, float width, Vector3 color, int segments)
    {
        // Two extra points: the first returns to the starting angle, the second repeats one step
        // beyond it, so wobble cannot leave the ring open. With 20 segments that is 22 points.
        var pts = new Vector2[segments + 2];
        float start = p.Rng.Range(0f, MathF.Tau);
        for (int i = 0; i < pts.Length; i++)
        {
            float a = start + i / (float)segments * MathF.Tau;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + Wobble(ref p.Rng, r * 0.04f);
        }
        p.Stroke(pts, width, color);
    }

    /// <summary>
    /// By reference, so the draws move the caller's generator on; a copy would give the same offset
    /// at each point.
    /// </summary>
    private static Vector2 Wobble(ref SeededRandom rng, float amount) => new Vector2(rng.Signed(), rng.Signed()) * amount;
}
