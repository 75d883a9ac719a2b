using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>Shows the desktop SDK's interstitial card while it is open; its skip control closes it.</summary>
public class AdCardPresenter : Behaviour
{
    public SceneObject Card;

    public override void Update()
    {
        bool open = Platform.Sdk is LocalSdk sdk && sdk.InterstitialOpen;
        if (Card && Card.ActiveSelf != open) Card.SetActive(open);
    }

    public static void Skip()
    {
        if (Platform.Sdk is LocalSdk sdk) sdk.SkipInterstitial();
    }
}
