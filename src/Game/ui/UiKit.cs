/// <summary>
/// The interface's look, one place for every screen: worn off-white type on deep, nearly opaque
/// panels, a dull red mark for what is selected, no bright colour anywhere. Screens build their
/// widgets through these helpers so the menus, the HUD and the card read as one game.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.84f, 0.8f, 0.72f);
    public static readonly Color Dim = new(0.58f, 0.55f, 0.5f);
    public static readonly Color Faint = new(0.4f, 0.38f, 0.35f);
    public static readonly Color Accent = new(0.66f, 0.12f, 0.09f);
    public static readonly Color Relief = new(0.56f, 0.68f, 0.55f);
    public static readonly Color PanelColor = new(1, 1, 1, 0.94f);

    public const int TitleSize = 118;
    public const int HeadingSize = 58;
    public const int ItemSize = 42;
    public const int BodySize = 32;
    public const int SmallSize = 26;
    public const float RowHeight = 66;

    [ThreadStatic] private static Sprite? s_band, s_centredBand, s_panel, s_veil, s_rule, s_side;

    /// <summary>A root canvas at the reference resolution.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        // Its own box, so children measure from the canvas and not from the window's pixels.
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortOrder = sortOrder;
        return root;
    }

    /// <summary>A box inside <paramref name="parent"/>: anchors, pivot, position and size in reference pixels.</summary>
    public static SceneObject Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>A box filling its parent.</summary>
    public static SceneObject Fill(string name, Transform parent) => Box(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Text Label(Transform parent, string name, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Fill(name, parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label in a box of its own.</summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 position, Vector2 boxSize, TextAnchor align, bool bold = false)
    {
        var o = Box(name, parent, anchor, anchor, position, boxSize, new Vector2(align is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? 0 : align is TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight ? 1 : 0.5f, 0.5f));
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A title with a soft dark copy below it: lifted off whatever is behind, with no glow.</summary>
    public static Text Title(Transform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 position, Vector2 boxSize, TextAnchor align)
    {
        var shadow = Label(parent, name + " Shadow", value, size, new Color(0, 0, 0, 0.8f), anchor, position + new Vector2(3, -4), boxSize, align, bold: true);
        var title = Label(parent, name, value, size, color, anchor, position, boxSize, align, bold: true);
        shadow.SceneObject.AddComponent<ShadowOf>().Source = title;
        return title;
    }

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Fill(name, parent).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A deep panel with a faint warm edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Box(name, parent, anchorMin, anchorMax, position, size, pivot);
        var img = o.AddComponent<Image>();
        img.Sprite = s_panel ??= PanelSprite();
        img.Color = PanelColor;
        // A panel stops pointers from reaching what is behind it.
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>The whole screen darkened, deeper at the edges.</summary>
    public static Image Veil(Transform parent, float alpha)
    {
        var img = Image(parent, "Veil", new Color(1, 1, 1, alpha), s_veil ??= VeilSprite());
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A thin rule (a line of the panel's edge colour).</summary>
    public static Image Rule(Transform parent, string name, Vector2 anchor, Vector2 position, float width, Color color)
    {
        var o = Box(name, parent, anchor, anchor, position, new Vector2(width, 3), new Vector2(0, 0.5f));
        var img = o.AddComponent<Image>();
        img.Sprite = s_rule ??= RuleSprite();
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A menu button: its label, and a dull red band behind it while selected or under the pointer.</summary>
    public static MenuButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float width, Action onClick,
        TextAnchor align = TextAnchor.MiddleLeft, float size = ItemSize)
    {
        var o = Box(name, parent, anchor, anchor, position, new Vector2(width, RowHeight), new Vector2(align == TextAnchor.MiddleCenter ? 0.5f : 0, 0.5f));
        var band = o.AddComponent<Image>();
        band.Sprite = align == TextAnchor.MiddleCenter ? s_centredBand ??= CentredBandSprite() : s_band ??= BandSprite();
        band.Color = new Color(0.5f, 0.07f, 0.05f, 0.75f);
        var b = o.AddComponent<MenuButton>();
        b.TargetGraphic = band;
        b.NormalColor = new Color(1, 1, 1, 0);
        // A pointer that moves onto a row selects it; one merely resting there shows nothing.
        b.HighlightedColor = new Color(1, 1, 1, 0);
        b.SelectedColor = Color.White;
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1);
        b.DisabledColor = new Color(1, 1, 1, 0);
        var text = Box("Label", o.Transform, Vector2.Zero, Vector2.One, new Vector2(align == TextAnchor.MiddleCenter ? 0 : 28, 0), new Vector2(-28, 0)).AddComponent<Text>();
        text.Value = label;
        text.FontSize = size;
        text.Color = Ink;
        text.Alignment = align;
        text.Wrap = false;
        b.Label = text;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A settings row: its name on the left, a slider from 0 to 1 and its value in per cent on the right.</summary>
    public static Slider Slider(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float width)
    {
        var row = Box(name, parent, anchor, anchor, position, new Vector2(width, RowHeight), new Vector2(0, 0.5f));
        var band = row.AddComponent<Image>();
        band.Sprite = s_band ??= BandSprite();
        band.Color = new Color(0.5f, 0.07f, 0.05f, 0.75f);
        var text = Box("Label", row.Transform, Vector2.Zero, new Vector2(0.45f, 1), new Vector2(28, 0), new Vector2(-28, 0)).AddComponent<Text>();
        text.Value = label;
        text.FontSize = BodySize;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        var track = Box("Track", row.Transform, new Vector2(0.47f, 0.5f), new Vector2(0.86f, 0.5f), Vector2.Zero, new Vector2(0, 6)).AddComponent<Image>();
        track.Color = new Color(0.3f, 0.28f, 0.26f, 0.9f);
        track.RaycastTarget = false;
        var fillArea = Fill("Fill Area", track.Transform);
        var fill = Fill("Fill", fillArea.Transform).AddComponent<Image>();
        fill.Color = Dim;
        fill.RaycastTarget = false;
        var handleArea = Fill("Handle Area", track.Transform);
        var handle = Box("Handle", handleArea.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(14, 30)).AddComponent<Image>();
        handle.Color = Ink;
        handle.RaycastTarget = false;
        var value = Box("Value", row.Transform, new Vector2(0.88f, 0), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f)).AddComponent<Text>();
        value.FontSize = BodySize;
        value.Color = Dim;
        value.Alignment = TextAnchor.MiddleRight;
        value.Wrap = false;
        var s = row.AddComponent<Slider>();
        s.TargetGraphic = band;
        s.NormalColor = new Color(1, 1, 1, 0);
        s.HighlightedColor = new Color(1, 1, 1, 0);
        s.SelectedColor = Color.White;
        s.PressedColor = Color.White;
        s.DisabledColor = new Color(1, 1, 1, 0);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.KeyStep = 0.05f;
        // The slider's rectangle is the whole row; dragging reads the track instead.
        row.AddComponent<SliderTrack>().Track = track.RectTransform;
        s.OnValueChanged.AddListener(v => value.Value = $"{(int)MathF.Round(v * 100)} %");
        s.SetValueWithoutNotify(1);
        value.Value = "100 %";
        return s;
    }

    // ---- pictures ----

    private static Sprite BandSprite()
    {
        // Strongest at the left, fading out to the right, soft top and bottom.
        const int w = 128, h = 16;
        var tex = new Texture2D(w, h) { Name = "Menu Band", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            float a = (1 - u * 0.85f) * StandInUi.Edge(0, 0.25f, v) * StandInUi.Edge(1, 0.75f, v);
            float mark = x < 3 ? 1 : 0;
            tex.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(a * 0.8f, mark)));
        }
        tex.Apply();
        return new Sprite(tex, "Menu Band");
    }

    private static Sprite CentredBandSprite()
    {
        // Strongest in the middle, fading out to both ends, with a fine line along the bottom.
        const int w = 128, h = 16;
        var tex = new Texture2D(w, h) { Name = "Menu Band Centred", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            float across = 1 - MathF.Abs(u - 0.5f) * 2;
            float a = StandInUi.Edge(0, 0.6f, across) * StandInUi.Edge(0, 0.25f, v) * StandInUi.Edge(1, 0.75f, v) * 0.75f;
            float line = y == 1 ? StandInUi.Edge(0, 0.5f, across) : 0;
            tex.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(a, line)));
        }
        tex.Apply();
        return new Sprite(tex, "Menu Band Centred");
    }

    /// <summary>Dark at the left edge, clear by the middle: the menu's side of the screen.</summary>
    public static Image SideShade(Transform parent)
    {
        var img = Image(parent, "Side Shade", Color.White, s_side ??= SideSprite());
        return img;
    }

    private static Sprite SideSprite()
    {
        const int w = 128, h = 4;
        var tex = new Texture2D(w, h) { Name = "Menu Side Shade", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w;
            tex.SetPixel(x, y, new Color(0.012f, 0.01f, 0.009f, 0.9f * (1 - StandInUi.Edge(0.1f, 0.75f, u))));
        }
        tex.Apply();
        return new Sprite(tex, "Menu Side Shade");
    }

    [ThreadStatic] private static Sprite? s_pillFull, s_pillEmpty, s_plate;

    /// <summary>One health mark: a worn capsule, solid when filled, only its rim when empty.</summary>
    public static Sprite Pill(bool filled) => filled ? s_pillFull ??= PillSprite(true) : s_pillEmpty ??= PillSprite(false);

    private static Sprite PillSprite(bool filled)
    {
        const int w = 32, h = 64;
        var tex = new Texture2D(w, h) { Name = filled ? "Health Mark" : "Health Mark Empty", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var p = new Vector2((x + 0.5f) / w * 2 - 1, (y + 0.5f) / h * 4 - 2);
            var q = new Vector2(p.X, MathF.Max(MathF.Abs(p.Y) - 1.15f, 0));
            float d = q.Length() - 0.78f;
            float a = filled ? Math.Clamp(0.5f - d / 0.08f, 0, 1) : Math.Clamp(0.5f - (MathF.Abs(d + 0.09f) - 0.07f) / 0.08f, 0, 1);
            float shade = filled ? 0.82f + 0.18f * (p.Y + 2) / 4 : 1;
            tex.SetPixel(x, y, new Color(shade, shade, shade, a));
        }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }

    /// <summary>A soft dark plate, clear at its ends: text over it reads on any background.</summary>
    public static Image Plate(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float alpha)
    {
        var o = Box(name, parent, anchor, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Sprite = s_plate ??= PlateSprite();
        img.Color = new Color(1, 1, 1, alpha);
        img.RaycastTarget = false;
        return img;
    }

    private static Sprite PlateSprite()
    {
        const int w = 128, h = 32;
        var tex = new Texture2D(w, h) { Name = "Plate", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            float a = StandInUi.Edge(0, 0.22f, u) * StandInUi.Edge(1, 0.78f, u) * StandInUi.Edge(0, 0.3f, v) * StandInUi.Edge(1, 0.7f, v);
            tex.SetPixel(x, y, new Color(0.01f, 0.008f, 0.007f, a));
        }
        tex.Apply();
        return new Sprite(tex, "Plate");
    }

    private static Sprite PanelSprite()
    {
        // Near black, a shade warmer at the top, with a faint grain like old paint.
        const int w = 64, h = 64;
        var tex = new Texture2D(w, h) { Name = "Menu Panel", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        var rng = new Random(11);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float grain = 0.93f + 0.14f * (float)rng.NextDouble();
            float shade = (0.85f + 0.3f * (y / (float)h)) * grain;
            tex.SetPixel(x, y, new Color(0.04f * shade, 0.034f * shade, 0.03f * shade, 1));
        }
        tex.Apply();
        return new Sprite(tex, "Menu Panel");
    }

    private static Sprite VeilSprite() =>
        StandInUi.Veil("Menu Veil", 96, 54, r => new Color(0.012f, 0.009f, 0.008f, 0.78f + 0.22f * StandInUi.Edge(0, 1.3f, r)));

    private static Sprite RuleSprite()
    {
        const int w = 128;
        var tex = new Texture2D(w, 1) { Name = "Menu Rule", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int x = 0; x < w; x++) tex.SetPixel(x, 0, new Color(1, 1, 1, 1 - (x + 0.5f) / w));
        tex.Apply();
        return new Sprite(tex, "Menu Rule");
    }
}

