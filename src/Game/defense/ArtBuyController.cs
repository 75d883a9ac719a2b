using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>Pay-in spot of an artillery piece: when paid, the piece, its station and its sandbags show.</summary>
public class ArtBuyController : PaySpot
{
    public SceneObject OpenObject_Trigger;      // the piece's upgrade station

    public void ArtSuccsefullBuy(int New_Cost) => SuccsefullBuy(New_Cost);

    // The price sign is the label's parent.
    protected override void HidePriceSign()
    {
        if (CostText && CostText.SceneObject.Parent) CostText.SceneObject.Parent.SetActive(false);
    }

    protected override void ShowUnlocked()
    {
        if (OpenObject) OpenObject.SetActive(true);
        if (OpenObject_Trigger) OpenObject_Trigger.SetActive(true);
        if (OpenObject2) OpenObject2.SetActive(true);
    }
}
