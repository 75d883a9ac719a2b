/*
 * Checks the spots where the character stands to pay for an artillery piece or a tent. Load builds
 * one spot of either kind in a DefenseField and wraps it in a SpotScene, so each test runs the
 * same steps for both kinds. A test sets the balance or seeds the store, walks the character on
 * and off, lets time pass, then compares the remaining price, the balance, the stored values and
 * what is shown. Seeded values have to go in through Load, because a spot reads them when it is
 * created.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Xunit;

namespace Brickhold.Game.Tests;

public class DefenseSpotTests
{
    static readonly Vector3 At = new Vector3(0, 0, 5f);

    public enum Kind { Artillery, Tent }

    /// <summary>One pay-in spot of either kind at <see cref="At"/>, named "Spot", shown.</summary>
    sealed class SpotScene
    {
        /// <summary>
        /// Filled in by Load while the scene is being built; the field owns the host, so each test
        /// disposes it through F.
        /// </summary>
        public DefenseField F;
        public SceneObject Root;
        public Label3D Label;
        public SceneObject Sign;
        public SceneObject[] Unlocked;

        /// <summary>
        /// The remaining price held by the live component, which can differ from the stored one:
        /// after an overpayment it is 0 while the store keeps −1.
        /// </summary>
        public int Cost(Kind k) => k == Kind.Artillery ? Root.GetComponent<ArtBuyController>().Cost : Root.GetComponent<PalatkaController>().Cost;
        /// <summary>
        /// Open and Closed each require every one of their signs to agree, so a half-opened spot is
        /// neither. That is why tests assert the one they expect and don't just negate the other.
        /// </summary>
        public bool Open => Unlocked[0].ActiveSelf && Unlocked[1].ActiveSelf && !Sign.ActiveSelf && !Root.GetComponent<BoxCollider>().Enabled;
        public bool Closed => !Unlocked[0].ActiveSelf && !Unlocked[1].ActiveSelf && Sign.ActiveSelf && Root.GetComponent<BoxCollider>().Enabled;
    }

    /// <summary>
    /// The seed runs before the scene is loaded, so the spot finds the stored values at its
    /// creation. With no seed the store starts empty and the full price applies.
    /// </summary>
    static SpotScene Load(Kind kind, int price, System.Action<MemoryProgressStore> seed = null)
    {
        var r = new SpotScene();
        r.F = new DefenseField(f =>
        {
            if (kind == Kind.Artillery)
            {
                var a = DefenseContent.Artillery(f.Scene, At, price, "Spot", new[] { Build.Node(f.Scene, "P").Transform }, f.GC, null, f.Templates);
                r.Root = a.SpotRoot; r.Label = a.Spot.CostText;
                r.Unlocked = new[] { a.Piece, a.Station.SceneObject, a.Decor };
                a.SpotRoot.SetActive(true);
            }
            else
            {
                var t = DefenseContent.Tent(f.Scene, At, price, "Spot", f.GC);
                r.Root = t.SpotRoot; r.Label = t.Spot.CostText;
                r.Unlocked = new[] { t.Tent, t.Extra };
            }
            // The sign is taken as the label's parent object, so the label has to stay a direct
            // child of it.
            r.Sign = r.Label.SceneObject.Parent;
        }, seed);
        return r;
    }

    // remaining price, balance → payments seen: stored "_Cost", balance, label, opened
    [Theory]
    [InlineData(Kind.Artillery, 2, 10, -1, 8, "2", true)]       // 3 paid against 2: −1 stored, 1 back
    [InlineData(Kind.Tent, 2, 10, -1, 8, "2", true)]
    [InlineData(Kind.Artillery, 1, 10, -2, 9, "1", true)]
    [InlineData(Kind.Tent, 3, 3, 0, 0, "3", true)]              // exactly paid
    [InlineData(Kind.Artillery, 5, 2, 3, 0, "3", false)]        // below 3: one coin a request, then nothing
    [InlineData(Kind.Tent, 4, 3, 1, 0, "1", false)]             // a balance of 3 pays 3, then waits with 1 left
    [InlineData(Kind.Artillery, 10, 7, 3, 0, "3", false)]       // 3 + 3 + 1
    public void Payments_ThreeCoinsOrOne_StoredEachTime_OverpaymentGoesBack(Kind kind, int price, int balance, int storedCost, int money, string label, bool opens)
    {
        // Traced for price 10 and balance 7: two payments of 3 leave a price of 4 and a single
        // coin, that coin goes in as well, and the spot waits at 3 with a balance of 0.
        var s = Load(kind, price);
        using var f = s.F;
        f.Balance(balance);
        f.WalkTo(At);
        f.Host.Seconds(1.0);

        Assert.Equal(storedCost, f.Stored("Spot_Cost"));
        Assert.Equal(money, f.GC.Balance);
        Assert.Equal(money, f.Stored("Money"));
        Assert.Equal(opens, f.Store.HasKey("Spot_Open"));
        // Opening sets the live price to 0 even where the stored one is −1 or −2 from an
        // overpayment.
        Assert.Equal(opens ? 0 : storedCost, s.Cost(kind));
        if (opens) Assert.True(s.Open);
        else
        {
            Assert.True(s.Closed);
            Assert.Equal(label, s.Label.Text);
        }
        // A paid spot never takes another coin; an unpaid one resumes when money comes in.
        f.GC.MoneyPlus(20);
        f.Host.Seconds(0.3);
        // Only the remainder is lost in the end. With 1 left, a payment of 3 gives 2 back and 20
        // coins become 19; with 3 left they become 17.
        Assert.Equal(opens ? money + 20 : money + 20 - storedCost, f.GC.Balance);
    }

    [Theory]
    [InlineData(Kind.Artillery)]
    [InlineData(Kind.Tent)]
    public void LeavingHalfway_KeepsTheRemainingPrice_AndOnlyTheCharacterPays(Kind kind)
    {
        var s = Load(kind, 30);
        using var f = s.F;
        f.WalkTo(At);
        f.Host.Seconds(0.12);                              // requests at 0, 0.05, 0.1
        f.WalkAway();
        f.Host.Seconds(0.5);
        // Three requests of 3 coins each: 30 − 9 = 21. The half second spent away must not lower
        // it further.
        Assert.Equal(21, s.Cost(kind));
        Assert.Equal("21", s.Label.Text);

        // A collider that is not the character neither starts nor stops the payments.
        var other = Build.Node(f.Scene, "Crate", null, new Vector3(At.X, 1f, At.Z));
        // The crate stays on the spot for half a second, time for about ten requests, so a payment
        // started by it would show clearly in the price.
        other.AddComponent<BoxCollider>().Size = Vector3.One;
        f.Host.Seconds(0.5);
        Assert.Equal(21, s.Cost(kind));
        f.WalkTo(At);
        f.Host.Seconds(0.12);
        // The second visit needs its own dwell, which WalkTo includes, and then takes another
        // three payments from the kept price: 21 − 9 = 12.
        Assert.Equal(12, s.Cost(kind));
        Assert.Equal(100 - 18, f.GC.Balance);
    }

    // Walking across a spot (or being shoved over it) takes no coin: it pays only after a dwell.
    [Theory]
    [InlineData(Kind.Artillery)]
    [InlineData(Kind.Tent)]
    public void CrossingWithoutStopping_PaysNothing_StandingThroughTheDwellPays(Kind kind)
    {
        var s = Load(kind, 30);
        using var f = s.F;
        f.Player.Transform.Position = new Vector3(At.X, 1.5f, At.Z);
        // Leaves with a fifth of the dwell still to go. The second spent away afterwards would
        // reveal a dwell that kept counting without the character.
        f.Host.Seconds(PayIn.DwellSeconds * 0.8);
        f.Player.Transform.Position = DefenseField.Away;
        f.Host.Seconds(1);
        Assert.Equal(30, s.Cost(kind));
        Assert.Equal(100, f.GC.Balance);

        f.WalkTo(At);
        // WalkTo returns just as the dwell ends, so exactly one payment has been made: 30 − 3 =
        // 27.
        Assert.Equal(27, s.Cost(kind));
    }

    /// <summary>
    /// A null cost means the key is not written at all, and the price of 40 given to Load applies.
    /// On an opened spot a stored −1 is a valid remainder from an overpayment and is kept as it is.
    /// </summary>
    public static TheoryData<Kind, int?, bool, bool, string> Restores => new()
    {
        // kind, stored "_Cost", stored "_Open", comes up open, label
        { Kind.Artillery, null, false, false, "40" },
        { Kind.Tent, null, false, false, "40" },
        { Kind.Artillery, 7, false, false, "7" },
        { Kind.Tent, 7, false, false, "7" },
        { Kind.Artillery, -1, true, true, "-1" },
        { Kind.Tent, 0, true, true, "0" },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Creation_RestoresTheRemainingPriceAndTheOpening(Kind kind, int? cost, bool open, bool opened, string label)
    {
        var s = Load(kind, 40, store =>
        {
            if (cost is int c) store.SetInt("Spot_Cost", c);
            if (open) store.SetInt("Spot_Open", 1);
        });
        using var f = s.F;
        f.Host.Frame();
        Assert.Equal(opened, s.Open);
        Assert.Equal(!opened, s.Closed);
        Assert.Equal(label, s.Label.Text);
        Assert.Equal(cost ?? 40, s.Cost(kind));
        if (opened)
        {
            // Standing on an opened spot must leave the starting balance of 100 alone, since its
            // collider is off.
            f.WalkTo(At);
            f.Host.Seconds(0.3);
            Assert.Equal(100, f.GC.Balance);
        }
    }

    // A stored remainder no payment can leave on a spot still for sale: the price stands again.
    [Theory]
    [InlineData(Kind.Artillery, -100000)]
    [InlineData(Kind.Tent, -50000)]
    [InlineData(Kind.Artillery, -1)]
    [InlineData(Kind.Tent, 41)]
    public void StoredRemainderOutsideThePrice_OnASpotForSale_IsThePriceAgain_AndPaysNothingOut(Kind kind, int stored)
    {
        // No "_Open" key is stored, so the spot is for sale and just 0..40 is accepted. The rows
        // include both values next to that range, −1 and 41; the same −1 is accepted on an opened
        // spot.
        var s = Load(kind, 40, store => store.SetInt("Spot_Cost", stored));
        using var f = s.F;
        f.Host.Frame();
        Assert.Equal(40, s.Cost(kind));
        Assert.Equal("40", s.Label.Text);
        Assert.Contains(f.Host.Runtime.Log.Lines, l => l.Contains($"Spot: the stored remaining price {stored} is outside 0..40"));

        f.Balance(10);
        f.WalkTo(At);
        f.Host.Seconds(1.0);
        Assert.True(s.Closed);
        Assert.Equal(0, f.GC.Balance);                      // paid in, never paid out
        // Ten coins go in as 3 + 3 + 3 + 1, so 40 becomes 30 and the store holds a valid remainder
        // again.
        Assert.Equal(30, f.Stored("Spot_Cost"));
    }
}
