using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A saveable on/off object. Its state is its renderer's enabled flag when it has a renderer,
/// otherwise its own active flag. Switching runs a designer list one step at a time first;
/// extension components add their own fields after its "T"/"F".
/// </summary>
public sealed class isObjectActivated_Vx : Behaviour
{
    public bool SaveVoiceOverProperties = true;
    /// <summary>The state to take when nothing is stored.</summary>
    public bool firstTimeEnabledObject;
    public List<MethodsList> methodsList = [];
    public List<MethodsList> methodsListObjDeactivated = [];
    public List<MethodsList> methodsListSaveExtend = [];
    public List<MethodsList> methodsListSaveExtendLoadProcess = [];
    public CallMethods_Vx callMethods = new();

    /// <summary>Number of switch routines still running (a caller waits for 0 before saving).</summary>
    [NonSerialized] public int switching;

    public bool IsSwitching => switching > 0;

    private Renderer? OwnRenderer => SceneObject.GetComponent<Renderer>();

    public string ReturnSaveData()
    {
        var b = new System.Text.StringBuilder(r_TrueFalse(Bool_returnIfObjectIsActivated()));
        for (int i = 0; i < methodsListSaveExtend.Count; i++)
        {
            b.Append('_');
            var one = methodsListSaveExtend.GetRange(i, 1);
            b.Append(callMethods.Call_A_Method_Only_String(one, ""));
        }
        return b.ToString();
    }

    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        int r = OwnRenderer != null ? 0 : 1;
        if (!string.IsNullOrEmpty(s_ObjectDatas))
        {
            var first = s_ObjectDatas.Split('_')[0];
            if (first == "T") StartRoutine(CallAllTheMethodsOneByOne(methodsList, r, true));
            else if (first == "F") StartRoutine(CallAllTheMethodsOneByOne(methodsListObjDeactivated, r, false));
        }
        else if (firstTimeEnabledObject) StartRoutine(CallAllTheMethodsOneByOne(methodsList, r, true));
        else StartRoutine(CallAllTheMethodsOneByOne(methodsListObjDeactivated, r, false));
        callMethods.Call_A_Method_WithSpecificStringArgument(methodsListSaveExtendLoadProcess, s_ObjectDatas ?? "");
    }

    /// <summary>Back to the designer's first state.</summary>
    public void F_ResetPuzzle() => saveSystemInitGameObject("");

    public bool Bool_returnIfObjectIsActivated()
    {
        var r = OwnRenderer;
        return r != null ? r.Enabled : SceneObject.ActiveInHierarchy;
    }

    public void ActivateObject() => StartSwitch(methodsList, true);

    public void DeactivateObject() => StartSwitch(methodsListObjDeactivated, false);

    public bool B_ZQ_ActivateObject()
    {
        ActivateObject();
        return true;
    }

    public bool B_ZQ_DeactivateObject()
    {
        DeactivateObject();
        return true;
    }

    /// <summary>Flips the object itself (not its renderer).</summary>
    public bool SwitchObjectEnabledState()
    {
        SceneObject.SetActive(!Bool_returnIfObjectIsActivated());
        return true;
    }

    public void ActivateRenderer() => InitRenderer(SceneObject, true);

    public void DeactivateRenderer() => InitRenderer(SceneObject, false);

    private void StartSwitch(List<MethodsList> list, bool on)
    {
        // A routine needs an active object; switching an inactive one on goes straight to the flag.
        if (!SceneObject.ActiveInHierarchy)
        {
            if (on && OwnRenderer == null) SceneObject.SetActive(true);
            return;
        }
        StartRoutine(CallAllTheMethodsOneByOne(list, OwnRenderer != null ? 0 : 1, on));
    }

    public IEnumerator CallAllTheMethodsOneByOne(List<MethodsList> listOfMethods, int value, bool TorF)
    {
        switching++;
        var steps = callMethods.CallAllTheMethodsOneByOne(listOfMethods);
        while (steps.MoveNext()) yield return steps.Current;
        yield return WaitEndOfFrame.Instance;
        // Settled before the flag changes: switching the object off stops this routine.
        switching--;
        if (value == 1) SceneObject.SetActive(TorF);
        else InitRenderer(SceneObject, TorF);
        yield return null;
    }

    // Deactivation stops the routines that were counting.
    protected override void OnDisable() => switching = 0;

    /// <summary>The object's renderer and every descendant's take the flag; descendants without one are switched themselves.</summary>
    public void InitRenderer(SceneObject obj, bool b_Enabled)
    {
        var own = obj.GetComponent<Renderer>();
        if (own != null) own.Enabled = b_Enabled;
        SetDescendants(obj.Transform, b_Enabled);
    }

    private static void SetDescendants(Transform t, bool on)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var r = child.SceneObject.GetComponent<Renderer>();
            if (r != null) r.Enabled = on;
            else child.SceneObject.SetActive(on);
            SetDescendants(child, on);
        }
    }

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    public string r_TrueFalseVoiceAlreadyPlayed(bool s_Ref) => s_Ref ? "T" : "F";
}
