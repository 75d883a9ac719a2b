/*
 * Checks when a destroyed object stops counting as alive, and which callbacks still run around
 * that moment. Probe components are hooked with actions or write event names such as "Update P3"
 * into a list, and a headless host advances the scene by whole frames. The recorded list is then
 * compared with an exact expected order, so a skipped, repeated or reordered callback fails the
 * test. Casting an object to bool is how the tests ask whether it is still alive.
 */
using System;
using System.Collections.Generic;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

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
            // Start arms the kill and the kill disarms itself before destroying, so Destroy runs
            // once however often the hooked phase repeats.
            bool armed = false;
            Action<Probe> kill = _ => { if (armed) { armed = false; SceneObject.Destroy(victim); } };
            switch (phase)
            {
                case "Update": killer.OnUpdate = kill; break;
                case "Fixed": killer.OnFixed = kill; break;
                case "Late": killer.OnLate = kill; break;
            }
            killer.OnStart = _ => armed = true;
            watcher.OnUpdate = _ => seen.Add("update " + (bool)victim);
            watcher.OnLate = _ => seen.Add("late " + (bool)victim);
        });
        host.Steps(1);   // one frame holding exactly one physics step
        // A fixed-step destroy commits at the end of that step, before Update; others at the end of the frame.
        var expected = phase == "Fixed" ? new[] { "update False", "late False" } : new[] { "update True", "late True" };
        Assert.Equal(expected, seen);
        // Only the victim was passed to Destroy; its transform, its child and the child's
        // component must die with it.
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
        // Built outside the scene, so the template gets no Update of its own; its clone logs into
        // the same list.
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
            // P0 to P2 have already updated and P4 to P7 have not, so removal during the loop
            // would show up as a skipped call.
            foreach (var i in new[] { 0, 1, 2, 3, 4, 5, 6, 7 }) SceneObject.Destroy(probes[i].SceneObject);
            SceneObject.Instantiate(template);
        };
        // Drops what loading the scene recorded, leaving one frame's events to count.
        events.Clear();
        host.Frame();
        for (int i = 0; i < 12; i++) Assert.Single(events, e => e == "Update P" + i);
        Assert.DoesNotContain("Update Spawn(Clone)", events);

        probes[3].OnUpdate = null;
        events.Clear();
        host.Frame();
        var updates = events.FindAll(e => e.StartsWith("Update"));
        // The survivors keep their creation order and the clone, first updated in this frame,
        // comes last.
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
            // Switched off before the list is cleared, so its own Disable is not counted; the
            // expected list has no further event for it.
            hiddenChild.SetActive(false);
        });
        events.Clear();
        SceneObject.Destroy(root);
        SceneObject.Destroy(root);
        host.Frame();
        // Disable runs parent first and Destroy child first; the second Destroy call on the root
        // adds nothing.
        Assert.Equal(new[] { "Disable Root", "Disable Child", "Destroy Child", "Destroy Root" },
            events.FindAll(e => e.StartsWith("Disable") || e.StartsWith("Destroy")));
    }
}
