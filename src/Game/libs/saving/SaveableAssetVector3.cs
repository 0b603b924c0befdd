/*
 * Exposes a saved Vector3 as an asset; a reset runs BaseInit before it dereferences _saveable to
 * restore the default.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Vector3", "SaveableAssetVector3")]
public class SaveableAssetVector3 : SaveableAsset<Vector3, SaveableVector3>
{
    protected override SaveableVector3 Create() => new(_path, _defaultValue);

    public override Vector3 Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
