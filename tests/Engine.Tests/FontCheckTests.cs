/*
 * Builds a tiny valid TrueType font in memory and uses it to test the font check and the font
 * search. TinyFont.Build returns the bytes with the start of each table, and the damage tests
 * overwrite fields at fixed distances from those starts. The undamaged font must pass the check
 * and load natively, each named damage must be refused for its own reason, and random damage must
 * never make the check throw. The search test writes whole and cut copies to a temporary
 * directory. Changing the layout in Build therefore means recomputing the offsets in
 * DamagedFont_IsRefused_WithTheReason.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace Brickhold.Engine.Tests;

/// <summary>A three-glyph TrueType font built byte by byte: a square (the missing glyph), 'A' a triangle, 'B' a composite of 'A'.</summary>
static class TinyFont
{
    /// <summary>
    /// 'C' has no entry in the character map, so it falls to glyph 0, the missing glyph.
    /// </summary>
    public static readonly int[] Codepoints = { 'A', 'B', 'C' };

    /// <summary>The font's bytes and where each table starts.</summary>
    public static byte[] Build(out Dictionary<string, int> at)
    {
        var glyf = new List<byte>();
        var loca = new List<int> { 0 };
        // The glyph's end is recorded after padding, so the offsets come out as 0, 36, 68 and 84:
        // one more than there are glyphs, since a glyph's length is the gap to the next offset.
        Simple(glyf, new[] { (0, 0), (500, 0), (500, 700), (0, 700) }); loca.Add(glyf.Count);
        Simple(glyf, new[] { (0, 0), (600, 0), (300, 700) }); loca.Add(glyf.Count);
        // Composite: one part, glyph 1, offsets as signed bytes.
        Be16(glyf, 0xFFFF); Be16(glyf, 0); Be16(glyf, 0); Be16(glyf, 600); Be16(glyf, 700);
        // Flag 2 says the two arguments are x and y offsets; with the word flag unset they are
        // single bytes, here 10 and 0. No flag announces a further part, so the glyph ends here,
        // 16 bytes long.
        Be16(glyf, 0x0002); Be16(glyf, 1); glyf.Add(10); glyf.Add(0);
        loca.Add(glyf.Count);

        var head = new List<byte>();
        Be32(head, 0x00010000); Be32(head, 0x00010000); Be32(head, 0); Be32(head, 0x5F0F3CF5);
        Be16(head, 0); Be16(head, 1000);
        for (int i = 0; i < 16; i++) head.Add(0);
        Be16(head, 0); Be16(head, 0); Be16(head, 600); Be16(head, 700);
        Be16(head, 0); Be16(head, 8); Be16(head, 2); Be16(head, 1); Be16(head, 0);   // ... indexToLocFormat 1 (long)

        var hhea = new List<byte>();
        // 0xFF38 is -200 as a signed 16-bit number: the descent lies below the baseline.
        Be32(hhea, 0x00010000); Be16(hhea, 800); Be16(hhea, 0xFF38); Be16(hhea, 0); Be16(hhea, 650);
        for (int i = 0; i < 11; i++) Be16(hhea, 0);
        // The number of metrics in hmtx, at byte 34 of this table; it must match the three pairs
        // written there.
        Be16(hhea, 3);

        var maxp = new List<byte>();
        // The short form of this table, which holds only a version and the glyph count.
        Be32(maxp, 0x00005000); Be16(maxp, 3);

        var hmtx = new List<byte>();
        for (int i = 0; i < 3; i++) { Be16(hmtx, 650); Be16(hmtx, 0); }

        var locaBytes = new List<byte>();
        foreach (var o in loca) Be32(locaBytes, o);

        // cmap: one Windows Unicode record, format 4 with 'A'..'B' -> glyphs 1..2 and the closing segment.
        var cmap = new List<byte>();
        Be16(cmap, 0); Be16(cmap, 1); Be16(cmap, 3); Be16(cmap, 1); Be32(cmap, 12);
        // 32 is the length of this whole subtable, from the format number to the last range
        // offset.
        Be16(cmap, 4); Be16(cmap, 32); Be16(cmap, 0);
        Be16(cmap, 4); Be16(cmap, 4); Be16(cmap, 1); Be16(cmap, 0);
        Be16(cmap, 'B'); Be16(cmap, 0xFFFF); Be16(cmap, 0);
        Be16(cmap, 'A'); Be16(cmap, 0xFFFF);
        // The delta is added modulo 65536: 'A' is 65 and 1 - 65 = -64, so 65 maps to glyph 1 and
        // 66 to glyph 2. The closing segment's delta of 1 turns 0xFFFF into glyph 0.
        Be16(cmap, (1 - 'A') & 0xFFFF); Be16(cmap, 1);
        Be16(cmap, 0); Be16(cmap, 0);

        // Ordinal order is the order of the directory, and the damage tests count on it: cmap is
        // entry 0 and hmtx entry 4.
        var tables = new SortedDictionary<string, List<byte>>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap, ["glyf"] = glyf, ["head"] = head, ["hhea"] = hhea, ["hmtx"] = hmtx, ["loca"] = locaBytes, ["maxp"] = maxp,
        };
        var font = new List<byte>();
        // The three search fields fit seven tables: 64 is 16 × 4, the largest power of two not
        // above seven, 2 is its logarithm, and 48 is 7 × 16 - 64.
        Be32(font, 0x00010000); Be16(font, tables.Count); Be16(font, 64); Be16(font, 2); Be16(font, 48);
        int offset = 12 + 16 * tables.Count;
        at = new Dictionary<string, int>();
        foreach (var (tag, data) in tables)
        {
            // A directory entry is 16 bytes: tag, checksum (left at zero), offset and unpadded
            // length.
            font.AddRange(Encoding.ASCII.GetBytes(tag)); Be32(font, 0); Be32(font, offset); Be32(font, data.Count);
            at[tag] = offset;
            // Rounds up to a multiple of four, 54 to 56 for head, and must agree with the padding
            // written in the loop below or the later offsets would point wrong.
            offset += (data.Count + 3) & ~3;
        }
        foreach (var data in tables.Values)
        {
            font.AddRange(data);
            while (font.Count % 4 != 0) font.Add(0);
        }
        return font.ToArray();
    }

    /// <summary>
    /// Appends a one-contour glyph of 14 + 5n bytes before padding: 34 for four points, padded to
    /// 36, and 29 for three, padded to 32. The bounding box is the same for each shape.
    /// </summary>
    static void Simple(List<byte> glyf, (int x, int y)[] points)
    {
        Be16(glyf, 1); Be16(glyf, 0); Be16(glyf, 0); Be16(glyf, 600); Be16(glyf, 700);
        Be16(glyf, points.Length - 1); Be16(glyf, 0);
        // The flag marks a point on the curve with full 16-bit coordinates, which is why each
        // delta below takes two bytes.
        foreach (var _ in points) glyf.Add(0x01);
        int x = 0, y = 0;
        // Coordinates are stored as steps from the previous point, all x before all y. The
        // triangle's x values 0, 600, 300 become 0, 600, -300, the last masked to 0xFED4.
        foreach (var p in points) { Be16(glyf, (p.x - x) & 0xFFFF); x = p.x; }
        foreach (var p in points) { Be16(glyf, (p.y - y) & 0xFFFF); y = p.y; }
        while (glyf.Count % 4 != 0) glyf.Add(0);
    }

    public static void Be16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
    static void Be32(List<byte> b, long v) { Be16(b, (int)(v >> 16) & 0xFFFF); Be16(b, (int)v & 0xFFFF); }

    /// <summary>
    /// Overwrites in place, so the length and the other tables' offsets stay as they were.
    /// </summary>
    public static void Put16(byte[] b, int at, int v) { b[at] = (byte)(v >> 8); b[at + 1] = (byte)v; }
    public static void Put32(byte[] b, int at, long v) { Put16(b, at, (int)(v >> 16) & 0xFFFF); Put16(b, at + 2, (int)v & 0xFFFF); }
}

public class FontCheckTests
{
    [Fact]
    public void TheTinyFont_PassesTheCheck_AndTheNativeLoaderReadsItsGlyphs()
    {
        var font = TinyFont.Build(out _);
        Assert.True(FontCheck.Check(font, TinyFont.Codepoints, out var reason), reason);
        unsafe
        {
            // Both arrays stay pinned while native code reads them through raw pointers.
            fixed (byte* data = font)
            fixed (int* cps = TinyFont.Codepoints)
            {
                var glyphs = Rl.LoadFontData(data, font.Length, 32, cps, TinyFont.Codepoints.Length, Raylib_cs.FontType.Default);
                Assert.True(glyphs != null, "the loader read nothing");
                // Glyphs come back in the order of Codepoints, so 0 and 1 are 'A' and 'B'. The
                // array is native memory, freed even when the assertion fails.
                try { Assert.True(glyphs[0].Image.Width > 0 && glyphs[1].Image.Width > 0, "'A' and 'B' have no bitmaps"); }
                finally { Rl.UnloadFontData(glyphs, TinyFont.Codepoints.Length); }
            }
        }
    }

    // Each damage is one the native loader would follow out of the file (or round forever).
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "outside the file" },
        { "table past the end", "cmap table lies outside the file" },
        { "no metrics table", "required table" },
        { "collection", "font collection" },
        { "PostScript outlines", "only TrueType outlines" },
        { "text", "not a TrueType" },
        { "glyph past the glyph table", "outside the glyph table" },
        { "contours out of order", "out of order" },
        { "points past the glyph", "truncated" },
        { "composite of itself", "part of itself" },
        { "map past the last glyph", "past the last glyph" },
        { "search range too long", "outside the file" },
        { "no metrics", "no glyphs" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFont_IsRefused_WithTheReason(string damage, string reason)
    {
        var f = TinyFont.Build(out var at);
        // The format-4 map after its 12-byte header; glyph 0 takes 36 bytes, glyph 1 32.
        int cmap4 = at["cmap"] + 12, glyph1 = at["glyf"] + 36, glyph2 = at["glyf"] + 68;
        switch (damage)
        {
            case "truncated": Array.Resize(ref f, f.Length - 40); break;
            // Moves the 44-byte table to 8 bytes before the end of the file, so it runs 36 bytes
            // over.
            case "table past the end": TinyFont.Put32(f, 12 + 8, f.Length - 8); break;   // cmap is the first directory entry
            case "no metrics table": f[12 + 16 * 4 + 3] = (byte)'z'; break;              // hmtx -> hmtz
            case "collection": TinyFont.Put32(f, 0, 0x74746366); break;
            case "PostScript outlines": TinyFont.Put32(f, 0, 0x4F54544F); break;
            case "text": f = Encoding.ASCII.GetBytes("this is a text file pretending to be a font, nothing more"); break;
            // Raises the end of glyph 1 and both ends of glyph 2, so the offsets still ascend and
            // only the 84-byte table size is exceeded.
            case "glyph past the glyph table": TinyFont.Put32(f, at["loca"] + 8, 4000); TinyFont.Put32(f, at["loca"] + 12, 4000); break;
            case "contours out of order": TinyFont.Put16(f, glyph1, 2); break;            // the second end point reads as 0
            // The last point index becomes 900, which claims 901 points in a 32-byte glyph.
            case "points past the glyph": TinyFont.Put16(f, glyph1 + 10, 900); break;
            // Byte 12 follows the 10-byte header and the flags: it is the index of the part, now
            // glyph 2 itself.
            case "composite of itself": TinyFont.Put16(f, glyph2 + 12, 2); break;
            // Byte 24 is the first segment's delta, so 'A' now maps to glyph 90 in a font of
            // three.
            case "map past the last glyph": TinyFont.Put16(f, cmap4 + 24, (90 - 'A') & 0xFFFF); break;
            // Byte 12 of the map is its range shift, a distance a binary search adds to its
            // position.
            case "search range too long": TinyFont.Put16(f, cmap4 + 12, 0xFFF0); break;
            case "no metrics": TinyFont.Put16(f, at["hhea"] + 34, 0); break;
        }
        Assert.False(FontCheck.Check(f, TinyFont.Codepoints, out var why), damage);
        // Matching the text shows the font was refused for this damage and not for some side
        // effect of it.
        Assert.Contains(reason, why);
    }

    [Fact]
    public void RandomDamage_NeverBreaksTheCheckItself()
    {
        var font = TinyFont.Build(out _);
        // The fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var f = (byte[])font.Clone();
            // Every fourth round cuts the file to a random length, possibly zero; the others
            // overwrite one to six bytes.
            if (round % 4 == 3) Array.Resize(ref f, random.Next(f.Length));
            else for (int k = 1 + random.Next(6); k > 0; k--) f[random.Next(f.Length)] = (byte)random.Next(256);
            // A verdict either way; an exception here would be a read the check itself got wrong.
            FontCheck.Check(f, TinyFont.Codepoints, out _);
        }
    }

    [Fact]
    public void FontSearch_TakesTheFirstSoundFile_WarningOncePerBadOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var good = TinyFont.Build(out _);
            string F(string name, byte[] bytes) { var p = Path.Combine(dir, name); File.WriteAllBytes(p, bytes); return p; }
            var sound = F("sound.ttf", good);
            // 100 bytes end inside the table directory, which takes 12 + 7 × 16 = 124.
            var cut = F("cut.ttf", good.AsSpan(0, 100).ToArray());
            var warnings = new List<string>();

            // A damaged override and a damaged candidate are each named once; a missing candidate is passed over quietly.
            var bytes = RaylibText.FindCheckedFont(cut, new[] { Path.Combine(dir, "gone.ttf"), cut, dir, sound }, TinyFont.Codepoints, warnings.Add, out var path);
            Assert.Equal(sound, path);
            Assert.Equal(good, bytes);
            // One for the cut file as override, one for it as candidate and one for the directory;
            // the missing file adds none.
            Assert.Equal(3, warnings.Count);
            Assert.Contains(cut, warnings[0]);
            Assert.Contains(RaylibText.FontVariable, warnings[0]);
            Assert.Contains("directory", warnings[2]);

            warnings.Clear();
            // A blank override counts as none and brings no warning, so the single one comes from
            // the cut candidate.
            Assert.Null(RaylibText.FindCheckedFont("  ", new[] { cut }, TinyFont.Codepoints, warnings.Add, out path));
            Assert.Null(path);
            Assert.Single(warnings);
        }
        finally { Directory.Delete(dir, true); }
    }
}
