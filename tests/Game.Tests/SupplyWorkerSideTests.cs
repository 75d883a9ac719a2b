using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Xunit;
using static Brickhold.Game.Tests.SupplyFixtures;

namespace Brickhold.Game.Tests;

/// <summary>A worker serving two walls of its side: each load goes where it is needed most, and no brick waits while a wall has room.</summary>
public class SupplyWorkerSideTests
{
    // bricks in its own wall and in the other, whether the other is open; then after one load:
    // both walls' bricks and the worker's top pack slot (−1: empty)
    [Theory]
    [InlineData(54, 42, true, 54, 52, -1)]      // the other has fewer: the load goes there
    [InlineData(42, 54, true, 52, 54, -1)]      // its own has fewer
    [InlineData(52, 58, true, 60, 60, -1)]      // its own fills with two left: on to the other
    [InlineData(60, 55, true, 60, 60, 4)]       // own full: the other takes five, then both are full and it waits
    [InlineData(60, 40, false, 60, 40, 9)]      // the other is closed: it waits at its full wall
    public void Worker_TakesEachLoadToTheEmptiestOpenWallOfItsSide_AndMovesOnWhenOneFills(int own, int other, bool otherOpen, int ownAfter, int otherAfter, int top)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Runtime.Store.SetInt("Wall_Build_Count_1", own);
        host.Runtime.Store.SetInt("Wall_Build_Count_2", other);
        WallController a = null, b = null;
        AssistantRig worker = null;
        host.LoadScene(s =>
        {
            var factory = SupplyContent.CreateFactory(s, Vector3.Zero);
            factory.MachineAnimator.Speed = 0f;
            a = Wall(s, new Vector3(6, 0, 12), 60, 1);
            b = Wall(s, new Vector3(-6, 0, 12), 60, 2);
            var gc = s.Create("GC").Hidden().AddComponent<GameController>();
            gc.Loading = true;
            a.GC = gc; b.GC = gc;
            var load = factory.LoadPoint(0);
            worker = SupplyContent.CreateAssistant(s, factory, a, load, load, new Vector3(load.X, 0, 10));
            worker.PC.Walls = new[] { a, b };
            worker.PC.UnloadPoints = new[] { worker.Pos_2, Build.Node(s, "Pos_2_B", null, new Vector3(load.X - 12, SupplyContent.WalkHeight, 10)).Transform };
            worker.Root.SetActive(true);
        });
        foreach (var w in new[] { a, b }) { w.PreLoading(); w.Loading(2); }
        if (!otherOpen) b.SceneObject.GetChild(0).SetActive(false);

        Assert.True(host.Until(() => worker.PC.Count == 9, 2));
        // Until the pack is empty (it then rests a second before walking back), or long enough to see it wait.
        host.Until(() => worker.PC.Count < 0, 15);
        Assert.Equal(ownAfter, a.Build_Count);
        Assert.Equal(otherAfter, b.Build_Count);
        Assert.Equal(top, worker.PC.Count);
    }

    /// <summary>In the game, each tent's worker serves the walls of the tent's side, and the tent shows them while the character is near.</summary>
    [Theory]
    [InlineData(0, "west", false, 1)]
    [InlineData(0, "west", true, 2)]        // its outer pillar bought: the flank wall is open too
    [InlineData(1, "east", false, 1)]
    public void Tent_ShowsTheWallsItsWorkerServes_WhileTheCharacterIsNear(int tent, string side, bool outerPillar, int openWalls)
    {
        string outer = "Stolb_" + (tent == 0 ? 0 : Battlefield.PillarX.Length - 1) + "_Open";
        using var g = new GameLaunch(GameLaunch.NewDir(outerPillar ? "{\"Lvl\":2,\"" + outer + "\":1}" : "{\"Lvl\":2}"));
        g.Frame();
        var t = g.W.Defense.Tents[tent];
        var pc = g.W.Assistants[tent].PC;
        float x = Battlefield.TentPads[tent].X;
        Assert.Equal(2, pc.Walls.Length);
        foreach (var wall in pc.Walls) Assert.Equal(System.MathF.Sign(x), System.MathF.Sign(wall.Transform.Position.X));
        Assert.Contains(pc.WC, pc.Walls);

        var coverage = t.SpotRoot.Find("Coverage");
        var body = g.W.Player.PlayerObject.Transform;
        g.Frame();
        Assert.False(coverage.ActiveSelf);                  // from the start point, far from the tent
        body.Position = new Vector3(x, body.Position.Y, Battlefield.TentPads[tent].Z - 3f);
        g.Frame();
        Assert.True(coverage.ActiveSelf);
        // A marker for each open wall of the side: the flank wall is closed until its outer pillar stands.
        int shown = 0;
        for (int i = 0; i < coverage.ChildCount; i++) if (coverage.GetChild(i).ActiveSelf) shown++;
        int open = 0;
        foreach (var wall in pc.Walls) if (wall.SceneObject.GetChild(0).ActiveSelf) open++;
        Assert.Equal(openWalls, open);
        Assert.Equal(open, shown);
        var labels = new System.Collections.Generic.List<Label3D>();
        t.SpotRoot.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.SceneObject.ActiveInHierarchy && l.Text == "Worker builds the " + side + " walls");
    }
}
