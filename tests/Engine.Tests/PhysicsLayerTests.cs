using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The layer collision matrix, and walkers pressed onto obstacles along an axis they cannot move in.</summary>
public class PhysicsLayerTests
{
    sealed class Counter : Behaviour
    {
        public int Enters, Stays, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    sealed class Walk : Behaviour
    {
        public Vector3 Velocity;
        public override void FixedUpdate() => GetComponent<Rigidbody>().Velocity = Velocity;
    }

    const int ZoneLayer = 5, BallLayer = 3, FloorLayer = 1;

    [Theory]
    [InlineData(ZoneLayer, BallLayer)]
    [InlineData(BallLayer, ZoneLayer)]  // either order names the same pair
    [InlineData(BallLayer, BallLayer)]  // a layer against itself
    public void IgnoredLayers_SendNoTriggerMessages_UntilTheyMeetAgain(int a, int b)
    {
        using var host = new HeadlessHost();
        Counter zone = null;
        host.LoadScene(s =>
        {
            s.Physics.IgnoreLayerCollision(a, b);
            var z = s.Create("Zone");
            z.Layer = a == b ? BallLayer : ZoneLayer;
            z.AddComponent<BoxCollider>().IsTrigger = true;
            zone = z.AddComponent<Counter>();
            var ball = s.Create("Ball");
            ball.Layer = BallLayer;
            ball.Transform.Position = new Vector3(0.2f, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        host.Steps(5);
        Assert.Equal((0, 0, 0), (zone.Enters, zone.Stays, zone.Exits));
        Assert.True(host.Scene.Physics.GetIgnoreLayerCollision(b, a));

        // Meeting again while they overlap: the contact begins at the next step.
        host.Scene.Physics.IgnoreLayerCollision(a, b, false);
        host.Steps(3);
        Assert.Equal((1, 2, 0), (zone.Enters, zone.Stays, zone.Exits));

        // Ignored again: the running contact ends as if they had parted.
        host.Scene.Physics.IgnoreLayerCollision(a, b);
        host.Steps(2);
        Assert.Equal((1, 2, 1), (zone.Enters, zone.Stays, zone.Exits));
    }

    [Theory]
    [InlineData(false, 0.5f)]    // the floor holds the ball
    [InlineData(true, -100f)]    // ignored: the ball falls through
    public void IgnoredLayers_MakeNoContacts_ButRaysStillHit(bool ignore, float expectedY)
    {
        using var host = new HeadlessHost();
        SceneObject ball = null;
        host.LoadScene(s =>
        {
            if (ignore) Physics.IgnoreLayerCollision(FloorLayer, BallLayer);
            var floor = s.Create("Floor");
            floor.Layer = FloorLayer;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            ball = s.Create("Ball");
            ball.Layer = BallLayer;
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        host.Steps(150);
        float y = ball.Transform.Position.Y;
        if (expectedY < 0) Assert.True(y < -10f, $"stopped at {y}");
        else Assert.InRange(y, expectedY - 0.05f, expectedY + 0.02f);
        // The matrix is about contacts; a ray goes by its own mask.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit, 1 << FloorLayer));
        Assert.Equal("Floor", hit.SceneObject.Name);
    }

    [Fact]
    public void LayerOutOfRange_IsRefused()
    {
        using var host = new HeadlessHost();
        host.LoadScene(s => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scene.Physics.IgnoreLayerCollision(0, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scene.Physics.GetIgnoreLayerCollision(-1, 0));
    }

    /// <summary>
    /// A walker frozen in height and rotation whose capsule bottom dips into the top of a low box:
    /// the contact pushes straight up, which neither side can take. It must keep its own course
    /// (no sideways fling, nothing non-finite), with another walker shoving it too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FrozenWalker_PressedOntoALowBox_KeepsItsCourse(int walkers)
    {
        using var host = new HeadlessHost();
        var bodies = new List<SceneObject>();
        host.LoadScene(s =>
        {
            var box = s.Create("Crate");
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            for (int i = 0; i < walkers; i++)
            {
                var w = s.Create("Walker" + i);
                // Bottom at y 0.8, 0.2 into the crate; walkers side by side, touching.
                w.Transform.Position = new Vector3(-1.2f + i * 0.95f, 0.8f, 0.1f * i);
                var c = w.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f; c.Height = 5f; c.Center = new Vector3(0, 2.5f, 0);
                var rb = w.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.Constraints = Freeze.PositionY | Freeze.Rotation;
                w.AddComponent<Walk>().Velocity = new Vector3(1f, 0, 0);
                bodies.Add(w);
            }
        });
        var start = new Vector3[walkers];
        for (int i = 0; i < walkers; i++) start[i] = bodies[i].Transform.Position;
        host.Steps(50);
        for (int i = 0; i < walkers; i++)
        {
            var p = bodies[i].Transform.Position;
            var v = bodies[i].GetComponent<Rigidbody>().Velocity;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(v.Length()), $"walker {i} at {p}, moving {v}");
            Assert.Equal(0.8f, p.Y, 4);
            // One second at 1 unit/s along x; walkers that touch may nudge each other a little.
            Assert.InRange(p.X - start[i].X, 0.7f, 1.3f);
            Assert.InRange(MathF.Abs(p.Z - start[i].Z), 0f, 0.3f);
        }
    }
}
