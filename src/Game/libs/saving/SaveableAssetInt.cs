namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Int", "SaveableAssetInt")]
public class SaveableAssetInt : SaveableAsset<int, SaveableInt>
{
    protected override SaveableInt Create() => new(_path, _defaultValue);

    public override int Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
