/*
 * Binds the shared asset shape to an int array, whose default is empty until a data file supplies
 * one.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Array Int", "SaveableAssetArrayInt")]
public class SaveableAssetIntArray : SaveableAsset<int[], SaveableIntArray>
{
    public SaveableAssetIntArray() => _defaultValue = [];

    protected override SaveableIntArray Create() => new(_path, _defaultValue);

    public override int[] Value => Saveable.Value;

    public override void ResetValues()
    {
        // Makes sure _saveable exists before it is written to.
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
