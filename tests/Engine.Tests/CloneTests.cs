/*
 * Checks what SceneObject.Instantiate copies, redirects or leaves out when it clones a tree of
 * objects. Build fills a template whose Holder has values and references of many kinds, and the
 * tests compare a clone's Holder with it. References into the cloned tree must point to the
 * clone's own parts, while those to objects elsewhere stay as they are. Holder also counts its
 * starts, which shows when a clone comes to life.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>A component with every kind of field the cloner treats differently.</summary>
public sealed class Holder : Behaviour
{
    public int Setting;
    public Vector3 Aim;
    public PrimitiveShape Shape;
    public int? Maybe;
    public Transform Muzzle;
    public SceneObject Outside;
    public Holder Self;
    public Transform[] Points;
    public List<Component> Parts;
    public int[] Numbers;
    public List<int> Counts;
    /// <summary>
    /// Declared as plain object, so the cloner has to go by the value held, not by the field's
    /// type, to redirect it.
    /// </summary>
    public object Boxed;
    /// <summary>
    /// A private field that is copied because of its attribute; counter below has none and gets its
    /// initial value in a clone.
    /// </summary>
    [Setting] int hiddenSetting;
    [NotCloned] public int Scratch;
    int counter = 7;
    /// <summary>
    /// Not cloned, so that a copy of an already started object counts only its own starts.
    /// </summary>
    [NotCloned] public int Starts;

    public int HiddenSetting { get => hiddenSetting; set => hiddenSetting = value; }
    public int Counter { get => counter; set => counter = value; }
    public override void Start() => Starts++;
}

public class CloneTests
{
    sealed class Fixture
    {
        public SceneObject Template, Gun, Hidden, Target;
        public Holder Holder;
    }

    /// <summary>Template "Tower" (children "Gun" and a hidden "Spare") kept outside the scene; "Target" lives in the scene.</summary>
    static Fixture Build(HeadlessHost host)
    {
        // The template is made with new rather than through the scene, so it stays outside. Child
        // order matters: tests fetch "Gun" as child 0 and "Spare" as child 1.
        var f = new Fixture();
        host.LoadScene(s => f.Target = s.Create("Target"));
        f.Template = new SceneObject("Tower");
        f.Gun = new SceneObject("Gun");
        f.Gun.Transform.SetParent(f.Template.Transform, keepWorld: false);
        f.Gun.Transform.LocalPosition = new Vector3(0, 2, 0);
        f.Hidden = new SceneObject("Spare");
        f.Hidden.Transform.SetParent(f.Template.Transform, keepWorld: false);
        f.Hidden.SetActive(false);
        f.Hidden.AddComponent<Holder>();

        var h = f.Holder = f.Template.AddComponent<Holder>();
        h.Setting = 42;
        h.Aim = new Vector3(1, 2, 3);
        h.Shape = PrimitiveShape.Cone;
        h.Maybe = 5;
        h.Muzzle = f.Gun.Transform;
        h.Outside = f.Target;
        h.Self = h;
        // Mixes a reference inside the tree, one outside it and a null, so that elements are seen
        // to be treated one by one.
        h.Points = new[] { f.Gun.Transform, f.Target.Transform, null };
        h.Parts = new List<Component> { f.Hidden.GetComponent<Holder>(), f.Target.Transform };
        h.Numbers = new[] { 1, 2, 3 };
        h.Counts = new List<int> { 4, 5 };
        h.Boxed = f.Gun;
        h.HiddenSetting = 9;
        // Scratch and Counter get values other than their initial 0 and 7, otherwise a wrongly
        // copied field would look the same as a fresh one.
        h.Scratch = 5;
        h.Counter = 99;
        return f;
    }

    [Fact]
    public void Clone_RemapsReferencesInsideTheTree_AndKeepsThoseOutside()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var clone = SceneObject.Instantiate(f.Template);
        var c = clone.GetComponent<Holder>();
        var gun = clone.GetChild(0);
        var spare = clone.GetChild(1);

        Assert.Equal("Tower(Clone)", clone.Name);
        Assert.Equal(new[] { "Gun", "Spare" }, new[] { gun.Name, spare.Name });
        Assert.Same(gun.Transform, c.Muzzle);
        Assert.Same(c, c.Self);
        Assert.Same(gun, c.Boxed);
        Assert.Same(f.Target, c.Outside);
        // Only the first element is redirected; the outside one and the null come through
        // unchanged at the same positions.
        Assert.Equal(new[] { gun.Transform, f.Target.Transform, null }, c.Points);
        Assert.Equal(new Component[] { spare.GetComponent<Holder>(), f.Target.Transform }, c.Parts);
        Assert.Equal(new Vector3(0, 2, 0), gun.Transform.LocalPosition);
    }

    [Fact]
    public void Clone_CarriesSettings_StartsRunTimeStateFresh_AndSharesNoCollections()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var c = SceneObject.Instantiate(f.Template).GetComponent<Holder>();

        Assert.Equal(42, c.Setting);
        Assert.Equal(new Vector3(1, 2, 3), c.Aim);
        Assert.Equal(PrimitiveShape.Cone, c.Shape);
        Assert.Equal(5, c.Maybe);
        Assert.Equal(9, c.HiddenSetting);
        Assert.Equal(0, c.Scratch);
        Assert.Equal(7, c.Counter);

        // Changes the clone's arrays and lists only. If a collection were shared, the edit would
        // show up in the template's Holder checked below.
        c.Numbers[0] = 100; c.Counts.Add(6); c.Points[2] = c.Muzzle; c.Parts.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, f.Holder.Numbers);
        Assert.Equal(new[] { 4, 5 }, f.Holder.Counts);
        Assert.Null(f.Holder.Points[2]);
        Assert.Equal(2, f.Holder.Parts.Count);
    }

    /// <summary>
    /// The source here is itself a running clone with altered state and a live routine. Settings
    /// and references carry over, but its counter, start count and routine must not.
    /// </summary>
    [Fact]
    public void Clone_OfAStartedLiveObject_StartsAgainFromScratch()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var first = SceneObject.Instantiate(f.Template);
        var h = first.GetComponent<Holder>();
        h.Counter = 55;
        h.StartRoutine("Loop", Forever());
        var second = SceneObject.Instantiate(first);

        Assert.Equal("Tower(Clone)(Clone)", second.Name);
        var h2 = second.GetComponent<Holder>();
        // No frame has run since Instantiate, so a visible clone is started within that call.
        Assert.Equal(1, h2.Starts);
        Assert.Equal(7, h2.Counter);
        Assert.False(h2.IsRoutineRunning("Loop"));
        Assert.Same(second.GetChild(0).Transform, h2.Muzzle);
    }

    /// <summary>
    /// Never ends by itself, so a routine missing from the second clone cannot merely have
    /// finished.
    /// </summary>
    static System.Collections.IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void HiddenTemplate_GivesAHiddenClone_ThatStartsOnlyWhenShown()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.Template.SetActive(false);
        var clone = SceneObject.Instantiate(f.Template);
        var c = clone.GetComponent<Holder>();
        Assert.False(clone.ActiveSelf);
        Assert.Equal(0, c.Starts);
        // Showing the object runs Start at once, without waiting for a frame.
        clone.SetActive(true);
        Assert.Equal(1, c.Starts);
        // The hidden child stays hidden in the clone.
        var spare = clone.GetChild(1);
        Assert.False(spare.ActiveSelf);
        Assert.Equal(0, spare.GetComponent<Holder>().Starts);
    }

    /// <summary>
    /// Without a given placement the template's local position is kept relative to the new parent.
    /// Whether the clone starts right away depends on the parent being shown, even though the clone
    /// itself is active.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clone_UnderAParent_KeepsLocalPlacement_AndStartsWithTheParent(bool parentShown)
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        SceneObject parent = null;
        host.LoadScene(s =>
        {
            parent = s.Create("Layout");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.EulerAngles = new Vector3(0, 90, 0);
            parent.SetActive(parentShown);
        });
        f.Template.Transform.LocalPosition = new Vector3(0, 0, 1);
        var clone = SceneObject.Instantiate(f.Template, parent.Transform);
        var c = clone.GetComponent<Holder>();

        Assert.Same(parent, clone.Parent);
        Assert.Same(host.Scene, clone.Scene);
        Assert.Equal(new Vector3(0, 0, 1), clone.Transform.LocalPosition);
        // The parent's yaw of 90 degrees turns local (0, 0, 1) into (1, 0, 0); added to the
        // parent's (10, 0, 0) this gives (11, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), clone.Transform.Position) < 1e-4f);
        Assert.Equal(parentShown ? 1 : 0, c.Starts);
        // For the parent already shown this changes nothing, and the count of 1 proves that Start
        // is not run twice.
        parent.SetActive(true);
        Assert.Equal(1, c.Starts);

        // With a world placement the clone lands there whatever the parent's placement.
        var placed = SceneObject.Instantiate(f.Template, new Vector3(3, 4, 5), Quaternion.Identity, parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), placed.Transform.Position) < 1e-4f);
        Assert.True(Transform.Angle(Quaternion.Identity, placed.Transform.Rotation) < 0.01f);
    }
}
