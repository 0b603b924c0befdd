namespace Engine;

/// <summary>
/// Places a UI object inside its parent's rectangle. The anchors are normalised points of the
/// parent's rectangle (equal anchors: a fixed-size box; spread anchors: the box stretches); the
/// size adds to the anchor span; the pivot is the box's own reference point, placed at the
/// anchors' pivot point plus <see cref="AnchoredPosition"/>. Units are the canvas's (reference
/// pixels, origin bottom left); the transform's local scale (x, y) scales the box about its pivot.
/// <see cref="AnchoredPosition"/> is the transform's local position (x, y), so "local position
/// zero" puts the pivot on the anchors.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the span between the anchors (the plain size for equal anchors).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Fills the parent: anchors at the corners, no size delta, no offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The box inside a parent box, in the same units.</summary>
    public Rect Layout(Rect parent)
    {
        var a0 = parent.PointAt(AnchorMin);
        var a1 = parent.PointAt(AnchorMax);
        var span = a1 - a0;
        var size = span + SizeDelta;
        var pivotAt = a0 + span * Pivot + AnchoredPosition;
        var s = Transform.LocalScale;
        size *= new Vector2(s.X, s.Y);
        var min = pivotAt - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The nearest rectangle above this one, if any.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this box belongs to (itself for a canvas root).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>The box in its root canvas's units.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { } c && (ParentRect is null)) return c.CanvasArea;
            var parent = ParentRect;
            return Layout(parent is null ? ScreenArea() : parent.CanvasRect);
        }
    }

    /// <summary>The box in screen pixels (origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = Canvas;
            return CanvasRect.Scaled(c is null ? 1f : c.ScaleFactor);
        }
    }

    /// <summary>Moves the box so its pivot sits on a screen point (pointers following the mouse or a stick).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var c = Canvas;
        float k = c is null ? 1f : c.ScaleFactor;
        var current = ScreenRect;
        var pivotNow = current.PointAt(Pivot);
        AnchoredPosition += (screen - pivotNow) / k;
    }

    internal static Rect ScreenArea()
    {
        var s = EngineHost.CurrentOrNull?.Screen;
        return new Rect(0, 0, s?.Width ?? 1280, s?.Height ?? 720);
    }
}
