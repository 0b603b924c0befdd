/*
 * Builds small icons in code and keeps one sprite per name. Get looks in the cache, and on a miss
 * takes the name's shape list from Recipe and has Paint turn it into a texture. Each shape is a
 * function giving the signed distance from a point to its edge, negative inside, in a square
 * running from -1 to 1 with Y upward. Paint turns those distances into soft-edged coverage and
 * layers the colours pixel by pixel.
 */
namespace Tovrik.ExperienceSystem;

/// <summary>
/// The reward tables' pictures, drawn at start-up from a few distance shapes: small worn keepsakes
/// in the tones of the interface, on a transparent ground, so they sit on any panel.
/// </summary>
public static class RewardIcons
{
    public const int Size = 64;

    /// <summary>
    /// Ordinal keys make names case-sensitive, as the switch in Recipe is; read and written only
    /// under s_lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_made = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private static readonly Color Bone = new(0.86f, 0.8f, 0.68f);
    private static readonly Color Brass = new(0.78f, 0.62f, 0.32f);
    private static readonly Color Rust = new(0.55f, 0.25f, 0.14f);
    private static readonly Color Wax = new(0.9f, 0.86f, 0.74f);
    private static readonly Color Flame = new(1f, 0.72f, 0.3f);
    private static readonly Color Blood = new(0.62f, 0.08f, 0.06f);
    private static readonly Color Iron = new(0.5f, 0.5f, 0.52f);
    private static readonly Color Dark = new(0.12f, 0.1f, 0.09f);
    private static readonly Color Glow = new(0.55f, 0.85f, 0.62f);

    /// <summary>The names an icon can be drawn from (the reward tables' "icon" field).</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["Candle", "Matches", "Chalk", "Coin", "Bandage", "Rounds", "Battery", "Key", "Compass", "Lantern", "Locket", "Eye"];

    /// <summary>The icon of a name (made once), or null for a name that is not one of <see cref="Names"/>.</summary>
    public static Sprite? Get(string name)
    {
        // Held through the painting as well as the lookup, so two threads asking for the same new
        // name cannot both draw it.
        lock (s_lock)
        {
            if (s_made.TryGetValue(name, out var s)) return s;
            var shapes = Recipe(name);
            if (shapes is null) return null;
            s = new Sprite(Paint(name, shapes), "Reward " + name);
            s_made[name] = s;
            return s;
        }
    }

    private delegate float Shape(Vector2 p);

    /// <summary>
    /// Shapes are listed back to front, since Paint lays each one over those before it: the coin's
    /// dark ring and square must follow its brass disc. A new name needs an arm here and an entry
    /// in Names, which error messages quote.
    /// </summary>
    private static (Shape Shape, Color Color)[]? Recipe(string name) => name switch
    {
        "Candle" => [(Box(0, -0.2f, 0.16f, 0.5f, 0.04f), Wax), (Box(0, -0.72f, 0.34f, 0.06f, 0.03f), Brass),
            (Segment(0, 0.3f, 0, 0.4f, 0.02f), Dark), (Circle(0, 0.52f, 0.12f), Flame)],
        "Matches" => [(Box(0, -0.2f, 0.5f, 0.32f, 0.05f), Rust), (Box(0, -0.2f, 0.44f, 0.1f, 0.0f), Dark),
            (Segment(-0.1f, 0.1f, -0.25f, 0.7f, 0.035f), Bone), (Circle(-0.25f, 0.72f, 0.08f), Blood),
            (Segment(0.15f, 0.1f, 0.25f, 0.65f, 0.035f), Bone), (Circle(0.25f, 0.67f, 0.08f), Blood)],
        "Chalk" => [(Segment(-0.55f, -0.35f, 0.5f, 0.35f, 0.14f), Wax), (Segment(0.25f, 0.18f, 0.5f, 0.35f, 0.15f), Bone)],
        "Coin" => [(Circle(0, 0, 0.6f), Brass), (Ring(0, 0, 0.46f, 0.04f), Dark), (Box(0, 0, 0.12f, 0.12f, 0f), Dark)],
        "Bandage" => [(Circle(0, 0, 0.55f), Wax), (Circle(0, 0, 0.2f), Dark), (Box(0.45f, -0.35f, 0.3f, 0.14f, 0.02f), Wax),
            (Segment(-0.2f, 0.5f, 0.2f, 0.5f, 0.04f), Blood)],
        "Rounds" => [(Box(-0.3f, -0.2f, 0.12f, 0.4f, 0.02f), Brass), (Circle(-0.3f, 0.25f, 0.12f), Iron),
            (Box(0, -0.2f, 0.12f, 0.4f, 0.02f), Brass), (Circle(0, 0.25f, 0.12f), Iron),
            (Box(0.3f, -0.2f, 0.12f, 0.4f, 0.02f), Brass), (Circle(0.3f, 0.25f, 0.12f), Iron)],
        "Battery" => [(Box(0, -0.05f, 0.28f, 0.55f, 0.06f), Iron), (Box(0, 0.56f, 0.1f, 0.06f, 0.01f), Iron),
            (Box(0, -0.3f, 0.22f, 0.25f, 0.02f), Glow), (Box(0, 0.25f, 0.22f, 0.02f, 0f), Dark)],
        "Key" => [(Ring(-0.35f, 0.25f, 0.24f, 0.08f), Brass), (Segment(-0.18f, 0.08f, 0.5f, -0.6f, 0.07f), Brass),
            (Segment(0.3f, -0.4f, 0.45f, -0.25f, 0.06f), Brass), (Segment(0.42f, -0.52f, 0.57f, -0.37f, 0.06f), Brass)],
        "Compass" => [(Circle(0, 0, 0.62f), Brass), (Circle(0, 0, 0.5f), Dark),
            (Segment(0, 0, 0, 0.4f, 0.06f), Blood), (Segment(0, 0, 0, -0.4f, 0.06f), Bone), (Circle(0, 0, 0.07f), Brass)],
        "Lantern" => [(Ring(0, 0.62f, 0.16f, 0.04f), Iron), (Box(0, 0.42f, 0.34f, 0.05f, 0.02f), Iron),
            (Box(0, -0.1f, 0.28f, 0.45f, 0.03f), Flame), (Segment(-0.3f, 0.35f, -0.3f, -0.55f, 0.04f), Iron),
            (Segment(0.3f, 0.35f, 0.3f, -0.55f, 0.04f), Iron), (Box(0, -0.6f, 0.38f, 0.06f, 0.02f), Iron)],
        "Locket" => [(Segment(-0.3f, 0.75f, 0, 0.35f, 0.025f), Brass), (Segment(0.3f, 0.75f, 0, 0.35f, 0.025f), Brass),
            (Circle(0, -0.05f, 0.42f), Brass), (Circle(0, -0.05f, 0.3f), Rust), (Circle(0, -0.05f, 0.12f), Wax)],
        "Eye" => [(Lens(0, 0, 0.68f, 0.36f), Bone), (Circle(0, 0, 0.26f), Glow), (Circle(0, 0, 0.12f), Dark)],
        _ => null,
    };

