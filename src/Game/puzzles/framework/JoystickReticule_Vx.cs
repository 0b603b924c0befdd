/// <summary>
/// The on-screen pointer of a focus puzzle played with a gamepad (on "Canvas_UIPuzzle"): the left
/// stick moves it, the click and hover rays go through it, and its image tells whether a piece can
/// be grabbed. The global puzzle manager shows, hides and centres it.
/// </summary>
public class JoystickReticule_Vx : Behaviour
{
    /// <summary>Stick deflections with a squared length at or below this do not move the pointer.</summary>
    public const float DeadZone = 0.005f;

    public bool SeeInspector;
    /// <summary>Pointer speed: at full deflection it moves sensibilityJoystick × 5 pixels a second.</summary>
    public float sensibilityJoystick = 0.1f;
    public Image? joyReticule;
    public RectTransform? joyReticule2;
    [NonSerialized] private Vector3 joyInput;
    public Image? Image_ObjDetected;
    public bool b_CanGrab;
    public bool b_Selected;
    public Color cNoSelection = new(1, 1, 1, 1);
    public Color cSelection = new(1, 0, 0, 1);

    /// <summary>The pointer's screen position in pixels (origin bottom left); negative until first placed.</summary>
    [NonSerialized] public Vector2 lastPosition = new(-1, -1);

    /// <summary>The pointer's screen position in pixels (the screen centre until first placed).</summary>
    public Vector2 Position
    {
        get
        {
            if (lastPosition.X < 0) lastPosition = new Vector2(Screen.Width / 2, Screen.Height / 2);
            return lastPosition;
        }
    }

    protected override void OnCreate()
    {
        if (joyReticule2 != null) joyReticule2.SceneObject.SetActive(false);
    }

    protected override void OnFrame() => MoveJoystickReticule();

    public void MoveJoystickReticule()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        string hAxis = gm != null ? gm.HorizontalAxisJoystickLeft : "Horizontal";
        string vAxis = gm != null ? gm.verticalAxisJoystickLeft : "Vertical";
        float h = Input.GetAxis(hAxis), v = Input.GetAxis(vAxis);
        joyInput = new Vector3(h, -v, 0);
        if (joyInput.LengthSquared() > 1) joyInput = Vector3.Normalize(joyInput);
        var p = Position;
        if (joyInput.LengthSquared() > DeadZone)
        {
            float k = sensibilityJoystick * Time.DeltaTime * 5f;
            // Our "Horizontal" axis is positive to the right: the pointer follows the stick that way.
            p = new Vector2(p.X + joyInput.X * k, p.Y - joyInput.Y * k);
        }
        float w = Screen.Width, hgt = Screen.Height;
        p = new Vector2(Math.Clamp(p.X, 0, w * 0.97f), Math.Clamp(p.Y, hgt * 0.07f, hgt));
        Apply(p);
    }

    public virtual void newPosition(float newPosX, float newPosY) => Apply(new Vector2(newPosX, newPosY));

    private void Apply(Vector2 p)
    {
        lastPosition = p;
        if (joyReticule2 != null) joyReticule2.SetScreenPosition(p);
        if (joyReticule != null)
        {
            float w = MathF.Max(1, Screen.Width), hgt = MathF.Max(1, Screen.Height);
            // The picture leans inwards near the edges so it never leaves the screen.
            joyReticule.RectTransform.Pivot = new Vector2(p.X / w, p.Y / hgt);
        }
    }

    public void ZQ_FakeHand_CanGrab()
    {
        if (Image_ObjDetected != null) Image_ObjDetected.Color = cSelection;
        b_CanGrab = true;
    }

    public void ZQ_FakeHand_Selected()
    {
        if (Image_ObjDetected != null) Image_ObjDetected.Color = cNoSelection;
        b_Selected = true;
    }

    public void ZQ_FakeHand_NoSelection()
    {
        if (Image_ObjDetected != null) Image_ObjDetected.Color = cNoSelection;
        b_CanGrab = false;
        b_Selected = false;
    }

    /// <summary>
    /// The hover state a move type reports (0 can grab, 1 held, 2 nothing), passed on only when it
    /// changes something: can-grab while not yet shown, selected while not yet, nothing after can-grab.
    /// </summary>
    public void ShowHoverState(int state)
    {
        if (state == 0 && !b_CanGrab) ZQ_FakeHand_CanGrab();
        else if (state == 1 && !b_Selected) ZQ_FakeHand_Selected();
        else if (state == 2 && b_CanGrab) ZQ_FakeHand_NoSelection();
    }
}
