using System.Collections;
using System.Reflection;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// Calls designer method lists. Stateless; every owner of a list keeps one in its
/// <c>callMethods</c> field. A record reaches only a public instance method of a component on a
/// scene object (see <see cref="ListMethod"/>); any other target is refused with a logged error
/// and never invoked.
/// </summary>
public sealed class CallMethods_Vx
{
    public const string SaveDataMethod = "ReturnSaveData";
    public const string LoadDataMethod = "saveSystemInitGameObject";
    public const string ResetMethod = "F_ResetPuzzle";

    /// <summary>Every record with a target, each with its value field as argument; results ignored.</summary>
    public void Call_A_Method(List<MethodsList>? methodsList)
    {
        if (methodsList is null) return;
        for (int i = 0; i < methodsList.Count; i++) CallRecord(methodsList[i]);
    }

    /// <summary>As <see cref="Call_A_Method"/> for the record at <paramref name="value"/> only.</summary>
    public void Call_A_Specific_Method(List<MethodsList>? methodsList, int value)
    {
        if (methodsList is null || value < 0 || value >= methodsList.Count) return;
        CallRecord(methodsList[value]);
    }

    /// <summary>Every boolean method, without arguments, until one answers false (true for an empty list).</summary>
    public bool Call_A_Method_Only_Boolean(List<MethodsList>? methodsList)
    {
        if (methodsList is null) return true;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var r = methodsList[i];
            if (!Resolve(r, r?.methodInfoName, out var target, out var m) || m.Result != ListMethod.ResultKind.Bool) continue;
            if (!m.CallBool(target, null)) return false;
        }
        return true;
    }

    /// <summary>The boolean answer of the record at <paramref name="value"/>; a record without target, or refused, counts as true.</summary>
    public bool Call_One_Bool_Method(List<MethodsList>? methodsList, int value)
    {
        if (methodsList is null || value < 0 || value >= methodsList.Count) return true;
        var r = methodsList[value];
        if (!Resolve(r, r?.methodInfoName, out var target, out var m)) return true;
        if (m.Result != ListMethod.ResultKind.Bool)
        {
            Log.Info(r!.methodInfoName + " is not a boolean Method");
            return true;
        }
        return m.CallBool(target, null);
    }

    /// <summary>The last string answer of the list's string methods, or <paramref name="defaultResult"/>.</summary>
    public string Call_A_Method_Only_String(List<MethodsList>? methodsList, string defaultResult) =>
        StringWalk(methodsList, defaultResult, null);

    /// <summary>As <see cref="Call_A_Method_Only_String"/>, always calling "ReturnSaveData".</summary>
    public string Call_A_Method_Only_String_SaveData(List<MethodsList>? methodsList, string defaultResult) =>
        StringWalk(methodsList, defaultResult, SaveDataMethod);

    /// <summary>"saveSystemInitGameObject(<paramref name="s_Value"/>)" on every record's component.</summary>
    public void Call_A_Method_ObjectLoadData(List<MethodsList>? methodsList, string s_Value) =>
        CallNamedWithString(methodsList, LoadDataMethod, s_Value ?? "");

    /// <summary>"F_ResetPuzzle()" on every record's component (<paramref name="s_Value"/> is not passed on).</summary>
    public void Call_A_Method_F_ResetPuzzle(List<MethodsList>? methodsList, string s_Value)
    {
        if (methodsList is null) return;
        for (int i = 0; i < methodsList.Count; i++)
            if (Resolve(methodsList[i], ResetMethod, out var target, out var m) && m.Parameter == ListMethod.ParamKind.None)
                m.Call(target, null);
    }

    /// <summary>Every record's named method with <paramref name="s_Value"/> as its (string) argument.</summary>
    public void Call_A_Method_WithSpecificStringArgument(List<MethodsList>? methodsList, string s_Value)
    {
        if (methodsList is null) return;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var r = methodsList[i];
            if (Resolve(r, r?.methodInfoName, out var target, out var m) && m.Parameter == ListMethod.ParamKind.String)
                m.Call(target, r, s_Value ?? "");
        }
    }

    /// <summary>1 integer, 2 scene object, 3 string, 4 float, 5 audio clip, 0 any other kind.</summary>
    public static int CheckValueType(ParameterInfo param)
    {
        var t = param.ParameterType;
        if (t == typeof(int)) return 1;
        if (t == typeof(SceneObject)) return 2;
        if (t == typeof(string)) return 3;
        if (t == typeof(float)) return 4;
        if (t == typeof(AudioClip)) return 5;
        return 0;
    }

    /// <summary>
    /// The one-by-one routine: each record's boolean method is polled once a frame until it answers
    /// true, then the next starts in the same frame. The list's length is read at every step.
    /// </summary>
    public IEnumerator CallAllTheMethodsOneByOne(List<MethodsList>? methodsList)
    {
        if (methodsList is null) yield break;
        int i = 0;
        while (i < methodsList.Count)
        {
            while (!Call_One_Bool_Method(methodsList, i)) yield return null;
            i++;
        }
    }

    private void CallRecord(MethodsList? r)
    {
        if (Resolve(r, r?.methodInfoName, out var target, out var m)) m.Call(target, r);
    }

    private string StringWalk(List<MethodsList>? methodsList, string defaultResult, string? fixedName)
    {
        if (methodsList is null) return defaultResult;
        string result = defaultResult;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var r = methodsList[i];
            if (Resolve(r, fixedName ?? r?.methodInfoName, out var target, out var m) && m.Result == ListMethod.ResultKind.String)
                result = m.CallString(target, r) ?? "";
        }
        return result;
    }

    private void CallNamedWithString(List<MethodsList>? methodsList, string name, string value)
    {
        if (methodsList is null) return;
        for (int i = 0; i < methodsList.Count; i++)
            if (Resolve(methodsList[i], name, out var target, out var m) && m.Parameter == ListMethod.ParamKind.String)
                m.Call(target, null, value);
    }

    /// <summary>
    /// The component and method a record reaches. False, silently, for a record without target or
    /// whose parameter kind is not supported; false with a logged error for anything refused.
    /// </summary>
    public static bool Resolve(MethodsList? r, string? methodName, out Component target, out ListMethod method)
    {
        target = null!;
        method = null!;
        if (r is null || r.obj == null) return false;
        var obj = r.obj;
        if (obj.IsTemplate || obj.Scene is null)
        {
            Log.Error($"Method list: '{obj.Name}' is not an object of a scene; {methodName} not called");
            return false;
        }
        if (r.scriptRef is not Component picked || r.scriptRef == null)
        {
            Log.Error(r.scriptRef == null
                ? $"Method list: the record on '{obj.Name}' names no component; {methodName} not called"
                : $"Method list: the record on '{obj.Name}' names a {r.scriptRef.GetType().Name}, not a component; {methodName} not called");
            return false;
        }
        var m = ListMethod.Get(picked.GetType(), methodName ?? "");
        if (m.Refusal is not null)
        {
            if (m.FirstRefusalInThisEngine())
                Log.Error($"Method list: {m.Refusal}; refused, not called (object '{obj.Name}')");
            return false;
        }
        if (!m.Callable) return false;
        var c = obj.GetComponent(m.ComponentType);
        if (c == null)
        {
            Log.Error($"Method list: '{obj.Name}' has no {m.ComponentType.Name}; {methodName} not called");
            return false;
        }
        target = c;
        method = m;
        return true;
    }
}
