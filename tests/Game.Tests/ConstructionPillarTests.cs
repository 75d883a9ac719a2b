/*
 * Checks how pillars are paid for coin by coin and what a finished pillar brings with it: its own
 * parts, a door between two pillars, a wall, and its state at the next start. Payment tests build
 * a Pillars scene, move the character and advance the host's clock; others call StolbSuccsefullBuy
 * directly and so skip the coins. The fixture runs the pillars' two loading stages itself, so a
 * test can read prices and visibility as soon as it is constructed. A MemoryProgressStore given to
 * two fixtures in turn carries purchases from one run to the next.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class ConstructionPillarTests
{
    /// <summary>
    /// Thirty units from the line of the pillars, so a character standing here neither pays nor
    /// opens the door; tests return to it to break off a payment.
    /// </summary>
    static readonly Vector3 Away = new Vector3(0, 1.5f, -30);

    /// <summary>Pillars at x = ±4 (optionally joined by a door), a hidden game controller and a character parked away.</summary>
    sealed class Pillars : System.IDisposable
    {
        public readonly HeadlessHost Host;
        public GameController GC;
        public PillarRig A, B;
        public DoorRig Door;
        public SceneObject Player;

        public Pillars(int costA, int costB = 1, bool door = false, bool startA = false, bool startB = false, bool tutorialA = false,
            MemoryProgressStore store = null)
        {
            // The store goes in with the host, before the scene is loaded, so purchases kept from
            // an earlier fixture are already there when the pillars load.
            Host = new HeadlessHost(1, store);
            Host.LoadScene(s =>
            {
                GC = s.Create("GC").Hidden().AddComponent<GameController>();
                A = ConstructionContent.Pillar(s, new Vector3(-4, 0, 0), costA, startA, tutorialA, name: "StolbA");
                B = ConstructionContent.Pillar(s, new Vector3(4, 0, 0), costB, startB, name: "StolbB");
                if (door) Door = ConstructionContent.Door(s, A, B);
                ConstructionContent.Wire(GC, new[] { A, B }, System.Array.Empty<WallRig>());
                Player = ConstructionProbe.Player(s, Away);
            });
            // Both pillars finish PreLoading before either starts Loading, so neither loads beside
            // an unprepared neighbour; the door depends on the state of both.
            A.SC.PreLoading(); B.SC.PreLoading();
            A.SC.Loading(); B.SC.Loading();
        }

        /// <summary>
        /// The default of -1 tells a balance that was never stored from a stored 0, which the
        /// purchase test expects once the coins run out.
        /// </summary>
        public int Money => Host.Runtime.Store.GetInt("Money", -1);
        public string Price(PillarRig p) => p.Root.GetChild(1).GetComponent<Label3D>().Text;

        /// <summary>Steps there and stands through the dwell before a spot takes coins.</summary>
        public void WalkTo(Vector3 p) { Player.Transform.Position = p; Host.Steps(1); Host.Seconds(PayIn.DwellSeconds); }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Purchase_OneCoinEvery100ms_FromTheMomentOfEntry_WaitsOnAnEmptyBalance_AndResumes()
    {
        using var f = new Pillars(costA: 35);
        f.GC.MoneyMinis(80);                          // balance 20
        f.WalkTo(new Vector3(-4, 1.5f, 0));
        Assert.Equal(34, f.A.SC.Cost);                // the first coin at once
        Assert.Equal("34", f.Price(f.A));
        f.Host.Seconds(0.55);
        Assert.Equal(29, f.A.SC.Cost);                // coins at 0, 0.1 … 0.5 s

        // Twenty coins at ten a second last from 0 to 1.9 s, so at 2.15 s the price has already
        // stopped at 35 − 20 = 15.
        f.Host.Seconds(1.6);
        Assert.Equal(15, f.A.SC.Cost);                // 20 coins in about 2 s, then nothing to take
        Assert.Equal("15", f.Price(f.A));
        Assert.Equal(0, f.Money);
        f.GC.MoneyPlus(3);
        f.Host.Seconds(0.35);
        Assert.Equal(12, f.A.SC.Cost);

        f.WalkTo(Away);
        // Added only after the character has left, so it is the distance and not an empty balance
        // that holds the price at 12.
        f.GC.MoneyPlus(5);
        f.Host.Seconds(1);
        Assert.Equal(12, f.A.SC.Cost);                // the price paid so far stays
        // Coming back needs a new dwell, after which one coin goes in at once: 12 − 1 = 11.
        f.WalkTo(new Vector3(-4, 1.5f, 0));
        Assert.Equal(11, f.A.SC.Cost);
        Assert.False(f.A.Built.ActiveSelf);
    }

    [Fact]
    public void CrossingThePayZone_WithoutStopping_TakesNoCoin()
    {
        using var f = new Pillars(costA: 35);
        f.Player.Transform.Position = new Vector3(-4, 1.5f, 0);
        // Leaves with a fifth of the dwell still to run; the second spent away afterwards would
        // reveal a coin taken late.
        f.Host.Seconds(PayIn.DwellSeconds * 0.8);
        f.Player.Transform.Position = Away;
        f.Host.Seconds(1);
        Assert.Equal(35, f.A.SC.Cost);
        Assert.Equal(100, f.GC.Balance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneCoinPillar_IsBuiltOnEntry_ShowsPostAndMount_ChildFiveUnlessTutorial(bool tutorial)
    {
        using var f = new Pillars(costA: 1, tutorialA: tutorial);
        var root = f.A.Root;
        Assert.True(root.GetChild(0).ActiveSelf);
        // At a price of 1 the coin taken when the dwell ends is also the last, so WalkTo alone
        // completes the purchase.
        f.WalkTo(new Vector3(-4, 1.5f, 0));

        Assert.True(f.A.Built.ActiveSelf);
        Assert.False(root.GetComponent<CapsuleCollider>().Enabled);
        Assert.False(root.GetChild(1).ActiveSelf);
        Assert.False(root.GetChild(2).ActiveSelf);
        Assert.Equal(!tutorial, root.GetChild(5).ActiveSelf);
        Assert.True(f.A.TurretMount.SceneObject.ActiveSelf);
        Assert.False(root.GetChild(0).ActiveSelf);    // no walls and no door: nothing left to do
        Assert.Equal(99, f.Money);
        // Half a second has room for about five more coins, so a payment that kept running would
        // show in the balance.
        f.Host.Seconds(0.5);
        Assert.Equal(99, f.Money);                    // the last coin stopped the purchase
    }

    [Fact]
    public void Door_RisesWithTheSecondPillar_ThenBothPillarsLetGoOfTheirHint()
    {
        using var f = new Pillars(costA: 1, costB: 1, door: true);
        Assert.False(f.Door.Root.ActiveSelf);
        f.A.SC.StolbSuccsefullBuy();
        Assert.False(f.Door.Root.ActiveSelf);
        Assert.True(f.Door.Marker1.ActiveSelf && f.Door.Marker2.ActiveSelf);
        Assert.True(f.A.Root.GetChild(0).ActiveSelf);   // its door is not up yet

        f.B.SC.StolbSuccsefullBuy();
        Assert.True(f.Door.Root.ActiveSelf);
        Assert.False(f.Door.Marker1.ActiveSelf || f.Door.Marker2.ActiveSelf);
        Assert.False(f.A.Root.GetChild(0).ActiveSelf);
        Assert.False(f.B.Root.GetChild(0).ActiveSelf);

        var gate = f.Door.Root.GetChild(0).Transform;
        f.Host.Frame();
        Assert.True(gate.LocalPosition.Y < -1f);        // rising out of the ground
        f.Host.Seconds(1);
        Assert.Equal(0f, gate.LocalPosition.Y, 3);
    }

    [Fact]
    public void Wall_OpensWhenItsSecondPillarIsBought()
    {
        using var f = new WallFixture(pillar2: false);
        f.Load(1);
        Assert.False(f.Wall.Places.ActiveSelf);
        // Each call takes one off the price. The label reads 1 after four calls, so this pillar
        // started at 5 and the fifth call is the one that builds it.
        for (int i = 0; i < 4; i++) f.P2.SC.StolbSuccsefullBuy();
        Assert.Equal("1", f.P2.Root.GetChild(1).GetComponent<Label3D>().Text);
        Assert.False(f.Wall.Places.ActiveSelf);
        f.P2.SC.StolbSuccsefullBuy();
        Assert.True(f.Wall.Places.ActiveSelf);
        Assert.True(f.Wall.Root.GetChild(2).ActiveSelf);
        Assert.True(f.Wall.Root.GetComponent<BoxCollider>().Enabled);
        Assert.True(f.P2.Root.GetChild(0).ActiveSelf);   // its wall is not complete
    }

    /// <summary>Side the character comes from (z relative to the door) → the bool set, and where the leaves swing.</summary>
    // What was paid into the pillars of a door comes back at the next start, and so does the door.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PaidPillars_StandAgainAtTheNextStart_AndTheDoorRisesOnlyWithBoth(bool buyA, bool buyB)
    {
        var store = new MemoryProgressStore();
        // This block disposes of the first host before the second is created, leaving the store as
        // the only thing the two runs share.
        using (var f = new Pillars(costA: 3, costB: 3, door: true, store: store))
        {
            f.GC.MoneyPlus(50);
            // The first coin goes in as WalkTo ends and the other two within the next 0.2 s, so
            // half a second covers the whole price of 3.
            if (buyA) { f.WalkTo(new Vector3(-4, 1.5f, 0)); f.Host.Seconds(0.5); }
            else { f.WalkTo(new Vector3(-4, 1.5f, 0)); f.WalkTo(Away); }   // one coin in, two left
            if (buyB) { f.WalkTo(new Vector3(4, 1.5f, 0)); f.Host.Seconds(0.5); }
            f.WalkTo(Away);
        }
        using var g = new Pillars(costA: 3, costB: 3, door: true, store: store);
        Assert.Equal(buyA, g.A.Built.ActiveSelf);
        Assert.Equal(buyB, g.B.Built.ActiveSelf);
        if (!buyA) Assert.Equal("2", g.Price(g.A));                      // half paid: what is left
        if (!buyB) Assert.Equal(3, g.B.SC.Cost);
        Assert.Equal(buyA && buyB, g.Door.Root.ActiveSelf);
        Assert.Equal(!(buyA && buyB), g.Door.Marker1.ActiveSelf);
    }

    /// <summary>
    /// The leaves swing to the side opposite the character: from z = −2.5 they end beyond z = 1,
    /// from z = 2.5 beyond z = −1. Standing exactly on the door's line counts as the positive side.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, "OpenUp", 1)]
    [InlineData(2.5f, "OpenDown", -1)]
    [InlineData(0f, "OpenDown", -1)]
    public void Door_OpensAwayFromTheCharacter_AndClosesWhenItLeaves(float z, string expected, int swingSign)
    {
        using var f = new Pillars(costA: 1, door: true, startA: true, startB: true);
        f.Host.Seconds(1);                           // risen
        var anim = f.Door.Animator;
        f.WalkTo(new Vector3(0, 1.5f, z));
        Assert.True(anim.GetBool(expected));
        Assert.False(anim.GetBool(expected == "OpenUp" ? "OpenDown" : "OpenUp"));

        f.Host.Seconds(0.6);
        var leafL = f.Door.Root.GetChild(0).GetChild(0).GetChild(0).Transform;
        var leafR = f.Door.Root.GetChild(0).GetChild(1).GetChild(0).Transform;
        // Multiplying by swingSign lets one check serve both directions: with −1, a leaf at z =
        // −1.2 gives 1.2 and passes.
        Assert.True(swingSign * leafL.Position.Z > 1f, $"left leaf at {leafL.Position}");
        Assert.True(swingSign * leafR.Position.Z > 1f, $"right leaf at {leafR.Position}");

        f.WalkTo(Away);
        Assert.False(anim.GetBool("OpenUp") || anim.GetBool("OpenDown"));
        // The bools drop as soon as the character is gone, but the leaves need time to swing back
        // before their position can be checked.
        f.Host.Seconds(0.6);
        Assert.Equal(0f, leafL.Position.Z, 2);
    }
}
