using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The main parts of a built game scene, for the bot, run reports and invariant checks.</summary>
public sealed class GameWorld
{
    public GameController GC;
    public PlayerRig Player;
    public FactoryRig Factory;
    public PillarRig[] Pillars;
    public WallRig[] Walls;
    public DoorRig Door;
    public Hud Hud;
    public PauseMenu Pause;
    public WalkHint Hint;
    public readonly List<AssistantRig> Assistants = new List<AssistantRig>();
    public readonly List<EnemySpawner> Spawners = new List<EnemySpawner>();
    public DefenseRig Defense;
    public HealthReadout Health;
    public ThreatMarkers Threats;
    public CameraZoom Zoom;
}

/// <summary>
/// The game scene (build index 1): the battlefield with the base, the factory, the wall line with
/// its pillars and door, the defences, the spawn points, the level layouts, the HUD and menus.
/// Build order is creation order: the game controller comes first, so the first-run wipe happens
/// before any pay-in spot or station reads its keys.
/// </summary>
public static class GameScene
{
    // The view: looking at a point ahead of the character (north, where enemies come from), high
    // and far enough to see the wall line, the field beyond it and the factory while in the yard.
    const float CameraDistance = 25f, CameraPitch = 44f, CameraFov = 50f, CameraLead = 7f;

    static void FrameCamera(PlayerRig player)
    {
        float rad = CameraPitch * System.MathF.PI / 180f;
        var cam = player.Camera.Transform;
        cam.LocalPosition = new Vector3(0, CameraDistance * System.MathF.Sin(rad) - Battlefield.PlayerStart.Y, CameraLead - CameraDistance * System.MathF.Cos(rad));
        cam.LocalRotation = Euler.ToQuaternion(CameraPitch, 0, 0);
        player.Camera.FieldOfView = CameraFov;
        // A 4:3 window sees as wide as a 16:9 one (the factory and the flanks stay in view), a little taller.
        player.Camera.KeepWidthAspect = 16f / 9f;
    }

    /// <summary>
    /// The tutorial's guidance, all under one object the game controller hides from level 2 on:
    /// an arrow over the factory ("Pick up bricks") until the first pick-up, then over the tutorial
    /// wall ("Build the wall") until that wall is full, then over the two pillars for sale, each gone
    /// once its pillar stands; once one stands, an arrow over the turret pad of the wall's pillar without
    /// a turret, whose caption names the buying keys while its menu is open (<see cref="TutorialSteps"/>).
    /// Every caption is kept whole on the screen.
    /// </summary>
    static SceneObject Tutorial(Scene s, GameWorld w)
    {
        var root = s.Create("ObuchGuidance");
        var f = w.Factory;
        var wall = w.Walls[1];
        var wallTop = wall.Root.Transform.Position + new Vector3(0, 5.2f, -1.2f);
        f.Obuch2.Transform.Position = wallTop;
        f.Obuch1.Transform.SetParent(root.Transform);
        f.Obuch2.Transform.SetParent(root.Transform);
        HeldClearOfTheWall(Caption(s, f.Obuch1, "Pick up bricks"), f.Obuch1.Transform, w);
        HeldClearOfTheWall(Caption(s, f.Obuch2, "Build the wall"), f.Obuch2.Transform, w);
        wall.WC.ObuchBool = true;
        var first = w.Pillars[0];
        var last = w.Pillars[w.Pillars.Length - 1];
        wall.WC.Obj_1 = PillarArrow(s, root, "Obuch_Pillar_1", first);
        wall.WC.Obj_2 = PillarArrow(s, root, "Obuch_Pillar_2", last);
        foreach (var a in new[] { wall.WC.Obj_1, wall.WC.Obj_2 }) HeldClearOfTheWall(a.GetComponentInChildren<Label3D>(true), a.Transform, w);

        // The wall's own pillar without a turret: its pad is the nearest to the tutorial wall.
        TurretRig pad = null;
        foreach (var t in w.Defense.Turrets)
            if ((t.Pillar == wall.First || t.Pillar == wall.Second) && t.Station.Lvl == 0) pad = t;
        var steps = root.AddComponent<TutorialSteps>();
        steps.WallArrow = f.Obuch2;
        steps.Wall = wall.WC;
        steps.WallPlaces = wall.Places.ChildCount;
        steps.PillarsForSale = new[] { first.Built, last.Built };
        if (pad != null)
        {
            steps.Pad = pad.Station;
            steps.PadArrow = Content.Build.GuideArrow(s, root.Transform, "Obuch_TurretPad", pad.Station.Transform.Position + new Vector3(0, 3.2f, 0), TutorialSteps.PadText).Hidden();
            steps.PadCaption = steps.PadArrow.GetComponentInChildren<Label3D>(true);
            steps.PadCaption.KeepOnScreen = true;
            steps.PadEdge = HeldClearOfTheWall(steps.PadCaption, steps.PadArrow.Transform, w);
        }
        return root;
    }

