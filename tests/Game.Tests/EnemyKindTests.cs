/*
 * Checks runners and brutes against the ordinary and big enemies: health, pace, blows, push,
 * reward and how they arrive. Field sets up a battlefield with one gate, and the two shares choose
 * what it sends: 1 makes every enemy that kind, 0 keeps the kind out. A test waits in simulated
 * time for the gate to send something, then measures the enemy or hits it directly.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Xunit;
using static Brickhold.Game.Tests.EnemyFixtures;

namespace Brickhold.Game.Tests;

public class EnemyKindTests
{
    const int Hp1 = 20, Hp2 = 60, Damage2 = 5;

    static (EnemyField f, EnemySpawner sp) Field(HeadlessHost host, float runners, float brutes)
    {
        EnemySpawner sp = null;
        var f = Load(host, f =>
        {
            var at = new Vector3(0, 0, 60);
            sp = EnemyContent.Spawner(f.Scene, "Gate", at, 180f, new Vector3(0, 0, 20), new Vector3(0, 0, -20), f.Templates, f.GC);
            // Equal bounds fix the pause at 3 seconds, which is why the tests can expect the first
            // enemy within 3.1.
            sp.Cooldown_Min = sp.Cooldown_Max = 3f;
            // Zero bounds switch off the counted big enemies, so the shares alone decide the kind.
            sp.Big_Min_Max = sp.Big_Mob_Max = 0;
            sp.HP_1 = Hp1; sp.HP_2 = Hp2; sp.Damage_1 = 2; sp.Damage_2 = Damage2;
            sp.Runner_Share = runners; sp.Brute_Share = brutes;
            // The quota lies far above what any test here spawns, so it does not end the wave
            // early.
            f.GC.Max_Mobs = 100;
        });
        sp.StartVoid();
        return (f, sp);
    }

    /// <summary>
    /// Distance covered in one second, which equals the speed only while the enemy walks straight
    /// and unhindered. The gate and both waypoints lie on one line, so that holds here.
    /// </summary>
    static float Pace(HeadlessHost host, EnemyController e)
    {
        var from = e.Transform.Position;
        host.Seconds(1);
        return Vector3.Distance(from, e.Transform.Position);
    }

    [Fact]
    public void Runners_ComeInGroups_Fast_Light_OneBrickABlow_AndAreKilledByWhatKillsTheOthers()
    {
        using var host = new HeadlessHost(seed: 2);
        var (f, sp) = Field(host, runners: 1f, brutes: 0f);
        Assert.True(host.Until(() => sp.LastEnemy, 3.1));
        var first = sp.LastEnemy;
        // The group: two more, a short pause apart, long before the next ordinary pause is over.
        Assert.True(host.Until(() => CountRoots(f.Scene, EnemyKinds.RunnerName + "(Clone)") == 3, EnemyKinds.GroupPause * 2 + 0.1));
        var e = first.GetComponent<EnemyController>();
        Assert.Equal(EnemyKind.Runner, e.Kind);
        Assert.Equal(EnemyKinds.RunnerHealth(Hp1), e.Hp_Max);
        // The line above follows the rule wherever it goes; this one pins the result, half of 20,
        // which is 10.
        Assert.Equal(Hp1 / 2, (int)e.Hp_Max);
        Assert.Equal(1, e.Damage);
        Assert.Equal(EnemyContent.OrdinarySpeed * 1.6f, Pace(host, e), 1);

        // A bullet pushes it back; a kill pays its reward and counts as a runner's.
        var before = e.Transform.Position;
        e.Push(new Vector3(0, 0, 1));
        Assert.Equal(EnemyKinds.RunnerHitPush, Vector3.Distance(before, e.Transform.Position), 3);
        int balance = f.GC.Balance;
        // A hit equal to the full health kills, so nothing needs to be left over.
        e.ShotVoid(e.Hp_Max);
        Assert.True(e.IsDead);
        Assert.Equal(balance + EnemyKinds.RunnerReward, f.GC.Balance);
    }

    [Fact]
    public void Brutes_AreSlow_ThreeBigEnemiesOfHealth_SeveralBricksABlow_UnmovedByBullets_AndPayMost()
    {
        using var host = new HeadlessHost(seed: 2);
        var (f, sp) = Field(host, runners: 0f, brutes: 1f);
        Assert.True(host.Until(() => sp.LastEnemy, 3.1));
        var e = sp.LastEnemy.GetComponent<EnemyController>();
        Assert.Equal(EnemyKinds.BruteName + "(Clone)", e.SceneObject.Name);
        Assert.Equal(EnemyKind.Brute, e.Kind);
        // Three times 60 gives 180, the figure that the two hits below are measured against.
        Assert.Equal(3 * Hp2, e.Hp_Max);
        Assert.True(e.Damage > Damage2);
        Assert.True(Pace(host, e) < EnemyContent.BigSpeed);
        Assert.True(e.MyRB.Mass > f.Templates.BigSC.MyRB.Mass);

        var before = e.Transform.Position;
        e.Push(new Vector3(0, 0, 1));
        // No step runs between the push and this check, so walking cannot blur it and the
        // positions must be exactly equal.
        Assert.Equal(before, e.Transform.Position);
        int balance = f.GC.Balance;
        e.ShotVoid(Hp2);                               // a big enemy's whole health: the brute stands
        Assert.False(e.IsDead);
        // The first hit left 180 - 60 = 120; this one takes exactly that, and reaching zero counts
        // as death.
        e.ShotVoid(2 * Hp2);
        Assert.True(e.IsDead);
        Assert.Equal(balance + EnemyKinds.BruteReward, f.GC.Balance);
        Assert.True(EnemyKinds.BruteReward > EnemyContent.BigReward && EnemyKinds.RunnerReward < EnemyContent.OrdinaryReward);
    }

    [Fact]
    public void CampaignLevels_WithoutShares_SpawnNeitherKind()
    {
        using var host = new HeadlessHost(seed: 2);
        var (f, sp) = Field(host, runners: 0f, brutes: 0f);
        // Six pauses of 3 seconds end at 18; the extra half second covers late frames, and a
        // seventh enemy is not due until about 21.
        host.Seconds(3 * 6 + 0.5);
        Assert.Equal(6, CountRoots(f.Scene, EnemyContent.OrdinaryName + "(Clone)"));
        Assert.Equal(0, CountRoots(f.Scene, EnemyKinds.RunnerName + "(Clone)") + CountRoots(f.Scene, EnemyKinds.BruteName + "(Clone)"));
    }
}
