/*
 * Reads the running game after a frame and tallies the rules it breaks. AutoplaySession creates
 * one object once the game scene is up and calls Check on the frames that follow while its
 * CheckInvariants flag is set. Check runs the rule methods one after another; each reads live
 * controllers through the shared GameWorld and returns quietly when what it needs is absent. A
 * broken rule goes through a Fail overload into Record, which raises Violations and may keep a
 * line in Lines. RunReport later writes out both.
 */
using System.Collections.Generic;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;

namespace Brickhold.Game.Autoplay;

/// <summary>
/// State that must hold after every frame of a game: factory and bag counts within their slots,
/// wall counters in step with each other and with the bricks shown, no negative balance or live
/// enemy count, and no dead or destroyed enemy still held as a target. A broken rule is counted
/// and its first lines kept; checking allocates nothing while every rule holds.
/// </summary>
public sealed class Invariants
{
    /// <summary>
    /// Caps Lines only, not Violations: 25 failures give a count of 25 and 20 lines.
    /// </summary>
    public const int KeptLines = 20;

    readonly GameWorld world;
    /// <summary>
    /// Scratch list for CheckTargets, cleared and refilled on each use so its storage is reused
    /// from frame to frame.
    /// </summary>
    readonly List<SceneObject> enemyObjects = new List<SceneObject>();
    readonly List<TurelController> turrets = new List<TurelController>();
    readonly List<PomosnikController> assistants = new List<PomosnikController>();
    int lastScan = int.MinValue;

    /// <summary>Broken rules over all frames checked (one per rule per frame).</summary>
    public int Violations { get; private set; }
    public readonly List<string> Lines = new List<string>();

    public Invariants(GameWorld world) { this.world = world; }

    /// <summary>Checks every rule once; returns the number broken in this frame.</summary>
    public int Check()
    {
        // Violations runs over the whole session, so this frame's result is the difference from
        // its value here.
        int before = Violations;
        var gc = world.GC;
        // Without a live GC object no rule is checked, and the frame counts as unbroken.
        if (!gc) return 0;
        if (gc.Balance < 0) Fail("balance is negative: ", gc.Balance);
        if (gc.AliveEnemies < 0) Fail("live enemy count is negative: ", gc.AliveEnemies);
        CheckFactory(world.Factory?.FC);
        CheckBag(world.Player?.Bag);
        Rescan();
        CheckAssistants();
        CheckWalls();
        CheckTargets();
        return Violations - before;
    }

    /// <summary>
    /// Compares the factory's stored count with the slots really filled. One bad value can break
    /// several rules: a BrickCount of -1 with no filled slot both differs from 0 and is negative,
    /// which adds two violations.
    /// </summary>
    void CheckFactory(FactoryController fc)
    {
        if (!fc || fc.ActiveBricks == null) return;
        int occupied = 0;
        var slots = fc.ActiveBricks;
        for (int i = 0; i < slots.Length; i++) if (slots[i]) occupied++;
        if (fc.BrickCount != occupied) Fail("factory Value ", fc.BrickCount, " differs from its occupied slots ", occupied);
        if (fc.BrickCount > fc.SlotCount) Fail("factory Value ", fc.BrickCount, " exceeds its slots ", fc.SlotCount);
        if (fc.BrickCount < 0) Fail("factory Value is negative: ", fc.BrickCount);
    }

    void CheckBag(PlayerBagController bag)
    {
        // A capacity of 0 skips the rule, since no top slot other than -1 could then pass.
        if (!bag || bag.Capacity == 0) return;
        // Count is the index of the top slot, not a quantity: with a Capacity of 10, -1 (nothing
        // held) to 9 pass, and 10 fails.
        if (bag.Count < -1 || bag.Count >= bag.Capacity) Fail("bag top slot ", bag.Count, " outside its slots ", bag.Capacity);
    }

    // Turrets and assistants come with purchases; looking them up once a second is enough.
    void Rescan()
    {
        var scene = Scene.Current;
        if (scene == null) return;
        int frame = scene.FrameCount;
        if (frame - lastScan < 60 && frame >= lastScan) return;
        lastScan = frame;
        turrets.Clear();
        scene.FindComponents(turrets);
        assistants.Clear();
        scene.FindComponents(assistants);
    }

    void CheckAssistants()
    {
        for (int i = 0; i < assistants.Count; i++)
        {
            var a = assistants[i];
            if (!a) continue;
            // A missing box array counts as zero slots, so only a Count of -1 passes then.
            int slots = a.BagBox_GameObject?.Length ?? 0;
            if (a.Count < -1 || a.Count >= slots) Fail("assistant top slot ", a.Count, " outside its slots ", slots);
        }
    }

