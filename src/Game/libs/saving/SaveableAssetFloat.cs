/*
 * Binds the shared asset shape to a single float, held in a saveable built from the asset's path
 * and default.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Float", "SaveableAssetFloat")]
public class SaveableAssetFloat : SaveableAsset<float, SaveableFloat>
{
    protected override SaveableFloat Create() => new(_path, _defaultValue);

    public override float Value => Saveable.Value;

    public override void ResetValues()
    {
        // Must come first: before it runs, _saveable may be null, or in a fresh clone still the
        // source asset's.
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
