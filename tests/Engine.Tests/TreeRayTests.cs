using System;
using System.Numerics;
using Jitter2.Collision;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The bridge's own walk of Jitter's tree for ray casts, against the tree's own ray cast with the same filters.</summary>
public class TreeRayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Raycast_FindsWhatTheTreesOwnCastFinds_AmongMovingBodies(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        host.LoadScene(s =>
        {
            for (int i = 0; i < 120; i++)
            {
                var o = s.Create("O" + i);
                o.Layer = i % 3;
                o.Transform.Position = new Vector3(R(-15, 15), R(0, 3), R(-15, 15));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 1), 0);
                switch (i % 3)
                {
                    case 0: o.AddComponent<BoxCollider>().Size = new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)); break;
                    case 1: o.AddComponent<SphereCollider>().Radius = R(0.2f, 1); break;
                    default:
                        var k = o.AddComponent<CapsuleCollider>();
                        k.Radius = R(0.2f, 0.6f); k.Height = R(1.5f, 3); k.Center = new Vector3(0, R(-0.5f, 0.5f), 0);
                        break;
                }
                if (i % 4 == 0) o.GetComponent<Collider>().IsTrigger = true;
                // Most of them walk, so the tree's leaves run ahead of them.
                if (i % 5 != 0)
                {
                    var rb = o.AddComponent<Rigidbody>();
                    rb.UseGravity = false;
                    rb.Constraints = Freeze.PositionY | Freeze.Rotation;
                }
            }
        });
        host.Frame();
        var physics = host.Scene.Physics;
        foreach (var o in host.Scene.Roots)
            if (o.GetComponent<Rigidbody>() is { } rb) rb.Velocity = new Vector3(R(-3, 3), 0, R(-3, 3));
        host.Steps(20);

        var tree = physics.JitterWorld.DynamicTree;
        int hits = 0;
        for (int n = 0; n < 600; n++)
        {
            var origin = new Vector3(R(-20, 20), R(-1, 4), R(-20, 20));
            // Most aimed into the crowd, the rest anywhere.
            var dir = Vector3.Normalize(n % 4 == 3 ? new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)) : new Vector3(R(-12, 12), R(0, 3), R(-12, 12)) - origin);
            int mask = n % 4 == 0 ? ~0 : 1 << (n % 3);
            bool triggers = n % 5 == 0;
            float max = n % 2 == 0 ? float.PositiveInfinity : R(1, 30);

            bool got = physics.Raycast(origin, dir, max, out var hit, mask, triggers);

            // The tree's own cast, filtered as the bridge filters (triggers on a body are in the tree too).
            bool Pre(IDynamicTreeProxy p) => p is IColliderShape cs && cs.Entry.Shape == p
                && (!cs.Entry.IsTrigger || triggers) && ((mask >> cs.Entry.Collider.owner.Layer) & 1) != 0;
            // The bridge normalises the direction again; so does this.
            var d = dir / dir.Length();
            bool want = float.IsPositiveInfinity(max)
                ? tree.RayCast(origin, d, Pre, r => r.Lambda > 0f, out var proxy, out _, out float lambda)
                : tree.RayCast(origin, d, max, Pre, r => r.Lambda > 0f, out proxy, out _, out lambda);
            // Triggers outside the tree are the bridge's own: leave those rays out.
            if (triggers && got && hit.Collider.IsTrigger && hit.Collider.GetComponent<Rigidbody>() == null) continue;
            Assert.Equal(want, got);
            if (!got) continue;
            hits++;
            Assert.Equal(lambda, hit.Distance);
            Assert.Same(((IColliderShape)proxy).Entry.Collider, hit.Collider);
        }
        Assert.True(hits > 120, $"only {hits} rays hit");
    }
}
