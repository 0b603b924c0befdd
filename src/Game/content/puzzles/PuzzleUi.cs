/// <summary>Small pieces of the kit's screens: panels, labelled buttons, pages with their canvas group.</summary>
internal static class PuzzleUi
{
    public static readonly Color Panel = new(0.05f, 0.05f, 0.06f, 0.97f);
    public static readonly Color ButtonFace = new(0.16f, 0.15f, 0.14f, 0.95f);
    public static readonly Color Ink = new(0.86f, 0.83f, 0.76f);

    public static SceneObject Canvas(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        // Positions and sizes given to the helpers below are in this 1920 by 1080 space.
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortOrder = sortOrder;
        return root;
    }

    /// <summary>A full-screen page with its canvas group (shown or hidden).</summary>
    public static CanvasGroup Page(Transform canvas, string name, bool shown)
    {
        // Anchors from 0 to 1 with no extra size make the page fill its canvas.
        var o = StandInUi.Widget(name, canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        var g = o.AddComponent<CanvasGroup>();
        // Hiding sets transparency, input and the active flag together, so code that shows a page
        // later has to turn all of them back on.
        g.Alpha = shown ? 1 : 0;
        g.Interactable = shown;
        g.BlocksRaycasts = shown;
        o.SetActive(shown);
        return g;
    }

    public static Image Box(Transform parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        // Both anchors sit at the parent's middle, so centre is an offset from there, with
        // positive y upwards: the pause title is at 200 and Quit at -160.
        var o = StandInUi.Widget(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        o.GetComponent<RectTransform>()!.AnchoredPosition = centre;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Placed like Box, and drawn in Ink unless the caller changes the colour on the returned text.
    /// </summary>
    public static Text Text(Transform parent, string name, Vector2 centre, Vector2 size, int fontSize, string value, bool bold = false)
    {
        var o = StandInUi.Widget(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        o.GetComponent<RectTransform>()!.AnchoredPosition = centre;
        var t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = Ink;
        t.Value = value;
        return t;
    }

    /// <summary>A button with a label; <paramref name="press"/> runs on a click or a submit.</summary>
    public static Button Button<T>(Transform parent, string name, string label, Vector2 centre, Vector2 size, T target, Action<T> press) where T : EngineObject
    {
        // The box's image is the button's face, and the button goes on the same object.
        var face = Box(parent, name, centre, size, ButtonFace);
        var b = face.SceneObject.AddComponent<Button>();
        b.HighlightedColor = new Color(1.5f, 1.4f, 1.25f);
        // Same as the highlight, so a button chosen by keys or gamepad looks like one under the
        // mouse.
        b.SelectedColor = new Color(1.5f, 1.4f, 1.25f);
        // The target is handed over beside the action, so press can work on its argument and need
        // not capture anything.
        b.OnClick.AddListener(target, press);
        // Half the button's height, at most 34: a height of 80 gives 34, a height of 50 gives 25.
        var t = Text(face.Transform, "Label", Vector2.Zero, size, (int)MathF.Min(34, size.Y * 0.5f), label, bold: true);
        // The label covers the whole face, so it must let the pointer through to the button
        // beneath.
        t.RaycastTarget = false;
        return b;
    }
}
