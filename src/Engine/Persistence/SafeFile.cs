using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What stands at a path, links not followed.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Other }

/// <summary>Why a file was refused without being read or written.</summary>
public enum FileRefusal
{
    /// <summary>A symbolic link stands where the game keeps a file of its own.</summary>
    Link,
    /// <summary>A FIFO, device, socket or folder: reading it could block or never end.</summary>
    NotRegular,
    /// <summary>Larger than the reader's cap.</summary>
    TooLarge,
}

/// <summary>
/// A file the game would not read or write. An <see cref="IOException"/>, so code that handles
/// I/O errors handles these too; <see cref="Refusal"/> says which it is.
/// </summary>
public sealed class RefusedFileException(string path, FileRefusal refusal, string message) : IOException(message)
{
    public string FilePath { get; } = path;
    public FileRefusal Refusal { get; } = refusal;
}

/// <summary>
/// File access that cannot be turned against the player: files are created exclusively (never
/// through an existing link or file), renames replace only regular files, and reads take only
/// regular files up to a cap, without blocking on a FIFO.
/// </summary>
public static class SafeFile
{
    /// <summary>What stands at <paramref name="path"/>, without following a link there.</summary>
    public static FileKind KindOf(string path)
    {
        if (Native.Available)
            return Native.Stat(Native.AtFdCwd, path, Native.AtSymlinkNoFollow, out uint mode, out _) == 0 ? KindOfMode(mode) : FileKind.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind KindOfMode(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        _ => FileKind.Other,
    };

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Link => "a symbolic link",
        FileKind.Directory => "a folder",
        _ => "not a regular file (a FIFO, device or socket)",
    };

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/> bytes. A link is refused
    /// unless <paramref name="followLinks"/>; a FIFO, device or folder always is, and so is a larger
    /// file, all with a <see cref="RefusedFileException"/> that says so. A missing file throws
    /// <see cref="FileNotFoundException"/>, a forbidden one <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, bool followLinks = false)
    {
        using var handle = OpenForReading(path, followLinks);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(path, length, maxBytes);
        // Read one byte more than the cap, in case the file grew since its size was asked.
        var buffer = new byte[length];
        int done = 0;
        while (done < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(done), done);
            if (n <= 0) break;
            done += n;
        }
        if (done < buffer.Length) Array.Resize(ref buffer, done);
        Span<byte> extra = stackalloc byte[1];
        if (RandomAccess.Read(handle, extra, done) > 0) throw TooLarge(path, done + 1L, maxBytes);
        return buffer;
    }

    /// <summary><see cref="ReadAllBytes"/> decoded as UTF-8 (a byte order mark is skipped; bad bytes become U+FFFD).</summary>
    public static string ReadAllText(string path, long maxBytes, bool followLinks = false)
    {
        var bytes = ReadAllBytes(path, maxBytes, followLinks);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static RefusedFileException TooLarge(string path, long length, long maxBytes) =>
        new(path, FileRefusal.TooLarge, $"{path} is {Size(length)}, more than the {Size(maxBytes)} it can be");

    /// <summary>A byte count as people read it ("1.9 GB", "512 bytes").</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => $"{bytes / 1024.0:0.#} KB",
        < 1024L * 1024 * 1024 => $"{bytes / (1024.0 * 1024):0.#} MB",
        _ => $"{bytes / (1024.0 * 1024 * 1024):0.#} GB",
    };

    /// <summary>A regular file opened for reading (a link refused unless <paramref name="followLinks"/>, never a FIFO, device or folder).</summary>
    public static SafeFileHandle OpenRead(string path, bool followLinks = false) => OpenForReading(path, followLinks);

    private static SafeFileHandle OpenForReading(string path, bool followLinks)
    {
        if (!Native.Available)
        {
            var kind = KindOf(path);
            if (kind == FileKind.Link && followLinks) kind = File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
            if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (kind != FileKind.Regular) throw Refused(path, kind);
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Non-blocking, so a FIFO opens at once instead of waiting for a writer; its kind is then
        // asked of the open file, so nothing can be swapped in between.
        int flags = Native.ReadOnly | Native.NonBlock | Native.CloseOnExec | (followLinks ? 0 : Native.NoFollow);
        int fd = Native.Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ELoop) throw Refused(path, FileKind.Link);
            throw Native.Error(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int err = Native.Stat(fd, "", Native.AtEmptyPath, out uint mode, out _);
        if (err != 0)
        {
            handle.Dispose();
            throw Native.Error(err, path);
        }
        var found = KindOfMode(mode);
        if (found != FileKind.Regular)
        {
            handle.Dispose();
            throw Refused(path, found);
        }
        return handle;
    }

    private static RefusedFileException Refused(string path, FileKind kind) =>
        new(path, kind == FileKind.Link ? FileRefusal.Link : FileRefusal.NotRegular, $"{path} is {Describe(kind)}; left alone");

    /// <summary>
    /// Creates a new file for writing; throws <see cref="IOException"/> when anything (a file, a
    /// link, even one pointing nowhere) already has the name.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None) =>
        new(path, FileMode.CreateNew, FileAccess.Write, share, 4096, FileOptions.None);

    /// <summary>
    /// Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it only when
    /// it is a regular file or absent; a link, folder or FIFO there is left alone and
    /// <see cref="RefusedFileException"/> thrown.
    /// </summary>
    public static void Replace(string source, string destination)
    {
        var kind = KindOf(destination);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw Refused(destination, kind);
        File.Move(source, destination, overwrite: true);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> by writing a new file beside it
    /// (created exclusively, under a name that carries this process's id), flushing it to disk and
    /// renaming it over the old one: a crash leaves the old file or the new one, whole. The folder
    /// must exist. Temporary files left by writers that died are removed first.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data, bool flushToDisk = true)
    {
        // Refuse before writing anything, so a link in the way costs no temporary file.
        var kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw Refused(path, kind);
        var dir = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        RemoveStrays(dir, name);
        var (tmp, stream) = CreateTemporary(dir, name);
        try
        {
            using (stream)
            {
                stream.Write(data);
                stream.Flush(flushToDisk);
            }
            Replace(tmp, path);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>A new temporary file beside <paramref name="name"/>: ".name.&lt;pid&gt;.tmp", or ".name.&lt;pid&gt;-&lt;n&gt;.tmp" when something holds that name.</summary>
    public static (string Path, FileStream Stream) CreateTemporary(string dir, string name, FileShare share = FileShare.None)
    {
        for (int attempt = 0; ; attempt++)
        {
            string tmp = Path.Combine(dir, attempt == 0 ? $".{name}.{Environment.ProcessId}.tmp" : $".{name}.{Environment.ProcessId}-{attempt}.tmp");
            try { return (tmp, CreateNew(tmp, share)); }
            catch (IOException) when (attempt < 8 && KindOf(tmp) != FileKind.Missing)
            {
                if (KindOf(tmp) == FileKind.Link) Log.Warning($"{tmp} is a symbolic link; left alone");
            }
        }
    }

    /// <summary>
    /// Removes temporary files of <paramref name="name"/> whose writer is gone (or that an older
    /// build left under one fixed name). Another running game's files, and anything that is not a
    /// regular file, are left alone.
    /// </summary>
    public static void RemoveStrays(string dir, string name)
    {
        string prefix = $".{name}.";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^"tmp".Length].TrimEnd('.');
                int dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash >= 0) middle = middle[..dash];
                // No id: left by an older build, which used one fixed name.
                if (middle.Length > 0 && (!int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                    || pid == Environment.ProcessId || IsRunning(pid))) continue;
                if (KindOf(file) != FileKind.Regular) continue;
                TryDelete(file);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes every "*.tmp" file of <paramref name="dir"/> whose writer (the number before ".tmp",
    /// as <see cref="CreateTemporary"/> names them) is no longer running: files left by starts that
    /// were killed. For folders that hold only the game's own files (the content cache).
    /// </summary>
    public static int RemoveAllStrays(string dir)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*.tmp"))
            {
                var stem = Path.GetFileName(file)[..^".tmp".Length];
                var id = stem[(stem.LastIndexOf('.') + 1)..];
                int dash = id.IndexOf('-', StringComparison.Ordinal);
                if (dash >= 0) id = id[..dash];
                if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                    || pid == Environment.ProcessId || IsRunning(pid) || KindOf(file) != FileKind.Regular) continue;
                TryDelete(file);
                removed++;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    private static void TryDelete(string path)
    {
        try { if (KindOf(path) == FileKind.Regular) File.Delete(path); }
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

    /// <summary>The few calls the runtime does not offer: open without blocking or following a link, and the kind of a file.</summary>
    private static class Native
    {
        public const int ReadOnly = 0, NonBlock = 0x800, NoFollow = 0x20000, CloseOnExec = 0x80000;
        public const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
        public const int ELoop = 40;
        private const uint StatxType = 0x1, StatxSize = 0x200;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int OpenRaw([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int StatxRaw(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        private static bool Probe()
        {
            try { return Stat(AtFdCwd, "/", 0, out _, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        public static int Open(string path, int flags) => OpenRaw(path, flags, 0);

        /// <summary>0 with the mode and size, or the error number.</summary>
        public static int Stat(int dirfd, string path, int flags, out uint mode, out long size)
        {
            var buffer = new byte[256];
            mode = 0;
            size = 0;
            if (StatxRaw(dirfd, path, flags, StatxType | StatxSize, buffer) != 0) return Marshal.GetLastPInvokeError();
            mode = BitConverter.ToUInt16(buffer, 28);
            size = BitConverter.ToInt64(buffer, 40);
            return 0;
        }

        public static Exception Error(int errno, string path) => errno switch
        {
            2 => new FileNotFoundException($"Could not find file '{path}'.", path),
            20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
        };
    }
}
