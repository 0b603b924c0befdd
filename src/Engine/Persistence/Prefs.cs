using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Key-value preference store of the running engine (integers, floats, strings).</summary>
public static class Prefs
{
    private static PreferenceStore Store => EngineHost.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the store to disk now.</summary>
    public static void Save() => Store.Save();
    /// <summary>The name an unreadable file found at start was kept aside as, else null.</summary>
    public static string? KeptAsideFile => Store.KeptAsideFile;
    /// <summary>True when an unreadable file could not be moved aside, so nothing is written over it this run.</summary>
    public static bool SaveBlocked => Store.SaveBlocked;
    /// <summary>Entries of the file found at start that were left out while the rest were kept.</summary>
    public static IReadOnlyList<string> DroppedEntries => Store.DroppedEntries;
    /// <summary>True from an unreadable file (or entries of one) at start until the player has been told.</summary>
    public static bool UnreadableNotice => Store.UnreadableNotice;
    public static void DismissUnreadableNotice() => Store.DismissUnreadableNotice();
}

/// <summary>
/// The preference store, one JSON file ("prefs.json") in the data folder with three maps
/// ("int", "float", "string"). A key holds one kind at a time. Writes are atomic; an
/// unreadable file is kept aside and the store starts empty; a file with some unreadable
/// entries is kept aside too, and the store keeps the entries that read.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>Largest preference file read; the game's own is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1L << 20;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly DataFolder? _folder;

    /// <summary>In-memory store (tests, tools).</summary>
    public PreferenceStore() { }

    public PreferenceStore(DataFolder folder, ConsoleLog? log = null)
    {
        _folder = folder;
        Load(log);
    }

    public bool Dirty { get; private set; }

    public int GetInt(string key, int d = 0) => _ints.TryGetValue(key, out var v) ? v : d;
    public float GetFloat(string key, float d = 0) => _floats.TryGetValue(key, out var v) ? v : d;
    public string GetString(string key, string d = "") => _strings.TryGetValue(key, out var v) ? v : d;

    public void SetInt(string key, int value) { Remove(key); _ints[key] = value; Dirty = true; }
    public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; Dirty = true; }
    public void SetString(string key, string value) { Remove(key); _strings[key] = value ?? ""; Dirty = true; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    public void DeleteKey(string key) { if (Remove(key)) Dirty = true; }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); Dirty = true; }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["int"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["float"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, FloatNode(p.Value)))),
            ["string"] = new JsonObject(_strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    // JSON has no NaN or infinities; they are written as the strings float.Parse reads back.
    private static JsonNode? FloatNode(float v) =>
        float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Replaces the contents with a parsed document and returns the entries it had to leave out
    /// (a value of the wrong kind, an unknown section), each described. A document that is not a
    /// preference file at all (not JSON, not an object at the top) throws <see cref="FormatException"/>
    /// and leaves the contents as they were.
    /// </summary>
    public IReadOnlyList<string> FromJson(string json)
    {
        try { return FromJsonChecked(json); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
    }

    // Read as a stream of tokens: a document tree of many small keys took some 25 times the
    // file's size; the maps alone take a few times. One bad entry costs only itself: a volume
    // typed by hand as "loud" should not take every other setting with it.
    private List<string> FromJsonChecked(string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var r = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new FormatException("top level is not an object");
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            string section = NameOf(ref r, out bool sectionReadable);
            r.Read();
            if (!sectionReadable || section is not ("int" or "float" or "string"))
            {
                dropped.Add($"unknown section '{section}'");
                r.Skip();
                continue;
            }
            if (r.TokenType != JsonTokenType.StartObject)
            {
                dropped.Add($"'{section}' is not an object");
                r.Skip();
                continue;
            }
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                string key = NameOf(ref r, out bool keyReadable);
                r.Read();
                string entry = $"'{section}.{key}'";
                string? fault = !keyReadable ? $"{entry} has a name that is not text"
                    : section switch
                    {
                        "int" => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i)
                            ? Put(ints, key, i, entry) : $"{entry} is not an integer",
                        "float" => TryReadFloat(ref r, out float f) ? Put(floats, key, f, entry) : $"{entry} is not a number",
                        _ => TryReadString(ref r, out string? text) ? Put(strings, key, text!, entry) : $"{entry} is not a string",
                    };
                if (fault is not null) dropped.Add(fault);
                r.Skip();
            }
        }
        if (r.Read()) throw new FormatException("text after the top-level object");
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        foreach (var p in ints) _ints[p.Key] = p.Value;
        foreach (var p in floats) _floats[p.Key] = p.Value;
        foreach (var p in strings) _strings[p.Key] = p.Value;
        return dropped;
    }

    // A key given twice keeps the later value, as most readers of hand-edited JSON do.
    private static string? Put<T>(Dictionary<string, T> map, string key, T value, string entry)
    {
        bool repeated = map.ContainsKey(key);
        map[key] = value;
        return repeated ? $"{entry} is repeated (the last one is kept)" : null;
    }

    // A lone surrogate escape ("\ud800") is valid JSON but not text: the entry is named as written.
    private static string NameOf(ref Utf8JsonReader r, out bool readable)
    {
        try { readable = true; return r.GetString()!; }
        catch (InvalidOperationException)
        {
            readable = false;
            return System.Text.Encoding.UTF8.GetString(r.ValueSpan);
        }
    }

    private static bool TryReadString(ref Utf8JsonReader r, out string? text)
    {
        text = null;
        if (r.TokenType != JsonTokenType.String) return false;
        try { text = r.GetString()!; return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>One sentence naming entries a read left out, for the log and the tools.</summary>
    public static string DescribeDropped(IReadOnlyList<string> dropped) =>
        (dropped.Count == 1 ? "1 entry could not be read and was left out" : $"{dropped.Count} entries could not be read and were left out")
        + $": {string.Join("; ", dropped)}";

    private static bool TryReadFloat(ref Utf8JsonReader r, out float f)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetDouble(out double d)) { f = (float)d; return true; }
        if (r.TokenType == JsonTokenType.String)
        {
            f = r.ValueTextEquals("NaN"u8) ? float.NaN
                : r.ValueTextEquals("Infinity"u8) ? float.PositiveInfinity
                : r.ValueTextEquals("-Infinity"u8) ? float.NegativeInfinity : 0;
            return f != 0;
        }
        f = 0;
        return false;
    }

    private void Load(ConsoleLog? log)
    {
        if (_folder is null) return;
        var kind = _folder.KindOf(FileName);
        if (kind == FileKind.Missing) return;
        string? problem = null;
        try
        {
            var dropped = FromJson(_folder.ReadAllText(FileName, MaxFileBytes));
            if (dropped.Count > 0) KeepReadableEntries(dropped, log);
            return;
        }
        catch (RefusedFileException e) when (e.Refusal != FileRefusal.TooLarge)
        {
            // Not ours to move or write through: leave it, keep the preferences in memory.
            SaveBlocked = true;
            UnreadableNotice = true;
            log?.Write(LogLevel.Error, $"Preference file {e.Message}; preferences will not be saved this run.");
            return;
        }
        catch (FormatException e) { problem = $"is unreadable ({e.Message})"; }
        catch (RefusedFileException e) { problem = $"is unreadable ({e.Message})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage (no permission, say): the file stays where it is and is not written over.
            SaveBlocked = true;
            UnreadableNotice = true;
            log?.Write(LogLevel.Error, $"Preference file {_folder.PathOf(FileName)} could not be read ({e.Message}); it is left as it is and preferences will not be saved this run.");
            return;
        }
        // Never overwrite a file we could not read: move it aside, or refuse to save over it.
        try
        {
            UnreadableNotice = true;
            string aside = _folder.KeepAside(FileName);
            KeptAsideFile = aside;
            log?.Write(LogLevel.Error, $"Preference file {_folder.PathOf(FileName)} {problem}; kept as {aside}, starting with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveBlocked = true;
            log?.Write(LogLevel.Error, $"Preference file {_folder.PathOf(FileName)} {problem} and could not be moved aside ({e.Message}); preferences will not be saved this run.");
        }
    }

    // The file as it was goes aside (the player may want what was lost) and the entries that
    // read are written back at once, so a crash before the next save does not lose them too.
    private void KeepReadableEntries(IReadOnlyList<string> dropped, ConsoleLog? log)
    {
        DroppedEntries = dropped;
        UnreadableNotice = true;
        string path = _folder!.PathOf(FileName);
        try
        {
            string aside = _folder.KeepAside(FileName);
            KeptAsideFile = aside;
            log?.Write(LogLevel.Error, $"Preference file {path}: {DescribeDropped(dropped)}. Those settings start from their defaults, the other entries are kept, and the file as it was is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveBlocked = true;
            log?.Write(LogLevel.Error, $"Preference file {path}: {DescribeDropped(dropped)}. Those settings start from their defaults and the other entries are kept, but the file could not be moved aside ({e.Message}), so preferences will not be saved this run.");
            return;
        }
        Dirty = true;
        Save(log);
    }

    /// <summary>The name an unreadable file found at start was kept aside as, else null.</summary>
    public string? KeptAsideFile { get; private set; }

    /// <summary>Entries of the file found at start that could not be read and were left out (the rest were kept); empty when it read whole or not at all.</summary>
    public IReadOnlyList<string> DroppedEntries { get; private set; } = [];

    /// <summary>True when an unreadable file could not be moved aside: it is never written over this run.</summary>
    public bool SaveBlocked { get; private set; }

    /// <summary>True from an unreadable file at start until <see cref="DismissUnreadableNotice"/>; a log line alone goes unseen.</summary>
    public bool UnreadableNotice { get; private set; }

    public void DismissUnreadableNotice() => UnreadableNotice = false;

    /// <summary>Writes the file atomically when anything changed. I/O errors are logged, not thrown.</summary>
    public void Save(ConsoleLog? log = null)
    {
        if (_folder is null || !Dirty || SaveBlocked) return;
        try
        {
            _folder.WriteAllText(FileName, ToJson());
            Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? EngineHost.CurrentOrNull?.Console)?.Write(LogLevel.Error, $"Could not write {_folder.PathOf(FileName)}: {e.Message}");
        }
    }
}
