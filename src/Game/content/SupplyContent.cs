using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The parts of the brick factory that other builders wire to.</summary>
public sealed class FactoryRig
{
    public SceneObject Root;
    public FactoryController FC;
    /// <summary>The machine's animator; its playback speed is the production rate (the factory upgrade sets it).</summary>
    public Animator MachineAnimator;
    public FactorySpawner Spawner;
    /// <summary>Child 1 of the factory: the slot bricks, bottom layer first.</summary>
    public Transform Slots;
    /// <summary>Child 2 of the factory: the hidden conveyor-brick template "Brick_Konveer".</summary>
    public KonveerController ConveyorBrick;
    public Transform ConveyorEnd;
    /// <summary>Hidden holder of the loose-brick template and the assistants' wall-brick template.</summary>
    public SceneObject Templates;
    public SceneObject BagBrick;
    public SceneObject AssistantBrick;
    /// <summary>Tutorial arrow over the collection zone, shown until the first collection.</summary>
    public SceneObject Obuch1;
    /// <summary>Tutorial arrow shown from the first collection on (pointing onwards, e.g. at a wall).</summary>
    public SceneObject Obuch2;

    /// <summary>Makes the bag the factory serves, and the factory the bag empties, each other's.</summary>
    public void Connect(PlayerBagController bag)
    {
        FC.PBC = bag;
        bag.FC = FC;
    }

    /// <summary>A free spot behind the slot stack where assistant number k loads (world, walking height).</summary>
    public Vector3 LoadPoint(int k)
    {
        var local = new Vector3(SupplyContent.PalletX + 1.6f, 0, (k % 3 - 1) * 1.2f);
        var p = Root.Transform.TransformPoint(local);
        return new Vector3(p.X, SupplyContent.WalkHeight, p.Z);
    }
}

/// <summary>The parts of one assistant that other builders wire to.</summary>
public sealed class AssistantRig
{
    /// <summary>The assistant, hidden: show it (a tent's unlocked object) to start its cycle.</summary>
    public SceneObject Root;
    public PomosnikController PC;
    public Animator Animator;
    public Transform Pos_1;
    public Transform Pos_2;
}

/// <summary>
/// The brick supply: a pressing machine that stamps out a brick per production cycle onto a
/// conveyor, a pallet of thirty slots in a neat stack where the bricks wait, the collection zone,
/// and the small workers who carry bricks from the pallet to a wall on their own.
/// </summary>
public static class SupplyContent
{
    public const int Slots = 30;
    // One production cycle at playback speed 1: a brick every 1.5 s keeps a waiting player busy but not idle;
    // upgrades shorten it through the animator's speed.
    public const float ProduceCycle = 1.5f;
    // The ram strikes at this point of the cycle: the brick appears under it.
    public const float PressTime = 0.6f;
    // Belt leg 0.05 a step (2.5 units a second, about 1.4 s along the belt), the hop onto the pallet a little quicker.
    public const float BeltSpeed = 0.05f, HopSpeed = 0.06f;
    // Assistants walk at half the character's speed: helpful, never a substitute for the player.
    public const float AssistantSpeed = 4f;
    // Flying bricks: a tenth of the way per step, arc up 0.15 per step falling by 0.03, land in about 12 steps.
    public const float BrickGlide = 0.1f, BrickLaunch = 0.15f, BrickGravity = 0.03f, BrickTurn = 20f;
    public const int PackSlots = 10;
    public const float WalkHeight = 1.5f;

    // Factory layout along its local +X: machine, belt, pallet.
    internal const float PressX = 1.7f, BeltStartX = 1.0f, BeltEndX = 5.0f, BeltTop = 0.8f, PalletX = 6.5f;
    const float PalletTop = 0.2f;
    static readonly Vector3 BrickSize = new Vector3(0.6f, 0.3f, 0.3f);
    static readonly Color Belt = Color.Hex(0x2b2f3a);
    static readonly Color Zone = new Color(0.23f, 0.65f, 0.33f, 0.45f);
    static readonly Color Overalls = Color.Hex(0x3b5b8c);

