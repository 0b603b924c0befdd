using Tovrik.Saving;

/// <summary>
/// Loads the three settings files from the game's data folder and registers them, before any
/// scene component asks for them. A missing or malformed file stops start-up naming file and field.
/// </summary>
public static class SettingsFiles
{
    public const string Gameplay = "GameplaySettings.json";
    public const string Audio = "AudioSettings.json";
    public const string Graphic = "GraphicSettings.json";

    /// <summary>The shipped data folder next to the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "data");

    public static void LoadAll(string folder, SettingsContent content, AudioMixer mixer)
    {
        // The gameplay settings refer to the saveable assets by name: those come first.
        SaveableAssetLibrary.Clear();
        try { SaveableAssetLibrary.LoadDirectory(Path.Combine(folder, SaveableAssetLibrary.Folder)); }
        catch (FormatException e) { throw new StartupException($"{SaveableAssetLibrary.Folder}/{e.Message}"); }
        catch (IOException e) { throw new StartupException($"{SaveableAssetLibrary.Folder}: cannot be read: {e.Message}"); }
        var kit = PuzzleKitFile.Read(folder);
        var files = new[] { Open(folder, Gameplay), Open(folder, Audio), Open(folder, Graphic) };
        var extra = new List<DataReader>();
        var gameplay = GameplaySettings.Read(files[0], file =>
        {
            // Only a plain file name beside the others: the data files name no paths.
            if (file.Length == 0 || file != Path.GetFileName(file) || !file.EndsWith(".json", StringComparison.Ordinal))
                throw files[0].Child("experience").Child("expSystem").Fail("rewardSystem", "must name a .json file beside GameplaySettings.json");
            var r = Open(folder, file);
            extra.Add(r);
            return RewardTables.Read(r);
        });
        var audio = AudioSettings.Read(files[1], content, mixer);
        var adsFile = Open(folder, AdsConfig.File);
        extra.Add(adsFile);
        var ads = AdsConfig.Read(adsFile);
        var graphic = GraphicSettings.Read(files[2], content);
        // A misspelt field would otherwise pass silently as its default.
        foreach (var r in files.Concat(extra))
            foreach (string field in r.UnusedFields())
                Log.Warning($"{r.File}: field \"{field}\" is not a setting; it is ignored");
        // Registered only once all three read cleanly: a bad file leaves nothing half set up.
        gameplay.Enable();
        PuzzleKitFile.Apply(kit);
        audio.Enable();
        graphic.Enable();
        AdsConfig.Current = ads;
    }

    internal static DataReader Open(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        string text;
        try { text = File.ReadAllText(path); }
        catch (FileNotFoundException) { throw new StartupException($"{file}: missing (looked in {folder})"); }
        catch (DirectoryNotFoundException) { throw new StartupException($"{file}: missing (no folder {folder})"); }
        catch (IOException e) { throw new StartupException($"{file}: cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new StartupException($"{file}: cannot be read: {e.Message}"); }
        return DataReader.Parse(file, text);
    }
}
