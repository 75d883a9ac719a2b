using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

/// <summary>Bullets fired from a template come back to it when their flight ends, and fly again as new.</summary>
public class BulletReuseTests
{
    [Fact]
    public void BulletThatHit_FliesAgainFromTheMuzzle_WithTheTemplatesDamageOfTheMoment()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController enemy = null;
        var rig = Load(host, new Vector3(0, 0, -50), (s, r) => enemy = Enemy(s, r, new Vector3(0, 0, 6), HiddenGC(s)));
        var template = rig.BulletTemplate;
        template.Damage = 1.5f;
        var muzzle = new Vector3(0, 1.5f, 0);
        var first = BulletController.Fire(template.SceneObject, muzzle, Quaternion.Identity);
        host.Steps(15);
        Assert.True(first, "a bullet back from flight is kept");
        Assert.False(first.ActiveSelf);
        Assert.Equal(0.625f, enemy.Fill_Moover.LocalScale.X, 4);

        template.Damage = 1f;
        var second = BulletController.Fire(template.SceneObject, muzzle, Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(muzzle, second.Transform.Position);
        host.Steps(15);
        // It hit again (it was no longer spent), for the new damage: 4 − 1.5 − 1 of 4.
        Assert.Equal(0.375f, enemy.Fill_Moover.LocalScale.X, 4);
        Assert.False(second.ActiveSelf);
        // Two shots in the air at once are two bullets.
        var a = BulletController.Fire(template.SceneObject, muzzle, Quaternion.Identity);
        var b = BulletController.Fire(template.SceneObject, muzzle + Vector3.UnitX * 5, Quaternion.Identity);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void TurretBullet_AtTheEndOfItsLife_IsKeptForTheNextShot()
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject template = null;
        host.LoadScene(s =>
        {
            var holder = s.Create("Templates").Hidden();
            template = DefenseContent.TurretBullet(s, holder.Transform, 1);
        });
        var first = BulletController.Fire(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(host.Until(() => !first.ActiveSelf, 3), "the bullet's life clip ends its flight");
        Assert.True(first);
        var second = BulletController.Fire(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Same(first, second);
        // Its life clip starts over: it flies its whole life again.
        host.Seconds(1.0);
        Assert.True(second.ActiveSelf);
        Assert.True(host.Until(() => !second.ActiveSelf, 1));
    }
}
