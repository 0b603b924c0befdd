namespace Tovrik.Saving;

/// <summary>
/// Owns the save file: loads the key-to-bytes store at start, copies it into the registered
/// saveables, and writes them back (at most about once a second unless forced). Lives in the
/// first scene and survives every load; a second manager destroys itself.
/// </summary>
public partial class SaveManager : Behaviour
{
    public const string DefaultSavePath = "company.dat";
    public const string UpdateDateKey = "UD";

    private static SaveManager? _instance;

    internal string _savePath = DefaultSavePath;
    internal SaveableAsset[] _customSaveables = [];
    internal SaveableLong _updateDate = new(UpdateDateKey, 0);
    [NonSerialized] private long _loadDate;
    internal bool _autoLoad = true;
    [NonSerialized] private SaverInterface _saverInterface = new(null);
    [NonSerialized] private readonly float _saveRate = 1f;
    [NonSerialized] private bool _savePending;
    [NonSerialized] private float _currentSaveRate;
    [NonSerialized] private EngineHost? _host;
    [NonSerialized] private bool _writeBlocked;
    [NonSerialized] private bool _failureTold;
    [NonSerialized] private SaveGuard? _guard;
    // The bytes of the last save read whole at start or written since: the next backup.
    [NonSerialized] private byte[]? _lastGood;

    /// <summary>Raised after each write made through a save request.</summary>
    public event Action? OnSave;

    /// <summary>Raised at the start of every save request, written or not.</summary>
    public event Action? OnSaveAttempt;

    /// <summary>The registered manager of the running engine, or null. Never created on demand.</summary>
    public static SaveManager? Instance =>
        _instance != null && ReferenceEquals(_instance._host, EngineHost.CurrentOrNull) ? _instance : null;

    public SaveableAsset[] CustomSaveables => _customSaveables;
    public SaveableLong UpdateDate => _updateDate;
    public long LoadDate => _loadDate;
    public SaverInterface Store => _saverInterface;

    /// <summary>Set when the save file could not be read at start: the player should be told (see <see cref="StartNotice"/>).</summary>
    public string? CorruptSaveNotice { get; private set; }

    /// <summary>Name (in the data folder) under which an unreadable save file was kept, or null.</summary>
    public string? KeptAsideFile { get; private set; }

    /// <summary>What was found wrong with the save at start, as data for the interface; null when all was well.</summary>
    public SaveStartNotice? StartNotice { get; private set; }

    /// <summary>Name of the backup restored in place of an unreadable save, or null.</summary>
    public string? RestoredBackupFile => StartNotice?.RestoredFrom;

    /// <summary>True when progress is not written this run (the save found at start was not read and is left as it is).</summary>
    public bool SavingOff => _writeBlocked;

    /// <summary>Set once, the first time a save fails this run, until dismissed: the player should be told calmly.</summary>
    public string? SaveFailedNotice { get; private set; }

    /// <summary>Clears the start-up notice once the player has been told.</summary>
    public void DismissCorruptSaveNotice()
    {
        CorruptSaveNotice = null;
        StartNotice = null;
    }

    /// <summary>Clears the save-failure notice; later failures this run are only logged.</summary>
    public void DismissSaveFailedNotice() => SaveFailedNotice = null;

    /// <summary>Designer set-up from scene code, before the manager is created.</summary>
    public void Configure(SaveableAsset[] customSaveables, string savePath = DefaultSavePath, bool autoLoad = true)
    {
        _customSaveables = customSaveables;
        _savePath = savePath;
        _autoLoad = autoLoad;
    }

    // The data folder refuses names that would leave it.
    private string? AbsoluteSavePath => MemoryOnly(_host) ? null : _host!.Data.PathOf(_savePath);

