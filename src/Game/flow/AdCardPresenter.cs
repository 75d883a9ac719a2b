using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Shows the local SDK's interstitial card while it is open, and holds the game still meanwhile:
/// an advert must not cost the player a wall. (The desktop SDK times the card on real time.)
/// </summary>
public class AdCardPresenter : Behaviour
{
    public SceneObject Card;

    bool froze;

    public override void Update()
    {
        bool open = Platform.Sdk is LocalSdk sdk && sdk.InterstitialOpen;
        if (Card && Card.ActiveSelf != open) Card.SetActive(open);
        var rt = Runtime.Current;
        if (open && !froze && rt.TimeScale > 0f) { rt.TimeScale = 0f; froze = true; }
        else if (!open && froze) { rt.TimeScale = 1f; froze = false; }
    }

    public override void OnDisable()
    {
        if (froze) { Runtime.Current.TimeScale = 1f; froze = false; }
    }

    public static void Skip()
    {
        if (Platform.Sdk is LocalSdk sdk) sdk.SkipInterstitial();
    }
}
