using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// A wall with no laid brick is a gap: enemies walk through it, an enemy whose blow takes the last
/// brick walks on at the end of that blow, and a laid brick closes the wall again. The wall of the
/// fixture runs along x at z = 0; enemies come from the north (+z) and aim at points in the south.
/// </summary>
public class EnemyWallGapTests
{
    static readonly Vector3 Start = new Vector3(0, 1.5f, 8);

    /// <summary>A real wall with <paramref name="laid"/> bricks restored, and an enemy template to clone.</summary>
    static (WallFixture w, EnemyTemplates t) Field(int laid)
    {
        EnemyTemplates t = null;
        var w = new WallFixture(extra: s => t = EnemyContent.Create(s));
        w.Host.Runtime.Store.SetInt("Wall_Build_Count_" + WallFixture.WallIndex, laid);
        w.Load(3);
        w.Host.Frame();
        return (w, t);
    }

    static EnemyController Spawn(WallFixture w, EnemyTemplates t, bool sensing = true)
    {
        var s = w.Host.Runtime.Scene;
        var sc = t.OrdinarySC;
        // Both waypoints far in the south: the enemy walks straight at the wall and keeps to the path.
        sc.SetPos(Build.Node(s, "P1", null, new Vector3(0, 1.5f, -40)).Transform, Build.Node(s, "P2", null, new Vector3(0, 1.5f, -80)).Transform, 1, 50);
        sc.Speed = EnemyContent.OrdinarySpeed;
        var clone = SceneObject.Instantiate(sc.SceneObject);
        clone.Transform.Position = Start;
        clone.SetActive(true);
        var e = clone.GetComponent<EnemyController>();
        if (!sensing) e.MyTrigger.SceneObject.SetActive(false);
        return e;
    }

    [Fact]
    public void EmptyWall_IsWalkedThrough_WithoutAStop()
    {
        var (w, t) = Field(0);
        using var _ = w;
        var e = Spawn(w, t);
        bool stopped = false;
        Assert.True(w.Host.Until(() => { stopped |= !e.Walking; return e.Transform.Position.Z < -3f; }, 8));
        Assert.False(stopped);
        Assert.False(e.MyTrigger.BrickActive);
        Assert.False(e.MyAnimator.GetBool("HandAttack"));
    }

    [Fact]
    public void LastBrickKnockedOut_TheStrikerWalksOnAtTheEndOfItsBlow_AndALaidBrickClosesTheWallAgain()
    {
        var (w, t) = Field(1);
        using var _ = w;
        var first = Spawn(w, t);
        Assert.True(w.Host.Until(() => !first.Walking, 5));
        Assert.Same(w.WC, first.WC);

        // One blow takes the only brick; the clip's end sends the enemy on through the gap.
        Assert.True(w.Host.Until(() => w.WC.WallCount == 0, EnemyContent.OrdinaryAttack + 0.2));
        Assert.True(w.Host.Until(() => first.Walking, EnemyContent.OrdinaryAttack + 0.2));
        Assert.True(w.Host.Until(() => first.Transform.Position.Z < -3f, 8));
        Assert.False(first.MyTrigger.BrickActive);

        // Bricks laid again: the next enemy is stopped and strikes.
        w.Host.Runtime.Store.SetInt("Wall_Build_Count_" + WallFixture.WallIndex, 30);
        w.WC.ReloadVoid();
        var second = Spawn(w, t);
        Assert.True(w.Host.Until(() => !second.Walking, 5));
        Assert.Same(w.WC, second.WC);
        Assert.InRange(second.Transform.Position.Z, 0.5f, 3f);
        w.Host.Seconds(EnemyContent.OrdinaryAttack * 3);
        Assert.False(second.Walking);
        Assert.InRange(w.WC.WallCount, 25, 29);
    }

    // Without its sensing trigger nothing tells the enemy to stop: only the bricks themselves can hold it.
    [Theory]
    [InlineData(0, true)]      // no invisible blocker is left in an empty wall's space
    [InlineData(60, false)]    // a full wall is solid
    public void WallSpace_IsSolidExactlyWhileBricksAreLaid(int laid, bool passes)
    {
        var (w, t) = Field(laid);
        using var _ = w;
        var e = Spawn(w, t, sensing: false);
        w.Host.Seconds(6);
        if (passes) Assert.True(e.Transform.Position.Z < -5f, $"z = {e.Transform.Position.Z}");
        else Assert.InRange(e.Transform.Position.Z, 0.2f, 2f);
    }
}
