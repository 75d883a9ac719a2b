/*
 * Drives a turret on a headless battlefield and checks which enemy it holds, how often it hits,
 * and how its moving parts behave with and without a target. A test builds a TurretScene, places
 * enemies through the helpers imported from DefenseEnemies, advances simulated time with Steps,
 * Seconds or Until, and then reads the turret's target, an enemy's health or a part's rotation.
 * Each test owns its scene and disposes the host with it, so nothing carries over from one to the
 * next.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Player;
using Xunit;
using static Brickhold.Game.Tests.DefenseEnemies;

namespace Brickhold.Game.Tests;

public class DefenseTurretTests
{
    /// <summary>The turret's mount height on a pillar; the turret stands over the origin.</summary>
    static readonly Vector3 MountAt = new Vector3(0, 4.26f, 0);

    sealed class TurretScene : System.IDisposable
    {
        public readonly HeadlessHost Host = new HeadlessHost(seed: 1);
        public readonly EnemyField Field;
        public TurelController TC;

        public TurretScene(int level, System.Action<TurelController> tune = null)
        {
            // The callback works on its own parameter, because the Field member is assigned only
            // when Load returns. TC is set inside the callback, while the scene is being built.
            Field = EnemyFixtures.Load(Host, f =>
            {
                var t = DefenseContent.Templates(f.Scene);
                var mount = Build.Node(f.Scene, "Mount", null, MountAt);
                // Levels count from 1 and the bullet array from 0: level 1 takes element 0, level
                // 8 element 7.
                TC = DefenseContent.TurretModel(f.Scene, mount.Transform, level, t.TurretBullets[level - 1]);
                tune?.Invoke(TC);
            });
        }

        public void Dispose() => Host.Dispose();
    }

    public enum Release { Leaves, Dies, Destroyed }

    [Theory]
    [InlineData(Release.Leaves)]
    [InlineData(Release.Dies)]
    [InlineData(Release.Destroyed)]
    public void TwoEnemiesInRange_TheFirstIsKept_UntilReleased_ThenTheSecondIsTakenAtTheNextStep(Release how)
    {
        using var f = new TurretScene(level: 1);
        var first = Stand(f.Field, new Vector3(0, 0, 9f));
        f.Host.Steps(2);
        Assert.Same(first.ShotTransform, f.TC.ActiveTransform);
        Assert.Same(f.TC, first.FirstTurret);

        // A nearer enemy, and a third one passing through the range, change nothing.
        var second = Stand(f.Field, new Vector3(2f, 0, 4f));
        // Ground distances from the turret are 9 for the first enemy, about 4.5 for the second and
        // about 7.1 for this one, so a turret that picked the nearest would switch here.
        var passer = Stand(f.Field, new Vector3(-5f, 0, 5f));
        f.Host.Steps(3);
        Teleport(passer, new Vector3(-60f, 0, 0));
        f.Host.Steps(3);
        Assert.Same(first.ShotTransform, f.TC.ActiveTransform);
        Assert.Null(second.FirstTurret);

        switch (how)
        {
            case Release.Leaves: Teleport(first, new Vector3(60f, 0, 0)); break;
            // Death must clear the target within the call itself, so it is checked before any
            // step. The other two releases are judged only after the steps below.
            case Release.Dies: first.ShotVoid(5000f); Assert.False(f.TC.ActiveTransform); break;
            case Release.Destroyed: SceneObject.Destroy(first.SceneObject); break;
        }
        // The second enemy has stood in range since before the release, so the turret must find it
        // without a fresh entry into its range.
        f.Host.Steps(2);
        Assert.Same(second.ShotTransform, f.TC.ActiveTransform);
        Assert.Same(f.TC, second.FirstTurret);
    }

    [Theory]
    [InlineData(1)]     // recoiling barrel: the fire animation plays once per shot and clears itself
    [InlineData(6)]     // spinning cluster: spins from the first shot on
    public void EngagedTurret_FiresOnEveryPassWhoseRayMeetsTheEnemy_AtItsCooldown(int level)
    {
        using var f = new TurretScene(level);
        var e = Stand(f.Field, new Vector3(0, 0, 9f));
        f.Host.Seconds(1.0);                            // the barrel closes in
        float before = e.Health;
        float cooldown = f.TC.Cooldown;
        int passes = 12;
        f.Host.Seconds(cooldown * passes);
        float damage = f.TC.Bullet_Object.GetComponent<BulletController>().Damage;
        // Health lost divided by one bullet's damage gives the number of hits. With 12 passes the
        // accepted range is 10.99 to 13.01; the odd hundredth absorbs float rounding.
        float hits = (before - e.Health) / damage;
        // Bullets in flight at either end of the window account for one pass at most.
        Assert.InRange(hits, passes - 1.01f, passes + 1.01f);

        // The row for level 1 takes the recoil branch, where there is no spinner; the row for
        // level 6 takes the other.
        if (level < 6)
        {
            Assert.Null(f.TC.RotateController);
            var anim = f.TC.MyAnim;
            // The next shot is at most one cooldown away, plus slack. Its time is noted as soon as
            // the flag rises, so that the length of the recoil can be measured.
            Assert.True(f.Host.Until(() => anim.GetBool("Active"), cooldown + 0.1));
            double shot = f.Host.Clock.Time;
            Assert.True(f.Host.Until(() => !anim.GetBool("Active"), cooldown));
            Assert.InRange(f.Host.Clock.Time - shot, 0.1, 0.3);     // the recoil's end event cleared it
            Assert.Equal("Idle", anim.CurrentState);
        }
        else
        {
            var spinner = f.TC.RotateController;
            Assert.True(spinner.RotateBool);
            var q = spinner.Transform.LocalRotation;
            f.Host.Steps(1);
            // The two rotations lie exactly one step apart, so SpeedX is compared as an angle per
            // step.
            Assert.InRange(Transform.Angle(q, spinner.Transform.LocalRotation), spinner.SpeedX - 0.01f, spinner.SpeedX + 0.01f);
        }
    }

    [Fact]
    public void Spinner_StopsOnlyAtAPassWithATargetWhoseRayMeetsNothing_AndKeepsSpinningWhileIdle()
    {
        using var f = new TurretScene(level: 8);
        var e = Stand(f.Field, new Vector3(0, 0, 9f));
        f.Host.Seconds(1.0);
        var spinner = f.TC.RotateController;
        Assert.True(spinner.RotateBool);

        Teleport(e, new Vector3(60f, 0, 0));            // gone: the turret goes idle, the cluster keeps spinning
        f.Host.Seconds(1.0);
        Assert.False(f.TC.ActiveTransform);
        Assert.True(spinner.RotateBool);

        // A new target behind the turret: the frozen barrel still points north, so its ray meets nothing.
        f.TC.RotateSpeed_X = 0; f.TC.RotateSpeed_Y = 0;
        var behind = Stand(f.Field, new Vector3(0, 0, -9f));
        f.Host.Seconds(1.0);
        // Taking a target and having the barrel's ray meet it are separate things: the enemy is
        // held here although the turret cannot turn to it, and that combination stops the cluster.
        Assert.Same(behind.ShotTransform, f.TC.ActiveTransform);
        Assert.False(spinner.RotateBool);
        Assert.Equal(1000f, behind.Health);
    }

    [Fact]
    public void Idle_TurningPartSettlesOnWorldForward_AndTheBarrelOnItsRestPoint()
    {
        using var f = new TurretScene(level: 3);
        // Both parts start far off their rest, and no enemy is placed, so only the idle motion can
        // bring them back.
        f.TC.Y_Transform.Rotation = Euler.ToQuaternion(0, 130f, 0);
        f.TC.X_Transform.Rotation = Euler.ToQuaternion(-40f, -70f, 0);
        f.Host.Seconds(3.0);
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.999
        // means within about 2.6 degrees.
        Assert.True(Vector3.Dot(f.TC.Y_Transform.Forward, Vector3.UnitZ) > 0.999f);
        var toRest = Vector3.Normalize(f.TC.ZeroX.Position - f.TC.X_Transform.Position);
        Assert.True(Vector3.Dot(f.TC.X_Transform.Forward, toRest) > 0.999f);
    }
}
