/*
 * Converts an array value to a blob and back, while subclasses supply the format of a single item.
 * Serialize calls WriteItem per element and Deserialize calls ReadItem as often as the stored
 * count says, so the two must consume and produce the same layout. Saving and loading run through
 * the inherited default helpers.
 */
namespace Tovrik.Saving;

/// <summary>Base of the array kinds: a blob holds the count, then each item; arrays stay out of the preference store.</summary>
public abstract class SaveableArray<T> : SaveableProperties<T[]>
{
    public T[] Value;

    /// <summary>
    /// Keeps the caller's array itself, not a copy.
    /// </summary>
    protected SaveableArray(string path, T[] defaultValue) : base(path) => Value = defaultValue;

    protected abstract void WriteItem(ref BlobWriter w, T item);
    protected abstract T ReadItem(ref BlobReader r);

    public override byte[] Serialize()
    {
        var w = new BlobWriter();
        w.WriteInt32(Value.Length);
        foreach (var v in Value) WriteItem(ref w, v);
        return w.ToBlob();
    }

    public override T[] Deserialize(byte[] data)
    {
        var r = new BlobReader(data);
        var result = new T[r.ReadCount()];
        for (int i = 0; i < result.Length; i++) result[i] = ReadItem(ref r);
        return result;
    }

    public override void InternalSave(ref SaverInterface saverInterface) => DefaultInternalSave(ref saverInterface, this);
    /// <summary>
    /// Value goes by ref so that loading can replace the whole array, whose length may differ from
    /// the current one.
    /// </summary>
    public override void InternalLoad(ref SaverInterface saverInterface) => DefaultInternalLoad(ref saverInterface, ref Value, this);
    public override void InternalSavePref() => throw ArraysNotInPrefs();
    public override void InternalLoadPref() => throw ArraysNotInPrefs();

    private static NotSupportedException ArraysNotInPrefs() =>
        new("Arrays cannot be saved to the preference store; save them through the save manager.");
}