    /// <summary>An arrow just over a pillar's pay-in ring, gone once the pillar stands.</summary>
    static SceneObject PillarArrow(Scene s, SceneObject root, string name, PillarRig pillar)
    {
        var arrow = Content.Build.GuideArrow(s, root.Transform, name, pillar.Root.Transform.Position + new Vector3(0, 4.6f, 0), "Pay for the pillar").Hidden();
        arrow.GetComponentInChildren<Label3D>(true).KeepOnScreen = true;
        arrow.AddComponent<TutorialPillarArrow>().Built = pillar.Built;
        return arrow;
    }

    /// <summary>The character's model shows as a silhouette wherever the factory or a building hides it.</summary>
    static void ShowThrough(SceneObject character)
    {
        var parts = new List<MeshRenderer>();
        character.GetComponentsInChildren(parts, true);
        foreach (var r in parts) r.ShowThrough = true;
    }

    static Label3D Caption(Scene s, SceneObject arrow, string text)
    {
        var l = Content.Build.Label(s, "Caption", arrow.GetChild(0).Transform, new Vector3(0, 1.6f, 0), text, 0.75f, Palette.Gold);
        l.Outline = new Color(0.1f, 0.06f, 0f, 0.9f);
        l.KeepOnScreen = true;
        return l;
    }

    /// <summary>A caption whose arrow is off a side of the view hangs ahead of the character rather than on the wall line (<see cref="EdgeCaption"/>).</summary>
    static EdgeCaption HeldClearOfTheWall(Label3D caption, Transform anchor, GameWorld w)
    {
        var e = caption.SceneObject.AddComponent<EdgeCaption>();
        e.Anchor = anchor; e.Camera = w.Player.Camera; e.Character = w.Player.PlayerObject.Transform;
        e.Rest = caption.Transform.LocalPosition;
        return e;
    }

    // Walls the assistants of tent 1 and tent 2 build: the two beside the gate.
    static readonly int[] AssistantWalls = { 1, 2 };

    readonly record struct SpawnPath(Vector3 Gate, Vector3 First, Vector3 Second, Vector3? FlankFirst = null, Vector3? FlankSecond = null);

    // Every path meets one of the two walls beside the gate, which stand from the start: the bricks
    // in them decide whether a wave is held at the wall line (under the gate turrets) or pours into
    // the yard. The side paths come in at a slant and cross their wall near its outer end.
    // From FlankLevel on, every other enemy of a side spawner comes at the flank wall of its side
    // instead (an open gap until that side's outer pillar is bought). The second waypoints lie more
    // than 10 inside the wall line (enemies go for the character from there) and no path runs into
    // the factory.
    static readonly SpawnPath[] SpawnerPaths =
    {
        new SpawnPath(new Vector3(-21f, 0, 68f), new Vector3(-16f, 0, 34f), new Vector3(-3f, 0, -1f), new Vector3(-19f, 0, 34f), new Vector3(-15.5f, 0, -2f)),
        new SpawnPath(new Vector3(0f, 0, 74f), new Vector3(2f, 0, 36f), new Vector3(10f, 0, 0f)),
        new SpawnPath(new Vector3(21f, 0, 68f), new Vector3(15f, 0, 34f), new Vector3(7f, 0, 0f), new Vector3(19f, 0, 34f), new Vector3(15.5f, 0, -2f)),
    };
    const int FlankLevel = 6;
    // The tutorial's enemies come straight at the tutorial wall from the far end of the field. The
    // walk into the gate turrets' reach (≈18 s) is longer than the longest spawn pause of the
    // tutorial row, so one enemy is always on its way until the last: the level runs its whole
    // quota (about two minutes), time for a newcomer to fetch bricks, finish the wall and buy a pillar.
    static readonly SpawnPath TutorialPath = new SpawnPath(new Vector3(-8f, 0, 82f), new Vector3(-8f, 0, 34f), new Vector3(-8f, 0, 0f));

