/// <summary>
/// Materials and lettered faces of the puzzle props: brushed steel and brass, enamel, rubber,
/// lit key faces, display digits, tile numbers and state icons. Built on first use and shared.
/// </summary>
public static class PuzzleLooks
{
    /// <summary>
    /// One key gives one shared material, built by whichever call asks first. A key therefore has
    /// to carry everything that changes the look. Enamel and Glow put only the name in theirs, so a
    /// caller must keep one colour per name; a second colour under the same name would get the
    /// first material back.
    /// </summary>
    private static readonly ProceduralCache<Material> s_materials = new("puzzle material");
    /// <summary>
    /// Faces, flat colours and badges share this cache. Flat and badge keys start with their own
    /// word, while face keys start with the text itself.
    /// </summary>
    private static readonly ProceduralCache<Texture2D> s_textures = new("puzzle texture");

    public static Material Steel => Get("Steel", () => new Material("Puzzle Steel")
    {
        MainTexture = ProceduralTextures.Get(ProceduralTextures.Metal),
        NormalMap = ProceduralTextures.NormalMap(ProceduralTextures.Metal),
        Color = new Color(0.62f, 0.64f, 0.66f),
        TextureScale = new Vector2(4, 4),
    });

    public static Material DarkSteel => Get("DarkSteel", () => new Material("Puzzle Dark Steel")
    {
        MainTexture = ProceduralTextures.Get(ProceduralTextures.Metal),
        NormalMap = ProceduralTextures.NormalMap(ProceduralTextures.Metal),
        Color = new Color(0.2f, 0.21f, 0.23f),
        TextureScale = new Vector2(4, 4),
    });

    /// <summary>
    /// These three are looked up by name in ProceduralMaterials and do not pass through
    /// s_materials.
    /// </summary>
    public static Material Brass => ProceduralMaterials.Get(ProceduralMaterials.Brass);
    public static Material Rust => ProceduralMaterials.Get(ProceduralMaterials.RustyMetal);
    public static Material Wood => ProceduralMaterials.Get(ProceduralMaterials.DarkWood);
    public static Material Rubber => Get("Rubber", () => new Material("Puzzle Rubber") { Color = new Color(0.05f, 0.05f, 0.055f) });

    /// <summary>Enamel paint (the levers' panel, the pipe board).</summary>
    public static Material Enamel(string name, Color c) => Get("Enamel" + name, () => new Material("Puzzle Enamel " + name)
    {
        MainTexture = ProceduralTextures.Get(ProceduralTextures.Metal),
        NormalMap = ProceduralTextures.NormalMap(ProceduralTextures.Metal),
        Color = c,
        TextureScale = new Vector2(4, 4),
    });

    /// <summary>A glowing material (lamps, water, display glass).</summary>
    public static Material Glow(string name, Color color, Color emission) =>
        Get("Glow" + name, () => new Material("Puzzle Glow " + name, ShaderKind.Emissive) { Color = color, EmissionColor = emission });

    /// <summary>A lettered face, lit from behind: the text glows in its ink colour.</summary>
    public static Material LitFace(string text, Vector3 panel, Vector3 ink, float glow = 0.55f, int w = 64, int h = 64) =>
        Get($"LitFace{text}|{panel}|{ink}|{glow}|{w}x{h}", () => new Material("Puzzle Face " + text)
        {
            MainTexture = Face(text, panel, ink, w, h),
            Color = Color.White,
            EmissionColor = new Color(glow, glow, glow),
        }).WithEmissionMap(Face(text, Vector3.Zero, ink, w, h));

    /// <summary>A lettered face lit only by the room (tile numbers, wheel digits).</summary>
    public static Material PrintedFace(string text, Vector3 panel, Vector3 ink, int w = 64, int h = 64) =>
        Get($"Printed{text}|{panel}|{ink}|{w}x{h}", () => new Material("Puzzle Print " + text) { MainTexture = Face(text, panel, ink, w, h) });

    /// <summary>
    /// The key holds text, both colours and the size, so a lit and a printed face with equal values
    /// share one texture. LitFace asks twice: once with its panel colour for the visible face, and
    /// once with a black panel for the emission map, so that the ink glows and the panel does not.
    /// </summary>
    public static Texture2D Face(string text, Vector3 panel, Vector3 ink, int w, int h) =>
        s_textures.Get($"{text}|{panel}|{ink}|{w}x{h}", _ => SignTextures.Lettered("Puzzle " + text, text, w, h, panel, ink));

    /// <summary>A texture of one flat colour (state icons, emission maps).</summary>
    public static Texture2D Flat(string name, Color c) => s_textures.Get("Flat" + name, _ =>
    {
        // The colour is uniform, so a few pixels are enough whatever size it is shown at.
        var t = new Texture2D(4, 4) { Name = name };
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    });

