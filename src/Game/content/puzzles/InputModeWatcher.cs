/// <summary>
/// Follows the device the player picks up: a gamepad button or stick switches the puzzle kit to
/// gamepad inputs (the on-screen pointer inside a focus puzzle), the mouse or a key back to keyboard
/// and mouse. Touch mode is left alone.
/// </summary>
public sealed class InputModeWatcher : Behaviour
{
    private const float StickThreshold = 0.3f;

    protected override void OnFrame()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null || !gm.b_DesktopInputs) return;
        if (!gm.b_Joystick && GamepadUsed()) gm.ZQ_SwitchPuzzleInputsToGamepad(true);
        else if (gm.b_Joystick && MouseOrKeysUsed()) gm.ZQ_SwitchPuzzleInputsToKeyboardAndMouse(true);
    }

    private static bool GamepadUsed()
    {
        if (Input.LeftStick.LengthSquared() > StickThreshold * StickThreshold || Input.RightStick.LengthSquared() > StickThreshold * StickThreshold) return true;
        for (var k = Key.GamepadButton0; k <= Key.GamepadButton19; k++)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static bool MouseOrKeysUsed()
    {
        if (Input.MouseDelta.LengthSquared() > 4f) return true;
        var input = EngineHost.Current.Input;
        if (input.GetPhysicalKeyDown(Key.Mouse0) || input.GetPhysicalKeyDown(Key.Mouse1)) return true;
        return Input.GetKey(Key.W) || Input.GetKey(Key.A) || Input.GetKey(Key.S) || Input.GetKey(Key.D);
    }
}
