namespace Tovrik.Saving;

public class SaveableFloatArray : SaveableProperties<float[]>
{
    public float[] Value;

    public SaveableFloatArray(string path, float[] defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteInt32(Value.Length);
        foreach (var v in Value) w.WriteSingle(v);
        return w.ToBlob();
    }

    public override float[] Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        var result = new float[r.ReadCount()];
        for (int i = 0; i < result.Length; i++) result[i] = r.ReadSingle();
        return result;
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => throw ArraysNotInPrefs();
    public override void InternalLoadPref() => throw ArraysNotInPrefs();
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);
    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
