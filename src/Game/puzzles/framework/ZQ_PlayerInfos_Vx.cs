/// <summary>The puzzle HUD's references, on the canvas "Canvas_UIPuzzle"; the kit copies them where its own are empty.</summary>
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
}
