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

    /// <summary>Set when the save file could not be read at start: the player should be told.</summary>
    public string? CorruptSaveNotice { get; private set; }

    /// <summary>Name (in the data folder) under which an unreadable save file was kept, or null.</summary>
    public string? KeptAsideFile { get; private set; }

    public void DismissCorruptSaveNotice() => CorruptSaveNotice = null;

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

    // A file that cannot be read is moved aside before anything could overwrite it.
    private bool StartupLoad()
    {
        bool existed = _saverInterface.FileExists();
        try
        {
            Load();
            return true;
        }
        catch (SaveDataException e)
        {
            KeepAside($"is malformed ({e.Message})");
        }
        catch (RefusedFileException e) when (e.Refusal != FileRefusal.TooLarge)
        {
            // A link or a FIFO is not ours to move or to write through.
            _writeBlocked = true;
            Log.Error($"Save file {e.Message}; progress will not be saved this run.");
            CorruptSaveNotice = $"Your saved progress could not be read, and it will not be overwritten: progress is not saved this run ({e.FilePath} is not a plain file).";
        }
        catch (Exception e) when (existed && (e is IOException or UnauthorizedAccessException))
        {
            KeepAside($"could not be read ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the save file {_saverInterface.FilePath}: {e.Message}");
        }
        return false;
    }

    private void KeepAside(string problem)
    {
        string path = _saverInterface.FilePath ?? _savePath;
        try
        {
            KeptAsideFile = _host!.Data.KeepAside(_savePath);
            Log.Error($"Save file {path} {problem}; kept as {_host.Data.PathOf(KeptAsideFile)}. Starting with default progress.");
            CorruptSaveNotice = $"Your saved progress could not be read. The file was kept as {KeptAsideFile}; the game starts from the beginning.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"Save file {path} {problem} and could not be moved aside ({e.Message}); progress will not be saved this run.");
            CorruptSaveNotice = $"Your saved progress could not be read, and it will not be overwritten: progress is not saved this run ({path}).";
        }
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

    private bool TryWrite(Action write)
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
            Log.Error($"Could not write the save file {_saverInterface.FilePath}: {e.Message}");
            return false;
        }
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
        saverInterface.Save();
    }

    /// <summary>Deletes the file and resets every value; the store keeps its keys until the next save.</summary>
    public void DeleteSave()
    {
        var path = AbsoluteSavePath;
        if (path is not null) SavingInternal.DeleteFile(path);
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

    private static void CustomSave<T>(SaverInterface saverInterface, SaveablePropertyBase<T>[] saveables)
    {
        foreach (var s in saveables) s.Save(ref saverInterface);
        saverInterface.Save();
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
