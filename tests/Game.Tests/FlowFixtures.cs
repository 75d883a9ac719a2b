/*
 * Builds a small playable scene for the flow tests and lets them watch it. The FlowWorld
 * constructor fills the store, creates the host, puts the recorders into the static Platform and
 * then loads the scene, where Build makes the objects and links them to the controller. Tests move
 * the game on through Host or WinWave and read the outcome from the HUD texts, the log, the store
 * and the recorders. Platform and the current culture outlive a single test, so FlowWorld and
 * CultureScope both undo their changes in Dispose and belong in a using statement.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Tests;

/// <summary>
/// A small game scene with the real flow components: the game controller with the real HUD, two
/// pillars standing from the start, two walls between them, one spawner, a tutorial layout and a
/// row of level layouts, each with its wave settings. Pillars and walls are bare objects with the
/// children their components read.
/// </summary>
sealed class FlowWorld : IDisposable
{
    /// <summary>
    /// Wall gives PlacesBox this many children, and the start-up test expects the same number back
    /// as WallCount.
    /// </summary>
    public const int Places = 3;
    /// <summary>
    /// Lower than any QuotaOf result for a valid index, so Max_Mobs alone tells the tutorial layout
    /// from a level layout.
    /// </summary>
    public const int TutorialQuota = 4;
    // Far beyond any test's span: the spawner runs but never spawns by itself.
    const float NeverCooldown = 10000f;

    public readonly HeadlessHost Host;
    public readonly MemoryProgressStore Store = new MemoryProgressStore();
    public readonly RecordingSdk Sdk = new RecordingSdk();
    public readonly RecordingHaptics Haptics = new RecordingHaptics();
    public GameController GC;
    public Hud Hud;
    public StolbController[] Pillars;
    public WallController[] Walls;
    public EnemySpawner Spawner;
    public SceneObject[] Layouts;
    public SceneObject Tutorial;
    public SceneObject ArtObject, Guidance, Panel;
    public StolbController ForSale;             // a pillar not yet paid for

    /// <summary>
    /// A different quota for each layout shows which one is in play: index 5 gives 15, index 12
    /// gives 22.
    /// </summary>
    public static int QuotaOf(int layout) => 10 + layout;

    /// <summary>
    /// The scene is loaded when this returns, so later changes to the store come too late for
    /// start-up. Saved values go in through seed, changes to the wired objects through beforeStart.
    /// </summary>
    public FlowWorld(int layouts = 17, Action<MemoryProgressStore> seed = null, Action<FlowWorld> beforeStart = null)
    {
        // Must run before the load below, because the controller reads its saved level and money
        // while it starts.
        seed?.Invoke(Store);
        Host = new HeadlessHost(seed: 1, store: Store);
        // Set ahead of the load so that calls made during start-up, such as the level start
        // report, reach the recorders.
        Platform.Sdk = Sdk;
        Platform.Haptics = Haptics;
        Host.LoadScene(s => Build(s, layouts, beforeStart), buildIndex: 1, name: "Game");
    }

    /// <summary>
    /// Pillars come before walls because a wall takes its pillars' Build_Object. The controller's
    /// arrays are filled last, once everything they hold exists.
    /// </summary>
    void Build(Scene s, int layouts, Action<FlowWorld> beforeStart)
    {
        var gcObject = s.Create("GameController");
        GC = gcObject.AddComponent<GameController>();
        Hud = HudContent.Create(s);
        Hud.Bind(GC);

        var spawnerObject = s.Create("Spawner");
        Spawner = spawnerObject.AddComponent<EnemySpawner>();
        Spawner.Pos1 = s.Create("Waypoint1", spawnerObject.Transform).Transform;
        Spawner.Pos2 = s.Create("Waypoint2", spawnerObject.Transform).Transform;
        Spawner.GC = GC;
        // Equal bounds leave no random spread, so the cooldown is NeverCooldown whatever the seed.
        Spawner.Cooldown_Min = Spawner.Cooldown_Max = NeverCooldown;

        var p1 = Pillar(s, "Pillar1", startBuy: true);
        var p2 = Pillar(s, "Pillar2", startBuy: true);
        ForSale = Pillar(s, "Pillar3", startBuy: false, cost: 50);
        var w1 = Wall(s, "Wall1", 1, p1, p2);
        var w2 = Wall(s, "Wall2", 2, p1, p2);
        // Pillars and walls refer to each other, so this half of the link has to wait until both
        // walls exist. The order here is also the order of the entries in WallBuildBool.
        p1.WallsBox = new[] { w1, w2 };
        p2.WallsBox = new[] { w1, w2 };
        Pillars = new[] { p1, p2 };
        Walls = new[] { w1, w2 };

        ArtObject = s.Create("Artillery").Hidden();
        Guidance = s.Create("Guidance");
        Panel = s.Create("Panel");

        Tutorial = Layout(s, "Tutorial", TutorialQuota);
        Layouts = new SceneObject[layouts];
        for (int i = 0; i < layouts; i++) Layouts[i] = Layout(s, "Layout_" + i, QuotaOf(i));

        // ForSale is known to the controller but left out of Pillars, so a test looping over
        // Pillars meets standing ones only.
        GC.StolbControllers = new[] { p1, p2, ForSale };
        GC.WallControllers = Walls;
        GC.WC_Box = Walls;
        GC.EnemySpawner_Box = new[] { Spawner };
        GC.EnemySpawner_Box_Obuch = new EnemySpawner[0];
        GC.Lvl_Box = Layouts;
        GC.Wave_Obuch = Tutorial;
        GC.ArtBox = new[] { ArtObject };
        GC.ObuchObjl = Guidance;
        GC.UI_Panel_Box = new[] { Panel };
        // The last hook: all the fields above are set, and a test can still replace any of them
        // before the scene starts.
        beforeStart?.Invoke(this);
    }

    SceneObject Layout(Scene s, string name, int quota)
    {
        var o = s.Create(name);
        var w = o.AddComponent<WaweController>();
        w.GC = GC;
        w.Max_Mobs = quota;
        w.Cooldown_Min = w.Cooldown_Max = NeverCooldown;
        w.EnemySpawner_Box = new[] { Spawner };
        // The layout stays hidden as a template. The game plays a clone of it, which LayoutClones
        // finds by its name.
        return o.Hidden();
    }

    /// <summary>
    /// The order of the children matters, as tests fetch them by index: 0 is the unfinished hint, 1
    /// the cost label. Add new children at the end.
    /// </summary>
    StolbController Pillar(Scene s, string name, bool startBuy, int cost = 5)
    {
        var o = s.Create(name);
        o.AddComponent<CapsuleCollider>().IsTrigger = true;
        var c = o.AddComponent<StolbController>();
        c.StartBuy = startBuy;
        c.Cost = cost;
        c.GC = GC;
        c.Hint = s.Create("Unfinished", o.Transform);
        c.CostText = s.Create("CostLabel", o.Transform).AddComponent<Label3D>();
        c.Coin_Object = s.Create("Coin", o.Transform);
        c.Build_Object = s.Create("Built", o.Transform);
        c.Psys = s.Create("Effect", o.Transform).AddComponent<ParticleEffect>();
        c.BuiltExtra = s.Create("Top", o.Transform).Hidden();
        c.TurretMount = s.Create("Mount", o.Transform).Hidden();
        // Starts empty rather than null. Build replaces it for the two standing pillars, while
        // ForSale keeps it and so has no walls.
        c.WallsBox = new WallController[0];
        return c;
    }

    /// <summary>
    /// The index becomes part of the wall's store keys, for example Wall_Postr1, so two walls in a
    /// scene need different ones. Children are read by index here too: 0 is the places box, 2 the
    /// label.
    /// </summary>
    WallController Wall(Scene s, string name, int index, StolbController a, StolbController b)
    {
        var o = s.Create(name);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var w = o.AddComponent<WallController>();
        w.Index = index;
        w.StartBuy = true;
        w.GC = GC;
        // The wall is given the pillar's built part, not its root, so it can tell a standing
        // pillar from an unpaid one.
        w.Stolb_1 = a.Build_Object;
        w.Stolb_2 = b.Build_Object;
        w.PlacesBox = s.Create("Places", o.Transform);
        for (int i = 0; i < Places; i++) s.Create("Place" + i, w.PlacesBox.Transform);
        w.SpriteBuild = s.Create("Marker", o.Transform);
        w.BuildText = s.Create("Label", o.Transform).AddComponent<Label3D>();
        w.PSsys = s.Create("Effect", o.Transform).AddComponent<ParticleEffect>();
        return w;
    }

    public string Money => Hud.MoneyText.Text;
    public string Wave => Hud.WaveText.Text;
    /// <summary>
    /// Null means the timer is hidden, which keeps that case apart from a visible timer with an
    /// empty text.
    /// </summary>
    public string Timer => Hud.Timer_Object.ActiveSelf ? Hud.Timer_Text.Text : null;
    /// <summary>
    /// The routine is looked up by name, so renaming it in the spawner without changing this string
    /// would break the check.
    /// </summary>
    public bool SpawnerRunning => Spawner.IsRoutineRunning("EnemySpawnIE");
    public int LogCount(string line) => Host.Runtime.Log.Count(line);

    /// <summary>Active clones of level layouts in the scene, by name.</summary>
    public List<string> LayoutClones()
    {
        var names = new List<string>();
        // Looks at root objects only. The hidden templates fail both the active test and the name
        // test, and the component test leaves out clones of other things. A destroyed object
        // counts as false.
        foreach (var r in Host.Scene.Roots)
            if (r && r.ActiveSelf && r.Name.EndsWith("(Clone)", StringComparison.Ordinal) && r.GetComponent<WaweController>() != null)
                names.Add(r.Name);
        return names;
    }

    /// <summary>Spawns and kills every enemy of the running wave through the controller's counters.</summary>
    public void WinWave(int spawns = 1)
    {
        // Spawns come before the first death: with 3 the controller gets three SpawnMob calls,
        // then three MobDeath calls. The number is the caller's choice and is not checked against
        // the layout's quota.
        for (int i = 0; i < spawns; i++) GC.SpawnMob();
        for (int i = 0; i < spawns; i++) GC.MobDeath();
    }

    public void Dispose()
    {
        // These are static and would otherwise hand this world's recorders to the next test.
        Platform.Sdk = null;
        Platform.Haptics = null;
        Host.Dispose();
    }
}

/// <summary>Runs a block under another current culture and puts the old one back.</summary>
sealed class CultureScope : IDisposable
{
    readonly CultureInfo culture, uiCulture;

    public CultureScope(string name)
    {
        // Both are saved before either is changed. An unknown name throws at the first lookup,
        // with nothing altered yet.
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        // Restores the saved pair even when the code in the block set a culture itself, as the
        // game's start does with en-US.
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}
