/*
 * Checks the code between raylib and the engine that can run without opening a window. The key
 * tests compare fixed device-to-game pairs, then walk the whole tables for duplicates, order and
 * range. The display test feeds a fake environment to the check that decides whether a window can
 * be opened. The projection tests build a view and projection pair through CameraAt, push engine
 * points through GlMath.ToNdc and judge the resulting screen side, depth or winding.
 */
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Return)]
    [InlineData(KeyboardKey.KpEnter, Key.KeypadEnter)]
    [InlineData(KeyboardKey.Kp7, Key.Keypad7)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Up, Key.UpArrow)]
    [InlineData(KeyboardKey.Left, Key.LeftArrow)]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.Apostrophe, Key.Quote)]
    [InlineData(KeyboardKey.Grave, Key.BackQuote)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Keyboard_keys_get_the_game_numbers(KeyboardKey device, Key expected) =>
        Assert.Equal(expected, KeyMap.FromKeyboard(device));

    [Fact]
    public void Letters_are_lower_case_ascii_and_no_key_is_mapped_twice()
    {
        // Relies on raylib numbering its letter keys consecutively, so the same offset walks both
        // alphabets: 'c' is 'a' + 2 and pairs with KeyboardKey.A + 2, and its game number is the
        // character code 99.
        for (char c = 'a'; c <= 'z'; c++) Assert.Equal((Key)c, KeyMap.FromKeyboard(KeyboardKey.A + (c - 'a')));
        // Distinct devices and distinct game keys together make the table one-to-one, so a lookup
        // in either direction has a single answer.
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(p => p.Device).Distinct().Count());
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(p => p.Key).Distinct().Count());
    }

    [Fact]
    public void Mouse_buttons_are_323_to_329_in_order()
    {
        // Compares whole sequences, so the order of the table's entries matters as well as their
        // numbers: 323 to 329 on the game side, 0 to 6 on the device side.
        Assert.Equal(Enumerable.Range(323, 7), KeyMap.Mouse.Select(p => (int)p.Key));
        Assert.Equal(Enumerable.Range(0, 7), KeyMap.Mouse.Select(p => (int)p.Device));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, new[] { 0, 16 })]
    [InlineData(GamepadButton.RightFaceRight, new[] { 1, 17 })]
    [InlineData(GamepadButton.RightFaceLeft, new[] { 2 })]
    [InlineData(GamepadButton.RightFaceUp, new[] { 3 })]
    [InlineData(GamepadButton.MiddleRight, new[] { 7 })]
    [InlineData(GamepadButton.LeftFaceUp, new[] { 11 })]
    public void Pad_buttons_press_330_plus_their_number(GamepadButton device, int[] numbers)
    {
        // One device button may have several entries, so every match is collected and sorted
        // before comparing. RightFaceDown must give keys 330 and 346, which become 0 and 16.
        var keys = KeyMap.Gamepad.Where(p => p.Device == device).Select(p => (int)p.Key - 330).Order();
        Assert.Equal(numbers, keys);
    }

    [Fact]
    public void Pad_buttons_stay_inside_the_pad_range_without_clashing()
    {
        Assert.All(KeyMap.Gamepad, p => Assert.InRange((int)p.Key, 330, 349));
        // Only the game keys must be unique here; a device button may repeat, as RightFaceDown
        // does.
        Assert.Equal(KeyMap.Gamepad.Length, KeyMap.Gamepad.Select(p => p.Key).Distinct().Count());
    }

    /// <summary>
    /// The expected lengths fit a dead zone of 0.15 on the stick's length: 0.575 gives (0.575 -
    /// 0.15) / 0.85 = 0.5. The diagonal 0.8, 0.8 is about 1.13 long and must be capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.575f, 0f, 0.5f)]
    [InlineData(0.8f, 0.8f, 1f)]
    public void Stick_dead_zone_rescales_to_full_travel(float x, float y, float expectedLength)
    {
        var v = DesktopInput.DeadZone(new Vector2(x, y));
        Assert.Equal(expectedLength, v.Length(), 3);
        if (expectedLength > 0) Assert.True(Vector2.Dot(v, new Vector2(x, y)) > 0, "direction kept");
    }
}

