/*
 * Supplies the single-element write and read for a saved bool array; the two must match or stored
 * blobs stop decoding. JSON takes the whole array.
 */
namespace Tovrik.Saving;

public class SaveableBoolArray : SaveableArray<bool>
{
    public SaveableBoolArray(string path, bool[] defaultValue) : base(path, defaultValue) { }

    protected override void WriteItem(ref BlobWriter w, bool item) => w.WriteBool(item);
    protected override bool ReadItem(ref BlobReader r) => r.ReadBool();

    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
