/*
 * Keeps one bool under a text key and moves it by three routes: a blob in the key-to-bytes store,
 * an integer preference and a JSON entry. The object passes itself as serializer on the store
 * route, so Serialize and Deserialize must stay mirror images.
 */
namespace Tovrik.Saving;

public class SaveableBool : SaveableProperties<bool>
{
    public bool Value;

    public SaveableBool(string path, bool defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteBool(Value);
        return w.ToBlob();
    }

    public override bool Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        return r.ReadBool();
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => Prefs.SetInt(_path, Value ? 1 : 0);
    /// <summary>
    /// Any non-zero integer reads as true, though InternalSavePref writes only 1 or 0.
    /// </summary>
    public override void InternalLoadPref() => Value = Prefs.GetInt(_path) != 0;
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
