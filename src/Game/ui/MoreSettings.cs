/// <summary>
/// The settings screen's rows past the three sliders: master volume, full screen, subtitles,
/// reduce flashing, invert look, sprint, and the page of keys and buttons with its reset.
/// </summary>
public sealed class MoreSettings : Behaviour
{
    public Slider? Master { get; set; }
    /// <summary>Rows that show a value and change it (refreshed whenever the screen opens).</summary>
    public List<OptionRow> Options { get; } = new();
    public SceneObject? MainPage { get; set; }
    public SceneObject? KeysPage { get; set; }
    public MenuButton? KeysButton { get; set; }
    public MenuButton? FirstKeyRow { get; set; }
    /// <summary>The left column's last row (picture quality).</summary>
    public MenuButton? LastLeftRow { get; set; }
    private Selectable? _back;
    public List<BindingRow> Bindings { get; } = new();

    [NonSerialized] private BindingRow? _waiting;
    [NonSerialized] private bool _navigationWas = true;
    [NonSerialized] private bool _pointerWas = true;

    /// <summary>A rebinding row is waiting for its key: Cancel belongs to it, not to the screen.</summary>
    public bool WaitingForKey => _waiting != null;
    public bool KeysPageOpen => KeysPage != null && KeysPage.ActiveSelf;

    protected override void OnStart()
    {
        if (Master != null)
        {
            Master.OnValueChanged.AddListener(v => PlayerSettings.SetMaster(v));
            Master.Value = Prefs.GetFloat(PlayerSettings.MasterKey, 1);
        }
        PlayerSettings.ApplyToController(SceneObject.FindComponent<FirstPersonController>());
        Refresh();
        ShowKeys(false);
    }

    public void Refresh()
    {
        foreach (var o in Options) o.Refresh();
        foreach (var b in Bindings) b.Refresh();
    }

    /// <summary>
    /// Left and right change nearly every row's value, so up and down go on from the foot of the
    /// left column to the head of the right one and from its foot to Back: with only the keys or a
    /// gamepad there is no other way to the right column.
    /// </summary>
    public void LinkColumns(Selectable firstRight, Selectable back)
    {
        _back = back;
        if (LastLeftRow != null)
        {
            LastLeftRow.SelectOnDown = firstRight;
            firstRight.SelectOnUp = LastLeftRow;
        }
        if (KeysButton != null) KeysButton.SelectOnDown = back;
    }

    public void ShowKeys(bool keys)
    {
        if (MainPage != null) MainPage.SetActive(!keys);
        if (KeysPage != null) KeysPage.SetActive(keys);
        // On the keys page Back goes up to the nearest of its rows.
        if (_back != null) _back.SelectOnUp = keys ? null : KeysButton;
        Refresh();
        if (keys) FirstKeyRow?.Select();
        else if (KeysButton != null && KeysButton.IsActiveAndEnabled) KeysButton.Select();
    }

    public void ResetBindings()
    {
        KeyBindings.ResetToDefaults();
        Refresh();
    }

    public void Wait(BindingRow row)
    {
        _waiting = row;
        row.ShowWaiting();
        var ui = UISystem.Get();
        _navigationWas = ui?.NavigationEnabled ?? true;
        _pointerWas = ui?.PointerEnabled ?? true;
        // A mouse button may be the new binding: its click must not press a row (and wait again).
        if (ui != null) ui.NavigationEnabled = ui.PointerEnabled = false;
        _waitStartFrame = Time.FrameCount;
    }

    [NonSerialized] private int _waitStartFrame;

    protected override void OnFrame()
    {
        if (_waiting == null) return;
        // The key that started the wait is not the new binding.
        if (Time.FrameCount == _waitStartFrame) return;
        var input = EngineHost.Current.Input;
        if (input.GetPhysicalKeyDown(Key.Escape))
        {
            Stop();
            return;
        }
        // A key row waited on from the pad: any pad button lets it go (the pad has no keys to give it).
        if (!_waiting.Action.Gamepad)
            for (var k = Key.GamepadButton0; k <= Key.GamepadButton19; k++)
                if (input.GetPhysicalKeyDown(k)) { Stop(); return; }
        var from = _waiting.Action.Gamepad ? Key.GamepadButton0 : KeyBindings.FirstKey;
        var to = _waiting.Action.Gamepad ? Key.GamepadButton19 : KeyBindings.LastKey;
        for (var k = from; k <= to; k++)
        {
            if (!input.GetPhysicalKeyDown(k)) continue;
            KeyBindings.Rebind(_waiting.Action, k);
            Stop();
            return;
        }
    }

