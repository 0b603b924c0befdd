/// <summary>
/// The aiming ray from the player's view (on the object "puzzleRaycast", which follows the view).
/// Outside puzzles it looks for a puzzle's detector every frame, tints the reticule and shows the
/// puzzle-here icon; the validate input then enters the aimed puzzle after its access test, and the
/// back input leaves a focus puzzle played by clicks.
/// </summary>
public class ZQ_PuzzleRaycast_Vx : Behaviour
{
    public const string ObjectName = "puzzleRaycast";

    public bool b_AutoInitialization = true;
    /// <summary>
    /// A bit mask for the second ray, while _rayLayer holds the same layer as an index to compare
    /// with a hit object. Change both together, as ZQ_Init does.
    /// </summary>
    public int myLayer = Layers.Mask(19);
    public float RayDistance = 10f;
    /// <summary>
    /// Result of the last aim. It keeps its value while a puzzle is activated, because OnFrame then
    /// skips detection.
    /// </summary>
    public bool b_PuzzleFind;
    public bool b_isPuzzleActivated;
    public ZQ_PuzzleDetector_Vx? currentPuzzle;
    public bool b_DeactivateMainCamera = true;
    public Camera? objMainCamera;
    public Color reticuleInitColor = Color.White;
    public Color reticuleSelectedColor = Color.Red;
    public SceneObject? btn_MobilePuzzle;
    public ZQ_GlobalPuzzleManager_Vx? GlobalPuzzleManager;

    [NonSerialized] private int _rayLayer = 19;
    /// <summary>
    /// Whether the reticule now carries the aim colour as far as this component knows; ShowAimed
    /// recolours only when this flips.
    /// </summary>
    [NonSerialized] private bool _tinted;

    protected override void OnCreate()
    {
        foreach (var name in conditionsToAccessThePuzzle_Vx.CounterNames) EngineHost.CurrentOrNull?.Counters.Declare(name);
    }

    protected override void OnStart()
    {
        if (b_AutoInitialization) ZQ_Init();
    }

