// These tests hold threads on purpose and wait for them with a deadline.
#pragma warning disable xUnit1031

namespace Engine.Tests;

/// <summary>Links, FIFOs and oversize files in and around the data folder.</summary>
public class SafeFileTests
{
    /// <summary>
    /// Written into the file that a link points to and compared at the end, so any write through
    /// the link shows up.
    /// </summary>
    private const string Precious = "a file outside the data folder that must not change";

    /// <summary>
    /// .NET's File class has no call for making a FIFO, so the system's mkfifo does it. The exit
    /// code is checked, or a later test could run against a path that does not exist.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// A link planted where the game writes: the log, the temporary file of a save, the save
    /// itself and the preference file. The file it points to never changes, the link stays.
    /// </summary>
    [Theory]
    [InlineData("shifting-rooms.log")]
    [InlineData("temporary")]
    [InlineData("save.dat")]
    [InlineData("prefs.json")]
    public void ALinkInTheDataFolderIsLeftAloneAndNothingIsWrittenThroughIt(string where)
    {
        // The behaviour under test is checked on Linux; on other systems the test ends here.
        if (!OperatingSystem.IsLinux()) return;
        using var d = new TempDir();
        using var outside = new TempDir();
        string target = outside.File("victim.txt");
        File.WriteAllText(target, Precious);
        // The temporary name carries the process id, for example ".save.dat.1234.tmp", so the link
        // sits exactly where this process would put its temporary file. The save must still
        // succeed in that case.
        string link = where == "temporary" ? d.File($".save.dat.{Environment.ProcessId}.tmp") : d.File(where);
        File.CreateSymbolicLink(link, target);

        // The host is disposed before the final checks, so whatever it writes while closing is
        // covered too.
        using (var h = new EngineHost(new EngineOptions { DataDir = d.Path, EchoLog = false, Seed = 1 }))
        {
            Log.Info("a line for the log");
            Prefs.SetInt("x", 1);
            Prefs.Save();
            // Kept as a delegate because the save is expected to throw in one case and to succeed
            // in the others.
            Action write = () => h.Data.WriteAllBytes("save.dat", [1, 2, 3]);
            if (where == "save.dat")
            {
                var e = Assert.Throws<RefusedFileException>(write);
                Assert.Equal(FileRefusal.Link, e.Refusal);
                Assert.Contains(link, e.Message, StringComparison.Ordinal);
            }
            else
            {
                write();
                Assert.Equal([1, 2, 3], File.ReadAllBytes(d.File("save.dat")));
            }
            if (where == "prefs.json")
            {
                // Refusing the link does not throw from Prefs.Save; it shows as a blocked state
                // and an error in the console.
                Assert.True(Prefs.SaveBlocked);
                Assert.True(h.Console.Contains("symbolic link", LogLevel.Error));
            }
        }
        Assert.Equal(Precious, File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        // When the log's own path is the link, no line may go through it, so there is no log text
        // to look for.
        if (where != "shifting-rooms.log")
            Assert.Contains("a line for the log", File.ReadAllText(d.File("shifting-rooms.log")), StringComparison.Ordinal);
        // Nothing half-written is left beside the files.
        Assert.DoesNotContain(Directory.GetFiles(d.Path, "*.tmp"), f => f != link);
    }

    [Fact]
    public void ANewFileIsCreatedExclusively()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var d = new TempDir();
        // The link points to a name that does not exist. An ordinary create would follow it and
        // make "nowhere", which is checked below.
        File.CreateSymbolicLink(d.File("dangling"), d.File("nowhere"));
        File.WriteAllText(d.File("there"), "old");
        Assert.ThrowsAny<IOException>(() => SafeFile.CreateNew(d.File("dangling")).Dispose());
        Assert.ThrowsAny<IOException>(() => SafeFile.CreateNew(d.File("there")).Dispose());
        Assert.False(File.Exists(d.File("nowhere")));
        Assert.Equal("old", File.ReadAllText(d.File("there")));
        // The stream is closed before the file is read back, so the byte has reached the file.
        using (var s = SafeFile.CreateNew(d.File("fresh"))) s.WriteByte(7);
        Assert.Equal([7], File.ReadAllBytes(d.File("fresh")));
    }

