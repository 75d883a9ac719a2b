using System;
using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>
/// Checks a TrueType/OpenType file before the native loader sees it. That loader trusts every
/// offset and count in the file, so a damaged or hostile font reads out of bounds. This walks
/// exactly what it will read for the glyphs asked for: the table directory (every table inside
/// the file, the needed ones present), the character map lookups, the metrics, the glyph
/// outlines and their composite parts (no cycles), and rejects the file at the first read that
/// would fall outside it.
/// </summary>
internal static class FontCheck
{
    /// <summary>Larger than any font the game would use; a bigger file is not read at all.</summary>
    public const long MaxBytes = 32 << 20;
    const int MaxCompositeDepth = 8;

    sealed class Bad : Exception { public Bad(string why) : base(why) { } }

    /// <summary>Reads and checks the font at <paramref name="path"/>; null with a reason when it is not usable.</summary>
    public static byte[] Read(string path, IReadOnlyList<int> codepoints, out string reason)
    {
        var bytes = FileProbe.ReadSmall(path, MaxBytes, out reason);
        if (bytes == null) return null;
        return Check(bytes, codepoints, out reason) ? bytes : null;
    }

    /// <summary>True when the loader can read the glyphs of <paramref name="codepoints"/> from <paramref name="font"/> without leaving it.</summary>
    public static bool Check(byte[] font, IReadOnlyList<int> codepoints, out string reason)
    {
        try
        {
            new Walker(font).Run(codepoints);
            reason = null;
            return true;
        }
        catch (Bad b)
        {
            reason = b.Message;
            return false;
        }
    }

    sealed class Walker
    {
        readonly byte[] d;
        int cmap, head, hhea, hmtx, hmtxLen, maxp, loca, locaLen, glyf, glyfLen, indexMap, numGlyphs, longMetrics;
        bool longIndex;   // glyph offsets as 32-bit values, else 16-bit halves
        readonly HashSet<int> done = new HashSet<int>(), active = new HashSet<int>();

        public Walker(byte[] data) { d = data; }

        void Need(long offset, long length, string what)
        {
            if (offset < 0 || length < 0 || offset + length > d.Length) throw new Bad(what + " lies outside the file");
        }
        int U8(long o) { Need(o, 1, "data"); return d[o]; }
        int U16(long o) { Need(o, 2, "data"); return d[o] << 8 | d[o + 1]; }
        int S16(long o) => (short)U16(o);
        long U32(long o) { Need(o, 4, "data"); return (long)((uint)d[o] << 24 | (uint)d[o + 1] << 16 | (uint)d[o + 2] << 8 | d[o + 3]); }

        public void Run(IReadOnlyList<int> codepoints)
        {
            if (d.Length < 12) throw new Bad("too short to be a font");
            long version = U32(0);
            if (version == 0x74746366) throw new Bad("a font collection, not a single font");
            // "OTTO": outlines in a CFF table. The loader's reading of those is not safe against a damaged
            // file (random damage crashed it), so only TrueType outlines are taken.
            if (version == 0x4F54544F) throw new Bad("PostScript (CFF) outlines; only TrueType outlines are supported");
            if (version != 0x00010000 && version != 0x74727565) throw new Bad("not a TrueType or OpenType font");
            int tables = U16(4);
            if (tables == 0) throw new Bad("no tables");
            Need(12, 16L * tables, "the table directory");
            cmap = Table(tables, "cmap", out _);
            head = Table(tables, "head", out long headLen);
            hhea = Table(tables, "hhea", out long hheaLen);
            hmtx = Table(tables, "hmtx", out long hmtxLength);
            maxp = Table(tables, "maxp", out long maxpLen);
            loca = Table(tables, "loca", out long locaLength);
            glyf = Table(tables, "glyf", out long glyfLength);
            if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || maxp < 0) throw new Bad("a required table (cmap, head, hhea, hmtx, maxp) is missing");
            if (loca < 0 || glyf < 0) throw new Bad("the glyph tables (loca, glyf) are missing");
            if (headLen < 54 || hheaLen < 36 || maxpLen < 6) throw new Bad("a header table is too short");
            hmtxLen = (int)hmtxLength;
            locaLen = (int)Math.Max(0, locaLength);
            glyfLen = (int)Math.Max(0, glyfLength);

