/*
 * Binds the shared asset shape to a single bool, held in a saveable built from the asset's path
 * and default.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Bool", "SaveableAssetBool")]
public class SaveableAssetBool : SaveableAsset<bool, SaveableBool>
{
    protected override SaveableBool Create() => new(_path, _defaultValue);

    public override bool Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
