using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace ShiftingRooms;

/// <summary>
/// Keeps generated content (music beds, sounds, painted surfaces) in the data folder's "cache"
/// folder, so a start reads some megabytes instead of making them again. Each file carries the
/// version key of the code that made it; another key, a short or unreadable file all mean
/// "make it again", and the new result replaces the file in the background. Files of other
/// builds and of earlier formats are removed in the background (<see cref="RemoveStale"/>).
/// </summary>
public sealed class ContentCache : IContentStore
{
    public const string FolderName = "cache";
    private static readonly byte[] s_magic = "SRCONTENT1\n"u8.ToArray();
    // The openings of every format this cache has written ("SRSAMPLES1" was the first, sounds only).
    private static readonly byte[][] s_formats = ["SRCONTENT"u8.ToArray(), "SRSAMPLES"u8.ToArray()];
    private const long MaxBytes = 256L << 20;
    private readonly string _folder;
    private readonly byte[] _key;
    private int _warned;
    // Names this run has asked for (under the lock of _key): the sweep never removes one, so it
    // cannot take away a file written over an old one between its look and its delete.
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);

    public ContentCache(string folder, string versionKey)
    {
        _folder = folder;
        _key = Encoding.UTF8.GetBytes(versionKey);
    }

    /// <summary>The cache of a data folder, keyed to this build of the code that makes the content.</summary>
    public static ContentCache In(DataFolder data) => new(Path.Combine(data.Path, FolderName), BuildKey());

    /// <summary>Removes the temporary files of starts that were killed while writing; returns how many.</summary>
    public int RemoveLeftovers() => Directory.Exists(_folder) ? SafeFile.RemoveAllStrays(_folder) : 0;

    /// <summary>
    /// Starts removing, on a worker, the cache files this build cannot read: those of other builds
    /// (another version key), of earlier formats, and ones cut short. Names replaced as content is
    /// made went anyway; this takes the ones no build in use asks for any more (content renamed or
    /// gone), which otherwise stay for good. Files not of this cache's formats (the compile
    /// profiles), temporary files, links and folders are left alone. The task gives how many went.
    /// </summary>
    public Task<int> RemoveStale() =>
        Directory.Exists(_folder) ? Task.Factory.StartNew(RemoveStaleNow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default) : Task.FromResult(0);

    internal int RemoveStaleNow()
    {
        int removed = 0;
        long bytes = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(_folder))
            {
                string name = Path.GetFileName(path);
                // Temporary files may be another start's, still being written (RemoveLeftovers takes dead ones).
                if (name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                if (SafeFile.KindOf(path) != FileKind.Regular || !Stale(path, out long length)) continue;
                lock (_key)
                {
                    if (_claimed.Contains(name)) continue;
                    try { File.Delete(path); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                }
                removed++;
                bytes += length;
            }
        }
        // The folder went or cannot be listed: nothing to tidy this time.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"Removed {removed} content cache files this build cannot read ({bytes / (1024.0 * 1024.0):0.0} MB) from {_folder}");
        return removed;
    }

    // One of this cache's formats, but not this build's: another opening, another key, or too short.
    private bool Stale(string path, out long length)
    {
        length = 0;
        try
        {
            using var f = SafeFile.OpenRead(path);
            length = RandomAccess.GetLength(f);
            int header = s_magic.Length + 4 + _key.Length + 4;
            Span<byte> head = stackalloc byte[header];
            int n = RandomAccess.Read(f, head, 0);
            head = head[..n];
            bool ours = false;
            foreach (var format in s_formats) ours |= head.StartsWith(format);
            if (!ours) return false;
            return n < header || !head.StartsWith(s_magic) || BitConverter.ToInt32(head[s_magic.Length..]) != _key.Length
                || !head.Slice(s_magic.Length + 4, _key.Length).SequenceEqual(_key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Changes whenever the game or the engine is built from other sources, or runs on another runtime.</summary>
    public static string BuildKey() =>
        $"{typeof(IContentStore).Assembly.ManifestModule.ModuleVersionId}/{typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId}/{Environment.Version}";

    /// <summary>
    /// Compiles on a background thread, from the start on, the methods the last such start
    /// compiled, in the order it needed them (the runtime's multicore JIT), and records this
    /// start's for the next. A start is mostly compiling code (a debug build has none
    /// precompiled), and the main thread then finds much of it done. Kept in the content cache:
    /// a fresh cache starts without it. Called first thing, before the command line is parsed, so
    /// it reads the two options it needs itself; a window run only (<c>--headless</c> and the
    /// tool commands compile other code). A data folder that does not exist yet is left to the
    /// run to make: <see cref="StartJitProfile(string?)"/> then starts the profile.
    /// </summary>
    public static void StartJitProfile(IReadOnlyList<string> args)
    {
        string? dataDir = null, scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (i == 0 && !a.StartsWith('-')) return;
            if (a is "--help" or "-h" or "-?" or "--version" || Named(a, "--headless", out _)) return;
            if (Value(args, ref i, "--data-dir") is { } d) dataDir = d;
            else if (Value(args, ref i, "--scene") is { } sc) scene = sc;
        }
        try
        {
            var cache = new ContentCache(Path.Combine(new DataFolder(dataDir).Path, FolderName), "");
            if (Directory.Exists(cache._folder)) cache.StartJitProfile(scene);
        }
        // Only a head start: a bad folder is the command line's to report.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    // The option's value as the command line reads it: "--name value", "--name=value" or "--name:value".
    // Missing one of the forms here would start the profile in another data folder than the run's.
    private static string? Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (!Named(args[i], name, out var inline)) return null;
        if (inline is not null) return inline;
        return i + 1 < args.Count ? args[++i] : null;
    }

    private static bool Named(string arg, string name, out string? inline)
    {
        inline = null;
        if (!arg.StartsWith(name, StringComparison.Ordinal)) return false;
        if (arg.Length == name.Length) return true;
        if (arg[name.Length] is not ('=' or ':')) return false;
        inline = arg[(name.Length + 1)..];
        return true;
    }

    /// <summary>Starts the profile of a window run starting on <paramref name="scene"/> (null: the default scene) unless it runs already.</summary>
    public void StartJitProfile(string? scene)
    {
        if (s_jitProfile) return;
        try
        {
            string name = Path.GetFileName(PathOf($"start-{scene ?? "default"}")) + ".jit";
            Directory.CreateDirectory(_folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(_folder);
            System.Runtime.ProfileOptimization.StartProfile(name);
            s_jitProfile = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    private static bool s_jitProfile;

    /// <summary>Files written in the background that have not finished yet.</summary>
    internal Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>Waits up to <paramref name="limit"/> for the files still being written.</summary>
    public void Flush(TimeSpan limit)
    {
        Task pending;
        lock (_key) pending = Pending;
        pending.Wait(limit);
    }

    public T[] GetOrMake<T>(string key, Func<T[]> make) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(make);
        // The element type is part of the name: the same key never reads back as another type.
        string path = PathOf(key) + "." + typeof(T).Name;
        lock (_key) _claimed.Add(Path.GetFileName(path));
        if (Read<T>(path) is { } kept) return kept;
        var made = make();
        // Writing is not on anyone's way: the caller gets the samples now.
        var write = Task.Run(() => Write(path, made));
        lock (_key) Pending = Task.WhenAll(Pending, write);
        return made;
    }

    private string PathOf(string key)
    {
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_')
                throw new ArgumentException($"cache key '{key}' is not a plain name", nameof(key));
        return Path.Combine(_folder, key);
    }

    private T[]? Read<T>(string path) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) return null;
        try
        {
            using var f = SafeFile.OpenRead(path);
            long length = RandomAccess.GetLength(f);
            int header = s_magic.Length + 4 + _key.Length + 4;
            if (length < header) return null;
            Span<byte> head = stackalloc byte[header];
            if (RandomAccess.Read(f, head, 0) != header) return null;
            if (!head[..s_magic.Length].SequenceEqual(s_magic)) return null;
            int at = s_magic.Length;
            if (BitConverter.ToInt32(head[at..]) != _key.Length || !head.Slice(at + 4, _key.Length).SequenceEqual(_key)) return null;
            int count = BitConverter.ToInt32(head[(at + 4 + _key.Length)..]);
            if (count is < 1 || (long)count * Unsafe.SizeOf<T>() > MaxBytes || length != header + (long)count * Unsafe.SizeOf<T>()) return null;
            var samples = new T[count];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            for (int done = 0; done < bytes.Length;)
            {
                int n = RandomAccess.Read(f, bytes[done..], header + done);
                if (n <= 0) return null;
                done += n;
            }
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private void Write<T>(string path, T[] samples) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) return;
        try
        {
            var head = new byte[s_magic.Length + 4 + _key.Length + 4];
            s_magic.CopyTo(head, 0);
            int at = s_magic.Length;
            BitConverter.TryWriteBytes(head.AsSpan(at), _key.Length);
            _key.CopyTo(head, at + 4);
            BitConverter.TryWriteBytes(head.AsSpan(at + 4 + _key.Length), samples.Length);
            // Replaced by rename, so a reader sees the old file or the whole new one. Not forced to
            // disk: a cache lost in a crash is only made again (a cut-short file fails the length check).
            Directory.CreateDirectory(_folder);
            var (tmp, f) = SafeFile.CreateTemporary(_folder, Path.GetFileName(path));
            try
            {
                using (f)
                {
                    f.Write(head);
                    f.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
                }
                SafeFile.Replace(tmp, path);
            }
            finally { if (SafeFile.KindOf(tmp) == FileKind.Regular) File.Delete(tmp); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its time; say so once.
            if (Interlocked.Exchange(ref _warned, 1) == 0) Log.Warning($"Cannot keep generated content in {_folder}: {e.Message}");
        }
    }
}
