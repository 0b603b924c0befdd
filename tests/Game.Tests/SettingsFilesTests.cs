/*
 * Checks how GameApp.Configure turns a folder of JSON files into the static settings instances.
 * Each test case gets its own temporary copy of the default folder, damages or trims it, and then
 * configures a GameHost that was built with configure: false. Faults in known fields must stop
 * start-up with a StartupException that names file and field, while unknown fields only log a
 * warning and absent optional ones fall back to defaults. Other tests read the default folder
 * directly, to check its content and the name lists in its README.
 */
using System.Text.Json.Nodes;
using Tovrik.Settings;

namespace Game.Tests;

/// <summary>
/// Carries no descriptor attribute, so that asking for its Instance takes the path that logs an
/// error and yields null.
/// </summary>
public sealed class UndescribedSettings : EasySettingsProvider<UndescribedSettings>
{
    public override void RuntimeInit() => _instance = this;
}

public sealed class SettingsFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case a
    /// separate folder and edits can't leak between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFilesTests()
    {
        Directory.CreateDirectory(_folder);
        // Subfolders are searched too, because some settings live below the root, such as
        // saving/LastLevel.json. The relative path is kept so that references between files still
        // resolve in the copy.
        foreach (var f in Directory.GetFiles(SettingsFiles.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_folder, Path.GetRelativePath(SettingsFiles.DefaultFolder, f));
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>
    /// xUnit calls this after each case, also after a failed one. The delete is recursive because
    /// the folder still holds the copies.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Loads one copied file as a tree, lets the callback change it in place and writes it back.
    /// The file must exist and the callback's paths must match its structure, or the case fails
    /// before Configure is reached.
    /// </summary>
    private void Edit(string file, Action<JsonNode> edit)
    {
        string path = Path.Combine(_folder, file);
        // The parser rejects comments and trailing commas by default. Skipped comments are not
        // part of the tree, so the rewritten file has none.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void Shipped_files_register_all_three_assets_with_authored_content()
    {
        using var g = new GameHost();
        var gs = GameplaySettings.Instance!;
        Assert.Equal(("MainMenu", "Level", "Tutorial"), (gs.MainMenu, gs.LevelsScene, gs.TutorialScene));
        // The counts here are lower bounds, so adding patterns, rewards, sounds or material pairs
        // to the files doesn't break the test.
        Assert.True(gs.LightFlickeringPatterns.Length >= 4);
        Assert.NotNull(gs.ExpSystem);
        var tables = gs.ExpSystem!.RewardSystem!;
        Assert.True(tables.NormalRewards.Length >= 6 && tables.SpecialRewards.Length >= 3);
        Assert.All(tables.NormalRewards.Concat(tables.SpecialRewards), r =>
            Assert.True(r.Icon != null && !string.IsNullOrWhiteSpace(r.Name) && !string.IsNullOrWhiteSpace(r.Description) && r.Amount > 0 && r.Score > 0, r.Name));
        Assert.Equal("LastLevel", gs.LastLevel!.Path);
        var audio = AudioSettings.Instance!;
        // Counting distinct names keeps a sound that is listed several times from filling the
        // quota.
        Assert.True(audio.RandomNoiseSounds.Select(c => c.Name).Distinct().Count() >= 6);
        Assert.NotNull(audio.AmbientTrack);
        Assert.NotNull(audio.ChaseTrack);
        Assert.NotNull(audio.WinSound);
        Assert.NotNull(audio.LevelUpSound);
        Assert.NotNull(audio.FirstSpotSound);
        // Both must be one object: a second mixer with the same values would leave volume changes
        // made through the settings without effect on the sound.
        Assert.Same(g.Host.Service<AudioSystem>().Mixer, audio.AudioMixer);
        var pairs = GraphicSettings.Instance!.MaterialPairs;
        Assert.True(pairs.Length >= 5);
        Assert.All(pairs, p => Assert.NotNull(p.Walls.MainTexture));
        // An unknown field in a default file logs a warning, so a misspelling there fails this
        // test.
        Assert.Equal(0, g.Host.Console.Warnings);
    }

    [Theory]
    [InlineData("- Music beds")]
    [InlineData("- Sounds")]
    [InlineData("- Textures")]
    [InlineData("- Materials")]
    public void Designer_notes_list_exactly_the_names_the_library_makes(string heading)
    {
        IReadOnlyList<string> library = heading switch
        {
            "- Music beds" => ProceduralMusic.Names,
            "- Sounds" => ProceduralSounds.Names,
            "- Textures" => ProceduralTextures.SurfaceNames,
            _ => ProceduralMaterials.Names,
        };
        var lines = File.ReadAllLines(Path.Combine(SettingsFiles.DefaultFolder, "README.md"));
        // An entry is the heading followed by " (", then lines indented by two spaces. The list
        // ends at the first line without that indent, a blank one included, and names count only
        // inside backticks.
        int at = Array.FindIndex(lines, l => l.StartsWith(heading + " (", StringComparison.Ordinal));
        Assert.True(at >= 0, $"README.md has no \"{heading}\" entry");
        var listed = lines.Skip(at + 1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l, "`([^`]+)`").Select(m => m.Groups[1].Value));
        // Both sides are sorted, so the README may use any order, but a missing, extra or repeated
        // name fails.
        Assert.Equal(library.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Misspelt_fields_are_reported_and_keep_their_defaults()
    {
        Edit("GameplaySettings.json", root =>
        {
            // The whole group is replaced, so the misspelt key is its only content and the health
            // has to come from the default of 3, not the 9 given here.
            root["player"] = new JsonObject { ["playerStartingHeath"] = 9 };
            root["lights"]!["lightFlickeringPatterns"]![0]![1]!["lenght"] = 2;
        });
        using var g = new GameHost(configure: false);
        GameApp.Configure(g.Host, _folder);
        Assert.Equal(3u, GameplaySettings.Instance!.PlayerStartingHealth);
        Assert.True(g.Host.Console.Contains("GameplaySettings.json: field \"player.playerStartingHeath\" is not a setting; it is ignored", LogLevel.Warning));
        Assert.True(g.Host.Console.Contains("field \"lights.lightFlickeringPatterns[0][1].lenght\" is not a setting", LogLevel.Warning));
        // One warning for each misspelling and none besides, so a single typo must not be reported
        // twice.
        Assert.Equal(2, g.Host.Console.Warnings);
    }

    /// <summary>
    /// Each row gives the file, a key that selects the edit in the test below, and the start of the
    /// message after "file: field ". The key is not always the reported path: "materialPairs"
    /// breaks the first pair's walls and is reported as materialPairs[0].walls.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "GameplaySettings.json", "scenes.mainMenu", "\"scenes.mainMenu\": missing" },
        { "GameplaySettings.json", "lights.lightsFlickeringRate", "\"lights.lightsFlickeringRate\": \"min\" is greater than \"max\"" },
        { "GameplaySettings.json", "lights.lightFlickeringPatterns", "\"lights.lightFlickeringPatterns[1][0].length\": expected a number" },
        { "GameplaySettings.json", "player.playerStartingHealth", "\"player.playerStartingHealth\": expected a whole number" },
        { "GameplaySettings.json", "saving.lastLevel", "\"saving.lastLevel\": no saveable asset named \"Highest\"" },
        { "AudioSettings.json", "randomNoises.randomNoiseSounds", "\"randomNoises.randomNoiseSounds[2]\": no sound named \"noise/nothing\"" },
        { "AudioSettings.json", "music.chaseTrack", "\"music.chaseTrack\": expected a string" },
        { "AudioSettings.json", "audioMixer.exposedParameters", "\"audioMixer.exposedParameters\": must list \"Music\"" },
        { "GraphicSettings.json", "materialPairs", "\"materialPairs[0].walls\": no material \"marble\" under \"materials\" or in the library" },
        { "GraphicSettings.json", "materials.StainedPlasterWall", "\"materials.StainedPlasterWall.texture\": no texture named \"gold\"" },
        { "GraphicSettings.json", "materials.DirtyTiledWall", "\"materials.DirtyTiledWall.color\": expected a colour \"#rrggbb\"" },
        { "GameplaySettings.json", "experience.expSystem.rewardSystem", "\"experience.expSystem.rewardSystem\": must name a .json file beside GameplaySettings.json" },
        { "RewardSystem.json", "normalRewards[2].icon", "\"normalRewards[2].icon\": no icon named \"Skull\" (the game draws Candle, Matches" },
        { "RewardSystem.json", "specialRewards", "\"specialRewards\": needs at least 1 entry" },
        { "RewardSystem.json", "normalRewards[0].score", "\"normalRewards[0].score\": must be between 0 and 100" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Malformed_field_stops_start_up_naming_file_and_field(string file, string field, string message)
    {
        Edit(file, root =>
        {
            // A key without a matching case leaves the file as it was; Configure then doesn't
            // throw and the row fails. A new row therefore needs a case here too.
            switch (field)
            {
                case "scenes.mainMenu": root["scenes"]!.AsObject().Remove("mainMenu"); break;
                case "lights.lightsFlickeringRate": root["lights"]!["lightsFlickeringRate"] = new JsonObject { ["min"] = 9, ["max"] = 2 }; break;
                case "lights.lightFlickeringPatterns": root["lights"]!["lightFlickeringPatterns"]![1]![0]!["length"] = "long"; break;
                // 2.5 is a valid JSON number, so this tests the whole-number rule and not the
                // type.
                case "player.playerStartingHealth": root["player"]!["playerStartingHealth"] = 2.5; break;
                case "saving.lastLevel": root["saving"]!["lastLevel"] = "Highest"; break;
                case "randomNoises.randomNoiseSounds": root["randomNoises"]!["randomNoiseSounds"]![2] = "noise/nothing"; break;
                case "music.chaseTrack": root["music"]!["chaseTrack"] = 3; break;
                case "audioMixer.exposedParameters": root["audioMixer"]!["exposedParameters"] = new JsonArray("SFX", "Voice"); break;
                case "materialPairs": root["materialPairs"]![0]!["walls"] = "marble"; break;
                case "materials.StainedPlasterWall": root["materials"]!["StainedPlasterWall"]!["texture"] = "gold"; break;
                case "materials.DirtyTiledWall": root["materials"]!["DirtyTiledWall"]!["color"] = "teal"; break;
                // The path climbs out of the settings folder, and the expected message is about
                // the naming rule, not about a missing file.
                case "experience.expSystem.rewardSystem": root["experience"]!["expSystem"]!["rewardSystem"] = "../RewardSystem.json"; break;
                case "normalRewards[2].icon": root["normalRewards"]![2]!["icon"] = "Skull"; break;
                case "specialRewards": root["specialRewards"] = new JsonArray(); break;
                // One above the upper limit of 100.
                case "normalRewards[0].score": root["normalRewards"]![0]!["score"] = 101; break;
            }
        });
        using var g = new GameHost(configure: false);
        var e = Assert.Throws<StartupException>(() => GameApp.Configure(g.Host, _folder));
        // Only the start is compared, which lets the icon row stop partway through the list of
        // icon names.
        Assert.StartsWith($"{file}: field {message}", e.Message);
        // This holds for faults in the audio and graphics files as well, so a failed start must
        // not leave the gameplay settings registered on their own.
        Assert.Null(GameplaySettings.Instance);
    }

    [Theory]
    [InlineData("GameplaySettings.json", "{ \"scenes\": ", "GameplaySettings.json: not valid JSON")]
    [InlineData("AudioSettings.json", "[1, 2]", "AudioSettings.json: the file must hold one JSON object")]
    [InlineData("GraphicSettings.json", null, "GraphicSettings.json: missing")]
    [InlineData("RewardSystem.json", null, "RewardSystem.json: missing")]
    [InlineData("saving/LastLevel.json", "{ \"kind\": ", "saving/LastLevel.json: not valid JSON")]
    public void Broken_or_missing_file_stops_start_up(string file, string? content, string message)
    {
        string path = Path.Combine(_folder, file);
        // Null content stands for a missing file; any other text replaces the file whole.
        if (content is null) File.Delete(path); else File.WriteAllText(path, content);
        using var g = new GameHost(configure: false);
        var e = Assert.Throws<StartupException>(() => GameApp.Configure(g.Host, _folder));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Absent_optional_groups_keep_the_defaults()
    {
        Edit("GameplaySettings.json", root =>
        {
            var o = root.AsObject();
            // Whole groups are removed here and a single field below, since defaults must apply at
            // both levels.
            o.Remove("levels"); o.Remove("experience"); o.Remove("chaser"); o.Remove("player");
            root["lights"]!.AsObject().Remove("electricityOffRate");
        });
        using var g = new GameHost(configure: false);
        GameApp.Configure(g.Host, _folder);
        var gs = GameplaySettings.Instance!;
        Assert.Equal((3u, 30u, 3u), (gs.BaseItems, gs.MaxItems, gs.PlayerStartingHealth));
        Assert.Equal((10f, 30f), (gs.ElectricityOffRate.MinRange, gs.ElectricityOffRate.MaxRange));
        Assert.Null(gs.ExpSystem);
        // With the chaser group gone, the default base of 5 plus 3 for the argument 3 gives 8.
        Assert.Equal(5 + 3, gs.GetChaserHealth(3));
    }

    [Fact]
    public void Class_without_descriptor_logs_and_yields_null()
    {
        using var g = new GameHost(configure: false);
        Assert.Null(UndescribedSettings.Instance);
        Assert.True(g.Host.Console.Contains("[Settings] attribute missing for type: UndescribedSettings", LogLevel.Error));
        // The counterpart with a descriptor: its attribute supplies the file name and the settings
        // path.
        Assert.Equal("GameplaySettings", GameplaySettings.Attribute!.filename);
        Assert.Equal("Assets/Settings/", GameplaySettings.GetSettingsPath());
    }
}
