/*
 * Drives SaveManager through start, save, delete, scene load and quit, and compares the resulting
 * bytes, records and events with hand-built ones. Most tests open a SaveFixture, prepare a file or
 * folder if the case needs one, start the manager with a few assets, change values through
 * Saveable and read the file back. Small helpers build expected records and decode single entries.
 * The throttle tests step time with Frames, so the order of Save and Frames calls decides what
 * they prove. The tests of JsonableData need no engine.
 */
using System.Buffers.Binary;
using System.Text;
using Tovrik.Saving;

namespace Game.Tests;

public class SaveManagerTests
{
    /// <summary>
    /// Lays out one record as the file holds it: a length byte, the UTF-8 key, the blob length as
    /// four little-endian bytes, then the blob. The cast keeps only eight bits, so keys passed in
    /// must encode to at most 255 bytes.
    /// </summary>
    private static byte[] Record(string key, byte[] blob)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var r = new byte[1 + k.Length + 4 + blob.Length];
        r[0] = (byte)k.Length;
        k.CopyTo(r, 1);
        BinaryPrimitives.WriteInt32LittleEndian(r.AsSpan(1 + k.Length), blob.Length);
        // The blob starts after the length byte, the key and the four-byte size, hence 5 +
        // k.Length; for "UD" that is offset 7.
        blob.CopyTo(r, 5 + k.Length);
        return r;
    }

    /// <summary>
    /// The key argument does not reach the result: a blob encodes the value alone, and Record adds
    /// the key around it.
    /// </summary>
    private static byte[] IntBlob(int v) => new SaveableInt("", v).Serialize();
    private static byte[] LongBlob(long v) => new SaveableLong("", v).Serialize();
    /// <summary>
    /// The 0 is only needed to construct a reader; Deserialize returns what the blob holds. A file
    /// without a UD record makes the indexer throw, which fails the calling test.
    /// </summary>
    private static long Ud(OrderedDictionary<string, byte[]> records) => new SaveableLong("", 0).Deserialize(records["UD"]);
    private static int IntOf(OrderedDictionary<string, byte[]> records, string key) => new SaveableInt("", 0).Deserialize(records[key]);

    /// <summary>
    /// The expected file is UD followed by the assets in the order given to Start. UD holds 0, so
    /// the start-up write must not stamp the current time.
    /// </summary>
    [Fact]
    public void FirstStartCreatesTheFileWithTheUndatedDefaults()
    {
        using var fx = new SaveFixture();
        var manager = fx.Start(SaveFixture.Int("LastLevel", 1), SaveFixture.Int("PlayerExp", 0));

        Assert.Same(manager, SaveManager.Instance);
        var lines = fx.Host.Console.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("Creating Save file for the first time") < lines.IndexOf("Loading data"));
        Assert.Equal(0, manager.LoadDate);
        byte[] expected = [.. Record("UD", LongBlob(0)), .. Record("LastLevel", IntBlob(1)), .. Record("PlayerExp", IntBlob(0))];
        Assert.Equal(expected, fx.FileBytes());
        // Spelled out by hand so the header check does not rest on Record: key length 2, the
        // letters U and D, then 256 in little-endian order, the size of a padded long blob.
        Assert.Equal([0x02, 0x55, 0x44, 0x00, 0x01, 0x00, 0x00], fx.FileBytes().Take(7));
    }

    [Fact]
    public void ValuesSurviveARestartAndTheLoadDateIsThePreviousSave()
    {
        using var fx = new SaveFixture();
        var level = SaveFixture.Int("LastLevel", 1);
        var manager = fx.Start(level);
        level.Saveable.Value = 4;
        // Taken before the save, so the stamped ticks must lie between two clock readings made
        // around it.
        long before = DateTime.Now.Ticks;
        manager.Save(true);
        long saved = manager.UpdateDate.Value;
        Assert.InRange(saved, before, DateTime.Now.Ticks);
        // Ends the first run before a second fixture opens the same folder; disposing the host
        // triggers the quit save.
        fx.Host.Dispose();

        using var again = new SaveFixture(fx.DataDir);
        var reloaded = SaveFixture.Int("LastLevel", 1);
        var second = again.Start(reloaded);
        Assert.Equal(4, reloaded.Value);
        Assert.True(second.LoadDate >= saved);   // the quit save of the first run dated it again
        // Equality shows that starting up carries the loaded date over instead of stamping a new
        // one.
        Assert.Equal(second.LoadDate, second.UpdateDate.Value);
    }

    /// <summary>
    /// The first unforced save writes at once. Two more calls 0.2 s later fall inside the window
    /// and share one write about a second after the first. The frames cover 2.2 s in all, long
    /// enough for a further late write to show up if the requests had not collapsed.
    /// </summary>
    [Fact]
    public void UnforcedSavesInsideTheWindowCollapseIntoOneLateWrite()
    {
        using var fx = new SaveFixture();
        var manager = fx.Start(SaveFixture.Int("a", 0));
        fx.Frames(12, 0.1f);                      // let the start-up window run out
        var writes = new List<float>();
        int attempts = 0;
        // Subscribed after the start-up window has run out, so writes made by Start are not
        // counted.
        manager.OnSave += () => writes.Add(Time.UnscaledNow);
        manager.OnSaveAttempt += () => attempts++;

        float t0 = Time.UnscaledNow;
        manager.Save(false);
        fx.Frames(2, 0.1f);
        manager.Save(false);
        manager.Save(false);
        fx.Frames(20, 0.1f);

        Assert.Equal(4, attempts);               // the late write is a request of its own
        Assert.Equal(2, writes.Count);
        Assert.Equal(t0, writes[0]);
        // The late write can only happen on a frame, and frames are 0.1 s apart, so the range
        // leaves room for a step and for float rounding around one second.
        Assert.InRange(writes[1] - t0, 0.95f, 1.25f);
    }

    [Fact]
    public void ForcedSaveInsideTheWindowWritesAtOnceAndThrottleRunsWhilePaused()
    {
        using var fx = new SaveFixture();
        var manager = fx.Start(SaveFixture.Int("a", 0));
        int writes = 0;
        manager.OnSave += () => writes++;
        // No frame has run since Start, so its window is still open and only a forced save can
        // write here.
        manager.Save(true);
        Assert.Equal(1, writes);

        // With scaled time stopped, the late write can arrive only if the throttle counts unscaled
        // time.
        Time.TimeScale = 0;
        manager.Save(false);
        Assert.Equal(1, writes);
        // 15 frames of 0.1 s make 1.5 s, more than the window of about one second.
        fx.Frames(15, 0.1f);
        Assert.Equal(2, writes);
    }

    /// <summary>
    /// The prepared file holds a key that no asset owns, puts UD second and lacks "b". Starting
    /// must leave the existing records in their places, the unowned one included, and add the
    /// missing key at the end.
    /// </summary>
    [Fact]
    public void AFileLackingAKeyKeepsThatDefaultAndAppendsTheKey()
    {
        using var fx = new SaveFixture();
        File.WriteAllBytes(fx.SavePath, [.. Record("Old", IntBlob(9)), .. Record("UD", LongBlob(77)), .. Record("a", IntBlob(5))]);
        var a = SaveFixture.Int("a", 0);
        var b = SaveFixture.Int("b", 3);
        var manager = fx.Start(a, b);

        // The stored 5 replaces the default 0 of "a", while "b" has no record and stays at 3.
        Assert.Equal((5, 3, 77L), (a.Value, b.Value, manager.LoadDate));
        var records = fx.FileRecords();
        Assert.Equal(["Old", "UD", "a", "b"], records.Keys);
        Assert.Equal(77, Ud(records));           // the start-up write keeps the date
        Assert.Equal(3, IntOf(records, "b"));
        Assert.DoesNotContain("Creating Save file for the first time", fx.Host.Console.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Deleting removes the file, puts the asset back to its default 2 rather than the saved 10,
    /// and clears the date to 0. The forced save that follows shows that the manager stays usable
    /// without a restart.
    /// </summary>
    [Fact]
    public void DeleteSaveResetsValuesAndTheNextSaveWritesEveryKeyAgain()
    {
        using var fx = new SaveFixture();
        var a = SaveFixture.Int("a", 2);
        var manager = fx.Start(a);
        a.Saveable.Value = 10;
        manager.Save(true);

        manager.DeleteSave();
        Assert.False(File.Exists(fx.SavePath));
        Assert.Equal((2, 0L), (a.Value, manager.UpdateDate.Value));
        // The key remains in the in-memory store although the file is gone, so the next save has
        // it to write.
        Assert.True(manager.Store.KeyExists("a"));

        manager.Save(true);
        var records = fx.FileRecords();
        Assert.Equal(["UD", "a"], records.Keys);
        Assert.Equal(2, IntOf(records, "a"));
        Assert.NotEqual(0, Ud(records));
    }

    /// <summary>
    /// A saved array shorter than the default is extended to its length, {1, 2} becoming {1, 2, 0},
    /// and a longer one is cut, {1, 2, 3, 4} becoming {1, 2, 3}. In the last row the key is not
    /// stored, so the default {5, 5, 5} comes back whatever was passed as saved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 0, 0, 0 }, true, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 0, 0, 0 }, true, new[] { 1, 2, 3 })]
    [InlineData(new[] { 7, 8, 9 }, new[] { 0, 0, 0 }, true, new[] { 7, 8, 9 })]
    [InlineData(new[] { 1, 2 }, new[] { 5, 5, 5 }, false, new[] { 5, 5, 5 })]
    public void NormalizeSaveableArrayFitsTheSavedArrayToTheDefaultLength(int[] saved, int[] original, bool stored, int[] expected)
    {
        using var fx = new SaveFixture();
        var manager = fx.Start();
        var value = new SaveableIntArray("arr", saved);
        // Puts "arr" into the store, which is what decides between fitting the saved array and
        // returning the default.
        if (stored) manager.Save(new SaveablePropertyBase<int[]>[] { value });
        var result = manager.NormalizeSaveableArray(value, saved, original);
        Assert.Equal(expected, result);
        // With equal lengths the caller gets its own array back, not a copy, so later changes to
        // one are seen through the other.
        if (saved.Length == original.Length && stored) Assert.Same(saved, result);
        // Checked after the call, so it also shows that normalizing neither adds nor removes the
        // key.
        Assert.Equal(stored, manager.DataExist(value));
    }

    /// <summary>
    /// Numbers go in as doubles and are converted on the way out: to long they truncate toward
    /// zero, so 1.9 gives 1 and -1.9 gives -1. A lookup fails when the key is absent, differs in
    /// case, or exists only under another kind.
    /// </summary>
    [Fact]
    public void TryGetConvertsAndReportsMissingKeys()
    {
        var d = new SaveManager.JsonableData();
        d.Add("x", [1.9, -1.9]);
        d.Add("n", 2.75);
        d.Add("n", 99.0);
        Assert.True(d.TryGet("x", out long[] longs));
        Assert.Equal([1L, -1L], longs);
        Assert.True(d.TryGet("x", out float[] floats));
        Assert.Equal([1.9f, -1.9f], floats);
        Assert.True(d.TryGet("n", out long l));
        Assert.True(d.TryGet("n", out float f));
        Assert.Equal((2L, 2.75f), (l, f));       // the first entry of a repeated key wins
        Assert.False(d.TryGet("N", out int i));
        Assert.False(d.TryGet("x", out string s));
        Assert.False(d.TryGet("x", out Vector3 v));
        Assert.False(d.TryGet("x", out bool[] bs));
        // A failed lookup still sets its out value to something usable: 0, an empty string, the
        // zero vector or an empty array, not null.
        Assert.Equal((0, "", Vector3.Zero, 0), (i, s, v, bs.Length));
    }

    /// <summary>
    /// Reads the text as plain JSON nodes rather than through JsonableData, so the layout itself is
    /// pinned. Only three lists receive entries, yet the nine names must appear, so empty lists are
    /// written too. A float array lands in _doubleArrays.
    /// </summary>
    [Fact]
    public void JsonFormHasTheNineListsInOrderAndVectorsAsXyz()
    {
        var d = new SaveManager.JsonableData();
        d.Add("v", new Vector3(1, 2, 3));
        d.Add("i", 4);
        d.Add("fa", new[] { 0.5f });
        var json = System.Text.Json.Nodes.JsonNode.Parse(d.Json())!.AsObject();
        Assert.Equal(["_strings", "_ints", "_bools", "_doubles", "_vectors", "_stringArrays", "_intArrays", "_boolArrays", "_doubleArrays"],
            json.Select(p => p.Key));
        Assert.Equal(1, (double)json["_vectors"]![0]!["Value"]!["x"]!);
        Assert.Equal(3, (double)json["_vectors"]![0]!["Value"]!["z"]!);
        Assert.Equal("i", (string)json["_ints"]![0]!["Key"]!);
        Assert.Equal(0.5, (double)json["_doubleArrays"]![0]!["Value"]![0]!);
    }

    /// <summary>
    /// The constructor does the parsing, so bad input never yields a half-filled object. Broken
    /// syntax has to surface as FormatException too, because Assert.Throws accepts only that exact
    /// type. The 1.5 in _ints is refused, not rounded, and the message gives the list and index.
    /// </summary>
    [Theory]
    [InlineData("[]", "top level")]
    [InlineData("{\"_ints\": [{\"Key\": \"a\", \"Value\": 1.5}]}", "_ints[0].Value")]
    [InlineData("{\"_strings\": [{\"Value\": \"x\"}]}", "has no Key")]
    [InlineData("{\"_vectors\": [{\"Key\": \"v\", \"Value\": {\"x\": 1, \"y\": 2}}]}", "has no z")]
    [InlineData("{\"_extra\": []}", "unknown member '_extra'")]
    [InlineData("{\"_ints\": ", "not valid JSON")]
    public void MalformedJsonIsRefusedWithTheFieldNamed(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => new SaveManager.JsonableData(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void SettingsExportAndImportTheAssetsThenSaveForced()
    {
        using var fx = new SaveFixture();
        var a = SaveFixture.Int("a", 1);
        var manager = fx.Start(a);
        a.Saveable.Value = 6;
        var settings = new SaveManager.Settings([a]);
        string json = settings.GetJson();
        // Overwrites the exported 6, so the value found later can only have come from the JSON.
        a.Saveable.Value = 0;
        int writes = 0;
        manager.OnSave += () => writes++;
        settings.SetFromJson(json);
        // No frame has run since Start, so an unforced save would still be held back by the
        // window; one immediate write shows the import forces it.
        Assert.Equal((6, 1), (a.Value, writes));
        Assert.Equal(6, IntOf(fx.FileRecords(), "a"));
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstSurvivesSceneLoads()
    {
        // Loading Boot builds a new SaveManager each time, and Other builds none, so an instance
        // found after Other must have been carried over.
        var scenes = new SceneList().Add("Boot", () => new SceneObject("SaveManager").AddComponent<SaveManager>()).Add("Other", () => { });
        var dir = Directory.CreateTempSubdirectory("save-test-").FullName;
        using (var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, DataDir = dir, Scenes = scenes }))
        {
            host.LoadSceneNow("Boot");
            var first = SaveManager.Instance;
            Assert.NotNull(first);
            host.LoadSceneNow("Boot");
            // The duplicate is counted only after a frame has passed; the test does not demand
            // that it is gone sooner.
            host.Frame(0.1f);
            Assert.Same(first, SaveManager.Instance);
            Assert.Single(SceneObject.FindComponents<SaveManager>());
            host.LoadSceneNow("Other");
            Assert.Same(first, SaveManager.Instance);
        }
        // Disposing the host must clear the static, or the next test would see a manager from a
        // dead engine.
        Assert.Null(SaveManager.Instance);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void QuittingSavesDated()
    {
        using var fx = new SaveFixture();
        var a = SaveFixture.Int("a", 0);
        fx.Start(a);
        a.Saveable.Value = 12;
        // Save is not called in this test, so the 12 can reach the file only through the quit save
        // made here.
        fx.Host.Dispose();
        var records = fx.FileRecords();
        Assert.Equal(12, IntOf(records, "a"));
        Assert.NotEqual(0, Ud(records));
    }

    [Fact]
    public void AWriteErrorIsLoggedWithThePathAndPlayGoesOn()
    {
        using var fx = new SaveFixture();
        var manager = fx.Start(SaveFixture.Int("a", 0));
        // Start has created the file, and a folder cannot be made at a path a file occupies, so
        // the file goes first.
        File.Delete(fx.SavePath);
        Directory.CreateDirectory(fx.SavePath);  // nothing can be renamed over a folder
        int writes = 0;
        manager.OnSave += () => writes++;
        manager.Save(true);
        // OnSave reports completed writes only; a failed one must not raise it.
        Assert.Equal(0, writes);
        Assert.True(fx.Host.Console.Contains($"Could not write the save file {fx.SavePath}", LogLevel.Error));
        fx.Frames(3, 0.1f);
        Assert.Equal(0, fx.Host.Console.Exceptions);
    }

    [Fact]
    public void AFolderThatCannotHoldTheFileIsLoggedAtStartAndNotReportedAsCorrupt()
    {
        var blocker = Path.GetTempFileName();   // a file where the data folder's parent should be
        try
        {
            // The path runs through a file, so the folder cannot be created. Declared inside the
            // try so that the fixture is disposed before the finally block deletes the blocker.
            using var fx = new SaveFixture(Path.Combine(blocker, "data"));
            var a = SaveFixture.Int("a", 4);
            var manager = fx.Start(a);
            Assert.True(fx.Host.Console.Contains("Could not create the save file", LogLevel.Error));
            // Failing to create a file is not the same as finding a damaged one, so the corruption
            // notice has to stay unset.
            Assert.Null(manager.CorruptSaveNotice);
            Assert.Equal(4, a.Value);
            manager.Save(true);
            Assert.True(fx.Host.Console.Contains("Could not write the save file", LogLevel.Error));
            Assert.Equal(0, fx.Host.Console.Exceptions);
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// Without DataDir a forced save must leave no file at the default path, while the value is
    /// still encoded into the store, where the last line reads it back.
    /// </summary>
    [Fact]
    public void AnEngineWithoutItsOwnDataFolderKeepsTheSaveInMemory()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var a = SaveFixture.Int("a", 0);
        SaveManager manager = null!;
        host.BuildScene(host.ActiveScene, () => (manager = new SceneObject("m").AddComponent<SaveManager>()).Configure([a]));
        a.Saveable.Value = 3;
        manager.Save(true);
        Assert.False(File.Exists(host.Data.PathOf(SaveManager.DefaultSavePath)));
        Assert.Equal(3, new SaveableInt("", 0).Deserialize(manager.Store.SavedKeys["a"]));
    }
}
