/*
 * Drives enemies through headless runs and checks how they choose a target, walk, strike, take
 * hits and die. Apart from the big enemy at a built wall, which needs a WallFixture, each test
 * builds a HeadlessHost with a fixed seed and calls Load with a callback that spawns the enemy and
 * its two waypoints. The enemy is captured from that callback, so it is null until Load has run.
 * The test then calls the enemy's entry points, such as ShotVoid or PlayerAttack, or lets the host
 * advance time, and reads the resulting state. Expected numbers rest on an ordinary enemy starting
 * with 4 health.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Xunit;
using static Brickhold.Game.Tests.EnemyFixtures;

namespace Brickhold.Game.Tests;

public class EnemyUnitTests
{
    /// <summary>
    /// Height 1.5 is the level enemies keep while walking, so the tests offset x and z alone to
    /// place waypoints.
    /// </summary>
    static readonly Vector3 Origin = new Vector3(0, 1.5f, 0);

    /// <summary>
    /// A waypoint counts as reached below 10 units, not at 10. At 9.9 from the first, the target
    /// moves on to the second; at exactly 10.0 it stays. With both at 9.9 the enemy runs through
    /// the two of them and ends on the player.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 30f, "2")]
    [InlineData(10.0f, 30f, "1")]
    [InlineData(9.9f, 9.9f, "Player")]
    public void Path_SwitchesTarget_OnlyWhenStrictlyCloserThanTen(float toPos1, float toPos2, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f =>
        {
            var p1 = f.Point("1", Origin + new Vector3(0, 0, toPos1));
            var p2 = f.Point("2", Origin + new Vector3(toPos2, 0, 0));
            e = f.Spawn(false, Origin, p1, p2);
        });
        // A few steps are needed because two waypoints may have to be passed in turn, yet so few
        // that walking hardly changes the distances under test.
        host.Steps(3);
        Assert.Equal(expected, e.Target.SceneObject.Name);
        // PastWall must be set together with the player target, and stay false while a waypoint is
        // still ahead.
        Assert.Equal(expected == "Player", e.PastWall);
    }

    // The bar is only drawn, so only a run with a window keeps it square to the camera while the enemy turns.
    [Fact]
    public void HpBar_StaysSquareToTheCamera_WhileTheEnemyTurns_WhenAWindowDraws()
    {
        using var host = new HeadlessHost(seed: 1);
        // The window has to be in place before the steps run, since the bar's rotation is kept up
        // for drawing.
        host.Runtime.Window = new Brickhold.Tests.FlagWindow();
        EnemyController e = null;
        Load(host, f => e = f.Spawn(false, Origin, f.Point("1", Origin + new Vector3(30, 0, 5)), f.Point("2", Origin + new Vector3(-30, 0, 80))));
        // The expected bar rotation is a fixed 45 degree pitch in world space. A bar that merely
        // inherited the enemy's rotation would drift from it as soon as the turn began.
        var facing = Euler.ToQuaternion(45, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            host.Steps(1);
            Assert.True(Transform.Angle(facing, e.HpBar.Transform.Rotation) < 0.01f, $"step {i}: bar at {e.HpBar.Transform.EulerAngles}");
        }
        // Guards against an empty pass: the first waypoint lies at a yaw of about 80 degrees (30
        // across, 5 ahead), so an enemy that had not turned would prove nothing about the bar.
        Assert.True(Transform.Angle(Quaternion.Identity, e.Transform.Rotation) > 45f, "the enemy turned towards its waypoint");
    }

    /// <summary>
    /// The waypoints stand at z 0 and z 20. From z 8 the distances are 8 and 12, so the first wins;
    /// from z 12 they are 12 and 8, so the second does.
    /// </summary>
    [Theory]
    [InlineData(8f, "1")]
    [InlineData(10f, "2")]     // halfway: the second waypoint wins the tie
    [InlineData(12f, "2")]
    public void PlayerExit_ReturnsToTheNearerWaypoint(float z, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f =>
            e = f.Spawn(false, Origin + new Vector3(0, 0, z), f.Point("1", Origin), f.Point("2", Origin + new Vector3(0, 0, 20))));
        // Entering makes the player the target, which gives the exit something to undo.
        e.PlayerEnter();
        Assert.Same(f.Player.Transform, e.Target);
        // Set by hand so that the last check shows PlayerExit clearing the flag, not a flag that
        // was false all along.
        e.MyTrigger.BrickActive = true;

        e.PlayerExit();
        Assert.Equal(expected, e.Target.SceneObject.Name);
        Assert.False(e.MyTrigger.BrickActive);
    }

    /// <summary>
    /// Each row holds the hits and the share of health left, (4 - sum) / 4. One hit of 1.5 leaves
    /// 2.5 / 4 = 0.625, two leave 1 / 4 = 0.25, and 3.9 leaves 0.1 / 4 = 0.025, which is still
    /// alive.
    /// </summary>
    public static TheoryData<float[], float> Hits => new()
    {
        { new[] { 1.5f }, 0.625f },
        { new[] { 1.5f, 1.5f }, 0.25f },
        { new[] { 3.9f }, 0.025f },
        { new[] { 1.5f, 1.5f, 1.5f }, -1f },    // -1: dead
        { new[] { 4f }, -1f },                  // exactly the health left kills
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hits_ShrinkTheBar_AndTheKillingHitRunsTheDeathSteps(float[] hits, float fraction)
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f => e = f.Spawn(false, Origin, f.Point("1", Origin + new Vector3(0, 0, 40)), f.Point("2", Origin + new Vector3(0, 0, 80))));
        // Makes this enemy the current target beforehand, so the check below can tell whether
        // death releases it and a mere wound does not.
        f.PT.ActiveTransform = e.Transform;
        foreach (var h in hits) e.ShotVoid(h);
        host.Frame();

        // The negative fraction is a marker, not a bar size. One flag then drives every check, so
        // each death step is also shown not to happen for a survivor.
        bool dead = fraction < 0;
        Assert.Equal(dead, e.IsDead);
        Assert.Equal(!dead, e.HpBar.ActiveSelf);
        Assert.Equal(!dead, e.MyTrigger.SceneObject.ActiveSelf);
        Assert.Equal(!dead, e.MyCollider.Enabled);
        Assert.Equal(dead, e.MyAnimator.GetBool("Death"));
        Assert.Equal(dead ? 100 + EnemyContent.OrdinaryReward : 100, host.Runtime.Store.GetInt("Money", 100));
        Assert.Equal(!dead, f.PT.ActiveTransform == e.Transform);
        if (dead)
        {
            // A dead enemy gets the same body constraints as a standing one, so it does not go on
            // walking.
            Assert.Equal(EnemyController.StandConstraints, e.MyRB.Constraints);
            // Health is not clamped at zero: three hits of 1.5 take 4 down to -0.5.
            Assert.Equal(4f - Sum(hits), e.Health, 4);
        }
        else Assert.Equal(fraction, e.Fill_Moover.LocalScale.X, 4);
    }

    static float Sum(float[] a) { float s = 0; foreach (var x in a) s += x; return s; }

    /// <summary>
    /// Death must be handled once per enemy however many hits follow. Two enemies are used because
    /// a death counted twice would use up both registered mobs and complete the level while the
    /// second enemy still stands.
    /// </summary>
    [Fact]
    public void SecondHitInTheSameStep_DoesNotPayOrCountTheDeathAgain()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController a = null, b = null;
        var f = Load(host, f =>
        {
            var p1 = f.Point("1", Origin + new Vector3(0, 0, 40));
            var p2 = f.Point("2", Origin + new Vector3(0, 0, 80));
            a = f.Spawn(false, Origin, p1, p2);
            b = f.Spawn(false, Origin + new Vector3(5, 0, 0), p1, p2);
        });
        // One call per enemy, so the level needs two deaths to complete.
        f.GC.SpawnMob();
        f.GC.SpawnMob();
        var lines = host.Runtime.Log.Lines;
        // Log lines from loading are left out by searching from this index on.
        int before = lines.Count;

        // Two bullets land in one physics step: both reach the entry before anything else runs.
        a.ShotVoid(10);
        a.ShotVoid(10);
        host.Frame();
        Assert.Equal(100 + EnemyContent.OrdinaryReward, host.Runtime.Store.GetInt("Money", 100));
        Assert.DoesNotContain(lines.GetRange(before, lines.Count - before), l => l.Contains("trackLevelCompleted: "));

        // The second enemy's death brings the total to two rewards and completes the level. The
        // search starts at the same index as before, so it also proves that completion was logged
        // once over both deaths.
        b.ShotVoid(10);
        Assert.Equal(100 + 2 * EnemyContent.OrdinaryReward, host.Runtime.Store.GetInt("Money", 100));
        Assert.Single(lines.GetRange(before, lines.Count - before), l => l.Contains("trackLevelCompleted: 1"));
    }

    /// <summary>
    /// With two turrets the enemy holds both. With three, the first stays, the third takes the
    /// second's place, and the middle one is in neither field.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Turrets_Register_FirstKept_LatestReplacesTheSecond_EachAimsAtTheShotPoint(int count)
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var turrets = new TurelController[count];
        var f = Load(host, f =>
        {
            e = f.Spawn(false, Origin, f.Point("1", Origin + new Vector3(0, 0, 40)), f.Point("2", Origin + new Vector3(0, 0, 80)));
            // Bare turrets on hidden objects: only their target point takes part.
            for (int i = 0; i < count; i++) turrets[i] = f.Scene.Create("Turret" + i).Hidden().AddComponent<TurelController>();
        });
        foreach (var t in turrets)
        {
            // Registering works both ways: the enemy remembers the turret, and the turret receives
            // the enemy's ShotTransform as its target.
            e.SetTCcontroller(t);
            Assert.Same(e.ShotTransform, t.ActiveTransform);
        }
        // These two are the ones released at death.
        Assert.Same(turrets[0], e.FirstTurret);
        Assert.Same(turrets[count - 1], e.LatestTurret);
    }

    /// <summary>
    /// The four hits of 1 add up to the full 4 health, so the first three test the flash and the
    /// fourth kills.
    /// </summary>
    [Fact]
    public void HitFlash_OneFlashPerQuarterSecond_ThenTheDeathLook()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f => e = f.Spawn(false, Origin, f.Point("1", Origin + new Vector3(0, 0, 40)), f.Point("2", Origin + new Vector3(0, 0, 80))));
        var head = e.MyAnimator.SceneObject.Find("Head").GetComponent<MeshRenderer>();

        e.ShotVoid(1);
        Assert.Same(e.Mat_Shot, e.MyMesh.SharedMaterial);
        // The head is checked through its tint, apart from the body, whose flash is a swapped
        // material.
        Assert.True(head.Tint.A > 0.5f && head.Tint.R == 1f && head.Tint.B == 1f);
        host.Seconds(0.05);
        e.ShotVoid(1);                         // inside the running flash: no new one
        // This is 0.13 s after the first hit. The usual look is back, so the hit at 0.05 s neither
        // restarted nor prolonged the flash.
        host.Seconds(0.08);
        Assert.Same(e.Mat_Usual, e.MyMesh.SharedMaterial);
        Assert.Equal(0f, head.Tint.A);
        // Brings the total to 0.28 s, past the quarter second in which further hits start no
        // flash.
        host.Seconds(0.15);
        e.ShotVoid(1);                         // the flash is over: a new one starts
        Assert.Same(e.Mat_Shot, e.MyMesh.SharedMaterial);

        e.ShotVoid(1);                         // killed during the flash
        Assert.Same(e.Mat_Death, e.MyMesh.SharedMaterial);
        // Waits out the flash that was running at death, whose end must not put the usual material
        // back on a dead enemy.
        host.Seconds(0.3);
        Assert.Same(e.Mat_Death, e.MyMesh.SharedMaterial);
    }

    /// <summary>
    /// Runs one enemy through walking, striking, walking on and the character's fall. The stages
    /// build on each other: positions are compared with those taken at the end of the stage before.
    /// </summary>
    [Fact]
    public void Walks_ByVelocity_StandsToStrikeTheCharacter_TenHealthPerBlow_ThenWalksOn()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f => e = f.Spawn(false, Origin, f.Point("1", Origin + new Vector3(0, 0, 60)), f.Point("2", Origin + new Vector3(0, 0, 90)),
            speed: EnemyContent.OrdinarySpeed));

        host.Seconds(1);
        var p = e.Transform.Position;
        Assert.InRange(p.Z, EnemyContent.OrdinarySpeed * 0.9f, EnemyContent.OrdinarySpeed * 1.1f);
        Assert.Equal(1.5f, p.Y, 3);
        Assert.Equal(EnemyController.WalkConstraints, e.MyRB.Constraints);

        // Striking: stands, faces the character, one blow of 10 per clip at the clip's blow event.
        f.Player.Transform.Position = p + new Vector3(6, 0, 0);
        e.PlayerAttack();
        Assert.Equal(EnemyController.StandConstraints, e.MyRB.Constraints);
        Assert.Equal(Vector3.Zero, e.MyRB.Velocity);
        // Two whole clips land two blows, 100 - 2 * 10 = 80. The extra 0.05 s lets the second clip
        // finish without reaching a third blow.
        host.Seconds(EnemyContent.OrdinaryAttack * 2 + 0.05);
        Assert.Equal(80f, f.PC.Health);
        Assert.Equal(p.Z, e.Transform.Position.Z, 2);
        Assert.Equal(90f, Yaw(e.Transform), 1);

        // Let go, it walks on (after standing long enough for a resting body to fall asleep).
        e.StopPlayerAttack();
        Assert.False(e.MyAnimator.GetBool("HandAttack"));
        host.Seconds(1);
        Assert.True(Vector3.Distance(p, e.Transform.Position) > EnemyContent.OrdinarySpeed * 0.8f);

        // The character is down: a new attack turns into walking, every walker heads for yaw 180.
        f.PC.UIBlock = true;
        e.PlayerAttack();
        Assert.True(e.Walking);
        var q = e.Transform.Position;
        host.Seconds(1);
        Assert.Equal(180f, Yaw(e.Transform), 1);
        // Yaw 180 points towards -z, so the old z minus the new one is the distance walked in that
        // second.
        Assert.InRange(q.Z - e.Transform.Position.Z, EnemyContent.OrdinarySpeed * 0.9f, EnemyContent.OrdinarySpeed * 1.1f);
    }

    /// <summary>
    /// Nobody calls the attack here: the enemy walks into the trigger and has to find the wall from
    /// it by itself.
    /// </summary>
    [Fact]
    public void WallTrigger_StandsFacingSouth_AndStrikesBlowAfterBlowWhileTouching()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        WallController wc = null;
        var f = Load(host, f =>
        {
            // Wall root → label → trigger tagged "WallTriggerForEnemy", as walls are built.
            var wall = Build.Node(f.Scene, "Wall", null, new Vector3(0, 0, 0));
            wc = wall.AddComponent<WallController>();
            wc.WallCount = 60;                  // a wall holding bricks (an empty one stops no one)
            var label = Build.Node(f.Scene, "Counter", wall.Transform, new Vector3(0, 3, 0));
            // The offset is relative to the label, which puts the trigger at height 3 - 1.5 = 1.5,
            // level with the enemy.
            var trig = Build.Node(f.Scene, "WallTriggerForEnemy", label.Transform, new Vector3(0, -1.5f, 0));
            trig.Tag = Tags.WallTriggerForEnemy;
            trig.Layer = Layers.Trigger;
            Build.BoxTrigger(trig, new Vector3(10, 3, 1.6f));
            e = f.Spawn(false, Origin + new Vector3(0, 0, 8), f.Point("1", Origin + new Vector3(0, 0, -30)), f.Point("2", Origin + new Vector3(0, 0, -60)),
                speed: EnemyContent.OrdinarySpeed);
        });

        Assert.True(host.Until(() => !e.Walking, 5));
        Assert.Same(wc, e.WC);
        Assert.True(e.MyTrigger.BrickActive);
        Assert.True(e.MyAnimator.GetBool("HandAttack"));
        Assert.Equal(180f, Yaw(e.Transform), 1);
        float z = e.Transform.Position.Z;
        // The lower bound is half the trigger's depth of 1.6, so the enemy's centre has stopped
        // short of the trigger's north face.
        Assert.InRange(z, 0.8f, 3f);

        // Each clip ends the attack, and the trigger it still touches starts the next one.
        host.Seconds(EnemyContent.OrdinaryAttack * 3);
        Assert.False(e.Walking);
        Assert.Same(wc, e.WC);
        Assert.Equal(z, e.Transform.Position.Z, 1);
    }

    /// <summary>
    /// Here the wall comes from the fixture with its bricks laid, so the blows can be read from the
    /// bricks shown.
    /// </summary>
    [Fact]
    public void BigEnemyAtABuiltWall_KnocksOutItsDamageInBricksAtEachBlow()
    {
        EnemyController e = null;
        using var w = new WallFixture(startBuy: true, extra: s =>
        {
            var t = EnemyContent.Create(s);
            var sc = t.BigSC;
            // The template is set up before it is cloned, so the clone starts with these
            // waypoints, a damage of 3 and the big enemy's speed.
            sc.SetPos(Build.Node(s, "1", null, Origin + new Vector3(0, 0, -30)).Transform, Build.Node(s, "2", null, Origin + new Vector3(0, 0, -60)).Transform, 3, 50);
            sc.Speed = EnemyContent.BigSpeed;
            var clone = SceneObject.Instantiate(sc.SceneObject);
            clone.Transform.Position = Origin + new Vector3(0, 0, 8);
            clone.SetActive(true);
            e = clone.GetComponent<EnemyController>();
        });
        w.Load(1);
        Assert.True(w.Host.Until(() => !e.Walking, 5));
        Assert.Same(w.WC, e.WC);

        // Half a clip is enough for the first blow, 60 - 3 = 57. Another clip and a little more
        // brings exactly one further blow, 57 - 3 = 54.
        w.Host.Seconds(EnemyContent.BigAttack * 0.5);
        Assert.Equal(57, w.ShownCount());
        w.Host.Seconds(EnemyContent.BigAttack + 0.1);
        Assert.Equal(54, w.ShownCount());
    }

    /// <summary>
    /// Death in the middle of an attack must cancel both things the clip would still do: hurt the
    /// character and send the enemy walking again.
    /// </summary>
    [Fact]
    public void DeadMidSwing_StrikesNoMore_StaysDown_AndIsRemovedAfterItsDeathClip()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        var f = Load(host, f => e = f.Spawn(true, Origin, f.Point("1", Origin + new Vector3(0, 0, 40)), f.Point("2", Origin + new Vector3(0, 0, 80)),
            speed: EnemyContent.BigSpeed));
        f.Player.Transform.Position = Origin + new Vector3(0, 0, 3);
        e.PlayerAttack();
        // Stops before the clip's blow event, so any health the character lost later would come
        // from a dead enemy.
        host.Seconds(EnemyContent.BigAttack * 0.3);     // winding up
        e.ShotVoid(100);
        var at = e.Transform.Position;

        // The swing's events can still arrive in the frame of the death.
        var swing = e.MyAnimator.SceneObject.GetComponent<EnemyAttackController>();
        // The events are called by hand to force the late arrival, whatever the animator does with
        // the clip.
        swing.AttackVoid();
        swing.EndAnimVoid();
        host.Seconds(EnemyContent.BigAttack * 2);
        Assert.Equal(100f, f.PC.Health);
        Assert.False(e.Walking);
        // Compared exactly: the body must not slide at all after death.
        Assert.Equal(at, e.Transform.Position);
        Assert.True(e.SceneObject);

        // The object is still there after two attack lengths and gone one death clip later; a
        // destroyed SceneObject converts to false.
        host.Seconds(EnemyContent.DeathLength);
        Assert.False(e.SceneObject);
    }
}
