/*
 * Checks the brick factory: its starting stock, production, the conveyor ride, and collection by
 * the character or an assistant. ActiveBricks is the shared state followed throughout: an entry
 * holds a riding clone first and the slot's own transform once the brick has landed, so a brick
 * counts from the moment it sets off. Tests of collection and of single rides stop the machine or
 * build a one-slot factory, so that no new brick disturbs the numbers. Where exact timing matters
 * the host advances by fixed steps rather than by seconds.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Xunit;
using static Brickhold.Game.Tests.SupplyFixtures;

namespace Brickhold.Game.Tests;

public class SupplyFactoryTests
{
    [Fact]
    public void Factory_OfThirtySlots_Starts24Riding_FillsTheRestByProduction_CountAlwaysTheOccupiedSlots()
    {
        using var host = new HeadlessHost(seed: 1);
        FactoryRig rig = null;
        host.LoadScene(s => rig = SupplyContent.CreateFactory(s, Vector3.Zero));
        var fc = rig.FC;

        Assert.Equal(30, fc.SlotCount);
        Assert.Equal(24, fc.BrickCount);
        // The starting stock is all on the belt: 24 clones ride and no slot is shown yet, though
        // the count is already 24.
        Assert.Equal(24, Riding(rig));
        Assert.Equal(0, ShownSlots(rig));
        Assert.True(SlotsContiguous(fc, 24));
        for (int i = 0; i < 24; i++) Assert.Equal("Brick_Konveer(Clone)", fc.ActiveBricks[i].Name);

        // Six production cycles fill the last slots; later events find no room and are lost.
        for (int f = 0; f < 60 * 14; f++)
        {
            // Checked after each frame, so a count that strays only briefly, as when a clone gives
            // way to its slot, is caught too. At 1.5 s a cycle from 0.6 s, the sixth press comes
            // at 8.1 s and brings 24 to 30.
            host.Frame();
            Assert.True(SlotsContiguous(fc, fc.BrickCount), $"frame {f}: count {fc.BrickCount}");
        }
        Assert.Equal(30, fc.BrickCount);
        Assert.Equal(30, ShownSlots(rig));
        Assert.Equal(0, Riding(rig));
        // No clone is left in the array: each entry is now the transform of the slot with the same
        // index.
        for (int i = 0; i < 30; i++) Assert.Same(rig.Slots.GetChild(i), fc.ActiveBricks[i]);
    }

    /// <summary>
    /// Speed scales both the first press and the interval. At 1 there are two presses within 3 s,
    /// 24 + 2 = 26; at 2 there are four, 24 + 4 = 28, the next being due at 3.3 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 26)]    // presses at 0.6 s and 2.1 s
    [InlineData(2f, 28)]    // at 0.3, 1.05, 1.8 and 2.55 s
    public void Production_OneBrickPerCycle_AtTheMachinesPlaybackSpeed(float speed, int after3s)
    {
        using var host = new HeadlessHost(seed: 1);
        FactoryRig rig = null;
        host.LoadScene(s => { rig = SupplyContent.CreateFactory(s, Vector3.Zero); rig.MachineAnimator.Speed = speed; });
        host.Seconds(3.0);
        Assert.Equal(after3s, rig.FC.BrickCount);
    }

    [Fact]
    public void Collection_RunsWhileTheCharacterStays_FirstTakeAtOnce_TutorialSwitchOnlyOnce()
    {
        using var host = new HeadlessHost(seed: 1);
        FactoryRig rig = null; PlayerBagController bag = null;
        var away = new Vector3(20, 1.5f, 20);
        var inZone = new Vector3(6.5f, 1.5f, 1.4f);
        host.LoadScene(s =>
        {
            rig = SupplyContent.CreateFactory(s, Vector3.Zero);
            // Without production, a change in the count can only come from a take.
            rig.MachineAnimator.Speed = 0f;
            bag = Bag(s, away, rig.FC);
            rig.FC.PBC = bag;
        });
        var fc = rig.FC;
        var player = bag.Transform;

        player.Position = inZone;
        host.Steps(1);                          // enter
        // Entering the zone alone takes nothing; the take belongs to the step after it.
        Assert.Equal(24, fc.BrickCount);
        host.Steps(1);                          // first stay: the routine starts and takes at once
        Assert.Equal(23, fc.BrickCount);
        Assert.False(rig.Obuch1.ActiveSelf);
        Assert.True(rig.Obuch2.ActiveSelf);
        host.Seconds(0.3);                      // one take per 0.05 s
        // At 0.05 s a take, 0.3 s gives five or six depending on how the steps fall: 23 - 5 = 18
        // or 23 - 6 = 17.
        Assert.InRange(fc.BrickCount, 17, 18);

        player.Position = away;
        host.Steps(1);
        // Read after the step in which the character is gone, so that the half second that follows
        // must leave it unchanged.
        int left = fc.BrickCount;
        host.Seconds(0.5);
        Assert.Equal(left, fc.BrickCount);

        // Both switches are put back by hand, so a second switching on re-entry would show.
        rig.Obuch1.SetActive(true);
        rig.Obuch2.SetActive(false);
        player.Position = inZone;
        // One step to enter and one for the first stay, which makes exactly one take.
        host.Steps(2);
        Assert.Equal(left - 1, fc.BrickCount);
        Assert.True(rig.Obuch1.ActiveSelf);
        Assert.False(rig.Obuch2.ActiveSelf);
    }

    /// <summary>A one-slot factory at the origin: template at (0,0,0), belt end at (1,0,0), slot at (1,0,1).</summary>
    static (FactoryController fc, Transform slot) OneSlotFactory(Scene s, float speed, float speed2)
    {
        var root = s.Create("Factory");
        s.Create("Machine", root.Transform);
        var slots = s.Create("Slots", root.Transform);
        var slot = Build.Node(s, "Slot0", slots.Transform, new Vector3(1, 0, 1));
        var template = s.Create("Brick_Konveer", root.Transform);
        var end = Build.Node(s, "End", root.Transform, new Vector3(1, 0, 0));
        var ride = template.AddComponent<KonveerController>();
        ride.Speed = speed; ride.Speed2 = speed2; ride.Pos_1 = end.Transform;
        // The template stays inactive because only copies of it are meant to ride.
        template.SetActive(false);
        var fc = root.AddComponent<FactoryController>();
        fc.Slots = slots.Transform; fc.BrickKonveer = template;
        ride.FC = fc;
        return (fc, slot.Transform);
    }

    /// <summary>
    /// In the second row three steps of 0.32 reach 0.96, and step 4 stands still for the switch.
    /// The hop is about 1.0008 long; steps 5 and 6 cover 0.94 of it, and step 7 lands the brick
    /// from about 0.06 away.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1.0f, 8)]      // belt end reached exactly; switch in step 5, hop in 6–7, lands in 8
    [InlineData(0.32f, 0.47f, 0.96f, 7)]    // 0.04 short counts as there; hop ends 0.06 short and lands
    public void ConveyorBrick_RidesBothLegsAFixedDistancePerStep_AndLandsInItsSlot(float speed, float speed2, float switchX, int landStep)
    {
        using var host = new HeadlessHost(seed: 1);
        FactoryController fc = null; Transform slot = null;
        host.LoadScene(s => (fc, slot) = OneSlotFactory(s, speed, speed2));
        var brick = fc.ActiveBricks[0];
        Assert.Equal("Brick_Konveer(Clone)", brick.Name);

        host.Steps(1);
        Assert.Equal(speed, brick.Position.X, 5);
        // Along the belt until it stands still for the waypoint switch.
        var last = brick.Position;
        // Starts at 1 for the step already made above, so that it can be compared with landStep.
        int step = 1;
        while (true)
        {
            host.Steps(1); step++;
            // An unmoved position marks the switch step, which must be left before the distance
            // check, since no movement is expected in it.
            if (brick.Position == last) break;
            // A step is cut short at the belt end, so the brick may not run past x = 1.
            Assert.Equal(System.MathF.Min(speed, 1f - last.X), brick.Position.X - last.X, 4);
            last = brick.Position;
        }
        Assert.Equal(switchX, brick.Position.X, 4);
        Assert.Equal(0f, brick.Position.Z);

        // The hop to the slot, Speed2 per step.
        host.Steps(1); step++;
        Assert.Equal(speed2, Vector3.Distance(last, brick.Position), 4);
        // The clone's reference turns false when it is destroyed on landing, which ends the count.
        while (brick) { host.Steps(1); step++; }

        Assert.Equal(landStep, step);
        Assert.True(slot.SceneObject.ActiveSelf);
        Assert.Same(slot, fc.ActiveBricks[0]);
        Assert.Equal(1, fc.BrickCount);
    }

    /// <summary>Takes the highest brick in the step in which its ride would end, before the brick's own step.</summary>
    sealed class TakeAtLanding : Behaviour
    {
        public FactoryRig Rig;
        public PomosnikController Collector;
        /// <summary>
        /// Stays -1 until the take, then holds the slot index; it also keeps the behaviour from
        /// taking a second brick.
        /// </summary>
        internal int TakenSlot = -1;

        public override void FixedUpdate()
        {
            if (TakenSlot >= 0) return;
            var fc = Rig.FC;
            int i = fc.BrickCount - 1;
            if (i < 0) return;
            var b = fc.ActiveBricks[i];
            // A landed brick is the slot's transform, with another name, so only a clone still
            // riding passes.
            if (!b || b.Name != "Brick_Konveer(Clone)") return;
            // Waits until the clone is within 0.1 of its slot, close enough for its own next step
            // to land it.
            if (Vector3.Distance(b.Position, Rig.Slots.GetChild(i).Position) > 0.1f) return;
            fc.PomoshnikZapros(Collector);
            TakenSlot = i;
        }
    }

    [Fact]
    public void BrickTakenWhileRiding_IsGoneForGood_AndTheNextBrickGoesToThatSlot()
    {
        using var host = new HeadlessHost(seed: 1);
        FactoryRig rig = null; TakeAtLanding taker = null;
        host.LoadScene(s =>
        {
            // Created before the factory, so that its step comes ahead of the bricks' steps.
            taker = s.Create("Taker").AddComponent<TakeAtLanding>();
            rig = SupplyContent.CreateFactory(s, Vector3.Zero);
            rig.MachineAnimator.Speed = 0f;
            taker.Rig = rig;
            // The collector only lends its identity to the request; its points lie far from the
            // factory, so it does not gather bricks by itself.
            taker.Collector = SupplyContent.CreateAssistant(s, rig, null, new Vector3(20, 0, 20), new Vector3(20, 0, 20), new Vector3(30, 0, 30)).PC;
        });
        var fc = rig.FC;
        Assert.True(host.Until(() => taker.TakenSlot >= 0, 5));
        int k = taker.TakenSlot;
        // Slots are filled from 0, so the highest of 24 bricks sits at index 23.
        Assert.Equal(23, k);

        // Gives a landing that was still under way time to show itself: it would light slot 23 or
        // bring the count back to 24.
        host.Steps(60);
        Assert.Equal(23, fc.BrickCount);
        Assert.True(SlotsContiguous(fc, 23));
        Assert.False(rig.Slots.GetChild(k).SceneObject.ActiveSelf);
        Assert.Equal(0, Riding(rig));

        // The machine is stopped, so the next brick is called for directly; it must claim the
        // freed slot as a clone and then land there.
        rig.Spawner.Spawn();
        Assert.Equal(24, fc.BrickCount);
        Assert.Equal("Brick_Konveer(Clone)", fc.ActiveBricks[k].Name);
        Assert.True(host.Until(() => rig.Slots.GetChild(k).SceneObject.ActiveSelf, 5));
        Assert.Same(rig.Slots.GetChild(k), fc.ActiveBricks[k]);
    }
}
