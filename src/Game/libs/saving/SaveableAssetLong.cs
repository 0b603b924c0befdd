/*
 * Exposes a saved long as an asset; a reset runs BaseInit before it dereferences _saveable to
 * restore the default.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Long", "SaveableAssetLong")]
public class SaveableAssetLong : SaveableAsset<long, SaveableLong>
{
    protected override SaveableLong Create() => new(_path, _defaultValue);

    public override long Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
