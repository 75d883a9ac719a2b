/*
 * Tests that game time stands still until each holder has let go, while real time runs on; holders
 * are told apart by the object passed to HoldTime.
 */
using Xunit;

namespace Brickhold.Engine.Tests;

public class TimeHoldTests
{
    [Fact]
    public void GameTimeStandsWhileAnyHolderHolds_RealTimeRunsOn()
    {
        using var host = new HeadlessHost();
        host.LoadScene(s => s.Create("Empty"));
        object menu = new object(), card = new object();

        host.Runtime.HoldTime(menu, true);
        host.Runtime.HoldTime(card, true);
        host.Runtime.HoldTime(card, true);        // holding twice counts once
        double game = host.Clock.FrameTime, real = host.Clock.RealTime;
        host.Frames(30);
        Assert.Equal(game, host.Clock.FrameTime);
        // Thirty frames at 60 a second are 0.5 s; 0.45 leaves room for rounding.
        Assert.True(host.Clock.RealTime > real + 0.45);

        host.Runtime.HoldTime(card, false);       // the card closes under the open menu
        host.Frames(30);
        Assert.Equal(game, host.Clock.FrameTime);

        host.Runtime.HoldTime(menu, false);
        host.Frames(30);
        Assert.True(host.Clock.FrameTime > game + 0.45);
        Assert.False(host.Runtime.IsTimeHeld);
    }
}
