/// <summary>
/// The puzzle HUD's references, on the canvas "Canvas_UIPuzzle": the reticule, the puzzle-here icon,
/// the gamepad pointer and the two mobile buttons. The kit copies them where its own are empty.
/// </summary>
public class ZQ_PlayerInfos_Vx : Behaviour
{
    public Image? reticule;
    public Image? iconPuzzle;
    public SceneObject? reticuleJoystickImage;
    public JoystickReticule_Vx? _joystickReticule;
    public Image? Image_ObjDetected;
    public SceneObject? btn_PuzzleMobile;
    public SceneObject? btn_GrabObjectMobile;
    public bool b_GrabActivated;
    public ZQ_PuzzleRaycast_Vx? objPuzzleRaycast;
    public ZQ_Reticule_Vx? s_reticule;

    /// <summary>The mobile puzzle button: enters the aimed puzzle (no access test on this path; the detector's own still runs).</summary>
    public void Zq_BtnActivatePuzzle()
    {
        if (objPuzzleRaycast == null)
        {
            var o = SceneObject.Find(ZQ_PuzzleRaycast_Vx.ObjectName);
            objPuzzleRaycast = o != null ? o.GetComponent<ZQ_PuzzleRaycast_Vx>() : null;
        }
        if (objPuzzleRaycast != null) objPuzzleRaycast.ZQ_ActivatePuzzle();
    }

    /// <summary>The mobile grab button: the entered puzzle's drag and drop takes or lets go of a piece.</summary>
    public void Zq_BtnGrabObjectPuzzle()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var detector = gm != null ? gm.currentPuzzleWithNoFocus : null;
        var root = detector != null && detector.accessPuzzle != null ? detector.accessPuzzle.SceneObject : null;
        if (root != null)
        {
            var comps = root.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMobileGrab grab) { grab.ZQ_MobileSelectObjectToGrab(b_GrabActivated); break; }
        }
        b_GrabActivated = !b_GrabActivated;
    }
}

/// <summary>What the mobile grab button asks of a puzzle's drag and drop.</summary>
public interface IMobileGrab
{
    void ZQ_MobileSelectObjectToGrab(bool b_GrabActivated);
}
