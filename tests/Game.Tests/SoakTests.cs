using Xunit;

namespace Brickhold.Game.Tests;

public class SoakTests
{
    /// <summary>The bot plays three levels of the real game; every frame is checked against the invariants.</summary>
    [Fact]
    public void ThreeLevels_KeepEveryInvariant_AndLogNoException()
    {
        using var g = new AutoplayGame(seed: 11, levels: 3);
        bool reached = g.Session.PlayLevels(3, 3 * HeadlessRun.SecondsPerLevel);

        Assert.Empty(g.Session.Invariants.Lines);
        Assert.Equal(0, g.Session.Violations);
        Assert.Equal(0, g.Session.Exceptions);
        Assert.True(reached, $"the bot stopped at level {g.Session.Level} after {g.Session.GameSeconds:0} s of game time");
        // The counts were gathered: every cleared level saw kills and bricks laid.
        foreach (var l in g.Session.Recorder.Levels)
            if (l.Cleared) Assert.True(l.Kills > 0 && l.BricksLaid > 0, $"level {l.Level}: {l.Kills} kills, {l.BricksLaid} bricks laid");
    }
}
