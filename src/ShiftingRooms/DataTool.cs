using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Tovrik.Saving;

namespace ShiftingRooms;

/// <summary>
/// "data show | export [FILE] | import FILE | reset [--yes]": the player's saved progress from the
/// command line. Input that cannot be read is reported with its file and exit code 2, and then
/// nothing is written.
/// </summary>
internal static partial class DataTool
{
    public const int Malformed = 2;
    public const int Failed = 1;

    /// <summary>Where "data reset" reads its confirmation (tests replace it).</summary>
    internal static TextReader Input { get; set; } = Console.In;

    public static Command Create(Option<string?> dataDir)
    {
        dataDir.Recursive = true;
        var data = new Command("data", "Show, export, import or reset the saved progress in the data folder");

        var show = new Command("show", "Print the save file, the preference store and the puzzle records as JSON");
        show.SetAction(r => Run(r, dataDir, Show));

        var exportFile = new Argument<string?>("FILE") { Arity = ArgumentArity.ZeroOrOne, Description = "File to write (default: standard output)" };
        var export = new Command("export", "Write the saved values as JSON") { exportFile };
        export.SetAction(r => Run(r, dataDir, c => Export(c, r.GetValue(exportFile))));

        var importFile = new Argument<string>("FILE") { Description = "JSON written by \"data export\"" };
        var import = new Command("import", "Take the saved values from a JSON file, then save") { importFile };
        import.SetAction(r => Run(r, dataDir, c => Import(c, r.GetValue(importFile)!)));

        var yes = new Option<bool>("--yes") { Description = "Do not ask for confirmation" };
        var reset = new Command("reset", "Delete the saved progress (save file, puzzle records, tutorial flag)") { yes };
        reset.SetAction(r => Run(r, dataDir, c => Reset(c, r.GetValue(yes))));

        data.Subcommands.Add(show);
        data.Subcommands.Add(export);
        data.Subcommands.Add(import);
        data.Subcommands.Add(reset);
        return data;
    }

    private sealed class Context(DataFolder folder, TextWriter output, TextWriter error, GameplaySettings settings)
    {
        public DataFolder Folder { get; } = folder;
        public TextWriter Output { get; } = output;
        public TextWriter Error { get; } = error;
        public GameplaySettings Settings { get; } = settings;
        public string SaveFile => SaveManager.DefaultSavePath;

        /// <summary>The game's saveable assets, fresh (at their defaults).</summary>
        public SaveableAsset[] Assets()
        {
            var list = new List<SaveableAsset>();
            if (Settings.LastLevel is { } l) list.Add(l.CloneFresh());
            if (Settings.PlayerExp is { } p) list.Add(p.CloneFresh());
            return list.ToArray();
        }
    }

    /// <summary>Input the command cannot use; the message names the file and the fault.</summary>
    private sealed class MalformedInput(string message) : Exception(message);

    private static int Run(ParseResult r, Option<string?> dataDir, Func<Context, int> command)
    {
        var output = r.InvocationConfiguration.Output;
        var error = r.InvocationConfiguration.Error;
        try
        {
            var folder = new DataFolder(r.GetValue(dataDir));
            SaveableAssetLibrary.Clear();
            try { SaveableAssetLibrary.LoadDirectory(Path.Combine(SettingsFiles.DefaultFolder, SaveableAssetLibrary.Folder)); }
            catch (FormatException e) { throw new StartupException($"{SaveableAssetLibrary.Folder}/{e.Message}"); }
            var settings = GameplaySettings.Read(SettingsFiles.Open(SettingsFiles.DefaultFolder, SettingsFiles.Gameplay));
            return command(new Context(folder, output, error, settings));
        }
        catch (StartupException e)
        {
            error.WriteLine(e.Message);
            return Malformed;
        }
        catch (MalformedInput e)
        {
            error.WriteLine(e.Message);
            return Malformed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine(e.Message);
            return Failed;
        }
    }

    // ---- reading, with every fault named ----

