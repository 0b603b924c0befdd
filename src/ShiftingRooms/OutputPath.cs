using Engine;

namespace ShiftingRooms;

/// <summary>
/// Checks a file the player asked the game to write (a report, a screenshot, an export) before
/// anything runs, so a mistake costs no run: its folder must exist (none is made) and be
/// writable, and the name must not be a folder, a link or anything but a file.
/// </summary>
internal static class OutputPath
{
    /// <summary>What keeps <paramref name="fullPath"/> from being written, or null.</summary>
    public static string? Problem(string fullPath)
    {
        var kind = SafeFile.KindOf(fullPath);
        if (kind == FileKind.Directory) return $"{fullPath} is a folder; give a file name";
        if (kind == FileKind.Link) return $"{fullPath} is a symbolic link; give the file itself";
        if (kind == FileKind.Other) return $"{fullPath} is not a regular file";
        var dir = Path.GetDirectoryName(fullPath);
        if (dir is null || Path.GetFileName(fullPath).Length == 0) return $"{fullPath} is not a file name";
        if (!Directory.Exists(dir))
        {
            for (var d = dir; d is not null; d = Path.GetDirectoryName(d))
                if (File.Exists(d)) return $"{fullPath}: {d} is a file, not a folder";
            return $"{fullPath}: the folder {dir} does not exist (make it first)";
        }
        // Only trying tells whether the folder takes a new file (a read-only mount, a folder of another user).
        try
        {
            var (probe, stream) = SafeFile.CreateTemporary(dir, Path.GetFileName(fullPath));
            stream.Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{fullPath}: the folder {dir} cannot be written ({e.Message})";
        }
        return null;
    }
}
