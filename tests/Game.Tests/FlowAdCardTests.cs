/*
 * Checks that an advert card stops game time while it is up and that play resumes after a skip or
 * when the card's own time runs out. The scene holds a presenter and a hidden card, and a LocalSdk
 * with adverts enabled is set as Platform.Sdk before the scene loads. That property is static, so
 * it is cleared at the end even when an assertion fails.
 */
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class FlowAdCardTests
{
    [Fact]
    public void AdvertCard_HoldsTheGameStill_UntilSkippedOrOver()
    {
        using var host = new HeadlessHost(seed: 1);
        var sdk = new LocalSdk(null, adsEnabled: true);
        Platform.Sdk = sdk;
        try
        {
            SceneObject card = null;
            host.LoadScene(s =>
            {
                var o = s.Create("AdCardHost");
                var p = o.AddComponent<AdCardPresenter>();
                // The card is a child of the presenter's object, so hiding the card leaves the
                // presenter running and able to show it.
                card = s.Create("AdCard", o.Transform);
                card.SetActive(false);
                p.Card = card;
            });
            sdk.Start(new SdkConfiguration());
            // An interstitial becomes available after its interval, hence the extra second here
            // and again before the second card.
            host.Seconds(LocalSdk.InterstitialInterval + 1);
            Assert.True(sdk.IsInterstitialAvailable(GameController.nativeInter));

            sdk.ShowInterstitial(GameController.nativeInter);
            host.Frame();
            Assert.True(card.ActiveSelf);
            Assert.Equal(0f, host.Runtime.TimeScale);
            double gameTime = host.Clock.FrameTime;
            host.Frames(60);                                  // real time runs, game time stands
            Assert.Equal(gameTime, host.Clock.FrameTime);

            AdCardPresenter.Skip();
            host.Frame();
            Assert.False(card.ActiveSelf);
            Assert.Equal(1f, host.Runtime.TimeScale);

            // Left alone, a card closes by itself after its time on the real clock.
            host.Seconds(LocalSdk.InterstitialInterval + 1);
            sdk.ShowInterstitial(GameController.nativeInter);
            host.Frame();
            Assert.Equal(0f, host.Runtime.TimeScale);
            // Steps single frames until time runs again. The limit, one second beyond the card's
            // time at 60 frames a second, makes a card that stays open fail the next check instead
            // of looping forever.
            for (int i = 0; i < 60 * (LocalSdk.CardSeconds + 1) && host.Runtime.TimeScale == 0f; i++) host.Frame();
            Assert.Equal(1f, host.Runtime.TimeScale);
            Assert.False(card.ActiveSelf);
        }
        finally { Platform.Sdk = null; }
    }
}
