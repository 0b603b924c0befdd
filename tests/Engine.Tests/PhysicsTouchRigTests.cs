/*
 * Drives TouchRig through whole frames of a TestHost and checks its key, button and cursor
 * queries. Each input test changes input first and then advances a frame, because the down queries
 * are worked out per frame and hold for a single one.
 */
namespace Engine.Tests;

public class PhysicsTouchRigTests
{
    [Fact]
    public void DeviceKeysAndOnScreenButtonsArePressedForOneFrame()
    {
        using var t = new TestHost();
        t.Host.Input.SetKey(Key.E, true);
        t.Frames(1);
        Assert.True(TouchRig.GetKeyDown(Key.E));
        Assert.True(TouchRig.GetKey(Key.E));
        t.Frames(1);
        Assert.False(TouchRig.GetKeyDown(Key.E));
        Assert.True(TouchRig.GetKey(Key.E));

        TouchRig.Press("Fire2");
        // The press waits for the next frame to begin, so the down query is still false straight
        // after the call.
        Assert.False(TouchRig.GetButtonDown("Fire2"));
        t.Frames(1);
        Assert.True(TouchRig.GetButtonDown("Fire2"));
        t.Frames(1);
        Assert.False(TouchRig.GetButtonDown("Fire2"));
        Assert.True(TouchRig.GetButton("Fire2"));
        TouchRig.Release("Fire2");
        t.Frames(1);
        Assert.False(TouchRig.GetButton("Fire2"));

        // A tap inside one frame still counts, once.
        TouchRig.Press(Key.Mouse0);
        TouchRig.Release(Key.Mouse0);
        t.Frames(1);
        Assert.True(TouchRig.GetMouseButtonDown(0));
        t.Frames(1);
        Assert.False(TouchRig.GetMouseButtonDown(0));
    }

    [Fact]
    public void NamedButtonsFallThroughToTheInputModel()
    {
        using var t = new TestHost();
        t.Host.Input.SetKey(Key.Mouse1, true);
        t.Frames(1);
        // Nothing was pressed on screen here: the device's Mouse1 alone answers for "Fire2", while
        // "Jump" stays up.
        Assert.True(TouchRig.GetButtonDown("Fire2"));
        Assert.False(TouchRig.GetButtonDown("Jump"));
    }

    [Theory]
    [InlineData(true, CursorLockMode.Locked, false)]
    [InlineData(false, CursorLockMode.None, true)]
    public void LockCursorSetsLockAndTheOppositeVisibility(bool locked, CursorLockMode mode, bool visible)
    {
        using var t = new TestHost();
        // The opposite state is set first, so the checks cannot pass on a state that was already
        // there.
        TouchRig.LockCursor(!locked);
        TouchRig.LockCursor(locked);
        Assert.Equal(mode, TouchRig.CursorLockState);
        Assert.Equal(visible, TouchRig.CursorVisible);
        Assert.Equal(mode, Input.CursorLock);
    }
}