            int unitsPerEm = U16(head + 18);
            if (unitsPerEm < 16 || unitsPerEm > 16384) throw new Bad("the em size is out of range");
            int indexFormat = U16(head + 50);
            if (indexFormat > 1) throw new Bad("unknown glyph index format");
            longIndex = indexFormat == 1;
            int height = S16(hhea + 4) - S16(hhea + 6);
            if (height < 16 || height > 4 * 16384) throw new Bad("the line height is out of range");
            numGlyphs = U16(maxp + 4);
            longMetrics = U16(hhea + 34);
            if (numGlyphs == 0 || longMetrics == 0) throw new Bad("no glyphs");
            if (locaLen < (numGlyphs + 1) * (longIndex ? 4 : 2)) throw new Bad("the glyph index is shorter than the glyph count");

            FindIndexMap();
            Glyph(0, 0);   // the "missing" glyph is drawn for any codepoint the font lacks
            for (int i = 0; i < codepoints.Count; i++)
            {
                int g = GlyphIndex(codepoints[i]);
                if (g >= numGlyphs) throw new Bad($"the character map points past the last glyph (U+{codepoints[i]:X4})");
                Glyph(g, 0);
            }
        }

        // The first directory entry with this tag (as the loader finds it), checked to lie inside the file; -1 when absent.
        int Table(int tables, string tag, out long length)
        {
            length = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (d[rec] != tag[0] || d[rec + 1] != tag[1] || d[rec + 2] != tag[2] || d[rec + 3] != tag[3]) continue;
                long offset = U32(rec + 8);
                length = U32(rec + 12);
                Need(offset, length, $"the {tag.Trim()} table");
                return (int)offset;
            }
            return -1;
        }

        // The loader's choice: the last Unicode or Windows-Unicode encoding record.
        void FindIndexMap()
        {
            int records = U16(cmap + 2);
            indexMap = -1;
            for (int i = 0; i < records; i++)
            {
                long rec = cmap + 4 + 8L * i;
                int platform = U16(rec), encoding = U16(rec + 2);
                if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
                {
                    long at = cmap + U32(rec + 4);
                    if (at >= d.Length) throw new Bad("a character map lies outside the file");
                    indexMap = (int)at;
                }
            }
            if (indexMap < 0) throw new Bad("no Unicode character map");
        }

        // The loader's lookup, step by step, with every read checked.
        int GlyphIndex(int cp)
        {
            long m = indexMap;
            int format = U16(m);
            switch (format)
            {
                case 0:
                    return cp < U16(m + 2) - 6 ? U8(m + 6 + cp) : 0;
                case 6:
                {
                    int first = U16(m + 6), count = U16(m + 8);
                    return cp >= first && cp < first + count ? U16(m + 10 + (cp - first) * 2L) : 0;
                }
                case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segCount = U16(m + 6) >> 1;
                    int searchRange = U16(m + 8) >> 1;
                    int entrySelector = U16(m + 10);
                    int rangeShift = U16(m + 12) >> 1;
                    long endCount = m + 14, search = endCount;
                    if (cp >= U16(search + rangeShift * 2L)) search += rangeShift * 2L;
                    search -= 2;
                    while (entrySelector != 0)
                    {
                        searchRange >>= 1;
                        if (cp > U16(search + searchRange * 2L)) search += searchRange * 2L;
                        entrySelector--;
                    }
                    search += 2;
                    long item = (search - endCount) >> 1;
                    int start = U16(m + 14 + segCount * 2L + 2 + 2 * item);
                    int last = U16(endCount + 2 * item);
                    if (cp < start || cp > last) return 0;
                    int offset = U16(m + 14 + segCount * 6L + 2 + 2 * item);
                    if (offset == 0) return (ushort)(cp + S16(m + 14 + segCount * 4L + 2 + 2 * item));
                    return U16(offset + (cp - start) * 2L + m + 14 + segCount * 6L + 2 + 2 * item);
                }
                case 12:
                case 13:
                {
                    long groups = U32(m + 12), low = 0, high = groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        long g = m + 16 + mid * 12;
                        long startChar = U32(g), endChar = U32(g + 4);
                        if (cp < startChar) high = mid;
                        else if (cp > endChar) low = mid + 1;
                        else
                        {
                            long startGlyph = U32(g + 8);
                            long r = format == 12 ? startGlyph + cp - startChar : startGlyph;
                            return r > int.MaxValue ? int.MaxValue : (int)r;
                        }
                    }
                    return 0;
                }
                default:
                    return 0;
            }
        }

        void Glyph(int g, int depth)
        {
            // Advance and side bearing: the last long metric is shared by the glyphs after it.
            if (g < longMetrics) NeedMetrics(4L * g, 4);
            else { NeedMetrics(4L * (longMetrics - 1), 4); NeedMetrics(4L * longMetrics + 2L * (g - longMetrics), 2); }
            if (done.Contains(g)) return;
            // The loader follows composite parts by recursion: a cycle would never end.
            if (!active.Add(g)) throw new Bad($"glyph {g} is a part of itself");
            if (depth > MaxCompositeDepth) throw new Bad("composite glyphs nest too deep");
            long g1, g2;
            if (longIndex) { g1 = U32(loca + g * 4L); g2 = U32(loca + g * 4L + 4); }
            else { g1 = U16(loca + g * 2L) * 2L; g2 = U16(loca + g * 2L + 2) * 2L; }
            if (g1 == g2) { active.Remove(g); done.Add(g); return; }
            if (g1 > g2 || g2 > glyfLen) throw new Bad($"glyph {g} lies outside the glyph table");
            long at = glyf + g1, end = glyf + g2;
            if (end - at < 10) throw new Bad($"glyph {g} is too short");
            int xMin = S16(at + 2), yMin = S16(at + 4), xMax = S16(at + 6), yMax = S16(at + 8);
            if (xMin > xMax || yMin > yMax) throw new Bad($"glyph {g} has a negative size");
            int contours = S16(at);
            if (contours > 0) SimpleGlyph(g, at, end, contours);
            else if (contours < 0) CompositeGlyph(g, at, end, depth);
            active.Remove(g);
            done.Add(g);
        }

        void NeedMetrics(long offset, long length)
        {
            if (offset < 0 || offset + length > hmtxLen) throw new Bad("the glyph metrics lie outside their table");
        }

        void SimpleGlyph(int g, long at, long end, int contours)
        {
            long endPts = at + 10;
            if (endPts + contours * 2L + 2 > end) throw new Bad($"glyph {g} is truncated");
            int previous = -1;
            for (int c = 0; c < contours; c++)
            {
                int e = U16(endPts + c * 2L);
                if (e <= previous) throw new Bad($"glyph {g} has its contours out of order");
                previous = e;
            }
            int points = previous + 1;
            long p = endPts + contours * 2L + 2 + U16(endPts + contours * 2L);
            // Flags as the loader reads them (a repeat count covers the following points), then the coordinates.
            var flags = new byte[points];
            int repeat = 0, flag = 0;
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    if (p >= end) throw new Bad($"glyph {g} is truncated");
                    flag = d[p++];
                    if ((flag & 8) != 0) { if (p >= end) throw new Bad($"glyph {g} is truncated"); repeat = d[p++]; }
                }
                else repeat--;
                flags[i] = (byte)flag;
            }
            long coords = 0;
            for (int i = 0; i < points; i++)
            {
                int f = flags[i];
                coords += (f & 2) != 0 ? 1 : (f & 16) != 0 ? 0 : 2;
                coords += (f & 4) != 0 ? 1 : (f & 32) != 0 ? 0 : 2;
            }
            if (p + coords > end) throw new Bad($"glyph {g} is truncated");
        }

        void CompositeGlyph(int g, long at, long end, int depth)
        {
            long p = at + 10;
            bool more = true;
            while (more)
            {
                if (p + 4 > end) throw new Bad($"glyph {g} is truncated");
                int flags = U16(p), part = U16(p + 2);
                p += 4;
                // Parts placed by matching points are not supported by the loader and would throw its reading off.
                if ((flags & 2) == 0) throw new Bad($"glyph {g} places a part by points");
                p += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) p += 2;
                else if ((flags & 0x40) != 0) p += 4;
                else if ((flags & 0x80) != 0) p += 8;
                if (p > end) throw new Bad($"glyph {g} is truncated");
                // A part past the last glyph is skipped by the loader.
                if (part < numGlyphs) Glyph(part, depth + 1);
                more = (flags & 0x20) != 0;
            }
        }
    }
}
