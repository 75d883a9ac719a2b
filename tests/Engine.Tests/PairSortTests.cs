using System;
using System.Linq;
using Xunit;

namespace Brickhold.Engine.Tests;

public class PairSortTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(40, 3)]       // many equal pairs: they keep the order they came in
    [InlineData(442, 485)]    // a crowd's pairs over its colliders' ranks
    [InlineData(5_000, 70)]
    public void Sort_OrdersByFirstThenSecond_KeepingTies_AsAStableSortDoes(int count, int ranks)
    {
        var rnd = new Random(count + ranks);
        var first = Enumerable.Range(0, count).Select(_ => rnd.Next(ranks)).ToArray();
        var second = Enumerable.Range(0, count).Select(_ => rnd.Next(ranks)).ToArray();
        var expected = Enumerable.Range(0, count).OrderBy(i => first[i]).ThenBy(i => second[i]).ToArray();

        // Spare room past the count, as the sweep's arrays have; it is left alone.
        var order = Enumerable.Repeat(-7, count + 2).ToArray();
        var sort = new PairSort();
        sort.Sort(first, second, count, ranks, order);
        Assert.Equal(expected, order.Take(count));
        Assert.Equal(new[] { -7, -7 }, order.Skip(count));
        // Again with the same sorter, its buffers kept.
        sort.Sort(first, second, count, ranks, order);
        Assert.Equal(expected, order.Take(count));
    }
}
