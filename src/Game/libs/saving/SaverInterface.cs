namespace Tovrik.Saving;

/// <summary>The key-to-bytes store of a save file; keys keep the position at which they first entered.</summary>
public class SaverInterface
{
    internal readonly string? _path;
    internal OrderedDictionary<string, byte[]> _savedKeys = new(StringComparer.Ordinal);

    /// <param name="path">Absolute path of the save file; null keeps the store in memory only.</param>
    public SaverInterface(string? path) => _path = path;

    public string? FilePath => _path;

    public IReadOnlyDictionary<string, byte[]> SavedKeys => _savedKeys;

    public bool KeyExists(string key) => _savedKeys.ContainsKey(key);

    public void Write<T>(string key, SerializedSaveable<T> value) => _savedKeys[key] = value.Serialize();

    public T Read<T>(string key, T defaultValue, SerializedSaveable<T> serializer) =>
        _savedKeys.TryGetValue(key, out var blob) ? serializer.Deserialize(blob) : defaultValue;

    public bool FileExists() => _path is null || SavingInternal.FileExists(_path);

    /// <summary>Replaces the store with the file's content; on a read error the store is left as it was.</summary>
    public void Load()
    {
        if (_path is null) return;
        _savedKeys = SavingInternal.DeserializeSaveFile(_path);
    }

    /// <summary>Replaces the file with the store's content (written beside it, then renamed over it).</summary>
    public void Save()
    {
        if (_path is null) return;
        SavingInternal.SerializeSaveFile(_path, _savedKeys);
    }

    public void DeleteFile()
    {
        if (_path is not null) SavingInternal.DeleteFile(_path);
        _savedKeys.Clear();
    }
}
