/// <summary>
/// Pieces the stand-in screens share until the interface lands: anchored widgets, labels, and an
/// overlay over the frozen view (a veil, a title lifted off the view by its shadow).
/// </summary>
internal static class StandInUi
{
    public static readonly Color TextColor = new(0.72f, 0.69f, 0.63f);
    /// <summary>The keys line, a little quieter than the rest.</summary>
    public static readonly Color KeysColor = new(0.62f, 0.6f, 0.55f);

    /// <summary>
    /// A canvas at the reference resolution with a full-screen panel whose first child is the veil
    /// <paramref name="veil"/>; what the caller adds to the panel draws over it.
    /// </summary>
    public static (SceneObject Root, SceneObject Panel) Overlay(string name, string panelName, Sprite veil, int sortOrder = 0)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortOrder = sortOrder;
        var panel = Widget(panelName, root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        var shade = Widget("Shade", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>();
        shade.Sprite = veil;
        return (root, panel);
    }

    public static SceneObject Widget(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A line across the whole width at height <paramref name="y"/> (0 bottom, 1 top).</summary>
    public static Text Label(Transform parent, string name, float y, int size, bool bold)
    {
        var t = Widget(name, parent, new Vector2(0, y), new Vector2(1, y), new Vector2(0, size * 1.5f)).AddComponent<Text>();
        t.FontSize = size;
        t.Bold = bold;
        t.Color = TextColor;
        return t;
    }

    /// <summary>A bold title with a dark copy just below it, which lifts it off the frozen view.</summary>
    public static (Text Title, Text Shadow) Title(SceneObject panel, float y, int size)
    {
        var shadow = Label(panel.Transform, "Title Shadow", y, size, true);
        shadow.RectTransform.AnchoredPosition = new Vector2(5, -6);
        shadow.Color = new Color(0, 0, 0, 0.85f);
        var title = Label(panel.Transform, "Title", y, size, true);
        return (title, shadow);
    }

    /// <summary>0 below <paramref name="e0"/>, 1 past <paramref name="e1"/> (either way round), smooth between.</summary>
    public static float Edge(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// A veil coloured by <paramref name="colourAt"/> of the distance from the middle (0 there, 1 at
    /// the middle of each edge, a little wider across than high).
    /// </summary>
    public static Sprite Veil(string name, int w, int h, Func<float, Color> colourAt)
    {
        var tex = new Texture2D(w, h) { Name = name, Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
            tex.SetPixel(x, y, colourAt(MathF.Sqrt(dx * dx * 0.8f + dy * dy)));
        }
        tex.Apply();
        return new Sprite(tex, name);
    }
}
