using System.CommandLine;
using System.Text.Json.Nodes;
using Tovrik.Saving;

namespace Game.Tests;

public sealed class DataToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-tool-").FullName;
    private string SavePath => Path.Combine(_dir, SaveManager.DefaultSavePath);

    public void Dispose()
    {
        ShiftingRooms.DataTool.Input = Console.In;
        Directory.Delete(_dir, true);
    }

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
        level.Saveable.Value = lastLevel;
        xp.Saveable.Value = exp;
        manager.Save(true);
        fx.Host.Dispose();
    }

    private static int? ValueOf(JsonNode show, string key) =>
        show["saveFile"]!["records"]!.AsArray().FirstOrDefault(r => (string)r!["key"]! == key)?["value"]?.GetValue<int>();

    [Fact]
    public void ShowPrintsTheSaveThePreferencesAndThePuzzleRecords()
    {
        Save(4, 120);
        File.WriteAllBytes(Path.Combine(_dir, SceneRecordFile.FileName(0, "Puzzles_", 3)), SceneRecordFile.Write("T_:F_1_:"));
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"_Tutorial\": 1}, \"float\": {\"SFX\": 0.5}}");

        var (code, output, _) = Run("data", "show");
        Assert.Equal(0, code);
        var show = JsonNode.Parse(output)!;
        Assert.Equal((4, 120), (ValueOf(show, "LastLevel"), ValueOf(show, "PlayerExp")));
        var ud = show["saveFile"]!["records"]![0]!;
        Assert.Equal(("UD", 256), ((string)ud["key"]!, (int)ud["blobBytes"]!));
        Assert.NotNull(ud["date"]);
        Assert.Equal(1, (int)show["preferences"]!["int"]!["_Tutorial"]!);
        Assert.Equal("0_Puzzles_3.dat", (string)show["puzzleRecords"]![0]!["file"]!);
        Assert.Equal("T_:F_1_:", (string)show["puzzleRecords"]![0]!["record"]!);
    }

    [Fact]
    public void ExportThenImportCarriesTheValuesIntoADatedSave()
    {
        Save(2, 30);
        long before = SavingInternal.DeserializeSaveFile(SavePath)["UD"] is var b ? new SaveableLong("", 0).Deserialize(b) : 0;
        var file = Path.Combine(_dir, "progress.json");
        Assert.Equal(0, Run("data", "export", file).Code);
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        json["_ints"]![0]!["Value"] = 9;
        File.WriteAllText(file, json.ToJsonString());

        var (code, output, err) = Run("data", "import", file);
        Assert.True(code == 0, err);
        Assert.Contains("LastLevel = 9", output);
        var records = SavingInternal.DeserializeSaveFile(SavePath);
        Assert.Equal(9, new SaveableInt("", 0).Deserialize(records["LastLevel"]));
        Assert.Equal(30, new SaveableInt("", 0).Deserialize(records["PlayerExp"]));
        Assert.True(new SaveableLong("", 0).Deserialize(records["UD"]) > before);
    }

    public static TheoryData<string, string, string[]> MalformedInputs => new()
    {
        { "company.dat", "\u0005ab", ["data", "show"] },
        { "company.dat", "\u0005ab", ["data", "export"] },
        { "company.dat", "\u0005ab", ["data", "import", "good.json"] },
        { "prefs.json", "{\"int\": {\"a\": \"x\"}}", ["data", "show"] },
        { "prefs.json", "not json", ["data", "reset", "--yes"] },
        { "0_Puzzles_1.dat", "garbage", ["data", "show"] },
        { "bad.json", "{\"_ints\": [{\"Key\": 1}]}", ["data", "import", "bad.json"] },
        { "bad.json", "{", ["data", "import", "bad.json"] },
    };

    [Theory, MemberData(nameof(MalformedInputs))]
    public void MalformedInputIsNamedAndNothingIsWritten(string file, string content, string[] args)
    {
        File.WriteAllText(Path.Combine(_dir, file), content);
        File.WriteAllText(Path.Combine(_dir, "good.json"), new SaveManager.JsonableData().Json());
        var before = Snapshot();
        args = args.Select(a => a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(_dir, a) : a).ToArray();

        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(file, err);
        Assert.Equal(before, Snapshot());
    }

    private string Snapshot() => string.Join("\n", Directory.GetFiles(_dir).Order().Select(f => f + ":" + Convert.ToHexString(File.ReadAllBytes(f))));

    [Fact]
    public void ResetAsksUnlessToldYesAndKeepsThePlayersSettings()
    {
        Save(5, 10);
        var record = Path.Combine(_dir, "0_Puzzles_2.dat");
        File.WriteAllBytes(record, SceneRecordFile.Write("T_:"));
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"_Tutorial\": 1}, \"float\": {\"Music\": 0.25}}");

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
        Assert.DoesNotContain("_Tutorial", prefs);
        Assert.Contains("Music", prefs);

        Assert.Equal(0, Run("data", "reset", "--yes").Code);
    }

    private static void DataToolInput(string line) => ShiftingRooms.DataTool.Input = new StringReader(line + "\n");
}
