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

    private static ConsoleLog Sink => EngineHost.CurrentOrNull?.Console ?? ConsoleLog.Fallback;
}

public sealed class ConsoleLog : IDisposable
{
    internal static readonly ConsoleLog Fallback = new(null, echo: true);
    private readonly List<LogEntry> _entries = new();
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private Func<int>? _frame;

    public ConsoleLog(string? filePath, bool echo)
    {
        Echo = echo;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (IOException e) { Console.Error.WriteLine($"[warning] log file {filePath} not writable: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"[warning] log file {filePath} not writable: {e.Message}"); }
    }

    public bool Echo { get; set; }
    public string? FilePath { get; private set; }
    public int Infos { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    /// <summary>Exceptions caught from callbacks and routines.</summary>
    public int Exceptions { get; private set; }
    /// <summary>Cap of entries kept in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 20000;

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
        int frame = _frame?.Invoke() ?? 0;
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info: Infos++; break;
                case LogLevel.Warning: Warnings++; break;
                default: Errors++; break;
            }
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 10);
            _entries.Add(new LogEntry(level, message, frame));
            string line = level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warning] ", _ => "[error] " } + message;
            if (Echo) Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { _file = null; }
        }
    }

    public void WriteException(Exception e, string context)
    {
        lock (_gate) Exceptions++;
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
