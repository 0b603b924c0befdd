using System.Security.Cryptography;

namespace Tovrik.Saving;

/// <summary>
/// What the game keeps beside its save file, which no other reader of the file knows of: an
/// integrity check ("company.dat.check") and the last three good saves ("company.dat.backup1",
/// newest, to "company.dat.backup3"). The save itself stays byte for byte as it always was.
/// </summary>
/// <remarks>
/// The check file lists the SHA-256 and length of the last few saves written, newest first. It is
/// replaced before the save, and lists the new save and the one it replaces, so whichever of
/// the two a crash leaves in place passes; backups are earlier saves, still listed.
/// </remarks>
public sealed class SaveGuard
{
    public const int Backups = 3;
    public const string CheckSuffix = ".check";
    private const int Listed = 6;
    private const string Header = "shifting-rooms save check 1";
    private readonly DataFolder _folder;
    private readonly string _name;

    public SaveGuard(DataFolder folder, string saveName)
    {
        _folder = folder;
        _name = saveName;
    }

    public string CheckFile => _name + CheckSuffix;

    /// <summary>Name of backup <paramref name="n"/> (1 is the newest).</summary>
    public string BackupFile(int n) => $"{_name}.backup{n}";

    /// <summary>Every file name the guard writes beside the save.</summary>
    public IEnumerable<string> Files() => Enumerable.Range(1, Backups).Select(BackupFile).Prepend(CheckFile);

    public static string Entry(ReadOnlySpan<byte> bytes) =>
        $"{Convert.ToHexStringLower(SHA256.HashData(bytes))} {bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The saves the check file accepts, or null when there is no check (a save written by an
    /// older build or by hand) or it cannot be read (<paramref name="problem"/> says why; it is
    /// then treated as absent, so a damaged check never costs a good save).
    /// </summary>
    public HashSet<string>? Accepted(out string? problem)
    {
        var list = ReadList(out problem);
        return list is null ? null : new HashSet<string>(list, StringComparer.Ordinal);
    }

    private List<string>? ReadList(out string? problem)
    {
        problem = null;
        if (_folder.KindOf(CheckFile) == FileKind.Missing) return null;
        string text;
        try { text = _folder.ReadAllText(CheckFile, 64 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2 || lines[0] != Header || lines.Skip(1).Any(l => !IsEntry(l)))
        {
            problem = $"{_folder.PathOf(CheckFile)} is not a save check";
            return null;
        }
        return lines.Skip(1).ToList();
    }

    private static bool IsEntry(string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return space == 64 && line[..64].All(char.IsAsciiHexDigitLower) && int.TryParse(line[65..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the save. The check file goes first (a failure there
    /// leaves the old save and check as they were, and throws); then the backups move down one,
    /// <paramref name="previous"/> (the good save being replaced, if any) becoming backup 1;
    /// then the save. A backup that cannot be kept is logged and does not stop the save.
    /// </summary>
    public void Write(byte[] bytes, byte[]? previous)
    {
        var list = ReadList(out _) ?? [];
        var entries = new List<string> { Entry(bytes) };
        if (previous is { Length: > 0 }) entries.Add(Entry(previous));
        entries.AddRange(list);
        var kept = entries.Distinct(StringComparer.Ordinal).Take(Listed);
        _folder.WriteAllText(CheckFile, Header + "\n" + string.Join("\n", kept) + "\n");
        if (previous is { Length: > 0 } && !previous.AsSpan().SequenceEqual(bytes))
        {
            try
            {
                for (int n = Backups - 1; n >= 1; n--)
                    if (_folder.KindOf(BackupFile(n)) == FileKind.Regular)
                        SafeFile.Replace(_folder.PathOf(BackupFile(n)), _folder.PathOf(BackupFile(n + 1)));
                _folder.WriteAllBytes(BackupFile(1), previous);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not keep a backup of the save in {_folder.Path}: {e.Message}");
            }
        }
        _folder.WriteAllBytes(_name, bytes);
    }

    /// <summary>A backup found while looking for one to restore.</summary>
    public sealed record Backup(string FileName, byte[] Bytes);

    /// <summary>
    /// The newest backup that passes the check file (when there is one) and
    /// <paramref name="problem"/> (null: readable), or null.
    /// </summary>
    public Backup? NewestGood(HashSet<string>? accepted, Func<byte[], string?> problem)
    {
        for (int n = 1; n <= Backups; n++)
        {
            string name = BackupFile(n);
            if (_folder.KindOf(name) != FileKind.Regular) continue;
            byte[] bytes;
            try { bytes = _folder.ReadAllBytes(name, SavingInternal.MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (accepted is not null && !accepted.Contains(Entry(bytes))) continue;
            if (problem(bytes) is null) return new Backup(name, bytes);
        }
        return null;
    }

    /// <summary>Deletes the check and the backups (a reset of the progress).</summary>
    public void DeleteAll()
    {
        foreach (var f in Files()) _folder.Delete(f);
    }
}