    private static Texture2D Paint(string name, (Shape Shape, Color Color)[] shapes)
    {
        var tex = new Texture2D(Size, Size) { Name = "Reward " + name, Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        // Width of one pixel in shape units: the square is 2 wide, so 2 / 64 = 0.03125.
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Samples the pixel's centre, so column 0 lies at -0.984 and column 63 at 0.984,
            // symmetric about the middle.
            var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
            Color c = new(0, 0, 0, 0);
            float shadow = 0;
            foreach (var (shape, colour) in shapes)
            {
                // A dark rim a little wider than each shape keeps it apart from what is behind.
                float d = shape(p);
                // Subtracting 0.06 grows the shape by about two pixels. Taking the maximum instead
                // of a sum keeps overlapping rims at 0.7 opacity or less.
                shadow = MathF.Max(shadow, Coverage(d - 0.06f, px) * 0.7f);
                float a = Coverage(d, px);
                if (a <= 0) continue;
                // Worn: a little lighter at the top, speckled.
                float wear = 0.85f + 0.15f * p.Y + 0.06f * Hash(x, y);
                var tone = new Color(colour.R * wear, colour.G * wear, colour.B * wear, 1);
                c = Over(c, tone, a);
            }
            // The rim goes beneath the finished colours, so it shows only where they leave the
            // pixel partly or wholly transparent.
            c = Under(c, new Color(0.02f, 0.015f, 0.01f, shadow));
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Turns a distance into opacity over a ramp one pixel wide: half a pixel inside gives 1, the
    /// edge itself 0.5, half a pixel outside 0.
    /// </summary>
    private static float Coverage(float d, float px) => Math.Clamp(0.5f - d / px, 0, 1);

    /// <summary>
    /// Blends top at opacity a over under, with colours not premultiplied by alpha, hence the
    /// division by outA. With a = 0.5 over an alpha of 0.5, outA is 0.75 and top supplies two
    /// thirds of the colour. The early return avoids 0 / 0 when both are transparent.
    /// </summary>
    private static Color Over(Color under, Color top, float a)
    {
        float outA = a + under.A * (1 - a);
        if (outA <= 0) return new Color(0, 0, 0, 0);
        float k = under.A * (1 - a);
        return new Color((top.R * a + under.R * k) / outA, (top.G * a + under.G * k) / outA, (top.B * a + under.B * k) / outA, outA);
    }

    /// <summary>
    /// Mixes the colours as if both layers were opaque, weighted by top's alpha, then sets the
    /// combined alpha separately: 0.5 over 0.7 gives an even mix with alpha 0.85.
    /// </summary>
    private static Color Under(Color top, Color under) => Over(under with { A = 1 }, top with { A = 1 }, top.A) with { A = top.A + under.A * (1 - top.A) };

    /// <summary>
    /// Repeatable noise from -0.5 to 0.5, relying on integer overflow wrapping. It depends on the
    /// pixel alone, so an icon's speckle is the same on every run.
    /// </summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f - 0.5f;
    }

    private static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// w is half the band's thickness: the coin's ring, 0.46 and 0.04, covers radii 0.42 to 0.50.
    /// </summary>
    private static Shape Ring(float cx, float cy, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - w;

    /// <summary>
    /// hw and hh are half extents that include the rounding: the core is shrunk by round and the
    /// distance then reduced by it, so the candle's side stays at 0.16. Keep round no larger than
    /// either half extent.
    /// </summary>
    private static Shape Box(float cx, float cy, float hw, float hh, float round) => p =>
    {
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - round, hh - round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    };

    private static Shape Segment(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        // Position of the nearest point along the line, clamped to its ends so that they come out
        // round. The two ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    // An almond: where two large circles overlap.
    private static Shape Lens(float cx, float cy, float hw, float hh) => p =>
    {
        // Radius of a circle through both corners (±hw, 0) and the tip (0, hh); for the eye, 0.592
        // / 0.72 is about 0.822. The larger of the two distances keeps only the overlap.
        float r = (hw * hw + hh * hh) / (2 * hh);
        var q = p - new Vector2(cx, cy);
        float top = Vector2.Distance(q, new Vector2(0, hh - r)) - r;
        float bottom = Vector2.Distance(q, new Vector2(0, r - hh)) - r;
        return MathF.Max(top, bottom);
    };
}
