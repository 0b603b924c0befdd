/*
 * Keeps one string under a text key and moves it by three routes: a blob in the key-to-bytes
 * store, a string preference and a JSON entry. The text goes to the preference and JSON routes
 * unconverted.
 */
namespace Tovrik.Saving;

public class SaveableString : SaveableProperties<string>
{
    public string Value;

    public SaveableString(string path, string defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteString(Value);
        return w.ToBlob();
    }

    /// <summary>
    /// Must read the encoding Serialize writes; the result is returned and leaves Value alone, so a
    /// throw here keeps the current text.
    /// </summary>
    public override string Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        return r.ReadString();
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => Prefs.SetString(_path, Value);
    public override void InternalLoadPref() => Value = Prefs.GetString(_path);
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
