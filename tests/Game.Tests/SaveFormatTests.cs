using System.Collections.Generic;
using System.IO;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Saves written by earlier builds (checked in under data/, made by the spending bot) load back
/// whole: every stored value shows up in the game it launches.
/// </summary>
public class SaveFormatTests
{
    // progress.json: 13 levels cleared, the outer pillars, both artillery pads and both tents paid,
    // turret and factory upgrades bought, two walls part built. The other file is the same save as
    // written before pillars were saved: no pillar "_Cost"/"_Open" keys.
    [Theory]
    [InlineData("progress.json", true)]
    [InlineData("progress-before-pillars.json", false)]
    public void EverySavedValueComesBack(string file, bool pillarsSaved)
    {
        var saved = GameLaunch.ReadProgress(Path.Combine("data", file));
        Assert.Contains(SaveKeys.Level, saved.Keys);
        Assert.Contains(SaveKeys.WallCount(3), saved.Keys);
        Assert.Contains(SaveKeys.StationLevel(FactoryName), saved.Keys);
        Assert.Equal(pillarsSaved, saved.ContainsKey(SaveKeys.Open("Stolb_0")));

        using var g = new GameLaunch(GameLaunch.NewDir(File.ReadAllText(Path.Combine("data", file))));
        var held = Held(g);
        var forSale = new List<PillarRig>();
        foreach (var p in g.W.Pillars)
        {
            // Without their keys the bought pillars are for sale again at the full price; the rest stand.
            bool bought = saved.ContainsKey(SaveKeys.Open(p.Root.Name));
            if (p.SC.StartBuy || bought) { Assert.True(p.Built.ActiveSelf, p.Root.Name); continue; }
            Assert.False(p.Built.ActiveSelf, p.Root.Name);
            Assert.Equal(OuterPillarCost, p.SC.Cost);
            forSale.Add(p);
        }
        Assert.Equal(pillarsSaved ? 0 : 2, forSale.Count);
        Found(file, saved, held, except: StationsOn(forSale));

        // A turret station on a pillar for sale comes up with its saved level once the pillar is bought again.
        foreach (var p in forSale)
        {
            g.GC.MoneyPlus(p.SC.Cost);
            g.Pay(p, p.SC.Cost);
        }
        g.Frame();
        if (forSale.Count > 0) Found(file, saved, Held(g), except: new HashSet<string> { SaveKeys.Money });
    }

    static void Found(string file, Dictionary<string, int> saved, Dictionary<string, int> held, HashSet<string> except)
    {
        foreach (var kv in saved)
        {
            if (except.Contains(kv.Key)) continue;
            Assert.True(held.TryGetValue(kv.Key, out int v), $"{file}: nothing in the game holds \"{kv.Key}\"");
            Assert.True(kv.Value == v, $"{file}: \"{kv.Key}\" is {kv.Value} in the save, {v} in the game");
        }
    }

    static HashSet<string> StationsOn(List<PillarRig> pillars)
    {
        var keys = new HashSet<string>();
        var stations = new List<Stolb_Upgrade_Controller>();
        foreach (var p in pillars) p.Root.GetComponentsInChildren(stations, includeHidden: true);
        foreach (var st in stations) keys.Add(SaveKeys.StationLevel(st.SceneObject.Name));
        return keys;
    }

    const string FactoryName = "Factory_Upgrade";
    const int OuterPillarCost = 40;             // the outer pillars are the ones for sale

    /// <summary>What the launched game holds, under the keys it would save it as.</summary>
    static Dictionary<string, int> Held(GameLaunch g)
    {
        var held = new Dictionary<string, int> { [SaveKeys.Level] = g.GC.Level, [SaveKeys.Money] = g.GC.Balance };
        foreach (var w in g.W.Walls)
        {
            held[SaveKeys.WallCount(w.WC.Index)] = w.WC.Build_Count;
            if (!w.Root.Transform.GetChild(1).SceneObject.ActiveSelf) held[SaveKeys.WallDone(w.WC.Index)] = 1;
        }
        foreach (var p in g.W.Pillars)
        {
            bool open = p.Built.ActiveSelf;
            if (open) held[SaveKeys.Open(p.Root.Name)] = 1;
            held[SaveKeys.Cost(p.Root.Name)] = open ? 0 : p.SC.Cost;   // a pillar is paid one coin at a time, down to 0
        }
        foreach (var pad in All<ArtBuyController>(g)) Spot(held, pad, pad.Cost);
        foreach (var tent in All<PalatkaController>(g)) Spot(held, tent, tent.Cost);
        foreach (var st in All<Stolb_Upgrade_Controller>(g)) held[SaveKeys.StationLevel(st.SceneObject.Name)] = st.Lvl;
        foreach (var st in All<Art_Controller_SC>(g)) held[SaveKeys.StationLevel(st.SceneObject.Name)] = st.Level;
        foreach (var st in All<FactoryUpgradeController>(g)) held[SaveKeys.StationLevel(st.SceneObject.Name)] = st.Level;
        return held;
    }

    /// <summary>A pay-in spot: its remaining price, and whether it is paid (its pay volume is off).</summary>
    static void Spot(Dictionary<string, int> held, Behaviour spot, int cost)
    {
        held[SaveKeys.Cost(spot.SceneObject.Name)] = cost;
        if (!spot.GetComponent<BoxCollider>().Enabled) held[SaveKeys.Open(spot.SceneObject.Name)] = 1;
    }

    static List<T> All<T>(GameLaunch g) where T : class
    {
        var list = new List<T>();
        g.App.Runtime.Scene.FindComponents(list, includeHidden: true);
        return list;
    }
}
