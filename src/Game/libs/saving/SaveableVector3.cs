/*
 * Keeps one Vector3 under a text key and moves it by three routes: a blob of three floats, a group
 * of preference keys and a JSON entry.
 */
namespace Tovrik.Saving;

public class SaveableVector3 : SaveableProperties<Vector3>
{
    public Vector3 Value;

    public SaveableVector3(string path, Vector3 defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteSingle(Value.X);
        w.WriteSingle(Value.Y);
        w.WriteSingle(Value.Z);
        return w.ToBlob();
    }

    public override Vector3 Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        // The reads follow the X, Y, Z order of Serialize. The blob carries no component names, so
        // changing the order on either side would misread existing saves.
        float x = r.ReadSingle();
        float y = r.ReadSingle();
        return new Vector3(x, y, r.ReadSingle());
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);

    // The text form under the key marks the value present; the components are what is read back.
    public override void InternalSavePref()
    {
        Prefs.SetString(_path, Value.ToString());
        Prefs.SetFloat(_path + "X", Value.X);
        Prefs.SetFloat(_path + "Y", Value.Y);
        Prefs.SetFloat(_path + "Z", Value.Z);
    }

    /// <summary>
    /// Path "pos" is read from "posX", "posY" and "posZ"; the text under "pos" is not parsed, but
    /// Load checks that key before coming here, so all four belong together.
    /// </summary>
    public override void InternalLoadPref() =>
        Value = new Vector3(Prefs.GetFloat(_path + "X"), Prefs.GetFloat(_path + "Y"), Prefs.GetFloat(_path + "Z"));

    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, Value);

    public override void FromJsonable(SaveManager.JsonableData jsonable) => jsonable.TryGet(_path, out Value);
}
