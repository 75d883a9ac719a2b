/*
 * Checks that a destroyed clone of a template is kept as a spare and handed out again in the state
 * a newly made clone would have. Build sets up a headless scene, Bring takes a clone and shows it,
 * and Walker gives the clone state to spoil and records its callbacks. A test destroys the clone,
 * steps the host so the destroy takes effect, then takes from the same template and compares
 * references to see whether the object was reused. The steps matter: a clone retired while
 * touching a trigger is not handed out until that contact's end has been told.
 */
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>A behaviour with run-time state of every kind a reuse has to put back.</summary>
public sealed class Walker : Behaviour
{
    public int Setting = 3;
    public Transform Part;                       // inside the tree
    public SceneObject Outside;                  // outside it
    public Animator Anim;
    public Rigidbody Body;
    public MeshRenderer Skin;
    [Setting] float tuned;
    [NotCloned] public int Scratch;
    /// <summary>
    /// Starts at a value other than zero, as Hp and mood do, so merely clearing the fields would
    /// not give a new clone's state.
    /// </summary>
    int counter = 7;
    Vector3 seenAt;
    Transform target;
    string mood = "calm";
    public string Mood => mood;
    readonly List<int> hits = new List<int>();
    HashSet<string> tags = new HashSet<string>();
    int[] slots = new int[3];
    public int Hp { get; private set; } = 10;
    public int Starts, Destroys;
    public Collider LastEntered;

    public float Tuned { get => tuned; set => tuned = value; }

    public override void Start()
    {
        Starts++;
        StartRoutine("Pace", Pace());
    }

    /// <summary>
    /// Never ends by itself, so it runs until something stops it. Each resume adds one to counter,
    /// which leaves a trace of elapsed life in the state.
    /// </summary>
    IEnumerator Pace()
    {
        while (true) { counter++; yield return null; }
    }

    /// <summary>A life's worth of changes to everything it holds.</summary>
    public void Live(Transform to)
    {
        Setting = 99; Scratch = 5; counter = 100; seenAt = Vector3.One; target = to; mood = "angry";
        // The 4 goes into the old array of three, then the field is pointed at a new array of
        // five, so putting slots back means undoing both the contents and the length.
        hits.Add(1); tags.Add("x"); slots[1] = 4; slots = new int[5]; Hp = 1;
        Anim.SetBool("Death", true);
        Body.Velocity = new Vector3(3, 0, 0);
        Skin.Tint = new Color(1, 1, 1, 0.8f);
        Part.LocalPosition = new Vector3(0, 5, 0);
        Part.SceneObject.Tag = "Changed";
        Part.SceneObject.Layer = 7;
        // Child 1 is "Spare", created after "Part" and hidden in the template, so here a part that
        // should be hidden is shown.
        SceneObject.Transform.GetChild(1).SceneObject.SetActive(true);
        StartRoutine("Flash", Pace());
    }

    public override void OnDestroy() => Destroys++;
    public override void OnTriggerEnter(Collider other) => LastEntered = other;
    public override void OnTriggerExit(Collider other) => Exits++;
    public int Exits;
}

public class PoolTests
{
    /// <summary>
    /// What Build hands to a test. The test owns Host and disposes it.
    /// </summary>
    sealed class Rig
    {
        public HeadlessHost Host;
        public SceneObject Template, Outside, Zone;
        public Walker Walker;
    }

    /// <summary>A hidden template "Walker" (child "Part" with a mesh, a hidden child "Spare") with an animator, a body and a sphere; a trigger zone at the origin.</summary>
    static Rig Build()
    {
        var r = new Rig { Host = new HeadlessHost(seed: 1) };
        // The callback has to run before LoadScene returns, because tests read the fields it fills
        // as soon as Build is done.
        r.Host.LoadScene(s =>
        {
            r.Outside = s.Create("Outside");
            r.Zone = s.Create("Zone");
            var zone = r.Zone.AddComponent<BoxCollider>();
            // Reaches from -2 to 2 on each axis, so clones placed at z 20 or 40 stay clear of it
            // and those at the origin are inside.
            zone.IsTrigger = true; zone.Size = new Vector3(4, 4, 4);
            // The zone carries a Walker to listen: tests read its LastEntered and Exits to learn
            // what the trigger reported.
            r.Zone.AddComponent<Walker>().Anim = r.Zone.AddComponent<Animator>();
            r.Zone.GetComponent<Walker>().Body = null;

            var t = r.Template = s.Create("Walker");
            t.SetActive(false);
            t.Tag = "Mob";
            var part = s.Create("Part", t.Transform);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            var skin = part.AddComponent<MeshRenderer>();
            var spare = s.Create("Spare", t.Transform);
            spare.SetActive(false);
            var ctrl = new AnimatorController();
            ctrl.Parameters["Death"] = false;
            ctrl.AddState(new AnimationClip("Idle", 1f, true));
            var w = r.Walker = t.AddComponent<Walker>();
            w.Part = part.Transform; w.Outside = r.Outside; w.Skin = skin;
            w.Anim = t.AddComponent<Animator>();
            w.Anim.Controller = ctrl;
            w.Body = t.AddComponent<Rigidbody>();
            // Without gravity a clone stays where a test puts it while the host steps, so whether
            // it touches the zone depends on its position alone.
            w.Body.UseGravity = false;
            t.AddComponent<SphereCollider>();
            // The field's own default is 0, so a clone holding 2.5 can only have got it from the
            // template.
            w.Tuned = 2.5f;
        });
        return r;
    }

