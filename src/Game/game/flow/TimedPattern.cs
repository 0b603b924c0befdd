/// <summary>
/// An ordered list of (length, value) segments read at a time. A segment's value takes effect once
/// the segment has elapsed, so inside a segment the previous segment's value holds (0 in the first).
/// </summary>
[Serializable]
public sealed class TimedPattern
{
    [Serializable]
    public sealed class PatternData(float length, int value)
    {
        private readonly float _length = length;
        private readonly int _value = value;
        public float Length => _length;
        public int Value => _value;
    }

    private readonly PatternData[] _pattern;

    public TimedPattern(params PatternData[] pattern)
    {
        if (pattern is null || pattern.Length == 0) throw new ArgumentException("a pattern has at least one segment", nameof(pattern));
        _pattern = pattern;
    }

    public int Count => _pattern.Length;

    /// <summary>Total length in seconds.</summary>
    public float Length
    {
        get
        {
            float t = 0;
            foreach (var p in _pattern) t += p.Length;
            return t;
        }
    }

    /// <summary>True when the pattern has finished at <paramref name="time"/>.</summary>
    public bool Evaluate(float time, out int value)
    {
        value = 0;
        for (int i = 0; i < _pattern.Length; i++)
        {
            var seg = _pattern[i];
            if (time > seg.Length) value = seg.Value;
            if (time < seg.Length) return false;
            time -= seg.Length;
        }
        value = _pattern[^1].Value;
        return true;
    }

    public bool Evaluate(float time, out bool value)
    {
        bool done = Evaluate(time, out int v);
        value = v > 0;
        return done;
    }

    /// <summary>[{"length": s, "value": n}, ...] from a data file.</summary>
    internal static TimedPattern Read(DataReader r)
    {
        if (r.Element.ValueKind != System.Text.Json.JsonValueKind.Array) throw r.Fail("", "expected an array of {\"length\", \"value\"} segments");
        int n = r.Element.GetArrayLength();
        if (n == 0) throw r.Fail("", "a pattern needs at least one segment");
        var list = new PatternData[n];
        int i = 0;
        foreach (var e in r.Element.EnumerateArray())
        {
            var s = r.Nested(e, $"{r.Path}[{i}]");
            float len = s.Float("length", float.NaN, 0, 3600);
            if (float.IsNaN(len)) throw s.Fail("length", "missing");
            list[i] = new PatternData(len, s.Int("value", 0, 0, 1));
            i++;
        }
        return new TimedPattern(list);
    }
}