    // A test engine without a data folder of its own keeps the save in memory, like its preferences.
    private static bool MemoryOnly(EngineHost? host) => host is null || (host.Options.InMemory && host.Options.DataDir is null);

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        _host = EngineHost.Current;
        Transform.SetParent(null);
        SceneObject.SurviveSceneLoads();
        _host.Quitting += OnApplicationQuit;

        _saverInterface = new SaverInterface(AbsoluteSavePath);
        if (!MemoryOnly(_host)) _guard = new SaveGuard(_host.Data, _savePath);
        if (_autoLoad && !StartupLoad()) return;
        _loadDate = _updateDate.Value;
        SaveInteral(true, false);
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        if (_host is not null) _host.Quitting -= OnApplicationQuit;
    }

    protected override void OnFrame()
    {
        if (_currentSaveRate > 0) _currentSaveRate -= Time.UnscaledDeltaTime;
        else if (_savePending)
        {
            _savePending = false;
            SaveInteral(false, true);
        }
    }

    private void OnApplicationQuit() => SaveInteral(true, true);

    /// <summary>Creates the file when absent, then replaces the store with it and loads every value.</summary>
    public void Load()
    {
        if (!_saverInterface.FileExists())
        {
            Log.Info("Creating Save file for the first time");
            _saverInterface.Save();
        }
        Log.Info("Loading data");
        _saverInterface.Load();
        Load(_saverInterface);
    }

    public void Load(SaverInterface saverInterface)
    {
        _updateDate.Load(ref saverInterface);
        foreach (var asset in _customSaveables) asset.Load(ref saverInterface);
    }

    /// <summary>
    /// Reads the save at start. A file that fails its check, is cut short, has bytes left over, an
    /// unknown or damaged key or a value out of range is kept aside and the newest good backup
    /// restored; one that cannot be opened (permission, a link, a FIFO, any other failure) is left
    /// where it is and never written over this run. Returns false when the start-up write is skipped.
    /// </summary>
    private bool StartupLoad()
    {
        if (_guard is null)
        {
            Load();
            return true;
        }
        var data = _host!.Data;
        string path = data.PathOf(_savePath);
        var kind = data.KindOf(_savePath);
        if (kind == FileKind.Missing)
        {
            Log.Info("Creating Save file for the first time");
            // Outside the check: an empty file is no progress, and would otherwise pass for any cut to nothing.
            TryWrite(_saverInterface.Save, first: true);
            Log.Info("Loading data");
            Load(_saverInterface);
            return true;
        }
        if (kind != FileKind.Regular)
        {
            LeaveAlone(path, kind == FileKind.Link ? "is a symbolic link" : "is not a plain file", "it is not a plain file");
            return false;
        }
        byte[] bytes;
        try { bytes = SavingInternal.ReadSaveBytes(path); }
        catch (RefusedFileException e) when (e.Refusal == FileRefusal.TooLarge) { return KeepAsideAndRestore(path, e.Message); }
        catch (UnauthorizedAccessException e)
        {
            LeaveAlone(path, $"could not be opened ({e.Message})", "permission to read it was denied");
            return false;
        }
        catch (Exception e)
        {
            LeaveAlone(path, $"could not be read ({e.GetType().Name}: {e.Message})", "it could not be read");
            return false;
        }
        try
        {
            var accepted = _guard.Accepted(out string? checkProblem);
            if (checkProblem is not null) Log.Warning($"The save check {checkProblem}; the save is read without it.");
            if (accepted is not null && !accepted.Contains(SaveGuard.Entry(bytes)))
                return KeepAsideAndRestore(path, $"fails its integrity check ({_guard.CheckFile})");
            OrderedDictionary<string, byte[]> records;
            try { records = SaveFileCheck.Records(bytes, _customSaveables); }
            catch (SaveDataException e) { return KeepAsideAndRestore(path, $"is malformed ({e.Message})"); }
            Log.Info("Loading data");
            _saverInterface._savedKeys = records;
            Load(_saverInterface);
            _lastGood = bytes;
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, a save that was not read whole is not written over.
            LeaveAlone(path, $"could not be loaded ({e.GetType().Name}: {e.Message})", "it could not be loaded");
            return false;
        }
    }

    private void LeaveAlone(string path, string problem, string told)
    {
        _writeBlocked = true;
        Log.Error($"Save file {path} {problem}; it is left as it is and progress will not be saved this run.");
        StartNotice = new SaveStartNotice(_savePath, _host!.Data.Path, told, null, null, null, NotSaving: true);
        CorruptSaveNotice = StartNotice.Text;
    }

    private bool KeepAsideAndRestore(string path, string problem)
    {
        var data = _host!.Data;
        try { KeptAsideFile = data.KeepAside(_savePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveAlone(path, $"{problem} and could not be moved aside ({e.Message})", "it could not be read or moved aside");
            return false;
        }
        Log.Error($"Save file {path} {problem}; kept as {data.PathOf(KeptAsideFile)}.");
        var accepted = _guard!.Accepted(out _);
        var backup = _guard.NewestGood(accepted, b => SaveFileCheck.Problem(b, _customSaveables));
        string told = problem.StartsWith("fails", StringComparison.Ordinal) ? "it failed its integrity check" : "it is damaged";
        if (backup is null)
        {
            Log.Error("No good backup of the save was found; starting with default progress.");
            StartNotice = new SaveStartNotice(_savePath, data.Path, told, KeptAsideFile, null, null, NotSaving: false);
            CorruptSaveNotice = StartNotice.Text;
            return false;
        }
        _saverInterface._savedKeys = SaveFileCheck.Records(backup.Bytes, _customSaveables);
        Load(_saverInterface);
        _lastGood = backup.Bytes;
        _loadDate = _updateDate.Value;
        DateTime? savedAt = _updateDate.Value is > 0 and var t && t <= SaveFileCheck.MaxUpdateDate ? new DateTime(t) : null;
        try { data.WriteAllBytes(_savePath, backup.Bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not restore {backup.FileName} as {path}: {e.Message}; its progress is in play and saved with the next save.");
        }
        Log.Warning($"Restored the save from {data.PathOf(backup.FileName)}.");
        StartNotice = new SaveStartNotice(_savePath, data.Path, told, KeptAsideFile, backup.FileName, savedAt, NotSaving: false);
        CorruptSaveNotice = StartNotice.Text;
        return false;
    }

    /// <summary>A dated save; unforced requests inside the throttle window are carried out once it ends.</summary>
    public void Save(bool force) => SaveInteral(force, date: true);

    private void SaveInteral(bool force, bool date)
    {
        OnSaveAttempt?.Invoke();
        if (!force && _currentSaveRate > 0)
        {
            _savePending = true;
            return;
        }
        _currentSaveRate = _saveRate;
        if (!TryWrite(() => { if (date) Save(_saverInterface); else SaveNoDate(_saverInterface); })) return;
        OnSave?.Invoke();
    }

    private bool TryWrite(Action write, bool first = false)
    {
        if (_writeBlocked)
        {
            Log.Error($"Not saving: the save file {_saverInterface.FilePath} could not be read at start and is kept as it is.");
            return false;
        }
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not {(first ? "create" : "write")} the save file {_saverInterface.FilePath}: {e.Message}");
            if (!_failureTold)
            {
                _failureTold = true;
                SaveFailedNotice = $"Progress could not be saved: {Calm(e)}. The game goes on and tries again at the next save.";
            }
            return false;
        }
    }

    // The player's words for a write failure; the log keeps the path and the full message.
    private static string Calm(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder may not be written",
        RefusedFileException r => r.Refusal == FileRefusal.Link ? "a link stands where the save goes" : "something other than a file stands where the save goes",
        DirectoryNotFoundException => "the data folder cannot be made",
        IOException io when io.HResult == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => "the data folder cannot be written",
    };

    // The manager's own store goes through the guard: check file, backups, then the save.
    private void WriteOwnStore()
    {
        if (_guard is null)
        {
            _saverInterface.Save();
            return;
        }
        var bytes = SavingInternal.Encode(_saverInterface._savedKeys);
        _guard.Write(bytes, _lastGood);
        _lastGood = bytes;
    }

    /// <summary>Dates the store, writes every value into it, then writes the store to its file.</summary>
    public void Save(SaverInterface saverInterface)
    {
        _updateDate.Value = DateTime.Now.Ticks;
        SaveNoDate(saverInterface);
    }

    private void SaveNoDate(SaverInterface saverInterface)
    {
        _updateDate.Save(ref saverInterface);
        foreach (var asset in _customSaveables) asset.Save(ref saverInterface);
        if (ReferenceEquals(saverInterface, _saverInterface)) WriteOwnStore();
        else saverInterface.Save();
    }

    /// <summary>Deletes the file and resets every value; the store keeps its keys until the next save.</summary>
    public void DeleteSave()
    {
        var path = AbsoluteSavePath;
        if (path is not null) SavingInternal.DeleteFile(path);
        _lastGood = null;
        _updateDate.Value = 0;
        foreach (var asset in _customSaveables) asset.ResetValues();
    }

    public bool DataExist<T>(SaveablePropertyBase<T> saveable) => saveable.Exists(_saverInterface);

    public void Load<T>(SaveablePropertyBase<T>[] saveables) => CustomLoad(_saverInterface, saveables);

    public void Save<T>(SaveablePropertyBase<T>[] saveables) => TryWrite(() => CustomSave(_saverInterface, saveables));

    private static void CustomLoad<T>(SaverInterface saverInterface, SaveablePropertyBase<T>[] saveables)
    {
        foreach (var s in saveables) s.Load(ref saverInterface);
    }

    private void CustomSave<T>(SaverInterface saverInterface, SaveablePropertyBase<T>[] saveables)
    {
        foreach (var s in saveables) s.Save(ref saverInterface);
        if (ReferenceEquals(saverInterface, _saverInterface)) WriteOwnStore();
        else saverInterface.Save();
    }

    /// <summary>A stored array fitted to a default whose length changed since it was saved.</summary>
    public T[] NormalizeSaveableArray<T>(SaveablePropertyBase<T[]> saveable, T[] saved, T[] original)
    {
        if (!_saverInterface.KeyExists(saveable.Path)) return original;
        if (saved.Length == original.Length) return saved;
        var result = new T[original.Length];
        for (int i = 0; i < result.Length; i++) result[i] = i < saved.Length ? saved[i] : original[i];
        return result;
    }

    /// <summary>Export helper: the values of a set of assets as JSON, and back.</summary>
    public sealed class Settings
    {
        internal SaveableAsset[] _saveables = [];
        internal SaveableAsset[] _customSaveables = [];

        public Settings() { }

        public Settings(SaveableAsset[] customSaveables) => _customSaveables = customSaveables;

        public SaveableAsset[] Saveables => _saveables;
        public SaveableAsset[] CustomSaveables => _customSaveables;

        public void Setup() => _saveables = [];

        public string GetJson()
        {
            var jsonable = new JsonableData();
            foreach (var a in _saveables) a.AddToJsonable(ref jsonable);
            foreach (var a in _customSaveables) a.AddToJsonable(ref jsonable);
            return jsonable.Json();
        }

        /// <summary>Takes every value from <paramref name="json"/> (throws <see cref="FormatException"/> first if it is malformed), then saves.</summary>
        public void SetFromJson(string json)
        {
            var jsonable = new JsonableData(json);
            foreach (var a in _saveables) a.FromJsonable(jsonable);
            foreach (var a in _customSaveables) a.FromJsonable(jsonable);
            if (Instance is { } manager) manager.Save(true);
            else Log.Warning("No save manager is running; imported values are not saved.");
        }
    }
}