    /// <summary>What a capped read makes of what stands at the path.</summary>
    [Theory]
    [InlineData("regular", null)]
    [InlineData("at the cap", null)]
    [InlineData("over the cap", FileRefusal.TooLarge)]
    [InlineData("fifo", FileRefusal.NotRegular)]
    [InlineData("folder", FileRefusal.NotRegular)]
    [InlineData("link", FileRefusal.Link)]
    [InlineData("followed link", null)]
    public void ReadsTakeOnlyRegularFilesUpToTheCap(string what, FileRefusal? refused)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var d = new TempDir();
        string path = d.File("f");
        // The target for both link cases; its 4 bytes tell a followed link from the 16-byte file
        // at the cap.
        File.WriteAllBytes(d.File("real"), [1, 2, 3, 4]);
        switch (what)
        {
            case "regular": File.WriteAllBytes(path, [1, 2, 3, 4]); break;
            case "at the cap": File.WriteAllBytes(path, new byte[16]); break;
            // One byte over the cap of 16 passed to the read below, while exactly 16 is still
            // accepted.
            case "over the cap": File.WriteAllBytes(path, new byte[17]); break;
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // "link" and "followed link" build the same thing and differ only in the followLinks
            // argument below.
            default: File.CreateSymbolicLink(path, d.File("real")); break;
        }
        // A FIFO with no writer would block a plain read forever: the read runs apart, and must end.
        var read = Task.Run(() => SafeFile.ReadAllBytes(path, 16, followLinks: what == "followed link"));
        // Waiting on the handle reports only whether the task ended. Task.Wait would rethrow a
        // refusal here, before it could be examined.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the read hung");
        if (refused is null)
        {
            Assert.Equal(what == "at the cap" ? 16 : 4, read.Result.Length);
            return;
        }
        // The task wraps its failure in an AggregateException, so the refusal is the inner one.
        var e = Assert.IsType<RefusedFileException>(read.Exception!.InnerException);
        Assert.Equal(refused, e.Refusal);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        if (refused == FileRefusal.TooLarge) Assert.Contains("17 bytes, more than the 16 bytes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsNotFound()
    {
        using var d = new TempDir();
        // A missing file gives the usual exception and not a refusal, so callers can tell "not
        // there" from "not acceptable".
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(d.File("none"), 10));
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(d.File("none")));
    }

    [Fact]
    public void RenamesReplaceOnlyRegularFiles()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var d = new TempDir();
        File.WriteAllText(d.File("new"), "new");
        Directory.CreateDirectory(d.File("folder"));
        MakeFifo(d.File("fifo"));
        File.WriteAllText(d.File("plain"), "old");
        // Both attempts use the same source, which a refused replace must leave in place: the
        // successful one below still needs it.
        foreach (var blocked in new[] { "folder", "fifo" })
            Assert.Throws<RefusedFileException>(() => SafeFile.Replace(d.File("new"), d.File(blocked)));
        // The folder and the FIFO must still be what they were after the refusals.
        Assert.Equal(FileKind.Directory, SafeFile.KindOf(d.File("folder")));
        Assert.Equal(FileKind.Other, SafeFile.KindOf(d.File("fifo")));
        SafeFile.Replace(d.File("new"), d.File("plain"));
        Assert.Equal("new", File.ReadAllText(d.File("plain")));
    }

    /// <summary>The last run's log stays until this run writes its first line (a full disk keeps it whole).</summary>
    [Fact]
    public void TheLastLogIsKeptUntilTheNewOneHasALine()
    {
        using var d = new TempDir();
        string path = d.File("run.log");
        File.WriteAllText(path, "[info] the last run\n");
        using (var c = new ConsoleLog(path, echo: false))
        {
            // Opening the log must not touch the old text; the first write is what replaces it.
            Assert.Equal("[info] the last run\n", File.ReadAllText(path));
            c.Write(LogLevel.Info, "this run");
            Assert.Equal(["[info] this run"], File.ReadAllLines(path));
            c.Write(LogLevel.Info, "more");
        }
        Assert.Equal(["[info] this run", "[info] more"], File.ReadAllLines(path));
        // A run that opens the log and writes nothing leaves the previous lines as they were.
        using (new ConsoleLog(path, echo: false)) { }
        Assert.Equal(["[info] this run", "[info] more"], File.ReadAllLines(path));
        // No second file may remain beside the log once it is closed.
        Assert.Equal(["run.log"], Directory.GetFiles(d.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void TemporaryFilesOfDeadWritersGoButLinksStay()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var d = new TempDir();
        using var outside = new TempDir();
        File.WriteAllText(outside.File("victim"), Precious);
        // The process id in the name is far above what Linux hands out, so no running process can
        // own the file.
        File.WriteAllText(d.File(".save.dat.2147483646.tmp"), "dead writer");
        // The form with "-2" after the id has to be recognised as a temporary file of the same
        // save as well.
        File.WriteAllText(d.File(".save.dat.2147483646-2.tmp"), "dead writer, second name");
        // Its id is just as dead as the others, so being a link is the only thing that keeps it
        // from removal.
        File.CreateSymbolicLink(d.File(".save.dat.2147483645.tmp"), outside.File("victim"));
        SafeFile.RemoveStrays(d.Path, "save.dat");
        Assert.Equal([".save.dat.2147483645.tmp"], Directory.GetFiles(d.Path).Select(Path.GetFileName));
        Assert.Equal(Precious, File.ReadAllText(outside.File("victim")));
    }
}
