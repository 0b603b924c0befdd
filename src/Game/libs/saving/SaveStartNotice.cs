namespace Tovrik.Saving;

/// <summary>
/// What the player is told about the save file found at start, as data for whichever screen
/// shows it: the file and folder, what was wrong, where the file went and what was restored.
/// </summary>
/// <param name="SaveFile">The save's name in the data folder ("company.dat").</param>
/// <param name="Folder">The data folder.</param>
/// <param name="Problem">What was wrong, in the player's words ("it is damaged", "permission to read it was denied").</param>
/// <param name="KeptAsideFile">The name it was kept under ("company.dat.corrupt-&lt;date&gt;"), or null when it is left in place.</param>
/// <param name="RestoredFrom">The backup restored in its place ("company.dat.backup1"), or null.</param>
/// <param name="RestoredSavedAt">When the restored backup was saved (local time), when known.</param>
/// <param name="NotSaving">Progress is not saved this run, so the file is never written over.</param>
public sealed record SaveStartNotice(string SaveFile, string Folder, string Problem, string? KeptAsideFile, string? RestoredFrom,
    DateTime? RestoredSavedAt, bool NotSaving)
{
    /// <summary>The headline.</summary>
    public string Title => "Your saved progress could not be read.";

    /// <summary>What happened and what the game does now, in three lines.</summary>
    public string Detail
    {
        get
        {
            string head = $"{SaveFile}: {Problem}.\n";
            if (NotSaving) return head + $"It is left as it was in {Folder},\nand progress will not be saved this run.";
            return head + $"It was kept aside as {KeptAsideFile} in {Folder},\n" + Outcome;
        }
    }

    private string Outcome => RestoredFrom is null ? "and the game starts fresh." : $"and the last good save ({RestoredFrom}{When}) was restored.";

    private string When => RestoredSavedAt is { } t ? ", saved " + t.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>One line, for a panel that tells of the settings too.</summary>
    public string Short => NotSaving
        ? (KeptAsideFile is null && Problem.Contains("moved aside", StringComparison.Ordinal)
            ? "could not be moved aside, so it is not saved this run."
            : $"left as it was ({Problem}), so it is not saved this run.")
        : RestoredFrom is null ? $"kept aside as {KeptAsideFile}; the game starts fresh."
        : $"kept aside as {KeptAsideFile}; the last good save ({RestoredFrom}{When}) was restored.";

    /// <summary>Title and detail as one text.</summary>
    public string Text => Title + " " + Detail.Replace("\n", " ", StringComparison.Ordinal);
}
