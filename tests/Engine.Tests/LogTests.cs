/*
 * Checks the console log: its counters, the entries it keeps in memory and the lines it writes to
 * a file. The first test logs through the static Log class, which ends up in the host's console;
 * the other two use a ConsoleLog directly, without a host. Counters run on for the life of the
 * log, while the list of entries is cut back once it passes its capacity.
 */
namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void TheConsoleCountsAndKeepsEntriesWithTheirFrame()
    {
        using var t = new TestHost();
        Log.Info("one");
        t.Frames(2);
        Log.Warning("two");
        Log.Error("three");
        Log.Exception(new InvalidOperationException("four"), "Context");
        var c = t.Host.Console;
        // An exception counts as an error too, so one Error and one Exception give 2 errors and 1
        // exception.
        Assert.Equal((1, 1, 2, 1), (c.Infos, c.Warnings, c.Errors, c.Exceptions));
        Assert.Equal(new LogEntry(LogLevel.Info, "one", 0), c.Entries[0]);
        // Each entry is stamped with the number of frames run when it was written: 0 for the
        // first, 2 for this one.
        Assert.Equal(new LogEntry(LogLevel.Warning, "two", 2), c.Entries[1]);
        Assert.StartsWith("Context: InvalidOperationException: four", c.Entries[3].Message, StringComparison.Ordinal);
        Assert.True(c.Contains("two", LogLevel.Warning));
        Assert.False(c.Contains("two", LogLevel.Error));
        Assert.Equal(1, c.Count("thr"));
    }

    [Fact]
    public void OldEntriesGoFirstPastTheCapacity()
    {
        var c = new ConsoleLog(null, echo: false) { Capacity = 100 };
        for (int i = 0; i < 250; i++) c.Write(LogLevel.Info, $"line {i}");
        // The list is bounded but not promised to be exactly full. The newest line is kept, and
        // Infos still counts all 250 writes.
        Assert.True(c.Entries.Count <= 100);
        Assert.Equal("line 249", c.Entries[^1].Message);
        Assert.Equal(250, c.Infos);
    }

    [Fact]
    public void LinesGoToTheFileWithTheirLevel()
    {
        using var d = new TempDir();
        // The logs folder does not exist yet; opening the log has to create it.
        var path = d.File("logs/run.log");
        // The inner block closes the log before the file is read back below.
        using (var c = new ConsoleLog(path, echo: false))
        {
            c.Write(LogLevel.Warning, "careful");
            c.Write(LogLevel.Error, "broken");
            Assert.Equal(path, c.FilePath);
        }
        Assert.Equal(["[warning] careful", "[error] broken"], File.ReadAllLines(path));
    }
}
