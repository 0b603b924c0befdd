/// <summary>Example save extension of an on/off object: two door flags after its own field.</summary>
public sealed class ZQ_TutoExtendSave : Behaviour
{
    public bool b_IsDoorUnlocked;
    public bool b_IsDoorOpened;

    public string ZQ_sExtendSave() => (b_IsDoorUnlocked ? "True" : "False") + "_" + (b_IsDoorOpened ? "True" : "False");

    /// <summary>Reads its fields by their place in the whole record (1 and 2).</summary>
    public void ZQ_UpdateThisObject(string s_ObjectDatas)
    {
        if (string.IsNullOrEmpty(s_ObjectDatas)) return;
        var f = s_ObjectDatas.Split('_');
        b_IsDoorUnlocked = f.Length > 1 && f[1] == "True";
        b_IsDoorOpened = f.Length > 2 && f[2] == "True";
    }
}
