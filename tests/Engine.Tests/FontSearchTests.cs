using System.Collections.Generic;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

public class FontSearchTests
{
    static readonly string[] Candidates = { "/a.ttf", "/b.ttf", "/c.ttf" };

    [Theory]
    [InlineData("/mine.ttf", "/mine.ttf,/b.ttf", "/mine.ttf")]   // the override comes first
    [InlineData("/gone.ttf", "/b.ttf,/c.ttf", "/b.ttf")]          // a missing override falls back to the list, in order
    [InlineData("  ", "/c.ttf", "/c.ttf")]                        // a blank override is no override
    [InlineData(null, "", null)]                                  // nothing found: the built-in font
    public void FindFont_PrefersOverride_ThenFirstExistingCandidate(string overridePath, string existing, string expected)
    {
        var present = new HashSet<string>(existing.Split(',', System.StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, RaylibText.FindFont(overridePath, Candidates, present.Contains));
    }
}
