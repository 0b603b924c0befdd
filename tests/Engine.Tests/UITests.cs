/*
 * Builds small canvases in a TestHost, feeds them mouse, touch, key and stick input, and checks
 * the resulting rectangles, draw order, events and selection. A typical test makes a canvas with
 * MakeCanvas, hangs controls on it with Widget, then calls Pointer, which sets the input and runs
 * a frame so that the UI system handles it. Probe components write the events they get into the
 * static Trace, so the tests that read Trace.Calls reset it first. The host is made before the
 * first scene object, and its disposal ends the test.
 */
namespace Engine.Tests;

public class UITests
{
    /// <summary>Records the pointer events an object receives.</summary>
    private sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Each handler records the object's name and the event, as in "card.enter", so one list
        /// shows the order of events across several objects.
        /// </summary>
        public void OnPointerEnter(PointerEventData e) => Trace.Add($"{SceneObject.Name}.enter");
        public void OnPointerExit(PointerEventData e) => Trace.Add($"{SceneObject.Name}.exit");
        public void OnPointerDown(PointerEventData e) => Trace.Add($"{SceneObject.Name}.down");
        public void OnPointerUp(PointerEventData e) => Trace.Add($"{SceneObject.Name}.up");
        public void OnPointerClick(PointerEventData e) => Trace.Add($"{SceneObject.Name}.click");
    }

    /// <summary>
    /// The reference size fixes what a canvas unit means. The pointer tests give Widget boxes and
    /// mouse positions in the same numbers, which relies on a 1280 by 720 window and so a scale of
    /// 1.
    /// </summary>
    private static Canvas MakeCanvas(string name = "Canvas", int sort = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        c.SortOrder = sort;
        return c;
    }

    /// <summary>A widget at a box of canvas units (bottom-left anchored).</summary>
    private static T Widget<T>(string name, Component parent, float x, float y, float w, float h) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, the position is the bottom-left corner measured
        // from the parent's own, and the size delta is the whole size, because anchors that
        // coincide add no stretch.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        // The component goes on last, when the object already has its parent and its rectangle.
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Moves the mouse, optionally changes the button, and runs one frame. A null button state
    /// leaves the button as it was, so a move after a press is a drag and a move after a release is
    /// a hover.
    /// </summary>
    private static void Pointer(TestHost t, float x, float y, bool? down = null)
    {
        t.Host.Input.SetMousePosition(new Vector2(x, y));
        if (down is { } d) t.Host.Input.SetKey(Key.Mouse0, d);
        t.Frames(1);
    }

    /// <summary>
    /// The scale blends the width and height ratios on a logarithmic scale. A 1280 by 360 window
    /// has ratios 1 and 0.5, so match 0 gives 1, match 1 gives 0.5, and match 0.5 gives the square
    /// root of 0.5, about 0.707, not the plain average 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(1280, 360, 0f, 1f)]
    [InlineData(1280, 360, 1f, 0.5f)]
    [InlineData(1280, 360, 0.5f, 0.70710677f)]
    public void CanvasesScaleTheReferenceResolutionToTheWindow(int w, int h, float match, float scale)
    {
        using var t = new TestHost();
        t.Host.Screen.Width = w;
        t.Host.Screen.Height = h;
        var c = MakeCanvas();
        c.MatchWidthOrHeight = match;
        Assert.Equal(scale, c.ScaleFactor, 1e-4f);
        // The area is in canvas units, so the window size is divided by the scale: 2560 by 1440 at
        // scale 2 is again 1280 by 720.
        Assert.Equal(new Rect(0, 0, w / scale, h / scale), c.CanvasArea);
        // In this mode the window size and the match value no longer count, and the constant is
        // the scale in each of the cases above.
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        c.ConstantScale = 1.5f;
        Assert.Equal(1.5f, c.ScaleFactor);
    }

    /// <summary>
    /// In the second row the anchor is the parent's centre (100, 50), the offset moves the pivot to
    /// (110, 45), and half the size comes off to give the corner (100, 40). In the stretched row
    /// the anchors span 200 by 100 and the negative size delta shrinks that to 180 by 90.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector3, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, localScale → rect in a parent (0,0,200,100)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20, 10), Vector3.One, new Rect(90, 45, 20, 10) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -5), new(20, 10), Vector3.One, new Rect(100, 40, 20, 10) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), Vector3.One, new Rect(10, 5, 180, 90) },  // stretched with margins
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(30, 20), Vector3.One, new Rect(165, 75, 30, 20) },  // top-right corner
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 4), new(0, 12), Vector3.One, new Rect(0, 4, 200, 12) },    // bottom strip
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(20, 10), new Vector3(2, 3, 1), new Rect(100, 50, 40, 30) },  // scaled about the pivot
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectanglesFollowAnchorsPivotSizeAndScale(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector3 scale, Rect expected)
    {
        using var t = new TestHost();
        var rt = new SceneObject("r").AddComponent<RectTransform>();
        rt.SetAnchors(aMin, aMax);
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        rt.Transform.LocalScale = scale;
        // The parent rectangle is passed in directly, so anchors, pivot and scale are tested
        // without a canvas or its scale factor.
        var r = rt.Layout(new Rect(0, 0, 200, 100));
        Assert.Equal(expected.X, r.X, 1e-3f);
        Assert.Equal(expected.Y, r.Y, 1e-3f);
        Assert.Equal(expected.Width, r.Width, 1e-3f);
        Assert.Equal(expected.Height, r.Height, 1e-3f);
    }

    [Fact]
    public void TheDrawListWalksCanvasesBySortOrderThenDepthFirstWithScreenRectangles()
    {
        using var t = new TestHost();
        t.Host.Screen.Width = 640;
        t.Host.Screen.Height = 360; // half the reference: scale 0.5
        // The canvas with the higher sort order is made first, so a list in creation order would
        // fail the test.
        var top = MakeCanvas("top", sort: 5);
        var bottom = MakeCanvas("bottom", sort: -1);
        var panel = Widget<Image>("panel", bottom, 100, 100, 400, 200);
        var label = Widget<Text>("label", panel, 10, 10, 100, 50);
        Widget<Image>("second", bottom, 0, 0, 10, 10);
        var hidden = Widget<Image>("hidden", bottom, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var off = Widget<Image>("off", bottom, 0, 0, 10, 10);
        off.Enabled = false;
        Widget<Image>("over", top, 0, 0, 1280, 720);
        // The group sits on the panel, not on the label, so the label's alpha below shows that a
        // group fades its descendants.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        label.Color = new Color(1, 0, 0, 0.8f);

        var list = new List<UIDrawItem>();
        UISystem.Get()!.CollectDrawList(list);
        // The lower canvas comes first, and a parent comes before its children and they before its
        // next sibling. The inactive object and the disabled component are left out.
        Assert.Equal(["panel", "label", "second", "over"], list.Select(i => i.Graphic.SceneObject.Name));
        var l = list[1];
        // The label starts at 100 + 10 = 110 canvas units on both axes and is 100 by 50 units
        // large. At scale 0.5 that makes 55, 55, 50 and 25 pixels.
        Assert.Equal(new Rect(55, 55, 50, 25), l.ScreenRect);
        Assert.Equal(l.ScreenRect, label.RectTransform.ScreenRect);
        Assert.Equal(0.5f, l.Scale);
        Assert.Equal(0.5f, l.Alpha);
        // The label's own alpha 0.8 times the group's 0.5 gives 0.4, and the other channels stay
        // as they were.
        Assert.Equal(new Color(1, 0, 0, 0.4f), l.FinalColor);
        Assert.Same(bottom, l.Canvas);
        Assert.Equal(new Rect(0, 0, 640, 360), list[3].ScreenRect);
    }

    [Fact]
    public void PointersReachTheTopMostRaycastTargetAndBubbleToHandlersAbove()
    {
        Trace.Reset();
        using var t = new TestHost();
        var c = MakeCanvas();
        var back = Widget<Image>("back", c, 0, 0, 400, 400);
        back.SceneObject.AddComponent<Probe>();
        // The card handles events but has no graphic, so a raycast can't return it. It gets its
        // events only through the face, its child.
        var card = Widget<Probe>("card", back, 100, 100, 100, 100);
        var face = Widget<Image>("face", card, 0, 0, 100, 100);     // graphic without handlers: events bubble to card
        var glass = Widget<Image>("glass", c, 0, 0, 1280, 720);     // on top, but lets pointers through
        glass.RaycastTarget = false;
        var ui = UISystem.Get()!;
        // Raycast returns the graphic that was hit, not the object that handles the event. The
        // search for a handler above it comes later, when events are sent.
        Assert.Same(face, ui.Raycast(new Vector2(150, 150)));
        Assert.Same(back, ui.Raycast(new Vector2(50, 50)));
        Assert.Null(ui.Raycast(new Vector2(500, 500)));
        Assert.True(ui.IsPointerOverUI(new Vector2(50, 50)));

        Pointer(t, 50, 50);
        // Going from the back to the card inside it adds an enter for the card and no exit for the
        // back, because the pointer is still within the back's subtree.
        Pointer(t, 150, 150);
        Pointer(t, 150, 150, down: true);
        // The release is ten units from the press but still over the card, so it counts as a
        // click.
        Pointer(t, 160, 160, down: false);
        // Leaving both at once sends the exits from the inside out, the card before the back.
        Pointer(t, 500, 500);
        Assert.Equal(["back.enter", "card.enter", "card.down", "card.up", "card.click", "card.exit", "back.exit"], Trace.Calls);
        _ = face;
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheSameObject()
    {
        Trace.Reset();
        using var t = new TestHost();
        var c = MakeCanvas();
        var a = Widget<Image>("a", c, 0, 0, 100, 100);
        a.SceneObject.AddComponent<Probe>();
        var b = Widget<Image>("b", c, 200, 0, 100, 100);
        b.SceneObject.AddComponent<Probe>();
        Pointer(t, 50, 50, down: true);
        // The pointer moves and lets go in the same frame. The hover change is handled first, so
        // a.exit and b.enter come before a.up. The release goes to the object that was pressed,
        // and neither object gets a click.
        Pointer(t, 250, 50, down: false);
        Assert.Equal(["a.enter", "a.down", "a.exit", "b.enter", "a.up"], Trace.Calls);
    }

    /// <summary>
    /// The names pick a case in the test's switch. A new name needs its own case there, or it falls
    /// to the default and repeats "pointer off".
    /// </summary>
    public static TheoryData<string> Blockers => new() { "group blocks nothing", "locked cursor", "pointer off" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void PointersAreIgnoredWhereTheyShouldBe(string how)
    {
        Trace.Reset();
        using var t = new TestHost();
        var c = MakeCanvas();
        var img = Widget<Image>("img", c, 0, 0, 100, 100);
        img.SceneObject.AddComponent<Probe>();
        switch (how)
        {
            case "group blocks nothing": img.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "locked cursor": t.Host.Input.CursorLock = CursorLockMode.Locked; break;
            default: UISystem.Get()!.PointerEnabled = false; break;
        }
        Pointer(t, 50, 50, down: true);
        Pointer(t, 50, 50, down: false);
        // The list has to be empty, so not even an enter may arrive, although the pointer is over
        // the image and is pressed and released there.
        Assert.Empty(Trace.Calls);
    }

    [Fact]
    public void TouchesAndTheMouseInTouchModeArePointersToo()
    {
        Trace.Reset();
        using var t = new TestHost();
        var c = MakeCanvas();
        Widget<Image>("img", c, 0, 0, 100, 100).SceneObject.AddComponent<Probe>();
        t.Host.Input.TouchMode = true;
        Pointer(t, 50, 50, down: true);
        Pointer(t, 50, 50, down: false);
        // In touch mode the release is followed by an exit although the position stays the same,
        // since a lifted finger no longer hovers. A plain mouse would stay inside.
        Assert.Equal(["img.enter", "img.down", "img.up", "img.click", "img.exit"], Trace.Calls);
        Trace.Reset();
        t.Host.Input.TouchMode = false;
        t.Host.Input.AddTouch(new Touch(3, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began));
        // The mouse still stands over the image from the first half. It is moved away before the
        // next frame runs, so that its own enter doesn't mix with the touch's events.
        t.Host.Input.SetMousePosition(new Vector2(900, 900));
        t.Frames(1);
        // The touch ends under the same id, 3, so it completes the press begun a frame earlier and
        // makes a click.
        t.Host.Input.AddTouch(new Touch(3, new Vector2(10, 10), Vector2.Zero, TouchPhase.Ended));
        t.Frames(1);
        Assert.Equal(["img.enter", "img.down", "img.up", "img.click", "img.exit"], Trace.Calls);
    }

    [Fact]
    public void ButtonsClickWhenInteractableAndAThrowingListenerIsLogged()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        var button = Widget<Button>("Play", c, 0, 0, 100, 100);
        // The image gives the button a graphic for the raycast to hit. The click then reaches the
        // button on the same object.
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press and release take a frame each, so that the UI sees both changes of the button.
        void Click() { Pointer(t, 50, 50, down: true); Pointer(t, 50, 50, down: false); }
        Click();
        Assert.Equal(1, clicks);
        Assert.True(button.IsSelected);
        button.Interactable = false;
        Click();
        button.Interactable = true;
        // The button's own flag is on again here, so the next click is stopped by the group alone.
        // Either one is enough to disable the button.
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click();
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.Tint);
        group.Interactable = true;
        Assert.Equal(1, clicks);
        // The counting listener was added first and runs before this one throws, so the count
        // still rises to 2. The exception is caught and logged with the object, component and
        // handler it came from.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        Click();
        Assert.Equal(2, clicks);
        Assert.True(t.Host.Console.Contains("Exception in Play.Button.OnPointerClick: InvalidOperationException: listener fault"));
    }

    [Fact]
    public void SlidersClampRoundAndNotifyOnlyOnChange()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        var s = Widget<Slider>("s", c, 0, 0, 200, 20);
        var fill = Widget<Image>("fill", s, 0, 0, 0, 0).RectTransform;
        s.FillRect = fill;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(v => seen.Add(v));
        // Raising the maximum leaves the value at 0 and sends nothing. Raising the minimum to 10
        // then pushes the value up to 10, which is the first event.
        s.MaxValue = 20;
        s.MinValue = 10;
        Assert.Equal([10f], seen); // raising the minimum moved the value
        // The first 15 is a change, the second is not, and 99 is clamped to 20. The silent set to
        // 12 moves the value without an event, so three entries are seen in all.
        s.Value = 15;
        s.Value = 15;
        s.Value = 99;
        s.SetValueWithoutNotify(12);
        Assert.Equal([10f, 15f, 20f], seen);
        // 12 lies 2 units into a range of 10, hence 0.2. The fill's right anchor follows even
        // though that value was set without an event.
        Assert.Equal(0.2f, s.NormalizedValue, 1e-5f);
        Assert.Equal(new Vector2(0.2f, 1), fill.AnchorMax);
        s.WholeNumbers = true;
        s.Value = 13.6f;
        Assert.Equal(14, s.Value);
        s.Direction = SliderDirection.RightToLeft;
        s.Value = 15;
        // At 15 the slider is halfway. From right to left the fill runs from 1 - 0.5 = 0.5 up to
        // 1, so now its left anchor moves.
        Assert.Equal(new Vector2(0.5f, 0), fill.AnchorMin);
    }

    [Fact]
    public void SlidersFollowTheDraggedPointerAndArrowKeysWhenSelected()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        var s = Widget<Slider>("s", c, 100, 0, 200, 20);
        s.SceneObject.AddComponent<Image>();
        Pointer(t, 150, 10, down: true);
        // The slider covers x from 100 to 300, so 150 is a quarter of the way along and 250 is
        // three quarters.
        Assert.Equal(0.25f, s.Value, 1e-4f);
        Pointer(t, 250, 40);           // dragging keeps going outside the rectangle's height
        Assert.Equal(0.75f, s.Value, 1e-4f);
        // The pointer is far past the right end, and the value stops at 1.
        Pointer(t, 900, 40);
        Assert.Equal(1f, s.Value);
        Pointer(t, 900, 40, down: false);
        Pointer(t, 150, 10);
        Assert.Equal(1f, s.Value);     // no press, no change
        Assert.True(s.IsSelected);
        // The press left the slider selected, so the arrow key moves it. One press takes a tenth
        // off the range of 0 to 1.
        t.Host.Input.SetKey(Key.LeftArrow, true);
        t.Frames(1);
        t.Host.Input.SetKey(Key.LeftArrow, false);
        t.Frames(1);
        Assert.Equal(0.9f, s.Value, 1e-4f);
    }

    [Fact]
    public void ScrollbarsStepAndDragTheirHandle()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        var bar = Widget<Scrollbar>("bar", c, 0, 0, 100, 10);
        bar.SceneObject.AddComponent<Image>();
        var handle = Widget<Image>("handle", bar, 0, 0, 0, 0).RectTransform;
        bar.HandleRect = handle;
        bar.Size = 0.2f;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(v => seen.Add(v));
        bar.Value = 0.5f;
        // A handle of size 0.2 leaves 0.8 of the bar to travel. At value 0.5 it starts at 0.5 ×
        // 0.8 = 0.4 and ends at 0.6.
        Assert.Equal(0.4f, handle.AnchorMin.X, 1e-5f);
        Assert.Equal(0.6f, handle.AnchorMax.X, 1e-5f);
        bar.NumberOfSteps = 5;
        bar.Value = 0.6f;
        Assert.Equal(0.5f, bar.Value); // snapped to 0, .25, .5, .75, 1 — unchanged, no event
        Assert.Equal([0.5f], seen);
        // Zero steps turns snapping off, so the drag below can give any value.
        bar.NumberOfSteps = 0;
        Pointer(t, 50, 5, down: true);   // on the handle (40..60): grabbed at its middle
        // The handle was grabbed 10 units from its left edge and keeps that distance. At 90 its
        // edge is at 80, the end of the 80 units of travel, so the value is 1. At 10 the edge is
        // at 0.
        Pointer(t, 90, 5);
        Assert.Equal(1f, bar.Value);
        Pointer(t, 10, 5);
        Assert.Equal(0f, bar.Value);
        Pointer(t, 10, 5, down: false);
    }

    [Fact]
    public void NavigationMovesTheSelectionAndSubmitPressesIt()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        var play = Widget<Button>("play", c, 100, 300, 100, 40);
        var options = Widget<Button>("options", c, 100, 200, 100, 40);
        var quit = Widget<Button>("quit", c, 100, 100, 100, 40);
        // Placed to the right of the column and nearly level with options, so right and left go
        // between these two.
        var side = Widget<Button>("side", c, 400, 210, 100, 40);
        var ui = UISystem.Get()!;
        ui.FirstSelected = play;
        int quits = 0;
        quit.OnClick.AddListener(() => quits++);
        // The key is down for one frame and up for the next, so each call is a fresh press and no
        // hold builds up.
        void Key1(Key k) { t.Host.Input.SetKey(k, true); t.Frames(1); t.Host.Input.SetKey(k, false); t.Frames(1); }

        Key1(Key.DownArrow);
        Assert.Same(play, ui.Selected);      // the first press only selects
        Key1(Key.DownArrow);
        Assert.Same(options, ui.Selected);
        Key1(Key.RightArrow);
        Assert.Same(side, ui.Selected);
        Key1(Key.LeftArrow);
        Assert.Same(options, ui.Selected);
        // By position the next button below options is quit, so landing on play shows that the
        // explicit link was used.
        options.SelectOnDown = play;         // explicit neighbours win
        Key1(Key.DownArrow);
        Assert.Same(play, ui.Selected);
        quit.Select();
        Key1(Key.Return);
        Assert.Equal(1, quits);
        Key1(Key.DownArrow);                 // nothing below: stays
        Assert.Same(quit, ui.Selected);
        // Deactivating the selected object drops the selection at once, before another frame runs.
        quit.SceneObject.SetActive(false);
        Assert.Null(ui.Selected);
    }

    [Fact]
    public void AHeldDirectionRepeatsOnRealTimeWhilePaused()
    {
        using var t = new TestHost();
        var c = MakeCanvas();
        // Six buttons in a column, 100 units apart from the top down, so the index of the selected
        // one counts the moves made.
        var buttons = Enumerable.Range(0, 6).Select(i => Widget<Button>($"b{i}", c, 0, 600 - i * 100, 50, 50)).ToArray();
        var ui = UISystem.Get()!;
        buttons[0].Select();
        // Scaled time stands still from here on, so the repeats below can only come from unscaled
        // time.
        Time.TimeScale = 0;
        t.Host.Input.LeftStick = new Vector2(0, -1);
        t.Frames(1, 0.1f);   // moves at once
        t.Frames(4, 0.1f);   // 0.4 s: still inside the repeat delay
        Assert.Same(buttons[1], ui.Selected);
        t.Frames(3, 0.1f);   // 0.5 s, 0.6 s, 0.7 s: repeats
        Assert.Same(buttons[4], ui.Selected);
    }

    [Fact]
    public void FilledImagesShowTheirFraction()
    {
        using var t = new TestHost();
        var img = new SceneObject("i").AddComponent<Image>();
        var r = new Rect(0, 0, 100, 50);
        // An image that is not of the filled type gives back the whole rectangle, whatever its
        // fill amount.
        Assert.Equal(r, img.FilledPart(r));
        img.Type = ImageType.Filled;
        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 0.25f;
        Assert.Equal(new Rect(0, 0, 25, 50), img.FilledPart(r));
        img.FillOrigin = 1;
        // Origin 1 fills from the far end. A quarter of 100 is 25, so the part starts at 75.
        // Filled vertically it takes 12.5 of the 50 and starts at 37.5.
        Assert.Equal(new Rect(75, 0, 25, 50), img.FilledPart(r));
        img.FillMethod = FillMethod.Vertical;
        Assert.Equal(new Rect(0, 37.5f, 100, 12.5f), img.FilledPart(r));
        var text = img.SceneObject.AddComponent<Text>();
        text.Value = null!;
        Assert.Equal("", text.Value);
        // A new text isn't a raycast target, so a label leaves the pointer to the graphics beneath
        // it.
        Assert.False(text.RaycastTarget);
    }

    [Fact]
    public void CopiedMenusKeepTheirWiringInsideTheCopy()
    {
        using var t = new TestHost();
        var tpl = SceneObject.CreateTemplate("menu");
        var canvas = tpl.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var slider = Widget<Slider>("volume", canvas, 0, 0, 100, 10);
        var fill = Widget<Image>("fill", slider, 0, 0, 0, 0);
        slider.FillRect = fill.RectTransform;
        var label = Widget<Text>("label", canvas, 0, 50, 100, 10);
        // The label is passed as the listener's target instead of being captured by the lambda, so
        // that the copy can point the listener at its own label. A captured variable would still
        // mean the template's label.
        slider.OnValueChanged.AddListener(label, (l, v) => l.Value = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        var copy = SceneObject.Instantiate(tpl);
        var cs = copy.Transform.Find("volume")!.SceneObject.GetComponent<Slider>()!;
        var cl = copy.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
        Assert.Same(copy.Transform.Find("volume/fill")!.SceneObject.GetComponent<RectTransform>(), cs.FillRect);
        cs.Value = 0.5f;
        // The copy's label shows the new value and the template's stays empty, so the listener was
        // rewired and not shared.
        Assert.Equal(("0.5", ""), (cl.Value, label.Value));
        Assert.Contains(copy.GetComponent<Canvas>()!, UISystem.Get()!.Canvases);
    }
}
