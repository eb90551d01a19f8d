using System.Buffers.Binary;
using System.Text;

namespace Curbside.Engine;

/// <summary>
/// Writes little-endian numbers and length-prefixed UTF-8 text into a span the caller sized with
/// <see cref="TextSize"/> and friends. Nothing here allocates, so records can be encoded every frame.
/// </summary>
public ref struct ByteWriter
{
    readonly Span<byte> _dest;
    int _pos;

    public ByteWriter(Span<byte> dest)
    {
        _dest = dest;
        _pos = 0;
    }

    /// <summary>Bytes written so far.</summary>
    public readonly int Written => _pos;

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_dest.Slice(_pos, 4), value);
        _pos += 4;
    }

    public void Float64(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_dest.Slice(_pos, 8), value);
        _pos += 8;
    }

    public void Byte(byte value) => _dest[_pos++] = value;

    /// <summary>The UTF-8 byte count in 7-bit groups, least significant first, then the bytes.</summary>
    public void Text(string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        uint v = (uint)n;
        while (v >= 0x80)
        {
            _dest[_pos++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _dest[_pos++] = (byte)v;
        _pos += Encoding.UTF8.GetBytes(text, _dest.Slice(_pos, n));
    }

    /// <summary>Bytes <see cref="Text"/> takes for <paramref name="text"/>: prefix and UTF-8 bytes.</summary>
    public static int TextSize(string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        return PrefixSize(n) + n;
    }

    public static int PrefixSize(int n)
    {
        int size = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) size++;
        return size;
    }
}
