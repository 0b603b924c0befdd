namespace Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Root of a screen overlay drawn over the cameras. Its children are laid out in reference
/// pixels; with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas scales so the
/// reference resolution fits the window, matching width (0), height (1) or between (log blend).
/// Canvases draw in increasing <see cref="SortOrder"/>; later ones are on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Scale in constant pixel size mode.</summary>
    public float ConstantScale { get; set; } = 1f;
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, ConstantScale);
            var screen = RectTransform.ScreenArea();
            var r = ReferenceResolution;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            float lw = MathF.Log2(screen.Width / r.X), lh = MathF.Log2(screen.Height / r.Y);
            return MathF.Pow(2, lw + (lh - lw) * Mathx.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The whole canvas in canvas units (the window divided by the scale factor).</summary>
    public Rect CanvasArea
    {
        get
        {
            var s = RectTransform.ScreenArea();
            float k = ScaleFactor;
            return new Rect(0, 0, s.Width / k, s.Height / k);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected override void OnEnable() => UISystem.Get()?.Register(this);
    protected override void OnDisable() => UISystem.Get()?.Unregister(this);
}

/// <summary>Fades, locks or lets pointers pass through a whole branch of a canvas (menu pages).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Mathx.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
