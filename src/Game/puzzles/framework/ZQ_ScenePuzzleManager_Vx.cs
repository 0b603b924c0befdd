using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A scene's puzzles: runs the scene's start list, restores every listed puzzle from the scene
/// record and then refreshes their access, saves them all on request, and offers list-ready
/// wrappers of the global manager's cursor routines and pause flag.
/// </summary>
public sealed class ZQ_ScenePuzzleManager_Vx : Behaviour
{
    public const string MissingFieldMessage = "INFO Puzzles: 1-Check if each of the scene used a unique name. 2-If you have change the scene order in Build Settings: Scene in Build -> Reset all the save datas in w_Norvack";

    public bool SeeInspector;
    public Color color_01, color_02, color_03, color_04, color_05;
    public List<MethodsList> methodsList = [];
    public CallMethods_Vx callMethods = new();
    public bool b_Auto = true;
    /// <summary>The scene's saveable objects in record order. An empty entry keeps its place: it writes an empty field.</summary>
    public List<SaveData_Vx?> listOfPuzzles = [];
    public List<bool> listState = [];
    public bool b_DeletePuzzleSaveForThisScene;
    public int currentSelectedSlot;
    public string sNameOfTheSave = "Puzzles_";
    public bool b_InputsForTest;
    public Key saveKey = Key.B;
    public Key loadKey = Key.N;
    public bool b_InitDone;
    public bool saveProcessOff = true;

    /// <summary>Storage mode of the live global manager's settings asset (the game's own asset without one).</summary>
    public static bool SaveAsPreferenceStore =>
        (ZQ_GlobalPuzzleManager_Vx.instance != null ? ZQ_GlobalPuzzleManager_Vx.instance.Settings : datasWindowReadyToUse_Vx.Default).SaveAsPreferenceStore;

    /// <summary>This scene's record key (slot, name, build index), or null when the name is refused (logged).</summary>
    public string? RecordKey() => PuzzleRecords.Key(currentSelectedSlot, sNameOfTheSave, Scenes.Active.BuildIndex);

    protected override void OnCreate() => ZQ_GlobalPuzzleManager_Vx.DeclareCounters();

    protected override void OnStart()
    {
        if (b_Auto) StartRoutine(CallAllTheMethodsOneByOne());
        if (b_DeletePuzzleSaveForThisScene)
        {
            var key = RecordKey();
            if (key != null) Prefs.DeleteKey(key);
        }
    }

    protected override void OnFrame()
    {
        if (!b_InputsForTest) return;
        if (TouchRig.GetKeyDown(saveKey)) SaveAllPuzzles();
        if (TouchRig.GetKeyDown(loadKey)) StartRoutine(I_PuzzlesInitialisation());
    }

    public IEnumerator CallAllTheMethodsOneByOne() => callMethods.CallAllTheMethodsOneByOne(methodsList);

    public IEnumerator I_PuzzlesInitialisation()
    {
        b_InitDone = false;
        yield return WaitEndOfFrame.Instance;
        bool prefsMode = SaveAsPreferenceStore;
        var key = RecordKey();
        string record = "";
        if (key != null)
        {
            if (prefsMode)
            {
                record = Prefs.HasKey(key) ? Prefs.GetString(key) : PuzzleRecords.StartPreferenceRecord(key, listOfPuzzles.Count);
            }
            else record = LoadDAT();
        }

        var access = new List<conditionsToAccessThePuzzle_Vx>();
        if (record.Length > 0)
        {
            var fields = PuzzleRecords.Fields(record);
            for (int i = 0; i < listOfPuzzles.Count; i++)
            {
                var entry = listOfPuzzles[i];
                if (entry == null) continue;
                // A record shorter than the list (puzzles added, scenes reordered): the entry starts from its first state.
                if (i >= fields.Length && !prefsMode) Log.Info(MissingFieldMessage);
                entry.LoadData(i < fields.Length ? fields[i] : "");
                Collect(entry, access);
            }
        }
        else
            foreach (var entry in listOfPuzzles)
            {
                if (entry == null) continue;
                entry.LoadData("");
                Collect(entry, access);
            }

        Log.Info("Load Done");
        yield return WaitEndOfFrame.Instance;
        foreach (var a in access)
            if (a != null && a.SceneObject.ActiveInHierarchy) a.checkAccessAllowed();
        b_InitDone = true;
        Counters.Count("puzzleRestores");
    }

