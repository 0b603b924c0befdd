using System.Buffers.Binary;
using System.Text;

namespace Tovrik.Saving;

/// <summary>
/// The save file: one record per key, in store order, with nothing around them. A record is the
/// key (varint byte count, UTF-8), a 4-byte little-endian blob length, then the blob.
/// </summary>
public static class SavingInternal
{
    /// <summary>Largest save file read: a real one is well under a kilobyte.</summary>
    public const long MaxFileBytes = 1L << 20;

    public static bool FileExists(string filePath) => File.Exists(filePath);

    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    /// <summary>Opens the file for writing, creating it when absent; a link or anything but a regular file there is refused.</summary>
    public static FileStream GetOrCreateFile(string filePath)
    {
        var kind = SafeFile.KindOf(filePath);
        if (kind == FileKind.Missing) return SafeFile.CreateNew(filePath);
        if (kind != FileKind.Regular) throw new RefusedFileException(filePath, kind == FileKind.Link ? FileRefusal.Link : FileRefusal.NotRegular, $"{filePath} is not a regular file; left alone");
        return new(filePath, FileMode.Open, FileAccess.Write, FileShare.None);
    }

    /// <summary>Writes the records beside the file, flushes them and renames over it, so a crash leaves the old or the new file.</summary>
    public static void SerializeSaveFile(string filePath, IEnumerable<KeyValuePair<string, byte[]>> savedKeys) =>
        AtomicFile.Write(filePath, Encode(savedKeys));

    /// <summary>
    /// Reads the whole file; a missing file is an error, a malformed one a <see cref="SaveDataException"/>.
    /// Only a regular file up to <see cref="MaxFileBytes"/> is read (<see cref="RefusedFileException"/> otherwise).
    /// </summary>
    public static OrderedDictionary<string, byte[]> DeserializeSaveFile(string filePath) => Decode(SafeFile.ReadAllBytes(filePath, MaxFileBytes));

    // Tests play a read that fails (as root, a file cannot be made unreadable); per thread, as the engine is.
    [ThreadStatic] internal static Func<string, byte[]>? s_readOverride;

    /// <summary>The bytes of a save file: a regular file up to <see cref="MaxFileBytes"/>.</summary>
    public static byte[] ReadSaveBytes(string path) => s_readOverride?.Invoke(path) ?? SafeFile.ReadAllBytes(path, MaxFileBytes);

    public static bool KeyExists(string filePath, string key) => DeserializeSaveFile(filePath).ContainsKey(key);

    public static byte[] Encode(IEnumerable<KeyValuePair<string, byte[]>> savedKeys)
    {
        int total = 0;
        foreach (var (key, blob) in savedKeys)
        {
            int n = Encoding.UTF8.GetByteCount(key);
            total += BlobWriter.VarintSize(n) + n + 4 + blob.Length;
        }
        var bytes = new byte[total];
        var span = bytes.AsSpan();
        int at = 0;
        foreach (var (key, blob) in savedKeys)
        {
            int n = Encoding.UTF8.GetByteCount(key);
            at += BlobWriter.WriteVarint(span[at..], n);
            at += Encoding.UTF8.GetBytes(key, span[at..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], blob.Length);
            at += 4;
            blob.CopyTo(span[at..]);
            at += blob.Length;
        }
        return bytes;
    }

    /// <summary>
    /// Parses records until the end. A cut-off key or length, a negative length or a repeated key
    /// is malformed; a last blob cut short by the end of the data keeps the bytes that are there,
    /// unless <paramref name="strict"/> (the game's start), where it is malformed too.
    /// </summary>
    public static OrderedDictionary<string, byte[]> Decode(ReadOnlySpan<byte> data, bool strict = false)
    {
        var result = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        var r = new BlobReader(data);
        while (r.Remaining > 0)
        {
            int recordAt = r.Position;
            string key;
            try { key = r.ReadString("key"); }
            catch (SaveDataException e) { throw new SaveDataException($"record at offset {recordAt}: {e.Message}"); }
            if (r.Remaining < 4)
                throw new SaveDataException($"record '{Shown(key)}' at offset {recordAt}: blob length is cut off");
            int length = r.ReadInt32();
            if (length < 0)
                throw new SaveDataException($"record '{Shown(key)}' at offset {recordAt}: negative blob length {length}");
            if (strict && length > r.Remaining)
                throw new SaveDataException($"record '{Shown(key)}' at offset {recordAt}: cut short ({r.Remaining} of its {length} bytes)");
            var blob = r.ReadAtMost(length).ToArray();
            if (!result.TryAdd(key, blob))
                throw new SaveDataException($"record '{Shown(key)}' at offset {recordAt}: the key is repeated");
        }
        return result;
    }

    /// <summary>
    /// A key from a damaged file can hold any bytes: messages show it short and with control
    /// characters escaped, so a terminal or the log shows them instead of acting on them.
    /// </summary>
    internal static string Shown(string key)
    {
        const int Longest = 40;
        var sb = new StringBuilder();
        foreach (char c in key.Length > Longest ? key[..Longest] : key)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\uFFFD' or '\u2028' or '\u2029') sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        if (key.Length > Longest) sb.Append("...");
        return sb.ToString();
    }
}
