/*
 * Plays progress through whole runs of the game: boot, win a level, dispose the host, boot again
 * on the same folder. The results are read from the save file itself, from the settings after the
 * second boot and from the data show command. Further cases cover values at the top of their
 * ranges and a damaged file found at start.
 */
using System.CommandLine;
using System.Text.Json.Nodes;
using Tovrik.Saving;

namespace Game.Tests;

/// <summary>The game's progress through the save file: boot, win, restart.</summary>
public sealed class SaveProgressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("save-progress-").FullName;
    private string SavePath => Path.Combine(_dir, SaveManager.DefaultSavePath);

    public void Dispose()
    {
        GameApp.ResetStatics();
        Directory.Delete(_dir, true);
    }

    private EngineHost Boot()
    {
        // Drops what the previous run left in statics, so a second boot has to take its values
        // from disk.
        GameApp.ResetStatics();
        var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, DataDir = _dir, Scenes = GameScenes.Create() });
        GameApp.Configure(host);
        host.LoadSceneNow("Boot");
        host.Frame(1f / 60);
        return host;
    }

    /// <summary>
    /// Winning a level raises LastLevel to the next one, 3 giving 4, and saves within the Win call:
    /// callers read the file straight afterwards without running a frame.
    /// </summary>
    private static void WinLevel(EngineHost host, int level)
    {
        GameplaySettings.SelectedLevel = level;
        host.LoadSceneNow("Level");
        host.Frame(1f / 60);
        GameManager.Instance!.Win();
    }

    /// <summary>
    /// Decodes the file directly instead of asking the manager, so a value that exists only in
    /// memory cannot satisfy a test.
    /// </summary>
    private int SavedLastLevel() => new SaveableInt("", 0).Deserialize(SavingInternal.DeserializeSaveFile(SavePath)["LastLevel"]);

    [Fact]
    public void AWonLevelIsUnlockedInTheSaveFileAndSurvivesARestart()
    {
        using (var host = Boot())
        {
            Assert.Equal(1, GameplaySettings.Instance!.LastLevel!.Value);
            WinLevel(host, 3);
            Assert.Equal(4, SavedLastLevel());
        }
        using (var host = Boot())
        {
            Assert.Equal(4, GameplaySettings.Instance!.LastLevel!.Value);
            Assert.Equal("MainMenu", host.ActiveScene.Name);
        }

        var output = new StringWriter();
        int code = ShiftingRooms.Program.BuildCommand().Parse(["data", "show", "--data-dir", _dir])
            .Invoke(new InvocationConfiguration { Output = output, Error = new StringWriter() });
        Assert.Equal(0, code);
        var records = JsonNode.Parse(output.ToString())!["saveFile"]!["records"]!.AsArray();
        // Single also fails when the key is missing or listed twice.
        Assert.Equal(4, (int)records.Single(r => (string)r!["key"]! == "LastLevel")!["value"]!);
    }

    /// <summary>Experience and levels at the top of their range stay there instead of overflowing, and the win is saved.</summary>
    [Fact]
    public void AWinAtTheTopOfTheRangesSaturatesAndIsSaved()
    {
        using var host = Boot();
        var gs = GameplaySettings.Instance!;
        gs.LastLevel!.Saveable.Value = 10_000;
        // Ten below the limit, so the win's experience reaches or passes 1,000,000,000 and the
        // saved value must stop exactly there. LastLevel likewise stays at 10,000 instead of
        // becoming 10,001.
        gs.PlayerExp!.Saveable.Value = 999_999_990;
        WinLevel(host, 10_000);
        Assert.Equal(0, host.Console.Exceptions);
        var records = SavingInternal.DeserializeSaveFile(SavePath);
        Assert.Equal(10_000, SavedLastLevel());
        Assert.Equal(1_000_000_000, new SaveableInt("", 0).Deserialize(records["PlayerExp"]));
        // Moving on from the last level must keep the selection at 10,000 as well.
        GameManager.Instance!.NextLevel();
        Assert.Equal(10_000, GameplaySettings.SelectedLevel);
    }

    [Fact]
    public void ACorruptSaveIsKeptAsideReportedAndTheGameStartsWithDefaults()
    {
        // A record cut short: key length 2, the letters U and D, then only two of the four size
        // bytes.
        File.WriteAllBytes(SavePath, [0x02, 0x55, 0x44, 0x00, 0x01]);
        using var host = Boot();
        var manager = SaveManager.Instance!;
        Assert.Equal(1, GameplaySettings.Instance!.LastLevel!.Value);
        Assert.NotNull(manager.CorruptSaveNotice);
        var aside = Assert.Single(Directory.GetFiles(_dir, "company.dat.corrupt-*"));
        Assert.Equal([0x02, 0x55, 0x44, 0x00, 0x01], File.ReadAllBytes(aside));
        Assert.True(host.Console.Contains(aside, LogLevel.Error));
        Assert.Equal(0, host.Console.Exceptions);

        WinLevel(host, 1);
        Assert.Equal(2, SavedLastLevel());
        // Still one copy after a later save, so writing a good file does not set another aside.
        Assert.Single(Directory.GetFiles(_dir, "company.dat.corrupt-*"));
    }
}
