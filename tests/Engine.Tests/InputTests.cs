/*
 * Checks keys, named buttons, axes and touches as a game reads them. Tests write device state
 * through the host's input object and read it back through the static Input class. A frame has to
 * run between the two, because key edges, mouse motion and touch phases are worked out per frame.
 * OverrideAxis is the exception here: its value is read back with no frame in between.
 */
namespace Engine.Tests;

public class InputTests
{
    /// <summary>
    /// The numbers must stay as they are, and the groups adjoin: Mouse6 is 329 and GamepadButton0
    /// is 330, so GamepadButton16 is 330 + 16 = 346.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 97)]
    [InlineData(Key.Space, 32)]
    [InlineData(Key.Escape, 27)]
    [InlineData(Key.Mouse0, 323)]
    [InlineData(Key.Mouse6, 329)]
    [InlineData(Key.GamepadButton0, 330)]
    [InlineData(Key.GamepadButton16, 346)]
    [InlineData(Key.GamepadButton17, 347)]
    public void KeysUseTheGamesNumbering(Key key, int number) => Assert.Equal(number, (int)key);

    [Fact]
    public void PressedHeldAndReleasedFollowFrames()
    {
        using var t = new TestHost();
        var i = t.Host.Input;
        (bool, bool, bool) E() => (Input.GetKeyDown(Key.E), Input.GetKey(Key.E), Input.GetKeyUp(Key.E));
        // Nothing is readable until the next frame. The triple E() then goes (down, held, up):
        // first frame true, true, false; second frame false, true, false.
        i.SetKey(Key.E, true);
        t.Frames(1);
        Assert.Equal((true, true, false), E());
        Assert.True(Input.AnyKeyDown);
        t.Frames(1);
        Assert.Equal((false, true, false), E());
        i.SetKey(Key.E, false);
        t.Frames(1);
        Assert.Equal((false, false, true), E());
        i.Tap(Key.E); // down and up between two frames still counts
        t.Frames(1);
        // A tap gives both edges in one frame while the held state stays false, so code that polls
        // only GetKey would miss it.
        Assert.Equal((true, false, true), E());
        t.Frames(1);
        Assert.Equal((false, false, false), E());
        // A number outside the known keys reads as not held instead of throwing.
        Assert.False(Input.GetKey((Key)9999));
    }

    [Theory]
    [InlineData("Fire1", Key.Mouse0)]
    [InlineData("Fire1", Key.GamepadButton0)]
    [InlineData("Fire2", Key.Mouse1)]
    [InlineData("Fire2", Key.LeftAlt)]
    [InlineData("Submit", Key.Return)]
    [InlineData("Cancel", Key.Escape)]
    [InlineData("Jump", Key.Space)]
    public void NamedButtonsReadTheirKeys(string button, Key key)
    {
        using var t = new TestHost();
        t.Host.Input.SetKey(key, true);
        t.Frames(1);
        Assert.True(Input.GetButtonDown(button));
        Assert.True(Input.GetButton(button));
        // An unknown button name reads false and does not throw.
        Assert.False(Input.GetButton("Unknown"));
    }

    [Fact]
    public void AxesCombineKeysSticksAndMouse()
    {
        using var t = new TestHost();
        var i = t.Host.Input;
        // D and the stick push the same way: full key deflection plus 0.5 would pass 1, so the
        // result shows the limit.
        i.SetKey(Key.D, true);
        i.LeftStick = new Vector2(0.5f, -0.3f);
        i.RightStick = new Vector2(0.2f, 0);
        i.AddMouseDelta(new Vector2(10, -20));
        i.SetMousePosition(new Vector2(100, 50));
        t.Frames(1);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));  // clamped
        Assert.Equal(-0.3f, Input.GetAxis("Vertical"), 1e-6f);
        // The raw axis snaps a partial deflection to a full step, here -0.3 to -1, where GetAxis
        // keeps the stick's value.
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        // Mouse motion is scaled by a tenth: 10 becomes 1 and -20 becomes -2. These axes are not
        // held to the range -1 to 1.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 1e-6f);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 1e-6f);
        Assert.Equal(0.2f, Input.GetAxis("Look X"));
        Assert.Equal(new Vector2(100, 50), Input.MousePosition);
        t.Frames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // motion is per frame
        i.OverrideAxis("Vertical", 0.7f);
        Assert.Equal(0.7f, Input.GetAxis("Vertical"));
        // Lets go of D and the left stick together; neither is reset by hand before Horizontal is
        // read as 0.
        i.ReleaseAll();
        t.Frames(1);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void InTouchModeTheMouseIsTouchZero()
    {
        using var t = new TestHost();
        var i = t.Host.Input;
        Input.TouchMode = true;
        i.SetMousePosition(new Vector2(5, 5));
        i.SetKey(Key.Mouse0, true);
        t.Frames(1);
        // The first touch frame reports no movement, although the mouse position was set just
        // before the press.
        Assert.Equal(new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        // Only a delta is added and the position is not set again, so it is the delta that turns
        // the phase to Moved. A frame without one gives Stationary.
        i.AddMouseDelta(new Vector2(3, 0));
        t.Frames(1);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        t.Frames(1);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        i.SetKey(Key.Mouse0, false);
        t.Frames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // Ended lasts a single frame; on the next one the touch is gone from the count.
        t.Frames(1);
        Assert.Equal(0, Input.TouchCount);
        Input.CursorLock = CursorLockMode.Confined;
        Input.CursorVisible = false;
        Assert.Equal((CursorLockMode.Confined, false), (t.Host.Input.CursorLock, t.Host.Input.CursorVisible));
    }
}
