using Tovrik.Saving;

/// <summary>
/// Where scene records live: their preference-store key, their file in the data folder, and the
/// safe reading and writing of that file. A key is built from the slot, the record name and the
/// scene index; a name that could lead a file out of the data folder is refused and nothing is
/// read or written. A file that cannot be read is kept aside and reads as empty (every puzzle from
/// its start configuration); file system errors are logged with the path and play goes on.
/// </summary>
public static class PuzzleRecords
{
    public static readonly string[] CounterNames = ["puzzleSaves", "puzzleRestores"];

    /// <summary>The key of a record ("0_Puzzles_3"), or null (logged) when the name is refused.</summary>
    public static string? Key(int slot, string? recordName, int sceneIndex) =>
        CheckName(recordName) ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{slot}_{recordName}{sceneIndex}") : null;

    /// <summary>The key of the older, slot-less record ("Puzzles_3"), or null (logged) when refused.</summary>
    public static string? KeyWithoutSlot(string? recordName, int sceneIndex) =>
        CheckName(recordName) ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{recordName}{sceneIndex}") : null;

    /// <summary>The file of a record key ("0_Puzzles_3.dat").</summary>
    public static string FileName(string key) => key + ".dat";

    /// <summary>Whether a record name is fit for a key and a file name; logs why not.</summary>
    public static bool CheckName(string? recordName)
    {
        string? why = null;
        if (recordName is null) why = "is missing";
        else if (recordName.Contains("..")) why = "holds \"..\"";
        else
            foreach (char c in recordName)
            {
                if (c == '/' || c == '\\') { why = "holds a path separator"; break; }
                if (char.IsControl(c)) { why = "holds a control character"; break; }
                if (c == ':') { why = "holds \":\""; break; }
            }
        if (why is null) return true;
        Log.Error($"Puzzle record name '{Printable(recordName)}' {why}; the record is not saved or read");
        return false;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var b = new System.Text.StringBuilder(s.Length);
        foreach (char c in s) b.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c.ToString());
        return b.ToString();
    }

    /// <summary>Whether the record file of <paramref name="key"/> exists (false on a file system error, logged).</summary>
    public static bool FileExists(string key)
    {
        var folder = EngineHost.Current.Data;
        try { return folder.Exists(FileName(key)); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Puzzle record {FileName(key)}: {e.Message}");
            return false;
        }
    }

    /// <summary>The record held by the file of <paramref name="key"/>: "" when there is none or it cannot be read.</summary>
    public static string ReadFile(string key)
    {
        var folder = EngineHost.Current.Data;
        string name = FileName(key);
        try { return SceneRecordFile.ReadFile(folder, name) ?? ""; }
        catch (SaveDataException e)
        {
            KeepAside(folder, name, e.Message);
            return "";
        }
        catch (RefusedFileException e) when (e.Refusal == FileRefusal.TooLarge)
        {
            KeepAside(folder, name, e.Message);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Puzzle record {PathOrName(folder, name)} could not be read ({e.Message}); the puzzles start from their first state");
            return "";
        }
    }

    private static string PathOrName(DataFolder folder, string name)
    {
        try { return folder.PathOf(name); }
        catch (ArgumentException) { return name; }
    }

    // The reason already names the file's path.
    private static void KeepAside(DataFolder folder, string name, string why)
    {
        try
        {
            var aside = folder.KeepAside(name);
            Log.Error($"Puzzle record unreadable: {why}; kept aside as {aside}, the puzzles start from their first state");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Puzzle record unreadable: {why}; it could not be kept aside ({e.Message}), the puzzles start from their first state");
        }
    }

    /// <summary>Replaces the file of <paramref name="key"/> with one holding <paramref name="record"/>; false (logged) when it failed.</summary>
    public static bool WriteFile(string key, string record)
    {
        var folder = EngineHost.Current.Data;
        string name = FileName(key);
        try
        {
            SceneRecordFile.WriteFile(folder, name, record);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Puzzle record {PathOrName(folder, name)} could not be written ({e.Message}); the puzzles' states are not saved");
            return false;
        }
    }

    /// <summary>Deletes the file of <paramref name="key"/> when there is one (errors logged).</summary>
    public static void DeleteFile(string key)
    {
        var folder = EngineHost.Current.Data;
        try { folder.Delete(FileName(key)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Puzzle record {FileName(key)} could not be deleted ({e.Message})");
        }
    }

    /// <summary>The fields of a record: field i belongs to list index i (the last, after the final ":", is empty).</summary>
    public static string[] Fields(string record) => record.Split(':');

    /// <summary>The scene record: every entry's state followed by ":", an empty entry giving an empty field.</summary>
    public static string Build(List<SaveData_Vx?> entries)
    {
        var b = new System.Text.StringBuilder();
        foreach (var entry in entries)
        {
            if (entry != null) b.Append(entry.R_SaveData());
            b.Append(':');
        }
        return b.ToString();
    }

    /// <summary>
    /// A scene's first record in the preference store: one empty field per entry, written once.
    /// None is written for an empty list.
    /// </summary>
    public static string StartPreferenceRecord(string key, int entries)
    {
        string record = new(':', entries);
        if (entries > 0) Prefs.SetString(key, record);
        return record;
    }

    /// <summary>One object's state under its own preference key, outside the scene record.</summary>
    public static void SaveSingle(SaveData_Vx puzzle, string uniqueName)
    {
        string state = puzzle.R_SaveData();
        Prefs.SetString(uniqueName, state);
        Log.Info("Save:" + state);
    }

    /// <summary>Restores one object from its own preference key (an absent key restores its first state).</summary>
    public static void LoadSingle(SaveData_Vx puzzle, string uniqueName)
    {
        puzzle.LoadData(Prefs.HasKey(uniqueName) ? Prefs.GetString(uniqueName) : "");
        Log.Info("Load Done");
    }
}
