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

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    public byte[] ReadAllBytes(string fileName) => File.ReadAllBytes(PathOf(fileName));

    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName));

    public void WriteAllBytes(string fileName, ReadOnlySpan<byte> data) => AtomicFile.Write(PathOf(fileName), data);

    public void WriteAllText(string fileName, string text) => AtomicFile.Write(PathOf(fileName), System.Text.Encoding.UTF8.GetBytes(text));

    public void Delete(string fileName)
    {
        var p = PathOf(fileName);
        if (File.Exists(p)) File.Delete(p);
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

/// <summary>Replace-by-rename writes: a crash leaves either the old or the new complete file.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var name = System.IO.Path.GetFileName(path);
        // The temporary name carries the writer's process id, so two games sharing a data folder
        // never write into each other's temporary file; a file left by a writer that died is
        // removed by the next write of the same file.
        RemoveStrays(dir, name);
        var tmp = System.IO.Path.Combine(dir, $".{name}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    private static void RemoveStrays(string dir, string name)
    {
        string prefix = $".{name}.";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*tmp"))
            {
                var middle = System.IO.Path.GetFileName(file)[prefix.Length..^"tmp".Length].TrimEnd('.');
                // No id: left by an older build, which used one fixed name.
                if (middle.Length > 0 && (!int.TryParse(middle, out int pid) || pid == Environment.ProcessId || IsRunning(pid))) continue;
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
