using System;
using System.Linq;
using Xunit;

namespace Brickhold.Engine.Tests;

public class PairSortTests
{
    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(32, 1 << 16)]     // insertion
    [InlineData(33, 1 << 16)]     // radix from here
    [InlineData(442, 1 << 12)]    // a crowd's pairs: small orders, most bytes shared
    [InlineData(5_000, 1 << 30)]  // large orders: every byte differs somewhere
    public void Sort_OrdersKeysAndCarriesTheirItems_AsAComparisonSortDoes(int count, int maxOrder)
    {
        var rnd = new Random(count);
        var keys = Enumerable.Range(0, count)
            .Select(_ => ((long)rnd.Next(maxOrder) << 32) | (uint)rnd.Next(maxOrder))
            .Distinct().ToArray();
        var items = Enumerable.Range(0, keys.Length).ToArray();
        var expectedKeys = (long[])keys.Clone();
        var expectedItems = (int[])items.Clone();
        Array.Sort(expectedKeys, expectedItems);

        // Spare room past the count, as the sweep's arrays have; it is left alone.
        var k = keys.Concat(new[] { -1L, -1L }).ToArray();
        var it = items.Concat(new[] { -7, -7 }).ToArray();
        new PairSort().Sort(k, it, keys.Length);
        Assert.Equal(expectedKeys, k.Take(keys.Length));
        Assert.Equal(expectedItems, it.Take(keys.Length));
        Assert.Equal(new[] { -1L, -1L }, k.Skip(keys.Length));
    }
}
