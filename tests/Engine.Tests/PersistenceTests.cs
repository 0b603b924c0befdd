/*
 * Checks what is kept on disk: preferences in prefs.json, the data folder's writes and name rules,
 * and the default folder. Most tests put a file in a TempDir, open a host on it and read the
 * result through the static Prefs class or the host's own store. A host loads the preferences when
 * it starts and saves them when it is disposed, so a round trip needs the first host closed before
 * the second opens. A file that can't be fully read is moved aside under a dated name, and the
 * readable entries live on.
 */
using CsCheck;
namespace Engine.Tests;

/// <summary>A fresh temporary data folder per test.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps tests that run side by side out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sr-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Removes the folder with all its contents. An IOException is swallowed, so a file still held
    /// open does not fail the test; other exceptions pass through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PersistenceTests
{
    /// <summary>
    /// Uses a real folder, unlike an in-memory host. Close one host before opening the next on the
    /// same folder, since both use the same files and the static Prefs.
    /// </summary>
    private static EngineHost Host(TempDir d) => new(new EngineOptions { DataDir = d.Path, EchoLog = false, Seed = 1 });

    [Fact]
    public void PreferencesRoundTripThroughTheJsonFile()
    {
        using var d = new TempDir();
        using (var h = Host(d))
        {
            Prefs.SetInt("_Tutorial", 1);
            Prefs.SetFloat("SFX", 0.25f);
            // JSON has no number for NaN or infinity, so these two test that such values still
            // survive the file.
            Prefs.SetFloat("Odd", float.NaN);
            Prefs.SetFloat("Far", float.PositiveInfinity);
            Prefs.SetString("Name", "é \"quoted\"");
            Prefs.SetInt("Kind", 3);
            // Storing a string under a key that held an int removes the int, which is why
            // GetInt("Kind") gives 0 below.
            Prefs.SetString("Kind", "now a string"); // one kind per key
            Prefs.Save();
        }
        // A save must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(d.Path, "*.tmp"));
        using var h2 = Host(d);
        Assert.Equal(1, Prefs.GetInt("_Tutorial"));
        Assert.Equal(0.25f, Prefs.GetFloat("SFX"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("Far"));
        Assert.Equal("é \"quoted\"", Prefs.GetString("Name"));
        Assert.Equal("now a string", Prefs.GetString("Kind"));
        Assert.Equal(0, Prefs.GetInt("Kind"));
        // A missing key returns the caller's default, and 0 when none is given.
        Assert.Equal(5, Prefs.GetInt("Missing", 5));
        Assert.Equal(1f, Prefs.GetFloat("Music", 1f));
        Prefs.DeleteKey("SFX");
        Assert.False(Prefs.HasKey("SFX"));
        Assert.Equal(0, h2.Console.Errors);
    }

    /// <summary>
    /// Each row breaks the document as a whole: bad syntax, a root that is not an object, a missing
    /// brace, a second value after the end, or a trailing comma. Nothing is salvaged then, even
    /// where "a": 1 could be made out.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"a\"")]
    [InlineData("{\"int\": {\"a\": 1}")]
    [InlineData("{\"int\": {\"a\": 1}} {}")]
    [InlineData("{\"int\": {\"a\": 1,}}")]
    public void ACorruptPreferenceFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("prefs.json"), content);
        using var h = Host(d);
        Assert.False(Prefs.HasKey("a"));
        Assert.True(h.Console.Contains("is unreadable", LogLevel.Error));
        var aside = Directory.GetFiles(d.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The copy set aside has the same content, so a player's settings can still be rescued by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // With the bad file out of the way, saving works again and writes a new prefs.json.
        Prefs.SetInt("b", 2);
        Prefs.Save();
        Assert.Contains("\"b\": 2", File.ReadAllText(d.File("prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// A preference document with damaged entries: what the store keeps, and the faults it names
    /// (one word of each, in order). Nothing named: the file is read as it stands and left alone.
    /// </summary>
    public static TheoryData<string, string[], string[]> DamagedEntries => new()
    {
        { """{"int": {"MasterVolume": "loud", "Shadows": 2}, "float": {"Music": 0.5}}""", ["int.Shadows=2", "float.Music=0.5"], ["int.MasterVolume"] },
        { """{"float": {"a": true, "b": 1, "c": null, "d": "NaN", "e": "loud"}}""", ["float.b=1", "float.d=NaN"], ["float.a", "float.c", "float.e"] },
        { """{"int": {"a": 1.5, "b": 3000000000, "c": [1, {"x": 2}], "d": {"e": 1}, "f": -7}}""", ["int.f=-7"], ["int.a", "int.b", "int.c", "int.d"] },
        { """{"string": {"a": "\ud800", "b": "ok", "c": 4}}""", ["string.b=ok"], ["string.a", "string.c"] },
        { """{"string": {"\udc00": "x", "k": "v"}}""", ["string.k=v"], ["\\udc00"] },
        { """{"colour": {"x": 1}, "int": {"a": 1}, "sound": 3}""", ["int.a=1"], ["colour", "sound"] },
        { """{"int": 5, "string": {"s": "x"}}""", ["string.s=x"], ["'int'"] },
        { """{"int": {"a": 1, "a": 2}}""", ["int.a=2"], ["int.a"] },
        { """{"int": {"b": 1}, "int": {"c": 2}}""", ["int.b=1", "int.c=2"], [] },
        { """{"int": {}, "float": {}, "string": {}}""", [], [] },
    };

    /// <summary>
    /// Damage inside a well-formed document costs only the entries concerned. For a repeated key
    /// such as "a": 1, "a": 2 the last value wins, but the repeat is named as a fault; a repeated
    /// section is merged and no fault is named.
    /// </summary>
    [Theory, MemberData(nameof(DamagedEntries))]
    public void OnlyTheUnreadableEntriesOfAPreferenceFileAreDropped(string content, string[] kept, string[] named)
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("prefs.json"), content);
        using (var h = Host(d))
        {
            // Both sides are sorted the same way, so the order in the file does not matter for
            // kept values. For the faults below it does: they are compared index by index.
            Assert.Equal(kept.Order(StringComparer.Ordinal), Entries(h.Prefs));
            Assert.Equal(named.Length, h.Prefs.DroppedEntries.Count);
            for (int i = 0; i < named.Length; i++) Assert.Contains(named[i], h.Prefs.DroppedEntries[i], StringComparison.Ordinal);
            Assert.Equal(named.Length > 0, Prefs.UnreadableNotice);
            var errors = h.Console.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            if (named.Length == 0)
            {
                // With no faults the start must not touch the file: no error line, nothing set
                // aside and the same text on disk.
                Assert.Empty(errors);
                Assert.Null(Prefs.KeptAsideFile);
                Assert.Equal(content, File.ReadAllText(d.File("prefs.json")));
                return;
            }
            // One line names every fault and where the file went; the file itself is kept whole.
            var line = Assert.Single(errors).Message;
            foreach (var n in named) Assert.Contains(n, line, StringComparison.Ordinal);
            Assert.Contains(Prefs.KeptAsideFile!, line, StringComparison.Ordinal);
            Assert.Equal(content, File.ReadAllText(d.File(Prefs.KeptAsideFile!)));
        }
        // What was kept is on disk before anything else is saved, and reads back clean.
        var again = new PreferenceStore();
        // FromJson returns the faults it found, so an empty result means the rewritten file is
        // fully readable.
        Assert.Empty(again.FromJson(File.ReadAllText(d.File("prefs.json"))));
        Assert.Equal(kept.Order(StringComparer.Ordinal), Entries(again));
        using var h2 = Host(d);
        Assert.False(Prefs.UnreadableNotice);
        // The second start finds a good file, so the count of files set aside stays at one.
        Assert.Single(Directory.GetFiles(d.Path, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// Flattens a store into sorted "kind.key=value" lines for comparing. Floats use the invariant
    /// culture, so 0.5 does not become "0,5" on a machine with other settings.
    /// </summary>
    private static IEnumerable<string> Entries(PreferenceStore s) =>
        s.Ints.Select(p => $"int.{p.Key}={p.Value}")
            .Concat(s.Floats.Select(p => $"float.{p.Key}={p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"))
            .Concat(s.Strings.Select(p => $"string.{p.Key}={p.Value}"))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// What the store tells of the file found at start ("good": readable; "corrupt": kept aside;
    /// "stuck": corrupt and every name it could be kept as is taken, so it must never be written over).
    /// </summary>
    [Theory]
    [InlineData("good")]
    [InlineData("corrupt")]
    [InlineData("stuck")]
    [InlineData("partly")]
    [InlineData("partly stuck")]
    public void AnUnreadablePreferenceFileIsToldUntilDismissed(string found)
    {
        using var d = new TempDir();
        bool partly = found.StartsWith("partly", StringComparison.Ordinal);
        // The partly damaged document has one entry of the wrong kind, a, and one good entry, c,
        // which must still be readable.
        string content = found == "good" ? "{\"int\": {\"a\": 1}}" : partly ? "{\"int\": {\"a\": \"x\", \"c\": 3}}" : "{ not json";
        File.WriteAllText(d.File("prefs.json"), content);
        // Folders take the names for every second from 5 before now to 59 after, so whatever
        // moment the host picks for its dated name, that name is in use.
        if (found.EndsWith("stuck", StringComparison.Ordinal))
            for (int s = -5; s < 60; s++)
                Directory.CreateDirectory(d.File("prefs.json.corrupt-" + DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));
        using var h = Host(d);
        bool stuck = found.EndsWith("stuck", StringComparison.Ordinal);
        Assert.Equal(found != "good", Prefs.UnreadableNotice);
        // If the file can't be set aside, saving is blocked, because a save would destroy the only
        // copy.
        Assert.Equal(stuck, Prefs.SaveBlocked);
        // The good entry is available even in the stuck case; a failed move aside does not cost
        // the values that were read.
        Assert.Equal(partly ? 3 : 0, Prefs.GetInt("c"));
        Assert.Equal(partly ? 1 : 0, Prefs.DroppedEntries.Count);
        if (found is "corrupt" or "partly")
        {
            Assert.StartsWith("prefs.json.corrupt-", Prefs.KeptAsideFile, StringComparison.Ordinal);
            Assert.Equal(content, File.ReadAllText(d.File(Prefs.KeptAsideFile!)));
        }
        else Assert.Null(Prefs.KeptAsideFile);
        Prefs.SetInt("b", 2);
        Prefs.Save();
        // When stuck, the save leaves the old text in place. Otherwise the file now holds b and
        // differs from what was found.
        Assert.Equal(stuck, File.ReadAllText(d.File("prefs.json")) == content);
        // Dismissing only silences the notice. The block on saving stays, since the unreadable
        // file is still there.
        Prefs.DismissUnreadableNotice();
        Assert.False(Prefs.UnreadableNotice);
        Assert.Equal(stuck, Prefs.SaveBlocked);
    }

    /// <summary>
    /// Generated damage to a prefs.json (characters changed, cut or inserted): a start never throws,
    /// and the file is either read as it stands or kept aside byte for byte, the store then empty
    /// or, when only entries were dropped, holding what the rewritten file holds.
    /// </summary>
    [Fact]
    public void GeneratedPreferenceFilesAreReadOrKeptAside()
    {
        using var d = new TempDir();
        // A valid document with all three sections, including a float stored as the text "NaN", so
        // that edits can hit each kind of entry.
        const string good = "{\n  \"int\": {\"_Tutorial\": 1},\n  \"float\": {\"SFX\": 0.5, \"Music\": 1, \"Odd\": \"NaN\"},\n  \"string\": {\"0_Puzzles_3\": \"T_:F_1_:\"}\n}";
        // One edit is a position, a character and a way: 0 replaces, 1 inserts, 2 removes. The
        // characters are mostly JSON punctuation, digits and parts of escapes and section names,
        // which damage the structure more often than random letters would.
        var edit = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Char["{}[]\",:0123456789-eE.\\ud80 abintfloatsrg"], Gen.Int[0, 2]);
        // Each sample applies 1 to 6 edits. The samples share one folder and the static Prefs, so
        // they have to run one after another on a single thread.
        edit.Array[1, 6].Sample(edits =>
        {
            var text = new System.Text.StringBuilder(good);
            foreach (var (at, c, how) in edits)
            {
                // Positions were drawn for the full text; after removals it may be shorter, so the
                // index is held to the last character.
                int i = Math.Min(at, text.Length - 1);
                if (i < 0) break;
                if (how == 0) text[i] = c;
                else if (how == 1) text.Insert(i, c);
                else text.Remove(i, 1);
            }
            // Clears what the previous sample left, its files set aside included, so that each
            // start sees only its own prefs.json.
            foreach (var f in Directory.GetFiles(d.Path)) File.Delete(f);
            // Written and compared as bytes, so that no text decoding can hide a difference.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text.ToString());
            File.WriteAllBytes(d.File("prefs.json"), bytes);
            using var h = new EngineHost(new EngineOptions { DataDir = d.Path, EchoLog = false, Seed = 1 });
            Assert.Equal(0, h.Console.Exceptions);
            if (Prefs.KeptAsideFile is { } aside)
            {
                Assert.Equal(bytes, File.ReadAllBytes(d.File(aside)));
                // A file set aside with no dropped entries was unreadable as a whole, so the store
                // must be empty.
                if (h.Prefs.DroppedEntries.Count == 0) Assert.Equal(0, h.Prefs.Ints.Count + h.Prefs.Floats.Count + h.Prefs.Strings.Count);
                else
                {
                    var written = new PreferenceStore();
                    // The host is still open and nothing was saved by the test, so this reads what
                    // the start itself wrote.
                    Assert.Empty(written.FromJson(File.ReadAllText(d.File("prefs.json"))));
                    Assert.Equal(Entries(h.Prefs), Entries(written));
                }
            }
            else
            {
                // Not set aside means read in full: no notice, and the bytes on disk are
                // unchanged.
                Assert.False(Prefs.UnreadableNotice);
                Assert.Equal(bytes, File.ReadAllBytes(d.File("prefs.json")));
            }
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void AnOversizePreferenceFileIsKeptAsideUnread()
    {
        using var d = new TempDir();
        // One byte over the limit is enough to be refused. The error names the size and not the
        // content.
        var big = new byte[PreferenceStore.MaxFileBytes + 1];
        File.WriteAllBytes(d.File("prefs.json"), big);
        using var h = Host(d);
        Assert.True(Prefs.UnreadableNotice);
        Assert.True(h.Console.Contains("more than the 1 MB it can be", LogLevel.Error));
        // The whole file is set aside, not a part cut to the limit.
        Assert.Equal(big.Length, new FileInfo(d.File(Prefs.KeptAsideFile!)).Length);
    }

    [Fact]
    public void WritesReplaceTheWholeFileAtomically()
    {
        using var d = new TempDir();
        var folder = new DataFolder(d.Path);
        // Left by writes that were cut off: an older build's fixed name and a process that is gone.
        File.WriteAllText(d.File(".save.dat.tmp"), "left behind by a write that was cut off");
        File.WriteAllText(d.File(".save.dat.2147483646.tmp"), "left behind by a dead process");
        // The longer text comes first on purpose: were the second write to go over it in place,
        // the old tail would remain after the three bytes.
        folder.WriteAllText("save.dat", "a much longer first version");
        folder.WriteAllBytes("save.dat", [1, 2, 3]);
        Assert.Equal([1, 2, 3], folder.ReadAllBytes("save.dat"));
        // Both leftover temporary files are gone too: a write to save.dat clears those that no
        // running process owns.
        Assert.Equal(["save.dat"], Directory.GetFiles(d.Path).Select(Path.GetFileName));
        // A live writer's temporary file (this process's parent stands in for another game) stays.
        var live = d.File($".save.dat.{LiveOtherProcess()}.tmp");
        File.WriteAllText(live, "being written by another game");
        // This write runs the same clearing again, but the temporary name now carries the id of a
        // running process and is spared.
        folder.WriteAllBytes("save.dat", [4]);
        Assert.True(File.Exists(live));
        File.Delete(live);
        // The sub folder does not exist yet; the write creates it.
        folder.WriteAllText("sub/x.txt", "nested");
        Assert.True(folder.Exists("sub/x.txt"));
        folder.Delete("save.dat");
        Assert.False(folder.Exists("save.dat"));
    }

    /// <summary>
    /// Names that climb out, absolute paths, names for the folder itself and a name with a NUL
    /// character. In "sub/../../escape.txt" the first ".." only cancels sub and the second leaves
    /// the folder, so looking at the start of a name is not enough.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("a\0b")]
    public void NamesThatLeaveTheDataFolderAreRefused(string name)
    {
        using var d = new TempDir();
        var folder = new DataFolder(d.Path);
        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
        // Writing applies the same check as PathOf, so a refused name throws instead of creating a
        // file.
        Assert.Throws<ArgumentException>(() => folder.WriteAllText(name, "x"));
    }

    /// <summary>
    /// An absolute XDG path wins. If it is empty, null or relative, the folder falls back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/shifting-rooms")]
    [InlineData("", "/home/u", "/home/u/.local/share/shifting-rooms")]
    [InlineData(null, "/home/u", "/home/u/.local/share/shifting-rooms")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/shifting-rooms")]
    public void TheDefaultFolderFollowsXdg(string? xdg, string home, string expected)
    {
        // These paths hold for Linux only; elsewhere the test returns early and passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataFolder.DefaultPath(xdg, home));
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAHomeFolderTheDefaultIsRefusedNotTheWorkingFolder(string home)
    {
        if (!OperatingSystem.IsLinux()) return;
        // With neither an XDG path nor an absolute home there is no sound place to write, so the
        // call throws, and the message names the option that sets a folder.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.DefaultPath(null, home));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        // With an absolute XDG path the home folder is not needed, and a bad one does no harm.
        Assert.Equal("/xdg/shifting-rooms", DataFolder.DefaultPath("/xdg", home));
    }

    [Fact]
    public void TheDataDirOverrideHoldsPrefsAndLog()
    {
        using var d = new TempDir();
        using (var h = Host(d))
        {
            Assert.Equal(Path.GetFullPath(d.Path), h.Data.Path);
            Log.Info("hello file");
            // There is no call to Save here; closing the host has to write the value.
            Prefs.SetInt("x", 1);
        }
        Assert.Contains("[info] hello file", File.ReadAllText(d.File("shifting-rooms.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(d.File("prefs.json"))); // saved on shutdown
    }

    /// <summary>
    /// Gives the id of a process that is running and is not this one, for the temporary file that
    /// must be spared. It reads /proc, so it works only where that exists, as on Linux.
    /// </summary>
    private static int LiveOtherProcess()
    {
        // The test host's parent (dotnet test / the shell) outlives this test.
        var stat = File.ReadAllText("/proc/self/stat");
        // The line reads "id (name) state parent ...". The name may hold spaces and brackets, so
        // the split starts two characters after the last ")": "42 (a b) S 17 1" leaves "S 17 1",
        // and item 1 is the parent, 17.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
