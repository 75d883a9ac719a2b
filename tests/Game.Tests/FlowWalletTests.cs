using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

public class FlowWalletTests
{
    // P = a pillar request, A = artillery, T = tent. Pillars take 1 coin; artillery and tents 3,
    // or 1 below a balance of 3; nothing at 0. Ticks on every second accepted request, pillars
    // counted apart from artillery and tents.
    [Theory]
    [InlineData(0, "PPATT", 0, 0)]
    [InlineData(4, "PPPP", 0, 2)]
    [InlineData(3, "PPPP", 0, 1)]
    [InlineData(2, "AAA", 0, 1)]
    [InlineData(10, "A", 7, 0)]
    [InlineData(10, "AAAA", 0, 2)]
    [InlineData(7, "TT", 1, 1)]
    [InlineData(20, "PA", 16, 0)]
    [InlineData(20, "AT", 14, 1)]
    [InlineData(20, "PAPA", 12, 2)]
    public void PayIns_ChargeByBalance_NeverBelowZero_AndTickEverySecondRequest(int balance, string requests, int money, int ticks)
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", balance); });
        foreach (char r in requests)
        {
            if (r == 'P') w.GC.StolbBuyZapros(w.ForSale);
            else if (r == 'A') w.GC.ArtBuyZapros(null);
            else w.GC.PalatkaBuyZapros(null);
        }
        Assert.Equal(money.ToString(), w.Money);
        Assert.Equal(money, w.Store.HasKey("Money") ? w.Store.GetInt("Money") : balance);
        Assert.Equal(ticks, w.Haptics.Selections);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(3, 47)]
    public void PillarRequest_TellsThePillarOnlyWhenACoinWasTaken(int balance, int costLeft)
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", balance); });
        for (int i = 0; i < 5; i++) w.GC.StolbBuyZapros(w.ForSale);
        Assert.Equal(costLeft, w.ForSale.Cost);
    }

    [Fact]
    public void MoneyPlusAndMinis_StoreAndShowEveryChange()
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", 995); });
        w.GC.MoneyPlus(5);
        Assert.Equal("1,000", w.Money);
        Assert.Equal(1000, w.Store.GetInt("Money"));
        w.GC.MoneyMinis(1);
        Assert.Equal("999", w.Money);
        Assert.Equal(999, w.Store.GetInt("Money"));
    }

    public enum Moment { Countdown, Wave, ClearedPause, Unavailable }

    const string Shown = "show ad_interstitial_native";

    /// <summary>
    /// An upgrade's advert offer: shown at once only in the pause after a cleared level; an offer in a
    /// countdown or a wave waits for the next level's clear (a replay after a defeat is no clear), and
    /// nothing shows while the SDK has no advert.
    /// </summary>
    [Theory]
    [InlineData(Moment.Countdown)]
    [InlineData(Moment.Wave)]
    [InlineData(Moment.ClearedPause)]
    [InlineData(Moment.Unavailable)]
    public void ShowInter_ShowsAnAdvertOnlyBetweenLevels_AndCellAlwaysLogs(Moment moment)
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Sdk.AdAvailable = moment != Moment.Unavailable;
        var lines = w.Host.Runtime.Log.Lines;
        w.Host.Seconds(moment == Moment.Countdown ? 5 : 31);          // spawners start at 30.1 s
        if (moment == Moment.ClearedPause) { w.WinWave(); w.Host.Seconds(1); }

        lines.Clear();
        w.GC.ShowInter();
        bool now = moment == Moment.ClearedPause;
        Assert.Equal(now ? new[] { "Show inter", "Cell inter" } : new[] { "Cell inter" }, lines);
        Assert.Equal(now ? 1 : 0, w.Sdk.Count(Shown));
        if (now) return;

        w.Host.Seconds(moment == Moment.Countdown ? 30 : 5);           // on into the wave: still nothing
        w.GC.RestartVoid();                                            // a defeat's replay shows its own notice
        w.Host.Seconds(1);
        Assert.True(w.Hud.ReplayText.ActiveSelf);
        Assert.Equal(0, w.Sdk.Count(Shown));
        w.Host.Seconds(33);
        w.WinWave();                                                   // the level's clear pays the offer out
        Assert.Equal(moment == Moment.Unavailable ? 0 : 1, w.Sdk.Count(Shown));
        w.Host.Seconds(5);
        w.GC.ShowInter();                                              // the next countdown: owed again, not shown
        Assert.Equal(moment == Moment.Unavailable ? 0 : 1, w.Sdk.Count(Shown));
    }

    [Fact]
    public void UpgradeCommands_WithoutAnActiveStation_DoNothing()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Sdk.AdAvailable = true;
        w.Host.Runtime.Log.Lines.Clear();
        w.GC.Stolb_Upgrade();
        w.GC.Art_Upgrade();
        w.GC.Factory_Upgrade();
        Assert.Empty(w.Host.Runtime.Log.Lines);
        Assert.Equal(0, w.Haptics.Selections);
        Assert.Equal(0, w.Sdk.Count("show ad_interstitial_native"));
    }

    // The desktop SDK with adverts off (the default) or on: only an SDK that may show one is told of the offer.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowInter_LogsTheOffer_OnlyWhenAdvertsAreOn(bool ads)
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        Platform.Sdk = new LocalSdk(null, adsEnabled: ads);
        var lines = w.Host.Runtime.Log.Lines;
        lines.Clear();
        w.GC.ShowInter();
        Assert.Equal(ads ? new[] { "Cell inter" } : System.Array.Empty<string>(), lines);
    }
}
