namespace Tovrik.Saving;

/// <summary>Where the authoring menu offers an asset kind, and the file name a new asset gets.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SaveableAssetMenuAttribute(string menuEntry, string defaultName) : Attribute
{
    public string MenuEntry { get; } = menuEntry;
    public string DefaultName { get; } = defaultName;
}