    public static GameWorld Build(Scene s, GameApp app)
    {
        Layers.ConfigurePhysics(s);
        var w = new GameWorld();
        if (app != null) app.World = w;

        var gcObject = s.Create("GameController");
        var gc = gcObject.AddComponent<GameController>();
        w.GC = gc;

        Battlefield.Create(s);
        FieldBorder.Create(s);

        // The character and the factory it fetches bricks from.
        var player = PlayerContent.Create(s, Battlefield.PlayerStart);
        w.Player = player;
        ShowThrough(player.PlayerObject);
        gc.PC = player.PC;
        FrameCamera(player);
        var factory = SupplyContent.CreateFactory(s, Battlefield.FactoryPos, 0f);
        w.Factory = factory;
        player.Connect(gc, factory.FC);
        factory.Connect(player.Bag);

        // The wall line.
        var debris = ConstructionContent.DebrisBrick(s);
        var pillars = new PillarRig[Battlefield.PillarX.Length];
        for (int i = 0; i < Battlefield.PillarX.Length; i++)
        {
            // The middle gap is the gate. The two outer pillars are for sale and close the flank
            // walls; the inner four stand from the start.
            bool outer = i == 0 || i == Battlefield.PillarX.Length - 1;
            pillars[i] = ConstructionContent.Pillar(s, new Vector3(Battlefield.PillarX[i], 0, Battlefield.WallZ), outer ? BalanceFile.Current.Pillars.OuterPrice : ConstructionContent.DefaultPillarCost,
                startBuy: !outer, name: "Stolb_" + i, child5: DefenseContent.PillarStation, title: outer ? "OUTER PILLAR" : "PILLAR");
        }
        var walls = new List<WallRig>();
        for (int i = 0; i + 1 < pillars.Length; i++)
        {
            if (i == Battlefield.DoorGap) continue;
            walls.Add(ConstructionContent.Wall(s, pillars[i], pillars[i + 1], walls.Count + 1, debris, name: "Wall_" + (walls.Count + 1)));
        }
        w.Door = ConstructionContent.Door(s, pillars[Battlefield.DoorGap], pillars[Battlefield.DoorGap + 1]);
        w.Pillars = pillars;
        w.Walls = walls.ToArray();
        ConstructionContent.Wire(gc, pillars, w.Walls);

        // Assistants, one per tent: each starts at the wall nearest its tent, loading at the factory.
        var tentUnlocks = new SceneObject[Battlefield.TentPads.Length];
        for (int i = 0; i < tentUnlocks.Length; i++)
        {
            var wall = w.Walls[AssistantWalls[i]];
            var wallPos = wall.Root.Transform.Position;
            var a = SupplyContent.CreateAssistant(s, factory, wall.WC, Battlefield.TentPads[i] + new Vector3(0, 0, -2.5f),
                factory.LoadPoint(i), new Vector3(wallPos.X, 0, wallPos.Z - 2.6f), name: "Pomoshnik_" + (i + 1));
            w.Assistants.Add(a);
            tentUnlocks[i] = a.Root;
        }

        // Defences: a turret station on every pillar (the gate's two start armed), artillery and tent
        // pads (shown from level 2 on), the factory's upgrade station.
        var defense = DefenseContent.Create(s, gc, pillars, factory, null, tentUnlocks);
        w.Defense = defense;
        // Each worker serves every wall of its tent's side of the gate, and the tent shows which.
        for (int i = 0; i < w.Assistants.Count && i < defense.Tents.Count; i++)
        {
            float x = Battlefield.TentPads[i].X;
            var side = WorkerCoverage.SideWalls(w.Walls, x);
            WorkerCoverage.Wire(s, w.Assistants[i], side);
            WorkerCoverage.Create(s, defense.Tents[i], side, player.PlayerObject.Transform, x < 0 ? "west" : "east");
        }
        var artBox = new List<SceneObject>();
        foreach (var a in defense.Artillery) artBox.Add(a.SpotRoot);
        foreach (var t in defense.Tents) artBox.Add(t.SpotRoot);
        foreach (var o in artBox) o.SetActive(false);

        // Enemies: the two templates and three spawn gates in the north. Each path's first waypoint
        // lies well out in the field; the second inside the base, so the path crosses a wall.
        var enemies = EnemyContent.Create(s);
        enemies.Connect(gc, player.PC, player.PT, player.PlayerObject.Transform);
        for (int i = 0; i < SpawnerPaths.Length; i++)
        {
            var p = SpawnerPaths[i];
            var sp = EnemyContent.Spawner(s, "EnemySpawner_" + (i + 1), p.Gate, 180f, p.First, p.Second, enemies, gc);
            if (p.FlankFirst.HasValue && p.FlankSecond.HasValue)
            {
                // The flank pair, swapped in for the spawner's waypoints by the route switch.
                var f1 = Content.Build.Node(s, "3", sp.Transform).Transform;
                f1.Position = new Vector3(p.FlankFirst.Value.X, EnemyContent.WalkHeight, p.FlankFirst.Value.Z);
                var f2 = Content.Build.Node(s, "4", sp.Transform).Transform;
                f2.Position = new Vector3(p.FlankSecond.Value.X, EnemyContent.WalkHeight, p.FlankSecond.Value.Z);
                var route = sp.SceneObject.AddComponent<SpawnerFlankRoute>();
                route.Spawner = sp; route.GC = gc; route.FromLevel = FlankLevel;
                route.Flank1 = f1; route.Flank2 = f2;
            }
            w.Spawners.Add(sp);
        }

        // Level layouts: index 0 unused, 1 hidden (the tutorial has its own), 2..16 their own.
        var layouts = new SceneObject[Levels.LayoutCount];
        var layoutHolder = s.Create("LevelLayouts");
        for (int i = 0; i < layouts.Length; i++)
        {
            var l = s.Create("Level_" + i, layoutHolder.Transform);
            var wc = l.AddComponent<WaweController>();
            wc.GC = gc;
            wc.Bullet = player.BulletTemplate;
            wc.EnemySpawner_Box = w.Spawners.ToArray();
            Levels.Apply(wc, Levels.Curve[i]);
            l.SetActive(false);
            layouts[i] = l;
        }
        gc.Lvl_Box = layouts;
        // The tutorial layout carries its own spawner, which starts itself when the layout is shown.
        var tutorial = s.Create("Wave_Obuch", layoutHolder.Transform);
        var twc = tutorial.AddComponent<WaweController>();
        var tutorialSpawner = EnemyContent.Spawner(s, "EnemySpawner_Obuch", TutorialPath.Gate, 180f, TutorialPath.First, TutorialPath.Second,
            enemies, gc, tutorial.Transform, tutorial: true);
        twc.GC = gc; twc.Bullet = player.BulletTemplate;
        twc.EnemySpawner_Box = new[] { tutorialSpawner };
        Levels.Apply(twc, Levels.Curve[1]);
        var link = tutorial.AddComponent<TutorialSpawnerLink>();
        link.GC = gc;
        link.Spawners = new[] { tutorialSpawner };
        tutorial.SetActive(false);
        gc.Wave_Obuch = tutorial;
        gc.EnemySpawner_Box = w.Spawners.ToArray();
        gc.EnemySpawner_Box_Obuch = System.Array.Empty<EnemySpawner>();
        gc.ArtBox = artBox.ToArray();
        gc.ObuchObjl = Tutorial(s, w);

        player.BuildCleaners(s, new Vector3(0, 0, 26f), new Vector2(96f, 120f));

        // Screen UI last, so it draws over the world; the advert card over everything.
        var hud = HudContent.Create(s);
        w.Hud = hud;
        hud.Bind(gc);
        SummaryContent.Create(s, hud.LevelClearText, gc);
        w.Health = HealthReadout.Create(s, hud.Root);
        w.Health.GC = gc; w.Health.PC = player.PC;
        w.Threats = ThreatMarkers.Create(s, gc, player.Camera, System.Array.ConvertAll(w.Walls, r => r.WC), hud.Root);
        w.Threats.Settings = app?.GameSettings;
        w.Zoom = player.Camera.SceneObject.AddComponent<CameraZoom>();
        w.Zoom.Camera = player.Camera.Transform;
        w.Zoom.Pitch = CameraPitch; w.Zoom.Lead = CameraLead; w.Zoom.Lift = Battlefield.PlayerStart.Y; w.Zoom.NearDistance = CameraDistance;
        w.Zoom.Settings = app?.GameSettings; w.Zoom.Keys = app?.GameSettings?.Keys;
        player.LoseMenu = hud.LoseMenu;
        gc.UI_Panel_Box = System.Array.Empty<SceneObject>();
        player.PC.Keys = app?.GameSettings?.Keys;
        w.Hint = WalkHint.Create(s, app?.GameSettings, player.PlayerObject.Transform);
        w.Hint.GC = gc;
        if (app?.Runtime.Store is FileProgressStore store) SaveNotice.Create(s, store, app.Settings);
        w.Pause = PauseMenu.Create(s, gc, app?.GameSettings, app?.Haptics != null ? on => app.Haptics.Enabled = on : null);
        if (app?.Haptics != null) w.Pause.ApplyTicksVolume = v => app.Haptics.Volume = v;
        if (hud.AdCard) hud.AdCard.Transform.SetParent(null, false);
        EndlessContent.Create(s, w, app);

        // Feedback last: effects pool, the sound set, click sounds on every bound button.
        Effects.Create(s);
        Sounds.RegisterAll(app?.Runtime.Audio);
        Sounds.WireClicks(s);
        return w;
    }
}