    /// <summary>
    /// Builds the factory with its ground at <paramref name="pos"/>, turned <paramref name="yaw"/> degrees;
    /// the belt runs along the factory's local +X. <paramref name="hintAt"/> places the second tutorial
    /// arrow (world); by default it floats just past the pallet.
    /// </summary>
    public static FactoryRig CreateFactory(Scene s, Vector3 pos, float yaw = 0f, Vector3? hintAt = null, Transform parent = null)
    {
        var rig = new FactoryRig();
        var root = Build.Node(s, "Factory", parent, pos).Rotated(0, yaw, 0);
        root.Layer = Layers.Trigger;
        rig.Root = root;
        var rt = root.Transform;

        // Child 0: the machine, animated.
        var machine = Build.Node(s, "Machine", rt);
        MachineModel(s, machine.Transform);
        var spawner = machine.AddComponent<FactorySpawner>();
        var anim = machine.AddComponent<Animator>();
        anim.Controller = MachineAnimations();
        rig.Spawner = spawner;
        rig.MachineAnimator = anim;

        // Child 1: the slots, a pallet stack of five layers of 2 × 3 bricks, filled bottom up.
        var slots = Build.Node(s, "Slots", rt, new Vector3(PalletX, PalletTop, 0));
        for (int i = 0; i < Slots; i++)
        {
            int layer = i / 6, k = i % 6;
            float x = k % 2 == 0 ? -0.31f : 0.31f;
            float z = (k / 2 - 1) * 0.34f;
            Build.Prim(s, "Slot" + i, slots.Transform, PrimitiveShape.Cube, new Vector3(x, BrickSize.Y * (layer + 0.5f), z), BrickSize, layer % 2 == 0 ? Palette.Brick : Palette.BrickDark);
        }
        rig.Slots = slots.Transform;

        // Child 2: the conveyor-brick template, under the ram at the head of the belt.
        var konveer = Build.Prim(s, "Brick_Konveer", rt, PrimitiveShape.Cube, new Vector3(PressX, BeltTop + BrickSize.Y / 2, 0), BrickSize, Palette.Brick);
        var ride = konveer.AddComponent<KonveerController>();
        ride.Speed = BeltSpeed;
        ride.Speed2 = HopSpeed;
        konveer.Hidden();
        rig.ConveyorBrick = ride;

        // Child 3: the belt and its end point.
        var belt = Build.Node(s, "Conveyor", rt);
        BeltModel(s, belt.Transform);
        var end = Build.Node(s, "Pos_1", belt.Transform, new Vector3(BeltEndX, BeltTop + BrickSize.Y / 2, 0));
        ride.Pos_1 = end.Transform;
        rig.ConveyorEnd = end.Transform;

        // Child 4: the pallet, solid so the character stands beside the stack. The factory's solids
        // are props: enemies pass them (with no way round, a crowd would stand at the machine for good).
        var pallet = Build.Node(s, "Pallet", rt, new Vector3(PalletX, 0, 0));
        pallet.Layer = Layers.Prop;
        Build.Prim(s, "Boards", pallet.Transform, PrimitiveShape.Cube, new Vector3(0, 0.1f, 0), new Vector3(1.5f, 0.2f, 1.25f), Palette.Wood);
        Build.BoxSolid(pallet, new Vector3(1.5f, 1.8f, 1.25f), new Vector3(0, 0.9f, 0));

        // Child 5: templates.
        var templates = Build.Node(s, "SupplyTemplates", rt).Hidden();
        rig.Templates = templates;
        rig.BagBrick = FlyingBrick(s, templates.Transform, "BagBrick");
        rig.AssistantBrick = FlyingBrick(s, templates.Transform, "PomoshnikBrick");

        // Child 6: the collection zone's floor marker; the trigger volume is the factory's own.
        Build.Prim(s, "CollectZone", rt, PrimitiveShape.Plane, new Vector3(PalletX, 0.02f, 0), new Vector3(3.6f, 1, 3.6f), Zone, 0f, 0.2f);
        Build.BoxTrigger(root, new Vector3(3.8f, 3f, 3.8f), new Vector3(PalletX, 1.5f, 0));
        ReachRing.On(root, ReachRing.Frame(s, rt, 3.8f, 3.8f, new Vector3(PalletX, 0, 0), 0.12f));

        // Children 7 and 8: tutorial arrows.
        rig.Obuch1 = Build.GuideArrow(s, rt, "Obuch_Factory", new Vector3(PalletX, 3.2f, 0));
        rig.Obuch2 = Build.GuideArrow(s, rt, "Obuch_Factory_Next", new Vector3(PalletX + 2.5f, 3.2f, 0)).Hidden();
        if (hintAt is { } h) rig.Obuch2.Transform.Position = h;

        var fc = root.AddComponent<FactoryController>();
        fc.BagBrick = rig.BagBrick;
        fc.Slots = rig.Slots;
        fc.BrickKonveer = konveer;
        fc.ObuchObject1 = rig.Obuch1;
        fc.ObuchObject2 = rig.Obuch2;
        ride.FC = fc;
        spawner.FC = fc;
        rig.FC = fc;
        return rig;
    }

