/*
 * Exposes a saved string as an asset; a reset runs BaseInit before it dereferences _saveable.
 */
namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset String", "SaveableAssetString")]
public class SaveableAssetString : SaveableAsset<string, SaveableString>
{
    /// <summary>
    /// A string field starts as null, so an empty text is set instead.
    /// </summary>
    public SaveableAssetString() => _defaultValue = "";

    protected override SaveableString Create() => new(_path, _defaultValue);

    public override string Value => Saveable.Value;

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
