/*
 * Walks a font from the outside in and returns the first problem as text, or null when none is
 * found. Problem reads the header and table directory, then the sizes in 'head', 'maxp' and
 * 'hhea', and hands the slices to CheckCmap and CheckGlyphs. The order matters, because later
 * steps slice and index with numbers that earlier steps have bounded. CheckGlyph follows
 * composites recursively, sharing one state array across the whole font, and leaves plain outlines
 * to CheckSimple. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Curbside.Engine.Ui;

/// <summary>
/// Checks a TrueType/OpenType file before the host's font rasteriser reads it. The rasteriser trusts every offset
/// in the file, so a truncated or garbage font found in a user's font folder would crash the game; here every
/// table it reads is checked to lie inside the file, the glyph index to stay inside the glyph table and composite
/// glyphs not to refer to themselves.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger files are not UI fonts we would pick (and would not be read whole).</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    const uint TrueTypeVersion = 0x00010000, TrueTag = 0x74727565 /* true */, OttoTag = 0x4F54544F /* OTTO */;
    const uint CollectionTag = 0x74746366 /* ttcf */;
    /// <summary>
    /// Bounds the recursion of CheckGlyph; the glyph a walk starts from counts as depth 0.
    /// </summary>
    const int MaxCompositeDepth = 16;

    /// <summary>Null when the font can be handed to the rasteriser, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length > MaxBytes) return $"larger than {MaxBytes / (1024 * 1024)} MiB";
        if (f.Length < 12) return "too short for a font header";
        uint version = U32(f, 0);
        if (version == CollectionTag) return "a font collection, not a single font";
        if (version != TrueTypeVersion && version != TrueTag && version != OttoTag) return $"not a TrueType or OpenType font (starts with 0x{version:X8})";
        int numTables = U16(f, 4);
        if (numTables == 0) return "no tables";
        // The header takes 12 bytes and each table record 16, so 10 tables need 172 bytes. Once
        // this holds, the loop below can index its records directly.
        if (12L + 16L * numTables > f.Length) return $"its table directory ({numTables} tables) runs past the end of the file";

        // A default Range has length 0, so a table that is missing and one that is present but
        // empty are refused alike further down.
        Range head = default, hhea = default, maxp = default, hmtx = default, cmap = default, loca = default, glyf = default, cff = default;
        for (int i = 0; i < numTables; i++)
        {
            int r = 12 + 16 * i;
            uint tag = U32(f, r);
            // Tags must be printable ASCII, which also lets TagText put them into a message
            // unescaped.
            for (int b = 0; b < 4; b++)
            {
                byte c = f[r + b];
                if (c < 0x20 || c > 0x7E) return $"table record {i} has no readable tag";
            }
            // Both values are unsigned 32-bit; held as long, their sum cannot wrap round and slip
            // under the file length.
            long offset = U32(f, r + 8), length = U32(f, r + 12);
            if (offset + length > f.Length) return $"table '{TagText(tag)}' runs past the end of the file";
            // The casts to int lose nothing, since the end was just shown to be within the span.
            // If a tag occurs twice, the later record wins.
            var range = new Range((int)offset, (int)(offset + length));
            switch (tag)
            {
                case 0x68656164: head = range; break;   // head
                case 0x68686561: hhea = range; break;   // hhea
                case 0x6D617870: maxp = range; break;   // maxp
                case 0x686D7478: hmtx = range; break;   // hmtx
                case 0x636D6170: cmap = range; break;   // cmap
                case 0x6C6F6361: loca = range; break;   // loca
                case 0x676C7966: glyf = range; break;   // glyf
                case 0x43464620: cff = range; break;    // "CFF "
            }
        }
        if (Len(head) == 0) return "no 'head' table";
        if (Len(cmap) == 0) return "no 'cmap' table";
        if (Len(hhea) == 0) return "no 'hhea' table";
        if (Len(hmtx) == 0) return "no 'hmtx' table";
        if (Len(maxp) == 0) return "no 'maxp' table";
        // TrueType outlines need both tables: 'loca' says where each glyph starts and ends in
        // 'glyf'. With only one of them the font must have a 'CFF ' table, and the glyph walk at
        // the end is skipped.
        bool outlines = Len(glyf) > 0 && Len(loca) > 0;
        if (!outlines && Len(cff) == 0) return "no glyph outlines ('glyf' and 'loca', or 'CFF ')";

        // From here on offsets are relative to the table's own slice, not to the file.
        var h = f[head];
        if (h.Length < 54) return "'head' table too short";
        if (U32(h, 12) != 0x5F0F3CF5) return "'head' table has the wrong magic number";
        int unitsPerEm = U16(h, 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return $"'head' table gives {unitsPerEm} units per em";
        int locaFormat = (short)U16(h, 50);
        if (outlines && locaFormat != 0 && locaFormat != 1) return $"'head' table gives an unknown glyph index format {locaFormat}";

        var m = f[maxp];
        if (m.Length < 6) return "'maxp' table too short";
        int numGlyphs = U16(m, 4);
        if (numGlyphs == 0) return "no glyphs";

        var hh = f[hhea];
        if (hh.Length < 36) return "'hhea' table too short";
        int hMetrics = U16(hh, 34);
        if (hMetrics == 0 || hMetrics > numGlyphs) return $"'hhea' table gives {hMetrics} metrics for {numGlyphs} glyphs";
        // The first hMetrics glyphs have 4 bytes each and the rest only 2. With 3 metrics for 5
        // glyphs the table needs 12 + 4 = 16 bytes.
        if (4L * hMetrics + 2L * (numGlyphs - hMetrics) > Len(hmtx)) return "'hmtx' table too short for its glyphs";

        var cmapProblem = CheckCmap(f[cmap]);
        if (cmapProblem != null) return cmapProblem;

        if (outlines) return CheckGlyphs(f[loca], f[glyf], locaFormat, numGlyphs);
        return null;
    }

    static string? CheckCmap(ReadOnlySpan<byte> c)
    {
        if (c.Length < 4) return "'cmap' table too short";
        int count = U16(c, 2);
        if (4L + 8L * count > c.Length) return "'cmap' table's subtable list runs past its end";
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(c, 4 + 8 * i), encoding = U16(c, 6 + 8 * i);
            long offset = U32(c, 8 + 8 * i);
            if (offset + 4 > c.Length) return $"'cmap' subtable {i} lies outside the table";
            // The slice runs to the end of the whole table, so each format below must also test
            // the length the subtable declares for itself.
            var s = c[(int)offset..];
            int format = U16(s, 0);
            long length;
            switch (format)
            {
                // 6 header bytes and 256 one-byte glyph numbers; the comparison with the bytes
                // present comes after the switch.
                case 0: length = 262; break;
                case 4:
                {
                    length = U16(s, 2);
                    if (length < 16 || length > s.Length) return $"'cmap' subtable {i} runs past the table";
                    // The field holds twice the segment count. Each segment then takes 8 bytes, in
                    // four parallel arrays of 16-bit values, beside 16 fixed bytes.
                    int segments = U16(s, 6) / 2;
                    if (16L + 8L * segments > length) return $"'cmap' subtable {i} has more segments than room";
                    // Segments that index a glyph array must keep to the subtable for every character they cover.
                    int ends = 14, starts = 16 + 2 * segments, rangeOffsets = 16 + 6 * segments;
                    for (int k = 0; k < segments; k++)
                    {
                        int end = U16(s, ends + 2 * k), start = U16(s, starts + 2 * k), ro = U16(s, rangeOffsets + 2 * k);
                        if (ro == 0 || end < start) continue;
                        // A range offset counts from its own position in the file. With one
                        // segment covering 65 to 67 and ro = 2, the last glyph number ends at 22 +
                        // 2 + 4 + 2 = 30, so the subtable must be at least 30 bytes long.
                        if (rangeOffsets + 2L * k + ro + 2L * (end - start) + 2 > length) return $"'cmap' subtable {i} points past its end";
                    }
                    break;
                }
                case 6:
                    length = U16(s, 2);
                    if (length < 10 || 10L + 2L * U16(s, 8) > length) return $"'cmap' subtable {i} has more glyphs than room";
                    break;
                case 12: case 13:
                {
                    if (s.Length < 16) return $"'cmap' subtable {i} runs past the table";
                    length = U32(s, 4);
                    if (length > s.Length || 16L + 12L * U32(s, 12) > length) return $"'cmap' subtable {i} has more groups than room";
                    break;
                }
                // Skips the usable test too, so a font whose only Unicode map has another format
                // is still refused.
                default: continue;   // formats the rasteriser does not read
            }
            if (length > s.Length) return $"'cmap' subtable {i} runs past the table";
            // The rasteriser picks a Unicode map: Windows Unicode (3,1 or 3,10) or any Unicode platform one.
            if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10))) usable = true;
        }
        return usable ? null : "no Unicode character map";
    }

    static string? CheckGlyphs(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int format, int numGlyphs)
    {
        int entry = format == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, as glyph g ends where g + 1 starts. For 3
        // glyphs the short format needs 8 bytes.
        if ((long)(numGlyphs + 1) * entry > loca.Length) return "'loca' table too short for its glyphs";
        // The short format stores offsets halved: a stored 50 means byte 100.
        long Start(ReadOnlySpan<byte> l, int g) => format == 0 ? U16(l, 2 * g) * 2L : U32(l, 4 * g);
        // 0 unvisited, 1 being followed, 2 checked: composites that lead back to themselves would recurse for ever.
        var state = new byte[numGlyphs];
        // Every range is checked before any glyph is opened, because a composite can jump ahead to
        // a later glyph and CheckGlyph slices without testing again.
        for (int g = 0; g < numGlyphs; g++)
        {
            long a = Start(loca, g), b = Start(loca, g + 1);
            if (a > b || b > glyf.Length) return $"glyph {g} lies outside the 'glyf' table";
        }
        for (int g = 0; g < numGlyphs; g++)
        {
            var problem = CheckGlyph(loca, glyf, format, numGlyphs, g, state, 0);
            if (problem != null) return problem;
        }
        return null;
    }

    static string? CheckGlyph(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int format, int numGlyphs, int g, byte[] state, int depth)
    {
        // A finished glyph is not walked again, however many composites use it.
        if (state[g] == 2) return null;
        if (state[g] == 1) return $"composite glyph {g} refers back to itself";
        if (depth > MaxCompositeDepth) return $"composite glyph {g} nests too deep";
        long a = format == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
        long b = format == 0 ? U16(loca, 2 * g + 2) * 2L : U32(loca, 4 * g + 4);
        if (a == b) { state[g] = 2; return null; }   // an empty glyph (a space)
        var d = glyf[(int)a..(int)b];
        if (d.Length < 10) return $"glyph {g} too short";
        // A negative count marks a composite glyph, built from other glyphs.
        int contours = (short)U16(d, 0);
        if (contours >= 0)
        {
            state[g] = 2;
            return CheckSimple(d, contours) is { } p ? $"glyph {g} {p}" : null;
        }
        // Stays 1 until all parts have passed, so meeting this glyph again further down the
        // recursion reveals a loop.
        state[g] = 1;
        int at = 10;
        while (true)
        {
            if (at + 4 > d.Length) return $"composite glyph {g} runs past its end";
            int flags = U16(d, at), part = U16(d, at + 2);
            at += 4;
            // A part's record varies in size with its flags: 4 bytes, then 2 or 4 for arguments,
            // then 0, 2, 4 or 8 for scaling.
            at += (flags & 0x0001) != 0 ? 4 : 2;                       // argument words or bytes
            if ((flags & 0x0008) != 0) at += 2;                        // one scale
            else if ((flags & 0x0040) != 0) at += 4;                   // x and y scales
            else if ((flags & 0x0080) != 0) at += 8;                   // a 2x2 matrix
            if (at > d.Length) return $"composite glyph {g} runs past its end";
            if (part >= numGlyphs) return $"composite glyph {g} uses glyph {part}, past the last one";
            var problem = CheckGlyph(loca, glyf, format, numGlyphs, part, state, depth + 1);
            if (problem != null) return problem;
            if ((flags & 0x0020) == 0) break;                          // no more parts
        }
        state[g] = 2;
        return null;
    }

    /// <summary>A simple glyph's contour ends, instructions, flags and coordinates fit in its bytes.</summary>
    static string? CheckSimple(ReadOnlySpan<byte> d, int contours)
    {
        int at = 10;
        if (at + 2L * contours + 2 > d.Length) return "has more contours than room";
        // The last contour's entry is the index of its final point, so the point count is one
        // more.
        int points = contours == 0 ? 0 : U16(d, at + 2 * (contours - 1)) + 1;
        at += 2 * contours;
        // Skips the 2-byte instruction length and the instructions. With 2 contours the length
        // sits at 14, and 5 instruction bytes move on to 21.
        at += 2 + U16(d, at);                                          // instructions
        if (at > d.Length) return "has more instructions than room";
        long xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= d.Length) return "has more points than room";
            int flag = d[at++];
            int repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= d.Length) return "has more points than room";
                repeat += d[at++];
            }
            // A repeat may claim more points than remain; capping it keeps the byte totals to real
            // points.
            repeat = Math.Min(repeat, points - p);
            // A short coordinate takes 1 byte, an unchanged one none, any other 2. Flag 0x12
            // repeated over 3 points adds 3 bytes for x and 6 for y.
            long xb = (flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            long yb = (flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            xBytes += xb * repeat;
            yBytes += yb * repeat;
            p += repeat;
        }
        if (at + xBytes + yBytes > d.Length) return "has more coordinates than room";
        return null;
    }

    /// <summary>
    /// Valid only for ranges counted from the start, as Problem builds them.
    /// </summary>
    static int Len(Range r) => r.End.Value - r.Start.Value;

    /// <summary>
    /// Gives 0 instead of throwing when the value would run past the span, so callers test lengths
    /// first wherever 0 could pass for real data.
    /// </summary>
    static int U16(ReadOnlySpan<byte> f, int at) => at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f[at..]) : 0;

    static uint U32(ReadOnlySpan<byte> f, int at) => at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f[at..]) : 0;

    static string TagText(uint tag) => new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) });
}
