using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Every text the game can put on screen is drawn from the characters its font is loaded with: a
/// curly quote or a dash typed into a caption must not come out as a blank box. The texts are read
/// from the built assemblies themselves (every string literal and string constant), so none is missed.
/// </summary>
public class ShownTextGlyphsTests
{
    [Theory]
    [InlineData("Brickhold.dll")]
    [InlineData("Brickhold.Engine.dll")]
    public void EveryStringInTheBuild_IsDrawnFromTheFont(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(Path.Combine(AppContext.BaseDirectory, assembly)));
        var md = pe.GetMetadataReader();
        var texts = new List<string>();
        var h = MetadataTokens.UserStringHandle(1);
        while (!h.IsNil)
        {
            texts.Add(md.GetUserString(h));
            h = md.GetNextHandle(h);
        }
        foreach (var fh in md.FieldDefinitions)
        {
            var c = md.GetFieldDefinition(fh).GetDefaultValue();
            if (c.IsNil) continue;
            var constant = md.GetConstant(c);
            if (constant.TypeCode == ConstantTypeCode.String) texts.Add(md.GetBlobReader(constant.Value).ReadConstant(ConstantTypeCode.String) as string);
        }
        Assert.True(texts.Count > 100, $"only {texts.Count} strings read from {assembly}");
        var faults = new List<string>();
        foreach (var t in texts)
        {
            int i = TextGlyphs.FirstMissing(t);
            if (i >= 0) faults.Add($"U+{(int)t[i]:X4} in \"{t}\"");
        }
        Assert.True(faults.Count == 0, "characters the font is not loaded with: " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData("Don\u2019t \u201cstop\u201d \u2013 10 \u00d7 3\u2026", true)]
    [InlineData("WASD \u00b7 Esc \u2192 menu", true)]
    [InlineData("\u2605 star", false)]
    [InlineData("\u041a\u0438\u0440", false)]
    public void TheFontCarriesTheMarksATextMayUse(string text, bool drawn)
    {
        Assert.Equal(drawn, TextGlyphs.FirstMissing(text) < 0);
    }
}
