using System.Buffers.Binary;

namespace Curbside.Engine.Tests.Ui;

/// <summary>
/// A three-glyph TrueType font made byte by byte (an empty glyph, a triangle for 'A', and 'B' as a composite of the
/// triangle mapped through the glyph array), with the place of every table kept so a test can break exactly one thing.
/// The last table ends at the end of the file, so any cut loses part of it.
/// </summary>
internal sealed class TinyFont
{
    public byte[] Data = Array.Empty<byte>();
    public readonly Dictionary<string, (int Offset, int Length)> Tables = new();
    /// <summary>Where the table records start (12) and the size of one record.</summary>
    public const int Directory = 12, Record = 16;
    public readonly List<string> Order = new();

    public static TinyFont Build()
    {
        var tables = new List<(string Tag, byte[] Body)>
        {
            ("cmap", Cmap()), ("glyf", Glyf(out var loca)), ("head", Head()), ("hhea", Hhea()),
            ("hmtx", new byte[4 * 3]), ("loca", loca), ("maxp", Maxp()),
        };
        var font = new TinyFont();
        int at = Directory + Record * tables.Count;
        var offsets = new List<int>();
        foreach (var (tag, body) in tables) { offsets.Add(at); at += (body.Length + 3) & ~3; }
        // The last table is not padded: it ends the file.
        at = offsets[^1] + tables[^1].Body.Length;
        var d = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), (ushort)tables.Count);
        for (int i = 0; i < tables.Count; i++)
        {
            var (tag, body) = tables[i];
            int r = Directory + Record * i;
            for (int b = 0; b < 4; b++) d[r + b] = (byte)tag[b];
            BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(r + 8), (uint)offsets[i]);
            BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(r + 12), (uint)body.Length);
            body.CopyTo(d, offsets[i]);
            font.Tables[tag] = (offsets[i], body.Length);
            font.Order.Add(tag);
        }
        font.Data = d;
        return font;
    }

    public void Put16(string table, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(Data.AsSpan(Tables[table].Offset + at), (ushort)value);

    /// <summary>Changes a table record's length (as a broken file would claim).</summary>
    public void SetLength(string table, uint length)
        => BinaryPrimitives.WriteUInt32BigEndian(Data.AsSpan(Directory + Record * Order.IndexOf(table) + 12), length);

    public void SetTag(string table, string tag)
    {
        int r = Directory + Record * Order.IndexOf(table);
        for (int b = 0; b < 4; b++) Data[r + b] = (byte)tag[b];
    }

    static byte[] Head()
    {
        var h = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), 1000);   // units per em
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(50), 0);      // short glyph offsets
        return h;
    }

    static byte[] Hhea()
    {
        var h = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(34), 3);
        return h;
    }

    static byte[] Maxp()
    {
        var m = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(m, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(m.AsSpan(4), 3);
        return m;
    }

    /// <summary>cmap: one Windows Unicode format-4 map. 'A' by delta to glyph 1; 'B' through the glyph array to glyph 2.</summary>
    static byte[] Cmap()
    {
        const int segs = 3;
        int subLength = 16 + 8 * segs + 2;   // plus one glyph array entry
        var c = new byte[12 + subLength];
        var s = c.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 12);
        var t = s[12..];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)subLength);
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], segs * 2);
        ushort[] ends = { 0x41, 0x42, 0xFFFF }, starts = { 0x41, 0x42, 0xFFFF }, deltas = { unchecked((ushort)(1 - 0x41)), 0, 1 };
        for (int k = 0; k < segs; k++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t[(14 + 2 * k)..], ends[k]);
            BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 2 * segs + 2 * k)..], starts[k]);
            BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 4 * segs + 2 * k)..], deltas[k]);
        }
        // 'B': its range offset leads from its own slot to the glyph array, two slots on.
        BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 6 * segs + 2)..], 2 * 2);
        BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 8 * segs)..], 2);
        return c;
    }

    public const int CmapSubtable = 12;
    /// <summary>Offset inside 'cmap' of 'B''s range offset.</summary>
    public const int CmapRangeOffsetOfB = CmapSubtable + 16 + 6 * 3 + 2;
    /// <summary>Offset inside 'glyf' of the composite's part index.</summary>
    public const int CompositePart = 30 + 12;
    /// <summary>Offset inside 'glyf' of the triangle's contour end.</summary>
    public const int TriangleLastPoint = 10;

    static byte[] Glyf(out byte[] loca)
    {
        var g = new byte[30 + 18];
        var s = g.AsSpan();
        // Glyph 1 (glyph 0 is empty): one contour of three on-curve points with word coordinates.
        BinaryPrimitives.WriteUInt16BigEndian(s, 1);
        BinaryPrimitives.WriteUInt16BigEndian(s[10..], 2);   // last point of the contour
        BinaryPrimitives.WriteUInt16BigEndian(s[12..], 0);   // no instructions
        g[14] = g[15] = g[16] = 0x01;
        short[] xs = { 0, 500, 250 }, ys = { 0, 0, 700 };
        for (int i = 0; i < 3; i++)
        {
            BinaryPrimitives.WriteInt16BigEndian(s[(17 + 2 * i)..], xs[i]);
            BinaryPrimitives.WriteInt16BigEndian(s[(23 + 2 * i)..], ys[i]);
        }
        // Glyph 2: a composite of glyph 1 moved by word offsets.
        var c = s[30..];
        BinaryPrimitives.WriteInt16BigEndian(c, -1);
        BinaryPrimitives.WriteUInt16BigEndian(c[10..], 0x0001 | 0x0002);
        BinaryPrimitives.WriteUInt16BigEndian(c[12..], 1);
        BinaryPrimitives.WriteInt16BigEndian(c[14..], 10);
        BinaryPrimitives.WriteInt16BigEndian(c[16..], 0);
        loca = new byte[2 * 4];
        ushort[] starts = { 0, 0, 15, 24 };   // halved offsets
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteUInt16BigEndian(loca.AsSpan(2 * i), starts[i]);
        return g;
    }
}
