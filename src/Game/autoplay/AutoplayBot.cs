using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Autoplay;

/// <summary>
/// Plays the game through the player's own input path: the movement keys (eight directions) and
/// pointer presses on buttons. It only reads game state to decide; it never calls game code.
/// Goals, first that applies: restart after a defeat; skip an advert card; walk away from enemies
/// when health is low; fetch bricks; lay them into open walls; pay for pillars, pay-in spots and
/// upgrades; otherwise stand where the gun helps. Steering heads straight for the goal's point and
/// side-steps when it makes no progress, and walks round pay-in spots it does not mean to pay. Nothing here reads the wall clock or iterates an
/// unordered collection, so a seed gives the same game.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Pays for pillars, pads and upgrades; off, the bot only builds and fights (to measure the bare difficulty).</summary>
    public bool Spend = true;
    /// <summary>A balance from which paying comes before fetching and laying bricks.</summary>
    const int RichBalance = 150;

    public enum Goal { None, Restart, SkipAdvert, Flee, Fetch, Lay, PayPillar, PayPad, Station, Guard, Hunt }

    /// <summary>The game scene's parts, handed over when the scene is built.</summary>
    public GameWorld World;

    // --- Tuning ---
    const float LowHealth = 30f;            // three blows from defeat: time to back off
    const float DangerRadius = 7f;          // an enemy this close to a weak character is a threat
    const float FleeStep = 6f;              // how far ahead of the threat the flight point lies
    const float Arrive = 0.55f;             // close enough to a goal point (every zone is wider than this)
    const float Depart = 1.2f;              // standing still until pushed this far off the point
    const float StuckWindow = 1f;           // seconds without progress before side-stepping
    const float StuckProgress = 0.25f;      // progress that counts in that window
    const float SideStepTime = 0.45f;
    const float GiveUpTime = 12f;           // a goal not reached in this long is set aside
    const float SetAsideTime = 20f;
    const float ClickGap = 0.4f;            // between two presses of the same button
    const float StationSettle = 0.6f;       // on a station before its menu is judged
    const int StationRetryMargin = 25;      // a station that refused is tried again this much richer
    const float RescanTime = 2f;            // pay-in spots and stations are looked up this often
    const float WallStandBack = 1.2f;       // from the wall's line, on the base side: inside its build zone
    const float GuardStandBack = 0.85f;     // as close as the bricks allow: the gun sees over a lowered wall
    const float PillarStandBack = 1.1f;     // south of a pillar, outside its foundation, inside its pay zone
    const float FactoryStandBack = 1.35f;   // south of the pallet, clear of it, inside the collection zone
    const float KiteDistance = 6f;          // from an enemy inside the base: in gun range, out of reach
    const float StallTime = 15f;            // no kill for this long while enemies live: go out and find them
    const float HuntDistance = 6f;          // how close to a straggler the character goes
    const float DoorApproach = 2.5f;        // the points either side of the gate the way out and in runs through
    const float DoorLane = 0.8f;            // off the gate's line by more than this: line up first
    const float PadKeepOff = 0.9f;          // the body's radius and a margin around a pay-in spot not meant to be paid
    const float PadLookAhead = 1.2f;        // how far ahead of the character a spot is steered round
    // Fleeing and kiting keep to the yard between its side strips, where the pay-in spots stand.
    static readonly Vector2 BaseMin = new Vector2(-17f, -14f), BaseMax = new Vector2(17f, Battlefield.WallZ - 1f);
    static readonly Vector2 FieldMin = new Vector2(Battlefield.PlayAreaMin.X + 4f, Battlefield.WallZ + 2f);
    static readonly Vector2 FieldMax = new Vector2(Battlefield.PlayAreaMax.X - 4f, Battlefield.PlayAreaMax.Z - 4f);

    public Goal Current { get; private set; }
    /// <summary>The point the character is steered to (walk height).</summary>
    public Vector3 TargetPoint { get; private set; }

    // Run-time state.
    Transform player;
    readonly List<SceneObject> enemyObjects = new List<SceneObject>();
    readonly List<EnemyController> enemies = new List<EnemyController>();
    readonly List<ArtBuyController> artPads = new List<ArtBuyController>();
    readonly List<PalatkaController> tentPads = new List<PalatkaController>();
    readonly List<Stolb_Upgrade_Controller> turretStations = new List<Stolb_Upgrade_Controller>();
    readonly List<Art_Controller_SC> artStations = new List<Art_Controller_SC>();
    readonly List<FactoryUpgradeController> factoryStations = new List<FactoryUpgradeController>();
    readonly Dictionary<object, double> setAside = new Dictionary<object, double>();
    readonly Dictionary<object, int> retryAtBalance = new Dictionary<object, int>();
    BoxCollider[] wallZones = Array.Empty<BoxCollider>();
    /// <summary>Pay-in spots still taking coins, as discs on the ground: stepping on one pays, so the bot walks round those it does not mean to pay.</summary>
    readonly List<(object owner, Vector2 at, float radius)> payZones = new List<(object, Vector2, float)>();
    double nextScan;
    bool layMode;
    int layWall = -1;
    object goalKey;
    double goalSince;
    bool arrived;
    double arrivedAt;
    float bestDistance;
    double bestAt;
    double sideStepUntil;
    int sideStepSign = 1;
    Vector2 sideStepDir;
    int heldSector = -1;
    bool pointerDown;
    Vector2 pointerAt;
    double lastClick = -10;
    int lastAlive;
    double lastKillAt;

    const string EnemyTag = "Enemy";
    static readonly GameAction[] MoveActions = { GameAction.WalkUp, GameAction.WalkLeft, GameAction.WalkDown, GameAction.WalkRight };
    // Sector k of 45° from +x anticlockwise seen from above (+z is "up" on screen): the walk actions held.
    static readonly GameAction[][] SectorKeys =
    {
        new[] { GameAction.WalkRight }, new[] { GameAction.WalkRight, GameAction.WalkUp }, new[] { GameAction.WalkUp }, new[] { GameAction.WalkUp, GameAction.WalkLeft },
        new[] { GameAction.WalkLeft }, new[] { GameAction.WalkLeft, GameAction.WalkDown }, new[] { GameAction.WalkDown }, new[] { GameAction.WalkDown, GameAction.WalkRight },
    };
    // The keys the player has bound (the bot presses what a player would); held keys are let go by these.
    KeyBindings Bindings => World?.Player?.PC?.Keys ?? defaultKeys;
    static readonly KeyBindings defaultKeys = new KeyBindings();

    public override void Start()
    {
        if (World?.Player?.PlayerObject) player = World.Player.PlayerObject.Transform;
        var walls = World?.Walls;
        if (walls != null)
        {
            wallZones = new BoxCollider[walls.Length];
            for (int i = 0; i < walls.Length; i++) wallZones[i] = walls[i].Root ? walls[i].Root.GetComponent<BoxCollider>() : null;
        }
    }

    public override void OnDisable() => ReleaseKeys();

    public override void Update()
    {
        if (World == null || !player) return;
        var input = Runtime.Current.Input;
        double now = Time.TimeD;

        // A press made last frame is let go now, so the button sees a whole click.
        if (pointerDown)
        {
            input.PointerUp(pointerAt);
            pointerDown = false;
            return;
        }

        var hud = World.Hud;
        if (hud != null && hud.LoseMenu && hud.LoseMenu.ActiveInHierarchy)
        {
            SetGoal(Goal.Restart, hud.RestartButton, now);
            ReleaseKeys();
            Click(hud.RestartButton, now);
            return;
        }
        if (hud != null && hud.SkipButton && hud.SkipButton.SceneObject.ActiveInHierarchy)
        {
            SetGoal(Goal.SkipAdvert, hud.SkipButton, now);
            ReleaseKeys();
            Click(hud.SkipButton, now);
            return;
        }
        var pc = World.Player.PC;
        if ((World.Pause != null && World.Pause.IsOpen) || !pc || pc.UIBlock)
        {
            ReleaseKeys();
            return;
        }

        if (now >= nextScan) Rescan(now);
        ScanEnemies();
        Decide(pc, now);
        Steer(now);
        if (Current == Goal.Station && arrived && now - arrivedAt >= StationSettle) UseStation(now);
    }

    // --- Deciding ---

    void Decide(PlayerController pc, double now)
    {
        var p = player.Position;
        var threat = NearestEnemy(p, out float threatDistance);
        if (pc.Health <= LowHealth && threat != null && threatDistance < DangerRadius)
        {
            var away = Flat(p - threat.Transform.Position);
            away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : new Vector2(0, -1);
            SetGoal(Goal.Flee, threat, now, OffPads(ClampToSide(p, new Vector2(p.X, p.Z) + away * FleeStep)));
            return;
        }

        // Enemies that neither come on nor get shot (stuck out in the field) would hold the wave
        // open for good: after a while without a kill the character goes out for them.
        int alive = World.GC.AliveEnemies;
        if (alive < lastAlive || alive == 0) lastKillAt = now;
        lastAlive = alive;
        if (enemies.Count > 0 && now - lastKillAt > StallTime && Hunt(p, now)) return;

        // With coins to spare, defences come before patching: walls under steady attack would
        // otherwise keep the character carrying bricks for good while the money piles up.
        if (World.GC.Balance >= RichBalance && Payments(now)) return;
        if (Bricks(now)) return;
        if (Payments(now)) return;
        Guard(p, now);
    }

    /// <summary>Fetch and lay, with a mode that holds until the bag is full or empty.</summary>
    bool Bricks(double now)
    {
        var bag = World.Player.Bag;
        var fc = World.Factory?.FC;
        if (bag == null || !fc) return false;
        int carried = bag.Count + 1;
        int capacity = bag.Capacity;
        int missing = MissingBricks();
        bool factoryHas = fc.BrickCount > 0;

        if (carried <= 0 || missing <= 0) { layMode = false; layWall = -1; }
        else if (carried >= capacity || carried >= missing || !factoryHas) layMode = true;

        if (layMode)
        {
            if (layWall < 0 || !WallNeedsBricks(layWall) || IsSetAside(World.Walls[layWall], now)) layWall = NeediestWall(now);
            if (layWall >= 0)
            {
                var w = World.Walls[layWall].Root.Transform.Position;
                SetGoal(Goal.Lay, World.Walls[layWall], now, new Vector2(w.X, w.Z - WallStandBack));
                return true;
            }
            layMode = false;
        }
        if (carried < capacity && missing > carried && factoryHas && !IsSetAside(World.Factory, now))
        {
            SetGoal(Goal.Fetch, World.Factory, now, FactoryPoint());
            return true;
        }
        return false;
    }

    bool Payments(double now)
    {
        int balance = World.GC.Balance;
        if (!Spend || balance <= 0) return false;

        // Pillars close the open flanks: first.
        var pillars = World.Pillars;
        if (pillars != null)
            for (int i = 0; i < pillars.Length; i++)
            {
                var r = pillars[i];
                if (!r.SC || !r.Root.ActiveInHierarchy || r.Built.ActiveSelf || r.SC.Cost <= 0 || balance < r.SC.Cost || IsSetAside(r, now)) continue;
                var at = r.Root.Transform.Position;
                SetGoal(Goal.PayPillar, r, now, new Vector2(at.X, at.Z - PillarStandBack));
                return true;
            }

        for (int i = 0; i < artPads.Count; i++)
        {
            var a = artPads[i];
            if (!a || !a.SceneObject.ActiveInHierarchy || a.Cost <= 0 || (a.OpenObject && a.OpenObject.ActiveSelf) || balance < a.Cost || IsSetAside(a, now)) continue;
            SetGoal(Goal.PayPad, a, now, Flat(a.Transform.Position));
            return true;
        }
        for (int i = 0; i < tentPads.Count; i++)
        {
            var t = tentPads[i];
            if (!t || !t.SceneObject.ActiveInHierarchy || t.Cost <= 0 || (t.OpenObject && t.OpenObject.ActiveSelf) || balance < t.Cost || IsSetAside(t, now)) continue;
            SetGoal(Goal.PayPad, t, now, Flat(t.Transform.Position));
            return true;
        }

        // Stations: one that refused waits until the balance has grown.
        for (int i = 0; i < turretStations.Count; i++)
            if (TryStation(turretStations[i], turretStations[i] ? turretStations[i].MaxButton : null, balance, now)) return true;
        for (int i = 0; i < artStations.Count; i++)
            if (TryStation(artStations[i], artStations[i] ? artStations[i].MaxButton : null, balance, now)) return true;
        for (int i = 0; i < factoryStations.Count; i++)
            if (TryStation(factoryStations[i], factoryStations[i] ? factoryStations[i].MaxButton : null, balance, now)) return true;
        return false;
    }

    bool TryStation(Behaviour station, SceneObject maxed, int balance, double now)
    {
        if (!station || !station.SceneObject.ActiveInHierarchy || (maxed && maxed.ActiveInHierarchy) || IsSetAside(station, now)) return false;
        if (retryAtBalance.TryGetValue(station, out int needed) && balance < needed) return false;
        SetGoal(Goal.Station, station, now, Flat(station.Transform.Position));
        return true;
    }

    /// <summary>On a station: press its buy button when it is offered, else remember the refusal and move on.</summary>
    void UseStation(double now)
    {
        var station = goalKey as UpgradeStation;
        if (!station) return;
        SceneObject menu = station.Menu; UIButton buy = station.BuyButton;
        bool offered = menu && menu.ActiveInHierarchy && buy && buy.SceneObject.ActiveInHierarchy && buy.Interactable;
        if (offered)
        {
            Click(buy, now);
            return;
        }
        if (Runtime.Current.Clock.RealTime - lastClick < ClickGap * 2) return;     // the menu re-checks the price after a purchase
        retryAtBalance[station] = World.GC.Balance + StationRetryMargin;
    }

    bool Hunt(Vector3 p, double now)
    {
        var e = NearestEnemy(p, out _);
        if (e == null) return false;
        var at = e.Transform.Position;
        var back = Flat(p - at);
        back = back.LengthSquared() > 1e-6f ? Vector2.Normalize(back) : new Vector2(0, -1);
        SetGoal(Goal.Hunt, e, now, OffPads(new Vector2(at.X, at.Z) + back * HuntDistance));
        return true;
    }

    void Guard(Vector3 p, double now)
    {
        // An enemy inside the base: keep it in gun range but out of reach.
        EnemyController inside = null;
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var at = e.Transform.Position;
            if (at.Z > Battlefield.WallZ - 0.5f) continue;
            float d = Vector3.DistanceSquared(at, p);
            if (d < best) { best = d; inside = e; }
        }
        if (inside != null)
        {
            var at = inside.Transform.Position;
            var away = Flat(p - at);
            away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : new Vector2(0, -1);
            SetGoal(Goal.Guard, inside, now, OffPads(ClampToBase(new Vector2(at.X, at.Z) + away * KiteDistance)));
            return;
        }

        // Otherwise behind the wall under attack with the fewest bricks, or the weakest open wall.
        int pick = -1, pickCount = int.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var wc = enemies[i].WC;
            if (!wc) continue;
            int k = IndexOfWall(wc);
            if (k >= 0 && wc.WallCount < pickCount) { pick = k; pickCount = wc.WallCount; }
        }
        // Coming on: the open wall nearest the nearest one's line of approach.
        if (pick < 0 && enemies.Count > 0)
        {
            var e = NearestEnemy(p, out _).Transform.Position;
            float bestX = float.MaxValue;
            for (int i = 0; i < World.Walls.Length; i++)
            {
                if (!IsOpen(i)) continue;
                float dx = MathF.Abs(World.Walls[i].Root.Transform.Position.X - e.X);
                if (dx < bestX) { bestX = dx; pick = i; }
            }
        }
        if (pick < 0)
        {
            var walls = World.Walls;
            for (int i = 0; i < walls.Length; i++)
                if (IsOpen(i) && walls[i].WC.WallCount < pickCount) { pick = i; pickCount = walls[i].WC.WallCount; }
        }
        if (pick >= 0)
        {
            var w = World.Walls[pick].Root.Transform.Position;
            SetGoal(Goal.Guard, World.Walls[pick], now, new Vector2(w.X, w.Z - GuardStandBack));
        }
        else SetGoal(Goal.Guard, World, now, new Vector2(Battlefield.PlayerStart.X, Battlefield.PlayerStart.Z));
    }

    // --- Reading the game ---

    void ScanEnemies()
    {
        enemyObjects.Clear();
        enemies.Clear();
        var scene = SceneObject.Scene;
        if (scene == null) return;
        scene.FindAllWithTag(EnemyTag, enemyObjects);
        for (int i = 0; i < enemyObjects.Count; i++)
        {
            var e = enemyObjects[i].GetComponent<EnemyController>();
            if (e != null && !e.IsDead) enemies.Add(e);
        }
    }

    EnemyController NearestEnemy(Vector3 p, out float distance)
    {
        EnemyController best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.DistanceSquared(enemies[i].Transform.Position, p);
            if (d < bestD) { bestD = d; best = enemies[i]; }
        }
        distance = best != null ? MathF.Sqrt(bestD) : float.MaxValue;
        return best;
    }

    void Rescan(double now)
    {
        nextScan = now + RescanTime;
        var scene = SceneObject.Scene;
        artPads.Clear(); tentPads.Clear();
        turretStations.Clear(); artStations.Clear(); factoryStations.Clear();
        scene.FindComponents(artPads);
        scene.FindComponents(tentPads);
        scene.FindComponents(turretStations);
        scene.FindComponents(artStations);
        scene.FindComponents(factoryStations);

        payZones.Clear();
        var pillars = World.Pillars;
        if (pillars != null)
            for (int i = 0; i < pillars.Length; i++)
            {
                var r = pillars[i];
                var disc = r.Root ? r.Root.GetComponent<CapsuleCollider>() : null;
                if (disc != null && disc.Enabled && r.Root.ActiveInHierarchy && !r.Built.ActiveSelf)
                    payZones.Add((r, Flat(r.Root.Transform.Position), disc.Radius));
            }
        for (int i = 0; i < artPads.Count; i++) AddPadZone(artPads[i]);
        for (int i = 0; i < tentPads.Count; i++) AddPadZone(tentPads[i]);
    }

    void AddPadZone(Behaviour pad)
    {
        if (!pad || !pad.SceneObject.ActiveInHierarchy) return;
        var box = pad.GetComponent<BoxCollider>();
        if (box == null || !box.Enabled) return;
        var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
        payZones.Add((pad, Flat(pad.Transform.TransformPoint(box.Center)), half.Length()));
    }

    /// <summary>A point inside a spot the goal does not pay is moved to that spot's edge.</summary>
    Vector2 OffPads(Vector2 point)
    {
        for (int i = 0; i < payZones.Count; i++)
        {
            var z = payZones[i];
            if (ReferenceEquals(z.owner, goalKey)) continue;
            var off = point - z.at;
            float keep = z.radius + PadKeepOff;
            if (off.LengthSquared() >= keep * keep) continue;
            off = off.LengthSquared() > 1e-6f ? Vector2.Normalize(off) : new Vector2(0, -1);
            point = z.at + off * keep;
        }
        return point;
    }

    /// <summary>Turns a walking direction round any spot ahead that the goal does not pay.</summary>
    Vector2 RoundPads(Vector3 at, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-8f) return dir;
        var p = Flat(at);
        var d = Vector2.Normalize(dir);
        // Already standing on one (shoved there): straight off it first, before its dwell runs out.
        for (int i = 0; i < payZones.Count; i++)
        {
            var z = payZones[i];
            if (ReferenceEquals(z.owner, goalKey)) continue;
            var off = p - z.at;
            if (off.LengthSquared() < (z.radius + 0.5f) * (z.radius + 0.5f))
                return off.LengthSquared() > 1e-6f ? Vector2.Normalize(off) : -d;
        }
        for (int i = 0; i < payZones.Count; i++)
        {
            var z = payZones[i];
            if (ReferenceEquals(z.owner, goalKey)) continue;
            float keep = z.radius + PadKeepOff;
            if (Vector2.DistanceSquared(p + d * PadLookAhead, z.at) >= keep * keep) continue;
            var n = p - z.at;
            n = n.LengthSquared() > 1e-6f ? Vector2.Normalize(n) : -d;
            var t = new Vector2(-n.Y, n.X);
            if (Vector2.Dot(t, d) < 0) t = -t;
            d = Vector2.Normalize(t + n * 0.35f);
        }
        return d;
    }

    bool IsOpen(int i)
    {
        var w = World.Walls[i];
        var zone = wallZones[i];
        return w.WC && w.Root.ActiveInHierarchy && zone != null && zone.Enabled;
    }

    int Places(int i) => World.Walls[i].Places ? World.Walls[i].Places.ChildCount : 0;

    bool WallNeedsBricks(int i) => IsOpen(i) && World.Walls[i].WC.Build_Count < Places(i);

    int MissingBricks()
    {
        int missing = 0;
        for (int i = 0; i < World.Walls.Length; i++)
            if (WallNeedsBricks(i)) missing += Places(i) - World.Walls[i].WC.Build_Count;
        return missing;
    }

    int NeediestWall(double now)
    {
        int pick = -1, least = int.MaxValue;
        for (int i = 0; i < World.Walls.Length; i++)
        {
            if (!WallNeedsBricks(i) || IsSetAside(World.Walls[i], now)) continue;
            int c = World.Walls[i].WC.Build_Count;
            if (c < least) { least = c; pick = i; }
        }
        return pick;
    }

    int IndexOfWall(WallController wc)
    {
        for (int i = 0; i < World.Walls.Length; i++) if (ReferenceEquals(World.Walls[i].WC, wc)) return i;
        return -1;
    }

    Vector2 FactoryPoint()
    {
        var root = World.Factory.Root.Transform;
        var zone = World.Factory.Root.GetComponent<BoxCollider>();
        var centre = zone != null ? root.Position + Vector3.Transform(zone.Center, root.Rotation) : root.Position;
        return new Vector2(centre.X, centre.Z - FactoryStandBack);
    }

    bool IsSetAside(object key, double now) => setAside.TryGetValue(key, out double until) && now < until;

    static Vector2 Flat(Vector3 v) => new Vector2(v.X, v.Z);

    static Vector2 ClampToBase(Vector2 p) => Vector2.Clamp(p, BaseMin, BaseMax);

    static bool Inside(float z) => z < Battlefield.WallZ;

    /// <summary>Keeps a point on the character's side of the wall line: the base, or the field.</summary>
    static Vector2 ClampToSide(Vector3 at, Vector2 p) => Inside(at.Z) ? ClampToBase(p) : Vector2.Clamp(p, FieldMin, FieldMax);

    /// <summary>The point to head for now: the goal, or on the way across the wall line, the gate.</summary>
    Vector2 Aim(Vector3 p)
    {
        var goal = new Vector2(TargetPoint.X, TargetPoint.Z);
        bool from = Inside(p.Z), to = Inside(goal.Y);
        if (from == to) return goal;
        float gateX = World.Door?.Root ? World.Door.Root.Transform.Position.X : 0f;
        float near = from ? Battlefield.WallZ - DoorApproach : Battlefield.WallZ + DoorApproach;
        float far = from ? Battlefield.WallZ + DoorApproach : Battlefield.WallZ - DoorApproach;
        bool lined = MathF.Abs(p.X - gateX) <= DoorLane && (from ? p.Z >= near - DoorLane : p.Z <= near + DoorLane);
        return new Vector2(gateX, lined ? far : near);
    }

    // --- Steering ---

    void SetGoal(Goal goal, object key, double now, Vector2 point = default)
    {
        if (goal != Current || !ReferenceEquals(key, goalKey))
        {
            Current = goal;
            goalKey = key;
            goalSince = now;
            arrived = false;
            bestDistance = float.MaxValue;
            bestAt = now;
        }
        var target = new Vector3(point.X, PlayerContent.WalkHeight, point.Y);
        if (Vector3.DistanceSquared(target, TargetPoint) > 0.04f)
        {
            // A moving point (fleeing, kiting) restarts the progress watch, not the goal.
            bestDistance = float.MaxValue;
            bestAt = now;
        }
        TargetPoint = target;
    }

    void Steer(double now)
    {
        var p = player.Position;
        var to = new Vector2(TargetPoint.X - p.X, TargetPoint.Z - p.Z);
        float d = to.Length();
        var aim = Aim(p);
        var toAim = new Vector2(aim.X - p.X, aim.Y - p.Z);

        if (arrived ? d < Depart : d < Arrive)
        {
            if (!arrived) arrivedAt = now;
            arrived = true;
            ReleaseKeys();
            return;
        }
        arrived = false;

        // A goal that cannot be reached is set aside for a while (a blocked path, a spot beyond the wall).
        if (now - goalSince > GiveUpTime && goalKey != null && Current != Goal.Flee && Current != Goal.Guard && Current != Goal.Hunt)
        {
            setAside[goalKey] = now + SetAsideTime;
            goalKey = null;
            Current = Goal.None;
            ReleaseKeys();
            return;
        }

        if (now < sideStepUntil)
        {
            Hold(RoundPads(p, sideStepDir));
            return;
        }
        // Progress is judged on the distance still to walk, through the gate when the way crosses the wall.
        float left = toAim.Length() + Vector2.Distance(aim, new Vector2(TargetPoint.X, TargetPoint.Z));
        if (left < bestDistance - StuckProgress) { bestDistance = left; bestAt = now; }
        else if (now - bestAt > StuckWindow)
        {
            sideStepSign = -sideStepSign;
            sideStepDir = new Vector2(-toAim.Y, toAim.X) * sideStepSign;
            sideStepUntil = now + SideStepTime;
            bestDistance = left;
            bestAt = now + SideStepTime;
            Hold(RoundPads(p, sideStepDir));
            return;
        }
        Hold(RoundPads(p, toAim));
    }

    /// <summary>
    /// Holds the keys of the eighth of the compass nearest the direction; a held one is kept within 30°.
    /// The keys are set every frame: the window host rewrites them from the real keyboard.
    /// </summary>
    void Hold(Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-8f) { ReleaseKeys(); return; }
        float deg = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        int sector = ((int)MathF.Round(deg / 45f) % 8 + 8) % 8;
        if (heldSector >= 0 && MathF.Abs(Wrap(deg - heldSector * 45f)) <= 30f) sector = heldSector;
        var input = Runtime.Current.Input;
        var keys = SectorKeys[sector];
        var bound = Bindings;
        for (int i = 0; i < MoveActions.Length; i++)
        {
            var a = MoveActions[i];
            input.SetKey(bound[a], Array.IndexOf(keys, a) >= 0);
        }
        heldSector = sector;
    }

    static float Wrap(float deg)
    {
        while (deg > 180f) deg -= 360f;
        while (deg < -180f) deg += 360f;
        return deg;
    }

    void ReleaseKeys()
    {
        var input = Runtime.Current?.Input;
        if (input == null) return;
        var bound = Bindings;
        for (int i = 0; i < MoveActions.Length; i++) input.SetKey(bound[MoveActions[i]], false);
        heldSector = -1;
    }

    /// <summary>Presses the button at the centre of its screen rectangle; the release follows next frame.</summary>
    void Click(UIButton button, double now)
    {
        // Unscaled time: a menu may hold game time still.
        double real = Runtime.Current.Clock.RealTime;
        if (!button || !button.SceneObject.ActiveInHierarchy || real - lastClick < ClickGap) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        pointerAt = rect.ScreenRect.Center;
        Runtime.Current.Input.PointerDown(pointerAt);
        pointerDown = true;
        lastClick = real;
    }
}
