namespace Engine;

/// <summary>
/// The touch-input rig: keys, named buttons and the cursor as game code reads them on every
/// device. On-screen controls press and release rig buttons by key or by name; a press counts
/// for the frame after it happens, like a device key. Everything else falls through to the input model.
/// </summary>
public static class TouchRig
{
    private static TouchRigState S => EngineHost.Current.Service<TouchRigState>();
    private static InputState I => EngineHost.Current.Input;

    /// <summary>The key went down this frame (device or on-screen control).</summary>
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key) || S.Pressed(KeyName(key));
    public static bool GetKey(Key key) => I.GetKey(key) || S.Held(KeyName(key));

    /// <summary>The named button ("Fire1", "Fire2", "Jump", ... or an on-screen control's name) went down this frame.</summary>
    public static bool GetButtonDown(string name) => I.GetButtonDown(name) || S.Pressed(name);
    public static bool GetButton(string name) => I.GetButton(name) || S.Held(name);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(Key.Mouse0 + button);

    public static CursorLockMode CursorLockState
    {
        get => I.CursorLock;
        set => I.CursorLock = value;
    }

    public static bool CursorVisible
    {
        get => I.CursorVisible;
        set => I.CursorVisible = value;
    }

    /// <summary>Locks and hides the cursor, or frees and shows it.</summary>
    public static void LockCursor(bool locked)
    {
        CursorLockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        CursorVisible = !locked;
    }

    /// <summary>An on-screen control went down or up (by key or by name).</summary>
    public static void Press(Key key) => S.Set(KeyName(key), true);
    public static void Release(Key key) => S.Set(KeyName(key), false);
    public static void Press(string name) => S.Set(name, true);
    public static void Release(string name) => S.Set(name, false);

    private static string KeyName(Key key) => TouchRigState.NameOf(key);
}

/// <summary>Per-engine state of the rig's on-screen buttons, advanced at the start of every frame.</summary>
public sealed class TouchRigState : IEngineSystem
{
    private static readonly Dictionary<Key, string> s_keyNames = new();
    private readonly Dictionary<string, (bool Raw, bool Tapped, bool Held, bool Pressed)> _buttons = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    internal static string NameOf(Key key)
    {
        lock (s_keyNames)
        {
            if (!s_keyNames.TryGetValue(key, out var n)) s_keyNames[key] = n = "key:" + (int)key;
            return n;
        }
    }

    internal void Set(string name, bool down)
    {
        _buttons.TryGetValue(name, out var b);
        if (!_buttons.ContainsKey(name)) _names.Add(name);
        if (down && !b.Raw) b.Tapped = true;
        b.Raw = down;
        _buttons[name] = b;
    }

    internal bool Pressed(string name) => _buttons.TryGetValue(name, out var b) && b.Pressed;
    internal bool Held(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    void IEngineSystem.BeginFrame()
    {
        foreach (var name in _names)
        {
            var b = _buttons[name];
            b.Pressed = ((b.Raw || b.Tapped) && !b.Held) || (b.Tapped && b.Held && !b.Raw);
            b.Held = b.Raw;
            b.Tapped = false;
            _buttons[name] = b;
        }
    }
}
