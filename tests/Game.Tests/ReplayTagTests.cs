/*
 * Runs the same seeded game twice, once with the replay tag installed and once without, and
 * compares state checksums. Equal sums show that the tag's scene object stays out of the replayed
 * state, which a replay depends on to match its recording.
 */
using Brickhold.Engine;
using Brickhold.Game.Autoplay;
using Brickhold.Game.Replay;
using Xunit;

namespace Brickhold.Game.Tests;

public class ReplayTagTests
{
    /// <summary>
    /// Seed and frame step are fixed, so the tag is the only difference between runs. The caller
    /// disposes the returned app.
    /// </summary>
    static (GameApp App, ulong Checksum) Run(bool tagged)
    {
        var app = GameApp.CreateInMemory(new AppOptions { Headless = true, Seed = 4 });
        app.Boot();
        if (tagged) ReplayTag.Install(app);
        for (int i = 0; i < 400; i++) app.Loop.Frame(1f / 60f);
        return (app, new StateChecksum().Compute(app));
    }

    /// <summary>A replay shows it is one, and the tag changes nothing it replays: the state is the same as without it.</summary>
    [Fact]
    public void AReplayIsTagged_AndTheTagLeavesTheStateAlone()
    {
        var (plain, plainSum) = Run(false);
        var (tagged, taggedSum) = Run(true);
        using (plain) using (tagged)
        {
            Assert.Equal(GameApp.GameSceneIndex, tagged.Runtime.Scene.BuildIndex);
            Assert.Equal(ReplayTag.Text, tagged.Runtime.Scene.Find("AutoplayTag")?.GetComponent<UIText>()?.Text);
            Assert.Null(plain.Runtime.Scene.Find("AutoplayTag"));
            Assert.Equal(plainSum, taggedSum);
        }
    }
}
