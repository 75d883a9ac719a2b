using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>
/// The characters screen text and world labels can show: the window loads these from its font, and
/// any other character is drawn as the font's blank box. Text the game shows keeps to them.
/// </summary>
public static class TextGlyphs
{
    // Printable ASCII, Latin-1, and the typographic marks a text may want: dashes, curly quotes,
    // ellipsis, bullet, arrows, the minus sign, the euro sign.
    static readonly int[] Extra =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
    };

    static readonly HashSet<int> Set = new HashSet<int>(Codepoints());

    /// <summary>Every codepoint, in order: printable ASCII, printable Latin-1, then the marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(95 + 96 + Extra.Length);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    /// <summary>True when the character is drawn from the font; line breaks and tabs lay text out and count as drawn.</summary>
    public static bool Has(char c) => c == '\n' || c == '\r' || c == '\t' || Set.Contains(c);

    /// <summary>Index of the first character of <paramref name="text"/> the font does not draw, or -1.</summary>
    public static int FirstMissing(string text)
    {
        if (text == null) return -1;
        for (int i = 0; i < text.Length; i++)
            if (!Has(text[i])) return i;
        return -1;
    }
}
