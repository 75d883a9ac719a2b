/*
 * Checks the waves that follow the end of the level table, first as bare figures and then in a
 * launched game. The figure tests compare rows and layout indices for levels up to int.MaxValue.
 * The game tests start from a saved level, wait out the countdown until enemies have spawned, and
 * hold the controller, the HUD caption and the enemies' health against that level's row. They then
 * clear or lose the wave and check what the game moves on to.
 */
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class EndlessWaveTests
{
    /// <summary>
    /// Levels 16 to 2015 followed by four far ones, the last at the edge of int to catch overflow.
    /// The order must stay ascending, because the rule test compares each row with the one before
    /// it.
    /// </summary>
    static readonly int[] Sample = Enumerable.Range(16, 2000).Concat(new[] { 100_000, 1_000_000, int.MaxValue - 1, int.MaxValue }).ToArray();

    [Fact]
    public void Rule_RisesLevelByLevel_FromTheTablesLastRow_AndStaysBounded()
    {
        var prev = Levels.Curve[Levels.Curve.Length - 1];
        double prevThreat = Threat(prev);
        bool rose = false;
        // Skipping 16 makes 17 the first level compared with the table's last row.
        foreach (int level in Sample.Skip(1))
        {
            var r = Levels.Row(level);
            Assert.Equal(level, r.Level);
            // These comparisons allow equality: a figure may level off, but it must not turn back.
            Assert.True(r.Quota >= prev.Quota && r.Hp1 >= prev.Hp1 && r.Hp2 >= prev.Hp2, $"level {level}: quota or health fell");
            Assert.True(r.Damage1 >= prev.Damage1 && r.Damage2 >= prev.Damage2, $"level {level}: blows weakened");
            Assert.True(r.CooldownMin <= prev.CooldownMin && r.CooldownMax <= prev.CooldownMax, $"level {level}: pauses grew");
            Assert.True(r.BigMin <= prev.BigMin && r.BigMax <= prev.BigMax, $"level {level}: big enemies came less often");
            Assert.True(r.RunnerShare >= prev.RunnerShare && r.BruteShare >= prev.BruteShare, $"level {level}: fewer runners or brutes");
            Assert.True(r.PlayerDamage >= prev.PlayerDamage, $"level {level}: the bullet weakened");
            // Every figure a spawner or the gun can use: positive, finite, with a draw range that holds.
            Assert.True(r.Quota > 0 && r.Hp1 > 0 && r.Hp2 > 0 && r.Damage1 > 0 && r.Damage2 > 0);
            Assert.True(r.CooldownMin > 0 && r.CooldownMin <= r.CooldownMax && float.IsFinite(r.CooldownMax));
            // BigMax itself is left out of the draw, so the strict comparison keeps at least one
            // count to draw: 5 and 8 give 5, 6 or 7.
            Assert.True(r.BigMin >= 1 && r.BigMin < r.BigMax);
            Assert.True(float.IsFinite(r.PlayerDamage) && r.RunnerShare + r.BruteShare < 1f);
            // Figures derived from the row are checked too, since multiplying a large base value
            // can leave the valid range even where the base fits.
            Assert.True(EnemyKinds.BruteHealth(r.Hp2) > 0 && EnemyKinds.BruteDamage(r.Damage2) > 0 && EnemyKinds.RunnerHealth(r.Hp1) > 0);
            double threat = Threat(r);
            Assert.True(threat >= prevThreat);
            // Up to level 40 each wave must be strictly harder; later ones may tie. The flag
            // proves that the strict check ran at all.
            if (level <= 40) { Assert.True(threat > prevThreat, $"level {level} is no harder than the one before"); rose = true; }
            prev = r; prevThreat = threat;
        }
        Assert.True(rose);
    }

    // What a wave asks of the base: its health against the gun.
    static double Threat(WaveRow r) => (double)r.Quota * r.Hp1 / r.PlayerDamage;

    /// <summary>
    /// With 17 layouts the last five, indices 12 to 16, take turns: level 30 gives 12 + (30 - 17) %
    /// 5 = 15, and level 22 is back at 12. Shorter lists show the limits: six layouts give the last
    /// index, 5, a single one gives 0, and an empty list gives -1.
    /// </summary>
    [Theory]
    [InlineData(17, 30, 15)]
    [InlineData(17, 17, 12)]
    [InlineData(17, 21, 16)]
    [InlineData(17, 22, 12)]
    [InlineData(17, int.MaxValue, 12 + (int.MaxValue - 17) % 5)]
    [InlineData(6, 1000, 5)]
    [InlineData(1, 50, 0)]
    [InlineData(0, 50, -1)]
    public void Layouts_PastTheTable_TakeTurns(int count, int level, int expected)
    {
        Assert.Equal(expected, EndlessWaves.LayoutIndex(level, count));
    }

    /// <summary>A saved level anywhere in the endless waves: the level, its caption, its wave, a clear to the next.</summary>
    [Theory]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(50)]
    [InlineData(1000)]
    public void SavedLevel_Jumps_PlayTheirOwnRisingWave_AndClearToTheNext(int level)
    {
        // The save is in place before the launch, so the game starts at this level instead of
        // reaching it by play.
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": " + level + ", \"Money\": 500}"));
        var row = Levels.Row(level);
        Assert.Equal(level, g.GC.Level);
        Assert.Equal("WAVE " + level, g.W.Hud.WaveText.Text);
        Assert.Equal(row.Quota, g.GC.Max_Mobs);
        Assert.Equal(row.Quota, (int)g.W.Hud.WaveSlider.MaxValue);
        Assert.All(g.W.Spawners, sp => { Assert.Equal(row.Hp1, sp.HP_1); Assert.Equal(row.RunnerShare, sp.Runner_Share); });
        Assert.Equal(row.PlayerDamage, g.W.Player.BulletTemplate.Damage);

        // The wave comes after its countdown, with its own health on the enemies.
        Assert.True(g.Until(() => g.GC.SpawnedEnemies >= 4, 60));
        var enemies = Enemies(g);
        Assert.NotEmpty(enemies);
        // An enemy may be of any of the four kinds, so its health has to match one of four values,
        // not a single one.
        Assert.All(enemies, e => Assert.Contains(e.Hp_Max, HealthsOf(row)));

        // Clear it: the spawners stop at once, every enemy falls, the next level follows.
        foreach (var sp in g.W.Spawners) sp.StopVoid();
        // The enemies are gathered again, after the spawners have stopped, so none that came since
        // the first look is missed.
        foreach (var e in Enemies(g)) e.ShotVoid(float.MaxValue);
        g.Frame();
        Assert.Equal(level + 1, g.GC.Level);
        // The caption still names the cleared wave while the controller, the quota and the save
        // have moved on: after clearing 50 the level is 51 and the text reads "WAVE 50".
        Assert.Equal("WAVE " + level, g.W.Hud.WaveText.Text);
        Assert.Equal(Levels.Row(level + 1).Quota, g.GC.Max_Mobs);
        Assert.Equal(level + 1, g.Store.GetInt(GameController.LvlKey));
        Assert.Equal(0, g.App.Runtime.Log.Exceptions);
    }

    [Fact]
    public void DefeatInAnEndlessLevel_ReplaysThatLevelsOwnWave_FromItsSavedWalls()
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 50, \"Wall_Build_Count_1\": 9}"));
        var row = Levels.Row(50);
        Assert.True(g.Until(() => g.GC.SpawnedEnemies >= 3, 60));
        // The wall is broken first, so that a count of 9 after the restart shows it came back from
        // the save and was not merely left untouched. Walls[0] belongs to the key that ends in 1.
        g.W.Walls[0].WC.WallDestroyVoid();
        g.GC.LoseVoid();
        g.GC.RestartVoid();
        g.Frame();
        Assert.Equal(50, g.GC.Level);
        Assert.Equal("WAVE 50", g.W.Hud.WaveText.Text);
        Assert.Equal(row.Quota, g.GC.Max_Mobs);
        Assert.Equal(0, g.GC.SpawnedEnemies);
        Assert.Equal(9, g.W.Walls[0].WC.Build_Count);
        Assert.Empty(Enemies(g));
        Assert.True(g.Until(() => g.GC.SpawnedEnemies >= 1, 40));
        Assert.All(Enemies(g), e => Assert.Contains(e.Hp_Max, HealthsOf(row)));
    }

    /// <summary>
    /// The runner's health derives from the ordinary enemy's figure and the brute's from the big
    /// enemy's.
    /// </summary>
    static float[] HealthsOf(WaveRow row) => new float[] { row.Hp1, row.Hp2, EnemyKinds.RunnerHealth(row.Hp1), EnemyKinds.BruteHealth(row.Hp2) };

    static System.Collections.Generic.List<EnemyController> Enemies(GameLaunch g)
    {
        var all = new System.Collections.Generic.List<SceneObject>();
        g.App.Runtime.Scene.FindAllWithTag(Tags.Enemy, all);
        // Hidden objects, tagged objects without a controller and dead enemies are dropped; the
        // controller has to be tested before IsDead is read. The list is a copy, so a caller can
        // kill enemies while looping over it.
        return all.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<EnemyController>()).Where(e => e && !e.IsDead).ToList();
    }
}
