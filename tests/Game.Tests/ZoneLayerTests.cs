using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Enemy sensors react only to walls' enemy triggers and to the character, so in the built game scene
/// they meet no other zone; a wall's enemy trigger meets everything else a zone meets, and a door's
/// zone still meets the character.
/// </summary>
public class ZoneLayerTests
{
    [Fact]
    public void EnemySensors_MeetWallsEnemyTriggersAndNoOtherZone()
    {
        using var app = InMemoryGame.Boot(1);
        var scene = app.Runtime.Scene;
        var physics = scene.Physics;
        bool Meet(int a, int b) => !physics.GetIgnoreLayerCollision(a, b);

        var triggers = new List<Collider>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(triggers, true);
        triggers.RemoveAll(c => !c.IsTrigger);
        int wallTriggers = 0, doors = 0;
        foreach (var c in triggers)
        {
            var o = c.SceneObject;
            if (o.Layer == Layers.EnemySensor) continue;
            bool wallTrigger = o.Tag == Tags.WallTriggerForEnemy;
            if (wallTrigger) wallTriggers++;
            Assert.True(wallTrigger == Meet(o.Layer, Layers.EnemySensor), $"{o.Name} on layer {o.Layer}");
            if (o.GetComponent<DoorAnimator>() != null)
            {
                doors++;
                Assert.True(Meet(o.Layer, Layers.Player), o.Name + " opens for the character");
            }
        }
        Assert.NotEqual(0, wallTriggers);
        Assert.NotEqual(0, doors);
        Assert.True(Meet(Layers.EnemySensor, Layers.Player));
        for (int l = 0; l < 32; l++)
            if (l != Layers.EnemySensor)
                Assert.Equal(Meet(Layers.Trigger, l), Meet(Layers.WallEnemyZone, l));
    }
}