    /// <summary>The save file's records, or an empty store when there is none.</summary>
    private static OrderedDictionary<string, byte[]> ReadSave(Context c)
    {
        if (!c.Folder.Exists(c.SaveFile)) return new();
        try { return SavingInternal.Decode(c.Folder.ReadAllBytes(c.SaveFile)); }
        catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(c.SaveFile)}: {e.Message}"); }
    }

    /// <summary>The game's assets loaded from the save file.</summary>
    private static SaveableAsset[] LoadAssets(Context c, OrderedDictionary<string, byte[]> records)
    {
        var assets = c.Assets();
        var store = new SaverInterface(null) { _savedKeys = records };
        foreach (var a in assets)
        {
            try { a.Load(ref store); }
            catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(c.SaveFile)}: record '{a.Path}': {e.Message}"); }
        }
        return assets;
    }

    private static PreferenceStore? ReadPrefs(Context c)
    {
        if (!c.Folder.Exists(PreferenceStore.FileName)) return null;
        var prefs = new PreferenceStore();
        try { prefs.FromJson(c.Folder.ReadAllText(PreferenceStore.FileName)); }
        catch (FormatException e) { throw new MalformedInput($"{c.Folder.PathOf(PreferenceStore.FileName)}: {e.Message}"); }
        return prefs;
    }

    [GeneratedRegex(@"^-?[0-9]+_.*[0-9]+$", RegexOptions.CultureInvariant)]
    private static partial Regex RecordKey();

    private static IEnumerable<string> RecordFiles(Context c) =>
        c.Folder.Files("*.dat")
            .Where(f => f != c.SaveFile && RecordKey().IsMatch(Path.GetFileNameWithoutExtension(f)))
            .Order(StringComparer.Ordinal);

    private static string? ReadRecord(Context c, string file)
    {
        try { return SceneRecordFile.Read(c.Folder.ReadAllBytes(file)); }
        catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(file)}: {e.Message}"); }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    // ---- commands ----

    private static int Show(Context c)
    {
        var records = ReadSave(c);
        var assets = LoadAssets(c, records);
        var prefs = ReadPrefs(c);
        var save = new JsonObject
        {
            ["file"] = c.Folder.PathOf(c.SaveFile),
            ["exists"] = c.Folder.Exists(c.SaveFile),
        };
        var list = new JsonArray();
        foreach (var (key, blob) in records)
        {
            var entry = new JsonObject { ["key"] = key, ["blobBytes"] = blob.Length };
            if (key == SaveManager.UpdateDateKey)
            {
                long ticks;
                try { ticks = new SaveableLong(key, 0).Deserialize(blob); }
                catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(c.SaveFile)}: record '{key}': {e.Message}"); }
                entry["value"] = ticks;
                if (ticks > 0 && ticks <= DateTime.MaxValue.Ticks)
                    entry["date"] = new DateTime(ticks).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            }
            else if (assets.FirstOrDefault(a => a.Path == key) is { } asset)
            {
                entry["name"] = asset.Name;
                entry["value"] = ToNode(asset.BoxedValue);
            }
            list.Add(entry);
        }
        save["records"] = list;

        var puzzles = new JsonArray();
        foreach (var file in RecordFiles(c))
            puzzles.Add(new JsonObject { ["file"] = file, ["record"] = ReadRecord(c, file) });

        var root = new JsonObject
        {
            ["dataFolder"] = c.Folder.Path,
            ["saveFile"] = save,
            ["preferences"] = prefs is null ? null : JsonNode.Parse(prefs.ToJson()),
            ["puzzleRecords"] = puzzles,
        };
        c.Output.WriteLine(root.ToJsonString(Indented));
        return 0;
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        string t => JsonValue.Create(t),
        Vector2 v => new JsonArray(ToNode(v.X), ToNode(v.Y)),
        Vector3 v => new JsonArray(ToNode(v.X), ToNode(v.Y), ToNode(v.Z)),
        System.Collections.IEnumerable e => new JsonArray(e.Cast<object?>().Select(ToNode).ToArray()),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    private static int Export(Context c, string? file)
    {
        var assets = LoadAssets(c, ReadSave(c));
        string json = new SaveManager.Settings(assets).GetJson();
        if (file is null)
        {
            c.Output.WriteLine(json);
            return 0;
        }
        string path = Path.GetFullPath(file);
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        c.Output.WriteLine($"Exported {assets.Length} values to {path}");
        return 0;
    }

    private static int Import(Context c, string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MalformedInput($"{file}: cannot be read: {e.Message}");
        }
        try { _ = new SaveManager.JsonableData(json); }
        catch (FormatException e) { throw new MalformedInput($"{file}: {e.Message}"); }
        // The save file must be readable too: the running manager would only keep it aside.
        LoadAssets(c, ReadSave(c));

        var assets = c.Assets();
        int errors;
        using (var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, DataDir = c.Folder.Path }))
        {
            host.BuildScene(host.ActiveScene, () => new SceneObject("SaveManager").AddComponent<SaveManager>().Configure(assets));
            new SaveManager.Settings(assets).SetFromJson(json);
            errors = host.Console.Errors;
            foreach (var e in host.Console.Entries)
                if (e.Level == LogLevel.Error) c.Error.WriteLine(e.Message);
        }
        if (errors > 0) return Failed;
        c.Output.WriteLine($"Imported into {c.Folder.PathOf(c.SaveFile)}: " +
            string.Join(", ", assets.Select(a => $"{a.Name} = {Convert.ToString(a.BoxedValue, CultureInfo.InvariantCulture)}")));
        return 0;
    }

    private static int Reset(Context c, bool yes)
    {
        var prefs = ReadPrefs(c);
        string tutorialKey = c.Settings.TutorialSavePath;
        var prefKeys = prefs is null ? [] : new[] { tutorialKey, "Completion" }.Where(prefs.HasKey)
            .Concat(prefs.Strings.Keys.Where(k => RecordKey().IsMatch(k))).Distinct().ToList();
        var files = RecordFiles(c).ToList();
        bool save = c.Folder.Exists(c.SaveFile);
        if (!save && files.Count == 0 && prefKeys.Count == 0)
        {
            c.Output.WriteLine($"No saved progress in {c.Folder.Path}.");
            return 0;
        }
        var what = new List<string>();
        if (save) what.Add(c.SaveFile);
        what.AddRange(files);
        what.AddRange(prefKeys.Select(k => $"preference \"{k}\""));
        if (!yes)
        {
            c.Output.Write($"Delete the saved progress in {c.Folder.Path} ({string.Join(", ", what)})? [y/N] ");
            c.Output.Flush();
            var answer = Input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                c.Output.WriteLine("Nothing deleted.");
                return Failed;
            }
        }
        if (save) c.Folder.Delete(c.SaveFile);
        foreach (var f in files) c.Folder.Delete(f);
        if (prefKeys.Count > 0)
        {
            var store = new PreferenceStore(c.Folder);
            foreach (var k in prefKeys) store.DeleteKey(k);
            store.Save();
        }
        c.Output.WriteLine($"Deleted {string.Join(", ", what)}.");
        return 0;
    }
}
