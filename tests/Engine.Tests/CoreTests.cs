/*
 * Tests the life of scene objects and behaviours, the timing of destruction, and transform
 * mathematics. In the tests that run a scene, a HeadlessHost loads objects from a callback, Probe
 * components append strings such as "Start A" to a list, and the test drives frames or steps
 * before comparing that list with the expected calls. Start runs once the callback has returned,
 * so the callback can still hide objects or attach recorders before anything is called. The
 * transform tests need no host: they work on objects built outside any scene and on the static
 * rotation helpers.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// Covers when behaviours start, update and stop as objects are shown, hidden, enabled or loaded,
/// together with the tag search and the containment of exceptions.
/// </summary>
public class SceneObjectTests
{
    /// <summary>
    /// Compares whole strings, so "Start T" would not count "Start T(Clone)".
    /// </summary>
    static int Count(List<string> events, string e) => events.FindAll(x => x == e).Count;

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Leaf_IsActiveInHierarchy_OnlyWhenEveryAncestorIsShown(bool root, bool mid, bool leaf, bool expected)
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneObject r = null, m = null, l = null;
        host.LoadScene(s =>
        {
            r = s.Create("R"); m = s.Create("M", r.Transform); l = s.Create("L", m.Transform);
            l.AddComponent<Probe>().Record = events.Add;
            // Hiding happens after the component was added but still inside the callback, which is
            // early enough to keep Start from running.
            r.SetActive(root); m.SetActive(mid); l.SetActive(leaf);
        });
        host.Frame();
        Assert.Equal(expected, l.ActiveInHierarchy);
        // One frame has run, so a visible leaf has exactly one Start and one Update, and a leaf
        // with any hidden ancestor has neither.
        Assert.Equal(expected ? 1 : 0, Count(events, "Start L"));
        Assert.Equal(expected ? 1 : 0, Count(events, "Update L"));

        // Showing everything brings the leaf up exactly once, at the moment it becomes active.
        r.SetActive(true); m.SetActive(true); l.SetActive(true);
        Assert.True(l.ActiveInHierarchy);
        // No frame has run since the objects were shown, so this Start came from within SetActive.
        // In the row where all were visible from the beginning, the three calls change nothing and
        // the count stays at 1 from loading.
        Assert.Equal(1, Count(events, "Start L"));
    }

    [Fact]
    public void HiddenObject_StartsWhenShown_DisablesWhenHidden_NeverStartsTwice()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneObject a = null;
        host.LoadScene(s => { a = s.Create("A"); a.AddComponent<Probe>().Record = events.Add; a.SetActive(false); });
        host.Frames(3);
        Assert.Empty(events);

        a.SetActive(true);
        // Checked before the next frame on purpose: showing an object starts it at once.
        Assert.Equal(new[] { "Start A" }, events);
        host.Frame();
        a.SetActive(false);
        host.Frame();
        a.SetActive(true);
        host.Frame();
        // The first frame gives Update and Late, hiding gives Disable, the hidden frame gives
        // nothing, and the last frame gives Update and Late without a second Start. Fixed events
        // are dropped because the number of physics steps in a frame is not what is tested.
        Assert.Equal(new[] { "Start A", "Update A", "Late A", "Disable A", "Update A", "Late A" }, events.FindAll(e => !e.StartsWith("Fixed")));
    }

    [Fact]
    public void DisabledBehaviour_StartsOnceEnabled_AndItsRoutineWaitsMeanwhile()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        Probe p = null;
        host.LoadScene(s => { p = s.Create("A").AddComponent<Probe>(); p.Record = events.Add; p.Enabled = false; });
        host.Frames(2);
        Assert.Empty(events);

        p.Enabled = true;
        host.Frame();
        // Being first in the list means that Start came before any Fixed, Update or Late call of
        // the same behaviour.
        Assert.Equal("Start A", events[0]);
        Assert.Equal(1, Count(events, "Start A"));

        int ticks = 0;
        // A routine runs up to its first yield as soon as it is started, which is tick 1; the next
        // frame resumes it for tick 2.
        p.StartRoutine("Tick", Ticker(() => ticks++));
        host.Frame();
        Assert.Equal(2, ticks);
        p.Enabled = false;
        host.Frames(3);
        Assert.Equal(2, ticks);
        // The routine was paused and not dropped, and it does not catch up: three disabled frames
        // add nothing, and the next enabled frame adds one tick.
        p.Enabled = true;
        host.Frame();
        Assert.Equal(3, ticks);
    }

    /// <summary>
    /// Overrides nothing that runs per frame, so an engine that visited only behaviours with an
    /// Update could forget to start it.
    /// </summary>
    class StartOnly : Behaviour { public int Starts; public override void Start() => Starts++; }
    class BaseTicker : Behaviour { public int Updates, Lates; public override void Update() => Updates++; public override void LateUpdate() => Lates++; }
    /// <summary>
    /// Declares no entry point itself; a lookup limited to methods declared on the exact type would
    /// miss both inherited ones.
    /// </summary>
    sealed class InheritedTicker : BaseTicker { }

    [Fact]
    public void EntryPoints_InheritedFromABaseAreCalled_AndABehaviourWithoutThemStillStartsWhenEnabled()
    {
        using var host = new HeadlessHost();
        StartOnly late = null; InheritedTicker ticker = null;
        host.LoadScene(s =>
        {
            late = s.Create("Late").AddComponent<StartOnly>(); late.Enabled = false;
            ticker = s.Create("Ticker").AddComponent<InheritedTicker>();
        });
        host.Frames(2);
        Assert.Equal((2, 2), (ticker.Updates, ticker.Lates));
        Assert.Equal(0, late.Starts);
        late.Enabled = true;
        host.Frame();
        Assert.Equal(1, late.Starts);
    }

    /// <summary>
    /// Ticks before it yields, so the count rises once at the start and once for each resume. It
    /// never ends by itself.
    /// </summary>
    static System.Collections.IEnumerator Ticker(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void ObjectsShownInsideStart_StartAtOnce_InNestedOrder_ExactlyOnce()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneObject a = null, b = null, d = null, late = null, f = null, template = null;
        host.LoadScene(s =>
        {
            a = s.Create("A");
            f = s.Create("F", a.Transform);
            b = s.Create("B"); b.SetActive(false);
            d = s.Create("D"); d.SetActive(false);
            late = s.Create("Late");
            // Built outside the scene, so the template does not start; only its clones do.
            template = new SceneObject("T");
            template.AddComponent<Probe>().Record = events.Add;

            var pa = a.AddComponent<Probe>();
            pa.OnStart = _ =>
            {
                f.SetActive(false);          // pending in the same start list: must not start now
                b.SetActive(true);           // starts inside this Start
                events.Add("back in A");
            };
            var pb = b.AddComponent<Probe>();
            pb.OnStart = _ =>
            {
                d.SetActive(true);           // two levels deep
                SceneObject.Instantiate(template);
                throw new InvalidOperationException("boom");   // must not break the pooled start lists
            };
            foreach (var o in new[] { f, d, late }) o.AddComponent<Probe>();
            // Recorders are attached last, when each of the five objects has its probe. Nothing is
            // lost, since no Start runs before the callback returns.
            foreach (var o in new[] { a, f, b, d, late }) o.GetComponent<Probe>().Record = events.Add;
        });

        // Showing B inside A's Start runs B, D and the clone to completion before A continues, so
        // "back in A" follows them. It also shows that the exception thrown in B did not escape
        // into A. F is absent because A hid it before its turn.
        Assert.Equal(new[] { "Start A", "Start B", "Start D", "Start T(Clone)", "back in A", "Start Late" }, events);
        Assert.Equal(1, host.Runtime.Log.Exceptions);

        // The pool is balanced: later activations still start, and F comes up once when shown.
        f.SetActive(true);
        SceneObject.Instantiate(template);
        // The first six entries are those checked above, so the new ones begin at index 6.
        Assert.Equal(new[] { "Start F", "Start T(Clone)" }, events.GetRange(6, 2));
        host.Frame();
        // T is left out because it was cloned twice and so has two starts.
        foreach (var n in new[] { "A", "B", "D", "F", "Late" }) Assert.Equal(1, Count(events, "Start " + n));
    }

    [Fact]
    public void StartThatReparentsItsOwnRoot_DoesNotSkipTheOtherRoots()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.LoadScene(s =>
        {
            var a = s.Create("A"); var b = s.Create("B"); var c = s.Create("C");
            foreach (var o in new[] { a, b, c }) o.AddComponent<Probe>().Record = events.Add;
            // Moving A under C takes it out of the root list while the roots are being started. A
            // walk by index over the live list would then step from A straight to C and miss B.
            a.GetComponent<Probe>().OnStart = _ => a.Transform.SetParent(c.Transform);
        });
        // Sorted because only the set of starts matters here, not their order.
        events.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "Start A", "Start B", "Start C" }, events);
    }

    [Fact]
    public void SceneLoadedAtOnceFromUpdate_EndsTheOldScenesFrame_AndTheNewOneRuns()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.Runtime.RegisterScene(5, "next", s => s.Create("N").AddComponent<Probe>().Record = events.Add);
        host.LoadScene(s =>
        {
            // First is created before the Old objects, so its Update comes first and the scene is
            // replaced while their updates are still due.
            s.Create("First").AddComponent<Probe>().OnUpdate = _ => Runtime.Current.LoadSceneNow(5);
            for (int i = 0; i < 3; i++) s.Create("Old" + i).AddComponent<Probe>().Record = events.Add;
        });
        // Drops the starts from loading, so the list holds only what happens from the scene change
        // onwards.
        events.Clear();
        host.Frame();
        Assert.Equal(0, host.Runtime.Log.Exceptions);
        Assert.Contains("Start N", events);
        Assert.DoesNotContain(events, e => e.StartsWith("Update Old") || e.StartsWith("Late Old"));
        // The new scene's first Update is required only by the end of this second frame; the check
        // leaves open whether it already came in the first.
        host.Frame();
        Assert.Contains("Update N", events);
    }

    [Fact]
    public void FindWithTag_SeesOnlyActiveLiveObjects()
    {
        using var host = new HeadlessHost();
        SceneObject shown = null, hidden = null, underHidden = null, doomed = null, nested = null;
        host.LoadScene(s =>
        {
            shown = s.Create("Shown"); shown.Tag = "Enemy";
            hidden = s.Create("Hidden"); hidden.Tag = "Enemy"; hidden.SetActive(false);
            // Shown itself but under a hidden parent, so a search that looked only at the object's
            // own flag would wrongly return it.
            underHidden = s.Create("UnderHidden", hidden.Transform); underHidden.Tag = "Enemy";
            doomed = s.Create("Doomed"); doomed.Tag = "Enemy";
            var holder = s.Create("Holder");
            nested = s.Create("Nested", holder.Transform); nested.Tag = "Enemy";
            s.Create("Other").Tag = "Player";
        });
        SceneObject.Destroy(doomed);
        // Destruction is committed during the frame; until then the doomed object would still be
        // alive.
        host.Frame();
        var found = new List<SceneObject>();
        host.Scene.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { shown, nested }, found);
        Assert.Same(shown, host.Scene.FindWithTag("Enemy"));
        Assert.Null(host.Scene.FindWithTag("Nobody"));
    }

    [Fact]
    public void FindWithTag_FollowsRetaggingClonesAndObjectsMovedInLater()
    {
        using var host = new HeadlessHost();
        SceneObject a = null, b = null;
        host.LoadScene(s => { a = s.Create("A"); a.Tag = "Enemy"; b = s.Create("B"); b.Tag = "Enemy"; });
        var found = new List<SceneObject>();
        // Empties the shared list first, so each comparison sees the result of one search only.
        void Find(string tag) { found.Clear(); host.Scene.FindAllWithTag(tag, found); }

        a.Tag = "Player";
        Find("Enemy"); Assert.Equal(new[] { b }, found);
        Find("Player"); Assert.Equal(new[] { a }, found);

        var copy = SceneObject.Instantiate(b);
        // Built outside any scene, then parented under one of its objects.
        var loose = new SceneObject("Loose") { Tag = "Enemy" };
        // Joining a scene through a parent must enter the object in the tag search with the tag it
        // was given beforehand.
        loose.Transform.SetParent(a.Transform);
        Find("Enemy"); Assert.Equal(new[] { b, copy, loose }, found);

        SceneObject.Destroy(b);
        host.Frame();
        // Setting a tag on a destroyed object must not bring it back into the results.
        b.Tag = "Enemy";
        // Compared as sets because the order after a removal is not fixed here. The count on the
        // next line catches a duplicate, which a set would hide.
        Find("Enemy"); Assert.Equal(new HashSet<SceneObject> { copy, loose }, new HashSet<SceneObject>(found));
        Assert.Equal(2, found.Count);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("Fixed")]
    [InlineData("Late")]
    [InlineData("Routine")]
    public void ExceptionInBehaviour_IsLoggedWithObjectName_AndTheFrameGoesOn(string where)
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.LoadScene(s =>
        {
            var bad = s.Create("Faulty").AddComponent<Probe>();
            Action<Probe> boom = _ => throw new InvalidOperationException("bad state");
            switch (where)
            {
                case "Start": bad.OnStart = boom; break;
                case "Update": bad.OnUpdate = boom; break;
                case "Fixed": bad.OnFixed = boom; break;
                case "Late": bad.OnLate = boom; break;
                // Started from OnStart, but the routine fails only when it is resumed, so the
                // exception arises in the frame's routine handling and not in Start.
                case "Routine": bad.OnStart = p => p.StartRoutine("Fail", Failing()); break;
            }
            s.Create("Healthy").AddComponent<Probe>().Record = events.Add;
        });
        host.Frames(3);
        Assert.Equal(3, Count(events, "Update Healthy"));
        Assert.Equal(3, Count(events, "Late Healthy"));
        var log = host.Runtime.Log;
        // Start and the routine can fail only once. The other hooks throw each time they run, and
        // Fixed may run a different number of times than there are frames, hence the loose upper
        // limit.
        Assert.InRange(log.Exceptions, 1, where is "Start" or "Routine" ? 1 : 10);
        Assert.Contains(log.Lines, l => l.Contains("Faulty") && l.Contains("bad state"));
    }

    static System.Collections.IEnumerator Failing()
    {
        // Without this yield the exception would be thrown while StartRoutine runs the first part,
        // and the case would only repeat the one for Start.
        yield return null;
        throw new InvalidOperationException("bad state");
    }
}

/// <summary>
/// Covers deferred destruction: when a destroyed object begins to test false, who is still called
/// in the same frame, and in which order the final calls come.
/// </summary>
public class LivenessTests
{
    [Theory]
    [InlineData("Update")]
    [InlineData("Fixed")]
    [InlineData("Late")]
    public void DestroyedTree_StaysUntilTheCommitPoint_ThenTestsFalseThroughout(string phase)
    {
        using var host = new HeadlessHost();
        SceneObject victim = null, child = null;
        Probe childProbe = null;
        var seen = new List<string>();
        host.LoadScene(s =>
        {
            var killer = s.Create("Killer").AddComponent<Probe>();
            victim = s.Create("Victim");
            child = s.Create("Child", victim.Transform);
            childProbe = child.AddComponent<Probe>();
            var watcher = s.Create("Watcher").AddComponent<Probe>();
            bool armed = false;
            // The flag is lowered before destroying, so Destroy is requested once even if the hook
            // runs again.
            Action<Probe> kill = _ => { if (armed) { armed = false; SceneObject.Destroy(victim); } };
            switch (phase)
            {
                case "Update": killer.OnUpdate = kill; break;
                case "Fixed": killer.OnFixed = kill; break;
                case "Late": killer.OnLate = kill; break;
            }
            killer.OnStart = _ => armed = true;
            // The watcher is created after the killer, so in the Update case it reads the victim
            // after Destroy was called in that same phase and still has to see it alive.
            watcher.OnUpdate = _ => seen.Add("update " + (bool)victim);
            watcher.OnLate = _ => seen.Add("late " + (bool)victim);
        });
        host.Steps(1);   // one frame holding exactly one physics step
        // A fixed-step destroy commits at the end of that step, before Update; others at the end of the frame.
        var expected = phase == "Fixed" ? new[] { "update False", "late False" } : new[] { "update True", "late True" };
        Assert.Equal(expected, seen);
        // The references are not null; the conversion to bool must report the destruction for the
        // child, the transforms and the behaviour as well as for the root.
        EngineObject[] all = { victim, victim.Transform, child, child.Transform, childProbe };
        foreach (var o in all) Assert.False((bool)o, o.GetType().Name + " " + o.Name + " still alive");
        Assert.Null(host.Scene.Find("Victim"));
    }

    [Fact]
    public void DestroyingAndCreatingDuringUpdate_NeitherSkipsNorDoubleCallsOthers()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        var probes = new List<Probe>();
        SceneObject template = new SceneObject("Spawn");
        template.AddComponent<Probe>().Record = events.Add;
        host.LoadScene(s =>
        {
            for (int i = 0; i < 12; i++)
            {
                var p = s.Create("P" + i).AddComponent<Probe>();
                p.Record = events.Add;
                probes.Add(p);
            }
        });
        // P3 destroys itself and seven others, both earlier and later in the order, and spawns one.
        probes[3].OnUpdate = p =>
        {
            // P0 to P2 have already been updated at this point and P4 to P7 have not. All of them
            // live until the end of the frame, so each must still get exactly one Update.
            foreach (var i in new[] { 0, 1, 2, 3, 4, 5, 6, 7 }) SceneObject.Destroy(probes[i].SceneObject);
            SceneObject.Instantiate(template);
        };
        events.Clear();
        host.Frame();
        for (int i = 0; i < 12; i++) Assert.Single(events, e => e == "Update P" + i);
        // An object created during Update waits for the next frame's Update.
        Assert.DoesNotContain("Update Spawn(Clone)", events);

        probes[3].OnUpdate = null;
        events.Clear();
        host.Frame();
        var updates = events.FindAll(e => e.StartsWith("Update"));
        // The survivors keep their order and the newcomer comes last, so removing eight entries
        // must not reshuffle the rest.
        Assert.Equal(new[] { "Update P8", "Update P9", "Update P10", "Update P11", "Update Spawn(Clone)" }, updates);
    }

    [Fact]
    public void DestroyCalls_DisableThenDestroy_OnceEach_ChildrenIncluded()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneObject root = null;
        host.LoadScene(s =>
        {
            root = s.Create("Root");
            var hiddenChild = s.Create("HiddenChild", root.Transform);
            var child = s.Create("Child", root.Transform);
            foreach (var o in new[] { root, hiddenChild, child }) o.AddComponent<Probe>().Record = events.Add;
            hiddenChild.SetActive(false);
        });
        events.Clear();
        SceneObject.Destroy(root);
        // The second request must not lead to a second round of Disable and Destroy calls.
        SceneObject.Destroy(root);
        host.Frame();
        // Disable goes from parent to child and Destroy from child to parent. HiddenChild gets
        // neither call, because it was hidden before it ever started.
        Assert.Equal(new[] { "Disable Root", "Disable Child", "Destroy Child", "Destroy Root" },
            events.FindAll(e => e.StartsWith("Disable") || e.StartsWith("Destroy")));
    }
}

/// <summary>
/// Covers world and local conversion, Euler angles and the static movement helpers. Rotations are
/// mostly compared by the angle between them, since a quaternion and its negation stand for the
/// same rotation.
/// </summary>
public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds three nested transforms with tilted, shifted parents and a child left at its local
    /// defaults. Each parent is set without keepWorld before the local values are written, so the
    /// scales passed in stay exactly as given.
    /// </summary>
    static (Transform grand, Transform parent, Transform child) Chain(Vector3 grandScale, Vector3 parentScale)
    {
        var g = new SceneObject("G").Transform;
        g.LocalPosition = new Vector3(3, -1, 2);
        g.LocalRotation = Euler.ToQuaternion(10, 40, -20);
        g.LocalScale = grandScale;
        var p = new SceneObject("P").Transform;
        p.SetParent(g, keepWorld: false);
        p.LocalPosition = new Vector3(-1, 2, 0.5f);
        p.LocalRotation = Euler.ToQuaternion(-30, 75, 15);
        p.LocalScale = parentScale;
        var c = new SceneObject("C").Transform;
        c.SetParent(p, keepWorld: false);
        return (g, p, c);
    }

    /// <summary>
    /// No scale, uniform scales that cancel out (2 times 0.5), and uneven ones, which under rotated
    /// parents also skew the child's space.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Scales => new()
    {
        { Vector3.One, Vector3.One },
        { new Vector3(2, 2, 2), new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(1, 3, 0.5f), new Vector3(2, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void WorldAndLocal_RoundTrip_AndAgreeWithTheDrawnMatrix(Vector3 grandScale, Vector3 parentScale)
    {
        var (_, p, c) = Chain(grandScale, parentScale);
        var world = new Vector3(5, 1, -7);
        var rot = Euler.ToQuaternion(20, 200, 5);
        c.Position = world;
        // Set after the position, so the next check also shows that turning the child does not
        // move it.
        c.Rotation = rot;
        Near(world, c.Position);
        Assert.True(Transform.Angle(rot, c.Rotation) < 0.01f);

        // What the renderer draws (the matrix chain) and what the game reads must be the same place.
        var m = c.WorldMatrix;
        Near(c.Position, m.Translation);
        var local = new Vector3(0.3f, -2, 1.5f);
        Near(Vector3.Transform(local, m), c.TransformPoint(local));
        Near(local, c.InverseTransformPoint(c.TransformPoint(local)));
        Near(c.LocalPosition, p.InverseTransformPoint(world));

        // Reparenting with keepWorld leaves the world placement alone.
        c.SetParent(null);
        Near(world, c.Position);
        Assert.True(Transform.Angle(rot, c.Rotation) < 0.01f);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        // C is two levels below G, so the check has to look past direct children to keep the
        // hierarchy free of loops.
        var (g, _, c) = Chain(Vector3.One, Vector3.One);
        Assert.Throws<InvalidOperationException>(() => g.SetParent(c));
    }

    /// <summary>
    /// The rows with two angles tell the order apart. For (0, 90, 90) the roll takes X to Y and the
    /// yaw leaves Y alone; with the yaw first, X would go to -Z and stay there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Axes => new()
    {
        // euler (degrees), local axis, where it points in the world
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(45, 0, 0), Vector3.UnitZ, new Vector3(0, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Order Z, then X, then Y: the roll is applied before the yaw and the pitch.
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void EulerAngles_AreDegrees_AppliedZThenXThenY(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = euler;
        Near(expected, Vector3.Transform(axis, t.Rotation));
        if (axis == Vector3.UnitZ) Near(expected, t.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(330, 200, 10)]
    [InlineData(10, 359, 350)]
    [InlineData(89, 10, 20)]
    [InlineData(275, 120, 180)]
    public void EulerAngles_RoundTripThroughTheQuaternion(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var back = Euler.FromQuaternion(Euler.ToQuaternion(e));
        for (int i = 0; i < 3; i++)
        {
            // Angles are compared around the circle: 0 against 359.98 differs by 359.98, and the
            // smaller way round is 0.02, which passes.
            float d = MathF.Abs(e[i] - back[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.05f, $"{e} came back as {back}");
        }
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 10, 40)]
    [InlineData(120, 10, 0)]
    [InlineData(-45, -90, 400)]
    public void EulerAngles_OutOfRangeOrGimbalLocked_StillDescribeTheSameRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        // Compares rotations and not angles, because several triples describe the same one: (120,
        // 10, 0) equals (60, 190, 180), and at a pitch of 90 yaw and roll turn about the same
        // axis.
        Assert.True(Transform.Angle(q, Euler.ToQuaternion(back)) < 0.05f, $"{back}");
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 360f);
    }

    [Theory]
    [InlineData(1, 0, 5, 0, 0, 1)]
    [InlineData(4, 0, 1, 1, 0, 0)]
    [InlineData(-5, 0, 1, -1, 0, 0)]
    [InlineData(1, 3, 2, 0, 0.9486833f, 0.31622776f)]
    [InlineData(1, 10, 1, 0, 1, 0)]
    public void LookAt_PointsForwardAtTheTarget_UprightWherePossible(float tx, float ty, float tz, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        // Off the origin, so a direction taken from the target alone would fail: the target (1, 3,
        // 2) lies at (0, 3, 1) from here, which normalises to the expected values.
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(tx, ty, tz));
        Near(new Vector3(fx, fy, fz), t.Forward);
        Assert.True(MathF.Abs(t.Rotation.Length() - 1) < Eps);
        // Skipped for the target straight above, where no heading is defined and so there is no
        // upright pose to ask for.
        if (MathF.Abs(fy) < 0.99f) Assert.True(MathF.Abs(t.Right.Y) < Eps, "no roll when looking around");
    }

    [Theory]
    [InlineData(3, 3, 0, 0)]
    [InlineData(20, 10, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void MoveTowards_StepsAtMostTheDistance_AndLandsExactly(float max, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Transform.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), max));
        var a = new Vector3(1, 2, 3);
        // With no distance left, normalising the direction would divide zero by zero; the point
        // must come back exactly.
        Assert.Equal(a, Transform.MoveTowards(a, a, 5));
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(89, 89)]
    [InlineData(90, 90)]
    [InlineData(500, 90)]
    [InlineData(0, 0)]
    public void RotateTowards_TurnsAtMostTheLimit_NeverPastTheTarget(float maxDegrees, float expectedTurn)
    {
        var from = Quaternion.Identity;
        var to = Euler.ToQuaternion(0, 90, 0);
        var r = Transform.RotateTowards(from, to, maxDegrees);
        Assert.Equal(expectedTurn, Transform.Angle(from, r), 2);
        // The turn made and the turn left add up to 90, which shows that the rotation stays on the
        // direct arc.
        Assert.Equal(90 - expectedTurn, Transform.Angle(r, to), 2);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    [InlineData(-1f, false)]
    public void Interpolate_IsANormalisedLerp_ClampedAlongTheShortArc(float factor, bool negatedTarget)
    {
        var from = Quaternion.Identity;
        var to = Euler.ToQuaternion(0, 120, 0);
        // The negated quaternion is the same rotation, but a plain lerp towards it would take the
        // long way round, so the result must match the one for the positive target.
        var target = negatedTarget ? Quaternion.Negate(to) : to;
        var r = Transform.Interpolate(from, target, factor);
        float f = Math.Clamp(factor, 0, 1);
        var v = Vector4.Lerp(new Vector4(0, 0, 0, 1), new Vector4(to.X, to.Y, to.Z, to.W), f);
        var expected = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        Assert.True(Transform.Angle(expected, r) < 0.01f, $"{r} vs {expected}");
        Assert.Equal(1f, r.Length(), 4);
        // A normalised lerp is not a slerp: a quarter of the way is not a quarter of the angle.
        if (factor == 0.25f) Assert.True(Math.Abs(Transform.Angle(from, r) - 30f) > 1f);
    }
}
