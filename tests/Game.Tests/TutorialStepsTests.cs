using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The tutorial's steps after the first pick-up: each arrow stays until its step is done or the next one begins.</summary>
public class TutorialStepsTests
{
    [Theory]
    [InlineData(true)]      // the wall is finished first
    [InlineData(false)]     // a pillar is bought while the wall still has room
    public void WallArrow_StaysUntilTheWallIsFullOrAPillarStands_ThenThePadStepNamesThePadAndTheBuyingKeys(bool finishWall)
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        g.Frame();
        var w = g.W;
        var steps = w.GC.ObuchObjl.GetComponent<TutorialSteps>();
        var wallArrow = w.Factory.Obuch2;
        var wall = w.Walls[1];
        wallArrow.SetActive(true);                      // as the first pick-up shows it
        g.Seconds(1);
        Assert.True(wallArrow.ActiveInHierarchy);
        Assert.False(steps.PadArrow.ActiveInHierarchy);

        if (finishWall)
        {
            while (wall.WC.WallCount < wall.Places.ChildCount) wall.WC.BuildingProverka();
            g.Frame();
            Assert.False(wallArrow.ActiveInHierarchy);
            Assert.True(wall.WC.Obj_1.ActiveInHierarchy, "the pillar step begins");
            Assert.False(steps.PadArrow.ActiveInHierarchy);
        }
        var pillar = w.Pillars[0];
        g.Pay(pillar, pillar.SC.Cost);
        g.Frame();
        Assert.False(wallArrow.ActiveInHierarchy);
        Assert.True(steps.PadArrow.ActiveInHierarchy);
        Assert.Equal(TutorialSteps.PadText, steps.PadCaption.Text);
        Assert.Equal(0, steps.Pad.Lvl);

        g.StopOn(steps.Pad);
        g.Frame();
        Assert.Equal(TutorialSteps.BuyText, steps.PadCaption.Text);
        g.GC.MoneyPlus(100);
        g.GC.Stolb_Upgrade();
        g.Frame();
        Assert.Equal(1, steps.Pad.Lvl);
        Assert.False(steps.PadArrow.ActiveInHierarchy);
    }
}
