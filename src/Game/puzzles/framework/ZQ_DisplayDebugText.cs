/// <summary>List-ready console lines, to see a list run.</summary>
public sealed class ZQ_DisplayDebugText : Behaviour
{
    public string sDebugText = "Test";

    public void Zq_Display_Txt() => Log.Info(sDebugText);

    public void Zq_Display_Txt_02(string txt) => Log.Info(txt);

    public bool Bool_Display_Txt_01()
    {
        Log.Info("Activated");
        return true;
    }

    /// <summary>
    /// Returns true just as the "Activated" variant does, so a caller cannot tell the two apart by
    /// the result, only by the log.
    /// </summary>
    public bool Bool_Display_Txt_02()
    {
        Log.Info("Deactivated");
        return true;
    }
}
