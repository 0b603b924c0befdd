namespace Engine;

/// <summary>A touch on the screen (the mouse acts as one in touch mode).</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Window size in pixels.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>Raised when the player flips full screen from the window itself (F11), with the new state.</summary>
    public event Action<bool>? FullScreenToggled;

    /// <summary>The window's own full-screen key: flips the wish and tells whoever keeps the setting.</summary>
    public void ToggleFullScreen()
    {
        FullScreen = !FullScreen;
        FullScreenToggled?.Invoke(FullScreen);
    }
}

/// <summary>
/// Input of one engine. A backend (or a test script) writes raw device state between frames;
/// <see cref="BeginFrame"/> turns it into this frame's pressed/held/released view.
/// Screen positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    // Rebinding: the logical key each physical key feeds (itself unless remapped; None feeds nothing).
    private readonly Key[] _map = new Key[KeyCount];
    private readonly bool[] _mappedRaw = new bool[KeyCount];
    private readonly bool[] _mappedTapped = new bool[KeyCount];
    private readonly bool[] _physicalHeld = new bool[KeyCount];
    private readonly bool[] _physicalPressed = new bool[KeyCount];
    private readonly bool[] _physicalReleased = new bool[KeyCount];
    private bool _remapped;
    private Vector2 _rawMouse, _rawMouseDelta, _rawScroll;
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _rawTouches = new();
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    private bool _mouseTouchDown;

    /// <summary>Multiplier from mouse pixels to the "Mouse X"/"Mouse Y" axes.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The mouse acts as a touch.</summary>
    public bool TouchMode { get; set; }
    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;
    public bool CursorVisible { get; set; } = true;
    /// <summary>True when any key or button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public InputState() => ResetMap();

    // ---- rebinding ----

    /// <summary>Every physical key feeds its own key again.</summary>
    public void ResetMap()
    {
        for (int k = 0; k < KeyCount; k++) _map[k] = (Key)k;
        _remapped = false;
    }

    /// <summary>Makes <paramref name="physical"/> act as <paramref name="logical"/> (what the game reads); None makes it do nothing.</summary>
    public void Remap(Key physical, Key logical)
    {
        if ((uint)physical >= KeyCount || (uint)logical >= KeyCount) return;
        _map[(int)physical] = logical;
        _remapped = true;
    }

    /// <summary>The key the game sees when <paramref name="physical"/> is pressed.</summary>
    public Key LogicalOf(Key physical) => (uint)physical < KeyCount ? _map[(int)physical] : Key.None;

    /// <summary>The first physical key in [<paramref name="from"/>, <paramref name="to"/>] that feeds <paramref name="logical"/> (itself first), or None.</summary>
    public Key PhysicalOf(Key logical, Key from, Key to)
    {
        if (logical >= from && logical <= to && _map[(int)logical] == logical) return logical;
        for (int k = (int)from; k <= (int)to && k < KeyCount; k++)
            if (_map[k] == logical) return (Key)k;
        return Key.None;
    }

    /// <summary>The physical key went down this frame, whatever it is bound to (a rebinding screen, menus under the mouse).</summary>
    public bool GetPhysicalKeyDown(Key key) => (uint)key < KeyCount && _physicalPressed[(int)key];
    /// <summary>The physical key is held, whatever it is bound to.</summary>
    public bool GetPhysicalKey(Key key) => (uint)key < KeyCount && _physicalHeld[(int)key];
    /// <summary>The physical key went up this frame, whatever it is bound to.</summary>
    public bool GetPhysicalKeyUp(Key key) => (uint)key < KeyCount && _physicalReleased[(int)key];

    // ---- raw device side (backend or test script) ----

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        if (down && !_raw[k]) _tapped[k] = true;
        _raw[k] = down;
    }

    /// <summary>A press and release inside one frame (a fast tap) still counts as pressed.</summary>
    public void Tap(Key key) { SetKey(key, true); SetKey(key, false); }

    public void SetMousePosition(Vector2 position) => _rawMouse = position;
    public void AddMouseDelta(Vector2 delta) => _rawMouseDelta += delta;
    public void AddScroll(Vector2 delta) => _rawScroll += delta;
    public void AddTouch(Touch t) => _rawTouches.Add(t);

    /// <summary>Forces a named axis to a value until cleared (tests, bots).</summary>
    public void OverrideAxis(string axis, float? value)
    {
        if (value is { } v) _axisOverrides[axis] = v;
        else _axisOverrides.Remove(axis);
    }

    public void ReleaseAll()
    {
        Array.Clear(_raw);
        LeftStick = RightStick = Vector2.Zero;
        _axisOverrides.Clear();
    }

    internal void BeginFrame(ScreenState screen)
    {
        for (int k = 0; k < KeyCount; k++)
            Step(k, _raw[k], _tapped[k], _physicalHeld, _physicalPressed, _physicalReleased);
        var raw = _raw;
        var taps = _tapped;
        if (_remapped)
        {
            Array.Clear(_mappedRaw);
            Array.Clear(_mappedTapped);
            for (int k = 0; k < KeyCount; k++)
            {
                int l = (int)_map[k];
                if (l == 0) continue;
                _mappedRaw[l] |= _raw[k];
                _mappedTapped[l] |= _tapped[k];
            }
            raw = _mappedRaw;
            taps = _mappedTapped;
        }
        bool any = false;
        for (int k = 0; k < KeyCount; k++)
            any |= Step(k, raw[k], taps[k], _held, _pressed, _released);
        Array.Clear(_tapped);
        AnyKeyDown = any;
        MouseDelta = _rawMouseDelta;
        MousePosition = _rawMouse;
        ScrollDelta = _rawScroll;
        _rawMouseDelta = Vector2.Zero;
        _rawScroll = Vector2.Zero;

        _touches.Clear();
        _touches.AddRange(_rawTouches);
        _rawTouches.Clear();
        if (TouchMode)
        {
            // The finger is the mouse itself, whatever its buttons are bound to.
            bool down = _physicalHeld[(int)Key.Mouse0];
            if (down || _mouseTouchDown)
            {
                var phase = down && !_mouseTouchDown ? TouchPhase.Began : !down ? TouchPhase.Ended
                    : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(0, MousePosition, MouseDelta, phase));
            }
            _mouseTouchDown = down;
        }
        _ = screen;
    }

    // One key's pressed/held/released from its device state; a tap inside one frame still presses.
    private static bool Step(int k, bool now, bool tapped, bool[] held, bool[] pressed, bool[] released)
    {
        bool was = held[k];
        pressed[k] = (now && !was) || (tapped && !was) || (tapped && was && !now);
        released[k] = (!now && was) || (tapped && !now);
        held[k] = now;
        return pressed[k];
    }

    // ---- game side ----

    public bool GetKey(Key key) => (uint)key < KeyCount && _held[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _pressed[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && _released[(int)key];
    public bool GetMouseButton(int button) => GetKey(Key.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(Key.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(Key.Mouse0 + button);

    /// <summary>Named axes: "Horizontal", "Vertical" (keys and left stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Look X", "Look Y" (right stick).</summary>
    public float GetAxis(string name)
    {
        if (_axisOverrides.TryGetValue(name, out var o)) return o;
        switch (name)
        {
            case "Horizontal":
                return Math.Clamp(Keys(Key.D, Key.RightArrow) - Keys(Key.A, Key.LeftArrow) + LeftStick.X, -1f, 1f);
            case "Vertical":
                return Math.Clamp(Keys(Key.W, Key.UpArrow) - Keys(Key.S, Key.DownArrow) + LeftStick.Y, -1f, 1f);
            case "Mouse X": return MouseDelta.X * MouseAxisScale;
            case "Mouse Y": return MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel": return ScrollDelta.Y * 0.1f;
            case "Look X": return RightStick.X;
            case "Look Y": return RightStick.Y;
            default: return 0;
        }
    }

    public float GetAxisRaw(string name)
    {
        float v = GetAxis(name);
        return name is "Horizontal" or "Vertical" ? MathF.Sign(v) * (MathF.Abs(v) > 0.19f ? 1 : 0) : v;
    }

    private float Keys(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>Named buttons: "Fire1" (left mouse, left ctrl, pad 0), "Fire2" (right mouse, left alt, pad 1), "Jump" (space, pad 0), "Submit", "Cancel".</summary>
    public bool GetButton(string name) => Button(name, 0);
    public bool GetButtonDown(string name) => Button(name, 1);
    public bool GetButtonUp(string name) => Button(name, 2);

    private bool Button(string name, int mode)
    {
        switch (name)
        {
            case "Fire1": return Any(mode, Key.Mouse0, Key.LeftControl, Key.GamepadButton0);
            case "Fire2": return Any(mode, Key.Mouse1, Key.LeftAlt, Key.GamepadButton1);
            case "Fire3": return Any(mode, Key.Mouse2, Key.LeftShift, Key.GamepadButton2);
            case "Jump": return Any(mode, Key.Space, Key.GamepadButton3, Key.None);
            case "Submit": return Any(mode, Key.Return, Key.KeypadEnter, Key.GamepadButton0);
            case "Cancel": return Any(mode, Key.Escape, Key.GamepadButton1, Key.None);
            default: return false;
        }
    }

    private bool Any(int mode, Key a, Key b, Key c)
    {
        return mode switch
        {
            0 => GetKey(a) || GetKey(b) || GetKey(c),
            1 => GetKeyDown(a) || GetKeyDown(b) || GetKeyDown(c),
            _ => GetKeyUp(a) || GetKeyUp(b) || GetKeyUp(c),
        };
    }
}

/// <summary>Input of the running engine.</summary>
public static class Input
{
    private static InputState S => EngineHost.Current.Input;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.Touches[i];
    public static bool TouchMode { get => S.TouchMode; set => S.TouchMode = value; }
    public static Vector2 LeftStick => S.LeftStick;
    public static Vector2 RightStick => S.RightStick;
    public static CursorLockMode CursorLock { get => S.CursorLock; set => S.CursorLock = value; }
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }
}

/// <summary>Window size of the running engine.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.Screen.Width;
    public static int Height => EngineHost.Current.Screen.Height;
    public static bool FullScreen { get => EngineHost.Current.Screen.FullScreen; set => EngineHost.Current.Screen.FullScreen = value; }
}
