using System.Buffers.Binary;
using System.Text;

namespace Tovrik.Saving;

/// <summary>
/// Little-endian writer into a growable buffer. <see cref="ToBlob"/> hands out the whole backing
/// array: blobs keep their padding (256 bytes at least, doubling as they grow), which the save
/// file stores as it is.
/// </summary>
public struct BlobWriter
{
    public const int MinimumCapacity = 256;
    private byte[] _buffer;
    private int _length;

    public readonly int Length => _length;

    /// <summary>The backing array, padding included (an empty array when nothing was written).</summary>
    public readonly byte[] ToBlob() => _buffer ?? [];

    private Span<byte> Reserve(int count)
    {
        _buffer ??= [];
        int needed = _length + count;
        if (needed > _buffer.Length)
        {
            int capacity = Math.Max(needed, Math.Max(MinimumCapacity, _buffer.Length * 2));
            Array.Resize(ref _buffer, capacity);
        }
        var span = _buffer.AsSpan(_length, count);
        _length = needed;
        return span;
    }

    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>Varint byte count, then the UTF-8 bytes, as one write.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int count = Encoding.UTF8.GetByteCount(value);
        int prefix = VarintSize(count);
        var span = Reserve(prefix + count);
        WriteVarint(span, count);
        Encoding.UTF8.GetBytes(value, span[prefix..]);
    }

    public static int VarintSize(int value)
    {
        uint v = (uint)value;
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    /// <summary>Unsigned base-128, least significant group first; returns the bytes written.</summary>
    public static int WriteVarint(Span<byte> into, int value)
    {
        uint v = (uint)value;
        int i = 0;
        while (v >= 0x80)
        {
            into[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[i++] = (byte)v;
        return i;
    }
}
