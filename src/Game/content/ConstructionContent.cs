using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>A pillar as built: what other builders and the scene wire to.</summary>
public sealed class PillarRig
{
    public SceneObject Root;
    public StolbController SC;
    /// <summary>The built model (child 3): walls and door pillars test it.</summary>
    public SceneObject Built;
    /// <summary>Child 6: its children are the turret level models, level 1 first.</summary>
    public Transform TurretMount;
    /// <summary>Where the pillar's upgrade station goes, local to <see cref="Root"/> (the station is a direct child of the pillar).</summary>
    public Vector3 StationPoint;
}

/// <summary>A wall segment as built.</summary>
public sealed class WallRig
{
    public SceneObject Root;
    public WallController WC;
    /// <summary>Child 0: the places, in place order.</summary>
    public SceneObject Places;
    /// <summary>The trigger tagged "WallTriggerForEnemy"; it lives under the count label, so it is there only once the wall is open.</summary>
    public SceneObject EnemyTrigger;
    public PillarRig First, Second;
}

/// <summary>A door between two pillars as built.</summary>
public sealed class DoorRig
{
    public SceneObject Root;
    public DoorAnimator Door;
    public Animator Animator;
    public SceneObject Marker1, Marker2;
}

/// <summary>
/// Walls, pillars, doors and the brick templates, authored in code. Pillars stand on the ground at
/// the positions given; a wall or a door is strung between two pillars. Seen from above, a wall's
/// forward (the side debris is thrown to) is the direction from its first pillar to its second turned
/// a quarter anticlockwise: a wall from west to east faces north (+z).
/// </summary>
public static class ConstructionContent
{
    // --- Tuning ---
    /// <summary>Places per wall: rows of 7 and 8 alternating, eight rows.</summary>
    public const int WallPlaces = 60;
    /// <summary>Centre-to-centre pillar spacing the brick templates are sized for (8 bricks of 0.85 between 1.2-wide posts).</summary>
    public const float PillarSpacing = 8f;
    /// <summary>Price of a pillar that is for sale (the balance file's).</summary>
    public static int DefaultPillarCost => BalanceFile.Current.Pillars.Price;

    const float PostWidth = 1.2f;                   // built post; walls run between post faces
    const float PostHeight = 4f;
    const float BrickHeight = 0.4f;
    const float BrickDepth = 0.5f;
    const float Mortar = 0.04f;                     // gap between bricks so rows read as masonry
    const float RowPitch = BrickHeight + Mortar;
    const int Rows = 8;
    const float WallHeight = Rows * RowPitch;       // 3.52: the character (≈2 high) stands well below the top
    /// <summary>Half the depth of a wall's build volume: the character lays bricks from up to about a step and a half off the wall's face.</summary>
    const float BuildReach = 2.45f;

    const float FlightSpeed = 0.06f;                // ≈17 steps (0.34 s) of glide whatever the distance
    const float FlightLaunch = 0.14f;               // with FlightGravity the arc peaks ≈0.7 up and lasts 19 steps
    const float FlightGravity = 0.016f;
    const float FlightTurn = 12f;                   // degrees per step: a brick turns into place within the arc

    const float DebrisMass = 40f;                   // heavy enough that the ±500 torque spins it a few turns a second, not a blur
    const float DebrisPushOut = 7000f;              // ≈3.5 m/s out of the wall's face in the one step it acts
    const float DebrisPushSide = 1200f;             // ≈0.6 m/s sideways drift

    const float SettleTime = 0.22f;                 // a laid brick drops the last 0.3 and squashes briefly
    const float DoorSwing = 95f;                    // leaves open just past square so they clear the doorway
    const float DoorOpenTime = 0.35f;
    const float DoorRiseTime = 0.6f;
    const float DoorHeight = 2.6f;

    public const string TemplatesName = "ConstructionTemplates";

    // --- Pillars ---

