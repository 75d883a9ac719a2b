using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>
/// Shows the local SDK's interstitial card while it is open, and holds the game still meanwhile:
/// an advert must not cost the player a wall. (The desktop SDK times the card on real time.)
/// </summary>
public class AdCardPresenter : Behaviour
{
    public SceneObject Card;

    bool held;

    public override void Update()
    {
        bool open = Platform.Sdk is LocalSdk sdk && sdk.InterstitialOpen;
        if (Card && Card.ActiveSelf != open) Card.SetActive(open);
        if (open != held) { held = open; Runtime.Current.HoldTime(this, open); }
    }

    public override void OnDisable()
    {
        if (held) { held = false; Runtime.Current.HoldTime(this, false); }
    }

    public static void Skip()
    {
        if (Platform.Sdk is LocalSdk sdk) sdk.SkipInterstitial();
    }
}
