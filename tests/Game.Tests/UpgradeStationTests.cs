/*
 * Checks the contract between a station base class, the game controller's generic buy command and
 * the level store, using two minimal stations that exist only here. Station builds a pad with a
 * trigger, a menu and the shared price table, and DefenseField supplies the scene, the controller,
 * the balance and the walking. One test follows a single station through buying, leaving and a
 * second start from a stored level; the other puts two stations on one spot to see which one a
 * command reaches.
 */
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>A kind of station the game does not have, built from the base class alone.</summary>
public class UpgradeStationTests
{
    /// <summary>
    /// Logs each hook call in Shown, so the test can check both the order of the calls and the
    /// level the station held at that moment.
    /// </summary>
    sealed class LampStation : UpgradeStation
    {
        public SceneObject LampMenu;
        public readonly List<string> Shown = new List<string>();
        public override SceneObject Menu { get => LampMenu; set => LampMenu = value; }
        protected override void Restore() => Shown.Add("restored " + Lvl);
        /// <summary>
        /// Lvl must still be the old level here: the first purchase is expected to log "1 to 2", so
        /// raising Lvl before this hook would break the test.
        /// </summary>
        protected override void LevelUp() => Shown.Add(Lvl + " to " + (Lvl + 1));
    }

    sealed class BellStation : UpgradeStation
    {
        public SceneObject BellMenu;
        public override SceneObject Menu { get => BellMenu; set => BellMenu = value; }
        protected override void Restore() { }
        protected override void LevelUp() { }
    }

    static readonly int[] Prices = { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90 };   // level 1 is never charged
    /// <summary>
    /// Stations built here share this spot, so with two of them one stop puts the character in both
    /// triggers.
    /// </summary>
    static readonly Vector3 Pad = new Vector3(0, 0, 10f);

    /// <summary>
    /// The caller passes attach to pick the component type and buy as the menu button's action, so
    /// buy must be the command for that same type T.
    /// </summary>
    static T Station<T>(DefenseField f, string name, System.Func<SceneObject, T> attach, System.Action buy) where T : UpgradeStation
    {
        var s = f.Scene;
        var menu = DefenseContent.Menu(s, name + "_Menu", name, buy, turret: false);
        var pad = Build.Node(s, name, null, Pad);
        pad.Layer = Layers.Trigger;
        Build.BoxTrigger(pad, new Vector3(3f, 1f, 3f), new Vector3(0, 0.5f, 0));
        var st = attach(pad);
        st.GC = f.GC;
        st.CostBox = Prices;
        st.Menu = menu.Root; st.Lvl_Text = menu.Lvl_Text; st.Cost_Text = menu.Cost_Text;
        st.BuyButton = menu.BuyButton; st.MaxButton = menu.MaxButton;
        return st;
    }

    [Fact]
    public void NewKind_OpensOnAStop_BuysUpToTheTop_SavesAndRestoresItsLevel()
    {
        LampStation lamp = null;
        using (var f = new DefenseField(f => lamp = Station(f, "Lamp", p => p.AddComponent<LampStation>(), f.GC.Upgrade<LampStation>)))
        {
            f.Balance(1000);
            f.WalkTo(Pad);
            Assert.True(lamp.MenuOpen && lamp.Menu.ActiveSelf);
            Assert.Same(lamp, f.GC.ActiveStation);
            Assert.Equal("10", lamp.Cost_Text.Text);                    // level 1 pays level 2's price
            // Nine clicks reach level 10 and the last three must change nothing: 10 + 20 + ... +
            // 90 = 450.
            for (int i = 0; i < 12; i++) lamp.BuyButton.Click();
            Assert.Equal(1000 - 450, f.GC.Balance);                       // levels 2..10, and nothing past the top
            Assert.Equal(10, f.Stored("Lamp_Lvl"));
            Assert.Equal("1 to 2", lamp.Shown[0]);
            Assert.Equal("9 to 10", lamp.Shown[^1]);
            Assert.True(lamp.MaxButton.ActiveSelf);

            f.WalkAway();
            Assert.False(lamp.Menu.ActiveSelf);
            Assert.Null(f.GC.ActiveStation);
        }

        // The callback points lamp at a new station with an empty Shown, and the level is seeded
        // under the station's name plus "_Lvl".
        using var g = new DefenseField(f => lamp = Station(f, "Lamp", p => p.AddComponent<LampStation>(), f.GC.Upgrade<LampStation>),
            store => store.SetInt("Lamp_Lvl", 4));
        g.Host.Frame();
        // Exactly one entry: a stored level is restored in one call with Lvl already 4, not
        // replayed through LevelUp.
        Assert.Equal(new[] { "restored 4" }, lamp.Shown);
        g.WalkTo(Pad);
        Assert.Equal("Lvl 4 / 10", lamp.Lvl_Text.Text);
        Assert.Equal("40", lamp.Cost_Text.Text);
    }

    [Fact]
    public void OnePadOfTwoKinds_OneIsTheActiveStation_AndOnlyItsKindsCommandBuys()
    {
        LampStation lamp = null;
        BellStation bell = null;
        using var f = new DefenseField(f =>
        {
            lamp = Station(f, "Lamp", p => p.AddComponent<LampStation>(), f.GC.Upgrade<LampStation>);
            bell = Station(f, "Bell", p => p.AddComponent<BellStation>(), f.GC.Upgrade<BellStation>);
        });
        f.Balance(1000);
        f.WalkTo(Pad);
        Assert.True(lamp.MenuOpen && bell.MenuOpen);
        // Either station may win the shared stop, so the test takes whichever is active and works
        // out the other.
        UpgradeStation active = f.GC.ActiveStation, other = active == lamp ? bell : lamp;
        Assert.True(active == lamp || active == bell);

        if (other is LampStation) f.GC.Upgrade<LampStation>(); else f.GC.Upgrade<BellStation>();
        f.GC.Stolb_Upgrade(); f.GC.Art_Upgrade(); f.GC.Factory_Upgrade();
        Assert.Equal(1000, f.GC.Balance);                                // no command reaches a station that is not active
        Assert.Equal(1, other.Level);

        if (active is LampStation) f.GC.Upgrade<LampStation>(); else f.GC.Upgrade<BellStation>();
        Assert.Equal(2, active.Level);
        Assert.True(f.GC.Balance < 1000);
    }
}
