/*
 * Plays one tick at the default volume as a reference, then one at the volume under test, and
 * compares the two loudnesses recorded.
 */
using Brickhold.Engine;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public class TicksVolumeTests
{
    // Ticks volume → the tick's loudness asked of the output (0: not played at all).
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, -1f)]
    public void DesktopTicks_PlayAtTheirVolume(float volume, float share)
    {
        using var host = new HeadlessHost(seed: 1);
        var audio = new RecordingAudio();
        host.Runtime.Audio = audio;
        var loud = new DesktopHaptics();
        loud.Selection();
        var h = new DesktopHaptics { Volume = volume };
        h.Selection();
        // A negative share stands for silence: only the reference tick may be recorded, and
        // Played[1] would not exist to compare.
        if (share < 0) { Assert.Single(audio.Played); return; }
        Assert.Equal(audio.Played[0].Volume * share, audio.Played[1].Volume, 4);
    }
}
