/*
 * Checks when a spawner sends enemies, which of them are big, when it stops and what a restart
 * leaves behind. AddSpawner places a gate with a fixed pause and no big enemies, and each test
 * then alters only the settings it studies. A spawner has to be started with StartVoid, except the
 * tutorial one, which starts itself. Tests advance the host and observe through LastEnemy, the
 * Spawns counter or the number of clones among the scene's roots.
 */
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;
using static Brickhold.Game.Tests.EnemyFixtures;

namespace Brickhold.Game.Tests;

public class EnemySpawnerTests
{
    /// <summary>
    /// The two waypoints lie 20 and 40 units from the gate along negative Z, whatever its yaw.
    /// Tests that do not concern the quota or a restart pass no controller.
    /// </summary>
    static EnemySpawner AddSpawner(EnemyField f, string name, Vector3 at, float yaw = 0f, bool tutorial = false, GameController gc = null)
    {
        var sp = EnemyContent.Spawner(f.Scene, name, at, yaw, at + new Vector3(0, 0, -20), at + new Vector3(0, 0, -40), f.Templates, gc, tutorial: tutorial);
        sp.Cooldown_Min = sp.Cooldown_Max = 2f;
        sp.Big_Min_Max = sp.Big_Mob_Max = 0;
        return sp;
    }

    [Fact]
    public void TutorialSpawner_StartsItself_EachEnemyOnePauseApart_OnTheSpawnerLine_WithItsValues()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemySpawner sp = null;
        var f = Load(host, f =>
        {
            // The template is parked away from the gate to show where each coordinate comes from:
            // X and Z are the gate's, 10 and 20, while the height of 0.5 is the template's.
            f.Templates.Ordinary.Transform.Position = new Vector3(-50, 0.5f, 3);
            sp = AddSpawner(f, "Gate", new Vector3(10, 0, 20), yaw: 90f, tutorial: true);
            // Set while the scene is being built, because this spawner begins without a call from
            // the test.
            sp.Damage_1 = 2; sp.HP_1 = 7;
        });

        // The pause also comes before the first enemy: nothing at 1.95 seconds, then one within
        // the next tenth.
        host.Seconds(1.95);
        Assert.False(sp.LastEnemy);
        Assert.True(host.Until(() => sp.LastEnemy, 0.1));
        var first = sp.LastEnemy;
        Assert.Equal("Enemy(Clone)", first.Name);
        Assert.True(first.ActiveSelf);
        var p = first.Transform.Position;
        Assert.Equal(10f, p.X, 3); Assert.Equal(0.5f, p.Y, 3); Assert.Equal(20f, p.Z, 3);
        Assert.Equal(90f, Yaw(first.Transform), 1);
        var ec = first.GetComponent<EnemyController>();
        Assert.Equal(2, ec.Damage);
        Assert.Equal(7f, ec.Hp_Max);
        // The waypoints are found by child index, so the order of the gate's children matters.
        Assert.Same(sp.Transform.GetChild(1), ec.Pos1);
        Assert.Same(sp.Transform.GetChild(2), ec.Pos2);