    private void Stop()
    {
        var row = _waiting;
        _waiting = null;
        if (UISystem.Get() is { } ui)
        {
            ui.NavigationEnabled = _navigationWas;
            ui.PointerEnabled = _pointerWas;
        }
        _cancelFrame = Time.FrameCount;
        Refresh();
        row?.Button?.Select();
    }

    [NonSerialized] private int _cancelFrame = -1;

    /// <summary>The wait ended this frame (its Escape is not the screen's).</summary>
    public bool JustStoppedWaiting => _cancelFrame == Time.FrameCount;
}

/// <summary>A settings row with a few values (Off/On, Small/Medium/Large): click or left and right change it.</summary>
public sealed class OptionRow
{
    public required MenuButton Button { get; init; }
    public required Text ValueText { get; init; }
    public required string[] Values { get; init; }
    public required Func<int> Get { get; init; }
    public required Action<int> Set { get; init; }

    public void Refresh() => ValueText.Value = Values[Math.Clamp(Get(), 0, Values.Length - 1)];

    public bool Step(int sign)
    {
        int n = Values.Length;
        Set(((Get() + sign) % n + n) % n);
        Refresh();
        return true;
    }
}

/// <summary>A keys page row: the action and the key or button that does it; pressing it waits for a new one.</summary>
public sealed class BindingRow
{
    public required KeyBindings.Action Action { get; init; }
    public required MenuButton Button { get; init; }
    public required Text ValueText { get; init; }

    public void Refresh()
    {
        ValueText.Value = KeyBindings.Name(KeyBindings.Bound(Action));
        ValueText.Color = UiKit.Dim;
    }

    public void ShowWaiting()
    {
        ValueText.Value = Action.Gamepad ? "press a button…" : Action.Reads is >= Key.Mouse0 and <= Key.Mouse6 ? "click or press a key…" : "press a key…";
        ValueText.Color = UiKit.Ink;
    }
}

/// <summary>Lays out the extra settings rows and the keys page on the settings panel.</summary>
public static class MoreSettingsRows
{
    private static readonly string[] OffOn = ["Off", "On"];

