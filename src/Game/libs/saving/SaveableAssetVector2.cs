/*
 * Exposes a saved Vector2 as an asset; a reset runs BaseInit before it dereferences _saveable to
 * restore the default.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Vector2", "SaveableAssetVector2")]
public class SaveableAssetVector2 : SaveableAsset<Vector2, SaveableVector2>
{
    protected override SaveableVector2 Create() => new(_path, _defaultValue);

    public override Vector2 Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
