/// <summary>Diagnostics of a record stored in the preference store.</summary>
public sealed class SaveDataMethods_Vx
{
    public string s_SplitEntry = ":";
    public string s_SplitValues = "_";

    public string[] returnArray(string preferenceKey) => Prefs.GetString(preferenceKey).Split(s_SplitEntry);

    public void parseString(string preferenceKey)
    {
        // Split keeps empty pieces, so an entry "T_F_" is reported with 3 values, and an empty
        // record still logs one line with 1.
        foreach (var entry in returnArray(preferenceKey))
            Log.Info("ID : " + entry + " / Number of values :" + entry.Split(s_SplitValues).Length);
    }
}
