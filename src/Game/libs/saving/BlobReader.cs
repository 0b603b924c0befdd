using System.Buffers.Binary;
using System.Text;

namespace Tovrik.Saving;

/// <summary>Little-endian reader over a blob; a read past the end throws <see cref="SaveDataException"/>.</summary>
public ref struct BlobReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public BlobReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Position => _position;
    public readonly int Remaining => _data.Length - _position;

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining)
            throw new SaveDataException($"{what} needs {count} bytes at offset {_position}, only {Remaining} left");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>Up to <paramref name="count"/> bytes: fewer when the data ends first.</summary>
    public ReadOnlySpan<byte> ReadAtMost(int count)
    {
        var span = _data.Slice(_position, Math.Min(count, Remaining));
        _position += span.Length;
        return span;
    }

    public bool ReadBool() => Take(1, "bool")[0] != 0;

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "int"));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "long"));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "float"));

    /// <summary>An unsigned base-128 length of at most five bytes that fits an int.</summary>
    public int ReadVarint(string what)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (Remaining < 1) throw new SaveDataException($"{what} length is cut off at offset {_position}");
            byte b = _data[_position++];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue || (shift == 28 && b > 0x0F))
                    throw new SaveDataException($"{what} length is too large");
                return (int)value;
            }
        }
        throw new SaveDataException($"{what} length runs over five bytes");
    }

    public string ReadString(string what = "string")
    {
        int count = ReadVarint(what);
        return Encoding.UTF8.GetString(Take(count, what));
    }

    /// <summary>An element count that is neither negative nor larger than the bytes left.</summary>
    public int ReadCount()
    {
        int count = ReadInt32();
        if (count < 0) throw new SaveDataException($"array count {count} is negative");
        if (count > Remaining) throw new SaveDataException($"array count {count} exceeds the {Remaining} bytes left");
        return count;
    }
}

/// <summary>A blob or save file that does not hold what its reader expects.</summary>
public sealed class SaveDataException(string message) : IOException(message);
