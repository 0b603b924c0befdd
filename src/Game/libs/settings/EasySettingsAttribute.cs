namespace Tovrik.Settings;

/// <summary>Describes a settings asset for the authoring tool: where it is listed and which file holds it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class EasySettingsAttribute : Attribute
{
    public EasySettingsAttribute(string displayPath, string filename, string title, string[] tags)
    {
        this.displayPath = displayPath;
        this.filename = filename;
        this.title = title;
        this.tags = tags;
    }

#pragma warning disable CA1051, CA1819 // the descriptor is read as plain fields
    public readonly string displayPath;
    public readonly string filename;
    public readonly string title;
    public readonly string[] tags;
#pragma warning restore CA1051, CA1819
}
