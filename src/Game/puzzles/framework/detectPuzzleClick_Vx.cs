/// <summary>
/// A puzzle's click detector (each puzzle makes its own): turns a mouse click, a gamepad press under
/// the on-screen pointer, a touch, or a press along the grab hand's line ray into the clicked puzzle
/// object. A ray counts only when its hit carries a tag component "PuzzleObject" or "PuzzleStateObject".
/// </summary>
public sealed class detectPuzzleClick_Vx
{
    public float raycastDistance = 5f;

    /// <summary>The click of this frame in the current input mode, or null.</summary>
    public SceneObject? Dec_F_detectPuzzleClick(int myLayer, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager, Key validationButtonJoystick, Camera? objCamera)
    {
        var gm = _globalPuzzleManager;
        if (gm == null) return null;
        if (gm.b_DesktopInputs && gm.b_Joystick && gm.FindJoystickReticule() != null) return joystickCheckClick(myLayer, gm, objCamera);
        if (gm.b_DesktopInputs && !gm.b_Joystick) return Dec_keyboardCheckClick(myLayer, objCamera);
        return MobileCheckClick(myLayer, objCamera);
    }

    public SceneObject? Dec_keyboardCheckClick(int myLayer, Camera? objCamera)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (objCamera == null || gm == null) return null;
        var hit = Cast(objCamera.ScreenPointToRay(Input.MousePosition), myLayer);
        if (hit == null || !Pressable(gm)) return null;
        bool pressed = TouchRig.GetKeyDown(gm.validationButtonKeyboard) || VRValidate(gm);
        return pressed && !OverInterface(Input.MousePosition) ? hit : null;
    }

    public SceneObject? joystickCheckClick(int myLayer, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager, Camera? objCamera)
    {
        var gm = _globalPuzzleManager;
        if (objCamera == null || gm == null) return null;
        var at = PointerOrMouse(gm);
        var hit = Cast(objCamera.ScreenPointToRay(at), myLayer);
        if (hit == null || !Pressable(gm)) return null;
        bool pressed = TouchRig.GetKeyDown(gm.validationButtonJoystick) || VRValidate(gm);
        return pressed && !OverInterface(at) ? hit : null;
    }

    /// <summary>The first touch begun this frame whose ray meets a piece (the pause flag does not hold touches).</summary>
    public SceneObject? MobileCheckClick(int myLayer, Camera? objCamera)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (objCamera == null) return null;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            var hit = Cast(objCamera.ScreenPointToRay(touch.Position), myLayer);
            if (hit != null && (gm == null || !gm.b_IsClueActivated) && !OverInterface(touch.Position)) return hit;
        }
        return null;
    }

    /// <summary>A press along the grab hand's forward ray (keyboard and mouse or gamepad; never on touch).</summary>
    public SceneObject? Dec_VRRaycastCheckClick(int myLayer)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var hand = GrabHand(gm);
        if (gm == null || hand == null || !gm.b_DesktopInputs) return null;
        var hit = Cast(new Ray(hand.Position, hand.Forward), myLayer);
        if (hit == null || gm.b_Pause) return null;
        var key = gm.b_Joystick ? gm.validationButtonJoystick : gm.validationButtonKeyboard;
        return TouchRig.GetKeyDown(key) || VRValidate(gm) ? hit : null;
    }

    /// <summary>What the pointer is over this frame, pressed or not (hover feedback, state buttons).</summary>
    public SceneObject? DetectPuzzleStateObject(int myLayer, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager, Key validationButtonJoystick, Camera? objCamera)
    {
        var gm = _globalPuzzleManager;
        if (gm == null) return null;
        if (gm.b_DesktopInputs && gm.b_Joystick && gm.FindJoystickReticule() != null) return DetectPuzzleStateObjectJoystick(myLayer, gm, objCamera);
        if (gm.b_DesktopInputs && !gm.b_Joystick) return DetectPuzzleStateObjectsKeyboard(myLayer, objCamera);
        return MobileCheckClick(myLayer, objCamera);
    }

    public SceneObject? DetectPuzzleStateObjectsKeyboard(int myLayer, Camera? objCamera) =>
        objCamera == null ? null : Cast(objCamera.ScreenPointToRay(Input.MousePosition), myLayer);

    public SceneObject? DetectPuzzleStateObjectJoystick(int myLayer, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager, Camera? objCamera) =>
        objCamera == null || _globalPuzzleManager == null ? null : Cast(objCamera.ScreenPointToRay(PointerOrMouse(_globalPuzzleManager)), myLayer);

    public SceneObject? DetectPuzzleStateObjectMobile(int myLayer, Camera? objCamera) => MobileCheckClick(myLayer, objCamera);

    public SceneObject? DetectPuzzleStateObjectsRaycast(int myLayer, bool b_LineRaycastMode)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var hand = GrabHand(gm);
        if (hand == null) return null;
        if (b_LineRaycastMode && gm!.zQ_DragAndDropParent is ILineRayHand line) line.ZQ_methodsLineModeRaycast();
        return Cast(new Ray(hand.Position, hand.Forward), myLayer);
    }

    /// <summary>With the gamepad pointer in use: a ray from the main camera through it meets a "PuzzleObject".</summary>
    public bool F_detectPuzzleObject(int myLayer, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager)
    {
        var gm = _globalPuzzleManager;
        if (gm == null || !gm.b_DesktopInputs || !gm.b_Joystick) return false;
        var pointer = gm.FindJoystickReticule();
        return pointer != null && joystickCheckPuzzleObject(myLayer, pointer, gm);
    }

    public bool joystickCheckPuzzleObject(int myLayer, JoystickReticule_Vx? ReticuleJoystick, ZQ_GlobalPuzzleManager_Vx? _globalPuzzleManager)
    {
        var cam = _globalPuzzleManager != null ? _globalPuzzleManager.returnMainCamera() : Camera.Main;
        if (cam == null || ReticuleJoystick == null) return false;
        if (!Physics.Raycast(cam.ScreenPointToRay(ReticuleJoystick.Position), out var hit, raycastDistance, myLayer)) return false;
        return ZQ_CheckTag_Vx.Has(hit.Collider.SceneObject, ZQ_CheckTag_Vx.PuzzleObject);
    }

    private SceneObject? Cast(Ray ray, int myLayer)
    {
        if (!Physics.Raycast(ray, out var hit, raycastDistance, myLayer)) return null;
        var obj = hit.Collider.SceneObject;
        return ZQ_CheckTag_Vx.IsClickable(obj) ? obj : null;
    }

    // Mouse and gamepad presses wait while the kit is paused, and while the clue page covers the puzzle.
    private static bool Pressable(ZQ_GlobalPuzzleManager_Vx gm) => !gm.b_Pause && !gm.b_IsClueActivated;

    private static bool VRValidate(ZQ_GlobalPuzzleManager_Vx gm) =>
        gm.methodsListVRValidationDown.Count > 0 && gm.callMethods.Call_One_Bool_Method(gm.methodsListVRValidationDown, 0);

    // A press on a button of the interface (the clue page's Close, a menu) is the interface's, not the puzzle's
    // behind it: the page closes in the same frame, and the press must not click what it covered.
    private static bool OverInterface(Vector2 screen)
    {
        var ui = UISystem.Get();
        return ui != null && ui.IsPointerOverUI(screen);
    }

    private static Vector2 PointerOrMouse(ZQ_GlobalPuzzleManager_Vx gm)
    {
        var pointer = gm.FindJoystickReticule();
        if (pointer != null && gm.currentPuzzle != null && gm.currentPuzzle.puzlleIntearctionType == ZQ_PuzzleDetector_Vx.ClickMode)
            return pointer.Position;
        return Input.MousePosition;
    }

    private static Transform? GrabHand(ZQ_GlobalPuzzleManager_Vx? gm)
    {
        if (gm == null) return null;
        if (gm.zQ_DragAndDropParent != null) return gm.zQ_DragAndDropParent.Transform;
        return null;
    }
}

/// <summary>The grab hand's line mode, which the line-ray hover asks to refresh first.</summary>
public interface ILineRayHand
{
    void ZQ_methodsLineModeRaycast();
}
