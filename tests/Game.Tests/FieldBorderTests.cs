/*
 * Tests the border of the battlefield in two ways. The theory launches the real game, holds
 * movement keys for ten seconds and looks at where the builder ends up. The other test boots the
 * game in memory and reads the border's colliders, the layer collision rules and the distance from
 * each enemy gate to the nearest place the builder can stand.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The builder stays on the battlefield, and no enemies' gate is within its gun's reach.</summary>
public class FieldBorderTests
{
    /// <summary>
    /// The builder's half width: its centre comes to rest about this far inside a border line.
    /// </summary>
    const float Radius = 0.5f;

    // Walking for ten seconds at each border, straight at it and slanting along it.
    [Theory]
    [InlineData(0f, 30f, "w", 'z', FieldBorder.North)]
    [InlineData(-10f, 45f, "w d", 'z', FieldBorder.North)]
    [InlineData(-20f, 30f, "a", 'x', FieldBorder.West)]
    [InlineData(20f, 30f, "d", 'x', FieldBorder.East)]
    [InlineData(0f, -5f, "s", 'z', FieldBorder.South)]
    [InlineData(10f, -10f, "s d", 'x', FieldBorder.East)]
    public void TheBorder_StopsTheBuilder(float x, float z, string keys, char axis, float line)
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\":3}"));
        g.Frame();
        var player = g.W.Player.PlayerObject.Transform;
        player.Position = new Vector3(x, 1.5f, z);
        // A frame runs after the move so that the game takes up the new position before any key is
        // held.
        g.Frame();
        var input = g.App.Runtime.Input;
        var held = new List<Key>();
        // Any key other than w, a or s is read as D.
        foreach (var k in keys.Split(' ')) held.Add(k switch { "w" => Key.W, "a" => Key.A, "s" => Key.S, _ => Key.D });
        foreach (var k in held) input.SetKey(k, true);
        g.Seconds(10);
        var p = player.Position;
        float v = axis == 'x' ? p.X : p.Z;
        // The allowed distance is 0.35 to 1.7 units. The absolute value does not tell the sides of
        // the line apart; the two range checks below do that.
        Assert.InRange(MathF.Abs(v - line), Radius - 0.15f, Radius + 1.2f);
        Assert.InRange(p.X, FieldBorder.West, FieldBorder.East);
        Assert.InRange(p.Z, FieldBorder.South, FieldBorder.North);
    }

    [Fact]
    public void TheBorder_IsSolidForTheBuilderOnly_AndEveryGateIsOutOfTheGunsReach()
    {
        using var app = InMemoryGame.Boot(1);
        var scene = app.Runtime.Scene;
        var border = scene.Find("FieldBorder");
        Assert.NotNull(border);
        var solids = new List<Collider>();
        border.GetComponentsInChildren(solids, true);
        // One solid per side of the field.
        Assert.Equal(4, solids.Count);
        foreach (var c in solids)
        {
            Assert.False(c.IsTrigger);
            // The rule reads in reverse: false means that the two layers do collide. The border's
            // layer must collide with the player's and ignore those of enemies and bullets.
            Assert.False(scene.Physics.GetIgnoreLayerCollision(c.SceneObject.Layer, Layers.Player), c.SceneObject.Name + " lets the builder through");
            Assert.True(scene.Physics.GetIgnoreLayerCollision(c.SceneObject.Layer, Layers.Enemy), c.SceneObject.Name + " stops enemies");
            Assert.True(scene.Physics.GetIgnoreLayerCollision(c.SceneObject.Layer, Layers.Bullet), c.SceneObject.Name + " stops bullets");
        }

        // The gun's sensor reaches an enemy whose body touches it: its radius plus the big enemy's.
        float reach = PlayerContent.SensorRadius + 0.5f * EnemyContent.BigSize;
        var gates = new List<EnemySpawner>();
        // Hidden gates are included, because one that opens later must be out of reach as well.
        scene.FindComponents(gates, includeHidden: true);
        Assert.True(gates.Count >= 4, "the tutorial's gate and the three others");
        foreach (var sp in gates)
        {
            var at = sp.Transform.Position;
            // Takes the worst case, the builder standing as close to the gate as the border
            // allows. Height is left out, and 2 units are kept in hand beyond the reach.
            var nearest = FieldBorder.ClosestStandable(at, Radius);
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(nearest.X, nearest.Z));
            Assert.True(d > reach + 2f, $"{sp.SceneObject.Name} at ({at.X}, {at.Z}) is {d:0.0} from where the builder can stand");
        }
    }
}
