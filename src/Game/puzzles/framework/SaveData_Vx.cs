using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The save adapter of one saveable object: its single list record names the component that
/// answers the save contract ("ReturnSaveData", "saveSystemInitGameObject", "F_ResetPuzzle").
/// </summary>
public sealed class SaveData_Vx : Behaviour
{
    public bool SeeInspector;
    public bool moreOptions;
    public List<MethodsList> methodsList = [new MethodsList()];
    public CallMethods_Vx callMethods = new();
    public bool b_isObjectActivated;
    public int isObjectActivatedIndex;

    /// <summary>Points the adapter at the component that keeps the state.</summary>
    public void Target(Component component)
    {
        if (methodsList.Count == 0) methodsList.Add(new MethodsList());
        methodsList[0].obj = component.SceneObject;
        methodsList[0].scriptRef = component;
    }

    public string R_SaveData() => callMethods.Call_A_Method_Only_String_SaveData(methodsList, "");

    public void LoadData(string s_ObjectDatas)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        callMethods.Call_A_Method_ObjectLoadData(methodsList, s_ObjectDatas);
    }

    public void ResetPuzzle(string s_ObjectDatas) => callMethods.Call_A_Method_F_ResetPuzzle(methodsList, s_ObjectDatas);
}
