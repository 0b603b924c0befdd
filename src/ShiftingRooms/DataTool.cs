using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Tovrik.Saving;

namespace ShiftingRooms;

/// <summary>
/// "data show | export [FILE] | import FILE [--yes] | reset [--yes]": the player's saved progress from the
/// command line. Input that cannot be read is reported with its file and exit code 2, and then
/// nothing is written; only an unreadable save under import or reset is moved aside first, as
/// the game itself does at start.
/// </summary>
internal static partial class DataTool
{
    public const int Malformed = 2;
    public const int Failed = 1;

    /// <summary>Largest document "data import" reads.</summary>
    public const long ImportMaxBytes = 1 << 20;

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
        var importYes = new Option<bool>("--yes") { Description = "Import even though the file leaves out some of the game's values (they go back to their starting values)" };
        var import = new Command("import", "Take the saved values from a JSON file, then save") { importFile, importYes };
        import.SetAction(r => Run(r, dataDir, c => Import(c, r.GetValue(importFile)!, r.GetValue(importYes))));

        var yes = new Option<bool>("--yes") { Description = "Do not ask for confirmation" };
        var reset = new Command("reset", "Delete the saved progress (save file, puzzle records, tutorial flag)") { yes };
        reset.SetAction(r => Run(r, dataDir, c => Reset(c, r.GetValue(yes))));

        // "data" alone is a mistake: say what it takes rather than a bare "command not provided".
        data.SetAction(r =>
        {
            r.InvocationConfiguration.Error.WriteLine("data needs one of its commands: show, export [FILE], import FILE [--yes], reset [--yes] (see shifting-rooms data --help)");
            return Malformed;
        });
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
    private class MalformedInput(string message) : Exception(message);

