/*
 * Walks a parsed JSON file through readers, each holding one element, its path and the set of
 * fields asked for. Parse makes the root reader; Child and Array make further ones through Nested,
 * and they all join one shared _family list. The typed getters rely on Get, which records the
 * field and treats JSON null as absent; they return the caller's fallback or throw the exception
 * built by Fail. UnusedFields compares names asked for with names present, so call it only after
 * the whole file has been read.
 */
using System.Globalization;
using System.Text.Json;
using Tovrik.Utilities;

/// <summary>
/// Reads one JSON data file field by field; every failure names the file and the field path, so a
/// designer can find the mistake. Absent optional fields keep the caller's default.
/// </summary>
public sealed class DataReader
{
    private readonly JsonElement _e;
    /// <summary>
    /// Names are recorded even when the field is absent. The set belongs to this reader alone, so
    /// open an object with Child once and keep the reader: a second reader of the same object
    /// starts empty, and whatever it does not ask for is reported as unused.
    /// </summary>
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    // Every reader made from one file, so fields nobody asked for can be reported at the end.
    private readonly List<DataReader> _family;

    public DataReader(string file, JsonElement element, string path = "") : this(file, element, path, null) { }

    private DataReader(string file, JsonElement element, string path, List<DataReader>? family)
    {
        File = file;
        _e = element;
        Path = path;
        _family = family ?? new List<DataReader>();
        _family.Add(this);
    }

    /// <summary>A reader of a value inside this file (array elements, nested objects).</summary>
    public DataReader Nested(JsonElement element, string path) => new(File, element, path, _family);

    /// <summary>Object fields of the whole file that no reader asked for (misspelt or left over), as paths.</summary>
    public IReadOnlyList<string> UnusedFields()
    {
        var unused = new List<string>();
        foreach (var r in _family)
        {
            // Arrays and plain values have no field names to compare. An object nobody opened has
            // no reader, so it appears once as a field of its parent and its inner fields are not
            // listed.
            if (r._e.ValueKind != JsonValueKind.Object || r._askedAll) continue;
            foreach (var p in r._e.EnumerateObject())
                if (!r._asked.Contains(p.Name)) unused.Add(r.Join(p.Name));
        }
        return unused;
    }

    private bool _askedAll;

    /// <summary>The object's field names, all counted as asked for (maps keyed by name).</summary>
    public IEnumerable<string> FieldNames()
    {
        // Covers this object's own names only; readers made for its values still report their
        // unused fields.
        _askedAll = true;
        return _e.ValueKind == JsonValueKind.Object ? _e.EnumerateObject().Select(p => p.Name).ToArray() : [];
    }

    public string File { get; }
    public string Path { get; }
    public JsonElement Element => _e;

    /// <summary>Parses a whole file; syntax errors name the file, line and column.</summary>
    public static DataReader Parse(string file, string json)
    {
        try
        {
            var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone keeps the elements readable independently of the JsonDocument's lifetime.
            var r = new DataReader(file, doc.RootElement.Clone());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw r.Fail("", "the file must hold one JSON object");
            return r;
        }
        catch (JsonException e)
        {
            // LineNumber and BytePositionInLine count from zero, hence the added 1; the column
            // counts bytes, so it runs ahead of the characters after non-ASCII text.
            throw new StartupException($"{file}: not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}): {e.Message}");
        }
    }

    public StartupException Fail(string field, string what)
    {
        string at = Join(field);
        return new StartupException(at.Length == 0 ? $"{File}: {what}" : $"{File}: field \"{at}\": {what}");
    }

    /// <summary>
    /// With path "a", field "b" gives "a.b", "[0]" gives "a[0]", and an empty field gives "a"
    /// itself, which is how Fail("", ...) reports the element as a whole. At the root the field
    /// stands alone.
    /// </summary>
    private string Join(string field) => Path.Length == 0 ? field : field.Length == 0 ? Path : field.StartsWith('[') ? Path + field : Path + "." + field;

