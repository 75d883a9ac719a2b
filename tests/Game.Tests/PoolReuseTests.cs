/*
 * Checks that pooled enemies, shells and barrel projectiles carry nothing over from an earlier
 * life. The usual path is to take a clone from the pool, use it up, let a few steps pass, take
 * again, and compare the result with a clone instantiated outside the pool. Assert.Same proves
 * that the very same object came back, without which the comparison would show nothing about
 * reuse. Further tests look at turrets and the character that aimed at a gone enemy, and at reuse
 * and kill counts over several autoplayed levels.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>Enemies and shells come back from their pool as new clones would be, and nothing that knew them in a past life mistakes them.</summary>
public class PoolReuseTests
{
    static readonly Vector3 Spot = new Vector3(20, 1.5f, 40);

    sealed class Field
    {
        public EnemyField Enemies;
        public DefenseTemplates Defense;
    }

    /// <summary>
    /// Enemies is set inside the callback as well, because extra runs before EnemyFixtures.Load
    /// returns and already needs the scene and both sets of templates.
    /// </summary>
    static Field Load(HeadlessHost host, Action<Field> extra = null)
    {
        var f = new Field();
        f.Enemies = EnemyFixtures.Load(host, e =>
        {
            f.Enemies = e;
            f.Defense = DefenseContent.Templates(e.Scene);
            extra?.Invoke(f);
        });
        return f;
    }

    static EnemyController Template(EnemyField f, string kind) => kind switch
    {
        "enemy" => f.Templates.OrdinarySC,
        "big enemy" => f.Templates.BigSC,
        "runner" => f.Templates.RunnerSC,
        _ => f.Templates.BruteSC,
    };

    /// <summary>As a spawner brings one out: path, damage and health on the template, then taken from the pool and shown.</summary>
    static EnemyController Bring(EnemyField f, EnemyController template, Vector3 at, bool pooled = true)
    {
        // The path marker is found by name and reused, so a pooled and a fresh enemy brought to
        // the same place share one path and cannot differ by it.
        var here = f.Scene.Find("Here " + at) ?.Transform ?? f.Point("Here " + at, at);
        template.SetPos(here, here, 1, 4);
        // Speed 0 keeps the enemy where it is put. The values go on the template before the clone
        // is taken, so a reused enemy has to pick them up from there too.
        template.Speed = 0f;
        var o = pooled ? Pool.Take(template.SceneObject) : SceneObject.Instantiate(template.SceneObject);
        o.Transform.Position = at;
        o.SetActive(true);
        return o.GetComponent<EnemyController>();
    }

    /// <summary>Hit (the flash runs), pushed, then killed; its death clip ends its life.</summary>
    static void Kill(HeadlessHost host, EnemyController e)
    {
        // The first hit must be survivable: it takes 1 of the 4 health given by Bring, so the
        // flash is under way and leaves state behind when the second hit kills.
        e.ShotVoid(1);
        host.Steps(2);
        e.ShotVoid(100);
        var o = e.SceneObject;
        Assert.True(host.Until(() => !o, 5), "the death clip ends the enemy's life");
        host.Steps(2);                                  // its old contacts end before it can come back
    }

    static void AssertLikeNew(SceneObject used, SceneObject fresh)
    {
        // The states are compared element by element and in order, so an extra, missing or moved
        // entry fails too; Diff then names the difference.
        var want = TreeState.Of(fresh);
        var got = TreeState.Of(used);
        Assert.True(want.SequenceEqual(got), TreeState.Diff(want, got));
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("big enemy")]
    [InlineData("runner")]
    [InlineData("brute")]
    public void DeadEnemy_ComesBackAsANewCloneWouldBe(string kind)
    {
        using var host = new HeadlessHost(seed: 1);
        var f = Load(host).Enemies;
        var template = Template(f, kind);
        int kills = 0;
        f.GC.Killed += _ => kills++;
        var first = Bring(f, template, Spot);
        host.Steps(3);
        Kill(host, first);
        Assert.Equal(1, kills);
        Assert.Equal(1, Pool.SpareCount(template.SceneObject));

        // Both stand at the same new spot, so position cannot tell them apart, and the pooled one
        // is compared before any step lets the two drift.
        var again = Bring(f, template, Spot + Vector3.UnitX * 30);
        var fresh = Bring(f, template, Spot + Vector3.UnitX * 30, pooled: false);
        Assert.Same(first, again);
        Assert.False(again.IsDead);
        Assert.Equal(4f, again.Health);
        Assert.Equal("Enemy", again.SceneObject.Tag);
        AssertLikeNew(again.SceneObject, fresh.SceneObject);
        // It lives its second life in full: it dies again and is counted again.
        SceneObject.Destroy(fresh.SceneObject);
        Kill(host, again);
        Assert.Equal(2, kills);
    }

    [Fact]
    public void ShellAndItsBlast_ComeBackAsNew_AndTheBlastHurtsItsPastVictimAgain()
    {
        using var host = new HeadlessHost(seed: 1);
        var field = Load(host);
        var f = field.Enemies;
        var template = field.Defense.Shells[0];
        float damage = template.BombObject.GetComponent<BombSC>().Damage;
        var victim = DefenseEnemies.Stand(f, new Vector3(Spot.X, 0, Spot.Z));
        // Set on the template before the first clone is taken, so the pooled and the fresh shell
        // both carry the same cooldown.
        template.Cooldown = 0.3f;

        var shell = Pool.Take(template.SceneObject);
        shell.Transform.Position = new Vector3(Spot.X, 0, Spot.Z);
        Assert.True(host.Until(() => !shell, 4), "the shell goes after its crater's linger");
        Assert.Equal(1000f - damage, victim.Health);
        host.Steps(2);

        var again = Pool.Take(template.SceneObject);
        again.Transform.Position = new Vector3(Spot.X, 0, Spot.Z);
        var fresh = SceneObject.Instantiate(template.SceneObject);
        fresh.Transform.Position = new Vector3(Spot.X, 0, Spot.Z);
        Assert.Same(shell, again);
        AssertLikeNew(again, fresh);
        // The fresh shell must go before it bursts, or its blast would also hurt the victim and
        // the total below would be three times the damage instead of two.
        SceneObject.Destroy(fresh);
        Assert.True(host.Until(() => !again, 4));
        Assert.Equal(1000f - 2 * damage, victim.Health);
    }

    [Fact]
    public void BarrelProjectile_ComesBackAsNew()
    {
        using var host = new HeadlessHost(seed: 1);
        var field = Load(host);
        var template = field.Defense.ArtProjectile.SceneObject;
        var first = Pool.Take(template, Spot, Quaternion.Identity);
        host.Seconds(0.5);
        // Ended in mid-flight, half a second in, so its motion and timers are part used.
        // Destroying a clone taken from the pool hands it back, as the Assert.Same below shows.
        SceneObject.Destroy(first);
        host.Steps(3);
        var again = Pool.Take(template, Spot, Quaternion.Identity);
        var fresh = SceneObject.Instantiate(template, Spot, Quaternion.Identity);
        Assert.Same(first, again);
        AssertLikeNew(again, fresh);
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("removed")]             // alive, as a restart clears the field
    [InlineData("removed while down")]  // the character's sensor hidden meanwhile, then the restart
    public void ThoseThatAimedAtAGoneEnemy_DoNotFollowItIntoItsNextLife(string how)
    {
        using var host = new HeadlessHost(seed: 1);
        var turrets = new List<TurelController>();
        var field = Load(host, f =>
        {
            // Three turrets round one spot: the enemy itself keeps only the first and the latest.
            for (int i = 0; i < 3; i++)
            {
                // The mounts stand at x = -4, 0 and 4. The middle turret is the hard case, as the
                // enemy has no reference through which to tell it that it is gone.
                var mount = Build.Node(f.Enemies.Scene, "Mount" + i, null, new Vector3(i * 4 - 4, 4.26f, 0));
                turrets.Add(DefenseContent.TurretModel(f.Enemies.Scene, mount.Transform, 1, f.Defense.TurretBullets[0]));
            }
        });
        var f = field.Enemies;
        // The character stands near, its sensor round the enemy.
        f.Player.Transform.Position = new Vector3(0, 1.5f, 1);
        // The enemy comes 7 units from the character, inside the radius of 9; its next life starts
        // at Spot, about 44 units away, so the sensor has no reason to pick it up again.
        Build.SphereTrigger(f.PT.SceneObject, 9f);
        var e = Bring(f, f.Templates.OrdinarySC, new Vector3(0, 1.5f, 8));
        host.Steps(3);
        Assert.All(turrets, t => Assert.Same(e.ShotTransform, t.ActiveTransform));
        f.PT.ActiveTransform = e.Transform;             // the character has it in its sights

        if (how == "killed") Kill(host, e);
        else
        {
            if (how == "removed while down")
            {
                f.PT.SceneObject.SetActive(false);
                host.Steps(3);
            }
            // The restart clears the field and shows the sensor again in one go.
            SceneObject.Destroy(e.SceneObject);
            f.PT.SceneObject.SetActive(true);
            host.Steps(3);
        }
        var again = Bring(f, f.Templates.OrdinarySC, Spot);
        Assert.Same(e, again);
        host.Steps(3);
        // The reused enemy keeps the same ShotTransform object, so a turret that had merely held
        // on to its old target would be caught here.
        Assert.All(turrets, t => Assert.NotSame(e.ShotTransform, t.ActiveTransform));
        Assert.False(f.PT.ActiveTransform);
        Assert.Null(again.FirstTurret);
        Assert.Null(again.LatestTurret);
    }

    [Fact]
    public void RealWaves_ReuseTheirDead_AndEveryDeathCountsOnce()
    {
        using var game = new AutoplayGame(seed: 2);
        game.UntilWatched();
        var gc = game.App.World.GC;
        int killed = 0;
        gc.Killed += _ => killed++;
        var objects = new HashSet<SceneObject>();
        var dead = new HashSet<SceneObject>();
        var live = new List<SceneObject>();
        int comebacks = 0;
        int startLevel = game.Session.Level;
        // The limit on game seconds ends the loop if play gets stuck; the level check after it
        // then fails instead of the test hanging.
        while (game.Session.Level < startLevel + 3 && game.Session.GameSeconds < 900)
        {
            game.Session.Frame();
            live.Clear();
            game.App.Runtime.Scene.FindAllWithTag("Enemy", live);
            int alive = 0;
            foreach (var o in live)
            {
                objects.Add(o);
                if (o.GetComponent<EnemyController>().IsDead) { dead.Add(o); continue; }
                alive++;
                // Remove succeeds just once for an object seen dead earlier, so a later frame of
                // the same life does not count as another comeback.
                if (dead.Remove(o)) comebacks++;
            }
            Assert.Equal(gc.AliveEnemies, alive);
        }
        Assert.Equal(startLevel + 3, game.Session.Level);
        Assert.True(comebacks > 0, "dead enemies came back for later spawns");
        // Without reuse each kill would need an object of its own, so fewer objects than kills
        // means that some died more than once.
        Assert.True(objects.Count < killed, $"{objects.Count} objects for {killed} kills");
        Assert.Equal(killed, game.Session.Recorder.Levels.Sum(l => l.Kills));
        Assert.Equal(0, game.Session.Violations);
        Assert.Equal(0, game.Session.Exceptions);
    }
}
