using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>Triggers without a Rigidbody of their own: contacts that stand still, and where a moved trigger really is.</summary>
public class TriggerMotionTests
{
    sealed class Counter : Behaviour
    {
        public int Enters, Stays, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    sealed class StepMover : Behaviour
    {
        public Vector3 PerStep;
        public override void FixedUpdate() => Transform.Position += PerStep;
    }

    sealed class VelocityDriver : Behaviour
    {
        public Vector3 Velocity;
        public override void FixedUpdate() => GetComponent<Rigidbody>().Velocity = Velocity;
    }

    static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size; b.IsTrigger = trigger;
        return o;
    }

    static SceneObject Sphere(Scene s, string name, Vector3 pos, float radius, bool trigger, Transform parent = null)
    {
        var o = s.Create(name, parent);
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius; c.IsTrigger = trigger;
        return o;
    }

    [Theory]
    [InlineData("wall")]          // a trigger zone laid over a static wall
    [InlineData("sleeping body")] // a body at rest inside a zone goes to sleep
    [InlineData("still trigger")] // two triggers that never move
    [InlineData("arrived")]       // a trigger moved into a wall, then left there
    public void Trigger_KeepsStayingWithoutExit_WhileBothSidesStandStill(string other)
    {
        using var host = new HeadlessHost(seed: 1);
        Counter zone = null;
        StepMover mover = null;
        host.LoadScene(s =>
        {
            zone = Box(s, "Zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<Counter>();
            switch (other)
            {
                case "wall": Box(s, "Wall", new Vector3(0.5f, 0, 0), Vector3.One, trigger: false); break;
                case "sleeping body":
                    var b = Sphere(s, "Ball", new Vector3(0.5f, 0, 0), 0.5f, trigger: false);
                    b.AddComponent<Rigidbody>().UseGravity = false;
                    break;
                case "still trigger": Sphere(s, "Mist", new Vector3(0.5f, 0, 0), 0.5f, trigger: true); break;
                case "arrived":
                    var m = Sphere(s, "Probe", new Vector3(-3f, 0, 0), 0.5f, trigger: true);
                    mover = m.AddComponent<StepMover>();
                    mover.PerStep = new Vector3(0.25f, 0, 0);
                    break;
            }
        });
        host.Steps(mover != null ? 12 : 1); // the contact begins (a mover is then at x = 0)
        if (mover != null) mover.Enabled = false;
        int staysBefore = zone.Stays;
        host.Steps(600); // twelve seconds of standing still
        Assert.Equal(1, zone.Enters);
        Assert.Equal(0, zone.Exits);
        Assert.Equal(600, zone.Stays - staysBefore);
        Assert.Equal(1, host.Scene.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData("own transform", 0.3f)]  // a bullet moved by its transform
    [InlineData("own transform", 7f)]    // jumping far every step
    [InlineData("walking body", 0f)]     // a sensing sphere on a body walking freely
    [InlineData("blocked body", 0f)]     // a sensing sphere on a body pushing into a wall
    public void MovingTrigger_IsExactlyAtItsTransform_AfterEveryStep(string carrier, float perStep)
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject probe = null;
        host.LoadScene(s =>
        {
            if (carrier == "own transform")
            {
                probe = Sphere(s, "Probe", Vector3.Zero, 0.5f, trigger: true);
                probe.AddComponent<StepMover>().PerStep = new Vector3(perStep, 0, 0.1f);
                return;
            }
            var body = s.Create("Walker");
            var rb = body.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = Freeze.PositionY | Freeze.Rotation;
            var cap = body.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 2f;
            body.AddComponent<VelocityDriver>().Velocity = new Vector3(3f, 0, 0);
            probe = Sphere(s, "Sense", Vector3.Zero, 0.5f, trigger: true, parent: body.Transform);
            // Off to the side of the capsule, so a ray from above meets only the sphere.
            probe.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            if (carrier == "blocked body") Box(s, "Wall", new Vector3(1.5f, 0, 0), new Vector3(1, 4, 4), trigger: false);
        });
        for (int step = 0; step < 40; step++)
        {
            host.Steps(1);
            var at = probe.Transform.Position;
            // Straight down onto the sphere: only it lies on this ray.
            bool hit = host.Scene.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var h, ~0, hitTriggers: true);
            Assert.True(hit, $"step {step}: no trigger under the ray at {at}");
            Assert.Same(probe, h.SceneObject);
            Assert.Equal(4.5f, h.Distance, 3);
            Assert.Equal(at.X, h.Point.X, 4);
            Assert.Equal(at.Z, h.Point.Z, 4);
        }
        if (carrier == "blocked body") Assert.True(probe.Transform.Position.X < 0.7f, "the wall should have stopped the walker");
    }

