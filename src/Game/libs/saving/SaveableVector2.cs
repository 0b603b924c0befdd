/*
 * Keeps one Vector2 under a text key and moves it by three routes: a blob of two floats, a group
 * of preference keys and a JSON entry shaped as a Vector3.
 */
namespace Tovrik.Saving;

public class SaveableVector2 : SaveableProperties<Vector2>
{
    public Vector2 Value;

    public SaveableVector2(string path, Vector2 defaultValue) : base(path) => Value = defaultValue;

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteSingle(Value.X);
        w.WriteSingle(Value.Y);
        return w.ToBlob();
    }

    public override Vector2 Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        // X comes first, as in Serialize; swapping the reads would exchange the components of
        // existing saves.
        float x = r.ReadSingle();
        return new Vector2(x, r.ReadSingle());
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);

    // The text form under the key marks the value present; the components are what is read back.
    public override void InternalSavePref()
    {
        Prefs.SetString(_path, Value.ToString());
        Prefs.SetFloat(_path + "X", Value.X);
        Prefs.SetFloat(_path + "Y", Value.Y);
    }

    /// <summary>
    /// Path "pos" uses the keys "pos", "posX" and "posY", so no other value should take those
    /// names.
    /// </summary>
    public override void InternalLoadPref() => Value = new Vector2(Prefs.GetFloat(_path + "X"), Prefs.GetFloat(_path + "Y"));

    /// <summary>
    /// Z is filler: (3, 4) is added as (3, 4, 0), and FromJsonable drops it again.
    /// </summary>
    public override void AddToJsonable(ref SaveManager.JsonableData jsonable) => jsonable.Add(_path, new Vector3(Value.X, Value.Y, 0));

    public override void FromJsonable(SaveManager.JsonableData jsonable)
    {
        jsonable.TryGet(_path, out Vector3 v);
        Value = new Vector2(v.X, v.Y);
    }
}
