/*
 * Exercises the character's bag: bricks taken from a factory's slot table fly into the bag's
 * slots, and bricks laid from it fly to places on a wall. Build sets up the scene and returns it
 * as a Yard; Take and Lay then call the bag directly. The books change at the call itself, while a
 * slot or a place is shown only when its flight lands, so the tests step the host between the two.
 * Count is the index of the top filled slot, not a total: -1 is an empty bag and 9 is ten bricks.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Brickhold.Game.Ui;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

public class PlayerBagTests
{
    /// <summary>
    /// The character with a factory stub: a hidden factory whose slot table holds <paramref name="bricks"/>
    /// landed slot bricks in a row beside the character, and a hidden wall with three places.
    /// </summary>
    sealed class Yard
    {
        public PlayerRig Rig;
        public FactoryController FC;
        public WallController WC;
        /// <summary>
        /// Hidden at first; a laid brick shows its place on landing, so ActiveSelf tells whether
        /// the flight has arrived.
        /// </summary>
        public SceneObject[] Places = new SceneObject[3];
        public SceneObject BagBrick;
    }

    /// <summary>
    /// The name given to the factory bricks matters: the bag hides or destroys a taken brick
    /// according to it. All the set-up runs in the callback of Load, before the scene goes live.
    /// </summary>
    static Yard Build(HeadlessHost host, int bricks, string brickName = "SlotBrick", int extraSlots = 0)
    {
        var y = new Yard();
        y.Rig = Load(host, extra: (s, r) =>
        {
            // Each child of BagTransform counts as a slot, so three extra nodes raise the capacity
            // from 10 to 13.
            for (int i = 0; i < extraSlots; i++) Content.Build.Node(s, "ExtraSlot" + i, r.Bag.BagTransform);
            var factory = s.Create("Factory").Hidden();
            // The component sits on a hidden object, so the slot table is filled by hand here and
            // changes only through the bag.
            y.FC = factory.AddComponent<FactoryController>();
            y.FC.ActiveBricks = new Transform[bricks];
            for (int i = 0; i < bricks; i++)
                y.FC.ActiveBricks[i] = Content.Build.Box(s, brickName, null, new Vector3(3, 0.5f, i * 0.4f), new Vector3(0.4f, 0.2f, 0.3f), Palette.Brick).Transform;
            y.BagBrick = r.Bag.Brick;                 // any flying-brick template will do
            var wall = s.Create("Wall").Hidden();
            y.WC = wall.AddComponent<WallController>();
            // One flag for each place; the bag sets a flag when it claims that place for a brick.
            y.WC.BuildBox_Bool = new bool[3];
            for (int i = 0; i < 3; i++)
                y.Places[i] = Content.Build.Box(s, "Place" + i, null, new Vector3(-3, 0.3f + i * 0.3f, 2), new Vector3(0.5f, 0.25f, 0.3f), Palette.Brick).Hidden();
            r.Connect(HiddenGC(s), y.FC);
        });
        return y;
    }

    /// <summary>
    /// The slot index must match the transform passed with it, as a successful take clears that
    /// entry of ActiveBricks. A refused take leaves the entry as it was.
    /// </summary>
    static void Take(Yard y, int slot) => y.Rig.Bag.CollectZapros(y.BagBrick, y.FC.ActiveBricks[slot], slot);
    static void Lay(Yard y, int place) => y.Rig.Bag.BuildingZapros(y.Places[place].Transform, y.Places[place], y.WC, place);
    /// <summary>
    /// Slots are the children of BagTransform in order, filled from child 0 upwards.
    /// </summary>
    static SceneObject Slot(Yard y, int i) => y.Rig.Bag.BagTransform.GetChild(i).SceneObject;

    [Fact]
    public void TenSlots_HoldTen_EleventhTakeLeavesFactoryBrick()
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 11);
        Assert.Equal(PlayerContent.BagSlots, y.Rig.Bag.Capacity);
        // Going down from 10, the first ten calls empty entries 10 to 1, and the eleventh meets a
        // full bag at entry 0.
        for (int i = 10; i >= 0; i--) Take(y, i);
        Assert.Equal(9, y.Rig.Bag.Count);
        Assert.NotNull(y.FC.ActiveBricks[0]);          // the 11th take did nothing
        Assert.True(y.FC.ActiveBricks[0].SceneObject.ActiveSelf);
        for (int i = 1; i <= 10; i++) Assert.Null(y.FC.ActiveBricks[i]);

        // Thirty steps are enough for the flights to land, and only then do the slots show.
        host.Steps(30);
        for (int i = 0; i < 10; i++) Assert.True(Slot(y, i).ActiveSelf);
    }

    // The count over the character reads the bag's slots for its capacity: a bag with more slots says so.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void CountLabel_ShowsCarriedOverCapacity_AndGoesWithThePack(int extraSlots)
    {
        using var host = new HeadlessHost(seed: 1);
        int capacity = PlayerContent.BagSlots + extraSlots;
        // One brick more than the capacity, because one is laid on the way: 3 taken, 1 laid, then
        // entries 3 to capacity. With 10 slots that is 2 + 8 = 10; with 13 it is 2 + 11 = 13.
        var y = Build(host, capacity + 1, extraSlots: extraSlots);
        var label = y.Rig.BagCount.Label;
        host.Frame();
        Assert.Equal("0 / " + capacity, label.Text);

        for (int i = 0; i < 3; i++) Take(y, i);
        host.Frame();
        Assert.Equal("3 / " + capacity, label.Text);
        // The top brick has to land before it can be laid; without this wait Lay would be refused
        // and the label would stay at 3.
        host.Steps(30);
        Lay(y, 0);
        host.Frame();
        Assert.Equal("2 / " + capacity, label.Text);
        for (int i = 3; i <= capacity; i++) Take(y, i);
        host.Frame();
        Assert.Equal(capacity + " / " + capacity, label.Text);
        Assert.True(label.Enabled);

        // With the pack switched off the label must go too, even though the bag is still full.
        y.Rig.PC.PlayerBag.SetActive(false);
        host.Frame();
        Assert.False(label.Enabled);
    }

    [Fact]
    public void EmptyContainer_NeverTakes()
    {
        using var host = new HeadlessHost(seed: 1);
        PlayerBagController bag = null;
        FactoryController fc = null;
        host.LoadScene(s =>
        {
            fc = s.Create("Factory").Hidden().AddComponent<FactoryController>();
            var brick = s.Create("SlotBrick");
            fc.ActiveBricks = new[] { brick.Transform };
            var carrier = s.Create("Carrier");
            bag = carrier.AddComponent<PlayerBagController>();
            // A container without children gives the bag no slots at all, so the very first take
            // must be refused: Count stays -1 and the factory keeps its brick.
            bag.BagTransform = s.Create("NoSlots", carrier.Transform).Transform;
            bag.FC = fc;
        });
        bag.CollectZapros(HiddenTemplate(host), fc.ActiveBricks[0], 0);
        Assert.Equal(-1, bag.Count);
        Assert.NotNull(fc.ActiveBricks[0]);
    }

    static SceneObject HiddenTemplate(HeadlessHost host) => host.Scene.Create("BagBrick").Hidden();

    [Theory]
    [InlineData("SlotBrick", false)]
    [InlineData("Brick_Konveer(Clone)", true)]
    public void Take_HidesLandedSlotBrick_DestroysConveyorBrick(string name, bool destroyed)
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 1, name);
        var source = y.FC.ActiveBricks[0].SceneObject;
        Take(y, 0);
        host.Frame();
        // A destroyed object reads as false, while a hidden one still reads as true. That is why
        // the hidden case needs its own look at ActiveSelf.
        Assert.Equal(destroyed, !source);
        if (!destroyed) Assert.False(source.ActiveSelf);

        // The flying brick starts at the factory brick and lands in slot 0, which shows only then.
        var flight = FindRoot(host.Scene, "Brick(Clone)");
        Assert.NotNull(flight);
        Assert.False(Slot(y, 0).ActiveSelf);
        Assert.True(host.Until(() => !flight, 2));
        Assert.True(Slot(y, 0).ActiveSelf);
    }

    [Fact]
    public void Lay_WaitsForTheTopBrickToLand_ThenLastInFirstOut()
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 3);
        Take(y, 2);
        host.Steps(30);
        Take(y, 1);
        // The lay is refused outright: it does not fall back on the landed brick in slot 0, so
        // Count stays 1 and the place stays unclaimed.
        Lay(y, 0);                                      // slot 1 is still in flight
        Assert.Equal(1, y.Rig.Bag.Count);
        Assert.False(y.WC.BuildBox_Bool[0]);

        host.Steps(30);
        Lay(y, 0);
        Assert.Equal(0, y.Rig.Bag.Count);
        Assert.True(y.WC.BuildBox_Bool[0]);            // claimed at once, before the flight
        Assert.False(Slot(y, 1).ActiveSelf);            // the top slot left first
        Assert.True(Slot(y, 0).ActiveSelf);
        // The claim comes before the brick: the flag is already set while the place stays hidden
        // until landing. The flag keeps a place from looking free during the flight.
        Assert.False(y.Places[0].ActiveSelf);
        host.Steps(30);
        Assert.True(y.Places[0].ActiveSelf);

        // Takes the last brick, moving Count from 0 to -1, so the next call finds nothing to lay
        // and must not claim place 2.
        Lay(y, 1);
        Lay(y, 2);                                      // empty bag
        Assert.Equal(-1, y.Rig.Bag.Count);
        Assert.False(y.WC.BuildBox_Bool[2]);
    }

    [Fact]
    public void BrickTick_EverySecondTake_AndEverySecondLay_CountedApart()
    {
        using var host = new HeadlessHost(seed: 1);
        var haptics = new RecordingHaptics();
        // Platform.Haptics is static and shared with other tests, so the finally block clears it
        // even when an assertion fails.
        Platform.Haptics = haptics;
        try
        {
            var y = Build(host, 5);
            var ticksAfterTake = new int[5];
            for (int i = 4; i >= 0; i--)
            {
                Take(y, i);
                ticksAfterTake[4 - i] = haptics.Selections;
            }
            // The 2nd and 4th takes tick. The 5th leaves the take counter halfway to its next
            // tick, which matters for the lays below: on a shared counter the first lay would be
            // the 6th brick and would tick.
            Assert.Equal(new[] { 0, 1, 1, 2, 2 }, ticksAfterTake);

            // All five bricks must have landed, or the lays would be refused and never counted.
            host.Steps(40);
            var ticksAfterLay = new int[3];
            for (int i = 0; i < 3; i++)
            {
                Lay(y, i);
                ticksAfterLay[i] = haptics.Selections;
                host.Steps(1);
            }
            // The lay counter starts afresh: one tick, at the 2nd brick laid.
            Assert.Equal(new[] { 2, 3, 3 }, ticksAfterLay);
        }
        finally { Platform.Haptics = null; }
    }

    [Fact]
    public void Reset_HidesEverySlot_NextTakeFillsSlotZero()
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 4);
        Take(y, 3); Take(y, 2); Take(y, 1);
        host.Steps(30);
        // Three bricks have landed in slots 0 to 2. The reset has to move the index back as well
        // as hide them, or the next take would go to slot 3.
        y.Rig.Bag.ResetVoid();
        Assert.Equal(-1, y.Rig.Bag.Count);
        for (int i = 0; i < PlayerContent.BagSlots; i++) Assert.False(Slot(y, i).ActiveSelf);

        Take(y, 0);
        Assert.Equal(0, y.Rig.Bag.Count);
        host.Steps(30);
        Assert.True(Slot(y, 0).ActiveSelf);
        Assert.False(Slot(y, 1).ActiveSelf);
    }

    [Fact]
    public void Reset_WhileBricksFlyIn_LeavesTheBagEmpty()
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 4);
        Take(y, 3); Take(y, 2);
        host.Steps(2);                       // both still in the air
        y.Rig.Bag.ResetVoid();
        // Long enough for both flights to have landed had they gone on; a flight that outlived the
        // reset would show its slot in the emptied bag.
        host.Steps(30);
        for (int i = 0; i < PlayerContent.BagSlots; i++) Assert.False(Slot(y, i).ActiveSelf);
        Assert.Equal(-1, y.Rig.Bag.Count);
    }

    [Fact]
    public void Reset_SparesABrickThatLandedHere_AndNowFliesElsewhere()
    {
        using var host = new HeadlessHost(seed: 1);
        var y = Build(host, 4);
        Take(y, 3);
        host.Steps(30);
        // A landed brick goes back to the pool of its template, so exactly one spare is waiting.
        Assert.Equal(1, Pool.SpareCount(y.BagBrick));
        // The landed brick's object, sent on by someone else (the assistant takes from the same template).
        var elsewhere = Content.Build.Box(host.Scene, "AssistantSlot", null, new Vector3(6, 0.5f, 0), new Vector3(0.3f, 0.2f, 0.3f), Palette.Brick).Hidden();
        var other = Pool.Take(y.BagBrick, new Vector3(3, 0.5f, 0), Quaternion.Identity);
        other.SetActive(true);
        // Starts a flight to a target outside the bag, which shows that target on landing.
        other.GetComponent<BrickController>().StartMoove(elsewhere.Transform, elsewhere, false, null);
        // No spare is left, so this flight uses the very object that landed in the bag earlier. A
        // reset that stopped every brick the bag had ever sent would stop this one too.
        Assert.Equal(0, Pool.SpareCount(y.BagBrick));

        y.Rig.Bag.ResetVoid();
        host.Steps(30);
        Assert.True(elsewhere.ActiveSelf, "the other flight landed");
    }
}
