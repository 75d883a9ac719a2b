using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>
/// When an interstitial may appear: only in the pause after a cleared level. An offer made during
/// a wave or a countdown (an upgrade bought mid-fight) is kept and shown at the next clear, if the
/// publishing SDK has one available then; an advert never covers the field while enemies come.
/// </summary>
public sealed class AdBreak
{
    const string ShowInterLine = "Show inter";

    bool owed;      // an offer waits for the next break
    bool open;      // the pause after a cleared level is on

    public bool Owed => owed;
    public bool IsOpen => open;

    /// <summary>An advert is offered (after an upgrade purchase): shown now in a break, else kept for the next one.</summary>
    public void Offer()
    {
        owed = true;
        if (open) TryShow();
    }

    /// <summary>The pause after a cleared level begins: an owed advert is shown if one is available.</summary>
    public void Open()
    {
        open = true;
        if (owed) TryShow();
    }

    public void Close() => open = false;

    void TryShow()
    {
        var sdk = Platform.Sdk;
        if (sdk == null || !sdk.IsInterstitialAvailable(GameController.nativeInter, false)) return;
        owed = false;
        sdk.ShowInterstitial(GameController.nativeInter, null, false);
        Log.Info(ShowInterLine);
    }
}
