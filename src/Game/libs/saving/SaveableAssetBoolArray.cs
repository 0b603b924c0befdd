/*
 * Binds the shared asset shape to a bool array, whose default is empty until a data file supplies
 * one.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Array Bool", "SaveableAssetArrayBool")]
public class SaveableAssetBoolArray : SaveableAsset<bool[], SaveableBoolArray>
{
    public SaveableAssetBoolArray() => _defaultValue = [];

    protected override SaveableBoolArray Create() => new(_path, _defaultValue);

    public override bool[] Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        // Points the value back at the default array itself.
        _saveable!.Value = _defaultValue;
    }
}
