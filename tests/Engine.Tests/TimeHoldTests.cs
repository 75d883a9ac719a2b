/*
 * Checks how time holds and the speed setting act on the runtime's clocks: holds stop FrameTime,
 * while RealTime runs on. The tests step a HeadlessHost frame by frame, 60 frames to a second, and
 * compare clock readings taken before and after.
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
        // 30 frames are half a second; 0.45 leaves room for rounding.
        Assert.True(host.Clock.RealTime > real + 0.45);

        host.Runtime.HoldTime(card, false);       // the card closes under the open menu
        host.Frames(30);
        Assert.Equal(game, host.Clock.FrameTime);

        // The card was held twice but released once, so time can only restart here if holds are
        // kept per holder and not counted.
        host.Runtime.HoldTime(menu, false);
        host.Frames(30);
        Assert.True(host.Clock.FrameTime > game + 0.45);
        Assert.False(host.Runtime.IsTimeHeld);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    [InlineData(0f, 1)]                   // not a speed: back to real time
    [InlineData(float.NaN, 1)]
    public void Speed_RunsThatManyFixedStepsPerFrame_AndAHoldStillStopsIt(float speed, int factor)
    {
        using var host = new HeadlessHost();
        host.LoadScene(s => s.Create("Empty"));
        host.Runtime.Speed = speed;
        long steps = host.Clock.FixedStepCount;
        double game = host.Clock.FrameTime;
        host.Frames(60);
        // At speed 2, 60 frames give 2 seconds of game time and 100 fixed steps.
        Assert.Equal(factor, host.Clock.FrameTime - game, 3);
        Assert.Equal(50 * factor, host.Clock.FixedStepCount - steps);   // 0.02 s steps, as at any speed

        var menu = new object();
        host.Runtime.HoldTime(menu, true);
        game = host.Clock.FrameTime;
        host.Frames(30);
        Assert.Equal(game, host.Clock.FrameTime);
        host.Runtime.HoldTime(menu, false);
        // Releasing the last hold restores the chosen speed, not plain 1.
        Assert.Equal(factor, host.Runtime.TimeScale);
    }
}
