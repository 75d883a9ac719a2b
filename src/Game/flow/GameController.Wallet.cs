using System;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Defense;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Flow;

public partial class GameController
{
    // --- Wallet and pay-in spots ---

    /// <summary>The highest balance kept; a larger sum stops here instead of wrapping negative.</summary>
    public const int MaxMoney = 999_999_999;
    public const string MoneyKey = SaveKeys.Money;

    /// <summary>
    /// The balance after a change, summed without overflow and capped at <see cref="MaxMoney"/>.
    /// Payments are checked against the balance by their callers, so the floor is left to them.
    /// </summary>
    static int Clamped(long money) => money > MaxMoney ? MaxMoney : money < int.MinValue ? int.MinValue : (int)money;

    public void MoneyPlus(int Plus)
    {
        Money = Clamped((long)Money + Plus);
        if (Summary) Summary.Earned(Plus);
        Progress.SetInt(MoneyKey, Money);
        MoneyToString();
    }

    public void MoneyMinis(int Minus)
    {
        Money = Clamped((long)Money - Minus);
        if (Summary) Summary.Spent(Minus);
        Progress.SetInt(MoneyKey, Money);
        MoneyToString();
    }

    void MoneyToString()
    {
        if (MoneyText) MoneyText.Text = FormatMoney(Money);
        StationFollowsBalance();
    }

    /// <summary>
    /// The money text of a balance: every coin up to 999,999 (with thousands separators, so it reads
    /// against prices), then millions in single precision, "2.3KK".
    /// </summary>
    internal static string FormatMoney(int money)
    {
        if (money < 1000000) return money.ToString("#,0", CultureInfo.InvariantCulture);
        float a = MathF.Floor((float)money);
        return (a / 1000000f).ToString("F1", CultureInfo.InvariantCulture) + "KK";
    }

    public void StolbBuyZapros(StolbController SC)
    {
        // A fallen character buys nothing, even lying on a spot.
        if (defeated || Money <= 0) return;
        MoneyMinis(1);
        Sounds.Play(Sounds.CoinPay);
        vibr++;
        if (vibr == 2)
        {
            vibr = 0;
            BrickVibr();
        }
        if (SC) SC.StolbSuccsefullBuy();
    }

    public void ArtBuyZapros(ArtBuyController ArtSC) => SpotBuyZapros(ArtSC);

    public void PalatkaBuyZapros(PalatkaController PC_SC) => SpotBuyZapros(PC_SC);

    /// <summary>One payment request of a pay-in spot (artillery, tent): the balance file's coins a tick, or one while the balance is lower.</summary>
    public void SpotBuyZapros(PaySpot spot)
    {
        // A fallen character buys nothing, even lying on a spot.
        if (defeated || Money <= 0) return;
        int coins = Content.BalanceFile.Current.Wallet.SpotCoinsPerTick;
        int pay = Money < coins ? 1 : coins;
        MoneyMinis(pay);
        Sounds.Play(Sounds.CoinPay);
        if (spot) spot.SuccsefullBuy(pay);
        // The spots share one tick counter.
        vibr2++;
        if (vibr2 == 2)
        {
            vibr2 = 0;
            BrickVibr();
        }
    }
}
