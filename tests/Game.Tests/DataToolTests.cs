/*
 * Runs the data tool's show, export, import and reset commands in process against a temporary
 * folder, and checks the exit code, the printed text and the files left behind. Save writes a real
 * save through the game's own manager, Run calls the command line with that folder, and Snapshot
 * lets a test show that a refused command changed nothing. Answers to the tool's question go
 * through the static DataTool.Input, which Dispose puts back. Exit 0 means done, 1 that the player
 * declined a reset, and 2 that the input was refused or damaged.
 */
using CsCheck;
using System.CommandLine;
using System.Text.Json.Nodes;
using Tovrik.Saving;

namespace Game.Tests;

public sealed class DataToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("data-tool-").FullName;
    private string SavePath => Path.Combine(_dir, SaveManager.DefaultSavePath);

    public void Dispose()
    {
        // The input is static and outlives the test, so a reader left in place would answer a
        // later test's question.
        ShiftingRooms.DataTool.Input = Console.In;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Parses and runs the real command line, with both output streams captured. The data folder is
    /// added to the arguments here, so a test can't forget it and reach the player's own files.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ShiftingRooms.Program.BuildCommand().Parse([.. args, "--data-dir", _dir])
            .Invoke(new InvocationConfiguration { Output = o, Error = e });
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>A save file as the game writes it, with the highest level and experience given.</summary>
    private void Save(int lastLevel, int exp)
    {
        using var fx = new SaveFixture(_dir);
        var level = SaveFixture.Int("LastLevel", 1);
        var xp = SaveFixture.Int("PlayerExp", 0);
        var manager = fx.Start(level, xp);
        // The values are set once both saveables are with the started manager, and Save then
        // writes them out.
        level.Saveable.Value = lastLevel;
        xp.Saveable.Value = exp;
        manager.Save(true);
        fx.Host.Dispose();
    }

    /// <summary>
    /// Gives null when no record has the key or the record has no value, so a missing record fails
    /// an assertion instead of throwing. The output must have its saveFile part, though.
    /// </summary>
    private static int? ValueOf(JsonNode show, string key) =>
        show["saveFile"]!["records"]!.AsArray().FirstOrDefault(r => (string)r!["key"]! == key)?["value"]?.GetValue<int>();

    [Fact]
    public void ShowPrintsTheSaveThePreferencesAndThePuzzleRecords()
    {
        Save(4, 120);
        // The same kind of puzzle record is stored in two places here: in a file named after its
        // slot and number, and as a string in the preferences. Show has to list both.
        File.WriteAllBytes(Path.Combine(_dir, SceneRecordFile.FileName(0, "Puzzles_", 3)), SceneRecordFile.Write("T_:F_1_:"));
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"_Tutorial\": 1}, \"float\": {\"SFX\": 0.5}, \"string\": {\"2_Puzzles_5\": \"F_::T_:\"}}");

        var (code, output, _) = Run("data", "show");
        Assert.Equal(0, code);
        var show = JsonNode.Parse(output)!;
        Assert.Equal((4, 120), (ValueOf(show, "LastLevel"), ValueOf(show, "PlayerExp")));
        var ud = show["saveFile"]!["records"]![0]!;
        // UD is the save's update date. It comes first and is shown with the size of its blob and
        // a decoded date, not as a plain value.
        Assert.Equal(("UD", 256), ((string)ud["key"]!, (int)ud["blobBytes"]!));
        Assert.NotNull(ud["date"]);
        Assert.Equal(1, (int)show["preferences"]!["int"]!["_Tutorial"]!);
        Assert.Equal("0_Puzzles_3.dat", (string)show["puzzleRecords"]![0]!["file"]!);
        Assert.Equal("T_:F_1_:", (string)show["puzzleRecords"]![0]!["record"]!);
        // Each colon ends a field, so the last one doesn't add an empty field: "T_:F_1_:" is two
        // fields, not three.
        Assert.Equal(["T_", "F_1_"], show["puzzleRecords"]![0]!["fields"]!.AsArray().Select(f => (string)f!));
        // A record kept in the preference store, its empty entry in its place.
        Assert.Equal("2_Puzzles_5", (string)show["puzzleRecords"]![1]!["preferenceKey"]!);
        Assert.Equal(["F_", "", "T_"], show["puzzleRecords"]![1]!["fields"]!.AsArray().Select(f => (string)f!));
    }

    [Fact]
    public void ExportThenImportCarriesTheValuesIntoADatedSave()
    {
        Save(2, 30);
        // The date is read before the import, so that the last assertion can show that the import
        // stamped the save with a newer one.
        long before = SavingInternal.DeserializeSaveFile(SavePath)["UD"] is var b ? new SaveableLong("", 0).Deserialize(b) : 0;
        var file = Path.Combine(_dir, "progress.json");
        Assert.Equal(0, Run("data", "export", file).Code);
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        // Only the level is edited. The experience must come through the export and import
        // untouched.
        json["_ints"]![0]!["Value"] = 9;
        File.WriteAllText(file, json.ToJsonString());

        // Both values are in the document, so the import needs no --yes.
        var (code, output, err) = Run("data", "import", file);
        Assert.True(code == 0, err);
        Assert.Contains("LastLevel = 9", output);
        var records = SavingInternal.DeserializeSaveFile(SavePath);
        Assert.Equal(9, new SaveableInt("", 0).Deserialize(records["LastLevel"]));
        Assert.Equal(30, new SaveableInt("", 0).Deserialize(records["PlayerExp"]));
        Assert.True(new SaveableLong("", 0).Deserialize(records["UD"]) > before);
    }

    /// <summary>
    /// Each row gives the file to write, its text and the command to run. The test expects that
    /// file's name in the error.
    /// </summary>
    public static TheoryData<string, string, string[]> MalformedInputs => new()
    {
        { "company.dat", "\u0005ab", ["data", "show"] },
        { "company.dat", "\u0005ab", ["data", "export"] },
        { "prefs.json", "{\"int\": {\"a\": \"x\"}}", ["data", "show"] },
        { "0_Puzzles_1.dat", "garbage", ["data", "show"] },
        { "bad.json", "{\"_ints\": [{\"Key\": 1}]}", ["data", "import", "bad.json"] },
        { "bad.json", "{", ["data", "import", "bad.json"] },
    };

    [Theory, MemberData(nameof(MalformedInputs))]
    public void MalformedInputIsNamedAndNothingIsWritten(string file, string content, string[] args)
    {
        File.WriteAllText(Path.Combine(_dir, file), content);
        File.WriteAllText(Path.Combine(_dir, "good.json"), new SaveManager.JsonableData().Json());
        // Taken after the bad input is written, so the comparison covers only what the command
        // does.
        var before = Snapshot();
        // The table can't know the temporary folder, so the .json arguments are turned into full
        // paths here.
        args = args.Select(a => a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(_dir, a) : a).ToArray();

        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(file, err);
        Assert.Equal(before, Snapshot());
    }

    private static byte[] RecordWithMissingReference()
    {
        // A record written with null supplies a valid beginning. Its last two bytes give way to a
        // reference to object 99, which the data doesn't contain.
        var b = SceneRecordFile.Write(null);
        return [.. b[..^2], 0x09, 99, 0, 0, 0, 0x0B];   // the member refers to an object that is not there
    }

    private static byte[] RecordWithLengthMinusOne()
    {
        // The last four bytes cover the text's length, its two letters and the end. They are
        // written again with a five-byte length that reads as -1, and the letters are kept.
        var b = SceneRecordFile.Write("ab");
        return [.. b[..^4], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, (byte)'a', (byte)'b', 0x0B];
    }

    /// <summary>
    /// Outside input that used to crash or to stop the tool: each is named with its file and fault,
    /// exit 2, no stack trace, nothing changed; "show" still prints what it can read.
    /// </summary>
    public static TheoryData<string, byte[], string, string> OutsideInputs => new()
    {
        { "prefs.json", "{\"string\": {\"a\": \"\\ud800\"}}"u8.ToArray(), "show", "prefs.json: 1 entry could not be read and was left out: 'string.a' is not a string" },
        { "prefs.json", "{\"int\": {\"a\": 1}} {}"u8.ToArray(), "show", "prefs.json: not JSON" },
        { "prefs.json", "[{\"int\": {}}]"u8.ToArray(), "show", "prefs.json: top level is not an object" },
        { "prefs.json", new byte[PreferenceStore.MaxFileBytes + 1], "show", "more than the 1 MB it can be" },
        { "0_Puzzles_1.dat", RecordWithMissingReference(), "show", "0_Puzzles_1.dat: not a serialised record object" },
        { "0_Puzzles_1.dat", RecordWithLengthMinusOne(), "show", "0_Puzzles_1.dat: not a serialised record object" },
        { "0_Puzzles_1.dat", new byte[SceneRecordFile.MaxFileBytes + 1], "show", "more than the 1 MB it can be" },
        { "company.dat", new byte[SavingInternal.MaxFileBytes + 1], "show", "more than the 1 MB it can be" },
        { "in.json", "{\"_strings\": [{\"Key\": \"a\", \"Value\": \"\\ud800\"}]}"u8.ToArray(), "import", "in.json: not valid JSON" },
        { "in.json", "{\"_ints\": [], \"_ints\": []}"u8.ToArray(), "import", "in.json: not valid JSON" },
        { "in.json", System.Text.Encoding.UTF8.GetBytes("{\"_strings\": [{\"Key\": \"a\", \"Value\": \"" + new string('x', 1 << 20) + "\"}]}"), "import", "more than the 1 MB it can be" },
        { "in.json", [], "import folder", "in.json is a folder; nothing was imported" },
        { "a-file", [], "export under a file", "a-file is a file, not a folder" },
        { "out.json", [], "export into a missing folder", "does not exist" },
    };

    [Theory, MemberData(nameof(OutsideInputs))]
    public void OutsideInputIsNamedWithExitTwo(string file, byte[] content, string command, string says)
    {
        // A readable save is there first, so that show has something to print beside the damaged
        // file. The company.dat row then overwrites it.
        Save(3, 40);
        string path = Path.Combine(_dir, file);
        // The command text also says what stands at the path: a folder, nothing at all, or a file
        // with the given bytes.
        if (command == "import folder") Directory.CreateDirectory(path);
        else if (command != "export into a missing folder") File.WriteAllBytes(path, content);
        var before = Snapshot();
        var (code, output, err) = command switch
        {
            "show" => Run("data", "show"),
            "import" or "import folder" => Run("data", "import", path),
            "export under a file" => Run("data", "export", Path.Combine(path, "out.json")),
            _ => Run("data", "export", Path.Combine(_dir, "missing", file)),
        };
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains(says, err);
        // This is how a line of a .NET stack trace begins, so finding it would mean that an
        // exception got out unhandled.
        Assert.DoesNotContain("   at ", err);
        Assert.Equal(before, Snapshot());
        if (command == "show")
        {
            var show = JsonNode.Parse(output)!;
            // Damage in another file must not hide the save. In the company.dat row the save is
            // itself the damaged file, so there is no level to read.
            if (file != "company.dat") Assert.Equal(3, ValueOf(show, "LastLevel"));
        }
    }

    /// <summary>Generated import documents (an export with characters changed, cut or inserted): exit 0 or 2, no trace, a refused one changes nothing.</summary>
    [Fact]
    public void GeneratedImportDocumentsAreTakenOrRefusedCleanly()
    {
        Save(3, 40);
        string file = Path.Combine(_dir, "export.json");
        Assert.Equal(0, Run("data", "export", file).Code);
        string good = File.ReadAllText(file);
        // An edit is a position, a character and a kind: 0 replaces, 1 inserts and 2 removes. The
        // characters are mostly JSON punctuation, digits and escape letters, so many edits hit the
        // syntax or the numbers.
        var edit = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Char["{}[]\",:0123456789-eE.\\ud80 abtnrf"], Gen.Int[0, 2]);
        // Each sample applies one to five edits to the good export. The samples share one folder
        // and one import file, so they run on a single thread.
        edit.Array[1, 5].Sample(edits =>
        {
            var text = new System.Text.StringBuilder(good);
            foreach (var (at, c, how) in edits)
            {
                // Positions were drawn for the full text, and earlier removals may have shortened
                // it, so the index is held to the last character.
                int i = Math.Min(at, text.Length - 1);
                if (i < 0) break;
                if (how == 0) text[i] = c;
                else if (how == 1) text.Insert(i, c);
                else text.Remove(i, 1);
            }
            File.WriteAllText(file, text.ToString());
            // Read again for each sample, because an accepted document rewrites the save that the
            // next one starts from.
            var before = File.ReadAllBytes(SavePath);
            // With --yes, a document that merely lacks a value isn't refused for that, so more of
            // the edited ones get as far as writing.
            var (code, _, err) = Run("data", "import", file, "--yes");
            Assert.True(code is 0 or 2, $"exit {code}: {err}");
            Assert.DoesNotContain("   at ", err);
            if (code == 2) Assert.Equal(before, File.ReadAllBytes(SavePath));
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void ResetWorksAroundAnUnreadablePreferenceFile()
    {
        Save(3, 40);
        // The text repeats a key and lacks its last brace, so nothing in it can be used. Reset
        // therefore moves the whole file aside and leaves no prefs.json behind.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"a\": 1, \"a\": 2}");
        var (code, output, err) = Run("data", "reset", "--yes");
        Assert.True(code == 0, err);
        Assert.False(File.Exists(SavePath));
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
        var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal("{\"int\": {\"a\": 1, \"a\": 2}", File.ReadAllText(kept));
        Assert.Contains("kept it as " + kept, output);
        // A reset also leaves no backup and no check file beside the save.
        Assert.Empty(Directory.GetFiles(_dir, "company.dat.backup*"));
        Assert.False(File.Exists(SavePath + ".check"));
    }

    /// <summary>
    /// The middle entry is text where an integer belongs. The entries on either side are good and
    /// must survive it.
    /// </summary>
    private const string PartlyBad = """{"int": {"_Tutorial": 1, "MasterVolume": "loud"}, "float": {"Music": 0.25}}""";

    /// <summary>
    /// A preference file with one bad entry: show prints the rest with the entry named (exit 2, as
    /// for any damage, nothing written); reset goes through it as the game would, keeping the file
    /// aside, deleting the tutorial flag and keeping the other settings.
    /// </summary>
    [Fact]
    public void ThePreferenceToolsKeepWhatReadsOfAPartlyBadFile()
    {
        Save(3, 40);
        string prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, PartlyBad);
        // Show must only report the bad entry, so the folder has to be the same after it.
        var before = Snapshot();
        var (code, output, err) = Run("data", "show");
        Assert.Equal(2, code);
        Assert.Equal(before, Snapshot());
        var show = JsonNode.Parse(output)!;
        Assert.Equal(1, (int)show["preferences"]!["int"]!["_Tutorial"]!);
        // The bad entry is missing from the values and is named in the dropped list instead.
        Assert.Null(show["preferences"]!["int"]!["MasterVolume"]);
        Assert.Equal(0.25, (double)show["preferences"]!["float"]!["Music"]!);
        Assert.Equal("'int.MasterVolume' is not an integer", (string)Assert.Single(show["preferences"]!["dropped"]!.AsArray())!);
        Assert.Contains("prefs.json: 1 entry could not be read and was left out: 'int.MasterVolume' is not an integer", err);
        Assert.Equal(3, ValueOf(show, "LastLevel"));

        // This reset runs without --yes, so it asks first and reads this answer.
        DataToolInput("y");
        (code, output, err) = Run("data", "reset");
        Assert.True(code == 0, err);
        // The question is asked before the file is moved, so it shows a placeholder for the date.
        // The real name appears in the output afterwards.
        Assert.Contains("prefs.json as it is, kept aside as prefs.json.corrupt-<date> for its unreadable entries", output);
        var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(PartlyBad, File.ReadAllText(kept));
        Assert.Contains($"'int.MasterVolume' is not an integer; kept the file as it was as {kept}.", output);
        var left = new Engine.PreferenceStore();
        // FromJson returns the entries it couldn't read, so an empty result means that the
        // rewritten file is wholly readable.
        Assert.Empty(left.FromJson(File.ReadAllText(prefs)));
        Assert.False(left.HasKey("_Tutorial"));
        Assert.Equal(0.25f, left.GetFloat("Music"));
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>
    /// Gives both values the game needs, so it can be imported without --yes, even over a save that
    /// can't be read.
    /// </summary>
    private const string Good = """{"_ints": [{"Key": "LastLevel", "Value": 4}, {"Key": "PlayerExp", "Value": 50}]}""";
    private const string Garbage = "\u0005ab";
    /// <summary>
    /// Has the same form as the names the tool gives to files it keeps aside, so it stands for one
    /// left by an earlier run.
    /// </summary>
    private const string OlderAside = "company.dat.corrupt-20200101-000000";

    /// <summary>
    /// Import over each kind of existing save ("good": level 5 and 70 experience; "corrupt": three
    /// bytes the game cannot read; "bad date": records that decode but an update date that does
    /// not; "stuck": corrupt and it cannot be moved aside; "none"). After is the saved level and
    /// experience, or null when every file must be unchanged; Aside is whether the unreadable
    /// file was kept aside.
    /// </summary>
    public static TheoryData<string, string, string, int, string, (int, int)?, bool> ImportCases => new()
    {
        { "corrupt", Good, "", 0, "kept it as", (4, 50), true },
        { "bad date", Good, "", 0, "record 'UD'", (4, 50), true },
        { "stuck", Good, "", 2, "cannot be kept aside", null, false },
        { "corrupt", """{"_strings": [{"Key": "LastLevel", "Value": "hi"}]}""", "", 2, "'LastLevel' is given as text (\"hi\") in _strings; it must be a whole number in _ints", null, false },
        { "good", """{"_strings": [{"Key": "LastLevel", "Value": "hi"}]}""", "--yes", 2, "'LastLevel' is given as text", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 4}], "_doubles": [{"Key": "PlayerExp", "Value": 2.5}]}""", "", 2, "'PlayerExp' is given as a number (2.5) in _doubles", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 4}]}""", "", 2, "has no value for 'PlayerExp'; importing it would put it back to the starting value (PlayerExp = 0). Nothing changed; add --yes", null, false },
        { "good", """{"_ints": null}""", "", 2, "has no value for 'LastLevel', 'PlayerExp'", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 4}]}""", "--yes", 0, "back to the starting value: PlayerExp = 0", (4, 0), false },
        { "good", """{"_ints": null}""", "--yes", 0, "back to the starting value: LastLevel = 1, PlayerExp = 0", (1, 0), false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": -5}, {"Key": "PlayerExp", "Value": 50}]}""", "", 2, "'LastLevel' is -5; it must be 1 or more", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 0}, {"Key": "PlayerExp", "Value": 50}]}""", "--yes", 2, "'LastLevel' is 0; it must be 1 or more", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 4}, {"Key": "PlayerExp", "Value": -1}]}""", "", 2, "'PlayerExp' is -1; it must be 0 or more", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 10001}, {"Key": "PlayerExp", "Value": 50}]}""", "", 2, "'LastLevel' is 10001; it must be 10000 or less", null, false },
        { "good", """{"_ints": [{"Key": "LastLevel", "Value": 4}, {"Key": "PlayerExp", "Value": 2147483600}]}""", "", 2, "'PlayerExp' is 2147483600; it must be 1000000000 or less", null, false },
        { "good", Good, "", 0, "LastLevel = 4, PlayerExp = 50", (4, 50), false },
        { "none", Good, "", 0, "LastLevel = 4, PlayerExp = 50", (4, 50), false },
    };

    /// <summary>
    /// The rows show what --yes is for: it accepts that a missing value goes back to its starting
    /// value. It doesn't get a wrong type or a number out of range accepted. The level must be 1 to
    /// 10000 and the experience 0 to 1000000000.
    /// </summary>
    [Theory, MemberData(nameof(ImportCases))]
    public void ImportTable(string existing, string json, string flag, int code, string message, (int, int)? after, bool aside)
    {
        // The bytes to put in place of a save, or null when there are none to write. "bad date"
        // has a level that decodes but only three bytes for the date. "corrupt" and "stuck" both
        // take the last arm and differ only in the folders made below.
        byte[]? unreadable = existing switch
        {
            "good" => null,
            "none" => null,
            "bad date" => SavingInternal.Encode([new("UD", new byte[3]), new("LastLevel", new SaveableInt("", 5).Serialize())]),
            _ => System.Text.Encoding.ASCII.GetBytes(Garbage),
        };
        if (existing == "good") Save(5, 70);
        if (unreadable is not null) File.WriteAllBytes(SavePath, unreadable);
        // A file kept aside earlier is never overwritten.
        File.WriteAllText(Path.Combine(_dir, OlderAside), "older");
        // Every name the next minute could give the kept-aside file is taken by a folder, so the move fails.
        if (existing == "stuck")
            for (int s = -5; s < 60; s++)
                Directory.CreateDirectory(Path.Combine(_dir, "company.dat.corrupt-" + DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));
        string file = Path.Combine(_dir, "import.json");
        File.WriteAllText(file, json);
        // Taken once the save, the older file and the import document are all in place, so that a
        // refusal can be checked against the full set.
        var before = Snapshot();

        // An empty flag is left out altogether, since passing it on would hand the tool an empty
        // argument.
        var (exit, output, err) = Run(flag == "" ? ["data", "import", file] : ["data", "import", file, flag]);
        Assert.True(exit == code, output + err);
        Assert.Contains(message, output + err);
        if (code == 2) Assert.Contains(file, err);
        Assert.Equal("older", File.ReadAllText(Path.Combine(_dir, OlderAside)));
        // The older file fits the pattern too and is filtered out, so only a file kept aside by
        // this run is counted. The folders of the "stuck" case aren't files and don't appear.
        var kept = Directory.GetFiles(_dir, "company.dat.corrupt-*").Where(f => !f.EndsWith(OlderAside, StringComparison.Ordinal)).ToList();
        if (after is null)
        {
            // An unchanged folder also shows that nothing was moved aside, so the checks below
            // aren't needed here.
            Assert.Equal(before, Snapshot());
            return;
        }
        var records = SavingInternal.DeserializeSaveFile(SavePath);
        Assert.Equal(after, (new SaveableInt("", 0).Deserialize(records["LastLevel"]), new SaveableInt("", 0).Deserialize(records["PlayerExp"])));
        Assert.Equal(aside ? 1 : 0, kept.Count);
        if (aside)
        {
            // The kept file must hold the unreadable bytes exactly, and the output must name it so
            // that the player can find it.
            Assert.Equal(unreadable, File.ReadAllBytes(kept[0]));
            Assert.Contains(Path.GetFileName(kept[0]), output);
        }
    }

    [Fact]
    public void ResetKeepsAnUnreadableSaveAsideAndDeletesTheRest()
    {
        // There is no preference file here, and reset must manage without one.
        File.WriteAllText(SavePath, Garbage);
        var record = Path.Combine(_dir, "0_Puzzles_2.dat");
        File.WriteAllBytes(record, SceneRecordFile.Write("T_:"));

        DataToolInput("y");
        var (code, output, _) = Run("data", "reset");
        Assert.Equal(0, code);
        // The unreadable save is listed as kept aside, while the puzzle record is listed simply as
        // something to delete.
        Assert.Contains("the unreadable company.dat, kept aside as company.dat.corrupt-<date>, 0_Puzzles_2.dat", output);
        Assert.False(File.Exists(SavePath));
        Assert.False(File.Exists(record));
        var kept = Assert.Single(Directory.GetFiles(_dir, "company.dat.corrupt-*"));
        Assert.Equal(Garbage, File.ReadAllText(kept));
        Assert.Contains("kept it as " + kept, output);
    }

    /// <summary>
    /// One line per file, with its name and its bytes in hex. The names are sorted, because the
    /// order in which a folder is listed isn't fixed. Only files directly in the folder count, so a
    /// new subfolder wouldn't show.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(_dir).Order().Select(f => f + ":" + Convert.ToHexString(File.ReadAllBytes(f))));

    [Fact]
    public void ResetAsksUnlessToldYesAndKeepsThePlayersSettings()
    {
        Save(5, 10);
        var record = Path.Combine(_dir, "0_Puzzles_2.dat");
        File.WriteAllBytes(record, SceneRecordFile.Write("T_:"));
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"_Tutorial\": 1}, \"float\": {\"Music\": 0.25}}");

        // Declining gives exit 1, not 2, and leaves the save in place for the second run.
        DataToolInput("n");
        Assert.Equal(1, Run("data", "reset").Code);
        Assert.True(File.Exists(SavePath));

        DataToolInput("y");
        var (code, output, _) = Run("data", "reset");
        Assert.Equal(0, code);
        Assert.Contains("company.dat", output);
        Assert.False(File.Exists(SavePath));
        Assert.False(File.Exists(record));
        var prefs = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        // The tutorial flag counts as progress and goes with the save, while the music volume is a
        // setting and stays.
        Assert.DoesNotContain("_Tutorial", prefs);
        Assert.Contains("Music", prefs);

        // The folder has already been reset, and the one answer was used up. A second reset with
        // --yes must still succeed, with nothing to read and no save to delete.
        Assert.Equal(0, Run("data", "reset", "--yes").Code);
    }

    /// <summary>
    /// Supplies exactly one answer. Each reset that asks needs its own call, because the reader is
    /// at its end once the line is read.
    /// </summary>
    private static void DataToolInput(string line) => ShiftingRooms.DataTool.Input = new StringReader(line + "\n");
}
