/*
 * Supplies the single-element write and read for a saved long array; the two must match or stored
 * blobs stop decoding. JSON takes the whole array.
 */
namespace Tovrik.Saving;

public class SaveableLongArray : SaveableArray<long>
{
    public SaveableLongArray(string path, long[] defaultValue) : base(path, defaultValue) { }

    protected override void WriteItem(ref BlobWriter w, long item) => w.WriteInt64(item);
    protected override long ReadItem(ref BlobReader r) => r.ReadInt64();

    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
