/*
 * Follows behaviours through being shown, hidden, enabled, failing and losing their scene, and
 * checks which of their entry points run, in what order and how often; two more tests cover lookup
 * by tag. Each test builds its scene in the LoadScene callback, where most give their probes a
 * Record that writes calls to an events list. Behaviours start after that callback has returned
 * but before LoadScene does, so hooks and SetActive calls made in it count before the first Start.
 * Later, showing an object starts its behaviours inside the SetActive call, while Update and
 * LateUpdate need a host frame.
 */
using System;
using System.Collections.Generic;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

public class SceneObjectTests
{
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
            // The probe sits on the leaf alone, and the flags are set before anything starts. With
            // root false and the other two true, the leaf is shown itself but not active in the
            // hierarchy, so it gets no Start.
            l.AddComponent<Probe>().Record = events.Add;
            r.SetActive(root); m.SetActive(mid); l.SetActive(leaf);
        });
        host.Frame();
        Assert.Equal(expected, l.ActiveInHierarchy);
        Assert.Equal(expected ? 1 : 0, Count(events, "Start L"));
        Assert.Equal(expected ? 1 : 0, Count(events, "Update L"));

        // Showing everything brings the leaf up exactly once, at the moment it becomes active.
        r.SetActive(true); m.SetActive(true); l.SetActive(true);
        Assert.True(l.ActiveInHierarchy);
        // No frame was stepped since the objects were shown, so in the hidden rows the Start came
        // from within SetActive. In the first row the leaf had started already and the count must
        // stay at 1.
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
        Assert.Equal(new[] { "Start A" }, events);
        host.Frame();
        a.SetActive(false);
        host.Frame();
        a.SetActive(true);
        host.Frame();
        // Fixed entries are dropped, as the number of fixed steps in a frame is not the point
        // here. The frame spent hidden leaves no entry, and showing again brings Update back
        // without a second Start.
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
        Assert.Equal("Start A", events[0]);
        Assert.Equal(1, Count(events, "Start A"));

        int ticks = 0;
        // The first tick comes inside StartRoutine and the second with the frame. Disabling the
        // behaviour then pauses the routine: three frames add nothing, and once enabled it goes on
        // to 3. Hiding the object would end the routine instead.
        p.StartRoutine("Tick", Ticker(() => ticks++));
        host.Frame();
        Assert.Equal(2, ticks);
        p.Enabled = false;
        host.Frames(3);
        Assert.Equal(2, ticks);
        p.Enabled = true;
        host.Frame();
        Assert.Equal(3, ticks);
    }

    /// <summary>
    /// Overrides no per-frame method, so the update passes have nothing to call on it, yet it must
    /// still get its Start when enabled later. It also serves as idle filler in the registration
    /// order test.
    /// </summary>
    class StartOnly : Behaviour { public int Starts; public override void Start() => Starts++; }
    class BaseTicker : Behaviour { public int Updates, Lates; public override void Update() => Updates++; public override void LateUpdate() => Lates++; }
    /// <summary>
    /// Declares no methods of its own: a search for entry points limited to the type's own members
    /// would find neither Update nor LateUpdate.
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

    static System.Collections.IEnumerator Ticker(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void BehaviourPass_CallsOnlyDueBehaviours_InRegistrationOrder_AcrossLongIdleRuns()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneObject late = null;
        host.LoadScene(s =>
        {
            // Probes far apart among behaviours with no per-frame entry points, one of them hidden until shown.
            for (int i = 0; i < 5; i++)
            {
                for (int k = 0; k < 40; k++) s.Create("Idle").AddComponent<StartOnly>();
                var o = s.Create("P" + i);
                o.AddComponent<Probe>().Record = e => { if (!e.StartsWith("Start")) events.Add(e); };
                if (i == 3) { late = o; o.SetActive(false); }
            }
            // Showing the hidden probe from inside the pass: it joins the registry then, so it runs from the next pass, last.
            s.Create("Shower").AddComponent<Probe>().OnUpdate = _ => late.SetActive(true);
        });
        host.Frame();
        var updates = events.FindAll(e => e.StartsWith("Update"));
        Assert.Equal(new[] { "Update P0", "Update P1", "Update P2", "Update P4" }, updates);
        events.Clear();
        host.Frame();
        updates = events.FindAll(e => e.StartsWith("Update"));
        // P3 comes after P4 though it was created before it: the order is that of joining the
        // registry, and P3 joined when it was shown in the first frame.
        Assert.Equal(new[] { "Update P0", "Update P1", "Update P2", "Update P4", "Update P3" }, updates);
        Assert.Equal(5, events.FindAll(e => e.StartsWith("Late")).Count);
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
            // Built outside the scene, so it does not start itself; its clones do, which is why
            // the log has Start T(Clone) and no Start T.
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
            // D and the clone start before B throws, and the exception stays with B: A's own Start
            // goes on to log its return, and Late still starts.
            pb.OnStart = _ =>
            {
                d.SetActive(true);           // two levels deep
                SceneObject.Instantiate(template);
                throw new InvalidOperationException("boom");   // must not break the pooled start lists
            };
            foreach (var o in new[] { f, d, late }) o.AddComponent<Probe>();
            foreach (var o in new[] { a, f, b, d, late }) o.GetComponent<Probe>().Record = events.Add;
        });

        Assert.Equal(new[] { "Start A", "Start B", "Start D", "Start T(Clone)", "back in A", "Start Late" }, events);
        Assert.Equal(1, host.Runtime.Log.Exceptions);

        // The pool is balanced: later activations still start, and F comes up once when shown.
        f.SetActive(true);
        SceneObject.Instantiate(template);
        Assert.Equal(new[] { "Start F", "Start T(Clone)" }, events.GetRange(6, 2));
        host.Frame();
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
            // During its Start, A leaves the list of roots and goes under C. A walk by index over
            // the live list would then find C where B had been and pass B over.
            a.GetComponent<Probe>().OnStart = _ => a.Transform.SetParent(c.Transform);
        });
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
            // First was created before the Old objects, so its Update comes ahead of theirs and
            // the load has to cut the pass short before they are reached.
            s.Create("First").AddComponent<Probe>().OnUpdate = _ => Runtime.Current.LoadSceneNow(5);
            for (int i = 0; i < 3; i++) s.Create("Old" + i).AddComponent<Probe>().Record = events.Add;
        });
        events.Clear();
        host.Frame();
        Assert.Equal(0, host.Runtime.Log.Exceptions);
        Assert.Contains("Start N", events);
        Assert.DoesNotContain(events, e => e.StartsWith("Update Old") || e.StartsWith("Late Old"));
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
            // UnderHidden is shown itself but its parent is not, so it must be left out. Nested,
            // further down, shows that the lookup goes deeper than the roots.
            underHidden = s.Create("UnderHidden", hidden.Transform); underHidden.Tag = "Enemy";
            doomed = s.Create("Doomed"); doomed.Tag = "Enemy";
            var holder = s.Create("Holder");
            nested = s.Create("Nested", holder.Transform); nested.Tag = "Enemy";
            s.Create("Other").Tag = "Player";
        });
        SceneObject.Destroy(doomed);
        // The frame lets the destroy take effect before the lookup; what a lookup between the two
        // would return is not checked.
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
        void Find(string tag) { found.Clear(); host.Scene.FindAllWithTag(tag, found); }

        a.Tag = "Player";
        Find("Enemy"); Assert.Equal(new[] { b }, found);
        Find("Player"); Assert.Equal(new[] { a }, found);

        var copy = SceneObject.Instantiate(b);
        // Built outside any scene, then parented under one of its objects.
        var loose = new SceneObject("Loose") { Tag = "Enemy" };
        // The tag was set before the object belonged to a scene, so the lookup must pick it up
        // when the object is parented in.
        loose.Transform.SetParent(a.Transform);
        Find("Enemy"); Assert.Equal(new[] { b, copy, loose }, found);

        SceneObject.Destroy(b);
        host.Frame();
        // Tagging a destroyed object must not bring it back into the lookup.
        b.Tag = "Enemy";
        // After a removal the order is left open, so sets are compared; the count that follows
        // catches an object listed twice, which a set would hide.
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
                case "Routine": bad.OnStart = p => p.StartRoutine("Fail", Failing()); break;
            }
            s.Create("Healthy").AddComponent<Probe>().Record = events.Add;
        });
        host.Frames(3);
        // Healthy was created after Faulty, so in each pass its turn comes after the throw.
        Assert.Equal(3, Count(events, "Update Healthy"));
        Assert.Equal(3, Count(events, "Late Healthy"));
        var log = host.Runtime.Log;
        // Start and the routine fail once. The other hooks throw on each call, and for Fixed the
        // count depends on how many fixed steps fall in three frames, so the bound is loose.
        Assert.InRange(log.Exceptions, 1, where is "Start" or "Routine" ? 1 : 10);
        Assert.Contains(log.Lines, l => l.Contains("Faulty") && l.Contains("bad state"));
    }

    /// <summary>
    /// Yields before it throws, so the exception comes up when the runtime resumes the routine and
    /// not inside the StartRoutine call.
    /// </summary>
    static System.Collections.IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("bad state");
    }
}
