/*
 * Supplies the single-element write and read for a saved float array; the two must match or stored
 * blobs stop decoding. JSON takes the whole array.
 */
namespace Tovrik.Saving;

public class SaveableFloatArray : SaveableArray<float>
{
    public SaveableFloatArray(string path, float[] defaultValue) : base(path, defaultValue) { }

    protected override void WriteItem(ref BlobWriter w, float item) => w.WriteSingle(item);
    protected override float ReadItem(ref BlobReader r) => r.ReadSingle();

    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
