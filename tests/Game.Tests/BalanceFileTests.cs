/*
 * Checks that the shipped balance table loads and that damaged tables are refused with a message a
 * person editing the file can act on. Most bad cases start from the shipped text: Changed parses
 * it, applies one edit and writes it back, so a case differs from a good table only by its own
 * fault. BalanceFile.Parse or BalanceFile.Load must then throw a BalanceError, whose text is
 * compared with what the case expects.
 */
using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class BalanceFileTests
{
    /// <summary>
    /// Read from the content folder beside the test binaries, so the build has to copy the table
    /// there.
    /// </summary>
    static readonly string ShippedText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", BalanceFile.FileName));

    /// <summary>The shipped table with one change made to it.</summary>
    static string Changed(Action<JsonNode> change)
    {
        // JsonNode.Parse rejects comments by default, so they are skipped here and are gone from
        // the text returned. The tree is built anew on each call, which keeps one case's edit out
        // of the next.
        var root = JsonNode.Parse(ShippedText, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void ShippedTable_LoadsWithoutFaults_AndEveryStationTableHoldsTheLevelPricesFromLevelOne()
    {
        // Parse already throws on a bad table; Check is called as well to show that its list of
        // faults is empty.
        var t = BalanceFile.Parse(ShippedText);
        Assert.Empty(BalanceFile.Check(t));
        Assert.Equal(Levels.LayoutCount, t.Curve.Length);
        Assert.Equal(BalanceFile.StationLevels, t.TurretPrices.Length);
        // Level 1 of the artillery comes with its spot, of the factory with the game: neither is charged.
        Assert.Equal(0, t.ArtilleryPrices[0]);
        Assert.Equal(0, t.FactoryPrices[0]);
        // Index 0 is level 1, and unlike the other two stations a turret is paid for from that
        // level on.
        Assert.True(t.TurretPrices[0] > 0);
    }

    // name, change, what the message must say
    public static TheoryData<string, Action<JsonNode>, string> BadTables => new()
    {
        { "a turret level missing", r => r["turret"]["levels"].AsArray().RemoveAt(9), "turret: 9 levels, 10 are needed" },
        { "a price that does not rise", r => r["turret"]["levels"][2]["price"] = 60, "turret level 3: price 60 does not rise above the level before (70)" },
        { "a zero cooldown", r => r["turret"]["levels"][1]["cooldown"] = 0, "turret level 2: cooldown 0 is not above 0" },
        { "a charged first artillery level", r => r["artillery"]["levels"][0]["price"] = 50, "artillery level 1: price 50, but this level is never charged (0)" },
        { "a zero artillery reload", r => r["artillery"]["levels"][4]["reload"] = 0, "artillery level 5: reload 0 is not above 0" },
        { "factory levels out of order", r => r["factory"]["levels"][3]["level"] = 5, "factory level 4: listed as level 5" },
        { "negative health in a wave", r => r["waves"][4]["hp1"] = -3, "wave of level 5: health -3, 30 must be at least 1" },
        { "a zero spawn pause", r => r["waves"][1]["cooldownMin"] = 0, "wave of level 2: cooldown 0..2.9 must be above 0" },
        { "a wave row missing", r => r["waves"].AsArray().RemoveAt(15), "waves: 15 rows, 16 are needed" },
        { "negative character health", r => r["character"]["health"] = -1, "character: health -1 is not above 0" },
        { "a runner group of none", r => r["enemies"]["runner"]["group"] = 0, "enemies.runner: group 0 is below 1" },
        { "an endless pause that grows", r => r["endless"]["pauseFactor"] = 1.5, "endless: pauseFactor 1.5 must lie in (0, 1]" },
        { "a misspelt figure", r => { r["wallet"].AsObject().Remove("startMoney"); r["wallet"]["startMony"] = 100; }, "$.wallet.startMony" },
        { "a figure left out", r => r["turret"]["levels"][0].AsObject().Remove("damage"), "damage" },
        { "a level table given as null", r => r["turret"]["levels"] = null, "turret.levels: missing (null)" },
        { "an enemy kind given as null", r => r["enemies"]["big"] = null, "enemies.big: missing (null)" },
        { "a level row given as null", r => r["factory"]["levels"][2] = null, "factory.levels[2]: missing (null)" },
        { "a fraction where a whole number goes", r => r["waves"][0]["quota"] = 8.5, "$.waves[0].quota" },
    };

    /// <summary>
    /// Indexes in the changes count from 0 and messages count from 1: setting levels[2] to 60 is
    /// reported as level 3, below the 70 of level 2. That 70, like the 30 health and the 2.9 pause
    /// in other rows, comes from the shipped table, so rebalancing the game can mean updating these
    /// expectations.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void BadTable_IsRefused_NamingTheRowAndTheFault(string name, Action<JsonNode> change, string said)
    {
        // The text is passed in directly; "test.json" only names the source in the message.
        var e = Assert.Throws<BalanceError>(() => BalanceFile.Parse(Changed(change), "test.json"));
        Assert.StartsWith("balance file test.json: ", e.Message);
        // A part of the message is enough, since some rows give just a JSON path or the name of
        // the missing figure. The case name is added so that a failure shows which change was let
        // through.
        Assert.True(e.Message.Contains(said, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    /// <summary>
    /// Three ways to be no table: empty text, JSON cut off inside an object, and valid JSON whose
    /// root is an array.
    /// </summary>
    [Theory]
    [InlineData("", "test.json: $")]
    [InlineData("{ \"wallet\": ", "test.json")]
    [InlineData("[1, 2]", "$")]
    public void TextThatIsNoTable_IsRefused(string text, string said)
    {
        // Assert.Throws accepts the exact type only, so an exception from the JSON reader that got
        // out unwrapped would fail the test.
        var e = Assert.Throws<BalanceError>(() => BalanceFile.Parse(text, "test.json"));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void MissingFile_IsRefused_NamingIt()
    {
        // The folder name holds a fresh GUID and is never created, so neither the file nor its
        // directory exists.
        var path = Path.Combine(Path.GetTempPath(), "brickhold-no-balance-" + Guid.NewGuid().ToString("N"), BalanceFile.FileName);
        var e = Assert.Throws<BalanceError>(() => BalanceFile.Load(path));
        // The message must hold the full path, so that the player can see which file was looked
        // for.
        Assert.Contains(path + ": cannot be read", e.Message);
    }
}
