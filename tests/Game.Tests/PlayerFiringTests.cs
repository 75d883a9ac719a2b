using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

public class PlayerFiringTests
{
    // The character at the origin faces +z; the enemy stands 7 ahead; a wall of the given height at z = 3.5.
    // A tall wall hides the enemy from the sight ray; a low one lets the sensor see over it while the
    // gun's own ray, at hip height, hits the wall and drops the target again.
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(8f, false, false)]
    [InlineData(1.8f, true, false)]
    public void SightRay_TargetsEnemyInPlainSight_GunFiresOnlyWhenItsRayFindsIt(float wallHeight, bool sighted, bool shoots)
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController enemy = null;
        var rig = Load(host, extra: (s, r) =>
        {
            r.BulletTemplate.Speed = 0;         // shots stay at the muzzle, so they can be counted
            if (wallHeight > 0) Wall(s, new Vector3(0, wallHeight / 2, 3.5f), new Vector3(6, wallHeight, 0.4f));
            enemy = Enemy(s, r, new Vector3(0, 0, 7), HiddenGC(s));
        });
        host.Steps(2);                          // contact begins, then the first stay sights
        Assert.Equal(sighted, rig.PT.ActiveTransform == enemy.Transform);
        Assert.Equal(sighted, rig.PC.Firing);

        host.Seconds(1);
        int shots = CountRoots(host.Scene, "Bullet(Clone)");
        if (shoots) Assert.InRange(shots, 9, 10);
        else Assert.Equal(0, shots);
        // Seen over the low wall, the enemy is taken again in the step after each drop.
        host.Steps(1);
        Assert.Equal(sighted, rig.PT.ActiveTransform == enemy.Transform);
    }

    [Fact]
    public void Firing_FirstShotAfterATenth_ThenTenASecond_StopsWhenTargetLeaves()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController enemy = null;
        var rig = Load(host, extra: (s, r) =>
        {
            r.BulletTemplate.Speed = 0;
            enemy = Enemy(s, r, new Vector3(0, 0, 6), HiddenGC(s));
        });
        host.Steps(2);
        Assert.True(rig.PC.Firing);
        host.Seconds(0.08);
        Assert.Equal(0, CountRoots(host.Scene, "Bullet(Clone)"));
        host.Seconds(0.04);
        Assert.Equal(1, CountRoots(host.Scene, "Bullet(Clone)"));
        host.Seconds(0.5);
        Assert.Equal(6, CountRoots(host.Scene, "Bullet(Clone)"));
        Assert.True(rig.PC.PlayerAnimator.GetBool("Fire"));

        // Out of the sensor: firing stops at once and the body turns back ahead.
        enemy.Transform.Position = new Vector3(0, 0, 40);
        host.Steps(1);
        Assert.False(rig.PT.ActiveTransform);
        Assert.False(rig.PC.Firing);
        Assert.False(rig.PC.PlayerAnimator.GetBool("Fire"));
        host.Seconds(0.5);
        Assert.Equal(6, CountRoots(host.Scene, "Bullet(Clone)"));
    }

    [Fact]
    public void TwoEnemies_FirstSightedStaysTarget_SecondTakenAfterItLeaves()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController a = null, b = null;
        var rig = Load(host, extra: (s, r) =>
        {
            var gc = HiddenGC(s);
            a = Enemy(s, r, new Vector3(-3, 0, 6), gc, "EnemyA");
            b = Enemy(s, r, new Vector3(3, 0, 6), gc, "EnemyB");
            a.Hp_Max = b.Hp_Max = 1000;         // survives the second of fire
        });
        host.Steps(2);
        Assert.Same(a.Transform, rig.PT.ActiveTransform);
        host.Seconds(1);
        Assert.Same(a.Transform, rig.PT.ActiveTransform);

        // The body has turned towards the target, about the vertical only.
        var f = rig.PT.PlayerBody.Forward;
        Assert.Equal(0f, f.Y, 4);
        Assert.True(f.X < -0.3f);

        a.Transform.Position = new Vector3(-3, 0, 60);
        host.Steps(2);
        Assert.Same(b.Transform, rig.PT.ActiveTransform);
    }

    [Fact]
    public void DestroyedTarget_CountsAsNone()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController enemy = null;
        var rig = Load(host, extra: (s, r) => enemy = Enemy(s, r, new Vector3(0, 0, 6), HiddenGC(s)));
        host.Steps(2);
        Assert.True(rig.PC.Firing);
        SceneObject.Destroy(enemy.SceneObject);
        host.Frames(2);
        Assert.False(rig.PT.ActiveTransform);
        Assert.False(rig.PC.Firing);
    }

    // Something ahead of a bullet fired along +z: an enemy stops it; a wall does not; a cleaner removes it.
    [Theory]
    [InlineData("enemy", true)]
    [InlineData("wall+cleaner", true)]
    [InlineData("nothing", false)]
    public void Bullet_HitsOnlyEnemies_CleanersRemoveStrays(string ahead, bool removed)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, new Vector3(0, 0, -50), (s, r) =>
        {
            if (ahead == "enemy") Enemy(s, r, new Vector3(0, 0, 8), HiddenGC(s));
            if (ahead == "wall+cleaner")
            {
                Wall(s, new Vector3(0, 1.5f, 4), new Vector3(4, 3, 0.5f));
                PlayerContent.BulletCleaners(s, Vector3.Zero, new Vector2(20, 20));
            }
        });
        var bullet = SceneObject.Instantiate(rig.BulletTemplate.SceneObject, new Vector3(0, 1.5f, 0), Quaternion.Identity);
        host.Steps(8);
        if (ahead == "wall+cleaner") Assert.True(bullet, "a wall does not stop a bullet");
        host.Steps(12);
        Assert.Equal(removed, !bullet);
        if (!removed) Assert.Equal(20 * PlayerContent.BulletSpeed, bullet.Transform.Position.Z, 3);
    }

    [Fact]
    public void Bullet_DealsItsDamageOnce_ThroughShotVoid()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController enemy = null;
        var rig = Load(host, new Vector3(0, 0, -50), (s, r) => enemy = Enemy(s, r, new Vector3(0, 0, 6), HiddenGC(s)));
        rig.BulletTemplate.Damage = 1.5f;
        SceneObject.Instantiate(rig.BulletTemplate.SceneObject, new Vector3(0, 1.5f, 0), Quaternion.Identity);
        host.Steps(15);
        Assert.Equal(0.625f, enemy.Fill_Moover.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(15, "MoneyParticle_10(Clone)")]
    [InlineData(20, "MoneyParticle_15(Clone)")]
    [InlineData(5, "MoneyParticle_5(Clone)")]
    [InlineData(10, "MoneyParticle_5(Clone)")]
    public void MoneySpawn_PicksEffectByAmount_BesideTheCharacter(int amount, string clone)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, new Vector3(4, 0, 9));
        rig.PT.MoneySpawn(amount);
        var fx = FindRoot(host.Scene, clone);
        Assert.NotNull(fx);
        Assert.True(fx.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, rig.PT.MoneyParticle_5.Transform.Position.Y, 7), fx.Transform.Position);
        Assert.Equal(1, CountRoots(host.Scene, clone));
        // The effect removes its own clone once its coins have gone.
        Assert.True(host.Until(() => !fx, 3));
    }
}