        host.Seconds(1.9);
        Assert.Same(first, sp.LastEnemy);
        Assert.True(host.Until(() => sp.LastEnemy != first, 0.15));
        Assert.Equal(2, CountRoots(f.Scene, "Enemy(Clone)"));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 1.5f)]
    public void Pauses_StayWithinTheirBounds(float min, float max)
    {
        using var host = new HeadlessHost(seed: 3);
        EnemySpawner sp = null;
        var f = Load(host, f => sp = AddSpawner(f, "Gate", new Vector3(0, 0, 30)));
        sp.Cooldown_Min = min; sp.Cooldown_Max = max;
        sp.StartVoid();

        var gaps = new List<double>();
        // The clock is read right after the start, so the first gap is the pause before the first
        // enemy.
        double last = host.Clock.FrameTime;
        int seen = 0;
        while (gaps.Count < 8)
        {
            host.Frame();
            if (sp.Spawns == seen) continue;
            seen = sp.Spawns;
            gaps.Add(host.Clock.FrameTime - last);
            last = host.Clock.FrameTime;
            SceneObject.Destroy(sp.LastEnemy);
        }
        // A wait ends in the first frame at or after its time: up to one frame late.
        foreach (var g in gaps) Assert.InRange(g, min - 1e-4, max + host.FrameTime + 1e-4);
    }

    [Theory]
    [InlineData(5, 8)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void BigEnemy_ComesAtTheDrawnCount_CountedFromStartAndFromEachBigOne(int min, int max)
    {
        using var host = new HeadlessHost(seed: 7);
        EnemySpawner sp = null;
        var f = Load(host, f => sp = AddSpawner(f, "Gate", new Vector3(0, 0, 30)));
        // The short pause only brings 40 spawns quickly; what is measured here is counts, not
        // time.
        sp.Cooldown_Min = sp.Cooldown_Max = 0.05f;
        sp.Big_Min_Max = min; sp.Big_Mob_Max = max;
        sp.StartVoid();

        var bigAt = new List<int>();
        int spawns = 0;
        while (spawns < 40)
        {
            host.Frame();
            if (sp.Spawns == spawns) continue;
            spawns = sp.Spawns;
            if (sp.LastEnemy.Name == "EnemyBig(Clone)") bigAt.Add(spawns);
            SceneObject.Destroy(sp.LastEnemy);
        }

        // Without big enemies the checks below have no meaning: the upper bound would be 0 and the
        // last range would end at -1.
        if (min == 0) { Assert.Empty(bigAt); return; }
        // The upper bound is excluded unless both are equal: 5 and 8 allow gaps of 5 to 7, while 1
        // and 1 make every enemy big.
        int hi = max > min ? max - 1 : min;
        int prev = 0;
        foreach (var n in bigAt)
        {
            Assert.InRange(n - prev, min, hi);
            prev = n;
        }
        // The spawns left after the last big one must be too few to have required another: at most
        // 6 for bounds 5 and 8, none for 1 and 1.
        Assert.InRange(40 - prev, 0, hi - 1);
    }

    [Fact]
    public void QuotaReached_ShowsThatEnemy_ThenStopsEverySpawner()
    {
        using var host = new HeadlessHost(seed: 5);
        EnemySpawner a = null, b = null;
        var f = Load(host, f =>
        {
            a = AddSpawner(f, "GateA", new Vector3(-10, 0, 30), gc: f.GC);
            b = AddSpawner(f, "GateB", new Vector3(10, 0, 30), gc: f.GC);
            // Both gates count towards the same controller, and this array names the spawners it
            // has to stop.
            f.GC.EnemySpawner_Box = new[] { a, b };
            f.GC.Max_Mobs = 5;
        });
        // With pauses this short each gate alone could send more than ten enemies in 10 seconds,
        // so exactly five shows that the quota stopped them.
        a.Cooldown_Min = b.Cooldown_Min = 0.3f;
        a.Cooldown_Max = b.Cooldown_Max = 0.7f;
        a.StartVoid(); b.StartVoid();

        host.Seconds(10);
        Assert.Equal(5, CountRoots(f.Scene, "Enemy(Clone)"));
        Assert.False(a.IsRoutineRunning(EnemySpawner.SpawnRoutine));
        Assert.False(b.IsRoutineRunning(EnemySpawner.SpawnRoutine));
        // The enemy that fills the quota must be shown as well, not left hidden like the template
        // it was cloned from.
        var roots = f.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == "Enemy(Clone)") Assert.True(roots[i].ActiveSelf);
    }

    [Fact]
    public void Restart_RemovesLiveAndDeadEnemies_KeepsTheHiddenTemplatesForTheReplay()
    {
        using var host = new HeadlessHost(seed: 2);
        EnemySpawner sp = null;
        var f = Load(host, f => sp = AddSpawner(f, "Gate", new Vector3(0, 0, 30), gc: f.GC));
        sp.Cooldown_Min = sp.Cooldown_Max = 0.2f;
        sp.StartVoid();
        host.Seconds(0.5);
        // Two pauses of 0.2 fit into the half second, so the restart meets one living enemy and
        // one that was shot.
        sp.LastEnemy.GetComponent<EnemyController>().ShotVoid(100);
        sp.StopVoid();

        f.GC.RestartVoid();
        host.Frame();
        Assert.Equal(0, CountRoots(f.Scene, "Enemy(Clone)"));
        Assert.True(f.Templates.Ordinary);
        Assert.True(f.Templates.Big);

        sp.StartVoid();
        // One pause of 0.2 fits into this time and a second would end at 0.4, so a working replay
        // has exactly one enemy.
        host.Seconds(0.25);
        Assert.Equal(1, CountRoots(f.Scene, "Enemy(Clone)"));
    }
}