    /// <summary>
    /// A pillar at a ground point. Children: 0 hint ring (hidden once its walls are complete), 1 price,
    /// 2 coin sign, 3 built post, 4 build burst, 5 banner (or what <paramref name="child5"/> builds under the
    /// pillar), 6 turret mount. Unbuilt until paid or <paramref name="startBuy"/>.
    /// </summary>
    public static PillarRig Pillar(Scene s, Vector3 pos, int? cost = null, bool startBuy = false, bool tutorial = false,
        Transform parent = null, string name = "Stolb", Func<Scene, Transform, SceneObject> child5 = null, string title = "PILLAR")
    {
        int toPay = cost ?? DefaultPillarCost;
        var root = Build.Node(s, name, parent, pos);
        root.Layer = Layers.PlayerZone;
        var foundation = root.With<MeshRenderer>();
        foundation.Shape = PrimitiveShape.Cylinder;
        foundation.Size = new Vector3(1.9f, 0.12f, 1.9f);
        foundation.Offset = new Vector3(0, 0.06f, 0);
        foundation.SharedMaterial = Palette.Mat(Palette.StoneDark);
        var pay = root.With<CapsuleCollider>();
        pay.IsTrigger = true; pay.Radius = 1.7f; pay.Height = 4f; pay.Center = new Vector3(0, 2f, 0);

        // 0: a glowing ring on the ground while the pillar still has work to do; it lights while the
        // character is close enough to pay.
        var hint = Build.Prim(s, "Hint", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.015f, 0), new Vector3(2.9f, 0.03f, 2.9f), Palette.Gold, 0.2f, 0.45f);
        ReachRing.On(root, hint);

        // 1, 2: price and coin sign, readable from the follow camera; the name and an icon over the price go with it.
        var price = Build.Label(s, "Cost", root.Transform, new Vector3(0.35f, 2.3f, 0), toPay.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.9f, Palette.Gold);
        var named = Build.Label(s, "Name", price.Transform, new Vector3(-0.35f, 0.85f, 0), title, 0.6f, Palette.Stone);
        named.Outline = new Color(0f, 0f, 0f, 0.85f);
        // Grey reads as "not yet"; a dark plate keeps it readable on sand and grass alike.
        named.Backing = Palette.LabelBacking.WithAlpha(0.75f);
        SpotIcons.Create(s, price.Transform, new Vector3(-0.35f, 1.3f, 0), SpotIcons.Kind.Pillar, Palette.Stone);
        var coin = Build.Prim(s, "Coin", root.Transform, PrimitiveShape.Cylinder, new Vector3(-0.55f, 2.3f, 0), new Vector3(0.55f, 0.1f, 0.55f), Palette.Gold, 0.7f, 0.25f)
            .Rotated(-45f, 0, 0);
        Build.Prim(s, "Mark", coin.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(0.3f, 0.05f, 0.3f), Palette.BrickDark, 0.5f);

        // 3: the built post, solid.
        var built = Build.Node(s, "Built", root.Transform);
        built.Layer = Layers.Wall;
        Build.Box(s, "Base", built.Transform, new Vector3(0, 0.2f, 0), new Vector3(1.45f, 0.4f, 1.45f), Palette.StoneDark);
        Build.Box(s, "Post", built.Transform, new Vector3(0, PostHeight / 2, 0), new Vector3(PostWidth, PostHeight, PostWidth), Palette.Stone);
        Build.Box(s, "Band", built.Transform, new Vector3(0, 2.6f, 0), new Vector3(PostWidth + 0.06f, 0.18f, PostWidth + 0.06f), Palette.BrickDark);
        Build.Box(s, "Cap", built.Transform, new Vector3(0, PostHeight + 0.05f, 0), new Vector3(1.45f, 0.3f, 1.45f), Palette.StoneDark);
        Build.BoxSolid(built, new Vector3(PostWidth, PostHeight, PostWidth), new Vector3(0, PostHeight / 2, 0));
        built.With<PushClear>();                    // built where the character stands: it steps aside
        built.Hidden();

