/*
 * Converts pictures between RGBA8 pixels and PNG data. Encode and both Save overloads end in
 * Write, which pulls rows one at a time from a RowSource, puts a filter byte before each and
 * passes them through a zlib stream into ChunkWriter, which cuts the compressed bytes into IDAT
 * chunks. Load and Decode go the other way: they gather the IDAT bodies, inflate them in one go,
 * undo each row's filter with the help of the row above and expand the result to RGBA8. The CRC
 * table is built once and only read afterwards, and every other buffer belongs to a single call or
 * writer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Curbside.Engine;

/// <summary>PNG encoding and decoding of RGBA8 pictures (screenshots, textures from files).</summary>
public static class Png
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes as 8-bit RGBA, or RGB when <paramref name="withAlpha"/> is false.</summary>
    public static byte[] Encode(TextureData image, bool withAlpha = true)
    {
        using var ms = new MemoryStream();
        Write(ms, image.Width, image.Height, RowsOf(image), withAlpha);
        return ms.ToArray();
    }

    /// <summary>Fills one row of RGBA8 pixels, rows numbered from the top.</summary>
    public delegate void RowSource(int row, Span<byte> rgba);

    /// <summary>
    /// Writes the picture as a PNG file (RGB unless <paramref name="withAlpha"/>), its folder made when missing.
    /// Rows are compressed one at a time, so a full-screen shot needs no second copy of its pixels.
    /// </summary>
    public static void Save(TextureData image, string path, bool withAlpha = false)
        => Save(path, image.Width, image.Height, RowsOf(image), withAlpha);

    static RowSource RowsOf(TextureData image)
    {
        var px = image.Pixels;
        int w = image.Width;
        // The target span must hold at least w * 4 bytes, which the row buffer in Write does
        // exactly.
        return (y, row) => px.AsSpan(y * w * 4, w * 4).CopyTo(row);
    }

    /// <summary>
    /// Writes a PNG file whose rows come from <paramref name="rows"/>, top to bottom, so a picture that is not in
    /// memory as a whole (a screen read back in strips) can be written; a failed write of a new file leaves none.
    /// </summary>
    public static void Save(string path, int width, int height, RowSource rows, bool withAlpha = false)
    {
        // Checked before the file is opened, because opening with FileMode.Create would already
        // have emptied an existing picture.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Has to be asked before the stream is opened: afterwards the file exists either way, and
        // the catch block could not tell a new file from an old one.
        bool existed = File.Exists(path);
        try
        {
            // Being declared inside the try, the stream is closed before the catch block runs, so
            // the delete does not meet our own open handle.
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            Write(f, width, height, rows, withAlpha);
        }
        catch
        {
            // a disk that filled up mid-write leaves no broken picture of ours behind
            if (!existed) try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    static void Write(Stream s, int w, int h, RowSource rows, bool withAlpha)
    {
        int bpp = withAlpha ? 4 : 3;
        s.Write(Signature);
        // Width and height take bytes 0 to 7, then bit depth 8 and colour type 6 (RGBA) or 2
        // (RGB). The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(s, "IHDR", ihdr);
        // The compressed rows go out as IDAT chunks of at most 64 KB as they come, so nothing the size of the
        // picture is held at any time.
        using (var idat = new ChunkWriter(s, "IDAT"))
        {
            // One buffer serves all rows, so a row source must fill it completely; pixels it skips
            // would repeat those of the row before.
            var rgba = new byte[w * 4];
            var row = new byte[w * bpp + 1];   // filter byte "none", then the row's pixels
            // The zlib stream must close first, since closing it pushes its last bytes and
            // checksum into idat. Only then does the outer using flush idat's final chunk, and
            // IEND can follow. leaveOpen leaves closing idat to that outer using.
            using (var zs = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
                for (int y = 0; y < h; y++)
                {
                    rows(y, rgba);
                    // o starts at 1 to keep the filter byte at 0. With RGB and w = 2 the row has 7
                    // bytes, and the second pixel is read from i = 4 and written to bytes 4 to 6.
                    for (int x = 0, i = 0, o = 1; x < w; x++, i += 4)
                    {
                        row[o++] = rgba[i]; row[o++] = rgba[i + 1]; row[o++] = rgba[i + 2];
                        if (withAlpha) row[o++] = rgba[i + 3];
                    }
                    zs.Write(row);
                }
        }
        WriteChunk(s, "IEND", ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Decodes a non-interlaced 8-bit PNG (grey, grey+alpha, RGB, RGBA or palette) to RGBA8.</summary>
    public static TextureData Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0, depth = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        // A chunk is 4 bytes of length, 4 of type, the body and 4 of CRC, hence the step of 12 +
        // len. IHDR at 8 with its 13 bytes puts the next chunk at 33.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end");
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            // The zlib data may be split at any byte, so IDAT bodies are joined in file order
            // before inflating. Types not listed here are skipped.
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8]; colorType = body[9]; interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        // Also catches a file without IHDR, whose size is still 0. The upper limit keeps the int
        // arithmetic below in range: 16384 x 16384 RGBA needs (65536 + 1) * 16384 bytes, about
        // half of int's maximum.
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new InvalidDataException($"PNG size {w}x{h} is not supported");
        if (depth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are supported");
        // At 8 bits per sample this is also the bytes per pixel, the distance Unfilter looks back.
        // A palette pixel is a single index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported") };
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette PNG without a palette");
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var zs = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for before the end, so it repeats until raw
            // is full; 0 means the data ran out.
            while (read < raw.Length) { int n = zs.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
            if (read < raw.Length) throw new InvalidDataException("PNG image data is truncated");
        }
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row. After each row
        // the two arrays swap, so prev holds restored bytes, not filtered ones.
        var prev = new byte[stride];
        var img = new TextureData(w, h);
        var px = img.Pixels;
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(f, cur, prev, channels);
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, s = x * channels;
                switch (colorType)
                {
                    case 0: px[o] = px[o + 1] = px[o + 2] = cur[s]; px[o + 3] = 255; break;
                    case 4: px[o] = px[o + 1] = px[o + 2] = cur[s]; px[o + 3] = cur[s + 1]; break;
                    case 2: px[o] = cur[s]; px[o + 1] = cur[s + 1]; px[o + 2] = cur[s + 2]; px[o + 3] = 255; break;
                    case 6: px[o] = cur[s]; px[o + 1] = cur[s + 1]; px[o + 2] = cur[s + 2]; px[o + 3] = cur[s + 3]; break;
                    default:
                        // Palette entries are RGB triples, so index 5 reads bytes 15 to 17. An
                        // index past the palette leaves the colour bytes untouched, and one past
                        // the tRNS table is opaque.
                        int pi = cur[s] * 3;
                        if (pi + 2 < palette!.Length) { px[o] = palette[pi]; px[o + 1] = palette[pi + 1]; px[o + 2] = palette[pi + 2]; }
                        px[o + 3] = trns != null && cur[s] < trns.Length ? trns[cur[s]] : (byte)255;
                        break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    public static TextureData Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>
    /// Restores a row in place. It must run left to right, because a is the same channel of the
    /// pixel to the left, already restored. Left of the first pixel, a and c count as 0. Sums are
    /// made as int and cut to a byte, so 250 + 10 gives 4.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG filter {filter} is not valid"),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c, ties going in that
    /// order. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b
    /// wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>A stream that writes what it is given as chunks of one type, each at most 64 KB.</summary>
    sealed class ChunkWriter : Stream
    {
        readonly Stream _to;
        readonly string _type;
        readonly byte[] _buffer = new byte[1 << 16];
        int _used;

        /// <summary>
        /// The target stream stays the caller's: disposing this writer flushes into it but does not
        /// close it.
        /// </summary>
        public ChunkWriter(Stream to, string type) { _to = to; _type = type; }

        public override void Write(ReadOnlySpan<byte> data)
        {
            // Input larger than the free space is split. 70000 bytes into an empty buffer send one
            // chunk of 65536 and keep 4464 for later.
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, _buffer.Length - _used);
                data[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                data = data[n..];
                if (_used == _buffer.Length) Flush();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
            // Without this, a flush right after a full buffer was sent, or on closing, would write
            // an empty chunk.
            if (_used == 0) return;
            WriteChunk(_to, _type, _buffer.AsSpan(0, _used));
            _used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            // Sends the last, partly filled chunk, so the target must still be open at this point.
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        // The type must have at least four characters, all ASCII, since each is cut to one byte.
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = 0xFFFFFFFFu;
        // The CRC covers type and body but not the length, so it starts at byte 4 of the head. It
        // begins with all bits set and is inverted at the end, as PNG requires.
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (var b in body) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight steps of the reflected CRC-32, so WriteChunk can
            // take a whole byte per lookup. For n = 128, seven shifts leave 1 and the eighth gives
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
