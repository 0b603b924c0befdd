/*
 * Restores a scene's puzzles from one stored string and writes them back on request. OnStart can
 * first delete the stored record, then starts the restore routine, which waits for the end of the
 * frame, splits the record into fields and hands field i to list entry i. Saving builds the string
 * from the same list, so list order is what ties a state to its puzzle. Single puzzles go through
 * PuzzleRecords under a name of their own.
 */
using System.Collections;

/// <summary>
/// The older, smaller scene puzzle list: preference store only, a record key without slot
/// ("Puzzles_3"), no access refresh. A scene uses this or <see cref="ZQ_ScenePuzzleManager_Vx"/>.
/// </summary>
public sealed class ZQ_InitPuzzles_vx : Behaviour
{
    public List<SaveData_Vx?> listOfPuzzles = [];
    public bool b_AutoLoad = true;
    public bool b_DeletePuzzleSaveForThisScene;
    public string sNameOfTheSave = "Puzzles_";
    public bool b_InputsForTest;
    public Key saveKey = Key.B;
    public Key loadKey = Key.N;
    public bool b_InitDone;

    public string? RecordKey() => PuzzleRecords.KeyWithoutSlot(sNameOfTheSave, Scenes.Active.BuildIndex);

    protected override void OnStart()
    {
        // The delete runs before the routine reads the store after its wait, so an automatic load
        // finds no key and takes the start record.
        if (b_DeletePuzzleSaveForThisScene)
        {
            var key = RecordKey();
            if (key != null) Prefs.DeleteKey(key);
        }
        if (b_AutoLoad) StartRoutine(I_PuzzlesInitialisation());
    }

    protected override void OnFrame()
    {
        if (!b_InputsForTest) return;
        if (TouchRig.GetKeyDown(saveKey)) SaveAllPuzzles();
        if (TouchRig.GetKeyDown(loadKey)) StartRoutine(I_PuzzlesInitialisation());
    }

    public IEnumerator I_PuzzlesInitialisation()
    {
        b_InitDone = false;
        yield return WaitEndOfFrame.Instance;
        var key = RecordKey();
        string record = "";
        if (key != null)
        {
            record = Prefs.HasKey(key) ? Prefs.GetString(key) : PuzzleRecords.StartPreferenceRecord(key, listOfPuzzles.Count);
        }
        var fields = PuzzleRecords.Fields(record);
        for (int i = 0; i < listOfPuzzles.Count; i++)
        {
            var entry = listOfPuzzles[i];
            // With three puzzles and a record of two fields, entry 2 gets an empty string. An
            // empty list slot is skipped but still uses up its field.
            if (entry != null) entry.LoadData(i < fields.Length ? fields[i] : "");
        }
        Log.Info("Load Done");
        b_InitDone = true;
        Counters.Count("puzzleRestores");
    }

    public bool Bool_PuzzlesInitialisation()
    {
        // True only says that the routine was started; Bool_CheckIfAllPuzzlesInitialized tells
        // when it has finished.
        StartRoutine(I_PuzzlesInitialisation());
        return true;
    }

    public bool Bool_CheckIfAllPuzzlesInitialized() => b_InitDone;

    public void SaveAllPuzzles()
    {
        var key = RecordKey();
        // Without a key nothing is written and the stored record stays as it was.
        if (key == null) return;
        string record = PuzzleRecords.Build(listOfPuzzles);
        Prefs.SetString(key, record);
        Counters.Count("puzzleSaves");
        Log.Info("Save:" + record);
    }

    public void SaveASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName) => PuzzleRecords.SaveSingle(ThePuzzle, UniqueName);

    public void LoadASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName) => StartRoutine(I_LoadASpecificPuzzle(ThePuzzle, UniqueName));

    public IEnumerator I_LoadASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName)
    {
        PuzzleRecords.LoadSingle(ThePuzzle, UniqueName);
        yield return null;
    }
}
