namespace Engine;

/// <summary>Something a canvas draws in its rectangle: a colour, and whether pointers hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Pointers stop at this graphic (and reach the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label: a string drawn in its rectangle at a size (canvas units), colour and alignment.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Wrap lines at the rectangle's width (otherwise they overflow).</summary>
    public bool Wrap { get; set; } = true;

    public override string ToString() => _value;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (a sprite, or a plain rectangle of its colour). A filled image shows only
/// <see cref="FillAmount"/> of itself: from the left (origin 0) or right (1) when horizontal,
/// from the bottom (0) or top (1) when vertical, clockwise from the top when radial.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Shown fraction 0..1 (used when <see cref="Type"/> is Filled).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Mathx.Clamp01(value);
    }

    /// <summary>The part of a rectangle a linear fill shows (the whole rectangle unless filled).</summary>
    public Rect FilledPart(Rect r)
    {
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360) return r;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * _fill;
            return FillOrigin == 0 ? r with { Width = w } : new Rect(r.X + r.Width - w, r.Y, w, r.Height);
        }
        float h = r.Height * _fill;
        return FillOrigin == 0 ? r with { Height = h } : new Rect(r.X, r.Y + r.Height - h, r.Width, h);
    }
}