    private static void Collect(SaveData_Vx entry, List<conditionsToAccessThePuzzle_Vx> access)
    {
        var a = entry.GetComponent<conditionsToAccessThePuzzle_Vx>();
        if (a != null) access.Add(a);
    }

    public bool Bool_PuzzlesInitialisation()
    {
        StartRoutine(I_PuzzlesInitialisation());
        return true;
    }

    public bool Bool_CheckIfAllPuzzlesInitialized() => b_InitDone;

    /// <summary>The scene record: every entry's state followed by ":", an empty entry giving an empty field.</summary>
    public string BuildRecord() => PuzzleRecords.Build(listOfPuzzles);

    public void SaveAllPuzzles()
    {
        saveProcessOff = false;
        var key = RecordKey();
        if (key == null)
        {
            saveProcessOff = true;
            return;
        }
        // In file mode the new file replaces the old one in one rename; deleting it first would lose
        // the record to a crash between the two.
        if (SaveAsPreferenceStore && Prefs.HasKey(key)) Prefs.DeleteKey(key);
        F_Save_SlotInformation(false);
    }

    public void F_Save_SlotInformation(bool b_createNewData)
    {
        var key = RecordKey();
        if (key == null)
        {
            saveProcessOff = true;
            return;
        }
        string record = BuildRecord();
        if (SaveAsPreferenceStore)
        {
            Log.Info("Puzzle record key: " + key);
            Prefs.SetString(key, record);
            Counters.Count("puzzleSaves");
            StartRoutine(I_WaitTheEndOfSaveProcess());
        }
        else saveDAT(record);
        Log.Info("Save:" + record);
    }

    public void saveDAT(string s_ObjectsDatas)
    {
        var key = RecordKey();
        if (key != null && PuzzleRecords.WriteFile(key, s_ObjectsDatas)) Counters.Count("puzzleSaves");
        StartRoutine(I_WaitTheEndOfSaveProcess());
    }

    public string LoadDAT()
    {
        var key = RecordKey();
        return key == null ? "" : PuzzleRecords.ReadFile(key);
    }

    public IEnumerator I_WaitTheEndOfSaveProcess()
    {
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        saveProcessOff = true;
    }

    public void SaveASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName) => PuzzleRecords.SaveSingle(ThePuzzle, UniqueName);

    public void LoadASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName) => StartRoutine(I_LoadASpecificPuzzle(ThePuzzle, UniqueName));

    public IEnumerator I_LoadASpecificPuzzle(SaveData_Vx ThePuzzle, string UniqueName)
    {
        PuzzleRecords.LoadSingle(ThePuzzle, UniqueName);
        yield return null;
    }

    public bool bool_changeLockStateLock()
    {
        var m = ZQ_GlobalPuzzleManager_Vx.instance;
        if (m != null) m.bool_changeLockStateLock();
        return true;
    }

    public bool bool_changeLockStateConfined()
    {
        var m = ZQ_GlobalPuzzleManager_Vx.instance;
        if (m != null) m.bool_changeLockStateConfined();
        return true;
    }

    public bool bool_PausePuzzle()
    {
        if (ZQ_GlobalPuzzleManager_Vx.instance != null) ZQ_GlobalPuzzleManager_Vx.instance.b_Pause = true;
        return true;
    }

    public bool bool_UnPausePuzzle()
    {
        if (ZQ_GlobalPuzzleManager_Vx.instance != null) ZQ_GlobalPuzzleManager_Vx.instance.b_Pause = false;
        return true;
    }

    public bool bool_returnSaveProcessState() => saveProcessOff;
}