public class DisplayTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(":0", "wayland-0", true)]
    [InlineData(null, "wayland-0", false)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_window_needs_an_x11_display_which_wayland_desktops_lend(string? display, string? wayland, bool available)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var missing = Display.Missing(Env);
        // Missing answers null when a window can be opened, otherwise a message, which must point
        // the user to --headless.
        Assert.Equal(available, missing is null);
        if (!available) Assert.Contains("--headless", missing);
    }
}

public class GlMathTests
{
    private static (Matrix4x4 View, Matrix4x4 Proj) CameraAt(Vector3 pos, Quaternion rot)
    {
        // System.Numerics multiplies row vectors, so the rotation written first is applied first
        // and the translation after it. The inverse then takes world points into camera space.
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4.Invert(world, out var toCamera);
        // The near and far distances, 0.1 and 100, are what the depth range test uses as its
        // inputs.
        return (GlMath.View(toCamera), GlMath.Perspective(60, 16f / 9, 0.1f, 100));
    }

    [Theory]
    [InlineData(2f, 0f, 5f, 1, 0)]
    [InlineData(-2f, 0f, 5f, -1, 0)]
    [InlineData(0f, 2f, 5f, 0, 1)]
    [InlineData(0f, -2f, 5f, 0, -1)]
    public void Engine_directions_land_on_the_same_side_of_the_screen(float x, float y, float z, int sx, int sy)
    {
        var (view, proj) = CameraAt(Vector3.Zero, Quaternion.Identity);
        var ndc = GlMath.ToNdc(new Vector3(x, y, z), view, proj);
        // Rounding to four places first keeps a tiny float error on a centred axis from counting
        // as a side, since Sign would return 1 or -1 for it.
        Assert.Equal(sx, MathF.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(sy, MathF.Sign(MathF.Round(ndc.Y, 4)));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void A_yawed_camera_sees_what_lies_along_its_forward()
    {
        // Yaw 90 turns forward (+z) toward +x: a point at +x is dead ahead, one at +z is to the left.
        var (view, proj) = CameraAt(Vector3.Zero, Rot.Yaw(90));
        var ahead = GlMath.ToNdc(new Vector3(5, 0, 0), view, proj);
        Assert.Equal(0f, ahead.X, 4);
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.True(GlMath.ToNdc(new Vector3(5, 0, 2), view, proj).X < 0);
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(100f, 1f)]
    public void Near_and_far_planes_map_to_gl_depth_range(float distance, float ndcZ)
    {
        var (view, proj) = CameraAt(Vector3.Zero, Quaternion.Identity);
        // OpenGL depth runs from -1 to 1, unlike the 0 to 1 of the System.Numerics projection
        // helpers, so a near plane landing on 0 fails here.
        Assert.Equal(ndcZ, GlMath.ToNdc(new Vector3(0, 0, distance), view, proj).Z, 3);
    }

    [Fact]
    public void Front_faces_stay_clockwise_on_screen_so_gl_front_faces_are_culled()
    {
        // The unit quad faces −z; from a camera in front of it its triangles must wind clockwise (y up).
        var quad = Primitives.Quad();
        var (view, proj) = CameraAt(new Vector3(0, 0, -3), Quaternion.Identity);
        var t = quad.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = GlMath.ToNdc(quad.Vertices[t[i]], view, proj);
            var b = GlMath.ToNdc(quad.Vertices[t[i + 1]], view, proj);
            var c = GlMath.ToNdc(quad.Vertices[t[i + 2]], view, proj);
            // Twice the signed area of the triangle, negative when it winds clockwise with y up.
            // For a (0,0), b (0,1), c (1,0) it is 0 * 0 - 1 * 1 = -1.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(area < 0, $"triangle {i / 3} winds counter-clockwise on screen");
        }
    }

    [Fact]
    public void Mirrored_models_are_detected()
    {
        // Uneven but positive scales keep handedness (determinant 24); a single negative axis
        // flips it (determinant -1).
        Assert.False(GlMath.Mirrors(Matrix4x4.CreateScale(2, 3, 4)));
        Assert.True(GlMath.Mirrors(Matrix4x4.CreateScale(-1, 1, 1)));
    }
}
