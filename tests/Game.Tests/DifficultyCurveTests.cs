using Brickhold.Engine;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The curve has stakes from the first real wave on.</summary>
public class DifficultyCurveTests
{
    // A player who played the tutorial properly (every wall full, both outer pillars bought) and
    // then stops: the idle run falls in level 2 or 3.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void IdleFromAFullBaseAtLevelTwo_FallsInLevelTwoOrThree(int seed)
    {
        var store = new MemoryProgressStore();
        store.SetInt("Lvl", 2);
        store.SetInt("Money", 100);
        store.SetInt("Stolb_0_Open", 1);
        store.SetInt("Stolb_5_Open", 1);
        for (int i = 1; i <= 4; i++)
        {
            store.SetInt("Wall_Build_Count_" + i, 60);
            store.SetInt("Wall_Postr" + i, 1);
        }
        using var app = GameHarness.Boot(new AppOptions { Headless = true, Seed = seed }, store);
        double limit = 900;
        while (app.Runtime.Clock.FrameTime < limit && !(app.World?.GC && app.World.GC.Defeated)) app.Loop.Frame(1f / 60f);
        var gc = app.World.GC;
        Assert.True(gc.Defeated, $"seed {seed}: still standing at level {gc.Level} after {limit} s");
        Assert.InRange(gc.Level, 2, 3);
    }
}
