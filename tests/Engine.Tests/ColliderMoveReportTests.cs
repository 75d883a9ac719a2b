/*
 * Checks that a trigger collider is noticed by a zone whatever brought it there, using headless
 * physics runs with a fixed seed. Build lays out a zone with an entry counter and probes that
 * start clear of it; a test then changes a position, parent, scale or active state, steps the host
 * and reads the counter. The counter is read only after host.Steps, because contacts are found
 * while stepping. AssertCountsMatch adds a second check, comparing each transform's CollidersBelow
 * with the colliders registered at or under it. Separate tests cover a body left at rest and a
 * sensor carried by a body.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// The bridge syncs only colliders whose transform chain reported a change: every way a chain can
/// change must reach the collider, and the counts that decide whether a transform reports must
/// match the colliders really under it.
/// </summary>
public class ColliderMoveReportTests
{
    /// <summary>
    /// Sits on the zone object, next to its trigger box. The tests compare Enters with exact
    /// numbers, so a probe reported twice fails just as a missed one does.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// The zone's box is 2 wide, so along x it spans 9 to 11. The distances in the cases below
    /// follow from that.
    /// </summary>
    static readonly Vector3 ZoneAt = new Vector3(10, 0, 0);

    sealed class Rig
    {
        public SceneObject A, B, C, Deep, Probe;
        public Counter Zone;
    }

    static SceneObject Probe(Scene s, string name, Transform parent)
    {
        var o = s.Create(name, parent);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.4f; c.IsTrigger = true;
        return o;
    }

    /// <summary>A zone at x = 10; a probe under A (at the origin), an empty parent B elsewhere, a probe at the end of a chain of eight under C.</summary>
    static Rig Build(Scene s)
    {
        var r = new Rig();
        var zone = s.Create("Zone");
        zone.Transform.Position = ZoneAt;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2); box.IsTrigger = true;
        r.Zone = zone.AddComponent<Counter>();
        r.A = s.Create("A");
        r.B = s.Create("B");
        r.B.Transform.Position = new Vector3(0, 0, 20);
        // The probe stays at local zero, so placing its parent at ZoneAt puts the probe in the
        // middle of the zone.
        r.Probe = Probe(s, "Probe", r.A.Transform);
        r.C = s.Create("C");
        r.C.Transform.Position = new Vector3(0, 0, -20);
        var t = r.C.Transform;
        // Each link becomes the parent of the next, Link0 under C down to Link7, so the deep probe
        // has nine ancestors. A move of C must carry through eight links that did not change
        // themselves.
        for (int i = 0; i < 8; i++) t = s.Create("Link" + i, t).Transform;
        r.Deep = Probe(s, "DeepProbe", t);
        return r;
    }

    public static IEnumerable<object[]> Moves() => new[]
    {
        new object[] { "parent moved" },
        new object[] { "root of a chain of eight moved" },
        new object[] { "reparented under a parent at the zone" },
        new object[] { "reparented, then the new parent moved" },
        new object[] { "taken to the root, then moved" },
        new object[] { "parent scaled up to reach" },
        new object[] { "hidden, parent moved, shown" },
        new object[] { "sibling destroyed, parent moved" },
        new object[] { "collider added under a parent that then moved" },
        new object[] { "parent moved, then a shape added to the zone's side" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ProbeReachesTheZone_WhateverChangedItsChain(string how)
    {
        using var host = new HeadlessHost(seed: 1);
        Rig r = null;
        host.LoadScene(s => r = Build(s));
        // A contact present from the start would be counted here. The zero that follows shows the
        // layout begins clear, so a later entry is due to the change under test.
        host.Steps(2);
        Assert.Equal(0, r.Zone.Enters);
        var s = r.A.Scene;
        switch (how)
        {
            case "parent moved": r.A.Transform.Position = ZoneAt; break;
            case "root of a chain of eight moved":
                // With the near probe hidden, the one expected entry can come only from the probe
                // at the end of the chain.
                r.Probe.SetActive(false);
                r.C.Transform.Position = ZoneAt;
                break;
            case "reparented under a parent at the zone":
                r.B.Transform.Position = ZoneAt;
                host.Steps(1);
                // B is already at the zone and has been stepped there, so the change of parent is
                // the only event left that can bring the probe in. Without keepWorld the local
                // zero is kept and the probe jumps to B.
                r.Probe.Transform.SetParent(r.B.Transform, keepWorld: false);
                break;
            case "reparented, then the new parent moved":
                r.Probe.Transform.SetParent(r.B.Transform, keepWorld: false);
                host.Steps(1);
                r.A.Transform.Position = ZoneAt; // the old parent: nothing of it moves the probe now
                host.Steps(1);
                Assert.Equal(0, r.Zone.Enters);
                r.B.Transform.Position = ZoneAt;
                break;
            case "taken to the root, then moved":
                // The default keeps the world position, so the probe stays at the origin as a
                // root. Moving A away afterwards must not take it along; only its own move counts.
                r.Probe.Transform.SetParent(null);
                host.Steps(1);
                r.A.Transform.Position = new Vector3(0, 50, 0);
                host.Steps(1);
                r.Probe.Transform.Position = ZoneAt;
                break;
            case "parent scaled up to reach":
                // A stands at x = 7, so the probe reaches 7.4, and 7.9 once it is shifted by 0.5.
                // Both stop short of the box at 9, which is why the two checks expect no entry.
                r.A.Transform.Position = ZoneAt - new Vector3(3, 0, 0);
                host.Steps(1);
                Assert.Equal(0, r.Zone.Enters);
                r.Probe.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
                host.Steps(1);
                Assert.Equal(0, r.Zone.Enters);
                r.A.Transform.LocalScale = new Vector3(4); // the probe now sits 2 m out with a 1.6 m radius
                break;
            case "hidden, parent moved, shown":
                // The parent moves and is stepped while the probe is hidden, so showing the probe
                // must place it by the current chain and not by where it was last seen.
                r.Probe.SetActive(false);
                host.Steps(1);
                r.A.Transform.Position = ZoneAt;
                host.Steps(1);
                r.Probe.SetActive(true);
                break;
            case "sibling destroyed, parent moved":
                var sibling = Probe(s, "Sibling", r.A.Transform);
                host.Steps(1);
                // A had two colliders under it and must end with one. If the count dropped to
                // zero, A would no longer report its move and the remaining probe would be left
                // behind.
                SceneObject.Destroy(sibling);
                host.Steps(1);
                r.A.Transform.Position = ZoneAt;
                break;
            case "collider added under a parent that then moved":
                var late = s.Create("Late", r.B.Transform);
                host.Steps(1);
                // B had no collider under it until now, so the new one has to be counted through
                // Late up to B before B moves. The older probe is hidden next, leaving LateProbe
                // as the only one that can enter.
                Probe(s, "LateProbe", late.Transform);
                host.Steps(1);
                r.Probe.SetActive(false);
                r.B.Transform.Position = ZoneAt;
                break;
            case "parent moved, then a shape added to the zone's side":
                r.A.Transform.Position = ZoneAt;
                // The collider is off during the step that follows the move and is enabled only
                // afterwards, so enabling it must use the position the parent has reached by then.
                r.Probe.GetComponent<SphereCollider>().Enabled = false;
                host.Steps(1);
                r.Probe.GetComponent<SphereCollider>().Enabled = true;
                break;
        }
        // A single step has to be enough for the change to arrive, whichever case ran.
        host.Steps(1);
        Assert.Equal(1, r.Zone.Enters);
        AssertCountsMatch(s);
    }

    [Theory]
    [InlineData("placed by game code")]
    [InlineData("woken and pushed")]
    public void BodyAtRest_IsSweptWhereItIs_OnceItMoves(string how)
    {
        using var host = new HeadlessHost(seed: 1);
        Rig r = null;
        Rigidbody rb = null;
        host.LoadScene(s =>
        {
            r = Build(s);
            var ball = s.Create("Ball");
            // The ball's edge is at 6.5 and the box begins at 9, so there is a gap of 2.5 and no
            // contact while it rests.
            ball.Transform.Position = ZoneAt - new Vector3(4, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        });
        host.Steps(200); // long enough to fall asleep
        Assert.Equal(0, r.Zone.Enters);
        if (how == "placed by game code") rb.Transform.Position = ZoneAt;
        else rb.Velocity = new Vector3(10, 0, 0);
        // A ball put at the zone must be found in the very next step, while a pushed one first has
        // to cross the gap.
        host.Steps(how == "placed by game code" ? 1 : 20);
        Assert.Equal(1, r.Zone.Enters);
    }

    [Theory]
    [InlineData("placed")] // the body asleep, put elsewhere by game code: it does not move in the step
    [InlineData("scaled")] // the body walking, its sensor made three times larger
    public void SensorOnABody_IsWhereItsTransformSaysAfterTheStep(string how)
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject body = null, sensor = null;
        host.LoadScene(s =>
        {
            body = s.Create("Body");
            body.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = body.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            sensor = s.Create("Sensor", body.Transform);
            sensor.Transform.LocalPosition = new Vector3(0, 0, 2);
            var c = sensor.AddComponent<SphereCollider>();
            c.Radius = 0.5f; c.IsTrigger = true;
        });
        host.Steps(200); // asleep
        // Only the body is written to; the sensor's own local position does not change, so it has
        // to follow through its parent.
        if (how == "placed") body.Transform.Position = new Vector3(10, 0, 0);
        else
        {
            body.GetComponent<Rigidbody>().Velocity = new Vector3(1, 0, 0);
            host.Steps(5);
            sensor.Transform.LocalScale = new Vector3(3);
        }
        host.Steps(1);
        var centre = sensor.Transform.Position;
        // Rays down through the sensor's middle and 1.2 to its side: only the larger one reaches that far.
        bool Hit(Vector3 at) => host.Scene.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var h, ~0, hitTriggers: true) && h.SceneObject == sensor;
        Assert.True(Hit(centre), $"no sensor at {centre}");
        // The side ray passes 1.2 from the centre: outside the radius of 0.5, but inside the 1.5
        // that a scale of 3 gives.
        Assert.Equal(how == "scaled", Hit(centre + new Vector3(0, 0, 1.2f)));
        if (how == "placed") Assert.Equal(new Vector3(10, 0, 2), centre);
    }

    /// <summary>Every transform's collider count is the number of colliders in the world at or under it.</summary>
    static void AssertCountsMatch(Scene s)
    {
        // Adds up a subtree from the leaves, so a wrong count is reported for the lower transform
        // before its ancestors are compared.
        int Check(Transform t)
        {
            int n = 0;
            // Counts what is registered at this moment, so a collider that is hidden or disabled
            // must be missing from CollidersBelow as well.
            foreach (var c in t.SceneObject.components)
                if (c is Collider { proxy: ColliderEntry { Registered: true } }) n++;
            for (int i = 0; i < t.ChildCount; i++) n += Check(t.GetChild(i));
            Assert.True(n == t.CollidersBelow, $"{t.Name}: {t.CollidersBelow} counted, {n} in the world");
            return n;
        }
        foreach (var root in s.Roots) Check(root.Transform);
    }

    [Fact]
    public void Counts_FollowCloningReparentingHidingAndDestroying()
    {
        using var host = new HeadlessHost(seed: 1);
        Rig r = null;
        SceneObject template = null;
        host.LoadScene(s =>
        {
            r = Build(s);
            template = s.Create("Template");
            Probe(s, "TemplateProbe", template.Transform);
            template.SetActive(false);
        });
        host.Steps(1);
        var s = r.A.Scene;
        var clone = SceneObject.Instantiate(template, r.A.Transform);
        clone.SetActive(true);
        var rooted = SceneObject.Instantiate(template);
        rooted.SetActive(true);
        host.Steps(1);
        AssertCountsMatch(s);
        // The clone leaves A for the end of the chain, and then the whole chain is hidden. Both
        // the old and the new ancestors have to be corrected before the next check.
        clone.Transform.SetParent(r.Deep.Transform, keepWorld: false);
        r.C.SetActive(false);
        rooted.Transform.SetParent(r.A.Transform);
        host.Steps(1);
        AssertCountsMatch(s);
        r.C.SetActive(true);
        // Takes the first probe and the rooted clone with it, as both are under A by now.
        SceneObject.Destroy(r.A);
        host.Steps(1);
        AssertCountsMatch(s);
        // The clone, under the chain of eight, still follows the chain's root.
        r.Deep.GetComponent<SphereCollider>().Enabled = false;
        // Deep's own collider is off and A's subtree is gone, so the single entry must be the
        // clone's probe.
        r.C.Transform.Position = ZoneAt;
        host.Steps(1);
        Assert.Equal(1, r.Zone.Enters);
    }
}
