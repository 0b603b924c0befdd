/*
 * Keeps one float under a text key and moves it by three routes: a blob in the key-to-bytes store,
 * a float preference and a JSON entry. Serialize and Deserialize must mirror each other, because
 * the store route uses this object for both.
 */
namespace Tovrik.Saving;

public class SaveableFloat : SaveableProperties<float>
{
    public float Value;

    public SaveableFloat(string path, float defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteSingle(Value);
        return w.ToBlob();
    }

    public override float Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        return r.ReadSingle();
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => Prefs.SetFloat(_path, Value);
    public override void InternalLoadPref() => Value = Prefs.GetFloat(_path);
    /// <summary>
    /// Widening a float to double is exact, so the cast itself loses nothing.
    /// </summary>
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, (double)Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
