using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Curbside.Engine;

/// <summary>
/// Reads what <see cref="ByteWriter"/> writes, trusting nothing: every read says whether the bytes were there and
/// well formed, so a decoder can drop a bad record whole instead of throwing.
/// </summary>
public ref struct ByteReader
{
    /// <summary>Longest length prefix: five 7-bit groups hold any int32.</summary>
    public const int MaxPrefixBytes = 5;

    readonly ReadOnlySpan<byte> _src;
    int _pos;

    public ByteReader(ReadOnlySpan<byte> src)
    {
        _src = src;
        _pos = 0;
    }

    public readonly int Position => _pos;
    public readonly int Remaining => _src.Length - _pos;
    public readonly bool AtEnd => _pos == _src.Length;

    public bool Int32(out int value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt32LittleEndian(_src.Slice(_pos, 4));
        _pos += 4;
        return true;
    }

    public bool Float64(out double value)
    {
        if (Remaining < 8) { value = 0; return false; }
        value = BinaryPrimitives.ReadDoubleLittleEndian(_src.Slice(_pos, 8));
        _pos += 8;
        return true;
    }

    public bool Byte(out byte value)
    {
        if (Remaining < 1) { value = 0; return false; }
        value = _src[_pos++];
        return true;
    }

    /// <summary>
    /// A 7-bit length prefix of at most five bytes whose value fits an int32. A prefix that runs past the end,
    /// goes on past five bytes or overflows is refused.
    /// </summary>
    public bool Length(out int length)
    {
        length = 0;
        uint value = 0;
        for (int i = 0; i < MaxPrefixBytes; i++)
        {
            if (!Byte(out byte b)) return false;
            value |= (uint)(b & 0x7F) << (7 * i);
            if (b < 0x80)
            {
                // The fifth group carries bits 28 to 34: only the three below int32's sign bit may be set.
                if (i == MaxPrefixBytes - 1 && b > 0x07) return false;
                length = (int)value;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Length-prefixed UTF-8 text. Refused when the prefix is bad, the bytes are not all there or they are not
    /// valid UTF-8. When the bytes spell <paramref name="reuse"/> exactly, that string comes back instead of a new
    /// one, so a receiver decoding the same plate every time allocates nothing.
    /// </summary>
    public bool Text(out string text, string? reuse = null)
    {
        text = "";
        if (!Length(out int n) || n > Remaining) return false;
        var bytes = _src.Slice(_pos, n);
        if (!Utf8.IsValid(bytes)) return false;
        _pos += n;
        if (reuse != null && Spells(bytes, reuse)) { text = reuse; return true; }
        text = n == 0 ? "" : Encoding.UTF8.GetString(bytes);
        return true;
    }

    static bool Spells(ReadOnlySpan<byte> bytes, string s)
    {
        if (s.Length > bytes.Length || Encoding.UTF8.GetByteCount(s) != bytes.Length) return false;
        if (bytes.Length > 512) return false;   // long texts are rare enough to decode afresh
        Span<byte> buf = stackalloc byte[bytes.Length];
        Encoding.UTF8.GetBytes(s, buf);
        return buf.SequenceEqual(bytes);
    }
}