    /// <summary>
    /// Takes the camera, reticule colour and ray layer from the live manager. Without one, the
    /// camera falls back to Camera.Main and the field defaults stay. The colour read here is the
    /// one restored when an aim ends, so call this while the reticule has its resting colour.
    /// </summary>
    public void ZQ_Init()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        GlobalPuzzleManager = gm;
        objMainCamera = gm != null ? gm.returnMainCamera() : Camera.Main;
        btn_MobilePuzzle = Find_btn_MobilePuzzle();
        if (gm == null) return;
        var reticule = gm.FindReticule();
        if (reticule != null)
        {
            if (gm.b_Reticule)
            {
                reticuleInitColor = reticule.Color;
                reticule.SceneObject.SetActive(true);
            }
            else reticule.SceneObject.SetActive(false);
        }
        if (gm._dataGlobal != null)
        {
            _rayLayer = gm._dataGlobal.currentLayerPuzzleRay;
            myLayer = Layers.Mask(_rayLayer);
        }
    }

    public SceneObject? Find_btn_MobilePuzzle()
    {
        // A null result is not final: MobileButton and ZQ_ActivatePuzzle search again while the
        // reference is empty.
        var found = Zq_VariousMethods_Vx.FindUnderParent(ZQ_GlobalPuzzleManager_Vx.HudCanvasName, ZQ_GlobalPuzzleManager_Vx.MobilePuzzleButtonName);
        if (found != null) Log.Info(found.Name);
        return found;
    }

    // The manager met at start, or the live one when that is gone.
    private ZQ_GlobalPuzzleManager_Vx? Manager => GlobalPuzzleManager != null ? GlobalPuzzleManager : ZQ_GlobalPuzzleManager_Vx.instance;

    protected override void OnFrame()
    {
        var gm = Manager;
        if (gm == null) return;
        GlobalPuzzleManager = gm;
        // Detection comes before the input so that validate acts on this frame's aim. It stops
        // inside a puzzle, which keeps currentPuzzle available for the leave. The pause flag
        // blocks only the validate and back inputs, not the aim or the mobile button.
        if (!b_isPuzzleActivated) b_PuzzleFind = ZQ_DetectPuzzle();
        if (!gm.b_Pause) ValidateAndBack(gm);
        if (!gm.b_DesktopInputs || gm.b_iconPuzzleMobile) MobileButton(gm);
    }

    /// <summary>The aim of this frame: true when the ray meets a detector that nothing hides.</summary>
    public bool ZQ_DetectPuzzle()
    {
        var gm = Manager;
        var origin = Transform.Position;
        var dir = Transform.Forward;
        // Trigger volumes (rooms, doors, no-focus detectors) neither hide a puzzle nor are aimed at.
        bool hidden = Physics.Raycast(origin, dir, out var first, RayDistance, Layers.All, QueryTriggers.Ignore)
            && first.Collider.SceneObject.Layer != _rayLayer;
        ZQ_PuzzleDetector_Vx? detector = null;
        // The first ray hits every layer and only tells whether something else is nearer. With a
        // wall at 3 and a detector at 5, the wall is met first and this ray is not cast.
        if (!hidden && Physics.Raycast(origin, dir, out var hit, RayDistance, myLayer, QueryTriggers.Ignore))
            detector = hit.Collider.SceneObject.GetComponent<ZQ_PuzzleDetector_Vx>();
        if (detector != null)
        {
            // Entered only while no puzzle is remembered, so a steady aim is counted once and not
            // once per frame.
            if (currentPuzzle == null)
            {
                currentPuzzle = detector;
                if (gm != null)
                {
                    gm.currentPuzzle = detector;
                    // A no-focus detector is remembered too, but gives no tint or icon, as it is
                    // entered by its trigger.
                    if (detector.b_FocusActivated) ShowAimed(gm, true);
                }
                Counters.Count("puzzlesDetected");
            }
            return true;
        }
        if (currentPuzzle != null)
        {
            currentPuzzle = null;
            if (gm != null) gm.currentPuzzle = null;
        }
        // Also after a puzzle was left while aimed elsewhere: the leave shows the icon again.
        if (gm != null) ShowAimed(gm, false);
        return false;
    }

    private void ShowAimed(ZQ_GlobalPuzzleManager_Vx gm, bool aimed)
    {
        // A reticule or icon switched off in the manager is treated as missing and left untouched.
        var reticule = gm.b_Reticule ? gm.FindReticule() : null;
        // The colour changes only when this aim does (other aims may tint the reticule meanwhile).
        if (reticule != null && aimed != _tinted)
        {
            reticule.Color = aimed ? reticuleSelectedColor : reticuleInitColor;
            _tinted = aimed;
        }
        // The icon is compared with its own active state, not with _tinted, because
        // ShowReticuleAndIcon can show it without any change of aim.
        var icon = gm.b_iconPuzzle ? gm.FindIconPuzzle() : null;
        if (icon != null && icon.SceneObject.ActiveSelf != aimed) icon.SceneObject.SetActive(aimed);
    }

    private void ValidateAndBack(ZQ_GlobalPuzzleManager_Vx gm)
    {
        // The tests stop at the first one that holds, so the VR list is called only when it has
        // entries and the keyboard key was not pressed.
        bool validate = TouchRig.GetKeyDown(gm.validationButtonKeyboard)
            || (gm.methodsListVRValidationDown.Count > 0 && gm.callMethods.Call_One_Bool_Method(gm.methodsListVRValidationDown, 0))
            || TouchRig.GetKeyDown(gm.validationButtonJoystick);
        if (validate && b_PuzzleFind && !b_isPuzzleActivated && currentPuzzle != null && gm.b_DesktopInputs)
        {
            var access = currentPuzzle.accessPuzzle;
            // A puzzle without an access component is open to all. A refused one runs its feedback
            // methods and stays unentered.
            if (access == null || access.ReturnIfAllTheConditionsReturnTrue() || CanvasD_Vx.EverythingUnlocked) ZQ_ActivatePuzzle();
            else access.CallFeedbackMethods();
        }

        bool back = TouchRig.GetKeyDown(gm.backButtonKeyboard)
            || (gm.methodsListVRBackDown.Count > 0 && gm.callMethods.Call_One_Bool_Method(gm.methodsListVRBackDown, 0))
            || TouchRig.GetKeyDown(gm.backButtonJoystick);
        // Only click puzzles are left from here; for the line ray and grab types this back input
        // does nothing.
        if (back && b_isPuzzleActivated && gm.b_DesktopInputs && currentPuzzle != null
            && currentPuzzle.puzlleIntearctionType == ZQ_PuzzleDetector_Vx.ClickMode)
        {
            // An open clue page is closed first; the next back leaves the puzzle.
            if (gm.b_IsClueActivated && ClosesCluePage(gm)) return;
            ZQ_DeactivatePuzzle();
        }
    }

    /// <summary>
    /// True means the back press was used up by the page. Without a menu canvas it returns false,
    /// and the same press goes on to leave the puzzle.
    /// </summary>
    private static bool ClosesCluePage(ZQ_GlobalPuzzleManager_Vx gm)
    {
        var page = gm.canvasMainMenu;
        if (page == null) return false;
        page.GoToOtherPageWithHisNumber(0);
        page.DeactivateCLueMode();
        return true;
    }

    private void MobileButton(ZQ_GlobalPuzzleManager_Vx gm)
    {
        if (btn_MobilePuzzle == null) btn_MobilePuzzle = Find_btn_MobilePuzzle();
        if (btn_MobilePuzzle == null) return;
        // Shown only for an aimed focus puzzle that is not yet entered. It is hidden once the aim
        // is lost, unless a no-focus puzzle is current, which keeps the button on screen.
        if (currentPuzzle != null && currentPuzzle.b_FocusActivated && b_PuzzleFind && !btn_MobilePuzzle.ActiveSelf && !b_isPuzzleActivated)
            btn_MobilePuzzle.SetActive(true);
        else if (!b_PuzzleFind && btn_MobilePuzzle.ActiveSelf && gm.currentPuzzleWithNoFocus == null)
            btn_MobilePuzzle.SetActive(false);
    }

    public void ZQ_ActivatePuzzle()
    {
        // With nothing aimed at, the call changes no state, so a stray press of the mobile button
        // cannot set the activated flag.
        if (currentPuzzle == null) return;
        var gm = Manager;
        // From the next frame on this flag suspends detection, so looking around inside the puzzle
        // cannot replace or clear currentPuzzle.
        b_isPuzzleActivated = true;
        currentPuzzle.Zq_ActivatePuzzle(objMainCamera);
        if (gm == null) return;
        if (currentPuzzle.b_FocusActivated) ShowReticuleAndIcon(gm, false);
        if (!gm.b_DesktopInputs || gm.b_iconPuzzleMobile)
        {
            if (btn_MobilePuzzle == null) btn_MobilePuzzle = Find_btn_MobilePuzzle();
            if (btn_MobilePuzzle != null && currentPuzzle.b_FocusActivated) btn_MobilePuzzle.SetActive(false);
        }
    }

    public void ZQ_DeactivatePuzzle()
    {
        var gm = Manager;
        b_isPuzzleActivated = false;
        // The detector must be told before the reference is cleared, since it passes itself to the
        // manager's leave sequence.
        if (currentPuzzle != null) currentPuzzle.Zq_DeactivatePuzzle();
        // Detection resumes with no remembered puzzle, so a detector still in view counts as a new
        // aim.
        currentPuzzle = null;
        if (gm != null) ShowReticuleAndIcon(gm, true);
    }

    /// <summary>
    /// Changes visibility only. The colour and _tinted are left alone, so a tint from before the
    /// entry lasts until detection next finds no puzzle.
    /// </summary>
    private static void ShowReticuleAndIcon(ZQ_GlobalPuzzleManager_Vx gm, bool shown)
    {
        var reticule = gm.b_Reticule ? gm.FindReticule() : null;
        if (reticule != null) reticule.SceneObject.SetActive(shown);
        var icon = gm.b_iconPuzzle ? gm.FindIconPuzzle() : null;
        if (icon != null) icon.SceneObject.SetActive(shown);
    }

    /// <summary>Called when focus ends by any path: forget the puzzle and show the reticule.</summary>
    public virtual void PreventBugWhenPlayerExitAPuzzle()
    {
        // Unlike ZQ_DeactivatePuzzle, this does not call the detector, which would ask the manager
        // for another leave, and it does not touch the icon.
        b_isPuzzleActivated = false;
        currentPuzzle = null;
        var gm = Manager;
        var reticule = gm != null && gm.b_Reticule ? gm.FindReticule() : null;
        if (reticule != null) reticule.SceneObject.SetActive(true);
    }
}
