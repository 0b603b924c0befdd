/*
 * Reads asset definitions from JSON and keeps the resulting objects in one static table.
 * LoadDirectory hands each file's text to Parse, which checks the fields, lets Create build the
 * object for its kind, then fills in path, name and integer range. Parse registers nothing itself;
 * LoadDirectory does that through Register. A lookup through Get therefore needs a load or a
 * Register call before it, with no Clear in between.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tovrik.Saving;

/// <summary>
/// The saveable assets shipped as data files: {"kind": "SaveableAssetInt", "_path": key,
/// "_defaultValue": value}, named after the file. Registered by name for settings to refer to.
/// </summary>
public static class SaveableAssetLibrary
{
    /// <summary>Folder of the game's saveable assets inside the content data folder.</summary>
    public const string Folder = "saving";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, SaveableAsset> s_assets = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, SaveableAsset> All => s_assets;

    /// <summary>
    /// A second asset with the same name replaces the first without an error.
    /// </summary>
    public static void Register(SaveableAsset asset) => s_assets[asset.Name] = asset;

    public static void Clear() => s_assets.Clear();

    /// <summary>The registered asset of that name; throws naming the asset when there is none.</summary>
    public static SaveableAsset Get(string name) =>
        s_assets.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no saveable asset named '{name}'");

    /// <summary>
    /// An unknown name already throws inside Get, so the indexer in the message runs only for a
    /// name that is registered.
    /// </summary>
    public static T Get<T>(string name) where T : SaveableAsset =>
        Get(name) as T ?? throw new InvalidCastException($"saveable asset '{name}' is a {s_assets[name].GetType().Name}, not a {typeof(T).Name}");

    /// <summary>Loads and registers every "*.json" of <paramref name="directory"/> (a missing folder holds none).</summary>
    public static IReadOnlyList<SaveableAsset> LoadDirectory(string directory)
    {
        var loaded = new List<SaveableAsset>();
        if (!Directory.Exists(directory)) return loaded;
        // Sorted because the file system promises no order; with this, the list and the first
        // error reported are the same on every machine.
        foreach (var file in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            // A bad file ends the load with its exception, and the files before it in the order
            // stay registered.
            var asset = Parse(File.ReadAllText(file), System.IO.Path.GetFileName(file));
            Register(asset);
            loaded.Add(asset);
        }
        return loaded;
    }

    /// <summary>Parses one asset file; throws <see cref="FormatException"/> naming the file and the field.</summary>
    public static SaveableAsset Parse(string json, string fileName)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e) { throw new FormatException($"{fileName}: not valid JSON ({e.Message})", e); }
        if (root is not JsonObject o) throw new FormatException($"{fileName}: the top level is not an object");
        string kind = Field(o, fileName, "kind") is JsonValue k && k.TryGetValue(out string? ks)
            ? ks : throw new FormatException($"{fileName}: field 'kind' must be a string");
        string path = Field(o, fileName, "_path") is JsonValue p && p.TryGetValue(out string? s) && s.Length > 0
            ? s : throw new FormatException($"{fileName}: field '_path' must be a non-empty string");
        var value = Field(o, fileName, "_defaultValue");
        SaveableAsset? asset;
        // Create signals a misfit by several exception types: GetValue throws on a wrong JSON
        // type, Num and Items throw on a wrong shape, and a null array item, as in [1, null],
        // gives a null reference. All become one error naming the file.
        try { asset = Create(kind, value); }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or NullReferenceException or FormatException)
        {
            throw new FormatException($"{fileName}: field '_defaultValue' does not fit {kind}", e);
        }
        if (asset is null) throw new FormatException($"{fileName}: unknown kind '{kind}'");
        // Setting the path after construction is early enough, because the saveable that takes it
        // is not built until first use.
        asset._path = path;
        asset.Name = System.IO.Path.GetFileNameWithoutExtension(fileName);
        if (asset is SaveableAssetInt ranged)
        {
            // An omitted bound leaves that side open: with only '_min' 0 the range is 0 to
            // int.MaxValue, so a default of -1 is rejected below and 0 is accepted.
            ranged._min = Bound(o, fileName, "_min", int.MinValue);
            ranged._max = Bound(o, fileName, "_max", int.MaxValue);
            if (ranged._min > ranged._max) throw new FormatException($"{fileName}: '_min' is above '_max'");
            if (ranged._defaultValue < ranged._min || ranged._defaultValue > ranged._max)
                throw new FormatException($"{fileName}: '_defaultValue' is outside '_min' to '_max'");
        }
        return asset;
    }

    /// <summary>
    /// Returns null for an unknown kind, which Parse reports separately from a value that does not
    /// fit.
    /// </summary>
    private static SaveableAsset? Create(string kind, JsonNode value) => kind switch
    {
        "SaveableAssetBool" => new SaveableAssetBool { _defaultValue = value.GetValue<bool>() },
        "SaveableAssetInt" => new SaveableAssetInt { _defaultValue = value.GetValue<int>() },
        "SaveableAssetLong" => new SaveableAssetLong { _defaultValue = value.GetValue<long>() },
        "SaveableAssetFloat" => new SaveableAssetFloat { _defaultValue = value.GetValue<float>() },
        "SaveableAssetString" => new SaveableAssetString { _defaultValue = value.GetValue<string>() },
        "SaveableAssetVector2" => new SaveableAssetVector2 { _defaultValue = new Vector2(Num(value, 0, 2), Num(value, 1, 2)) },
        "SaveableAssetVector3" => new SaveableAssetVector3 { _defaultValue = new Vector3(Num(value, 0, 3), Num(value, 1, 3), Num(value, 2, 3)) },
        "SaveableAssetBoolArray" => new SaveableAssetBoolArray { _defaultValue = Items(value, n => n!.GetValue<bool>()) },
        "SaveableAssetIntArray" => new SaveableAssetIntArray { _defaultValue = Items(value, n => n!.GetValue<int>()) },
        "SaveableAssetFloatArray" => new SaveableAssetFloatArray { _defaultValue = Items(value, n => n!.GetValue<float>()) },
        _ => null,
    };

    /// <summary>
    /// An absent or null field gives the fallback, but a present one must fit an int: 1.5 or
    /// 3000000000 throws.
    /// </summary>
    private static int Bound(JsonObject o, string fileName, string name, int absent)
    {
        if (!o.TryGetPropertyValue(name, out var n) || n is null) return absent;
        return n is JsonValue v && v.TryGetValue(out int i) ? i : throw new FormatException($"{fileName}: field '{name}' must be a whole number");
    }

    /// <summary>
    /// An explicit JSON null counts as missing, so callers get a non-null node.
    /// </summary>
    private static JsonNode Field(JsonObject o, string fileName, string name) =>
        o.TryGetPropertyValue(name, out var n) && n is not null ? n : throw new FormatException($"{fileName}: field '{name}' is missing");

    /// <summary>
    /// The length must match exactly: [1, 2] for a three-part vector throws instead of filling in a
    /// zero.
    /// </summary>
    private static float Num(JsonNode value, int i, int count) =>
        value is JsonArray a && a.Count == count ? a[i]!.GetValue<float>() : throw new InvalidCastException("wrong vector size");

    /// <summary>
    /// An empty JSON array is valid and gives an empty result.
    /// </summary>
    private static T[] Items<T>(JsonNode value, Func<JsonNode?, T> item) =>
        value is JsonArray a ? a.Select(item).ToArray() : throw new InvalidCastException("not an array");
}
