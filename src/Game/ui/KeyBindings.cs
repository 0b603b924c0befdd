using System.Globalization;
using System.Text;

/// <summary>
/// The keyboard keys, mouse buttons and gamepad buttons the game uses, rebindable by the player.
/// The game reads fixed keys (W, E, the left mouse button, the pad's Y...); a binding makes another
/// physical key or button feed that key, and the key it took over is given the old one (a swap), so
/// nothing is left unbound. Keys and mouse buttons stand in for each other; pad buttons only for
/// pad buttons. Kept in the preference store under "Bindings". Menus read the mouse as it is.
/// </summary>
public static class KeyBindings
{
    public const string PrefKey = "Bindings";

    /// <summary>One rebindable action: its name and the key the game reads for it.</summary>
    public sealed record Action(string Name, Key Reads, bool Gamepad);

    public static readonly Action[] Keyboard =
    [
        new("Move forward", Key.W, false), new("Move back", Key.S, false), new("Move left", Key.A, false),
        new("Move right", Key.D, false), new("Sprint", Key.LeftShift, false), new("Jump", Key.Space, false),
        new("Pick up", Key.E, false), new("Doors", Key.LeftAlt, false), new("Pause", Key.Escape, false),
    ];

    /// <summary>What the mouse buttons do out of the box: fire (and press a puzzle's piece), doors (and leave a puzzle).</summary>
    public static readonly Action[] Mouse =
    [
        new("Fire / select", Key.Mouse0, false), new("Doors / back", Key.Mouse1, false),
    ];

    /// <summary>The physical keys and mouse buttons a keyboard or mouse row can be bound to.</summary>
    public const Key FirstKey = Key.Backspace, LastKey = Key.Mouse6;

    public static readonly Action[] Gamepad =
    [
        new("Fire", Key.Mouse0, true), new("Pick up", Key.E, true), new("Jump", Key.GamepadButton3, true),
        new("Doors", Key.GamepadButton1, true), new("Sprint", Key.GamepadButton8, true), new("Pause", Key.GamepadButton7, true),
    ];

    /// <summary>Pad buttons that stand for keys out of the box: fire on the right trigger, pick up on the west button.</summary>
    private static readonly (Key Physical, Key Reads)[] PadDefaults = [(Key.GamepadButton19, Key.Mouse0), (Key.GamepadButton2, Key.E)];

    private static InputState InputOf => EngineHost.Current.Input;

    /// <summary>The defaults, then the player's stored bindings.</summary>
    public static void Load()
    {
        var input = InputOf;
        Defaults(input);
        string stored = Prefs.GetString(PrefKey, "");
        foreach (var pair in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int physical)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int logical)
                || physical >= InputState.KeyCount || logical >= InputState.KeyCount)
            {
                Log.Warning($"Bindings: \"{pair}\" in the preference store is not a binding; it is ignored");
                continue;
            }
            input.Remap((Key)physical, (Key)logical);
        }
    }

    private static void Defaults(InputState input)
    {
        input.ResetMap();
        foreach (var (physical, reads) in PadDefaults) input.Remap(physical, reads);
    }

    /// <summary>The physical key or button that does <paramref name="action"/> now.</summary>
    public static Key Bound(Action action)
    {
        var input = InputOf;
        return action.Gamepad
            ? input.PhysicalOf(action.Reads, Key.GamepadButton0, Key.GamepadButton19)
            : input.PhysicalOf(action.Reads, FirstKey, LastKey);
    }

    /// <summary>Makes <paramref name="physical"/> do <paramref name="action"/>; what it did goes to the action's old key.</summary>
    public static void Rebind(Action action, Key physical)
    {
        var input = InputOf;
        var old = Bound(action);
        var took = input.LogicalOf(physical);
        if (took == action.Reads) return;
        input.Remap(physical, action.Reads);
        if (old != Key.None) input.Remap(old, took);
        Store(input);
    }

    public static void ResetToDefaults()
    {
        Defaults(InputOf);
        Prefs.DeleteKey(PrefKey);
    }

    private static void Store(InputState input)
    {
        var sb = new StringBuilder();
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            var l = input.LogicalOf((Key)k);
            if (l == (Key)k) continue;
            if (sb.Length > 0) sb.Append(',');
            sb.Append(k.ToString(CultureInfo.InvariantCulture)).Append(':').Append(((int)l).ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(PrefKey, sb.ToString());
    }

    /// <summary>The key or button as the player knows it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        Key.Escape => "Esc",
        Key.Return => "Enter",
        Key.Space => "Space",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Mouse0 => "Left mouse",
        Key.Mouse1 => "Right mouse",
        Key.Mouse2 => "Middle mouse",
        Key.Mouse3 => "Mouse side",
        Key.Mouse4 => "Mouse extra",
        Key.Mouse5 => "Mouse forward",
        Key.Mouse6 => "Mouse back",
        Key.GamepadButton0 => "A (south)",
        Key.GamepadButton1 => "B (east)",
        Key.GamepadButton2 => "X (west)",
        Key.GamepadButton3 => "Y (north)",
        Key.GamepadButton4 => "Left bumper",
        Key.GamepadButton5 => "Right bumper",
        Key.GamepadButton6 => "Back",
        Key.GamepadButton7 => "Start",
        Key.GamepadButton8 => "Left stick",
        Key.GamepadButton9 => "Right stick",
        Key.GamepadButton11 => "D-pad up",
        Key.GamepadButton12 => "D-pad right",
        Key.GamepadButton13 => "D-pad down",
        Key.GamepadButton14 => "D-pad left",
        Key.GamepadButton18 => "Left trigger",
        Key.GamepadButton19 => "Right trigger",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };
}
