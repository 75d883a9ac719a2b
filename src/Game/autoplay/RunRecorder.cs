using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Autoplay;

/// <summary>What happened in one level of a run.</summary>
public sealed class LevelRecord
{
    public int Level;
    public double StartedAt, EndedAt;
    public bool Cleared;
    /// <summary>Kills by <see cref="EnemyKind"/>.</summary>
    public readonly int[] KillsByKind = new int[KindCount];
    public const int KindCount = (int)EnemyKind.Brute + 1;
    public int Kills, MoneyEarned, MoneySpent, BricksLaid, BricksKnockedOut, Defeats, Restarts;
    /// <summary>The simulation's checksum in the frame the level ended (or the run stopped).</summary>
    public ulong Checksum;
    public double Seconds => EndedAt - StartedAt;
}

/// <summary>
/// Counts a run's events by watching the game after every frame, without hooks in game code:
/// kills as enemies turning dead, money from balance changes (kill rewards apart), bricks from
/// wall count changes, defeats from the character going down, restarts from the lose menu closing.
/// Everything that changes within a frame that ends a level belongs to the level it ended.
/// </summary>
public sealed class RunRecorder
{
    readonly GameWorld world;
    public readonly List<LevelRecord> Levels = new List<LevelRecord>();
    public LevelRecord Current { get; private set; }

    readonly List<SceneObject> enemyObjects = new List<SceneObject>();
    readonly HashSet<EnemyController> counted = new HashSet<EnemyController>();
    int[] wallCounts;
    int balance;
    bool down, loseShown;

    public RunRecorder(GameWorld world)
    {
        this.world = world;
        wallCounts = new int[world.Walls?.Length ?? 0];
        balance = world.GC.Balance;
        SyncWalls();
        Begin(world.GC.Level, Time.TimeD);
    }

    void Begin(int level, double at)
    {
        Current = new LevelRecord { Level = level, StartedAt = at, EndedAt = at };
        Levels.Add(Current);
    }

    void SyncWalls()
    {
        for (int i = 0; i < wallCounts.Length; i++) wallCounts[i] = world.Walls[i].WC ? world.Walls[i].WC.WallCount : 0;
    }

    /// <summary>Call once after every frame.</summary>
    public void Observe()
    {
        var gc = world.GC;
        double now = Time.TimeD;
        var rec = Current;
        rec.EndedAt = now;

        // Kills, and the rewards they paid.
        int rewards = 0;
        var scene = Scene.Current;
        if (scene != null)
        {
            enemyObjects.Clear();
            scene.FindAllWithTag("Enemy", enemyObjects);
            for (int i = 0; i < enemyObjects.Count; i++)
            {
                var e = enemyObjects[i].GetComponent<EnemyController>();
                if (e == null) continue;
                // A dead enemy's object comes back alive for a later spawn: its next death counts again.
                if (!e.IsDead) { counted.Remove(e); continue; }
                if (!counted.Add(e)) continue;
                rec.Kills++;
                rec.KillsByKind[(int)e.Kind]++;
                rewards += e.MoneyPlus;
            }
        }
        int delta = gc.Balance - balance;
        balance = gc.Balance;
        int other = delta - rewards;
        rec.MoneyEarned += rewards;
        if (other > 0) rec.MoneyEarned += other;
        else rec.MoneySpent -= other;

        // Defeat and restart; a restart puts the walls back to their saved counts, which is neither laying nor losing.
        var pc = world.Player?.PC;
        bool isDown = pc && pc.UIBlock;
        if (isDown && !down) rec.Defeats++;
        down = isDown;
        var lose = world.Hud?.LoseMenu;
        bool shown = lose && lose.ActiveSelf;
        bool restarted = loseShown && !shown;
        loseShown = shown;
        if (restarted)
        {
            rec.Restarts++;
            SyncWalls();
        }
        else
        {
            for (int i = 0; i < wallCounts.Length; i++)
            {
                var wc = world.Walls[i].WC;
                if (!wc) continue;
                int d = wc.WallCount - wallCounts[i];
                if (d > 0) rec.BricksLaid += d; else rec.BricksKnockedOut -= d;
                wallCounts[i] = wc.WallCount;
            }
        }

        if (gc.Level != rec.Level)
        {
            rec.Cleared = gc.Level > rec.Level;
            Begin(gc.Level, now);
            // Dead enemies of the cleared level are gone soon; forget them so the set stays small.
            counted.RemoveWhere(static e => !e);
        }
    }

    /// <summary>Levels cleared in this run.</summary>
    public int Cleared
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Levels.Count; i++) if (Levels[i].Cleared) n++;
            return n;
        }
    }
}
