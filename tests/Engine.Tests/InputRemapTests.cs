/*
 * Checks the map from physical keys to logical keys, in both directions. Input is fed to the host
 * as physical keys, and a call to Frame makes it readable; GetKey and GetKeyDown then answer for
 * logical keys, while the GetPhysical calls answer for the device. PhysicalOf goes the other way
 * and looks for the physical key that feeds a logical one within a given range of keys.
 */
namespace Engine.Tests;

public class InputRemapTests
{
    [Theory]
    // A physical key feeds the key it is mapped to; two can feed one; None feeds nothing.
    [InlineData(Key.I, Key.W, Key.I, Key.W, true)]
    [InlineData(Key.I, Key.W, Key.I, Key.I, false)]
    [InlineData(Key.GamepadButton2, Key.E, Key.E, Key.E, true)]
    [InlineData(Key.GamepadButton2, Key.E, Key.GamepadButton2, Key.E, true)]
    [InlineData(Key.Q, Key.None, Key.Q, Key.Q, false)]
    public void A_remapped_key_reads_as_its_logical_key(Key physical, Key logical, Key pressed, Key read, bool seen)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        // Only the physical key's target changes. With GamepadButton2 mapped to E, the E key still
        // feeds E as well, so both of those rows read true.
        host.Input.Remap(physical, logical);
        host.Input.Tap(pressed);
        host.Frame(1f / 60);
        Assert.Equal(seen, host.Input.GetKeyDown(read));
        // The device side ignores the map: even Q mapped to None reads as pressed here.
        Assert.True(host.Input.GetPhysicalKeyDown(pressed));
        // A tap is down and up in its frame on the device side too; held, it reads held.
        Assert.True(host.Input.GetPhysicalKeyUp(pressed));
        host.Input.SetKey(pressed, true);
        host.Frame(1f / 60);
        Assert.True(host.Input.GetPhysicalKey(pressed));
        Assert.Equal(seen, host.Input.GetKey(read));
        host.Input.SetKey(pressed, false);
        host.Frame(1f / 60);
        Assert.True(host.Input.GetPhysicalKeyUp(pressed));
        // After the reset the key feeds itself again, including the one that was mapped to None.
        host.Input.ResetMap();
        host.Input.Tap(physical);
        host.Frame(1f / 60);
        Assert.True(host.Input.GetKeyDown(physical));
    }

    [Fact]
    public void The_logical_key_is_found_back_by_range()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var i = host.Input;
        // With no mapping made yet, a key is its own physical key.
        Assert.Equal(Key.W, i.PhysicalOf(Key.W, Key.Backspace, Key.LeftAlt));
        i.Remap(Key.I, Key.W);
        i.Remap(Key.W, Key.I);
        Assert.Equal(Key.I, i.PhysicalOf(Key.W, Key.Backspace, Key.LeftAlt));
        i.Remap(Key.GamepadButton5, Key.W);
        Assert.Equal(Key.GamepadButton5, i.PhysicalOf(Key.W, Key.GamepadButton0, Key.GamepadButton19));
        // E is still fed by its own key, but that lies outside the gamepad range, so the answer is
        // None.
        Assert.Equal(Key.None, i.PhysicalOf(Key.E, Key.GamepadButton0, Key.GamepadButton19));
    }
}
