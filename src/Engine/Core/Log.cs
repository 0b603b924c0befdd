/*
 * Carries each message to a capped in-memory list, to standard error if echo is on, and to a file
 * if one is open. The static Log methods pick a ConsoleLog on every call and end in its Write,
 * which does the counting, storing and output under one lock, so concurrent messages keep the same
 * order in all three. The file begins under a temporary name and replaces the earlier log once its
 * first line is written. A failed file write or replacement ends file logging only.
 */
using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine console: standard error, a log file in the data folder, and memory for tests.</summary>
public static class Log
{
    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Sink.WriteException(e, context);

    /// <summary>
    /// Resolved per call, so messages logged while no host is current are counted and kept in the
    /// fallback, not in a host's log.
    /// </summary>
    private static ConsoleLog Sink => EngineHost.CurrentOrNull?.Console ?? ConsoleLog.Fallback;
}

public sealed class ConsoleLog : IDisposable
{
    internal static readonly ConsoleLog Fallback = new(null, echo: true);
    private readonly List<LogEntry> _entries = new();
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private Func<int>? _frame;

    // The new log is written beside the old one and takes its name with its first line, so a
    // run that cannot write (a full disk) leaves the last log as it was.
    private string? _pendingPath;

    /// <summary>
    /// A null path gives a log without a file. I/O and access failures are reported on standard
    /// error instead of thrown, leaving _file null.
    /// </summary>
    public ConsoleLog(string? filePath, bool echo)
    {
        Echo = echo;
        if (filePath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(filePath)!;
            Directory.CreateDirectory(dir);
            var kind = SafeFile.KindOf(filePath);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                Console.Error.WriteLine($"[warning] log file {filePath} is {(kind == FileKind.Link ? "a symbolic link" : "not a regular file")}; left alone, logging to standard error only");
                return;
            }
            // Runs before this run's temporary is created, so the cleanup cannot take it.
            SafeFile.RemoveStrays(dir, Path.GetFileName(filePath));
            var (tmp, stream) = SafeFile.CreateTemporary(dir, Path.GetFileName(filePath), FileShare.ReadWrite);
            // AutoFlush pushes each line out within WriteLine, so a full disk shows up there,
            // before the earlier log is replaced.
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _pendingPath = tmp;
            FilePath = filePath;
        }
        catch (IOException e) { Console.Error.WriteLine($"[warning] log file {filePath} not writable: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"[warning] log file {filePath} not writable: {e.Message}"); }
    }

    /// <summary>
    /// Call with _gate held. Once the first line has moved the file into place, _pendingPath is
    /// null and later lines only append.
    /// </summary>
    private void WriteToFile(string line)
    {
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (IOException) { DropFile(); return; }
        if (_pendingPath is null) return;
        try { SafeFile.Replace(_pendingPath, FilePath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] log file {FilePath}: {e.Message}; logging to standard error only");
            DropFile();
            return;
        }
        _pendingPath = null;
    }

    // A log that cannot be written stops; one not yet in place is removed, keeping the last.
    private void DropFile()
    {
        // Closed before the delete, as Windows can refuse to delete an open file. Closing may
        // flush and fail again, which is ignored.
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        if (_pendingPath is null) return;
        try { File.Delete(_pendingPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _pendingPath = null;
    }

    public bool Echo { get; set; }
    /// <summary>
    /// Set once the temporary opens and kept after DropFile, so a value here does not prove that
    /// lines still reach the file.
    /// </summary>
    public string? FilePath { get; private set; }
    public int Infos { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    /// <summary>Exceptions caught from callbacks and routines.</summary>
    public int Exceptions { get; private set; }
    /// <summary>Cap of entries kept in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>
    /// Until this is called, entries carry frame 0.
    /// </summary>
    internal void BindFrame(Func<int> frame) => _frame = frame;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Counts entries still in memory, not occurrences: a message holding the fragment twice adds
    /// one.
    /// </summary>
    public int Count(string fragment)
    {
        int n = 0;
        lock (_gate)
            foreach (var e in _entries)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Write(LogLevel level, string message)
    {
        // Read before taking the lock, so the callback never runs while this call holds _gate.
        int frame = _frame?.Invoke() ?? 0;
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info: Infos++; break;
                case LogLevel.Warning: Warnings++; break;
                default: Errors++; break;
            }
            // Drops a tenth at once to spare a shift of the list per message: at 20000 entries the
            // oldest 2000 go. The level counters keep their totals.
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 10);
            _entries.Add(new LogEntry(level, message, frame));
            string line = level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warning] ", _ => "[error] " } + message;
            if (Echo) Console.Error.WriteLine(line);
            WriteToFile(line);
        }
    }

    public void WriteException(Exception e, string context)
    {
        // An exception raises both Exceptions and, through Write, Errors.
        lock (_gate) Exceptions++;
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Still pending means no line reached the file, so the temporary is deleted and the
            // earlier log stays. Later writes still reach memory and echo.
            if (_pendingPath is not null) DropFile();
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }
}
