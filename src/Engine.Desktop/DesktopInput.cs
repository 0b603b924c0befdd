/*
 * Poll runs once before each engine frame and pushes device state into InputState through the
 * KeyMap tables. It applies the cursor mode first, because the mouse position it reports depends
 * on the lock in force. Keys, mouse and the first connected gamepad follow, with y axes flipped to
 * grow upward. The only state kept between calls is the cursor mode and visibility last applied,
 * so the library is called only on a change.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Copies keyboard, mouse and gamepad state into the engine's input before each frame and applies its cursor mode.</summary>
public sealed class DesktopInput
{
    /// <summary>Stick values below this radius read as zero (worn sticks drift).</summary>
    public const float StickDeadZone = 0.15f;

    private CursorLockMode _appliedLock = CursorLockMode.None;
    private bool _appliedVisible = true;

    public void Poll(InputState input, ScreenState screen)
    {
        ApplyCursor(input, screen);
        foreach (var (device, key) in KeyMap.Keyboard) input.SetKey(key, Raylib.IsKeyDown(device));
        // A press and release between two frames only shows in the pressed queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // A key still down was already set by the loop above, so only one released again
            // becomes a tap.
            var key = KeyMap.FromKeyboard((KeyboardKey)k);
            if (key != Key.None && !Raylib.IsKeyDown((KeyboardKey)k)) input.Tap(key);
        }
        foreach (var (device, key) in KeyMap.Mouse) input.SetKey(key, Raylib.IsMouseButtonDown(device));

        var delta = Raylib.GetMouseDelta();
        input.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        input.AddScroll(Raylib.GetMouseWheelMoveV());
        // A locked pointer has no useful place of its own, so the engine sees the middle of the
        // screen.
        if (_appliedLock == CursorLockMode.Locked) input.SetMousePosition(new Vector2(screen.Width / 2, screen.Height / 2));
        else
        {
            var p = Raylib.GetMousePosition();
            // Window y counts from the top: with a height of 720, y 100 becomes 620.
            input.SetMousePosition(new Vector2(p.X, screen.Height - p.Y));
        }

        PollGamepad(input);
    }

    private void PollGamepad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < 4; i++) if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        input.GamepadConnected = pad >= 0;
        if (pad < 0)
        {
            input.LeftStick = input.RightStick = Vector2.Zero;
            // Releases the buttons, or one held while the pad was unplugged would stay down.
            foreach (var (_, key) in KeyMap.Gamepad) input.SetKey(key, false);
            return;
        }
        // The library's stick y grows downward; the engine's grows up.
        input.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        input.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
        foreach (var (device, key) in KeyMap.Gamepad) input.SetKey(key, Raylib.IsGamepadButtonDown(pad, device));
    }

    /// <summary>
    /// Rescales what lies past the dead zone so the output starts at zero instead of jumping: a
    /// length of 0.575 gives (0.575 - 0.15) / 0.85 = 0.5. The direction is kept and the length
    /// capped at 1. The early return also keeps a zero vector out of the division.
    /// </summary>
    public static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    private void ApplyCursor(InputState input, ScreenState screen)
    {
        var mode = input.CursorLock;
        bool visible = input.CursorVisible && mode != CursorLockMode.Locked;
        if (mode != _appliedLock)
        {
            if (mode == CursorLockMode.Locked) Raylib.DisableCursor();
            else if (_appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
            _appliedLock = mode;
            // Recording the opposite makes the next block set the visibility again after a lock
            // change. While locked that block is skipped, and leaving the lock comes through here
            // once more.
            _appliedVisible = !visible;
        }
        if (visible != _appliedVisible && mode != CursorLockMode.Locked)
        {
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            _appliedVisible = visible;
        }
        // The focus check leaves the pointer alone while another window is in use.
        if (mode == CursorLockMode.Confined && Raylib.IsWindowFocused())
        {
            // The window library cannot clip the pointer; pull it back when it reaches past an edge.
            var p = Raylib.GetMousePosition();
            // The last pixel is size minus one, so a width of 1280 allows x from 0 to 1279.
            var c = Vector2.Clamp(p, Vector2.Zero, new Vector2(screen.Width - 1, screen.Height - 1));
            if (c != p) Raylib.SetMousePosition((int)c.X, (int)c.Y);
        }
    }
}