/// <summary>Keeps a title's shadow copy on the title's text.</summary>
public sealed class ShadowOf : Behaviour
{
    public Text? Source { get; set; }
    [NonSerialized] private Text? _self;

    protected override void OnCreate() => _self = GetComponent<Text>();

    protected override void OnLateFrame()
    {
        if (Source == null || _self == null) return;
        if (!ReferenceEquals(_self.Value, Source.Value)) _self.Value = Source.Value;
        if (_self.FontSize != Source.FontSize) _self.FontSize = Source.FontSize;
    }
}

/// <summary>A slider row whose pointer drag reads the track, not the whole row, and which a moving pointer selects.</summary>
public sealed class SliderTrack : Behaviour, IDragHandler, IPointerDownHandler, IPointerEnterHandler
{
    public RectTransform? Track { get; set; }

    /// <summary>As with the menu's buttons, a pointer moving onto the row selects it.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        var s = GetComponent<Slider>();
        if (s != null && e.Delta != Vector2.Zero && s.IsInteractable()) s.Select();
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e);

    public void OnDrag(PointerEventData e) => FromPointer(e);

    private void FromPointer(PointerEventData e)
    {
        var s = GetComponent<Slider>();
        if (s == null || Track == null || !s.IsInteractable() || e.Button != 0) return;
        var n = Track.ScreenRect.NormalisedOf(e.Position);
        s.NormalizedValue = Math.Clamp(n.X, 0, 1);
    }
}