        // 4: build burst.
        var fx = Build.Burst(s, "BuildFx", root.Transform, new Vector3(0, 2.5f, 0), Palette.Stone, Palette.Gold.WithAlpha(0), count: 36, speed: 5f, size: 0.22f, lifetime: 0.8f);
        fx.Spread = 1.4f;

        // 5: a banner on the cap, or whatever the scene puts there.
        var extra = child5 != null ? child5(s, root.Transform) : null;
        if (extra == null)
        {
            extra = Build.Node(s, "Banner", root.Transform, new Vector3(0.55f, PostHeight + 0.2f, 0.55f));
            Build.Prim(s, "Pole", extra.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.06f, 1.2f, 0.06f), Palette.Wood);
            Build.Box(s, "Cloth", extra.Transform, new Vector3(0.27f, 1.0f, 0), new Vector3(0.5f, 0.32f, 0.03f), Palette.UiAccent);
        }
        else if (extra.Parent != root) extra.Transform.SetParent(root.Transform, false);
        extra.Hidden();

        // 6: the turret mount; its children are left to the turrets.
        var mount = Build.Node(s, "TurretMount", root.Transform, new Vector3(0, PostHeight + 0.26f, 0));
        var plate = mount.With<MeshRenderer>();
        plate.Shape = PrimitiveShape.Cylinder; plate.Size = new Vector3(0.95f, 0.12f, 0.95f);
        plate.SharedMaterial = Palette.Mat(Palette.Metal, 0.6f);
        mount.Hidden();

        var sc = root.With<StolbController>();
        sc.Cost = toPay; sc.StartBuy = startBuy; sc.ObuchBool = tutorial;
        sc.WallsBox = Array.Empty<WallController>();
        sc.Hint = hint; sc.CostText = price; sc.Coin_Object = coin; sc.Build_Object = built; sc.Psys = fx;
        sc.BuiltExtra = extra; sc.TurretMount = mount;
        return new PillarRig { Root = root, SC = sc, Built = built, TurretMount = mount.Transform, StationPoint = new Vector3(0, 0, -2.6f) };
    }

    // --- Walls ---

    /// <summary>
    /// A 60-place wall between two pillars, closed until both stand. Joins both pillars' wall lists.
    /// Place order: bottom row of 7 (with wider end bricks) left to right, then a row of 8, and so on up.
    /// </summary>
    public static WallRig Wall(Scene s, PillarRig first, PillarRig second, int index, SceneObject debris, bool startBuy = false,
        Transform parent = null, string name = null)
    {
        Vector3 a = first.Root.Transform.Position, b = second.Root.Transform.Position;
        float yaw = YawAlong(a, b, out float length);
        float span = MathF.Max(length - PostWidth, 1f);
        float pitch = span / 8f;

        var root = Build.Node(s, name ?? "Wall_" + index, parent);
        root.Transform.Position = new Vector3((a.X + b.X) / 2, MathF.Min(a.Y, b.Y), (a.Z + b.Z) / 2);
        root.Transform.Rotation = Euler.ToQuaternion(0, yaw, 0);
        root.Layer = Layers.PlayerZone;
        var build = Build.BoxTrigger(root, new Vector3(span + 0.4f, 4f, BuildReach * 2f), new Vector3(0, 2f, 0));
        build.Enabled = false;

        // 0: the places.
        var places = Build.Node(s, "Bricks", root.Transform);
        places.Layer = Layers.Wall;
        places.With<PushClear>().SouthOnly = true;  // opens with a bought pillar, maybe around the character
        var settle = SettleController();
        int placeIndex = 0;
        for (int row = 0; row < Rows; row++)
        {
            float y = row * RowPitch + BrickHeight / 2;
            if (row % 2 == 0)
            {
                // 7 bricks: 1.5-wide closers at both ends, five whole bricks between (running bond).
                Place(s, places.Transform, placeIndex++, new Vector3(-3.25f * pitch, y, 0), 1.5f * pitch - Mortar, settle);
                for (int k = -2; k <= 2; k++) Place(s, places.Transform, placeIndex++, new Vector3(k * pitch, y, 0), pitch - Mortar, settle);
                Place(s, places.Transform, placeIndex++, new Vector3(3.25f * pitch, y, 0), 1.5f * pitch - Mortar, settle);
            }
            else
            {
                for (int k = 0; k < 8; k++) Place(s, places.Transform, placeIndex++, new Vector3((k - 3.5f) * pitch, y, 0), pitch - Mortar, settle);
            }
        }
        places.Hidden();

        // 1: build marker: a glowing footprint and an arrow over the wall.
        var marker = Build.Node(s, "BuildMarker", root.Transform);
        Build.Box(s, "Footprint", marker.Transform, new Vector3(0, 0.015f, 0), new Vector3(span, 0.03f, BrickDepth + 0.2f), Palette.Gold);
        Build.Prim(s, "Arrow", marker.Transform, PrimitiveShape.Cone, new Vector3(0, WallHeight + 1.0f, 0), new Vector3(0.6f, 0.7f, 0.6f), Palette.Gold, 0.3f, 0.35f)
            .Rotated(180f, 0, 0);
        Build.Box(s, "Icon", marker.Transform, new Vector3(0, WallHeight + 1.75f, 0), new Vector3(0.7f, 0.35f, 0.42f), Palette.Brick);

        // 2: count label; the enemy trigger rides under it so enemies meet only open walls.
        var label = Build.Label(s, "Counter", root.Transform, new Vector3(0, WallHeight + 0.45f, 0), "0 / " + WallPlaces, 0.75f, Palette.UiText);
        var enemy = Build.Node(s, "WallTriggerForEnemy", label.Transform, new Vector3(0, 1.5f - (WallHeight + 0.45f), 0));
        enemy.Tag = Tags.WallTriggerForEnemy;
        enemy.Layer = Layers.WallEnemyZone;
        Build.BoxTrigger(enemy, new Vector3(span, 3f, BrickDepth + 1.2f));
        // Where bricks are laid from: a frame on the yard side over the build volume, shown with the
        // label once the wall opens, lit while the character is in it, gone when the wall is full.
        var zone = ReachRing.Frame(s, label.Transform, span, BuildReach - 0.55f, new Vector3(0, -(WallHeight + 0.45f), -(BuildReach + 0.55f) / 2f), 0.12f);
        var ring = ReachRing.On(root, zone);
        ring.WallPlaces = WallPlaces;
        label.SceneObject.Hidden();

        // 3: completion burst along the top.
        var done = Build.Burst(s, "CompleteFx", root.Transform, new Vector3(0, WallHeight, 0), Palette.Gold, Palette.Brick.WithAlpha(0), count: 48, speed: 6f, size: 0.2f, lifetime: 1f);
        done.Spread = 1.6f;

        var wc = root.With<WallController>();
        ring.Wall = wc;
        wc.Index = index; wc.StartBuy = startBuy;
        wc.Stolb_1 = first.Built; wc.Stolb_2 = second.Built;
        wc.BrickDestroy = debris;
        wc.PlacesBox = places; wc.SpriteBuild = marker; wc.BuildText = label; wc.PSsys = done;
        first.SC.WallsBox = Append(first.SC.WallsBox, wc);
        second.SC.WallsBox = Append(second.SC.WallsBox, wc);
        return new WallRig { Root = root, WC = wc, Places = places, EnemyTrigger = enemy, First = first, Second = second };
    }

    /// <summary>One wall place: the laid brick (its real mesh revealed when its settle ends) and the settling copy.</summary>
    static void Place(Scene s, Transform parent, int i, Vector3 pos, float width, AnimatorController settle)
    {
        var size = new Vector3(width, BrickHeight, BrickDepth);
        var colour = i % 5 == 2 || i % 7 == 4 ? Palette.BrickDark : Palette.Brick;
        var place = Build.Prim(s, "Place_" + i, parent, PrimitiveShape.Cube, pos, size, colour);
        place.Layer = Layers.Wall;
        var mesh = place.GetComponent<MeshRenderer>();
        mesh.Enabled = false;
        Build.BoxSolid(place, size * 0.95f);        // small gaps, so a brick tumbling out does not catch on its neighbours

        var drop = Build.Prim(s, "Settle", place.Transform, PrimitiveShape.Cube, Vector3.Zero, size, colour);
        drop.With<Animator>().Controller = settle;
        drop.With<BrickWallAnimatorController>().Mesh = mesh;
    }

    static AnimatorController SettleController()
    {
        var clip = new AnimationClip("Settle", SettleTime, false);
        clip.Tracks.Add(new AnimationTrack
        {
            Position = new[] { (0f, new Vector3(0, 0.3f, 0)), (SettleTime * 0.65f, new Vector3(0, -0.03f, 0)), (SettleTime, Vector3.Zero) },
            Scale = new[] { (0f, new Vector3(0.92f, 1.08f, 0.92f)), (SettleTime * 0.65f, new Vector3(1.06f, 0.88f, 1.06f)), (SettleTime, Vector3.One) },
        });
        clip.Events.Add(new AnimationEvent(SettleTime, nameof(BrickWallAnimatorController.EndAnim)));
        var c = new AnimatorController { Name = "BrickSettle" };
        c.AddState(clip);
        return c;
    }

    // --- Doors ---

    /// <summary>
    /// A double gate between two pillars, hidden until both stand; it then rises out of the ground.
    /// Both pillars are wired to it. Its leaves swing towards +z for "OpenUp" and towards −z for "OpenDown",
    /// so it belongs across a way that runs along z. Its markers stand in the doorway until it rises.
    /// </summary>
    public static DoorRig Door(Scene s, PillarRig first, PillarRig second, Transform parent = null, string name = "Door")
    {
        Vector3 a = first.Root.Transform.Position, b = second.Root.Transform.Position;
        // Lay the leaves out so that local forward is world +z whichever pillar comes first.
        if (b.X < a.X) (a, b) = (b, a);
        float yaw = YawAlong(a, b, out float length);
        float span = MathF.Max(length - PostWidth, 1f);
        float leaf = span / 2 - 0.04f;
        var at = new Vector3((a.X + b.X) / 2, MathF.Min(a.Y, b.Y), (a.Z + b.Z) / 2);
        var turn = Euler.ToQuaternion(0, yaw, 0);

        var root = Build.Node(s, name, parent);
        root.Transform.Position = at; root.Transform.Rotation = turn;
        root.Layer = Layers.PlayerZone;
        Build.BoxTrigger(root, new Vector3(span, 3f, 7f), new Vector3(0, 1.5f, 0));
        var gate = Build.Node(s, "Gate", root.Transform);
        var left = Build.Node(s, "HingeL", gate.Transform, new Vector3(-span / 2, 0, 0));
        Leaf(s, left.Transform, +1, leaf);
        var right = Build.Node(s, "HingeR", gate.Transform, new Vector3(span / 2, 0, 0));
        Leaf(s, right.Transform, -1, leaf);

        var animator = root.With<Animator>();
        animator.Controller = DoorController();
        var door = root.With<DoorAnimator>();
        door.MyAnimator = animator;

        var m1 = Build.Node(s, name + "_Marker_1", parent);
        m1.Transform.Position = at; m1.Transform.Rotation = turn;
        Build.Box(s, "Footprint", m1.Transform, new Vector3(0, 0.015f, 0), new Vector3(span, 0.03f, 0.5f), Palette.Gold);
        var m2 = Build.Node(s, name + "_Marker_2", parent);
        m2.Transform.Position = at; m2.Transform.Rotation = turn;
        Build.Prim(s, "Arrow", m2.Transform, PrimitiveShape.Cone, new Vector3(0, 2.4f, 0), new Vector3(0.5f, 0.6f, 0.5f), Palette.Wood, 0.3f, 0.2f)
            .Rotated(180f, 0, 0);
        Build.Box(s, "Icon", m2.Transform, new Vector3(0, 3.1f, 0), new Vector3(0.7f, 0.5f, 0.1f), Palette.Wood);

        Wire(first, second, root, m1, m2);
        Wire(second, first, root, m1, m2);
        return new DoorRig { Root = root, Door = door, Animator = animator, Marker1 = m1, Marker2 = m2 };
    }

    static void Wire(PillarRig me, PillarRig other, SceneObject door, SceneObject m1, SceneObject m2)
    {
        me.SC.DoorObject = door;
        me.SC.DoorStolb = other.SC;
        me.SC.Stolb_2 = other.Built;
        me.SC.DoorObject_Sprite_1 = m1;
        me.SC.DoorObject_Sprite_2 = m2;
    }

    /// <summary>A wooden leaf hanging from a hinge, reaching along +x (side +1) or −x (side −1); solid.</summary>
    static void Leaf(Scene s, Transform hinge, int side, float width)
    {
        var leaf = Build.Box(s, "Leaf", hinge, new Vector3(side * width / 2, DoorHeight / 2, 0), new Vector3(width, DoorHeight, 0.14f), Palette.Wood);
        leaf.Layer = Layers.Obstacle;
        Build.BoxSolid(leaf, new Vector3(width, DoorHeight, 0.14f));
        Build.Box(s, "BandLow", leaf.Transform, new Vector3(0, -0.7f, 0), new Vector3(width, 0.14f, 0.18f), Palette.Metal);
        Build.Box(s, "BandHigh", leaf.Transform, new Vector3(0, 0.8f, 0), new Vector3(width, 0.14f, 0.18f), Palette.Metal);
        Build.Box(s, "Brace", leaf.Transform, Vector3.Zero, new Vector3(0.12f, DoorHeight * 1.05f, 0.17f), Palette.Wood)
            .Rotated(0, 0, side * 32f);
    }

    static AnimatorController DoorController()
    {
        var zero = Vector3.Zero;
        AnimationClip Clip(string n, float len, Vector3 gateFrom, float leftTo, float rightTo)
        {
            var c = new AnimationClip(n, len, false);
            c.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, gateFrom), (len, zero) } });
            c.Tracks.Add(new AnimationTrack { Path = new[] { 0, 0 }, Rotation = new[] { (0f, zero), (len, new Vector3(0, leftTo, 0)) } });
            c.Tracks.Add(new AnimationTrack { Path = new[] { 0, 1 }, Rotation = new[] { (0f, zero), (len, new Vector3(0, rightTo, 0)) } });
            return c;
        }
        var ctrl = new AnimatorController { Name = "Door" };
        ctrl.Parameters["OpenUp"] = false;
        ctrl.Parameters["OpenDown"] = false;
        var rise = ctrl.AddState(Clip("Rise", DoorRiseTime, new Vector3(0, -DoorHeight - 0.2f, 0), 0, 0));
        var closed = ctrl.AddState(Clip("Closed", 0.05f, zero, 0, 0));
        // Yaw −90 turns +x to +z: the left leaf (reaching +x) and the right one (reaching −x) both swing to +z.
        var up = ctrl.AddState(Clip("OpenUp", DoorOpenTime, zero, -DoorSwing, DoorSwing));
        var down = ctrl.AddState(Clip("OpenDown", DoorOpenTime, zero, DoorSwing, -DoorSwing));
        ctrl.DefaultState = "Rise";
        rise.Transitions.Add(new AnimatorTransition { To = "Closed", AtEnd = true, Blend = 0f });
        closed.Transitions.Add(new AnimatorTransition { To = "OpenUp", Conditions = new[] { ("OpenUp", true) }, Blend = 0f });
        closed.Transitions.Add(new AnimatorTransition { To = "OpenDown", Conditions = new[] { ("OpenDown", true) }, Blend = 0f });
        up.Transitions.Add(new AnimatorTransition { To = "Closed", Conditions = new[] { ("OpenUp", false) }, Blend = DoorOpenTime });
        down.Transitions.Add(new AnimatorTransition { To = "Closed", Conditions = new[] { ("OpenDown", false) }, Blend = DoorOpenTime });
        return ctrl;
    }

    // --- Templates ---

    /// <summary>The hidden holder of this subsystem's templates (clones of a template go to the scene root, shown).</summary>
    public static Transform Templates(Scene s)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == TemplatesName) return roots[i].Transform;
        return Build.Node(s, TemplatesName).Hidden().Transform;
    }

    /// <summary>
    /// A flying-brick template: a root that glides and a brick body that arcs. The defaults suit a wall
    /// brick laid from a bag; a bag brick may use other values (for example a smaller size).
    /// </summary>
    public static SceneObject FlyingBrick(Scene s, string name = "Brick", float speed = FlightSpeed, float launch = FlightLaunch,
        float gravity = FlightGravity, float rotateSpeed = FlightTurn, Vector3? size = null, Transform holder = null)
    {
        var root = Build.Node(s, name, holder ?? Templates(s));
        var body = Build.Prim(s, "Body", root.Transform, PrimitiveShape.Cube, Vector3.Zero, size ?? new Vector3(0.8f, BrickHeight, BrickDepth), Palette.Brick);
        var bc = root.With<BrickController>();
        bc.Speed = speed; bc.Start_Speed_Y_Down = launch; bc.Gravity = gravity; bc.RotateSpeed = rotateSpeed;
        bc.MyTransform = root.Transform; bc.Y_Transform = body.Transform;
        return root;
    }

    /// <summary>The debris template a wall clones for each knocked-out brick.</summary>
    public static SceneObject DebrisBrick(Scene s, string name = "BrickDestroy", Transform holder = null)
    {
        var o = Build.Prim(s, name, holder ?? Templates(s), PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.8f, BrickHeight, BrickDepth), Palette.BrickDark);
        o.Layer = Layers.Debris;
        Build.BoxSolid(o, new Vector3(0.76f, BrickHeight - 0.02f, BrickDepth - 0.02f));
        var rb = o.With<Rigidbody>();
        rb.Mass = DebrisMass; rb.AngularDrag = 0.3f;
        var d = o.With<WallDestroyBrickController>();
        d.RB = rb; d.Forse_Z = DebrisPushOut; d.Forse_X = DebrisPushSide;
        return o;
    }

    /// <summary>Hands the game controller to every pillar and wall, and the lists to the game controller.</summary>
    public static void Wire(GameController gc, PillarRig[] pillars, WallRig[] walls)
    {
        var sc = new StolbController[pillars.Length];
        for (int i = 0; i < pillars.Length; i++) { sc[i] = pillars[i].SC; sc[i].GC = gc; }
        var wc = new WallController[walls.Length];
        for (int i = 0; i < walls.Length; i++) { wc[i] = walls[i].WC; wc[i].GC = gc; }
        gc.StolbControllers = sc;
        gc.WallControllers = wc;
        gc.WC_Box = wc;
    }

    // --- helpers ---

    /// <summary>Yaw (degrees) that turns local +x onto the ground direction from a to b.</summary>
    static float YawAlong(Vector3 a, Vector3 b, out float length)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        length = MathF.Sqrt(dx * dx + dz * dz);
        return MathF.Atan2(-dz, dx) * (180f / MathF.PI);
    }

    static T[] Append<T>(T[] list, T item)
    {
        list ??= Array.Empty<T>();
        var r = new T[list.Length + 1];
        Array.Copy(list, r, list.Length);
        r[^1] = item;
        return r;
    }
}