    [Theory]
    // shape, its centre offset, rotation (Euler degrees): it reaches x = 3.5 only once turned
    [InlineData("bar", 0f, 0f, 90f, 0f)]        // 8 long on z, turned onto x
    [InlineData("bar", 2.5f, 0f, 90f, 0f)]      // 3 long, offset 2.5 along its z, both turned onto x
    [InlineData("capsule", 0f, 0f, 0f, 90f)]    // 8 tall, rolled onto its side
    [InlineData("capsule", 0f, 0f, 45f, 90f)]   // rolled, then turned 45: it misses the far mark
    public void TurnedTrigger_TouchesWhatOnlyItsTurnedShapeReaches(string shape, float offset, float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost(seed: 1);
        Counter near = null, far = null;
        host.LoadScene(s =>
        {
            var o = s.Create("Zone");
            o.Transform.Rotation = Euler.ToQuaternion(pitch, yaw, roll);
            if (shape == "bar")
            {
                var b = o.AddComponent<BoxCollider>();
                b.IsTrigger = true;
                b.Size = offset == 0f ? new Vector3(0.5f, 0.5f, 8f) : new Vector3(0.5f, 0.5f, 3f);
                b.Center = new Vector3(0, 0, offset);
            }
            else
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.IsTrigger = true; c.Radius = 0.25f; c.Height = 8f;
            }
            // Marks where the unturned shape would be, and where only the turned one reaches.
            near = Sphere(s, "Unturned", shape == "bar" ? new Vector3(0, 0, 3.5f) : new Vector3(0, 3.5f, 0), 0.2f, trigger: false).AddComponent<Counter>();
            far = Sphere(s, "Turned", new Vector3(roll == 90f ? -3.5f : 3.5f, 0, 0), 0.2f, trigger: false).AddComponent<Counter>();
        });
        host.Steps(2);
        Assert.Equal(0, near.Enters);
        Assert.Equal(yaw == 45f ? 0 : 1, far.Enters);
    }

    [Fact]
    public void ReceiverAddedDuringAContact_GetsTheFollowingMessages()
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject zone = null;
        host.LoadScene(s =>
        {
            zone = Box(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone.AddComponent<Counter>();
            Sphere(s, "Ball", Vector3.Zero, 0.5f, trigger: false);
        });
        host.Steps(3);
        var late = zone.AddComponent<Counter>();
        host.Steps(2);
        Assert.Equal((0, 2), (late.Enters, late.Stays));
        Assert.Equal(4, zone.GetComponent<Counter>().Stays);
    }

    [Fact]
    public void Trigger_TurnedSolid_BlocksRaysWhereItStopped_AndStopsMoving()
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject ball = null;
        StepMover mover = null;
        host.LoadScene(s =>
        {
            ball = Sphere(s, "Ball", Vector3.Zero, 0.5f, trigger: true);
            mover = ball.AddComponent<StepMover>();
            mover.PerStep = new Vector3(0.2f, 0, 0);
        });
        host.Steps(10);
        mover.Enabled = false;
        var c = ball.GetComponent<SphereCollider>();
        c.IsTrigger = false;
        host.Steps(30);
        var at = ball.Transform.Position;
        Assert.Equal(2f, at.X, 4);
        Assert.True(host.Scene.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var h, ~0));
        Assert.Equal(4.5f, h.Distance, 3);
        Assert.Equal(at.X, h.Point.X, 4);

        c.IsTrigger = true;
        host.Steps(1);
        Assert.False(host.Scene.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out _, ~0));
    }
}
