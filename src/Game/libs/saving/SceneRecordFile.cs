using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Tovrik.Saving;

/// <summary>
/// A puzzle scene record file: one binary-serialised object of class "ObjectsDatasInSceneTwo"
/// whose single string member "s_ObjectsDatas" holds the record. We write the five records of
/// that stream ourselves; reading goes through the platform's decoder, which never creates
/// types from the stream.
/// </summary>
public static class SceneRecordFile
{
    public const string ClassName = "ObjectsDatasInSceneTwo";
    public const string MemberName = "s_ObjectsDatas";
    public const string DefaultLibraryName = "ShiftingRooms.Puzzles, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const byte SerializedStreamHeader = 0x00, ClassWithMembersAndTypes = 0x05, BinaryObjectString = 0x06,
        MessageEnd = 0x0B, BinaryLibrary = 0x0C, ObjectNull = 0x0A, BinaryTypeString = 0x01;

    /// <summary>Largest record file read: the records of a scene's puzzles take a few kilobytes.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>
    /// The record in a file of the data folder, or null when there is none. A damaged file throws
    /// <see cref="SaveDataException"/>; a link, FIFO or file over <see cref="MaxFileBytes"/> throws
    /// <see cref="RefusedFileException"/>; the messages name the file.
    /// </summary>
    public static string? ReadFile(DataFolder folder, string fileName)
    {
        if (folder.KindOf(fileName) == FileKind.Missing) return null;
        var bytes = folder.ReadAllBytes(fileName, MaxFileBytes);
        try { return Read(bytes); }
        catch (SaveDataException e) { throw new SaveDataException($"{folder.PathOf(fileName)}: {e.Message}"); }
    }

    /// <summary>Writes a record file through the data folder (exclusive temporary file, renamed over a regular file only).</summary>
    public static void WriteFile(DataFolder folder, string fileName, string? record) => folder.WriteAllBytes(fileName, Write(record));

    /// <summary>The file name of a record: slot, "_", record name, scene index, ".dat".</summary>
    public static string FileName(int slot, string recordName, int sceneIndex) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{slot}_{recordName}{sceneIndex}.dat");

    /// <summary>The stream holding <paramref name="record"/> (null writes a null member).</summary>
    public static byte[] Write(string? record, string libraryName = DefaultLibraryName, int libraryId = 2, int stringId = 3)
    {
        var w = new ArrayBufferWriter();
        w.Byte(SerializedStreamHeader);
        w.Int(1);        // root object id
        w.Int(-1);       // header id
        w.Int(1);        // major version
        w.Int(0);        // minor version
        w.Byte(BinaryLibrary);
        w.Int(libraryId);
        w.String(libraryName);
        w.Byte(ClassWithMembersAndTypes);
        w.Int(1);
        w.String(ClassName);
        w.Int(1);
        w.String(MemberName);
        w.Byte(BinaryTypeString);
        w.Int(libraryId);
        if (record is null) w.Byte(ObjectNull);
        else
        {
            w.Byte(BinaryObjectString);
            w.Int(stringId);
            w.String(record);
        }
        w.Byte(MessageEnd);
        return w.ToArray();
    }

    /// <summary>The record string of a stream (null for a null member); throws <see cref="SaveDataException"/> saying what is wrong.</summary>
    public static string? Read(byte[] data)
    {
        if (data.LongLength > MaxFileBytes) throw new SaveDataException($"is {data.LongLength} bytes, more than the {MaxFileBytes} a record file can be");
        // The decoder reports damage in many ways (a missing member reference, a length of -1...):
        // every one of them is a damaged file, never a crash.
        try { return ReadChecked(data); }
        catch (SaveDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveDataException($"not a serialised record object ({e.GetType().Name}: {e.Message})");
        }
    }

    private static string? ReadChecked(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        var root = NrbfDecoder.DecodeClassRecord(stream);
        if (root.TypeName.FullName != ClassName)
            throw new SaveDataException($"holds a '{Shown(root.TypeName.FullName)}', not an {ClassName}");
        if (!root.HasMember(MemberName))
            throw new SaveDataException($"has no member {MemberName}");
        try { return root.GetString(MemberName); }
        catch (InvalidOperationException) { throw new SaveDataException($"member {MemberName} is not a string"); }
    }

    private static string Shown(string s) => s.Length > 60 ? s[..60] + "..." : s;

    private sealed class ArrayBufferWriter
    {
        private readonly MemoryStream _s = new();
        public void Byte(byte b) => _s.WriteByte(b);

        public void Int(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            _s.Write(b);
        }

        public void String(string v)
        {
            var bytes = Encoding.UTF8.GetBytes(v);
            Span<byte> prefix = stackalloc byte[5];
            _s.Write(prefix[..BlobWriter.WriteVarint(prefix, bytes.Length)]);
            _s.Write(bytes);
        }

        public byte[] ToArray() => _s.ToArray();
    }
}
