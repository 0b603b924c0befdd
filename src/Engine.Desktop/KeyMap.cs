using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Device codes of the window library mapped to the engine's key numbering.</summary>
public static class KeyMap
{
    /// <summary>Every keyboard key the game can read, with its engine number.</summary>
    public static readonly (KeyboardKey Device, Key Key)[] Keyboard = BuildKeyboard();

    /// <summary>Mouse buttons 0..6 are engine keys 323..329.</summary>
    public static readonly (MouseButton Device, Key Key)[] Mouse =
    [
        (MouseButton.Left, Key.Mouse0), (MouseButton.Right, Key.Mouse1), (MouseButton.Middle, Key.Mouse2),
        (MouseButton.Side, Key.Mouse3), (MouseButton.Extra, Key.Mouse4), (MouseButton.Forward, Key.Mouse5),
        (MouseButton.Back, Key.Mouse6),
    ];

    /// <summary>
    /// Pad buttons in the common numbering (0 south, 1 east, 2 west, 3 north, 4/5 shoulders, 6 back,
    /// 7 start, 8/9 stick clicks, 10 guide, 11..14 d-pad up/right/down/left, 18/19 triggers).
    /// South and east also press 16 and 17, the puzzle kit's validate and back buttons.
    /// </summary>
    public static readonly (GamepadButton Device, Key Key)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, Key.GamepadButton0), (GamepadButton.RightFaceRight, Key.GamepadButton1),
        (GamepadButton.RightFaceLeft, Key.GamepadButton2), (GamepadButton.RightFaceUp, Key.GamepadButton3),
        (GamepadButton.LeftTrigger1, Key.GamepadButton4), (GamepadButton.RightTrigger1, Key.GamepadButton5),
        (GamepadButton.MiddleLeft, Key.GamepadButton6), (GamepadButton.MiddleRight, Key.GamepadButton7),
        (GamepadButton.LeftThumb, Key.GamepadButton8), (GamepadButton.RightThumb, Key.GamepadButton9),
        (GamepadButton.Middle, Key.GamepadButton10),
        (GamepadButton.LeftFaceUp, Key.GamepadButton11), (GamepadButton.LeftFaceRight, Key.GamepadButton12),
        (GamepadButton.LeftFaceDown, Key.GamepadButton13), (GamepadButton.LeftFaceLeft, Key.GamepadButton14),
        (GamepadButton.RightFaceDown, Key.GamepadButton16), (GamepadButton.RightFaceRight, Key.GamepadButton17),
        (GamepadButton.LeftTrigger2, Key.GamepadButton18), (GamepadButton.RightTrigger2, Key.GamepadButton19),
    ];

    private static readonly Dictionary<KeyboardKey, Key> s_byDevice = Keyboard.ToDictionary(p => p.Device, p => p.Key);

    /// <summary>The engine key of a keyboard key, or <see cref="Key.None"/> when the game has no number for it.</summary>
    public static Key FromKeyboard(KeyboardKey k) => s_byDevice.TryGetValue(k, out var key) ? key : Key.None;

    private static (KeyboardKey, Key)[] BuildKeyboard()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.Pause, Key.Pause), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftAlt, Key.LeftAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
