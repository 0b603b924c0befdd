namespace Tovrik.Saving;

/// <summary>
/// Whether the bytes of a save file are one the game can take whole: every record complete, no
/// bytes after the last, no garbled key nor one a slip from a game key, every value decoding to exactly its blob
/// (nothing but zero padding after its encoding) and inside its asset's range. Anything else is
/// unreadable, so a damaged file is never taken for a changed one and saved over.
/// </summary>
public static class SaveFileCheck
{
    /// <summary>Latest update date a save may carry (the platform's largest tick count).</summary>
    public static readonly long MaxUpdateDate = DateTime.MaxValue.Ticks;

    /// <summary>The file's records, or a <see cref="SaveDataException"/> saying why it cannot be taken.</summary>
    public static OrderedDictionary<string, byte[]> Records(ReadOnlySpan<byte> bytes, IReadOnlyList<SaveableAsset> assets)
    {
        var records = SavingInternal.Decode(bytes, strict: true);
        Check(records, assets);
        return records;
    }

    /// <summary>Why the bytes cannot be taken as a save, or null when they can.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes, IReadOnlyList<SaveableAsset> assets)
    {
        try
        {
            Records(bytes, assets);
            return null;
        }
        catch (SaveDataException e) { return e.Message; }
    }

    /// <summary>Checks decoded records against the game's keys, encodings and ranges.</summary>
    public static void Check(OrderedDictionary<string, byte[]> records, IReadOnlyList<SaveableAsset> assets)
    {
        var known = new Dictionary<string, SaveableAsset?>(StringComparer.Ordinal) { [SaveManager.UpdateDateKey] = null };
        foreach (var a in assets) known.TryAdd(a.Path, a);
        var store = new SaverInterface(null) { _savedKeys = records };
        foreach (var (key, blob) in records)
        {
            if (!known.TryGetValue(key, out var asset))
            {
                // A plain name the game does not use (an earlier build's) is carried along; a
                // name that is garbled, or one slip from a game key, is damage.
                if (DamagedKey(key, known.Keys) is { } why)
                    throw new SaveDataException($"record '{SavingInternal.Shown(key)}' {why}");
                continue;
            }
            byte[] again;
            if (asset is null)
            {
                var date = new SaveableLong(SaveManager.UpdateDateKey, 0);
                Decode(key, () => date.Load(ref store));
                if (date.Value < 0 || date.Value > MaxUpdateDate) throw new SaveDataException($"record '{key}': date {date.Value} is out of range");
                again = date.Serialize();
            }
            else
            {
                var fresh = asset.CloneFresh();
                Decode(key, () => fresh.Load(ref store));
                if (fresh.RangeProblem() is { } range) throw new SaveDataException($"record '{key}': {range}");
                var probe = new SaverInterface(null);
                fresh.Save(ref probe);
                again = probe._savedKeys[key];
            }
            if (!Pads(blob, again)) throw new SaveDataException($"record '{key}': bytes left over after its value");
        }
    }

    /// <summary>Why an unknown key reads as damaged, or null for a plain name of another build.</summary>
    public static string? DamagedKey(string key, IEnumerable<string> gameKeys)
    {
        if (key.Length is 0 or > 64 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            return "has a garbled name";
        foreach (var g in gameKeys)
            if (Distance(key, g) <= 2) return $"looks like a damaged '{g}'";
        return null;
    }

    // Edit distance, small strings only.
    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2) return 3;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(prev[j] + 1, cur[j - 1] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    private static void Decode(string key, Action load)
    {
        try { load(); }
        catch (SaveDataException e) { throw new SaveDataException($"record '{key}': {e.Message}"); }
    }

    // The blob is the value's own encoding, with nothing after it but zeros (the writer pads scalars to 256 bytes).
    private static bool Pads(ReadOnlySpan<byte> blob, ReadOnlySpan<byte> encoded)
    {
        int common = Math.Min(blob.Length, encoded.Length);
        if (!blob[..common].SequenceEqual(encoded[..common])) return false;
        return !blob[common..].ContainsAnyExcept((byte)0) && !encoded[common..].ContainsAnyExcept((byte)0);
    }
}
