/*
 * Keeps one long under a text key and moves it by three routes: a blob in the key-to-bytes store,
 * a text preference and a JSON entry.
 */
using System.Globalization;

namespace Tovrik.Saving;

public class SaveableLong : SaveableProperties<long>
{
    public long Value;

    public SaveableLong(string path, long defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteInt64(Value);
        return w.ToBlob();
    }

    public override long Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        return r.ReadInt64();
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    /// <summary>
    /// An int preference could not hold the full range, so digits are stored; the invariant culture
    /// keeps the text independent of the machine's locale.
    /// </summary>
    public override void InternalSavePref() => Prefs.SetString(_path, Value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Reverses InternalSavePref, so "-42" gives -42; text that is not a long throws before Value
    /// is assigned.
    /// </summary>
    public override void InternalLoadPref() => Value = long.Parse(Prefs.GetString(_path), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, (double)Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
