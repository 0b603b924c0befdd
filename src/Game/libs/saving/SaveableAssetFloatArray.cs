/*
 * Binds the shared asset shape to a float array, whose default is empty until a data file supplies
 * one.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Array Float", "SaveableAssetArrayFloat")]
public class SaveableAssetFloatArray : SaveableAsset<float[], SaveableFloatArray>
{
    public SaveableAssetFloatArray() => _defaultValue = [];

    protected override SaveableFloatArray Create() => new(_path, _defaultValue);

    public override float[] Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
