using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;
using static Brickhold.Game.Tests.EnemyFixtures;

namespace Brickhold.Game.Tests;

/// <summary>A side spawner sends every other enemy along its flank route from the given level on.</summary>
public class SpawnerFlankRouteTests
{
    [Theory]
    [InlineData(5, "1 1 1 1 1", false)]   // before the level: the route at the wall beside the gate only
    [InlineData(6, "1 3 1 3 1", false)]   // from it: every other enemy takes the flank pair
    [InlineData(6, "1 3 1 3 1", true)]    // each dead before the next comes: one object sent again and again
    public void FromItsLevel_EveryOtherEnemy_TakesTheFlankRoute_AndKeepsTheWaypointsItWasGiven(int level, string expected, bool dieBetween)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Runtime.Store.SetInt(GameController.LvlKey, level);
        EnemySpawner sp = null;
        var f = Load(host, f =>
        {
            var at = new Vector3(0, 0, 60);
            sp = EnemyContent.Spawner(f.Scene, "Gate", at, 180f, at + new Vector3(0, 0, -20), at + new Vector3(0, 0, -40), f.Templates, f.GC);
            var route = sp.SceneObject.AddComponent<SpawnerFlankRoute>();
            route.Spawner = sp; route.GC = f.GC; route.FromLevel = 6;
            route.Flank1 = Build.Node(f.Scene, "3", sp.Transform).Transform;
            route.Flank1.Position = at + new Vector3(-10, 1.5f, -20);
            route.Flank2 = Build.Node(f.Scene, "4", sp.Transform).Transform;
            route.Flank2.Position = at + new Vector3(-10, 1.5f, -40);
            sp.Cooldown_Min = sp.Cooldown_Max = 1f;
            sp.Big_Min_Max = sp.Big_Mob_Max = 0;
        });
        Assert.Equal(level, f.GC.Level);
        sp.StartVoid();

        var enemies = new List<EnemyController>();
        var firsts = new List<Vector3>();
        var routes = new List<string>();
        while (enemies.Count < 5)
        {
            int before = sp.Spawns;
            Assert.True(host.Until(() => sp.Spawns > before, 2));
            var e = sp.LastEnemy.GetComponent<EnemyController>();
            enemies.Add(e);
            firsts.Add(e.Pos1.Position);
            routes.Add(e.Pos1.SceneObject.Name);
            Assert.Equal(e.Pos1.SceneObject.Name == "1" ? "2" : "4", e.Pos2.SceneObject.Name);
            if (dieBetween) SceneObject.Destroy(e.SceneObject);
        }
        Assert.Equal(expected, string.Join(" ", routes));
        if (dieBetween) { Assert.Single(new HashSet<EnemyController>(enemies)); return; }
        // Swapping the pairs moved no waypoint: each enemy's path is where it was when it was sent.
        for (int i = 0; i < enemies.Count; i++) Assert.Equal(firsts[i], enemies[i].Pos1.Position);
    }
}
