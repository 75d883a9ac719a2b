using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>Pay-in spot of a tent: when paid, the tent and what comes with it show.</summary>
public class PalatkaController : PaySpot
{
    public SceneObject Cost_Object;             // the price sign

    public void PalatkaSuccsefullBuy(int New_Cost) => SuccsefullBuy(New_Cost);

    protected override void HidePriceSign()
    {
        if (Cost_Object) Cost_Object.SetActive(false);
    }
}
