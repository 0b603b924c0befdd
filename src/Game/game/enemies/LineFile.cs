/// <summary>
/// A text file of the stalker's lines, one line per text line, a tab splitting a line into parts said
/// one after the other. The game's files live in content/lines next to the executable.
/// </summary>
public sealed class LineFile : ISharedAsset
{
    public LineFile(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "lines");

    /// <summary>The pool files the stalker reads, by its pool names.</summary>
    public static IReadOnlyList<string> PoolNames { get; } =
        ["random", "leave-behind", "teleport-door", "player-stare", "point-gun", "point-melee", "hurt", "dead", "afterdeath", "scary"];

    /// <summary>content/lines/<paramref name="name"/>.txt; null (with a warning) when it is missing or cannot be read, so that pool stays silent.</summary>
    public static LineFile? Load(string name)
    {
        string path = Path.Combine(Folder, name + ".txt");
        try { return new LineFile(name, File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The stalker's lines \"{name}\" could not be read ({e.Message}); that pool stays silent.");
            return null;
        }
    }

    public override string ToString() => Name;
}
