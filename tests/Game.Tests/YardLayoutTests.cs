using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Pay-in spots take coins the moment the character steps on them, so none may lie on a route a
/// player walks to work: start ↔ pallet, pallet ↔ every wall's build point, wall ↔ wall, and the
/// way from the yard and the pallet to the gate. Checked on the built game scene.
/// </summary>
public class YardLayoutTests
{
    const float Clearance = 0.5f + 0.6f;   // the character's radius and a margin for steering

    static GameApp Boot()
    {
        var app = InMemoryGame.Boot(1);
        Assert.NotNull(app.World);
        return app;
    }

    // Enemies walk straight at their target with no way round an obstacle: a solid in the yard
    // that they meet would hold a crowd for good and keep the wave from ending.
    [Fact]
    public void FactorySolids_BlockTheCharacter_ButNotEnemies()
    {
        using var app = Boot();
        var physics = app.Runtime.Scene.Physics;
        var solids = new List<Collider>();
        app.World.Factory.Root.GetComponentsInChildren(solids, true);
        solids.RemoveAll(c => c.IsTrigger);
        Assert.NotEmpty(solids);
        foreach (var c in solids)
        {
            Assert.True(physics.GetIgnoreLayerCollision(c.SceneObject.Layer, Layers.Enemy), c.SceneObject.Name + " stops enemies");
            Assert.False(physics.GetIgnoreLayerCollision(c.SceneObject.Layer, Layers.Player), c.SceneObject.Name + " lets the character through");
        }
    }

    [Fact]
    public void WorkRoutes_KeepClearOfEveryPayInSpot()
    {
        using var app = Boot();
        var w = app.World;

        // The spots as flat shapes: unbuilt pillars' discs, the pads' boxes.
        var discs = new List<(string name, Vector2 at, float r)>();
        foreach (var p in w.Pillars)
            if (!p.SC.StartBuy)
                discs.Add((p.Root.Name, Flat(p.Root.Transform.Position), p.Root.GetComponent<CapsuleCollider>().Radius));
        var boxes = new List<(string name, Vector2 min, Vector2 max)>();
        foreach (var a in w.Defense.Artillery) boxes.Add(Box(a.SpotRoot));
        foreach (var t in w.Defense.Tents) boxes.Add(Box(t.SpotRoot));
        Assert.Equal(2, discs.Count);
        Assert.Equal(4, boxes.Count);

        var zone = w.Factory.Root.GetComponent<BoxCollider>();
        var pallet = Flat(w.Factory.Root.Transform.TransformPoint(zone.Center));
        var start = Flat(Battlefield.PlayerStart);
        float gateX = w.Door.Root.Transform.Position.X;
        var gateIn = new Vector2(gateX, Battlefield.WallZ - 2.5f);
        var gateOut = new Vector2(gateX, Battlefield.WallZ + 2.5f);
        var walls = new List<Vector2>();
        foreach (var wall in w.Walls) walls.Add(Flat(wall.Root.Transform.Position) - new Vector2(0, 1.2f));

        var routes = new List<(string, Vector2, Vector2)>
        {
            ("start-pallet", start, pallet), ("start-gate", start, gateIn), ("pallet-gate", pallet, gateIn), ("gate", gateIn, gateOut),
        };
        for (int i = 0; i < walls.Count; i++)
        {
            routes.Add(("pallet-wall" + i, pallet, walls[i]));
            routes.Add(("start-wall" + i, start, walls[i]));
            for (int j = i + 1; j < walls.Count; j++) routes.Add(("wall" + i + "-wall" + j, walls[i], walls[j]));
        }

        var crossings = new List<string>();
        foreach (var (route, a, b) in routes)
        {
            var hit = new SortedSet<string>();
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                var p = Vector2.Lerp(a, b, t);
                foreach (var d in discs)
                    if (Vector2.Distance(p, d.at) < d.r + Clearance) hit.Add(d.name);
                foreach (var x in boxes)
                    if (Vector2.Distance(p, Vector2.Clamp(p, x.min, x.max)) < Clearance) hit.Add(x.name);
            }
            foreach (var name in hit) crossings.Add(route + " × " + name);
        }
        Assert.Empty(crossings);
    }

    static Vector2 Flat(Vector3 v) => new Vector2(v.X, v.Z);

    static (string, Vector2, Vector2) Box(SceneObject spot)
    {
        var c = spot.GetComponent<BoxCollider>();
        var centre = Flat(spot.Transform.TransformPoint(c.Center));
        var half = new Vector2(c.Size.X, c.Size.Z) / 2;
        return (spot.Name, centre - half, centre + half);
    }
}