    void CheckWalls()
    {
        var walls = world.Walls;
        if (walls == null) return;
        for (int w = 0; w < walls.Length; w++)
        {
            var wc = walls[w].WC;
            var places = walls[w].Places;
            if (!wc || !places || wc.BuildBox_Bool == null) continue;   // not loaded yet
            // Counts direct children by their own active flag, so an inactive parent does not
            // lower the number.
            int shown = 0;
            for (int i = 0; i < places.ChildCount; i++) if (places.GetChild(i).ActiveSelf) shown++;
            // The three rules are tested separately for each wall. With WallCount 7,
            // Text_Wall_Count 7, 6 shown bricks and Build_Count 10, only the second fails, adding
            // one violation.
            if (wc.WallCount != wc.Text_Wall_Count) Fail(wc.SceneObject.Name, ": WallCount ", wc.WallCount, " differs from Text_Wall_Count ", wc.Text_Wall_Count);
            if (wc.WallCount != shown) Fail(wc.SceneObject.Name, ": WallCount ", wc.WallCount, " differs from its shown bricks ", shown);
            if (wc.WallCount > wc.Build_Count) Fail(wc.SceneObject.Name, ": WallCount ", wc.WallCount, " exceeds Build_Count ", wc.Build_Count);
        }
    }

    void CheckTargets()
    {
        var scene = Scene.Current;
        if (scene == null) return;
        var pt = world.Player?.PT;
        // Having no target is fine; only a live target that belongs to a dead enemy breaks the
        // rule.
        if (pt && pt.ActiveTransform && IsDeadEnemy(pt.ActiveTransform)) Fail("the character targets a dead enemy");
        for (int i = 0; i < turrets.Count; i++)
        {
            var t = turrets[i];
            if (t && t.SceneObject.ActiveInHierarchy && t.ActiveTransform && IsDeadEnemy(t.ActiveTransform)) Fail("a turret targets a dead enemy");
        }

        enemyObjects.Clear();
        scene.FindAllWithTag("Enemy", enemyObjects);
        for (int i = 0; i < enemyObjects.Count; i++)
        {
            var e = enemyObjects[i].GetComponent<EnemyController>();
            // Dead enemies are passed over, so a leftover Target on one is not reported.
            if (e == null || e.IsDead) continue;
            // The test below needs both halves: "is not null" looks at the plain reference, while
            // "!target" asks the engine object whether it still exists. A plain null, meaning no
            // target, passes.
            var target = e.Target;
            // Held but gone: the enemy would stand still on a destroyed waypoint.
            if (target is not null && !target) Fail("a live enemy walks to a destroyed object");
        }
    }

    /// <summary>
    /// Searches upwards from the transform, because a target may be a child of the object that
    /// carries the EnemyController. A transform with no such controller above it counts as not
    /// dead.
    /// </summary>
    static bool IsDeadEnemy(Transform t)
    {
        var e = t.SceneObject.GetComponentInParent<EnemyController>();
        return e != null && e.IsDead;
    }

    /// <summary>
    /// The overloads format numbers with the invariant culture, so lines read the same on any
    /// machine. The text is built before Record decides whether to keep it, so failures past the
    /// cap still allocate.
    /// </summary>
    void Fail(string what) => Record(what);
    void Fail(string what, int a) => Record(string.Concat(what, a.ToString(CultureInfo.InvariantCulture)));
    void Fail(string what, int a, string then, int b) =>
        Record(string.Concat(what, a.ToString(CultureInfo.InvariantCulture), then, b.ToString(CultureInfo.InvariantCulture)));

    void Fail(string name, string what, int a, string then, int b) => Record(string.Concat(name, Str(what, a, then, b)));

    static string Str(string what, int a, string then, int b) =>
        string.Concat(what, a.ToString(CultureInfo.InvariantCulture), then, b.ToString(CultureInfo.InvariantCulture));

    void Record(string line)
    {
        // Counted before the cap is looked at, so Violations stays exact after Lines is full.
        Violations++;
        if (Lines.Count < KeptLines)
        {
            var gc = world.GC;
            // A kept line reads, for example, "level 3, t=12.50: balance is negative: -5", with
            // "?" for the level when GC is gone.
            Lines.Add(string.Concat("level ", gc ? gc.Level.ToString(CultureInfo.InvariantCulture) : "?", ", t=",
                Time.TimeD.ToString("0.00", CultureInfo.InvariantCulture), ": ", line));
        }
    }
}
