/*
 * Runs a supply assistant between a brick factory and a wall in a headless scene, and checks its
 * loading, walking, laying and waiting. Load builds the scene with production stopped, so the
 * factory's count falls from 24 only by what is taken, and then loads the wall. Tests advance the
 * host by frames or seconds and read the rigs gathered in World. The assistant's Count is the
 * index of its top brick: 9 means ten carried, -1 an empty pack.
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

public class SupplyAssistantTests
{
    static readonly Vector3 WallPos = new Vector3(6, 0, 12);

    /// <summary>
    /// Holds the parts of one loaded scene; Bag stays null unless Load was asked for one.
    /// </summary>
    sealed class World
    {
        public FactoryRig Factory;
        public AssistantRig Assistant;
        public WallController Wall;
        public PlayerBagController Bag;
        public PomosnikController PC => Assistant.PC;
        /// <summary>
        /// Arrival is judged with a tolerance of one unit, not by an exact position.
        /// </summary>
        public bool At(Transform point) => Vector3.Distance(Assistant.Root.Transform.Position, point.Position) <= 1f;
    }

    /// <summary>Factory with production stopped (24 bricks), one shown assistant loading behind the stack, a wall to the north.</summary>
    static World Load(HeadlessHost host, int wallPlaces = 60, int? savedWallCount = null, bool withBag = false)
    {
        var w = new World();
        // Must be stored before the wall loads. The 3 in the key matches the index given to the
        // wall below; with null nothing is stored.
        if (savedWallCount is { } c) host.Runtime.Store.SetInt("Wall_Build_Count_3", c);
        host.LoadScene(s =>
        {
            w.Factory = SupplyContent.CreateFactory(s, Vector3.Zero);
            w.Factory.MachineAnimator.Speed = 0f;
            w.Wall = Wall(s, WallPos, wallPlaces, 3);
            var gc = s.Create("GC").Hidden().AddComponent<GameController>();
            gc.Loading = true;
            w.Wall.GC = gc;
            var load = w.Factory.LoadPoint(0);
            // The load point is passed twice, so the assistant begins where it loads. It unloads
            // at z 10, two short of the wall at z 12.
            w.Assistant = SupplyContent.CreateAssistant(s, w.Factory, w.Wall, load, load, new Vector3(load.X, 0, 10));
            w.Assistant.Root.SetActive(true);
            if (withBag) w.Bag = Bag(s, new Vector3(6.5f, 1.5f, 1.4f), w.Factory.FC);
            w.Factory.FC.PBC = w.Bag;
        });
        // The wall fixture comes unloaded, so both calls are needed before a test reads its
        // places.
        w.Wall.PreLoading();
        w.Wall.Loading(2);
        return w;
    }

    [Fact]
    public void BagAndAssistant_CollectingAtOnce_EachTakeClaimsItsOwnSlot()
    {
        using var host = new HeadlessHost(seed: 1);
        var w = Load(host, withBag: true);
        var fc = w.Factory.FC;

        // Every frame, both collectors asking: the count stays the occupied slots, from slot 0 up.
        for (int f = 0; f < 60; f++)
        {
            host.Frame();
            // Two collectors claiming the same slot, or a gap left by one, would break the match
            // between count and occupied slots.
            Assert.True(SlotsContiguous(fc, fc.BrickCount), $"frame {f}: count {fc.BrickCount}");
        }
        // Each took ten distinct bricks, one slot apiece: 24 = 10 + 10 + the 4 left.
        Assert.Equal(9, w.PC.Count);
        Assert.Equal(10, ShownBagSlots(w.Bag));
        Assert.Equal(4, fc.BrickCount);
        // Bricks left over may still be riding or already stand in their slots, so the two are
        // added.
        Assert.Equal(4, Riding(w.Factory) + ShownSlots(w.Factory));

        // The full bag's requests change nothing; the loaded assistant sets off after its pause.
        host.Seconds(1.1);
        Assert.Equal(4, fc.BrickCount);
        Assert.True(SlotsContiguous(fc, 4));
        Assert.True(w.PC.Walking);
        Assert.True(w.Assistant.Animator.GetBool("Run"));
    }

    [Fact]
    public void Assistant_Cycle_LoadsTen_LaysThemAllIntoTheLowestPlaces_AndComesBackForMore()
    {
        using var host = new HeadlessHost(seed: 1);
        var w = Load(host);
        var fc = w.Factory.FC;

        Assert.True(host.Until(() => w.PC.Count == 9, 2));
        Assert.True(w.At(w.Assistant.Pos_1));
        // 24 at the start less the ten loaded; the second load at the end leaves 14 - 10 = 4.
        Assert.Equal(14, fc.BrickCount);
        host.Seconds(0.5);
        Assert.False(w.PC.Walking);           // waits its second at the factory

        Assert.True(host.Until(() => w.PC.Walking, 1));
        Assert.True(host.Until(() => !w.PC.Walking, 10));
        Assert.True(w.At(w.Assistant.Pos_2));
        Assert.False(w.Assistant.Animator.GetBool("Run"));

        host.Seconds(0.6);
        Assert.Equal(-1, w.PC.Count);
        // Build_Count already includes bricks still in flight, while WallCount follows as they
        // land, so the two are checked at different times.
        Assert.Equal(10, w.Wall.Build_Count);
        // Places 0 to 9 must be taken and 10 to 59 free, which shows that filling starts from the
        // lowest.
        for (int i = 0; i < 60; i++) Assert.Equal(i < 10, w.Wall.BuildBox_Bool[i]);
        host.Seconds(0.3);
        Assert.Equal(10, w.Wall.WallCount);   // every flight has landed

        Assert.True(host.Until(() => w.PC.Walking, 1.1));
        Assert.True(w.Assistant.Animator.GetBool("Run"));
        Assert.True(host.Until(() => w.PC.Count == 9, 10));
        Assert.True(w.At(w.Assistant.Pos_1));
        Assert.Equal(4, fc.BrickCount);
    }

    [Fact]
    public void Assistant_AtAFullWall_WaitsWithItsLoad_AndFillsAKnockedOutPlaceAtItsNextRequest()
    {
        using var host = new HeadlessHost(seed: 1);
        var w = Load(host, savedWallCount: 60);
        Assert.Equal(60, w.Wall.Build_Count);

        Assert.True(host.Until(() => w.PC.Count == 9 && !w.PC.Walking && w.At(w.Assistant.Pos_2), 10));
        host.Seconds(2);
        // A full wall takes nothing, so after two seconds the load is still complete and the
        // assistant has not turned back.
        Assert.Equal(9, w.PC.Count);
        Assert.False(w.PC.Walking);
        Assert.Equal(60, w.Wall.Build_Count);

        w.Wall.WallDestroyVoid();
        Assert.Equal(59, w.Wall.Build_Count);
        // One place was knocked out, so the first false entry is that place; it lies among the
        // last eight of the sixty.
        int freed = System.Array.IndexOf(w.Wall.BuildBox_Bool, false);
        Assert.InRange(freed, 52, 59);

        // Just long enough for one request: one brick goes from the pack, 9 to 8, into the freed
        // place.
        host.Seconds(0.06);
        Assert.Equal(8, w.PC.Count);
        Assert.True(w.Wall.BuildBox_Bool[freed]);
        Assert.Equal(60, w.Wall.Build_Count);
        Assert.True(host.Until(() => w.Wall.WallCount == 60, 1));
        host.Seconds(1.5);
        // With the wall full again the assistant keeps its nine bricks and stays, rather than
        // walking back to top up.
        Assert.Equal(8, w.PC.Count);
        Assert.False(w.PC.Walking);
    }
}
