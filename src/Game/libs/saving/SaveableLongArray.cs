namespace Tovrik.Saving;

public class SaveableLongArray : SaveableProperties<long[]>
{
    public long[] Value;

    public SaveableLongArray(string path, long[] defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteInt32(Value.Length);
        foreach (var v in Value) w.WriteInt64(v);
        return w.ToBlob();
    }

    public override long[] Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        var result = new long[r.ReadCount()];
        for (int i = 0; i < result.Length; i++) result[i] = r.ReadInt64();
        return result;
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => throw ArraysNotInPrefs();
    public override void InternalLoadPref() => throw ArraysNotInPrefs();
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
