using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Player;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Zones meet only what they react to, so in the built game scene each must still meet that:
/// walls' enemy triggers the enemies' sensors (which meet no other zone), doors, walls and
/// pillars the character, bullet cleaners the bullets.
/// </summary>
public class ZoneLayerTests
{
    // Who reacts to what: the zone's behaviour and the one layer it needs.
    static readonly (string kind, System.Func<SceneObject, bool> has, int layer)[] Reactions =
    {
        ("door", o => o.GetComponent<DoorAnimator>() != null, Layers.Player),
        ("wall", o => o.GetComponent<WallController>() != null, Layers.Player),
        ("pillar", o => o.GetComponent<StolbController>() != null, Layers.Player),
        ("bullet cleaner", o => o.GetComponent<BulletCleaner>() != null, Layers.Bullet),
    };

    [Fact]
    public void EveryZone_MeetsWhatItReactsTo_AndEnemySensorsOnlyWallsEnemyTriggers()
    {
        using var app = InMemoryGame.Boot(1);
        var scene = app.Runtime.Scene;
        var physics = scene.Physics;
        bool Meet(int a, int b) => !physics.GetIgnoreLayerCollision(a, b);

        var triggers = new List<Collider>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(triggers, true);
        triggers.RemoveAll(c => !c.IsTrigger);
        var seen = new HashSet<string>();
        foreach (var c in triggers)
        {
            var o = c.SceneObject;
            if (o.Layer == Layers.EnemySensor) continue;
            bool wallTrigger = o.Tag == Tags.WallTriggerForEnemy;
            Assert.True(wallTrigger == Meet(o.Layer, Layers.EnemySensor), $"{o.Name} on layer {o.Layer}");
            if (wallTrigger) seen.Add("wall's enemy trigger");
            foreach (var (kind, has, layer) in Reactions)
                if (has(o))
                {
                    seen.Add(kind);
                    Assert.True(Meet(o.Layer, layer), $"{o.Name} ({kind}) meets layer {layer}");
                }
        }
        Assert.Equal(5, seen.Count);
        Assert.True(Meet(Layers.EnemySensor, Layers.Player));
    }
}
