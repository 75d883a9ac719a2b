/*
 * Checks the physics world through small scenes: trigger messages, ray queries, rigidbody motion
 * and the character mover. A test opens a HeadlessHost, builds its objects inside the LoadScene
 * callback, advances with Steps or Frame, and then compares logs, positions or ray hits with
 * numbers worked out from the scene's own sizes and speeds. Locals assigned in the callback carry
 * components out to the assertions, so they are usable only once LoadScene has run it. One step
 * lasts 0.02 s, so 50 steps are one simulated second. Nothing is shared between tests but the
 * static helpers, which keep no state.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

public class PhysicsTests
{
    // ---- fixtures ----

    sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// Messages in order of arrival as verb and name, such as "enter Ball". The name is that of
        /// the other collider's object, so assertions depend on the names given when the scene is
        /// built.
        /// </summary>
        public readonly List<string> Events = new List<string>();
        public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
        public override void OnTriggerStay(Collider other) => Events.Add("stay " + other.SceneObject.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
        /// <summary>
        /// Joins the messages since the last call with commas and empties the log, so calling it
        /// after each step isolates that step. With nothing logged it returns an empty string,
        /// which the tests read as "no message".
        /// </summary>
        public string Take() { var s = string.Join(",", Events); Events.Clear(); return s; }
    }

    /// <summary>Moves its object by a fixed amount before every physics step, as bullets do.</summary>
    sealed class StepMover : Behaviour
    {
        /// <summary>
        /// World units per physics step, not per second: 0.5 here is 25 units per second at 0.02 s
        /// a step.
        /// </summary>
        public Vector3 PerStep;
        public override void FixedUpdate() => Transform.Position += PerStep;
    }

    /// <summary>
    /// Sets the velocity again before each step, so a contact or friction that slowed the body in
    /// one step does not add up over the next ones. It needs a Rigidbody on the same object.
    /// </summary>
    sealed class VelocityDriver : Behaviour
    {
        public Vector3 Velocity;
        public override void FixedUpdate() => GetComponent<Rigidbody>().Velocity = Velocity;
    }

    /// <summary>
    /// Adds a component and then runs the optional setup on it. The setup runs after AddComponent
    /// has returned, so its property changes reach a component that is already attached; without a
    /// setup the defaults stay.
    /// </summary>
    static T Add<T>(SceneObject o, Action<T> set = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Makes a box centred on pos, with size as full edge lengths: at z = 5 with size 1 its near
    /// face is at z = 4.5. It returns the object rather than the collider, so callers can add
    /// further components or hide it.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = s.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        Add<BoxCollider>(o, b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// Round counterpart of Box; it stays on the layer that Create gives it. A body is added
    /// separately where a test wants the sphere to be simulated.
    /// </summary>
    static SceneObject Sphere(Scene s, string name, Vector3 pos, float radius, bool trigger = false)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        Add<SphereCollider>(o, c => { c.Radius = radius; c.IsTrigger = trigger; });
        return o;
    }

    // ---- triggers ----

    [Theory]
    [InlineData(false)] // a solid sphere moved by its transform through a trigger box
    [InlineData(true)]  // trigger against trigger
    public void Trigger_EntersOnceStaysEveryStepAndExits_WhenASphereMovesThrough(bool sphereIsTrigger)
    {
        // The ball has no Rigidbody, so its transform alone moves it. The zone spans x from -1 to
        // 1 and the ball has radius 0.5, so they overlap while |x| is below 1.5: step 3 ends at
        // -1.75 (apart), step 4 at -1.25 (overlapping), step 9 at 1.25 and step 10 at 1.75 (apart
        // again).
        using var host = new HeadlessHost();
        TriggerLog boxLog = null, ballLog = null;
        host.LoadScene(s =>
        {
            boxLog = Add<TriggerLog>(Box(s, "Zone", Vector3.Zero, new Vector3(2), trigger: true));
            var ball = Sphere(s, "Ball", new Vector3(-3.25f, 0, 0), 0.5f, sphereIsTrigger);
            ballLog = Add<TriggerLog>(ball);
            Add<StepMover>(ball, m => m.PerStep = new Vector3(0.5f, 0, 0));
        });

        // After step k the ball is at x = -3.25 + 0.5k; it overlaps the zone for k = 4..9.
        var seen = new List<string>();
        // Runs one step past the exit, so a repeated exit or a late stay would show up as an extra
        // entry.
        for (int step = 1; step <= 11; step++)
        {
            host.Steps(1);
            var b = boxLog.Take();
            if (b.Length > 0) seen.Add($"{step}: {b}");
            // Both sides must hear the same kind of message in the same step. Only the name
            // differs, so swapping it turns the zone's log into the ball's; on silent steps both
            // strings are empty.
            Assert.Equal(b.Replace("Ball", "Zone"), ballLog.Take());
        }
        // Steps without messages were not added to the list, so this also proves that steps 1 to 3
        // and step 11 were silent.
        Assert.Equal(new[]
        {
            "4: enter Ball", "5: stay Ball", "6: stay Ball", "7: stay Ball", "8: stay Ball", "9: stay Ball", "10: exit Ball",
        }, seen);
    }

    /// <summary>
    /// The columns are the way the ball leaves, what the zone hears, what the ball hears, and what
    /// the ball hears on its return. A hidden ball hears nothing of the exit, while a ball with
    /// only its collider disabled is still active and does. A null last column means there is no
    /// return to test.
    /// </summary>
    [Theory]
    [InlineData("hide", "exit Ball", "", "enter Zone")]
    // Destruction takes effect at the next commit point, so the ball is still there for one more step.
    [InlineData("destroy", "stay Ball,exit Ball", "stay Zone", null)]
    [InlineData("disable collider", "exit Ball", "exit Zone", "enter Zone")]
    public void Trigger_ExitGoesToTheSurvivingSide_WhenOneSideLeavesTheWorld(string how, string zoneSide, string ballSide, string ballSideOnReturn)
    {
        using var host = new HeadlessHost();
        TriggerLog boxLog = null, ballLog = null;
        SceneObject ball = null;
        host.LoadScene(s =>
        {
            boxLog = Add<TriggerLog>(Box(s, "Zone", Vector3.Zero, new Vector3(2), trigger: true));
            ball = Sphere(s, "Ball", Vector3.Zero, 0.5f);
            ballLog = Add<TriggerLog>(ball);
        });
        host.Steps(3);
        // Fixes the state before the ball leaves: a running contact, one enter and then a stay per
        // step. Both logs are emptied here, so the later assertions see only what leaving causes.
        Assert.Equal("enter Ball,stay Ball,stay Ball", boxLog.Take());
        ballLog.Take();

        switch (how)
        {
            case "hide": ball.SetActive(false); break;
            case "destroy": SceneObject.Destroy(ball); break;
            default: ball.GetComponent<SphereCollider>().Enabled = false; break;
        }
        // Three steps where one or two would bring the exit, so a second exit or a stay after it
        // would fail the comparison.
        host.Steps(3);
        Assert.Equal(zoneSide, boxLog.Take());
        Assert.Equal(ballSide, ballLog.Take());

        if (ballSideOnReturn == null) return;
        if (how == "hide") ball.SetActive(true);
        else ball.GetComponent<SphereCollider>().Enabled = true;
        host.Steps(1);
        // The old contact must have been forgotten: coming back in the same place begins with
        // enter, not with stay.
        Assert.Equal("enter Ball", boxLog.Take());
        Assert.Equal(ballSideOnReturn, ballLog.Take());
    }

    /// <summary>
    /// The sensing sphere is a child of the enemy, so it belongs to the enemy's body and
    /// permanently overlaps the enemy's own capsule. That overlap must stay silent, while the post,
    /// which has no part in that body, is reported.
    /// </summary>
    [Fact]
    public void Trigger_IgnoresColliderOfItsOwnRigidbody_AndNeverPushes()
    {
        using var host = new HeadlessHost();
        TriggerLog sense = null;
        SceneObject enemy = null;
        host.LoadScene(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            enemy = s.Create("Enemy");
            Add<CapsuleCollider>(enemy, c => c.Center = new Vector3(0, 1, 0));
            Add<Rigidbody>(enemy, r => r.Constraints = Freeze.PositionY | Freeze.Rotation);
            Add<VelocityDriver>(enemy, d => d.Velocity = new Vector3(2, 0, 0));
            var senseObj = s.Create("Sense", enemy.Transform);
            Add<SphereCollider>(senseObj, c => { c.Radius = 2f; c.IsTrigger = true; });
            sense = Add<TriggerLog>(senseObj);
            // A trigger post right in the path: reported, but the enemy walks straight through.
            Box(s, "Post", new Vector3(5, 1, 0), new Vector3(0.5f, 2, 0.5f), trigger: true);
        });
        // 200 steps are 4 s, and at 2 units per second the free walk is 8 units long. A post that
        // pushed back would leave the enemy short of the range below.
        host.Steps(200);
        Assert.InRange(enemy.Transform.Position.X, 7.8f, 8.05f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        Assert.DoesNotContain(sense.Events, e => e.EndsWith("Enemy"));
        // The sphere also reaches into the floor, so the log is filtered down to the post before
        // its order is checked.
        var post = sense.Events.FindAll(e => e.EndsWith("Post"));
        Assert.Equal("enter Post", post[0]);
        Assert.Equal("exit Post", post[^1]);
        // The sphere has radius 2 and the post spans x from 4.75 to 5.25, so they overlap while
        // the enemy goes from about 2.75 to 7.25. That is 4.5 units at 0.04 a step, about 112
        // steps with one message each.
        Assert.True(post.Count > 100, $"{post.Count} post events");
    }

    // ---- raycasts ----

    [Theory]
    [InlineData(~0, false, "Wall", 4.5f, float.PositiveInfinity)]
    [InlineData(~0, true, "Mist", 1.5f, float.PositiveInfinity)]
    [InlineData(~(1 << 3), false, "Back", 7.5f, float.PositiveInfinity)]
    [InlineData(1 << 5, false, null, 0f, float.PositiveInfinity)]
    // Bounded: only hits nearer than the limit.
    [InlineData(~0, false, "Wall", 4.5f, 4.6f)]
    [InlineData(~0, false, null, 0f, 4.4f)]
    [InlineData(~0, true, null, 0f, 1.4f)]
    [InlineData(~0, true, "Mist", 1.5f, 2f)]
    public void Raycast_ReportsTheNearestColliderOnTheMask(int mask, bool hitTriggers, string expected, float distance, float maxDistance)
    {
        // Along +Z the near faces are Mist 1.5, Wall 4.5 and Back 7.5. Hidden would be hit first,
        // at 0.5, if inactive objects counted, and Behind only if the ray also ran backwards. Wall
        // alone is on layer 3, so masking that layer out reveals Back, and layer 5 holds nothing.
        using var host = new HeadlessHost();
        host.LoadScene(s =>
        {
            Box(s, "Mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
            Box(s, "Wall", new Vector3(0, 0, 5), Vector3.One, layer: 3);
            Box(s, "Back", new Vector3(0, 0, 8), Vector3.One);
            Box(s, "Hidden", new Vector3(0, 0, 1), Vector3.One).SetActive(false);
            Box(s, "Behind", new Vector3(0, 0, -3), Vector3.One);
        });
        host.Frame();
        // A direction of length 10: distances still come out in world units.
        bool hit = host.Scene.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 10), maxDistance, out var h, mask, hitTriggers);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The ray starts at the origin, so the hit point's z equals the distance. The normal
        // points back towards the start, hence -1 on Z.
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    /// <summary>
    /// The rotation constraint stops the solver from turning the body, but a rotation written to
    /// the transform by game code must still reach the collider, also while the body is moving.
    /// </summary>
    [Fact]
    public void WalkerTurnedByScript_CarriesItsOffsetShapeRound()
    {
        using var host = new HeadlessHost();
        SceneObject walker = null;
        host.LoadScene(s =>
        {
            walker = s.Create("Walker");
            var rb = walker.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = Freeze.PositionY | Freeze.Rotation;
            // A nose one unit across, two units ahead of the body.
            var nose = walker.AddComponent<BoxCollider>();
            nose.Center = new Vector3(0, 0, 2);
        });
        host.Steps(2);
        // Casts straight down at a point seen from above. The nose lies two units off the body's
        // centre, so a hit there can only come from the offset shape.
        bool Hit(float x, float z) => Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out _);
        Assert.True(Hit(0, 2));

        var rb = walker.GetComponent<Rigidbody>();
        rb.Velocity = new Vector3(1, 0, 0);
        for (int turn = 1; turn <= 2; turn++)
        {
            // A quarter turn right per step, as a LookAt would give.
            walker.Transform.Rotation = Euler.ToQuaternion(0, 90 * turn, 0);
            host.Steps(1);
            // The position is read after the step because the body has moved on by 0.02 on X.
            // After turn 1 the nose is near (2.02, 0, 0) and after turn 2 near (0.04, 0, -2), so
            // the spot two units ahead on Z must be empty both times.
            var at = walker.Transform.Position;
            var nose = at + Vector3.Transform(new Vector3(0, 0, 2), walker.Transform.Rotation);
            Assert.True(Hit(nose.X, nose.Z), $"turn {turn}: the nose is not where the body faces");
            Assert.False(Hit(at.X, at.Z + 2), $"turn {turn}: the nose is still where it was");
        }
        // The scripted half turn must survive the steps: the body may not write an older rotation
        // back over it.
        Assert.True(Transform.Angle(walker.Transform.Rotation, Euler.ToQuaternion(0, 180, 0)) < 0.01f);
    }

    [Theory]
    [InlineData("parent moved", false)]
    [InlineData("grandparent turned", false)]
    [InlineData("reparented", false)]
    [InlineData("parent scaled", false)]
    [InlineData("parent moved", true)]
    [InlineData("grandparent turned", true)]
    [InlineData("reparented", true)]
    public void ColliderDeepInAHierarchy_FollowsWhicheverAncestorChanges(string change, bool trigger)
    {
        using var host = new HeadlessHost();
        SceneObject grand = null, parent = null, other = null, block = null;
        host.LoadScene(s =>
        {
            grand = s.Create("Grand");
            parent = s.Create("Parent", grand.Transform);
            other = s.Create("Other");
            other.Transform.Position = new Vector3(-6, 0, 0);
            block = Box(s, "Block", Vector3.Zero, Vector3.One, trigger);
            block.Transform.SetParent(parent.Transform);
            // Set after SetParent, so the block's place relative to its parent is (2, 0, 0)
            // whatever the reparenting did to its local position.
            block.Transform.LocalPosition = new Vector3(2, 0, 0);
        });
        // Lets the collider settle at its first place, so the change below has to move an existing
        // shape rather than be picked up while the shape is first made.
        host.Steps(3);
        // Where the block ends up: one unit across, seen from above.
        Vector3 expected = change switch
        {
            "parent moved" => new Vector3(2, 0, 5),
            "grandparent turned" => new Vector3(0, 0, -2),   // yaw 90 takes +X to -Z
            "reparented" => new Vector3(-4, 0, 0),
            _ => new Vector3(6, 0, 0),                       // parent scaled by 3
        };
        switch (change)
        {
            case "parent moved": parent.Transform.LocalPosition = new Vector3(0, 0, 5); break;
            case "grandparent turned": grand.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0); break;
            // Without keepWorld the local offset of 2 is kept under the new parent at x = -6,
            // which gives -4. Keeping the world position would leave the block where it was and
            // prove nothing.
            case "reparented": block.Transform.SetParent(other.Transform, keepWorld: false); break;
            default: parent.Transform.LocalScale = new Vector3(3); break;
        }
        host.Steps(1);
        // Trigger hits are allowed so that one probe serves both the solid and the trigger rows.
        bool Hit(Vector3 at, out RaycastHit h) => host.Scene.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out h, ~0, hitTriggers: true);
        Assert.True(Hit(expected, out var hit), $"nothing at {expected}");
        Assert.Same(block, hit.SceneObject);
        Assert.False(Hit(new Vector3(2, 0, 0), out _), "still where it was");
        // Scaling acts on the size as well as the offset: the block is now 3 units tall with its
        // top at 1.5, and the ray starts at 5. The old spot at x = 2 is clear because the block
        // spans 4.5 to 7.5.
        if (change == "parent scaled") Assert.Equal(5f - 1.5f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_SeesSizeEnabledAndTriggerChanges_AfterTheNextStep()
    {
        using var host = new HeadlessHost();
        BoxCollider wall = null;
        host.LoadScene(s =>
        {
            wall = Box(s, "Wall", new Vector3(0, 0, 5), Vector3.One).GetComponent<BoxCollider>();
            Box(s, "Back", new Vector3(0, 0, 9), Vector3.One);
        });
        // Gives -1 for a miss, which no expected distance equals. Hit triggers are not asked for,
        // so a wall turned into a trigger lets the ray through to Back.
        float Distance() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Distance : -1;

        Assert.Equal(4.5f, Distance(), 3);
        // The wall stays centred on z = 5 while its depth grows: depth 3 puts the near face at
        // 3.5, and the scale of 2 further down makes the depth 6 and the face 2.
        wall.Size = new Vector3(1, 1, 3);
        host.Steps(1);
        Assert.Equal(3.5f, Distance(), 3);
        wall.Transform.LocalScale = new Vector3(1, 1, 2);
        host.Steps(1);
        Assert.Equal(2f, Distance(), 3);
        wall.Enabled = false;
        host.Steps(1);
        Assert.Equal(8.5f, Distance(), 3);
        // Both changes are made before a single step. The wall comes back as a trigger, so the ray
        // must still pass it and reach Back at 8.5.
        wall.Enabled = true;
        wall.IsTrigger = true;
        host.Steps(1);
        Assert.Equal(8.5f, Distance(), 3);
    }

    // ---- bodies ----

    [Theory]
    [InlineData(true, false, 0.5f)]   // lands on the floor and rests on it
    [InlineData(true, true, -100f)]   // a trigger floor does not hold it
    [InlineData(false, false, 3f)]    // no gravity: stays put
    public void Rigidbody_FallsUnderGravityOntoStaticBoxes(bool gravity, bool floorIsTrigger, float expectedY)
    {
        using var host = new HeadlessHost();
        SceneObject ball = null;
        host.LoadScene(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: floorIsTrigger);
            ball = Sphere(s, "Ball", new Vector3(0, 3, 0), 0.5f);
            Add<Rigidbody>(ball, r => r.UseGravity = gravity);
        });
        host.Steps(10);
        if (gravity) Assert.InRange(ball.Transform.Position.Y, 2.7f, 2.85f); // about ½·g·t² after 0.2 s
        // Brings the total to 150 steps, or 3 s: enough to land and settle on the solid floor, or
        // to fall far below -10 through the trigger one.
        host.Steps(140);
        var y = ball.Transform.Position.Y;
        // The -100 in the data only marks the falling case by its sign; it is not a height to
        // reach. On the solid floor, whose top is at 0, a ball of radius 0.5 rests at 0.5, with
        // more room allowed for sinking in than for hovering.
        if (expectedY < 0) Assert.True(y < -10f, $"fell to {y}");
        else Assert.InRange(y, expectedY - 0.05f, expectedY + 0.02f);
        if (!floorIsTrigger) Assert.True(ball.GetComponent<Rigidbody>().Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(Freeze.PositionY | Freeze.Rotation, 2f, 0f, 1f)] // walking: free on X and Z only
    [InlineData(Freeze.All, 0f, 0f, 0f)]                         // standing
    [InlineData(Freeze.PositionX | Freeze.Rotation, 0f, -1f, 1f)] // gravity still acts on free Y
    public void Rigidbody_FreezeConstraintsLimitVelocityDrivenMotion(Freeze constraints, float dx, float dySign, float dz)
    {
        using var host = new HeadlessHost();
        SceneObject enemy = null;
        host.LoadScene(s =>
        {
            enemy = s.Create("Enemy");
            enemy.Transform.Position = new Vector3(0, 5, 0);
            Add<CapsuleCollider>(enemy, c => c.Center = new Vector3(0, 1, 0));
            Add<Rigidbody>(enemy, r => r.Constraints = constraints);
        });
        var rb = enemy.GetComponent<Rigidbody>();
        // Set once and not again, so over 50 steps (1 s) each free horizontal axis should travel
        // its own velocity: 2 on X and 1 on Z. A frozen axis must drop its share without
        // disturbing the others.
        rb.Velocity = new Vector3(2, 0, 1);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        host.Steps(50);
        var p = enemy.Transform.Position;
        Assert.Equal(dx, p.X, 2);
        Assert.Equal(dz, p.Z, 2);
        // dySign only tells zero from non-zero. Frozen Y must hold the start height of 5 against
        // gravity; free Y must have fallen more than 4 units in the second.
        if (dySign == 0) Assert.Equal(5f, p.Y, 4);
        else Assert.True(p.Y < 1f, $"y {p.Y}");
        // Rotation is frozen in all three rows, so the spin of 3 set above must have no effect.
        Assert.Equal(0f, Transform.Angle(Quaternion.Identity, enemy.Transform.Rotation), 2);
    }

    [Fact]
    public void Rigidbody_AddForceActsForOneStepOnly()
    {
        using var host = new HeadlessHost();
        Rigidbody rb = null;
        host.LoadScene(s =>
        {
            var o = Sphere(s, "Ball", Vector3.Zero, 0.5f);
            rb = Add<Rigidbody>(o, r => { r.Mass = 2f; r.UseGravity = false; });
        });
        rb.AddForce(new Vector3(10, 0, 0));
        host.Steps(1);
        // impulse = F·dt = 0.2, over 2 kg: 0.1 units per second, moved 0.1 × 0.02 in that step.
        Assert.Equal(0.1f, rb.Velocity.X, 4);
        Assert.Equal(0.002f, rb.Transform.Position.X, 4);
        // Had the force lasted, ten more steps would have raised the speed to 1.1. The unchanged
        // value also shows that no noticeable damping slows the body.
        host.Steps(10);
        Assert.Equal(0.1f, rb.Velocity.X, 4);

        // Torque likewise: a solid sphere of radius 0.5 and 2 kg has I = 0.2, so 1 N·m for one step gives 0.1 rad/s.
        rb.AddTorque(new Vector3(0, 1, 0));
        // Three steps rather than one: a torque that kept acting would give 0.3 instead of 0.1.
        host.Steps(3);
        Assert.Equal(0.1f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Rigidbody_FollowsItsTransformWhenGameCodeMovesIt()
    {
        using var host = new HeadlessHost();
        Rigidbody rb = null;
        host.LoadScene(s =>
        {
            var o = Sphere(s, "Ball", Vector3.Zero, 0.5f);
            rb = Add<Rigidbody>(o, r => r.UseGravity = false);
        });
        // The body has its own position by now, so the write to the transform below must override
        // it. If it did not, the ball would end near x = 0 instead of 7.
        host.Steps(2);
        rb.Transform.Position = new Vector3(7, 0, 0);
        rb.Velocity = new Vector3(0, 0, 1);
        host.Steps(1);
        // The step starts from the new place and still applies the velocity set with it: 1 unit
        // per second for 0.02 s.
        Assert.Equal(new Vector3(7, 0, 0.02f), rb.Transform.Position);
    }

    // ---- character mover ----

    [Theory]
    [InlineData(0, false, ~0, true)]        // a solid wall: slide along it
    [InlineData(0, true, ~0, false)]        // a trigger does not block
    [InlineData(4, false, ~(1 << 4), false)] // a wall on a layer the mover ignores
    public void CharacterMover_SlidesAlongSolidWalls(int wallLayer, bool wallIsTrigger, int moverMask, bool blocked)
    {
        using var host = new HeadlessHost();
        CharacterMover mover = null;
        host.LoadScene(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // Its face is at x = 0.5.
            Box(s, "Wall", new Vector3(1, 2, 0), new Vector3(1, 4, 40), wallIsTrigger, wallLayer);
            var p = s.Create("Player");
            p.Transform.Position = new Vector3(-0.5f, 0, 0);
            Add<CapsuleCollider>(p, c => c.Center = new Vector3(0, 1, 0));
            mover = Add<CharacterMover>(p, m => m.LayerMask = moverMask);
        });
        host.Frame();
        // Moves take effect within the call, with no step in between. Ten of them add up to 4 on X
        // and 5 on Z, so a free mover ends at x = 3.5. A blocked one must lose only the X part and
        // still cover the full 5 along the wall.
        for (int i = 0; i < 10; i++) mover.Move(new Vector3(0.4f, 0, 0.5f));
        var pos = mover.Transform.Position;
        Assert.Equal(5f, pos.Z, 2);
        Assert.Equal(0f, pos.Y, 2);
        // The wall face at 0.5 less the capsule's radius of 0.5 puts the centre at 0 at most; the
        // lower bound allows a small gap to the wall.
        if (blocked) Assert.InRange(pos.X, -0.03f, 0f);
        else Assert.Equal(3.5f, pos.X, 3);

        // A disabled mover must ignore Move altogether, so the position is compared exactly.
        mover.Enabled = false;
        mover.Move(Vector3.One);
        Assert.Equal(pos, mover.Transform.Position);
    }

    [Fact]
    public void CharacterMover_StopsAtACornerAndIsPushedOutOfOverlaps()
    {
        using var host = new HeadlessHost();
        CharacterMover mover = null;
        host.LoadScene(s =>
        {
            Box(s, "East", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
            Box(s, "North", new Vector3(0, 1, 2), new Vector3(10, 2, 1));
            var p = s.Create("Player");
            p.Transform.Position = new Vector3(0.4f, 0, 0);
            mover = Add<CharacterMover>(p);
        });
        host.Frame();
        // A single move of about 7 units against walls 1 unit thick: the mover has to find both
        // faces on the way and not land beyond them.
        mover.Move(new Vector3(5, 0, 5));
        var pos = mover.Transform.Position;
        // Faces at x = 1.5 and z = 1.5; the capsule has radius 0.5.
        Assert.InRange(pos.X, 0.95f, 1.0f);
        Assert.InRange(pos.Z, 0.95f, 1.0f);

        // Put here by hand, the capsule reaches x = 1.8, which is 0.3 inside the east wall and
        // well clear of the north one. The zero move shows that overlaps are resolved even when no
        // motion is asked for.
        mover.Transform.Position = new Vector3(1.3f, 0, -2);
        mover.Move(Vector3.Zero);
        Assert.InRange(mover.Transform.Position.X, 0.95f, 1.0f);
    }

    /// <summary>
    /// The mover's result does not hang on the dynamic tree's layout (which follows the order bodies
    /// were re-inserted in, not the order they were made in): a capsule pushed out of a corner
    /// where several boxes overlap it ends bit for bit at the same point after the tree is rebuilt
    /// in reverse order.
    /// </summary>
    [Fact]
    public void CharacterMover_EndsAtTheSamePoint_WhateverTheTreeLayout()
    {
        // Plays the whole scenario in a host of its own, so the two runs differ only in the order
        // in which the boxes enter the tree.
        Vector3 Run(bool rebuildReversed)
        {
            using var host = new HeadlessHost();
            CharacterMover mover = null;
            var boxes = new List<BoxCollider>();
            host.LoadScene(s =>
            {
                for (int i = 0; i < 6; i++)
                {
                    // Six boxes stand 60 degrees apart on a circle of radius 1.1, each a little
                    // deeper than the one before. The player starts just off the centre, touching
                    // several of them, so the push-out has more than one overlap to weigh.
                    float a = i * MathF.PI / 3f;
                    var b = Box(s, "Box" + i, new Vector3(1.1f * MathF.Cos(a), 1, 1.1f * MathF.Sin(a)), new Vector3(1.2f, 2, 0.9f + 0.1f * i));
                    boxes.Add(b.GetComponent<BoxCollider>());
                }
                var p = s.Create("Player");
                p.Transform.Position = new Vector3(0.05f, 0, 0.02f);
                mover = Add<CharacterMover>(p);
            });
            host.Frame();
            if (rebuildReversed)
            {
                // The frame after disabling takes all the boxes out before any returns. Enabling
                // one per frame then makes them re-enter in exactly the reverse order instead of
                // together.
                foreach (var b in boxes) b.Enabled = false;
                host.Frame();
                for (int i = boxes.Count - 1; i >= 0; i--) { boxes[i].Enabled = true; host.Frame(); }
            }
            mover.Move(new Vector3(0.3f, 0, 0.1f));
            return mover.Transform.Position;
        }
        var a = Run(false);
        var b = Run(true);
        // Compared without a tolerance, since the rule is the same bits and not merely a nearby
        // point.
        Assert.Equal(a, b);
        // (0.35, 0.12) is the start plus the whole move, where an unobstructed player would end.
        // Without this check two runs that never touched a box would agree and pass.
        Assert.NotEqual(new Vector3(0.35f, 0, 0.12f), a);
    }
}
