using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// Hover feedback of the centre reticule: the move types and drag and drop report whether a piece
/// can be grabbed, is held, or nothing is under it; each change runs its designer list.
/// </summary>
public class ZQ_Reticule_Vx : Behaviour
{
    public bool SeeInspector;
    public Color color_01, color_02, color_03;
    public List<MethodsList> methodsListCanGrabReticule = [];
    public List<MethodsList> methodsListReticuleSelected = [];
    public List<MethodsList> methodsListReticuleNoSelection = [];
    public CallMethods_Vx callMethods = new();
    public Image? _image;
    public bool b_CanGrab;
    public bool b_Selected;

    protected override void OnStart() => _image ??= GetComponent<Image>();

    public void callMethodsListCanGrabReticule() => callMethods.Call_A_Method(methodsListCanGrabReticule);

    public void callMethodsListReticuleSelected() => callMethods.Call_A_Method(methodsListReticuleSelected);

    public void callMethodsReticuleNoSelection() => callMethods.Call_A_Method(methodsListReticuleNoSelection);

    public void ZQ_CanGrabReticule()
    {
        Paint(Color.Red);
        b_CanGrab = true;
    }

    public void ZQ_ReticuleSelected()
    {
        Paint(Color.White);
        b_Selected = true;
    }

    public void ZQ_ReticuleNoSelection()
    {
        Paint(Color.White);
        b_CanGrab = false;
        b_Selected = false;
    }

    /// <summary>
    /// A hover state (0 can grab, 1 held, 2 nothing) as the move types report it: each list runs only
    /// on a change (can grab while not yet, held while not yet, nothing after can grab).
    /// </summary>
    public void ShowHoverState(int state)
    {
        if (state == 0 && !b_CanGrab) callMethodsListCanGrabReticule();
        else if (state == 1 && !b_Selected) callMethodsListReticuleSelected();
        else if (state == 2 && b_CanGrab) callMethodsReticuleNoSelection();
    }

    private void Paint(Color c)
    {
        if (_image == null) _image = GetComponent<Image>();
        if (_image != null) _image.Color = c;
    }
}