    /// <summary>A round state badge: a padlock shut (0), open (1), or a tick (2), on a dark disc.</summary>
    public static Sprite StateBadge(int state) => s_sprites.Get("Badge" + state, _ =>
    {
        // The sprite and its texture use the same key without clashing because they live in
        // separate caches.
        var tex = s_textures.Get("Badge" + state, _ => Badge(state));
        // The badge is 64 pixels wide, so 64 / 0.07 pixels per unit makes it 0.07 units across.
        // The 64 has to follow n in Badge, or the badge changes size in the scene.
        return new Sprite(tex, "State " + state) { PixelsPerUnit = 64 / 0.07f };
    });

    private static readonly ProceduralCache<Sprite> s_sprites = new("puzzle sprite");

    private static Texture2D Badge(int state)
    {
        const int n = 64;
        // Red for 0, amber for 1 and green for anything else. The tick below is drawn for exactly
        // 2, so another number would give a green ring around a shut padlock.
        var ring = state switch { 0 => new Vector3(0.75f, 0.12f, 0.08f), 1 => new Vector3(0.95f, 0.65f, 0.15f), _ => new Vector3(0.2f, 0.85f, 0.3f) };
        var t = new Texture2D(n, n) { Name = "State Badge " + state, Wrap = WrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Takes the pixel's centre into -1..1 on both axes: x = 0 gives -0.984 and x = 63
                // gives 0.984, which keeps the disc symmetrical. Larger y counts as up in the
                // shapes below.
                var p = new Vector2((x + 0.5f) / n * 2 - 1, (y + 0.5f) / n * 2 - 1);
                float r = p.Length();
                // One pixel is 2 / 64 of the range, so this fades the rim over a single pixel:
                // alpha is 1 up to r = 0.969 and 0 from r = 1. The corners, where r exceeds 1,
                // clamp to transparent.
                float a = Math.Clamp((1f - r) * n * 0.5f, 0, 1);
                var c = new Vector3(0.06f, 0.06f, 0.07f);
                if (r > 0.8f) c = ring;
                float ink = state == 2 ? Tick(p) : Lock(p, state == 1);
                // Ink 0 leaves the disc or ring as it is, ink 1 replaces it with a slightly
                // brighter ring colour, and values between smooth the tick's edge.
                c = Vector3.Lerp(c, ring * 1.1f, ink);
                t.SetPixel(x, y, new Color(c.X, c.Y, c.Z, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Gives 1 inside the padlock and 0 outside, with no smoothing, in the -1..1 space of the
    /// badge.
    /// </summary>
    private static float Lock(Vector2 p, bool open)
    {
        // body
        float body = p.X > -0.35f && p.X < 0.35f && p.Y > -0.45f && p.Y < 0.05f ? 1 : 0;
        // shackle: a half ring above the body, lifted when open
        var q = p - new Vector2(open ? 0.12f : 0, open ? 0.2f : 0.05f);
        // Distance from the centre line of a ring of radius 0.24; under 0.06 means the band from
        // 0.18 to 0.30.
        float ringDist = MathF.Abs(q.Length() - 0.24f);
        float shackle = q.Y > 0 && ringDist < 0.06f ? 1 : 0;
        // Short legs carry the half ring down by 0.1. Shut, they end at y = -0.05, inside the body
        // whose top is 0.05. Open, the left leg is dropped and the right one ends at y = 0.1,
        // clear of the body, so the lock reads as released.
        float legs = (MathF.Abs(q.X - 0.24f) < 0.06f || (!open && MathF.Abs(q.X + 0.24f) < 0.06f)) && q.Y <= 0 && q.Y > -0.1f ? 1 : 0;
        return MathF.Max(body, MathF.Max(shackle, legs));
    }

    private static float Tick(Vector2 p)
    {
        static float Seg(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Projects p onto the segment and clamps to its ends, which rounds the stroke's tips.
            // The ends a and b must differ, since their squared distance is the divisor.
            float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * k);
        }
        float d = MathF.Min(Seg(p, new(-0.4f, 0), new(-0.1f, -0.3f)), Seg(p, new(-0.1f, -0.3f), new(0.45f, 0.35f)));
        // Full ink up to 0.075 from the nearer stroke, none from 0.1, and half at 0.0875.
        return Math.Clamp((0.1f - d) * 40, 0, 1);
    }

    private static Material Get(string key, Func<Material> make) => s_materials.Get(key, _ => make());

    private static Material WithEmissionMap(this Material m, Texture2D map)
    {
        // LitFace comes through here on each call, also when the material came from the cache, so
        // the map is set just while none is there.
        if (m.GetTexture("_EmissionMap") == null) m.SetTexture("_EmissionMap", map);
        return m;
    }
}
