/*
 * Feeds sound, damaged, cut and random fonts to FontFileCheck.Problem, which returns null for a
 * usable font and otherwise a text saying what is wrong. Most tests start from TinyFont, a small
 * font built in memory whose bytes can be changed by table and offset. The last test goes one
 * level up and checks that FontLocator passes over bad files and logs them. It changes the search
 * folders and log settings of the whole process, so it puts them back when done.
 */
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

/// <summary>A broken font file is turned away before the rasteriser (which trusts every offset) can read it.</summary>
[Collection(ProcessWide.Name)]
public class FontFileCheckTests
{
    const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void The_tiny_font_is_sound()
    {
        Assert.Null(FontFileCheck.Problem(TinyFont.Build().Data));
    }

    /// <summary>
    /// Each row pairs the name of a damage, which must have a case in the switch below, with a
    /// piece of the message expected for it.
    /// </summary>
    public static TheoryData<string, string> Breakages() => new()
    {
        { "wrong tag", "not a TrueType or OpenType font" },
        { "collection", "font collection" },
        { "no tables", "no tables" },
        { "directory past end", "table directory" },
        { "table past end", "runs past the end of the file" },
        { "unreadable tag", "no readable tag" },
        { "no cmap", "no 'cmap' table" },
        { "no outlines", "no glyph outlines" },
        { "bad head magic", "wrong magic number" },
        { "no glyphs", "no glyphs" },
        { "metrics past glyphs", "metrics for" },
        { "loca past glyf", "outside the 'glyf' table" },
        { "composite refers to itself", "refers back to itself" },
        { "composite part past last glyph", "past the last one" },
        { "more points than room", "has more" },
        { "cmap glyph array past its end", "points past its end" },
        { "cmap subtable outside", "lies outside the table" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_font_is_named_for_what_is_wrong(string breakage, string expected)
    {
        // A fresh font for each row, so one damage can't hide behind another.
        var f = TinyFont.Build();
        switch (breakage)
        {
            // The first four bytes of the file are its type tag, so overwriting them changes what
            // the file claims to be.
            case "wrong tag": "wOFF"u8.CopyTo(f.Data); break;
            case "collection": "ttcf"u8.CopyTo(f.Data); break;
            // Bytes 4 and 5 hold the number of tables, high byte first.
            case "no tables": f.Data[4] = 0; f.Data[5] = 0; break;
            // Now 0x4000, or 16384 tables; at 16 bytes per directory entry that would take 262144
            // bytes, far more than the file has.
            case "directory past end": f.Data[4] = 0x40; f.Data[5] = 0; break;
            case "table past end": f.SetLength("hmtx", 1_000_000); break;
            case "unreadable tag": f.SetTag("hmtx", "\u0001mtx"); break;
            case "no cmap": f.SetTag("cmap", "cmaq"); break;
            case "no outlines": f.SetTag("glyf", "glyg"); break;
            // Offset 12 in 'head' is the upper half of the magic number.
            case "bad head magic": f.Put16("head", 12, 0); break;
            // Offset 4 in 'maxp' holds the number of glyphs.
            case "no glyphs": f.Put16("maxp", 4, 0); break;
            // Offset 34 in 'hhea' holds the number of full metrics, which may not exceed the
            // number of glyphs.
            case "metrics past glyphs": f.Put16("hhea", 34, 4); break;
            case "loca past glyf": f.Put16("loca", 6, 200); break;
            // The part is pointed at glyph 2, the composite itself, which would send a reader
            // round in circles.
            case "composite refers to itself": f.Put16("glyf", TinyFont.CompositePart, 2); break;
            case "composite part past last glyph": f.Put16("glyf", TinyFont.CompositePart, 9); break;
            case "more points than room": f.Put16("glyf", TinyFont.TriangleLastPoint, 40); break;
            case "cmap glyph array past its end": f.Put16("cmap", TinyFont.CmapRangeOffsetOfB, 400); break;
            // The header takes 4 bytes and the first record's two ids another 4, so offset 10 is
            // the lower half of that record's subtable offset.
            case "cmap subtable outside": f.Put16("cmap", 10, 9000); break;
            // Catches a row that was added to the table without a case here, which would otherwise
            // test an undamaged font.
            default: throw new ArgumentException(breakage);
        }
        var problem = FontFileCheck.Problem(f.Data);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Every_cut_of_a_font_is_turned_away()
    {
        var whole = TinyFont.Build().Data;
        // Runs from the empty file up to one byte short of the whole, so even the loss of the last
        // byte must be noticed.
        for (int n = 0; n < whole.Length; n++)
            Assert.NotNull(FontFileCheck.Problem(whole.AsSpan(0, n)));
    }

    [Fact]
    public void Random_bytes_are_turned_away_even_behind_a_good_tag()
    {
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var junk = new byte[rng.Next(0, 4096)];
            rng.NextBytes(junk);
            Assert.NotNull(FontFileCheck.Problem(junk));
            // These four bytes are the TrueType version tag, so the junk gets past the first check
            // and the later ones have to refuse it. Junk shorter than four bytes is simply tried
            // again.
            if (junk.Length >= 4) { junk[0] = 0; junk[1] = 1; junk[2] = 0; junk[3] = 0; }
            Assert.NotNull(FontFileCheck.Problem(junk));
        }
    }

    [SkippableFact]
    public void The_system_fonts_pass_and_their_cuts_do_not()
    {
        Skip.IfNot(File.Exists(SystemFont), "no DejaVu font on this machine");
        // The problem is worked out again for the message, so a failure names both the file and
        // the reason.
        foreach (var path in System.IO.Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories))
            Assert.True(FontFileCheck.Problem(File.ReadAllBytes(path)) == null, $"{path}: {FontFileCheck.Problem(File.ReadAllBytes(path))}");
        var data = File.ReadAllBytes(SystemFont);
        // The cuts range from a thousandth of the file to nearly all of it; trying every length,
        // as with the tiny font, would take too long here.
        foreach (var fraction in new[] { 0.001, 0.1, 0.5, 0.9, 0.999 })
            Assert.NotNull(FontFileCheck.Problem(data.AsSpan(0, (int)(data.Length * fraction))));
    }

    [Fact]
    public void A_broken_favourite_is_skipped_with_a_log_line_for_the_next_good_font()
    {
        var root = Path.Combine(Path.GetTempPath(), "curbside-badfonts-" + Guid.NewGuid().ToString("N"));
        // A copy, because the list itself is cleared below and refilled from this in the finally
        // block.
        var saved = FontLocator.SearchFolders.ToArray();
        bool savedConsole = Log.ToConsole;
        try
        {
            Log.ToConsole = false;
            // Older warnings would otherwise be counted among the two skips expected at the end.
            Log.ClearRecent();
            Directory.CreateDirectory(Path.Combine(root, "user"));
            Directory.CreateDirectory(Path.Combine(root, "system"));
            var junk = new byte[5000];
            new Random(3).NextBytes(junk);
            // The same favourite name is bad in both folders: random bytes in the first, and a
            // sound font cut to 100 bytes in the second.
            File.WriteAllBytes(Path.Combine(root, "user", "DejaVuSans.ttf"), junk);
            File.WriteAllBytes(Path.Combine(root, "system", "DejaVuSans.ttf"), TinyFont.Build().Data[..100]);
            var good = Path.Combine(root, "system", "FreeSans.ttf");
            File.WriteAllBytes(good, TinyFont.Build().Data);
            // The machine's real font folders are taken out, so only the three files written here
            // can be found.
            FontLocator.SearchFolders.Clear();
            FontLocator.SearchFolders.Add(Path.Combine(root, "user"));
            FontLocator.SearchFolders.Add(Path.Combine(root, "system"));

            var usable = FontLocator.UsableFonts().ToList();
            Assert.Equal(new[] { good }, usable.Select(u => u.Path));
            Assert.Equal(TinyFont.Build().Data, usable[0].Data);
            var skips = Log.RecentLines.Where(l => l.Level == Log.Level.Warning && l.Text.Contains("skipped", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, skips.Count);
            // The user folder was added first, so its file is tried and logged first.
            Assert.Contains(Path.Combine(root, "user", "DejaVuSans.ttf"), skips[0].Text);
        }
        finally
        {
            FontLocator.SearchFolders.Clear();
            FontLocator.SearchFolders.AddRange(saved);
            Log.ToConsole = savedConsole;
            Directory.Delete(root, true);
        }
    }
}
