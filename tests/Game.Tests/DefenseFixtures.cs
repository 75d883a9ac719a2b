using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Tests;

/// <summary>
/// Small scenes for the defences: a game controller on a hidden object (its own start-up does not
/// run; the balance starts at 100), the defence templates, and a bare character — a collider tagged
/// "Player" on the player layer — parked away until a test walks it somewhere.
/// </summary>
sealed class DefenseField : IDisposable
{
    public static readonly Vector3 Away = new Vector3(0, 1.5f, -60f);

    public readonly HeadlessHost Host;
    public readonly MemoryProgressStore Store;
    public Scene Scene;
    public GameController GC;
    public DefenseTemplates Templates;
    public SceneObject Player;

    public DefenseField(Action<DefenseField> build, Action<MemoryProgressStore> seed = null)
    {
        Store = new MemoryProgressStore();
        seed?.Invoke(Store);
        Host = new HeadlessHost(seed: 1, store: Store);
        Host.LoadScene(s =>
        {
            Scene = s;
            GC = s.Create("GC").Hidden().AddComponent<GameController>();
            Templates = DefenseContent.Templates(s);
            Player = Build.Node(s, "Player", null, Away);
            Player.Tag = Tags.Player;
            Player.Layer = Layers.Player;
            var body = Player.AddComponent<CapsuleCollider>();
            body.Radius = 0.5f; body.Height = 2f; body.Center = new Vector3(0, -0.45f, 0);
            build(this);
        });
    }

    /// <summary>Sets the balance (from the controller's starting 100).</summary>
    public void Balance(int money) => GC.MoneyPlus(money - GC.Balance);

    /// <summary>Steps there and stands through the dwell before a pay-in spot takes coins.</summary>
    public void WalkTo(Vector3 ground)
    {
        Player.Transform.Position = new Vector3(ground.X, 1.5f, ground.Z);
        Host.Steps(1);
        Host.Seconds(PayIn.DwellSeconds);
    }

    public void WalkAway() => WalkTo(Away);

    public int Stored(string key) => Store.GetInt(key, int.MinValue);

    /// <summary>Index of the one shown child of a container, or −1 when none or several are shown.</summary>
    public static int OnlyShown(Transform box, int count = DefenseContent.Levels)
    {
        int shown = -1;
        for (int i = 0; i < count; i++)
        {
            if (!box.GetChild(i).SceneObject.ActiveSelf) continue;
            if (shown >= 0) return -1;
            shown = i;
        }
        return shown;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Enemies standing where a test puts them, for turrets and blasts.</summary>
static class DefenseEnemies
{
    /// <summary>An ordinary enemy that stands still at a ground point, with plenty of health.</summary>
    public static EnemyController Stand(EnemyField f, Vector3 ground, int hp = 1000)
    {
        var at = new Vector3(ground.X, 1.5f, ground.Z);
        var here = f.Point("Here", at);
        return f.Spawn(false, at, here, here, speed: 0f, hp: hp);
    }

    public static void Teleport(EnemyController e, Vector3 ground) =>
        e.Transform.Position = new Vector3(ground.X, 1.5f, ground.Z);

    /// <summary>
    /// Times at which clones of the named templates come out (new, or retired ones used again),
    /// watched frame by frame: a clone counts each time it is alive after a frame it was not.
    /// </summary>
    public static List<double>[] WatchClones(HeadlessHost host, double seconds, params string[] templateNames)
    {
        var alive = new HashSet<SceneObject>();
        var now = new HashSet<SceneObject>();
        var times = new List<double>[templateNames.Length];
        for (int k = 0; k < times.Length; k++) times[k] = new List<double>();
        double end = host.Clock.Time + seconds;
        while (host.Clock.Time < end)
        {
            host.Frame();
            now.Clear();
            var roots = host.Scene.Roots;
            for (int i = 0; i < roots.Count; i++)
                for (int k = 0; k < templateNames.Length; k++)
                    if (roots[i] && roots[i].Name == templateNames[k] + "(Clone)" && now.Add(roots[i]) && !alive.Contains(roots[i]))
                        times[k].Add(host.Clock.Time);
            (alive, now) = (now, alive);
        }
        return times;
    }
}
