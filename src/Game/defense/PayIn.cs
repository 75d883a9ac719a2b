using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Defense;

/// <summary>What the pay-in spots (artillery, tents; pillars for the save keys and the dwell) share: their save keys, the dwell and the payment rule.</summary>
static class PayIn
{
    public const string CostSuffix = SaveKeys.CostSuffix, OpenSuffix = SaveKeys.OpenSuffix;

    /// <summary>
    /// How long the character stands on a pay-in spot or a pillar for sale before it starts taking
    /// coins: longer than a walk across it, so walking past (or being shoved over it) pays nothing.
    /// </summary>
    public static float DwellSeconds => Content.BalanceFile.Current.PayIn.DwellSeconds;
    public static WaitSeconds Dwell => Content.BalanceFile.Current.Dwell;

    /// <summary>
    /// The remaining price to start from, given the stored one: on an open spot whatever was stored
    /// (an overpaid final payment leaves it negative); on a spot still for sale only 0..price, as
    /// payments can only lower it; anything else is not the game's and the full price stands again.
    /// </summary>
    public static int StoredRemainder(int stored, int price, bool open, string spot)
    {
        if (open || (stored >= 0 && stored <= price)) return stored;
        Log.Warn($"{spot}: the stored remaining price {stored} is outside 0..{price}; the price is {price} again");
        return price;
    }

    /// <summary>
    /// Takes one payment off the remaining price. The remaining price is stored before an overpayment
    /// is handled, so the stored value may be negative; the overpayment goes back to the wallet and
    /// the price becomes 0. True when the spot is paid in full.
    /// </summary>
    public static bool Pay(ref int cost, int paid, string costKey, GameController gc)
    {
        cost -= paid;
        Progress.SetInt(costKey, cost);
        if (cost < 0)
        {
            if (gc)
            {
                gc.MoneyPlus(-cost);
                if (gc.Summary) gc.Summary.Refund(-cost);
            }
            cost = 0;
        }
        return cost == 0;
    }
}