    static SceneObject Bring(Rig r, Vector3 at)
    {
        var o = Pool.Take(r.Template, at, Quaternion.Identity);
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void RetiredClone_ComesBackAsANewCloneWouldBe()
    {
        var r = Build();
        using var host = r.Host;
        var used = Bring(r, new Vector3(0, 0, 20));
        var w = used.GetComponent<Walker>();
        host.Steps(2);
        w.Live(r.Outside.Transform);
        host.Steps(2);
        SceneObject.Destroy(used);
        host.Steps(1);

        // Retired: hidden, reading as destroyed (its parts too), its life ended as a removal ends it.
        Assert.False(used);
        Assert.False(w.Part);
        Assert.False(used.ActiveSelf);
        // The Walker is still an ordinary C# object after its scene object reads as destroyed, so
        // its counters can be read here.
        Assert.Equal(1, w.Destroys);
        Assert.Equal(1, Pool.SpareCount(r.Template));
        // The template has this tag too, so the search must pass over both the hidden template and
        // the retired clone.
        Assert.Null(host.Scene.FindWithTag("Mob"));

        host.Steps(2);
        var later = SceneObject.Instantiate(r.Template, new Vector3(-50, 0, 0), Quaternion.Identity);
        later.SetActive(true);
        var again = Bring(r, new Vector3(10, 0, 0));
        // Back in the world as a new collider: after one first registered while it was away.
        static int Order(SceneObject o) => ((ColliderEntry)o.GetComponent<SphereCollider>().proxy).Order;
        // The reused collider was first registered before the one on "later". Had it kept its old
        // place, its order would be the lower one.
        Assert.True(Order(again) > Order(later));
        SceneObject.Destroy(later);
        // Placed where the reused clone is, and with no step in between, so neither position nor
        // routine progress can make the two snapshots differ.
        var fresh = SceneObject.Instantiate(r.Template, new Vector3(10, 0, 0), Quaternion.Identity);
        fresh.SetActive(true);
        Assert.Same(used, again);
        Assert.Equal(0, Pool.SpareCount(r.Template));
        Assert.True(again.ActiveInHierarchy);
        // One, not two: the count from the first life was put back before Start ran again.
        Assert.Equal(1, w.Starts);
        Assert.True(w.IsRoutineRunning("Pace"));
        // Live started "Flash" in the first life and Start does not, so it must not run on into
        // the second.
        Assert.False(w.IsRoutineRunning("Flash"));
        var want = TreeState.Of(fresh);
        var got = TreeState.Of(again);
        Assert.True(want.SequenceEqual(got), TreeState.Diff(want, got));
        // Its body is new: no speed carried over, in the world again, and it meets triggers again.
        Assert.Equal(Vector3.Zero, w.Body.Velocity);
        // Removed before the reused clone enters the zone, so that the body count below can come
        // down to one.
        SceneObject.Destroy(fresh);
        again.Transform.Position = Vector3.Zero;
        host.Steps(2);
        Assert.Equal(1, host.Scene.Physics.BodyCount);
        Assert.Same(again.GetComponent<SphereCollider>(), r.Zone.GetComponent<Walker>().LastEntered);
        Assert.Same(again, host.Scene.FindWithTag("Mob"));
    }

    [Fact]
    public void DestroyedPart_IsRetiredWithItsClone_AndComesBackShown()
    {
        var r = Build();
        using var host = r.Host;
        var used = Bring(r, Vector3.Zero);
        var part = used.GetComponent<Walker>().Part.SceneObject;
        SceneObject.Destroy(part);
        host.Steps(1);
        Assert.False(part);
        Assert.False(part.ActiveSelf);
        Assert.True(used, "the clone lives on without its part");
        SceneObject.Destroy(used);
        host.Steps(3);
        var again = Bring(r, Vector3.Zero);
        Assert.Same(used, again);
        // This reference was taken in the first life and read as destroyed above. It reads as
        // alive again because the same child came back.
        Assert.True(part);
        Assert.True(part.ActiveInHierarchy);
        Assert.Same(part, again.GetComponent<Walker>().Part.SceneObject);
    }

    public static IEnumerable<object[]> Changes => new[]
    {
        new object[] { "a component added" },
        new object[] { "a child added" },
        new object[] { "a child moved out" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void CloneNoLongerLikeItsTemplate_IsRemoved_AndANewOneMade(string change)
    {
        var r = Build();
        using var host = r.Host;
        var used = Bring(r, Vector3.Zero);
        // A label without a case here would leave the clone unchanged, and it would then be reused
        // and fail the NotSame check.
        switch (change)
        {
            case "a component added": used.AddComponent<BoxCollider>(); break;
            case "a child added": host.Scene.Create("Extra", used.Transform); break;
            case "a child moved out": used.GetComponent<Walker>().Part.SetParent(null); break;
        }
        SceneObject.Destroy(used);
        host.Steps(3);
        var next = Bring(r, Vector3.Zero);
        Assert.NotSame(used, next);
        host.Steps(1);
        // Really removed, not just retired: it is also gone from the scene's roots and not counted
        // as a spare.
        Assert.True(used.IsDestroyed);
        Assert.DoesNotContain(used, host.Scene.Roots);
        Assert.Equal(0, Pool.SpareCount(r.Template));
    }

    [Fact]
    public void TemplateGone_TakesItsRetiredClonesWithIt_AndAStaleDestroyIsIgnored()
    {
        var r = Build();
        using var host = r.Host;
        var a = Bring(r, Vector3.Zero);
        var b = Bring(r, new Vector3(5, 0, 0));
        SceneObject.Destroy(a);
        host.Steps(1);
        // A destroy through a reference kept from its life does not touch the retired clone.
        SceneObject.Destroy(a);
        a.SetActive(true);
        host.Steps(1);
        Assert.False(a.ActiveSelf);
        // Still one after the second destroy. Listing the clone twice could give the same object
        // to two takers.
        Assert.Equal(1, Pool.SpareCount(r.Template));

        SceneObject.Destroy(r.Template);
        host.Steps(1);
        Assert.DoesNotContain(a, host.Scene.Roots);
        // A clone out when its template went is removed when it is destroyed.
        SceneObject.Destroy(b);
        host.Steps(1);
        Assert.DoesNotContain(b, host.Scene.Roots);
        // Covers both ways out: a was removed along with the template while retired, b by its own
        // destroy afterwards.
        Assert.Equal(0, host.Scene.Physics.BodyCount);
    }

    [Fact]
    public void CloneRetiredInsideATrigger_WaitsForItsOldContactsToEnd_AndHearsNothingOfThem()
    {
        var r = Build();
        using var host = r.Host;
        var used = Bring(r, Vector3.Zero);
        host.Steps(2);
        var zone = r.Zone.GetComponent<Walker>();
        Assert.Same(used.GetComponent<SphereCollider>(), zone.LastEntered);
        SceneObject.Destroy(used);
        host.Steps(1);
        // Retired at that step's end: the contact's end is told in the next step, so not yet.
        var young = Bring(r, new Vector3(0, 0, 40));
        Assert.NotSame(used, young);
        host.Steps(1);
        // The zone hears the exit in the step after retirement, and from then on the clone can be
        // taken.
        Assert.Equal(1, zone.Exits);
        var again = Bring(r, new Vector3(0, 0, 40));
        Assert.Same(used, again);
        host.Steps(3);
        // The old contact belongs to the former life, so its end must not reach the reused clone,
        // nor may the zone hear it again.
        Assert.Equal(0, again.GetComponent<Walker>().Exits);
        Assert.Equal(1, zone.Exits);
    }

    // A trigger taken again keeps its old shape only while its template still gives the same size.
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3f, true)]
    public void TriggerTakenAgain_HasItsTemplatesSizeNow(float radius, bool reaches)
    {
        var r = Build();
        using var host = r.Host;
        var blip = Scene.Current.Create("Blip");
        blip.SetActive(false);
        var sphere = blip.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // The first life is spent far from the zone, so LastEntered can only be set by the second.
        var used = Pool.Take(blip, new Vector3(0, 0, 40), Quaternion.Identity);
        used.SetActive(true);
        host.Steps(2);
        SceneObject.Destroy(used);
        host.Steps(3);
        // Changed on the template while the clone is retired, so the spare may hold a shape built
        // for another radius.
        sphere.Radius = radius;
        // The zone's near face is at x 2, which is 2.5 away. A radius of 0.5 reaches only to x 4
        // and misses, while 3 reaches to x 1.5 and enters.
        var again = Pool.Take(blip, new Vector3(4.5f, 0, 0), Quaternion.Identity);
        again.SetActive(true);
        Assert.Same(used, again);
        host.Steps(2);
        var zone = r.Zone.GetComponent<Walker>();
        Assert.Equal(reaches, zone.LastEntered == again.GetComponent<SphereCollider>());
    }
}
