namespace Engine;

/// <summary>One graphic to draw: where on screen, with what opacity and state tint.</summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Rect screenRect, float alpha, Color tint, float scale, Canvas canvas, bool blocks)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Alpha = alpha;
        Tint = tint;
        Scale = scale;
        Canvas = canvas;
        BlocksRaycasts = blocks;
    }

    public Graphic Graphic { get; }
    /// <summary>Final rectangle in screen pixels (origin bottom left).</summary>
    public Rect ScreenRect { get; }
    /// <summary>Product of the canvas groups' alphas above the graphic (multiply the colour's alpha by it).</summary>
    public float Alpha { get; }
    /// <summary>State tint of a selectable targeting this graphic (white otherwise); multiply the colour by it.</summary>
    public Color Tint { get; }
    /// <summary>Screen pixels per canvas unit (font sizes are in canvas units).</summary>
    public float Scale { get; }
    public Canvas Canvas { get; }
    internal bool BlocksRaycasts { get; }

    /// <summary>The colour to draw: graphic colour × tint, alpha × group alpha.</summary>
    public Color FinalColor
    {
        get
        {
            var c = Graphic.Color * Tint;
            return c.WithAlpha(c.A * Alpha);
        }
    }
}

/// <summary>
/// The UI event system: walks canvases in draw order, routes pointer enter/exit/down/up/click
/// and drag from the mouse (unless the cursor is locked) and from touches (the mouse acts as
/// touch 0 in touch mode) to the top-most raycast-target graphic and the handlers on it and its
/// ancestors, and moves a current selection with the arrow keys and the left stick (Submit
/// presses it). It runs at the start of each frame on unscaled time, so menus work while paused.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UIDrawItem> _hits = new();
    private readonly List<Selectable> _selectables = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<SceneObject> _oldChain = new(), _newChain = new();
    private readonly List<Component> _handlers = new();
    private readonly List<int> _gone = new();
    private Selectable? _selected;
    private MoveDirection _heldMove;
    private double _nextRepeat;

    public static UISystem? Get() => EngineHost.CurrentOrNull?.Service<UISystem>();

    /// <summary>The current selection for keyboard and gamepad navigation.</summary>
    public Selectable? Selected => _selected != null && _selected.IsActiveAndEnabled ? _selected : null;
    /// <summary>Selected when a navigation key is pressed with nothing selected.</summary>
    public Selectable? FirstSelected { get; set; }
    public bool NavigationEnabled { get; set; } = true;
    public bool PointerEnabled { get; set; } = true;
    /// <summary>Seconds before a held direction repeats, then between repeats (unscaled).</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    public float RepeatInterval { get; set; } = 0.1f;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void Select(Selectable? s)
    {
        if (_selected == s) return;
        var old = _selected;
        _selected = s;
        if (old != null) Guard(old, "OnDeselect", static o => ((Selectable)o).OnDeselect());
        if (s != null) Guard(s, "OnSelect", static o => ((Selectable)o).OnSelect());
    }

    // ---- draw order ----

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every visible graphic in draw order:
    /// root canvases by sort order, each depth first (a parent before its children, siblings in order).
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            float k = c.ScaleFactor;
            Walk(c.SceneObject, c.CanvasArea, 1f, true, k, c, into);
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) _sorted.Add(c);
        }
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
    }

    private static void Walk(SceneObject o, Rect canvasRect, float alpha, bool blocks, float k, Canvas canvas, List<UIDrawItem> into)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null) { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; }
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.destroyed) continue;
            var tint = Color.White;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Selectable s && !s.destroyed && ReferenceEquals(s.Graphic, g)) { tint = s.Tint; break; }
            into.Add(new UIDrawItem(g, canvasRect.Scaled(k), alpha, tint, k, canvas, blocks));
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var rt = child.GetComponent<RectTransform>();
            var r = rt is null ? canvasRect : rt.Layout(canvasRect);
            Walk(child, r, alpha, blocks, k, canvas, into);
        }
    }

    // ---- raycast ----

    /// <summary>The top-most raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        CollectDrawList(_hits);
        return RaycastCollected(screen);
    }

    private Graphic? RaycastCollected(Vector2 screen)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.BlocksRaycasts && h.Graphic.RaycastTarget && h.ScreenRect.Contains(screen)) return h.Graphic;
        }
        return null;
    }

    /// <summary>True when a pointer at this screen point is over a raycast-target graphic (game code ignores such clicks).</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) is not null;

    // ---- the frame ----

    public void BeginFrame()
    {
        var host = EngineHost.Current;
        if (_canvases.Count == 0) { ReleaseAllPointers(); return; }
        if (PointerEnabled) Pointers(host.Input);
        else ReleaseAllPointers();
        if (NavigationEnabled) Navigate(host.Input, host.Clock.UnscaledTimeDouble);
    }

    private void Pointers(InputState input)
    {
        CollectDrawList(_hits);
        bool mouse = !input.TouchMode && input.CursorLock != CursorLockMode.Locked;
        if (mouse)
        {
            // The mouse is one pointer; its buttons press in turn (left first). The buttons as they
            // are, not as the game's bindings read them: menus answer the mouse whatever it fires.
            int button = Touched(input, Key.Mouse0) ? 0 : Touched(input, Key.Mouse1) ? 1 : 0;
            UpdatePointer(-1, input.MousePosition, input.MouseDelta, button,
                input.GetPhysicalKeyDown(Key.Mouse0 + button), input.GetPhysicalKeyUp(Key.Mouse0 + button));
        }
        else if (_pointers.ContainsKey(-1)) Release(-1);
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool began = t.Phase == TouchPhase.Began;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdatePointer(t.FingerId, t.Position, t.DeltaPosition, 0, began, ended);
            if (ended) Release(t.FingerId);
        }
        // Fingers that vanished without an end phase.
        _gone.Clear();
        foreach (var (id, _) in _pointers)
        {
            if (id < 0) continue;
            bool seen = false;
            for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) { seen = true; break; }
            if (!seen) _gone.Add(id);
        }
        for (int i = 0; i < _gone.Count; i++) Release(_gone[i]);
    }

    private static bool Touched(InputState input, Key button) =>
        input.GetPhysicalKeyDown(button) || input.GetPhysicalKey(button) || input.GetPhysicalKeyUp(button);

    private void UpdatePointer(int id, Vector2 position, Vector2 delta, int button, bool down, bool up)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id };
            _pointers[id] = p;
        }
        bool moved = position != p.Position || delta != Vector2.Zero;
        p.Position = position;
        p.Delta = delta;
        p.Button = button;
        var hit = RaycastCollected(position);
        SetHover(p, hit?.SceneObject);

        if (down && !p.down)
        {
            p.down = true;
            p.PressPosition = position;
            var start = p.Hovered;
            p.Pressed = Send<IPointerDownHandler>(start, p, "OnPointerDown", static (h, e) => h.OnPointerDown(e));
            p.clickTarget = Find<IPointerClickHandler>(start);
            if (p.Pressed == null && start != null) p.Pressed = p.clickTarget ?? start;
            if (start == null && _selected != null && button == 0) Select(null);
        }
        else if (p.down && moved && p.Pressed != null)
        {
            Send<IDragHandler>(p.Pressed, p, "OnDrag", static (h, e) => h.OnDrag(e));
        }
        if (up && p.down) Lift(p, click: true);
    }

    private void Lift(PointerEventData p, bool click)
    {
        p.down = false;
        var pressed = p.Pressed;
        if (pressed != null) Send<IPointerUpHandler>(pressed, p, "OnPointerUp", static (h, e) => h.OnPointerUp(e));
        // A click needs the release over the object that would have taken the click at the press.
        if (click && p.clickTarget != null && Find<IPointerClickHandler>(p.Hovered) == p.clickTarget)
            Send<IPointerClickHandler>(p.clickTarget, p, "OnPointerClick", static (h, e) => h.OnPointerClick(e));
        p.Pressed = null;
        p.clickTarget = null;
    }

    private void Release(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        if (p.down) Lift(p, click: false);
        SetHover(p, null);
        _pointers.Remove(id);
    }

    private void ReleaseAllPointers()
    {
        if (_pointers.Count == 0) return;
        _gone.Clear();
        foreach (var (id, _) in _pointers) _gone.Add(id);
        for (int i = 0; i < _gone.Count; i++) Release(_gone[i]);
    }

    /// <summary>Exit for objects the pointer left (leaf first), enter for those it entered (root first).</summary>
    private void SetHover(PointerEventData p, SceneObject? now)
    {
        var old = p.Hovered;
        if (old == now) return;
        Chain(old, _oldChain);
        Chain(now, _newChain);
        p.Hovered = now;
        for (int i = 0; i < _oldChain.Count; i++)
            if (!_newChain.Contains(_oldChain[i]))
                SendOn<IPointerExitHandler>(_oldChain[i], p, "OnPointerExit", static (h, e) => h.OnPointerExit(e));
        for (int i = _newChain.Count - 1; i >= 0; i--)
            if (!_oldChain.Contains(_newChain[i]))
                SendOn<IPointerEnterHandler>(_newChain[i], p, "OnPointerEnter", static (h, e) => h.OnPointerEnter(e));
    }

    private static void Chain(SceneObject? o, List<SceneObject> into)
    {
        into.Clear();
        for (var t = o == null ? null : o.Transform; t is not null; t = t.Parent)
        {
            into.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
    }

    private static SceneObject? Find<T>(SceneObject? from) where T : class
    {
        for (var t = from == null ? null : from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false } && !comps[i].destroyed) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends to the first object from <paramref name="from"/> upward that handles T; returns it.</summary>
    private SceneObject? Send<T>(SceneObject? from, PointerEventData e, string call, Action<T, PointerEventData> invoke) where T : class
    {
        var target = Find<T>(from);
        if (target != null) SendOn(target, e, call, invoke);
        return target;
    }

    private void SendOn<T>(SceneObject o, PointerEventData e, string call, Action<T, PointerEventData> invoke) where T : class
    {
        if (o == null) return;
        _handlers.Clear();
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false } && !comps[i].destroyed) _handlers.Add(comps[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            try { invoke((T)(object)c, e); }
            catch (Exception ex) { EngineHost.Current.Console.WriteException(ex, $"Exception in {o.Name}.{c.GetType().Name}.{call}"); }
        }
    }

    private static void Guard(Component c, string call, Action<Component> invoke)
    {
        try { invoke(c); }
        catch (Exception ex) { EngineHost.Current.Console.WriteException(ex, $"Exception in {c.SceneObject.Name}.{c.GetType().Name}.{call}"); }
    }

    // ---- navigation ----

    private void Navigate(InputState input, double now)
    {
        // A tap shorter than a frame is only in the pressed view; the d-pad moves like the stick.
        var dir = MoveDirection.None;
        if (Held(input, Key.UpArrow, Key.GamepadButton11) || input.LeftStick.Y > 0.5f) dir = MoveDirection.Up;
        else if (Held(input, Key.DownArrow, Key.GamepadButton13) || input.LeftStick.Y < -0.5f) dir = MoveDirection.Down;
        else if (Held(input, Key.LeftArrow, Key.GamepadButton14) || input.LeftStick.X < -0.5f) dir = MoveDirection.Left;
        else if (Held(input, Key.RightArrow, Key.GamepadButton12) || input.LeftStick.X > 0.5f) dir = MoveDirection.Right;

        bool fire = false;
        if (dir == MoveDirection.None) _heldMove = MoveDirection.None;
        else if (dir != _heldMove || PressedNow(input, dir)) { _heldMove = dir; _nextRepeat = now + RepeatDelay; fire = true; }
        // A microsecond of slack: frame times summed in binary land a hair either side of the repeat.
        else if (now + 1e-6 >= _nextRepeat) { _nextRepeat = now + RepeatInterval; fire = true; }
        if (fire) Move(dir);

        if (input.GetButtonDown("Submit") && Selected is { } s && s.IsInteractable())
            Guard(s, "OnSubmit", static o => ((Selectable)o).OnSubmit());
    }

    private static bool PressedNow(InputState input, MoveDirection dir) => dir switch
    {
        MoveDirection.Up => input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.GamepadButton11),
        MoveDirection.Down => input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.GamepadButton13),
        MoveDirection.Left => input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.GamepadButton14),
        MoveDirection.Right => input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.GamepadButton12),
        _ => false,
    };

    private static bool Held(InputState input, Key key, Key pad) =>
        input.GetKey(key) || input.GetKeyDown(key) || input.GetKey(pad) || input.GetKeyDown(pad);

    /// <summary>Moves the selection one step (the backend or tests may call this directly).</summary>
    public void Move(MoveDirection dir)
    {
        var current = Selected;
        if (current == null)
        {
            var first = FirstSelected != null && FirstSelected.IsInteractable() ? FirstSelected : FirstNavigable();
            if (first != null) Select(first);
            return;
        }
        bool used = false;
        try { used = current.OnMove(dir); }
        catch (Exception ex) { EngineHost.Current.Console.WriteException(ex, $"Exception in {current.SceneObject.Name}.{current.GetType().Name}.OnMove"); }
        if (used) return;
        var next = current.FindSelectable(dir);
        if (next != null) Select(next);
    }

    private Selectable? FirstNavigable()
    {
        CollectSelectables();
        return _selectables.Count > 0 ? _selectables[0] : null;
    }

    private void CollectSelectables()
    {
        _selectables.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++) Selectables(_sorted[i].SceneObject);
    }

    private void Selectables(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.Navigable && s.IsInteractable()) _selectables.Add(s);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) Selectables(ch[i].SceneObject);
    }

    /// <summary>The navigable selectable best placed in a direction from another: ahead of it, near, and close to the axis.</summary>
    internal Selectable? FindNearest(Selectable from, MoveDirection dir)
    {
        var axis = dir switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (axis == Vector2.Zero) return null;
        CollectSelectables();
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = 0;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from) continue;
            var d = s.RectTransform.ScreenRect.Center - origin;
            float ahead = Vector2.Dot(axis, d);
            if (ahead <= 0) continue;
            float score = ahead / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