    /// <summary>A save the game's start would not take (and would keep aside): import and reset keep it aside too.</summary>
    private sealed class DamagedSave(string message) : MalformedInput(message);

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
            // A folder that cannot be written or read is the player's to mend: say which, exit 2.
            error.WriteLine(e.Message);
            return Malformed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"data: {e.GetType().Name}: {e.Message}");
            return Failed;
        }
    }

    // ---- reading, with every fault named ----

    /// <summary>
    /// The save file's records, or an empty store when there is none. What the game's start would
    /// keep aside (a failed check, a cut record, bytes left over, a damaged key, a value out of
    /// range) throws <see cref="DamagedSave"/>; a file that cannot be read at all (a link, a FIFO,
    /// no permission) throws <see cref="MalformedInput"/>, and is left alone.
    /// </summary>
    private static OrderedDictionary<string, byte[]> ReadSave(Context c)
    {
        if (c.Folder.KindOf(c.SaveFile) == FileKind.Missing) return new();
        string path = c.Folder.PathOf(c.SaveFile);
        byte[] bytes;
        try { bytes = c.Folder.ReadAllBytes(c.SaveFile, SavingInternal.MaxFileBytes); }
        catch (RefusedFileException e) when (e.Refusal == FileRefusal.TooLarge) { throw new DamagedSave(e.Message); }
        catch (RefusedFileException e) { throw new MalformedInput($"{e.Message}; nothing changed"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new MalformedInput($"{path}: cannot be read ({e.Message}); nothing changed"); }
        var guard = new SaveGuard(c.Folder, c.SaveFile);
        var accepted = guard.Accepted(out _);
        if (accepted is not null && !accepted.Contains(SaveGuard.Entry(bytes)))
            throw new DamagedSave($"{path}: fails its integrity check ({c.Folder.PathOf(guard.CheckFile)})");
        try { return SaveFileCheck.Records(bytes, c.Assets()); }
        catch (SaveDataException e) { throw new DamagedSave($"{path}: {e.Message}"); }
    }

    /// <summary>The game's assets loaded from the save file (whose update date must be readable too, as at the game's start).</summary>
    private static SaveableAsset[] LoadAssets(Context c, OrderedDictionary<string, byte[]> records)
    {
        var assets = c.Assets();
        var store = new SaverInterface(null) { _savedKeys = records };
        try { new SaveableLong(SaveManager.UpdateDateKey, 0).Load(ref store); }
        catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(c.SaveFile)}: record '{SaveManager.UpdateDateKey}': {e.Message}"); }
        foreach (var a in assets)
        {
            try { a.Load(ref store); }
            catch (SaveDataException e) { throw new MalformedInput($"{c.Folder.PathOf(c.SaveFile)}: record '{a.Path}': {e.Message}"); }
        }
        return assets;
    }

    /// <summary>
    /// The preference file, or null when there is none; an unreadable one throws <see cref="MalformedInput"/>
    /// naming it. Entries the game would leave out are left out here too and listed in <paramref name="dropped"/>.
    /// </summary>
    private static PreferenceStore? ReadPrefs(Context c, out IReadOnlyList<string> dropped)
    {
        dropped = [];
        if (c.Folder.KindOf(PreferenceStore.FileName) == FileKind.Missing) return null;
        string path = c.Folder.PathOf(PreferenceStore.FileName);
        var prefs = new PreferenceStore();
        try { dropped = prefs.FromJson(c.Folder.ReadAllText(PreferenceStore.FileName, PreferenceStore.MaxFileBytes)); }
        catch (FormatException e) { throw new MalformedInput($"{path}: {e.Message}"); }
        catch (RefusedFileException e) { throw new MalformedInput(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new MalformedInput($"{path}: cannot be read ({e.Message})"); }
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
        try { return SceneRecordFile.ReadFile(c.Folder, file); }
        catch (SaveDataException e) { throw new MalformedInput(e.Message); }
        catch (RefusedFileException e) { throw new MalformedInput(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new MalformedInput($"{c.Folder.PathOf(file)}: cannot be read ({e.Message})"); }
    }

    // Printed for people and read back by import, never put in a page: quotes and accents stay as they are.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A scene record's entries in list order: each state ends with ":", so the piece after the last is not one.</summary>
    private static JsonArray RecordFields(string? record)
    {
        var fields = new JsonArray();
        if (string.IsNullOrEmpty(record)) return fields;
        var parts = record.Split(':');
        int n = record.EndsWith(':') ? parts.Length - 1 : parts.Length;
        for (int i = 0; i < n; i++) fields.Add(parts[i]);
        return fields;
    }

    // ---- commands ----

    /// <summary>Prints all that can be read; an unreadable file is shown with its fault (and on standard error), and the exit code is 2.</summary>
    private static int Show(Context c)
    {
        var problems = new List<string>();
        var save = new JsonObject
        {
            ["file"] = c.Folder.PathOf(c.SaveFile),
            ["exists"] = c.Folder.KindOf(c.SaveFile) != FileKind.Missing,
        };
        try { save["records"] = SaveRecords(c); }
        catch (MalformedInput e)
        {
            problems.Add(e.Message);
            save["unreadable"] = e.Message;
        }

        JsonNode? preferences;
        PreferenceStore? store = null;
        try
        {
            preferences = (store = ReadPrefs(c, out var dropped)) is { } prefs ? JsonNode.Parse(prefs.ToJson()) : null;
            if (dropped.Count > 0)
            {
                string problem = $"{c.Folder.PathOf(PreferenceStore.FileName)}: {PreferenceStore.DescribeDropped(dropped)}. The game starts those settings from their defaults, keeps the other entries and keeps the file as it is aside.";
                problems.Add(problem);
                preferences!["dropped"] = new JsonArray([.. dropped.Select(d => (JsonNode?)JsonValue.Create(d))]);
            }
        }
        catch (MalformedInput e)
        {
            problems.Add(e.Message);
            preferences = new JsonObject { ["file"] = c.Folder.PathOf(PreferenceStore.FileName), ["unreadable"] = e.Message };
        }

        var puzzles = new JsonArray();
        foreach (var file in RecordFiles(c))
        {
            try
            {
                var record = ReadRecord(c, file);
                puzzles.Add(new JsonObject { ["file"] = file, ["record"] = record, ["fields"] = RecordFields(record) });
            }
            catch (MalformedInput e)
            {
                problems.Add(e.Message);
                puzzles.Add(new JsonObject { ["file"] = file, ["unreadable"] = e.Message });
            }
        }

        // Records kept in the preference store (the kit's other storage mode).
        if (store is not null)
            foreach (var (key, record) in store.Strings.Where(kv => RecordKey().IsMatch(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal))
                puzzles.Add(new JsonObject { ["preferenceKey"] = key, ["record"] = record, ["fields"] = RecordFields(record) });

        var root = new JsonObject
        {
            ["dataFolder"] = c.Folder.Path,
            ["saveFile"] = save,
            ["preferences"] = preferences,
            ["puzzleRecords"] = puzzles,
        };
        c.Output.WriteLine(root.ToJsonString(Indented));
        foreach (var p in problems) c.Error.WriteLine(p);
        return problems.Count > 0 ? Malformed : 0;
    }

    private static JsonArray SaveRecords(Context c)
    {
        var records = ReadSave(c);
        var assets = LoadAssets(c, records);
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
        return list;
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
        if (string.IsNullOrWhiteSpace(file)) throw new MalformedInput("data export: FILE is empty (leave it out to print to standard output)");
        string path = Path.GetFullPath(file);
        if (OutputPath.Problem(path) is { } problem) throw new MalformedInput($"data export: {problem}; nothing written");
        try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new MalformedInput($"data export: {path} cannot be written ({e.Message})"); }
        c.Output.WriteLine($"Exported {assets.Length} values to {path}");
        return 0;
    }

    // The lists of the JSON form and the kind of value each holds, for messages.
    private static readonly (string List, string Kind)[] JsonLists =
    [
        ("_strings", "text"), ("_ints", "a whole number"), ("_bools", "true or false"), ("_doubles", "a number"),
        ("_vectors", "a vector"), ("_stringArrays", "a list of texts"), ("_intArrays", "a list of whole numbers"),
        ("_boolArrays", "a list of true/false values"), ("_doubleArrays", "a list of numbers"),
    ];

    private static string KindOf(string list) => JsonLists.First(l => l.List == list).Kind;

    /// <summary>The list an asset's value goes to and its entry there, as the asset itself writes them.</summary>
    private static (string List, JsonNode Entry) JsonEntryOf(SaveableAsset fresh)
    {
        var data = new SaveManager.JsonableData();
        fresh.CloneFresh().AddToJsonable(ref data);
        foreach (var (name, node) in JsonNode.Parse(data.Json())!.AsObject())
            if (node is JsonArray { Count: > 0 } a) return (name, a[0]!.DeepClone());
        throw new InvalidOperationException($"{fresh} writes no JSON entry");
    }

    private static IEnumerable<JsonNode> EntriesFor(JsonObject root, string list, string key) =>
        root[list] is JsonArray a ? a.OfType<JsonObject>().Where(e => e["Key"] is JsonValue k && k.TryGetValue(out string? s) && s == key) : [];

    /// <summary>
    /// Checks the file against the game's keys: a value of the wrong kind or below the game's floor
    /// is refused; keys it leaves out are given their starting values in the returned JSON.
    /// </summary>
    private static (string Json, List<SaveableAsset> Missing) CheckImport(Context c, string file, string json, SaveableAsset[] assets)
    {
        var jsonable = new SaveManager.JsonableData(json);
        var root = JsonNode.Parse(json)!.AsObject();
        var missing = new List<SaveableAsset>();
        foreach (var a in assets)
        {
            var (list, entry) = JsonEntryOf(a);
            if (!EntriesFor(root, list, a.Path).Any())
            {
                var wrong = JsonLists.FirstOrDefault(l => l.List != list && EntriesFor(root, l.List, a.Path).Any());
                if (wrong.List is not null)
                {
                    var value = EntriesFor(root, wrong.List, a.Path).First()["Value"]?.ToJsonString() ?? "null";
                    throw new MalformedInput($"{file}: '{a.Path}' is given as {wrong.Kind} ({Clip(value)}) in {wrong.List}; " +
                        $"it must be {KindOf(list)} in {list}. Nothing changed.");
                }
                missing.Add(a);
                if (root[list] is not JsonArray target) root[list] = target = [];
                target.Add(entry);
                continue;
            }
            if (a is SaveableAssetInt ranged && jsonable.TryGet(a.Path, out int v))
            {
                if (v < ranged.Min) throw new MalformedInput($"{file}: '{a.Path}' is {v}; it must be {ranged.Min} or more. Nothing changed.");
                if (v > ranged.Max) throw new MalformedInput($"{file}: '{a.Path}' is {v}; it must be {ranged.Max} or less. Nothing changed.");
            }
        }
        return (root.ToJsonString(), missing);
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>What keeps the game from reading the save file, or null when it reads (or is absent).</summary>
    private static string? SaveProblem(Context c)
    {
        try
        {
            LoadAssets(c, ReadSave(c));
            return null;
        }
        catch (DamagedSave e) { return e.Message; }
    }

    private static string Values(SaveableAsset[] assets, IEnumerable<SaveableAsset>? only = null) =>
        string.Join(", ", assets.Where(a => only is null || only.Any(o => o.Path == a.Path))
            .Select(a => $"{a.Name} = {Convert.ToString(a.BoxedValue, CultureInfo.InvariantCulture)}"));

    private static int Import(Context c, string file, bool yes)
    {
        string json;
        // Read whole only when small: an export is a few hundred bytes.
        try { json = SafeFile.ReadAllText(Path.GetFullPath(file), ImportMaxBytes, followLinks: true); }
        catch (RefusedFileException e) { throw new MalformedInput($"{e.Message.Replace("; left alone", "", StringComparison.Ordinal)}; nothing was imported"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MalformedInput($"{file}: cannot be read: {e.Message}");
        }
        var assets = c.Assets();
        List<SaveableAsset> missing;
        try { (json, missing) = CheckImport(c, file, json, assets); }
        catch (FormatException e) { throw new MalformedInput($"{file}: {e.Message}"); }
        if (missing.Count > 0 && !yes)
            throw new MalformedInput($"{file}: has no value for {string.Join(", ", missing.Select(a => $"'{a.Path}'"))}; " +
                $"importing it would put {(missing.Count == 1 ? "it" : "them")} back to the starting value ({Values(missing.ToArray())}). " +
                "Nothing changed; add --yes to import it anyway.");

        // An unreadable save is what a player restoring an export most likely has: it is kept
        // aside as the game would keep it, or, when it cannot be, nothing happens.
        string savePath = c.Folder.PathOf(c.SaveFile);
        string? problem = SaveProblem(c), keptAside = null;
        if (problem is not null)
        {
            try { keptAside = c.Folder.KeepAside(c.SaveFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new MalformedInput($"{problem}; it cannot be kept aside ({e.Message}), so nothing was imported from {file} and nothing changed.");
            }
            c.Output.WriteLine($"Could not read {problem}; kept it as {c.Folder.PathOf(keptAside)}.");
        }

        int errors;
        using (var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, DataDir = c.Folder.Path }))
        {
            host.BuildScene(host.ActiveScene, () => new SceneObject("SaveManager").AddComponent<SaveManager>().Configure(assets));
            new SaveManager.Settings(assets).SetFromJson(json);
            errors = host.Console.Errors;
            foreach (var e in host.Console.Entries)
                if (e.Level == LogLevel.Error) c.Error.WriteLine(e.Message);
        }
        if (errors > 0) return Malformed;
        c.Output.WriteLine($"Imported into {savePath}: {Values(assets)}");
        if (missing.Count > 0)
            c.Output.WriteLine($"Not in {file}, so back to the starting value: {Values(assets, missing)}");
        return 0;
    }

    private static int Reset(Context c, bool yes)
    {
        // An unreadable preference file holds no flag to keep: it is kept aside, as the game keeps it.
        PreferenceStore? prefs = null;
        string? prefsProblem = null;
        IReadOnlyList<string> prefsDropped = [];
        try { prefs = ReadPrefs(c, out prefsDropped); }
        catch (MalformedInput e) { prefsProblem = e.Message; }
        string tutorialKey = c.Settings.TutorialSavePath;
        var prefKeys = prefs is null ? [] : new[] { tutorialKey, "Completion" }.Where(prefs.HasKey)
            .Concat(prefs.Strings.Keys.Where(k => RecordKey().IsMatch(k))).Distinct().ToList();
        var files = RecordFiles(c).ToList();
        // The save's check and backups go with it: they hold the same progress.
        files.AddRange(new SaveGuard(c.Folder, c.SaveFile).Files().Where(f => c.Folder.KindOf(f) == FileKind.Regular));
        bool save = c.Folder.KindOf(c.SaveFile) != FileKind.Missing;
        if (!save && files.Count == 0 && prefKeys.Count == 0 && prefsProblem is null)
        {
            c.Output.WriteLine($"No saved progress in {c.Folder.Path}.");
            return 0;
        }
        // An unreadable save is kept aside, as the game keeps it, rather than deleted: it may
        // still be worth something to the player, and a fresh start needs only its name free.
        string? problem = save ? SaveProblem(c) : null;
        var what = new List<string>();
        if (save && problem is null) what.Add(c.SaveFile);
        what.AddRange(files);
        what.AddRange(prefKeys.Select(k => $"preference \"{k}\""));
        if (!yes)
        {
            var listed = problem is null ? what : what.Prepend($"the unreadable {c.SaveFile}, kept aside as {c.SaveFile}.corrupt-<date>");
            if (prefsProblem is not null) listed = listed.Append($"the unreadable {PreferenceStore.FileName}, kept aside as {PreferenceStore.FileName}.corrupt-<date>");
            else if (prefsDropped.Count > 0 && prefKeys.Count > 0)
                listed = listed.Append($"{PreferenceStore.FileName} as it is, kept aside as {PreferenceStore.FileName}.corrupt-<date> for its unreadable entries");
            c.Output.Write($"Delete the saved progress in {c.Folder.Path} ({string.Join(", ", listed)})? [y/N] ");
            c.Output.Flush();
            var answer = Input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                c.Output.WriteLine("Nothing deleted.");
                return Failed;
            }
        }
        string? keptAside = null;
        if (problem is not null)
        {
            try { keptAside = c.Folder.KeepAside(c.SaveFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{problem}; it cannot be kept aside ({e.Message}), so nothing was deleted.", e);
            }
            c.Output.WriteLine($"Could not read {problem}; kept it as {c.Folder.PathOf(keptAside)}.");
        }
        else if (save) c.Folder.Delete(c.SaveFile);
        if (prefsProblem is not null)
        {
            string kept;
            try { kept = c.Folder.KeepAside(PreferenceStore.FileName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new MalformedInput($"{prefsProblem}; it cannot be kept aside ({e.Message})");
            }
            c.Output.WriteLine($"Could not read {prefsProblem}; kept it as {c.Folder.PathOf(kept)}.");
        }
        foreach (var f in files) c.Folder.Delete(f);
        bool blocked = false;
        if (prefKeys.Count > 0)
        {
            // Opened as the game opens it: a file with unreadable entries goes aside and the rest is rewritten.
            var store = new PreferenceStore(c.Folder);
            if (store.DroppedEntries.Count > 0)
                c.Output.WriteLine(store.KeptAsideFile is { } kept
                    ? $"In {PreferenceStore.FileName}, {PreferenceStore.DescribeDropped(store.DroppedEntries)}; kept the file as it was as {c.Folder.PathOf(kept)}."
                    : $"In {PreferenceStore.FileName}, {PreferenceStore.DescribeDropped(store.DroppedEntries)}; the file could not be moved aside, so it was left as it is.");
            if (store.SaveBlocked)
            {
                c.Error.WriteLine($"The preferences {string.Join(", ", prefKeys.Select(k => $"\"{k}\""))} were not deleted: {c.Folder.PathOf(PreferenceStore.FileName)} is not written over while it cannot be kept aside.");
                what.RemoveAll(w => w.StartsWith("preference \"", StringComparison.Ordinal));
                blocked = true;
            }
            else
            {
                foreach (var k in prefKeys) store.DeleteKey(k);
                store.Save();
            }
        }
        if (what.Count > 0) c.Output.WriteLine($"Deleted {string.Join(", ", what)}.");
        return blocked ? Failed : 0;
    }
}