    public static void Build(MoreSettings more, Transform mainPage, Transform keysPage, Vector2 anchor, float x1, float x2, float width, float top)
    {
        float step = UiKit.RowHeight;
        Option(more, mainPage, "Full Screen", "Full screen", anchor, new Vector2(x1, top - 3 * step), width, OffOn,
            () => Screen.FullScreen ? 1 : 0, v => PlayerSettings.SetFullScreen(v == 1));
        Option(more, mainPage, "Subtitle Size", "Subtitles", anchor, new Vector2(x1, top - 4 * step), width, SubtitleSize.Names,
            () => SubtitleSize.Current, SubtitleSize.Set);
        Option(more, mainPage, "Reduce Flashing", "Reduce flashing", anchor, new Vector2(x1, top - 5 * step), width, OffOn,
            () => PlayerSettings.ReduceFlashing ? 1 : 0, v => PlayerSettings.SetReduceFlashing(v == 1));
        Option(more, mainPage, "Quality", "Picture quality", anchor, new Vector2(x1, top - 6 * step), width, ["Low", "Medium", "High"],
            () => (int)GraphicsQuality.Current(EngineHost.Current), v => GraphicsQuality.Set(EngineHost.Current, (GraphicsQuality.Level)v));
        more.LastLeftRow = more.Options[^1].Button;
        Option(more, mainPage, "Invert Look", "Invert look", anchor, new Vector2(x2, top - step), width, OffOn,
            () => PlayerSettings.InvertLook ? 1 : 0, v => PlayerSettings.SetInvertLook(v == 1));
        Option(more, mainPage, "Sprint", "Sprint", anchor, new Vector2(x2, top - 2 * step), width, ["Hold", "Toggle"],
            () => PlayerSettings.SprintToggle ? 1 : 0, v => PlayerSettings.SetSprintToggle(v == 1));
        more.KeysButton = UiKit.Button(mainPage, "Keys", "Keys and buttons   ›", anchor, new Vector2(x2, top - 3 * step), width, () => more.ShowKeys(true), size: UiKit.BodySize);

        // Nine keyboard rows on the left; the pad's six and the mouse's two on the right. Rows are
        // set closer than the main page's (and their bands as tall as the step) to fit both.
        const float keyStep = 52;
        UiKit.Label(keysPage, "Keyboard Caption", "KEYBOARD", UiKit.SmallSize, UiKit.Faint, anchor, new Vector2(x1 + 28, top + 56), new Vector2(600, 40), TextAnchor.MiddleLeft);
        UiKit.Label(keysPage, "Gamepad Caption", "GAMEPAD", UiKit.SmallSize, UiKit.Faint, anchor, new Vector2(x2 + 28, top + 56), new Vector2(600, 40), TextAnchor.MiddleLeft);
        for (int i = 0; i < KeyBindings.Keyboard.Length; i++)
        {
            var row = Binding(more, keysPage, KeyBindings.Keyboard[i], anchor, new Vector2(x1, top - i * keyStep), width, keyStep);
            if (i == 0) more.FirstKeyRow = row.Button;
        }
        for (int i = 0; i < KeyBindings.Gamepad.Length; i++)
            Binding(more, keysPage, KeyBindings.Gamepad[i], anchor, new Vector2(x2, top - i * keyStep), width, keyStep);
        int mouseFrom = KeyBindings.Keyboard.Length - KeyBindings.Mouse.Length;
        UiKit.Label(keysPage, "Mouse Caption", "MOUSE", UiKit.SmallSize, UiKit.Faint, anchor, new Vector2(x2 + 28, top - (mouseFrom - 0.62f) * keyStep), new Vector2(600, 40), TextAnchor.MiddleLeft);
        for (int i = 0; i < KeyBindings.Mouse.Length; i++)
            Binding(more, keysPage, KeyBindings.Mouse[i], anchor, new Vector2(x2, top - (mouseFrom + i) * keyStep), width, keyStep);
        float below = top - (KeyBindings.Keyboard.Length + 0.5f) * keyStep;
        UiKit.Button(keysPage, "Reset Keys", "Reset to defaults", anchor, new Vector2(x2, below), width, more.ResetBindings, size: UiKit.BodySize);
        UiKit.Label(keysPage, "Keys Hint", "Enter or click on a row, then press the new key or button.\nEsc keeps the one it has.", UiKit.SmallSize, UiKit.Faint,
            anchor, new Vector2(x1 + 28, below), new Vector2(width, 70), TextAnchor.MiddleLeft);
    }

    private static void Option(MoreSettings more, Transform parent, string name, string label, Vector2 anchor, Vector2 at, float width,
        string[] values, Func<int> get, Action<int> set)
    {
        OptionRow? row = null;
        var button = UiKit.Button(parent, name, label, anchor, at, width, () => row!.Step(1), size: UiKit.BodySize);
        var value = Value(button);
        row = new OptionRow { Button = button, ValueText = value, Values = values, Get = get, Set = set };
        button.Sideways = row.Step;
        more.Options.Add(row);
    }

    private static BindingRow Binding(MoreSettings more, Transform parent, KeyBindings.Action action, Vector2 anchor, Vector2 at, float width, float height)
    {
        BindingRow? row = null;
        string kind = action.Gamepad ? "Pad " : KeyBindings.Mouse.Contains(action) ? "Mouse " : "Key ";
        var button = UiKit.Button(parent, kind + action.Name, action.Name, anchor, at, width, () => more.Wait(row!), size: UiKit.BodySize);
        button.RectTransform.SizeDelta = new Vector2(width, height);
        row = new BindingRow { Action = action, Button = button, ValueText = Value(button) };
        more.Bindings.Add(row);
        return row;
    }

    private static Text Value(MenuButton button)
    {
        var t = UiKit.Box("Value", button.Transform, new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, new Vector2(-28, 0), new Vector2(0, 0.5f)).AddComponent<Text>();
        t.FontSize = UiKit.BodySize;
        t.Color = UiKit.Dim;
        t.Alignment = TextAnchor.MiddleRight;
        t.Wrap = false;
        return t;
    }
}
