/*
 * Supplies the single-element write and read for a saved int array; the two must match or stored
 * blobs stop decoding. JSON takes the whole array.
 */
namespace Tovrik.Saving;

public class SaveableIntArray : SaveableArray<int>
{
    public SaveableIntArray(string path, int[] defaultValue) : base(path, defaultValue) { }

    protected override void WriteItem(ref BlobWriter w, int item) => w.WriteInt32(item);
    protected override int ReadItem(ref BlobReader r) => r.ReadInt32();

    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
