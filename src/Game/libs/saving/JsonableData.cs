/*
 * Carries saved values between the game and JSON text. An export starts with an empty
 * JsonableData, collects values through Add and calls Json; an import builds one from text and
 * asks for values by key through TryGet. JsonableData only holds nine typed lists, while
 * JsonableCodec does the writing and parsing and works on those lists directly. Float and long
 * values have no list of their own and travel as doubles. Malformed text makes the constructor
 * throw, so a half-filled object never reaches the caller.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tovrik.Saving;

public partial class SaveManager
{
    /// <summary>
    /// The shared Key is what lets Find and the codec's List handle the nine entry types with one
    /// generic method each.
    /// </summary>
    public abstract class JsonableBase
    {
        public string Key;

        protected JsonableBase(string key) => Key = key;
    }

    public sealed class JsonableString(string key, string value) : JsonableBase(key) { public string Value = value; }
    public sealed class JsonableInt(string key, int value) : JsonableBase(key) { public int Value = value; }
    public sealed class JsonableBool(string key, bool value) : JsonableBase(key) { public bool Value = value; }
    public sealed class JsonableDouble(string key, double value) : JsonableBase(key) { public double Value = value; }
    public sealed class JsonableVector(string key, Vector3 value) : JsonableBase(key) { public Vector3 Value = value; }
    public sealed class JsonableStringArray(string key, string[] value) : JsonableBase(key) { public string[] Value = value; }
    public sealed class JsonableIntArray(string key, int[] value) : JsonableBase(key) { public int[] Value = value; }
    public sealed class JsonableBoolArray(string key, bool[] value) : JsonableBase(key) { public bool[] Value = value; }
    public sealed class JsonableDoubleArray(string key, double[] value) : JsonableBase(key) { public double[] Value = value; }

    /// <summary>Values as text: nine lists of key/value entries, one per value type.</summary>
    public sealed class JsonableData
    {
        /// <summary>
        /// Internal rather than private because JsonableCodec fills and reads these lists itself.
        /// The initializers run before either constructor body, so Parse can append to them at
        /// once.
        /// </summary>
        internal List<JsonableString> _strings = [];
        internal List<JsonableInt> _ints = [];
        internal List<JsonableBool> _bools = [];
        internal List<JsonableDouble> _doubles = [];
        internal List<JsonableVector> _vectors = [];
        internal List<JsonableStringArray> _stringArrays = [];
        internal List<JsonableIntArray> _intArrays = [];
        internal List<JsonableBoolArray> _boolArrays = [];
        internal List<JsonableDoubleArray> _doubleArrays = [];

        /// <summary>
        /// Must be declared because the class has another constructor; GetJson starts from this
        /// empty form.
        /// </summary>
        public JsonableData() { }

        /// <summary>Parses the JSON form; throws <see cref="FormatException"/> naming what is wrong.</summary>
        public JsonableData(string json) => JsonableCodec.Parse(json, this);

        /// <summary>
        /// These are views of the live lists, not snapshots: a later Add shows through them, and
        /// the entries' Key and Value fields can still be assigned.
        /// </summary>
        public IReadOnlyList<JsonableString> Strings => _strings;
        public IReadOnlyList<JsonableInt> Ints => _ints;
        public IReadOnlyList<JsonableBool> Bools => _bools;
        public IReadOnlyList<JsonableDouble> Doubles => _doubles;
        public IReadOnlyList<JsonableVector> Vectors => _vectors;
        public IReadOnlyList<JsonableStringArray> StringArrays => _stringArrays;
        public IReadOnlyList<JsonableIntArray> IntArrays => _intArrays;
        public IReadOnlyList<JsonableBoolArray> BoolArrays => _boolArrays;
        public IReadOnlyList<JsonableDoubleArray> DoubleArrays => _doubleArrays;

        /// <summary>
        /// Add appends without looking for the key. A second Add of the same key and type is
        /// written to the JSON too, but TryGet keeps returning the first. The same key may stand in
        /// lists of different types without conflict.
        /// </summary>
        public void Add(string key, string value) => _strings.Add(new(key, value));
        public void Add(string key, int value) => _ints.Add(new(key, value));
        public void Add(string key, bool value) => _bools.Add(new(key, value));
        /// <summary>
        /// Also takes scalar float and long arguments, which C# widens to double implicitly. A long
        /// beyond 2^53 can be rounded on the way: 9007199254740993 becomes 9007199254740992.
        /// </summary>
        public void Add(string key, double value) => _doubles.Add(new(key, value));
        public void Add(string key, Vector3 value) => _vectors.Add(new(key, value));
        /// <summary>
        /// The entry keeps the caller's array itself, so changes made to it before Json is called
        /// show up in the text. The float and long overloads below store a converted copy instead.
        /// </summary>
        public void Add(string key, string[] value) => _stringArrays.Add(new(key, value));
        public void Add(string key, int[] value) => _intArrays.Add(new(key, value));
        public void Add(string key, bool[] value) => _boolArrays.Add(new(key, value));
        public void Add(string key, double[] value) => _doubleArrays.Add(new(key, value));
        /// <summary>
        /// Widening is exact, so narrowing in the matching TryGet gives the same float back: 0.1f
        /// is held as 0.10000000149011612 and returns as 0.1f.
        /// </summary>
        public void Add(string key, float[] value) => _doubleArrays.Add(new(key, Array.ConvertAll(value, v => (double)v)));
        /// <summary>
        /// Unlike floats, longs beyond 2^53 may lose their lowest digits here, as a double has 53
        /// bits of precision.
        /// </summary>
        public void Add(string key, long[] value) => _doubleArrays.Add(new(key, Array.ConvertAll(value, v => (double)v)));

        /// <summary>
        /// A linear scan in insertion order, where the first match wins. The comparison is ordinal,
        /// so "hp" does not find "HP".
        /// </summary>
        private static TEntry? Find<TEntry>(List<TEntry> list, string key) where TEntry : JsonableBase
        {
            foreach (var e in list)
                if (string.Equals(e.Key, key, StringComparison.Ordinal)) return e;
            return null;
        }

        /// <summary>
        /// On a miss the out value is an empty or zero default, never null, which looks the same as
        /// a stored default; only the returned bool tells them apart. The lookup covers just the
        /// list of the requested type, so a key stored as an int is not found as a double.
        /// </summary>
        public bool TryGet(string key, out string value) { var e = Find(_strings, key); value = e?.Value ?? ""; return e is not null; }
        public bool TryGet(string key, out int value) { var e = Find(_ints, key); value = e?.Value ?? 0; return e is not null; }
        public bool TryGet(string key, out bool value) { var e = Find(_bools, key); value = e?.Value ?? false; return e is not null; }
        public bool TryGet(string key, out double value) { var e = Find(_doubles, key); value = e?.Value ?? 0; return e is not null; }
        /// <summary>
        /// Reads the double list and narrows: a stored value beyond float range, such as 1e39,
        /// comes back as infinity.
        /// </summary>
        public bool TryGet(string key, out float value) { var e = Find(_doubles, key); value = (float)(e?.Value ?? 0); return e is not null; }
        public bool TryGet(string key, out long value) { var e = Find(_doubles, key); value = ToLong(e?.Value ?? 0); return e is not null; }
        public bool TryGet(string key, out Vector3 value) { var e = Find(_vectors, key); value = e?.Value ?? Vector3.Zero; return e is not null; }
        /// <summary>
        /// A hit returns the entry's own array, not a copy, so writing to it changes what this
        /// object holds. The float and long versions build a new array on each call.
        /// </summary>
        public bool TryGet(string key, out string[] value) { var e = Find(_stringArrays, key); value = e?.Value ?? []; return e is not null; }
        public bool TryGet(string key, out int[] value) { var e = Find(_intArrays, key); value = e?.Value ?? []; return e is not null; }
        public bool TryGet(string key, out bool[] value) { var e = Find(_boolArrays, key); value = e?.Value ?? []; return e is not null; }
        public bool TryGet(string key, out double[] value) { var e = Find(_doubleArrays, key); value = e?.Value ?? []; return e is not null; }

        public bool TryGet(string key, out float[] value)
        {
            var e = Find(_doubleArrays, key);
            value = e is null ? [] : Array.ConvertAll(e.Value, v => (float)v);
            return e is not null;
        }

        public bool TryGet(string key, out long[] value)
        {
            var e = Find(_doubleArrays, key);
            value = e is null ? [] : Array.ConvertAll(e.Value, ToLong);
            return e is not null;
        }

        // Truncation toward zero; out-of-range and NaN saturate rather than wrap.
        private static long ToLong(double v) => double.IsNaN(v) ? 0 : (long)Math.Clamp(Math.Truncate(v), long.MinValue, long.MaxValue);

        public string Json() => JsonableCodec.Write(this);
    }
}

/// <summary>The JSON form of <see cref="SaveManager.JsonableData"/>: nine named lists of {Key, Value}.</summary>
internal static class JsonableCodec
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// All nine lists are written even when empty. The names must match the cases in ParseChecked,
    /// which refuses a name it does not know, so rename a list in both places.
    /// </summary>
    public static string Write(SaveManager.JsonableData d)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read: disposing the writer flushes its
        // pending output to the stream, and text taken earlier would be cut short.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            List(w, "_strings", d._strings, (w, e) => w.WriteStringValue(e.Value));
            List(w, "_ints", d._ints, (w, e) => w.WriteNumberValue(e.Value));
            List(w, "_bools", d._bools, (w, e) => w.WriteBooleanValue(e.Value));
            List(w, "_doubles", d._doubles, (w, e) => Number(w, e.Value));
            // Vec asks for these same three lower-case names when reading.
            List(w, "_vectors", d._vectors, (w, e) =>
            {
                w.WriteStartObject();
                w.WritePropertyName("x"); Number(w, e.Value.X);
                w.WritePropertyName("y"); Number(w, e.Value.Y);
                w.WritePropertyName("z"); Number(w, e.Value.Z);
                w.WriteEndObject();
            });
            List(w, "_stringArrays", d._stringArrays, (w, e) => Array(w, e.Value, (w, v) => w.WriteStringValue(v)));
            List(w, "_intArrays", d._intArrays, (w, e) => Array(w, e.Value, (w, v) => w.WriteNumberValue(v)));
            List(w, "_boolArrays", d._boolArrays, (w, e) => Array(w, e.Value, (w, v) => w.WriteBooleanValue(v)));
            List(w, "_doubleArrays", d._doubleArrays, (w, e) => Array(w, e.Value, Number));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // JSON has no NaN or infinities; they travel as the strings "NaN", "Infinity", "-Infinity".
    private static void Number(Utf8JsonWriter w, double v)
    {
        // NaN has to be tested before the sign: NaN > 0 is false, so it would otherwise be written
        // as "-Infinity". Dbl accepts exactly these three spellings.
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// The callback must write exactly one JSON value, since it fills the "Value" property just
    /// opened; with none or two, the writer throws.
    /// </summary>
    private static void List<T>(Utf8JsonWriter w, string name, List<T> entries, Action<Utf8JsonWriter, T> value) where T : SaveManager.JsonableBase
    {
        w.WriteStartArray(name);
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteString("Key", e.Key);
            w.WritePropertyName("Value");
            value(w, e);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void Array<T>(Utf8JsonWriter w, T[] values, Action<Utf8JsonWriter, T> value)
    {
        w.WriteStartArray();
        foreach (var v in values) value(w, v);
        w.WriteEndArray();
    }

    /// <summary>Largest JSON document read (an export of the game's values is a few hundred bytes).</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>
    /// The length is checked first, so oversized text is refused before a tree is built; exactly
    /// 1,048,576 characters still pass. Entries read before a failure stay in the target lists,
    /// which is harmless for the constructor because its object is lost with the exception.
    /// </summary>
    public static void Parse(string json, SaveManager.JsonableData into)
    {
        if (json.Length > MaxChars) throw new FormatException($"is {json.Length} characters long, more than the {MaxChars} a document of saved values can be");
        // A lone surrogate escape ("\ud800") or a repeated member is malformed input, not a crash.
        try { ParseChecked(json, into); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The readers' own FormatExceptions do not match the filter and pass through with the
            // path they name; only library errors are wrapped, with the cause kept as inner
            // exception.
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }
    }

    private static void ParseChecked(string json, SaveManager.JsonableData into)
    {
        // A valid document nests four levels deep (root, list, entry, then an array or vector
        // value), so 16 leaves room. A trailing comma or a repeated member, such as two "_ints"
        // lists, is refused.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false, AllowDuplicateProperties = false, MaxDepth = 16 });
        // The text "null" parses to a null node and ends here as well.
        if (root is not JsonObject obj) throw new FormatException("the top level is not a JSON object");
        // Lists may come in any order, and an absent one stays empty.
        foreach (var (name, node) in obj)
        {
            switch (name)
            {
                case "_strings": Read(node, name, into._strings, (k, v, at) => new(k, Str(v, at))); break;
                case "_ints": Read(node, name, into._ints, (k, v, at) => new(k, Int(v, at))); break;
                case "_bools": Read(node, name, into._bools, (k, v, at) => new(k, Bool(v, at))); break;
                case "_doubles": Read(node, name, into._doubles, (k, v, at) => new(k, Dbl(v, at))); break;
                case "_vectors": Read(node, name, into._vectors, (k, v, at) => new(k, Vec(v, at))); break;
                case "_stringArrays": Read(node, name, into._stringArrays, (k, v, at) => new(k, Arr(v, at, Str))); break;
                case "_intArrays": Read(node, name, into._intArrays, (k, v, at) => new(k, Arr(v, at, Int))); break;
                case "_boolArrays": Read(node, name, into._boolArrays, (k, v, at) => new(k, Arr(v, at, Bool))); break;
                case "_doubleArrays": Read(node, name, into._doubleArrays, (k, v, at) => new(k, Arr(v, at, Dbl))); break;
                // An unknown or misspelled list is an error, so its values are not dropped
                // silently. Case counts: "_Ints" ends here.
                default: throw new FormatException($"unknown member '{name}'");
            }
        }
    }

    private static void Read<T>(JsonNode? node, string name, List<T> into, Func<string, JsonNode?, string, T> make)
    {
        // An explicit null in place of a list counts as an empty list.
        if (node is null) return;
        if (node is not JsonArray array) throw new FormatException($"'{name}' is not an array");
        for (int i = 0; i < array.Count; i++)
        {
            // The path grows as reading descends, so an error can name one element, for example
            // '_intArrays[0].Value[3]'.
            string at = $"{name}[{i}]";
            if (array[i] is not JsonObject entry) throw new FormatException($"'{at}' is not an object");
            if (!entry.TryGetPropertyValue("Key", out var keyNode)) throw new FormatException($"'{at}' has no Key");
            // This catches only an absent member. A Value of null gets past it and is refused by
            // the converter, with a message about the expected type. Other members of the entry
            // are ignored.
            if (!entry.TryGetPropertyValue("Value", out var valueNode)) throw new FormatException($"'{at}' has no Value");
            // The entry is appended only after both its key and its value convert. Repeated keys
            // are accepted, and Find then returns the first.
            into.Add(make(Str(keyNode, at + ".Key"), valueNode, at + ".Value"));
        }
    }

    private static string Str(JsonNode? n, string at) =>
        n is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"'{at}' is not a string");

    private static int Int(JsonNode? n, string at)
    {
        // Takes only whole numbers in int range: 2.5 and 3000000000 are both refused rather than
        // rounded or wrapped.
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        throw new FormatException($"'{at}' is not a 32-bit integer");
    }

    private static bool Bool(JsonNode? n, string at) =>
        n is JsonValue v && v.TryGetValue(out bool b) ? b : throw new FormatException($"'{at}' is not true or false");

    private static double Dbl(JsonNode? n, string at)
    {
        if (n is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d)) return d;
            // Only the three names Number writes are accepted as text; any other string, "1.5"
            // included, falls out of the switch to the throw below.
            if (v.TryGetValue(out string? s))
                switch (s)
                {
                    case "NaN": return double.NaN;
                    case "Infinity": return double.PositiveInfinity;
                    case "-Infinity": return double.NegativeInfinity;
                }
        }
        throw new FormatException($"'{at}' is not a number");
    }

    private static Vector3 Vec(JsonNode? n, string at)
    {
        if (n is not JsonObject o) throw new FormatException($"'{at}' is not an object with x, y, z");
        // A missing z reports '_vectors[0].Value' has no z, while a bad one reports
        // '_vectors[0].Value.z' is not a number. Components are narrowed to float.
        float C(string c) => o.TryGetPropertyValue(c, out var m) ? (float)Dbl(m, $"{at}.{c}") : throw new FormatException($"'{at}' has no {c}");
        return new Vector3(C("x"), C("y"), C("z"));
    }

    /// <summary>
    /// Converts each element with the given reader, so one bad element fails the whole document. An
    /// empty array is fine, but null is refused here, unlike a null list in Read.
    /// </summary>
    private static T[] Arr<T>(JsonNode? n, string at, Func<JsonNode?, string, T> item)
    {
        if (n is not JsonArray a) throw new FormatException($"'{at}' is not an array");
        var result = new T[a.Count];
        for (int i = 0; i < result.Length; i++) result[i] = item(a[i], $"{at}[{i}]");
        return result;
    }
}
