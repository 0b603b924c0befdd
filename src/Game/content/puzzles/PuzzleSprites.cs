/// <summary>
/// The puzzle HUD's and signs' pictures, drawn here as distance fields so their edges stay clean at
/// any size: the reticule ring, the puzzle-here icon, the gamepad pointer, the padlock pictures of
/// the clue page and the three state signs (locked, open, solved).
/// </summary>
public static class PuzzleSprites
{
    [ThreadStatic] private static Sprite? s_reticule, s_icon, s_pointer, s_lock, s_lockBlocked, s_stateLocked, s_stateOpen, s_stateSolved;

    /// <summary>A thin ring with a dot in the middle; tinted by the raycaster.</summary>
    public static Sprite Reticule => s_reticule ??= Draw("Reticule", 64, p =>
        MathF.Max(Ring(p, 0.62f, 0.09f), Disc(p, 0.13f)), new Color(1, 1, 1));

    /// <summary>A hand-lens over a square: "there is a puzzle here, press to look closer".</summary>
    public static Sprite PuzzleIcon => s_icon ??= Draw("Puzzle Icon", 96, p =>
    {
        float lens = Ring(p - new Vector2(-0.12f, 0.12f), 0.46f, 0.11f);
        float handle = Segment(p, new Vector2(0.22f, -0.22f), new Vector2(0.7f, -0.7f), 0.12f);
        float dot = Disc(p - new Vector2(-0.12f, 0.12f), 0.12f);
        return MathF.Max(MathF.Max(lens, handle), dot);
    }, new Color(0.95f, 0.92f, 0.85f));

    /// <summary>The gamepad pointer: a ring with a cross hair, white so its image can be tinted.</summary>
    public static Sprite Pointer => s_pointer ??= Draw("Gamepad Pointer", 64, p =>
    {
        float ring = Ring(p, 0.55f, 0.1f);
        float cross = MathF.Max(Segment(p, new Vector2(-0.95f, 0), new Vector2(-0.3f, 0), 0.07f), Segment(p, new Vector2(0.3f, 0), new Vector2(0.95f, 0), 0.07f));
        cross = MathF.Max(cross, MathF.Max(Segment(p, new Vector2(0, -0.95f), new Vector2(0, -0.3f), 0.07f), Segment(p, new Vector2(0, 0.3f), new Vector2(0, 0.95f), 0.07f)));
        return MathF.Max(MathF.Max(ring, cross), Disc(p, 0.1f));
    }, new Color(1, 1, 1));

    /// <summary>A closed padlock: this clue can be unlocked now.</summary>
    public static Sprite Lock => s_lock ??= Draw("Clue Lock", 128, Padlock, new Color(0.9f, 0.78f, 0.45f));

    /// <summary>A padlock struck through: an earlier clue must be unlocked first.</summary>
    public static Sprite LockBlocked => s_lockBlocked ??= Draw("Clue Lock Blocked", 128, p =>
        MathF.Max(Padlock(p) * 0.55f, Segment(p, new Vector2(-0.8f, -0.8f), new Vector2(0.8f, 0.8f), 0.1f)), new Color(0.62f, 0.6f, 0.58f));

    /// <summary>State sign 0: the puzzle cannot be played yet (a red cross in a ring).</summary>
    public static Sprite StateLocked => s_stateLocked ??= Draw("State Locked", 64, p =>
        MathF.Max(Ring(p, 0.75f, 0.12f), MathF.Max(Segment(p, new Vector2(-0.35f, -0.35f), new Vector2(0.35f, 0.35f), 0.12f),
            Segment(p, new Vector2(-0.35f, 0.35f), new Vector2(0.35f, -0.35f), 0.12f))), new Color(0.85f, 0.18f, 0.12f));

    /// <summary>State sign 1: the puzzle may be played (an amber ring with a dot).</summary>
    public static Sprite StateOpen => s_stateOpen ??= Draw("State Open", 64, p =>
        MathF.Max(Ring(p, 0.75f, 0.12f), Disc(p, 0.3f)), new Color(0.95f, 0.68f, 0.15f));

    /// <summary>State sign 2: solved (a green tick in a ring).</summary>
    public static Sprite StateSolved => s_stateSolved ??= Draw("State Solved", 64, p =>
        MathF.Max(Ring(p, 0.75f, 0.12f), MathF.Max(Segment(p, new Vector2(-0.4f, 0f), new Vector2(-0.1f, -0.32f), 0.12f),
            Segment(p, new Vector2(-0.1f, -0.32f), new Vector2(0.42f, 0.35f), 0.12f))), new Color(0.25f, 0.85f, 0.35f));

    private static float Padlock(Vector2 p)
    {
        float body = Box(p - new Vector2(0, -0.3f), new Vector2(0.55f, 0.42f));
        float shackle = Ring(p - new Vector2(0, 0.15f), 0.33f, 0.1f) * (p.Y > 0.1f ? 1 : 0);
        float legs = MathF.Max(Segment(p, new Vector2(-0.33f, 0.15f), new Vector2(-0.33f, 0f), 0.1f), Segment(p, new Vector2(0.33f, 0.15f), new Vector2(0.33f, 0f), 0.1f));
        float keyhole = Disc(p - new Vector2(0, -0.25f), 0.1f);
        return MathF.Max(MathF.Max(body * (1 - keyhole), shackle), legs);
    }

    /// <summary>A square sprite of <paramref name="size"/> pixels; <paramref name="cover"/> gives 0..1 at a point of −1..1.</summary>
    private static Sprite Draw(string name, int size, Func<Vector2, float> cover, Color ink)
    {
        var t = new Texture2D(size, size) { Name = name, Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
                float a = Math.Clamp(cover(p), 0, 1);
                t.SetPixel(x, y, new Color(ink.R, ink.G, ink.B, a * ink.A));
            }
        t.Apply();
        return new Sprite(t, name);
    }

    [ThreadStatic] private static float px;

    // Coverage of shapes, smoothed over about one pixel.
    private static float Edge(float distanceOutside) => Math.Clamp(0.5f - distanceOutside / px, 0, 1);
    private static float Disc(Vector2 p, float r) => Edge(p.Length() - r);
    private static float Ring(Vector2 p, float r, float width) => Edge(MathF.Abs(p.Length() - r) - width / 2);
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Edge(Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0));
    }
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Edge(Vector2.Distance(p, a + ab * k) - width / 2);
    }
}