    /// <summary>
    /// Answers false where Get would throw, when this element is not an object.
    /// </summary>
    public bool Has(string field)
    {
        _asked.Add(field);
        return _e.ValueKind == JsonValueKind.Object && _e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// When found is false the result is a default JsonElement with no value to read, so callers
    /// must return their fallback before using it.
    /// </summary>
    private JsonElement Get(string field, bool required, out bool found)
    {
        found = false;
        _asked.Add(field);
        if (_e.ValueKind != JsonValueKind.Object) throw Fail("", "expected an object");
        if (_e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            found = true;
            return v;
        }
        if (required) throw Fail(field, "missing");
        return default;
    }

    /// <summary>
    /// The value's kind is not checked here; a number in place of an object fails at the first Get
    /// on the child, under the child's path.
    /// </summary>
    public DataReader Child(string field) => Nested(Get(field, true, out _), Join(field));

    public string String(string field)
    {
        var v = Get(field, true, out _);
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, "expected a string");
        string s = v.GetString()!;
        if (s.Length == 0) throw Fail(field, "must not be empty");
        return s;
    }

    /// <summary>
    /// Lets an empty string from the file through, unlike the overload without a fallback; callers
    /// that need text must check the length themselves.
    /// </summary>
    public string String(string field, string fallback)
    {
        var v = Get(field, false, out bool found);
        if (!found) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, "expected a string");
        return v.GetString()!;
    }

    public float Float(string field, float fallback) => Float(field, fallback, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// The bounds are inclusive and apply to the file's value only; the fallback is returned
    /// unchecked, which lets Range pass NaN.
    /// </summary>
    public float Float(string field, float fallback, float min, float max)
    {
        var v = Get(field, false, out bool found);
        if (!found) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Fail(field, "expected a number");
        if (d < min || d > max) throw Fail(field, $"must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public int Int(string field, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(field, false, out bool found);
        if (!found) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail(field, "expected a whole number");
        if (i < min || i > max) throw Fail(field, $"must be between {min} and {max}");
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        var v = Get(field, false, out bool found);
        if (!found) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "expected true or false"),
        };
    }

    /// <summary>{"min": a, "max": b} with a ≤ b.</summary>
    public AdvanceRange Range(string field, AdvanceRange fallback, float lowest = 0)
    {
        if (!Has(field)) return fallback;
        var r = Child(field);
        // NaN marks a missing end: Float accepts only finite numbers from the file, so NaN can
        // come only from the fallback, and half a range becomes an error.
        float min = r.Float("min", float.NaN, lowest, float.MaxValue);
        float max = r.Float("max", float.NaN, lowest, float.MaxValue);
        if (float.IsNaN(min) || float.IsNaN(max)) throw Fail(field, "needs both \"min\" and \"max\"");
        if (min > max) throw Fail(field, "\"min\" is greater than \"max\"");
        return new AdvanceRange(min, max);
    }

    /// <summary>A non-empty array whose elements are read by <paramref name="read"/>.</summary>
    public T[] Array<T>(string field, Func<DataReader, T> read, int minCount = 1)
    {
        var v = Get(field, true, out _);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "expected an array");
        int n = v.GetArrayLength();
        if (n < minCount) throw Fail(field, $"needs at least {minCount} entr{(minCount == 1 ? "y" : "ies")}");
        var result = new T[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            result[i] = read(Nested(item, Join(field) + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
            i++;
        }
        return result;
    }

    /// <summary>The element itself as a string (array of names).</summary>
    public string AsString()
    {
        if (_e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(_e.GetString())) throw Fail("", "expected a non-empty string");
        return _e.GetString()!;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public Color Color(string field, Color fallback)
    {
        if (!Has(field)) return fallback;
        string s = String(field);
        if ((s.Length != 7 && s.Length != 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            throw Fail(field, "expected a colour \"#rrggbb\"");
        // Six digits get full alpha so both forms unpack alike: "#ff8000" parses to 0xff8000 and
        // becomes 0xff8000ff, giving the bytes ff, 80, 00, ff.
        if (s.Length == 7) hex = (hex << 8) | 0xff;
        return Engine.Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
    }
}