    /// <summary>
    /// Builds an assistant of <paramref name="factory"/> serving <paramref name="wall"/>, standing at
    /// <paramref name="start"/> (x, z), loading at <paramref name="loadPoint"/> and unloading at
    /// <paramref name="unloadPoint"/>. It starts hidden; showing it starts its cycle.
    /// </summary>
    public static AssistantRig CreateAssistant(Scene s, FactoryRig factory, WallController wall, Vector3 start, Vector3 loadPoint, Vector3 unloadPoint, Transform parent = null, string name = "Pomoshnik")
    {
        var rig = new AssistantRig();
        rig.Pos_1 = Build.Node(s, name + "_Pos_1", parent, new Vector3(loadPoint.X, WalkHeight, loadPoint.Z)).Transform;
        rig.Pos_2 = Build.Node(s, name + "_Pos_2", parent, new Vector3(unloadPoint.X, WalkHeight, unloadPoint.Z)).Transform;

        var root = Build.Node(s, name, parent, new Vector3(start.X, WalkHeight, start.Z));
        root.Layer = Layers.Debris;
        rig.Root = root;
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = Freeze.Rotation | Freeze.PositionY;
        rb.Mass = 40f;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f; body.Height = 1.3f; body.Center = new Vector3(0, 0.7f - WalkHeight, 0);

        var slots = WorkerModel(s, root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = WorkerAnimations();
        rig.Animator = anim;

        var pc = root.AddComponent<PomosnikController>();
        pc.Pos_1 = rig.Pos_1;
        pc.Pos_2 = rig.Pos_2;
        pc.RB = rb;
        pc.Speed = AssistantSpeed;
        pc.MyAnimator = anim;
        pc.WC = wall;
        pc.FC = factory.FC;
        pc.BagTransform = slots;
        pc.BagBox_Transofrm = new Transform[slots.ChildCount];
        pc.BagBox_GameObject = new SceneObject[slots.ChildCount];
        for (int i = 0; i < slots.ChildCount; i++)
        {
            pc.BagBox_Transofrm[i] = slots.GetChild(i);
            pc.BagBox_GameObject[i] = slots.GetChild(i).SceneObject;
        }
        pc.PcC = pc;
        pc.Brick = factory.AssistantBrick;
        rig.PC = pc;
        root.Hidden();
        return rig;
    }

    // ---- factory looks ----

    // Track paths from the machine (its animator's object): housing [0], ram [4], lamp [5].
    static readonly int[] HousingPath = { 0 }, RamPath = { 4 }, LampPath = { 5 };
    const float RamUp = 2.25f;
    static readonly float RamDown = BeltTop + BrickSize.Y + 0.45f;

    static void MachineModel(Scene s, Transform m)
    {
        Build.Prim(s, "Housing", m, PrimitiveShape.Cube, new Vector3(0, 1.0f, 0), new Vector3(2.0f, 2.0f, 2.0f), Palette.Metal, 0.35f);        // [0]
        Build.Prim(s, "Hopper", m, PrimitiveShape.Cone, new Vector3(0, 2.45f, 0), new Vector3(1.5f, 0.9f, 1.5f), Palette.MetalLight, 0.35f).Rotated(180, 0, 0); // [1]
        Build.Prim(s, "Chimney", m, PrimitiveShape.Cylinder, new Vector3(-0.55f, 2.6f, -0.55f), new Vector3(0.35f, 1.2f, 0.35f), Palette.StoneDark); // [2]
        var gantry = Build.Node(s, "Gantry", m, new Vector3(PressX, 0, 0));                                                                        // [3]
        Build.Prim(s, "PostL", gantry.Transform, PrimitiveShape.Cube, new Vector3(0, 1.4f, -0.55f), new Vector3(0.16f, 2.8f, 0.16f), Palette.Metal);
        Build.Prim(s, "PostR", gantry.Transform, PrimitiveShape.Cube, new Vector3(0, 1.4f, 0.55f), new Vector3(0.16f, 2.8f, 0.16f), Palette.Metal);
        Build.Prim(s, "Beam", gantry.Transform, PrimitiveShape.Cube, new Vector3(0, 2.85f, 0), new Vector3(0.5f, 0.2f, 1.3f), Palette.Metal);
        var ram = Build.Node(s, "Ram", m, new Vector3(PressX, RamUp, 0));                                                                          // [4]
        Build.Prim(s, "Rod", ram.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.16f, 0.7f, 0.16f), Palette.MetalLight, 0.6f);
        Build.Prim(s, "Head", ram.Transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.75f, 0.9f, 0.5f), Palette.Gold, 0.4f);
        Build.Prim(s, "Lamp", m, PrimitiveShape.Sphere, new Vector3(0.7f, 1.7f, 1.01f), new Vector3(0.28f), Palette.Gold, 0.5f, 0.6f);           // [5]
        Build.Prim(s, "Window", m, PrimitiveShape.Cube, new Vector3(-0.2f, 1.2f, 1.01f), new Vector3(0.8f, 0.5f, 0.04f), Palette.MetalLight, 0.8f, 0.2f);
        var solid = Build.Node(s, "MachineBody", m);
        solid.Layer = Layers.Prop;
        Build.BoxSolid(solid, new Vector3(2.0f, 2.6f, 2.0f), new Vector3(0, 1.3f, 0));
    }

    static void BeltModel(Scene s, Transform b)
    {
        float len = BeltEndX - BeltStartX + 0.4f, mid = (BeltStartX + BeltEndX) / 2 + 0.2f;
        Build.Prim(s, "Belt", b, PrimitiveShape.Cube, new Vector3(mid, BeltTop - 0.06f, 0), new Vector3(len, 0.12f, 0.8f), Belt, 0.1f);
        Build.Prim(s, "RailL", b, PrimitiveShape.Cube, new Vector3(mid, BeltTop - 0.02f, -0.45f), new Vector3(len, 0.2f, 0.08f), Palette.MetalLight);
        Build.Prim(s, "RailR", b, PrimitiveShape.Cube, new Vector3(mid, BeltTop - 0.02f, 0.45f), new Vector3(len, 0.2f, 0.08f), Palette.MetalLight);
        for (int i = 0; i < 4; i++)
        {
            float x = BeltStartX + 0.3f + i * (len - 0.6f) / 3;
            Build.Prim(s, "Leg" + i, b, PrimitiveShape.Cube, new Vector3(x, (BeltTop - 0.12f) / 2, 0), new Vector3(0.12f, BeltTop - 0.12f, 0.7f), Palette.Metal);
        }
        // Chevrons on the belt show which way it runs.
        for (int i = 0; i < 5; i++)
            Build.Prim(s, "Chevron" + i, b, PrimitiveShape.Cube, new Vector3(BeltStartX + 0.6f + i * 0.8f, BeltTop + 0.005f, 0), new Vector3(0.08f, 0.01f, 0.5f), Palette.Gold, 0f, 0.3f);
        var solid = Build.Node(s, "BeltBody", b, new Vector3(mid, 0, 0));
        solid.Layer = Layers.Prop;
        Build.BoxSolid(solid, new Vector3(len, BeltTop + 0.1f, 1f), new Vector3(0, (BeltTop + 0.1f) / 2, 0));
    }

    /// <summary>The production cycle: the ram comes down, stamps the brick out (the event) and rises again.</summary>
    static AnimatorController MachineAnimations()
    {
        var c = new AnimatorController { Name = "Factory" };
        var clip = new AnimationClip("Produce", ProduceCycle, true);
        float t = PressTime;
        clip.Tracks.Add(new AnimationTrack { Path = RamPath, Position = new[] { (0f, RamPos(RamUp)), (t - 0.2f, RamPos(RamUp)), (t, RamPos(RamDown)), (t + 0.2f, RamPos(RamDown)), (t + 0.6f, RamPos(RamUp)) } });
        clip.Tracks.Add(new AnimationTrack { Path = HousingPath, Scale = new[] { (0f, Vector3.One), (t, Vector3.One), (t + 0.08f, new Vector3(1.04f, 0.96f, 1.04f)), (t + 0.25f, Vector3.One) } });
        clip.Tracks.Add(new AnimationTrack { Path = LampPath, Scale = new[] { (0f, Vector3.One), (t, Vector3.One), (t + 0.05f, new Vector3(1.6f)), (t + 0.3f, Vector3.One) } });
        clip.Events.Add(new AnimationEvent(t, "Spawn"));
        c.AddState(clip);
        return c;
    }

    static Vector3 RamPos(float y) => new Vector3(PressX, y, 0);

    /// <summary>A flying-brick template: the root glides, its body arcs.</summary>
    static SceneObject FlyingBrick(Scene s, Transform holder, string name) =>
        ConstructionContent.FlyingBrick(s, name, BrickGlide, BrickLaunch, BrickGravity, BrickTurn, BrickSize, holder);

    // ---- worker looks ----

    // Track paths from the assistant's root: Model [0]; legs under Hips [0,0,…]; body and arms [0,1,…].
    static readonly int[] HipsPath = { 0, 0 }, LegLPath = { 0, 0, 0 }, LegRPath = { 0, 0, 1 };
    static readonly int[] BodyPath = { 0, 1 }, ArmLPath = { 0, 1, 2 }, ArmRPath = { 0, 1, 3 };
    const float HipY = 0.55f;

    /// <summary>A small worker in overalls and a hard hat with a pack frame; returns the pack's slot container.</summary>
    static Transform WorkerModel(Scene s, Transform root)
    {
        var model = Build.Node(s, "Model", root, new Vector3(0, -WalkHeight, 0));
        var hips = Build.Node(s, "Hips", model.Transform, new Vector3(0, HipY, 0));
        WorkerLimb(s, hips.Transform, "LegL", new Vector3(-0.12f, 0, 0), new Vector3(0.17f, 0.55f, 0.2f), Overalls);
        WorkerLimb(s, hips.Transform, "LegR", new Vector3(0.12f, 0, 0), new Vector3(0.17f, 0.55f, 0.2f), Overalls);
        var body = Build.Node(s, "Body", model.Transform, new Vector3(0, HipY, 0));
        var bt = body.Transform;
        Build.Prim(s, "Torso", bt, PrimitiveShape.Cube, new Vector3(0, 0.25f, 0), new Vector3(0.46f, 0.5f, 0.3f), Palette.Assistant);   // [0]
        var head = Build.Prim(s, "Head", bt, PrimitiveShape.Sphere, new Vector3(0, 0.7f, 0), new Vector3(0.34f), Palette.PlayerSkin);     // [1]
        Build.Prim(s, "HardHat", head.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.1f, 0), new Vector3(0.4f, 0.22f, 0.42f), Palette.Gold, 0.5f);
        Build.Prim(s, "Brim", head.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0.04f), new Vector3(0.46f, 0.03f, 0.5f), Palette.Gold, 0.5f);
        WorkerLimb(s, bt, "ArmL", new Vector3(-0.3f, 0.46f, 0), new Vector3(0.12f, 0.42f, 0.13f), Palette.Assistant);                     // [2]
        WorkerLimb(s, bt, "ArmR", new Vector3(0.3f, 0.46f, 0), new Vector3(0.12f, 0.42f, 0.13f), Palette.Assistant);                      // [3]
        Build.Prim(s, "PackFrame", bt, PrimitiveShape.Cube, new Vector3(0, 0.3f, -0.2f), new Vector3(0.5f, 0.7f, 0.05f), Palette.Wood);    // [4]
        Build.Prim(s, "PackShelf", bt, PrimitiveShape.Cube, new Vector3(0, -0.02f, -0.34f), new Vector3(0.5f, 0.04f, 0.28f), Palette.Wood);
        // Ten slots, two columns by five rows, filled bottom up; empty until a brick lands there.
        var slots = Build.Node(s, "Pack", bt, new Vector3(0, 0.055f, -0.34f));
        for (int i = 0; i < PackSlots; i++)
        {
            float x = i % 2 == 0 ? -0.12f : 0.12f;
            Build.Prim(s, "Slot" + i, slots.Transform, PrimitiveShape.Cube, new Vector3(x, (i / 2) * 0.12f, 0), new Vector3(0.22f, 0.11f, 0.24f), Palette.Brick).Hidden();
        }
        return slots.Transform;
    }

    static void WorkerLimb(Scene s, Transform parent, string name, Vector3 pivot, Vector3 size, Color color)
    {
        var p = Build.Node(s, name, parent, pivot);
        Build.Prim(s, "Mesh", p.Transform, PrimitiveShape.Cube, new Vector3(0, -size.Y / 2, 0), size, color);
    }

    /// <summary>"Idle" (a slow breath) and "Run" (legs and arms swinging), switched by the bool "Run".</summary>
    static AnimatorController WorkerAnimations()
    {
        var c = new AnimatorController { Name = "Pomoshnik" };
        // The first walk to the factory, before the assistant has ever set the bool, runs too.
        c.Parameters["Run"] = true;
        var idle = new AnimationClip("Idle", 1.2f, true);
        idle.Tracks.Add(new AnimationTrack { Path = BodyPath, Position = new[] { (0f, new Vector3(0, HipY, 0)), (0.6f, new Vector3(0, HipY + 0.02f, 0)), (1.2f, new Vector3(0, HipY, 0)) } });
        idle.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = new[] { (0f, new Vector3(0, HipY, 0)) } });
        foreach (var p in new[] { LegLPath, LegRPath, ArmLPath, ArmRPath })
            idle.Tracks.Add(new AnimationTrack { Path = p, Rotation = new[] { (0f, Vector3.Zero) } });

        const float len = 0.4f;
        var run = new AnimationClip("Run", len, true);
        var bob = new[] { (0f, new Vector3(0, HipY, 0)), (len / 4, new Vector3(0, HipY + 0.05f, 0)), (len / 2, new Vector3(0, HipY, 0)), (3 * len / 4, new Vector3(0, HipY + 0.05f, 0)), (len, new Vector3(0, HipY, 0)) };
        run.Tracks.Add(new AnimationTrack { Path = BodyPath, Position = bob });
        run.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = bob });
        run.Tracks.Add(Swing(LegLPath, len, 35));
        run.Tracks.Add(Swing(LegRPath, len, -35));
        run.Tracks.Add(Swing(ArmLPath, len, -30));
        run.Tracks.Add(Swing(ArmRPath, len, 30));

        c.AddState(idle);
        c.AddState(run);
        c.DefaultState = "Idle";
        c.States["Idle"].Transitions.Add(new AnimatorTransition { To = "Run", Conditions = new[] { ("Run", true) }, Blend = 0.1f });
        c.States["Run"].Transitions.Add(new AnimatorTransition { To = "Idle", Conditions = new[] { ("Run", false) }, Blend = 0.15f });
        return c;
    }

    static AnimationTrack Swing(int[] path, float len, float degrees) => new AnimationTrack
    {
        Path = path,
        Rotation = new[] { (0f, Vector3.Zero), (len / 4, new Vector3(degrees, 0, 0)), (len / 2, Vector3.Zero), (3 * len / 4, new Vector3(-degrees, 0, 0)), (len, Vector3.Zero) },
    };
}
