using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Xunit;

namespace Brickhold.Engine.Tests;

public class PhysicsIslandTests
{
    /// <summary>Dynamic boxes in a row along x, weightless, each overlapping the next (one island when <paramref name="gap"/> is negative).</summary>
    static List<SceneObject> Row(Scene s, string name, int count, float gap, float z)
    {
        var list = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var o = s.Create(name + i);
            o.Transform.Position = new Vector3(i * (1f + gap), 1f, z);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            o.AddComponent<Rigidbody>().UseGravity = false;
            list.Add(o);
        }
        return list;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] PileUpAndRemove(HeadlessHost host, int count)
    {
        var row = Row(host.Scene, "Pile", count, -0.02f, 0f);
        host.Steps(3);
        var bodies = new WeakReference[count];
        for (int i = 0; i < count; i++)
            bodies[i] = new WeakReference(((BodyEntry)row[i].GetComponent<Rigidbody>().body).Body);
        foreach (var o in row) SceneObject.Destroy(o);
        host.Steps(2);
        return bodies;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SpreadAndRemove(HeadlessHost host, int count)
    {
        var row = Row(host.Scene, "Apart", count, 4f, 50f);
        host.Steps(2);
        foreach (var o in row) SceneObject.Destroy(o);
        host.Steps(2);
    }

    [Fact]
    public void BodiesOfARemovedPile_DieInAYoungCollection()
    {
        // Islands used once by bodies far apart and then aged; a pile then merges dozens of bodies
        // into one of them. A body set that had to grow would leave its old array behind, naming
        // bodies that then outlive every young collection.
        using var host = new HeadlessHost();
        host.LoadScene(_ => { });
        SpreadAndRemove(host, 60);
        GC.Collect();
        GC.Collect();
        // Other tests collect too: a try counts only if no collection of gen1 or older came while
        // its pile was alive (one would have aged the bodies past what the collection below sweeps).
        int alive = -1;
        for (int attempt = 0; attempt < 10 && alive < 0; attempt++)
        {
            int before = GC.CollectionCount(1);
            var bodies = PileUpAndRemove(host, 60);
            if (GC.CollectionCount(1) != before) continue;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            alive = 0;
            foreach (var w in bodies) if (w.IsAlive) alive++;
        }
        Assert.True(alive >= 0, "every try was crossed by an outside collection");
        Assert.Equal(0, alive);
        Assert.True(host.Scene.Physics.RoomyPooledIslands() >= PhysicsWorld.StartIslands, "the pool has lost its roomy islands");
    }
}
