namespace Engine;

/// <summary>
/// The application's data folder ($XDG_DATA_HOME/shifting-rooms, or a folder given on the
/// command line). Files are addressed by plain names inside it; writes replace atomically.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "shifting-rooms";

    public DataFolder(string? overridePath = null)
    {
        Path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());
    }

    public string Path { get; }

    // Unverified: a home folder that does not exist yet would read as "", and the saves would land
    // under whatever folder the game was started from.
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The default folder for a given XDG data home (relative values are ignored, as XDG asks) and home folder.</summary>
    public static string DefaultPath(string? xdgDataHome, string home)
    {
        var xdg = xdgDataHome;
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
        {
            if (OperatingSystem.IsWindows())
                xdg = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            else if (OperatingSystem.IsMacOS())
                xdg = System.IO.Path.Combine(home, "Library", "Application Support");
            else
                xdg = System.IO.Path.Combine(home, ".local", "share");
        }
        if (!System.IO.Path.IsPathRooted(xdg))
            throw new ArgumentException($"no home folder to keep the saves in (HOME is '{home}'): give --data-dir or set XDG_DATA_HOME");
        return System.IO.Path.Combine(xdg, AppFolderName);
    }

    /// <summary>Full path of a file name inside the folder; rejects names that would leave it.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\0'))
            throw new ArgumentException("empty or invalid data file name", nameof(fileName));
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, fileName));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"data file name '{fileName}' leaves the data folder", nameof(fileName));
        return full;
    }

    /// <summary>Cap of a read that names none: far above any file the game writes.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>What stands under the name, links not followed.</summary>
    public FileKind KindOf(string fileName) => SafeFile.KindOf(PathOf(fileName));

    /// <summary>
    /// The file's bytes. Only a regular file of at most <paramref name="maxBytes"/> is read: a link,
    /// FIFO, device or larger file throws <see cref="RefusedFileException"/> naming it.
    /// </summary>
    public byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxBytes) => SafeFile.ReadAllBytes(PathOf(fileName), maxBytes);

    /// <summary>As <see cref="ReadAllBytes"/>, decoded as UTF-8.</summary>
    public string ReadAllText(string fileName, long maxBytes = DefaultMaxBytes) => SafeFile.ReadAllText(PathOf(fileName), maxBytes);

    /// <summary>
    /// Replaces the file atomically (creating the data folder and any sub-folder of it). The new
    /// bytes go into a temporary file created exclusively and are renamed over the old file only
    /// when that is a regular file: a link or anything else there throws
    /// <see cref="RefusedFileException"/> and is left alone.
    /// </summary>
    public void WriteAllBytes(string fileName, ReadOnlySpan<byte> data)
    {
        var path = PathOf(fileName);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        SafeFile.WriteAtomic(path, data);
    }

    public void WriteAllText(string fileName, string text) => WriteAllBytes(fileName, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Deletes a regular file; a link under the name is left alone.</summary>
    public void Delete(string fileName)
    {
        var p = PathOf(fileName);
        var kind = SafeFile.KindOf(p);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular) throw new RefusedFileException(p, kind == FileKind.Link ? FileRefusal.Link : FileRefusal.NotRegular, $"{p} is not a regular file; left alone");
        File.Delete(p);
    }

    /// <summary>Moves an unreadable file aside as "name.corrupt-&lt;date&gt;" (never overwriting); returns the new name.</summary>
    public string KeepAside(string fileName)
    {
        var src = PathOf(fileName);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string name = $"{fileName}.corrupt-{stamp}";
        for (int i = 1; File.Exists(PathOf(name)); i++) name = $"{fileName}.corrupt-{stamp}-{i}";
        File.Move(src, PathOf(name));
        return name;
    }

    public IEnumerable<string> Files(string pattern) =>
        Directory.Exists(Path) ? Directory.EnumerateFiles(Path, pattern).Select(System.IO.Path.GetFileName).OfType<string>() : [];
}

/// <summary>Replace-by-rename writes: a crash leaves either the old or the new complete file (see <see cref="SafeFile.WriteAtomic"/>).</summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> whole; its folder must exist (none is made).</summary>
    public static void Write(string path, ReadOnlySpan<byte> data) => SafeFile.WriteAtomic(path, data);
}
