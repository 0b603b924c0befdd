/*
 * Keeps one int under a text key and moves it by three routes: a blob in the key-to-bytes store,
 * an integer preference and a JSON entry.
 */
namespace Tovrik.Saving;

public class SaveableInt : SaveableProperties<int>
{
    public int Value;

    public SaveableInt(string path, int defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteInt32(Value);
        return w.ToBlob();
    }

    /// <summary>
    /// Returns the number without touching Value; on the store route DefaultInternalLoad assigns it
    /// through the reference it was given.
    /// </summary>
    public override int Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        return r.ReadInt32();
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => Prefs.SetInt(_path, Value);
    public override void InternalLoadPref() => Value = Prefs.GetInt(_path);
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
