/*
 * Gives saved values their key and two save routes. Save and Load with a SaverInterface reach the
 * virtual hooks, which concrete kinds forward to the Default helpers; the overloads without
 * arguments use the preference store. The store route only touches memory: the store's own Load
 * must run before values are loaded, and its own Save after they are saved, for the file to be
 * involved.
 */
namespace Tovrik.Saving;

/// <summary>A typed value under a text key (its path), saved through a store or the preference store.</summary>
public abstract class SaveablePropertyBase<T>
{
    protected string _path;

    protected SaveablePropertyBase(string path) => _path = path;

    public string Path => _path;

    /// <summary>
    /// Changes only the key used from now on; data already saved under the old key is not moved.
    /// </summary>
    public void SetPath(string path) => _path = path;

    public bool Exists(SaverInterface saverInterface) => saverInterface.KeyExists(_path);

    public void Save(ref SaverInterface saverInterface) => InternalSave(ref saverInterface);

    public void Load(ref SaverInterface saverInterface) => InternalLoad(ref saverInterface);

    /// <summary>Preference-store route.</summary>
    public void Save() => InternalSavePref();

    /// <summary>Preference-store route; an absent key keeps the current value.</summary>
    public void Load()
    {
        if (Prefs.HasKey(_path)) InternalLoadPref();
        else LoadDefaultValue();
    }

    public virtual void InternalSave(ref SaverInterface saverInterface) { }
    public virtual void InternalSavePref() { }
    public virtual void InternalLoad(ref SaverInterface saverInterface) { }
    public virtual void InternalLoadPref() { }
    public virtual void LoadDefaultValue() { }
    public virtual void AddToJsonable(ref SaveManager.JsonableData jsonable) { }
    public virtual void FromJsonable(SaveManager.JsonableData jsonable) { }

    /// <summary>
    /// Write serializes at once, so later changes to the value need another save to reach the
    /// store.
    /// </summary>
    protected void DefaultInternalSave(ref SaverInterface saverInterface, SerializedSaveable<T> value) =>
        saverInterface.Write(_path, value);

    /// <summary>
    /// The current value doubles as the fallback: with 7 in the field and no such key, Read returns
    /// 7 and nothing changes.
    /// </summary>
    protected void DefaultInternalLoad(ref SaverInterface saverInterface, ref T defaultValue, SerializedSaveable<T> serializer) =>
        defaultValue = saverInterface.Read(_path, defaultValue, serializer);
}

/// <summary>Base of the concrete kinds: each supplies its own blob encoding.</summary>
public abstract class SaveableProperties<T> : SaveablePropertyBase<T>, SerializedSaveable<T>
{
    protected SaveableProperties(string path) : base(path) { }

    public virtual byte[] Serialize() =>
        throw new NotSupportedException($"{GetType().Name} has no blob encoding of its own");

    public virtual T Deserialize(byte[] data) =>
        throw new NotSupportedException($"{GetType().Name} has no blob encoding of its own");
}
