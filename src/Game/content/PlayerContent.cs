using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The parts of the character that other builders wire to.</summary>
public sealed class PlayerRig
{
    public PlayerController PC;
    public PlayerBagController Bag;
    public PlayerTrigger PT;
    /// <summary>The character's root: character mover, the collider tagged "Player", the bag.</summary>
    public SceneObject PlayerObject;
    public Transform CameraRig;
    public Camera Camera;
    /// <summary>The bullet template; the wave settings write their damage into it.</summary>
    public BulletController BulletTemplate;
    public PlayerAnimatorController AnimatorEvents;
    /// <summary>Full-screen touch area carrying <see cref="PC"/>.</summary>
    public SceneObject TouchArea;
    public SceneObject HpBar;
    public BagCountLabel BagCount;
    /// <summary>Hidden holder of the bullet, flying-brick and money-effect templates.</summary>
    public SceneObject Templates;

    /// <summary>The lose menu, shown by the death animation's event.</summary>
    public SceneObject LoseMenu
    {
        get => PC.LoseMenu;
        set { PC.LoseMenu = value; AnimatorEvents.LoseMEnu = value; }
    }

    /// <summary>Wires the game controller (defeat report, brick ticks) and the factory the bag empties.</summary>
    public void Connect(GameController gc, FactoryController fc)
    {
        PC.GC = gc;
        Bag.GC = gc;
        Bag.FC = fc;
    }

    /// <summary>Bullet cleaner volumes just outside a rectangle of the ground.</summary>
    public SceneObject BuildCleaners(Scene s, Vector3 center, Vector2 size) => PlayerContent.BulletCleaners(s, center, size);
}

/// <summary>
/// The character: a blocky soldier with a gun and a back-pack of bricks, its enemy sensor, the
/// HP bar, the touch area with the floating joystick, the camera rig and the templates it clones.
/// </summary>
public static class PlayerContent
{
    // 8 units a second at 50 steps a second; also the largest turn per step (≈ 9°), a snappy but visible swing.
    public const float Speed = 0.16f;
    // The camera closes 8 % of the gap per step: settles in about half a second, lags ~2 units while walking.
    public const float CamSpeed = 0.08f;
    // 45 units a second: fast enough to read as a shot, slow enough to see the tracer.
    public const float BulletSpeed = 0.9f;
    // Body turn rate: reaches the target in a few frames without snapping.
    public const float RotateSpeed = 10f;
    // Reach of the gun's sensor: a third of a typical battlefield width.
    public const float SensorRadius = 10f;
    // Camera hangs this far from the rig, pitched down at this angle, behind the character.
    public const float CameraDistance = 14f, CameraPitch = 45f;
    // World height of the HP bar, over the bricks count above the helmet (HpBarBackOffset moves it
    // towards the camera). Sized to read at 1280×720 from the camera's 14 units: about 110 × 17
    // pixels, its number about 20 pixels high.
    public const float HpBarHeight = 4.05f, HpBarBackOffset = 0f;
    public const float HpBarWidth = 2f, HpBarThickness = 0.3f, HpTextSize = 0.4f;
    // The bricks count ("n / 10") just over the helmet, about 33 pixels high.
    public const float BagCountHeight = 1.35f, BagCountSize = 0.6f;
    public const int BagSlots = 10;
    /// <summary>The joystick's size and its rest place from the lower left corner (canvas units).</summary>
    public const float JoystickSize = 220f;
    public static readonly Vector2 JoystickRest = new Vector2(160, 160);
    // Flying brick: glide a tenth of the way per step, arc up 0.15 per step falling by 0.03: lands in ~12 steps.
    public const float BrickGlide = 0.1f, BrickLaunch = 0.15f, BrickGravity = 0.03f, BrickTurn = 20f;
    public const float WalkHeight = 1.5f;

    /// <summary>Layers the sight and firing rays test: enemies and whatever blocks sight.</summary>
    public static readonly int SightMask = Layers.Mask(Layers.Default, Layers.Enemy, Layers.Wall, Layers.Obstacle);
    /// <summary>Layers the character cannot walk through.</summary>
    public static readonly int WalkMask = Layers.Mask(Layers.Default, Layers.Enemy, Layers.Wall, Layers.Obstacle, Layers.Prop);

    static readonly Color Dark = Color.Hex(0x2b2f3a);
    static readonly Color Trousers = Color.Hex(0x2f4f7f);
    static readonly Color Strap = Color.Hex(0x6b4a2b);
    static readonly Color HpGreen = Color.Hex(0x4cd964);

    /// <summary>
    /// Builds the character standing at <paramref name="start"/> (x, z; it walks at height 1.5).
    /// Build it before the HUD: the touch area is drawn first, so buttons laid over it take their presses.
    /// </summary>
    public static PlayerRig Create(Scene s, Vector3 start)
    {
        var rig = new PlayerRig();
        var at = new Vector3(start.X, WalkHeight, start.Z);

        // --- templates ---
        var templates = Build.Node(s, "PlayerTemplates").Hidden();
        rig.Templates = templates;
        var bullet = BulletTemplate(s, templates.Transform);
        var flyingBrick = FlyingBrick(s, templates.Transform);
        var money5 = MoneyEffect(s, templates.Transform, "MoneyParticle_5", 10);
        var money10 = MoneyEffect(s, templates.Transform, "MoneyParticle_10", 18);
        var money15 = MoneyEffect(s, templates.Transform, "MoneyParticle_15", 26);
        rig.BulletTemplate = bullet.GetComponent<BulletController>();

        // --- the character ---
        var player = Build.Node(s, "Player", null, at);
        player.Tag = Tags.Player;
        player.Layer = Layers.Player;
        rig.PlayerObject = player;
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.5f; mover.Height = 2f; mover.Center = new Vector3(0, -0.45f, 0);
        mover.LayerMask = WalkMask;
        var body = player.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f; body.Height = 2f; body.Center = new Vector3(0, -0.45f, 0);
        var bag = player.AddComponent<PlayerBagController>();
        bag.Brick = flyingBrick;
        rig.Bag = bag;

        var model = Build.Node(s, "Model", player.Transform, new Vector3(0, -WalkHeight, 0));
        var fall = Build.Node(s, "Fall", model.Transform);
        var hips = Build.Node(s, "Hips", fall.Transform, new Vector3(0, 0.95f, 0));
        Leg(s, hips.Transform, "LegL", -0.17f);
        Leg(s, hips.Transform, "LegR", 0.17f);
        var torsoRoot = Build.Node(s, "Body", fall.Transform, new Vector3(0, 0.95f, 0));
        var bodyT = torsoRoot.Transform;
        Build.Prim(s, "Torso", bodyT, PrimitiveShape.Cube, new Vector3(0, 0.38f, 0), new Vector3(0.62f, 0.72f, 0.38f), Palette.Player);
        var head = Build.Prim(s, "Head", bodyT, PrimitiveShape.Sphere, new Vector3(0, 1.0f, 0), new Vector3(0.46f), Palette.PlayerSkin);
        Build.Prim(s, "Helmet", head.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.1f, -0.02f), new Vector3(0.5f, 0.3f, 0.52f), Palette.UiAccent);
        Arm(s, bodyT, "ArmL", -0.4f);
        Arm(s, bodyT, "ArmR", 0.4f);
        var gun = Build.Node(s, "Gun", bodyT, GunRest);
        Build.Prim(s, "Stock", gun.Transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.14f, 0.18f, 0.62f), Palette.Metal);
        Build.Prim(s, "Barrel", gun.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0.45f), new Vector3(0.08f, 0.4f, 0.08f), Dark).Rotated(90, 0, 0);
        var muzzle = Build.Node(s, "Muzzle", gun.Transform, new Vector3(0, 0.03f, 0.68f));
        var flash = Build.Burst(s, "MuzzleFlash", muzzle.Transform, Vector3.Zero, Palette.Gold, Color.Hex(0xff7a1a, 0f), count: 7, speed: 3f, size: 0.16f, lifetime: 0.08f);
        flash.Spread = 0.35f; flash.Gravity = 0f;
        flash.SceneObject.Rotated(90, 0, 0);   // fan out along the barrel, not upwards

        // Back-pack: a frame and ten brick slots, two columns by five rows, filled bottom up.
        var pack = Build.Node(s, "PlayerBag", bodyT, new Vector3(0, 0.32f, -0.3f));
        Build.Prim(s, "Frame", pack.Transform, PrimitiveShape.Cube, new Vector3(0, 0.15f, -0.02f), new Vector3(0.56f, 0.95f, 0.06f), Strap);
        var slots = Build.Node(s, "BagSlots", pack.Transform, new Vector3(0, -0.22f, -0.16f));
        for (int i = 0; i < BagSlots; i++)
        {
            float x = i % 2 == 0 ? -0.13f : 0.13f;
            float y = (i / 2) * 0.17f;
            Build.Prim(s, "Slot" + i, slots.Transform, PrimitiveShape.Cube, new Vector3(x, y, 0), new Vector3(0.24f, 0.15f, 0.22f), Palette.Brick);
        }
        bag.BagTransform = slots.Transform;

        var countLabel = Build.Label(s, "BagCount", player.Transform, new Vector3(0, BagCountHeight, 0), "0 / " + BagSlots, BagCountSize, Palette.UiText);
        // On a dark plate and over the pad and price labels it walks across.
        countLabel.Backing = Palette.LabelBacking;
        countLabel.OnTop = true;
        var count = countLabel.SceneObject.AddComponent<BagCountLabel>();
        count.Bag = bag; count.Label = countLabel; count.Pack = pack;
        rig.BagCount = count;

        var hitFx = Build.Burst(s, "HitFx", player.Transform, new Vector3(0, 0.2f, 0), Palette.Danger, Palette.Danger.WithAlpha(0f), count: 14, speed: 3.5f, size: 0.16f, lifetime: 0.35f);
        var zero = Build.Node(s, "ZeroVector", player.Transform, new Vector3(0, 0, 4));

        var anim = model.AddComponent<Animator>();
        anim.Controller = CharacterAnimations();
        var animEvents = model.AddComponent<PlayerAnimatorController>();
        rig.AnimatorEvents = animEvents;

        // --- enemy sensor ---
        var sensor = Build.Node(s, "PlayerTrigger", player.Transform);
        sensor.Layer = Layers.Trigger;
        Build.SphereTrigger(sensor, SensorRadius);
        var pt = sensor.AddComponent<PlayerTrigger>();
        pt.PlayerBag = bag;
        pt.PlayerBody = bodyT;
        pt.RotateSpeed = RotateSpeed;
        pt.ZeroVector = zero.Transform;
        pt.lm = SightMask;
        pt.MoneyParticle_5 = money5;
        pt.MoneyParticle_10 = money10;
        pt.MoneyParticle_15 = money15;
        rig.PT = pt;

        // --- HP bar: placed every frame towards the camera, facing it ---
        var hp = HpBarObject(s, new Vector3(at.X, HpBarHeight, at.Z - HpBarBackOffset), out var fill, out var label, out var hpAnim);
        rig.HpBar = hp;

        var healHolder = Build.Node(s, "HealFx", null, at);
        var heal = healHolder.AddComponent<ParticleEffect>();
        heal.Kind = EmitterKind.Sparkle; heal.Rate = 28f; heal.Spread = 0.9f; heal.Size = 0.14f; heal.Lifetime = 0.7f;
        heal.Speed = 2f; heal.Looping = true; heal.StartColor = HpGreen; heal.EndColor = HpGreen.WithAlpha(0f);

        // --- camera rig ---
        var camRig = Build.Node(s, "CameraRig", null, at);
        float rad = CameraPitch * System.MathF.PI / 180f;
        var camObj = Build.Node(s, "Camera", camRig.Transform, new Vector3(0, CameraDistance * System.MathF.Sin(rad), -CameraDistance * System.MathF.Cos(rad)));
        camObj.Rotated(CameraPitch, 0, 0);
        rig.Camera = camObj.AddComponent<Camera>();
        rig.CameraRig = camRig.Transform;

        // --- touch area with the floating joystick ---
        var touch = s.Create("TouchArea");
        touch.Layer = Layers.Ui;
        var tr = touch.AddComponent<RectTransform>();
        tr.AnchorMin = Vector2.Zero; tr.AnchorMax = Vector2.One; tr.SizeDelta = Vector2.Zero; tr.RaycastTarget = true;
        var bg = s.Create("JoystickBG", touch.Transform);
        var bgr = bg.AddComponent<RectTransform>();
        // At rest the joystick waits in the lower left corner, clear of the character.
        bgr.AnchorMin = bgr.AnchorMax = new Vector2(0f, 0f);
        bgr.SizeDelta = new Vector2(JoystickSize, JoystickSize);
        bgr.AnchoredPosition = JoystickRest;
        var bgImg = bg.AddComponent<UIImage>();
        bgImg.Circle = true; bgImg.Color = new Color(1f, 1f, 1f, 0.22f);
        var knob = s.Create("Joystick", bg.Transform);
        var kr = knob.AddComponent<RectTransform>();
        kr.SizeDelta = new Vector2(96, 96);
        var knobImg = knob.AddComponent<UIImage>();
        knobImg.Circle = true; knobImg.Color = new Color(1f, 1f, 1f, 0.7f);
        rig.TouchArea = touch;

        var pc = touch.AddComponent<PlayerController>();
        pc.PC_Hit = hitFx;
        pc.Speed = Speed;
        pc.CamSpeed = CamSpeed;
        pc.CameraTransform = camRig.Transform;
        pc.PlayerAnimator = anim;
        pc.JoystickBG = bgImg;
        pc.Joystick = knobImg;
        pc.Player = player.Transform;
        pc.PT = pt;
        pc.Slider_HP_Transform = hp.Transform;
        pc.Slider_HP_GameObject = hp;
        pc.HP_Count_Text = label;
        pc.Fill_Moover = fill;
        pc.HP_PS_Transform = healHolder.Transform;
        pc.PlayerBag = pack;
        pc.PlayerTrigger = sensor;
        pc.PBC = bag;
        pc.Bullet_Object = bullet;
        pc.Bullet_Position = muzzle.Transform;
        pc.PS_Health = heal;
        pc.HP_Animator = hpAnim;
        pc.lm = SightMask;
        pc.FirePS = flash;
        pt.PC = pc;
        rig.PC = pc;
        return rig;
    }

    static readonly Vector3 GunRest = new Vector3(0.22f, 0.5f, 0.42f);
    static readonly Vector3 GunKick = new Vector3(0.22f, 0.52f, 0.3f);
    static readonly Vector3 ArmAim = new Vector3(-75, 0, 0);

    static void Leg(Scene s, Transform hips, string name, float x)
    {
        var pivot = Build.Node(s, name, hips, new Vector3(x, 0, 0));
        Build.Prim(s, "Thigh", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.45f, 0), new Vector3(0.24f, 0.9f, 0.28f), Trousers);
        Build.Prim(s, "Boot", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.88f, 0.06f), new Vector3(0.26f, 0.14f, 0.38f), Dark);
    }

    static void Arm(Scene s, Transform body, string name, float x)
    {
        var pivot = Build.Node(s, name, body, new Vector3(x, 0.66f, 0));
        pivot.Rotated(ArmAim.X, 0, 0);
        Build.Prim(s, "Sleeve", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.28f, 0), new Vector3(0.18f, 0.56f, 0.18f), Palette.Player);
        Build.Prim(s, "Hand", pivot.Transform, PrimitiveShape.Sphere, new Vector3(0, -0.6f, 0), new Vector3(0.17f), Palette.PlayerSkin);
    }

    // Track paths from the animated model: Fall [0]; legs under Hips [0,0,…]; arms and gun under Body [0,1,…].
    static readonly int[] FallPath = { 0 }, LegLPath = { 0, 0, 0 }, LegRPath = { 0, 0, 1 }, HipsPath = { 0, 0 };
    static readonly int[] ArmLPath = { 0, 1, 2 }, ArmRPath = { 0, 1, 3 }, GunPath = { 0, 1, 4 };

    /// <summary>Idle, walk ("Moove"), fire, walk while firing, and the death fall whose end shows the lose menu.</summary>
    static AnimatorController CharacterAnimations()
    {
        var c = new AnimatorController { Name = "Character" };
        c.Parameters["Moove"] = false;
        c.Parameters["Fire"] = false;
        c.Parameters["Death"] = false;

        var idle = Pose(new AnimationClip("Idle", 1.6f, true), walk: false, fire: false);
        var walk = Pose(new AnimationClip("Moove", 0.5f, true), walk: true, fire: false);
        var fire = Pose(new AnimationClip("Fire", 0.1f, true), walk: false, fire: true);
        var walkFire = Pose(new AnimationClip("MooveFire", 0.5f, true), walk: true, fire: true);

        var death = new AnimationClip("Death", 1.3f, false);
        death.Tracks.Add(new AnimationTrack { Path = FallPath, Rotation = new[] { (0f, Vector3.Zero), (0.55f, new Vector3(-86, 0, 0)), (0.7f, new Vector3(-80, 0, 0)), (0.8f, new Vector3(-86, 0, 0)) } });
        death.Tracks.Add(new AnimationTrack { Path = ArmLPath, Rotation = new[] { (0f, ArmAim), (0.5f, new Vector3(-160, 0, -20)) } });
        death.Tracks.Add(new AnimationTrack { Path = ArmRPath, Rotation = new[] { (0f, ArmAim), (0.5f, new Vector3(-160, 0, 20)) } });
        death.Tracks.Add(new AnimationTrack { Path = LegLPath, Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(-15, 0, 0)) } });
        death.Tracks.Add(new AnimationTrack { Path = LegRPath, Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(10, 0, 0)) } });
        death.Events.Add(new AnimationEvent(1.3f, "LoseVoid"));

        var states = new[] { (idle, false, false), (walk, true, false), (fire, false, true), (walkFire, true, true) };
        foreach (var (clip, _, _) in states) c.AddState(clip);
        c.DefaultState = "Idle";
        var deathState = c.AddState(death);
        c.AnyState.Add(new AnimatorTransition { To = "Death", Conditions = new[] { ("Death", true) }, Blend = 0.1f });
        deathState.Transitions.Add(new AnimatorTransition { To = "Idle", Conditions = new[] { ("Death", false) }, Blend = 0.2f });
        foreach (var (from, _, _) in states)
            foreach (var (to, m, f) in states)
            {
                if (from == to) continue;
                c.States[from.Name].Transitions.Add(new AnimatorTransition { To = to.Name, Conditions = new[] { ("Moove", m), ("Fire", f) }, Blend = 0.12f });
            }
        return c;
    }

    /// <summary>A locomotion clip keying every animated part, so no state leaves another's pose behind.</summary>
    static AnimationClip Pose(AnimationClip clip, bool walk, bool fire)
    {
        float len = clip.Length;
        clip.Tracks.Add(new AnimationTrack { Path = FallPath, Rotation = new[] { (0f, Vector3.Zero) }, Position = new[] { (0f, Vector3.Zero) } });
        if (walk)
        {
            clip.Tracks.Add(Swing(LegLPath, len, 32));
            clip.Tracks.Add(Swing(LegRPath, len, -32));
            clip.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = new[] { (0f, new Vector3(0, 0.95f, 0)), (len / 4, new Vector3(0, 1.0f, 0)), (len / 2, new Vector3(0, 0.95f, 0)), (3 * len / 4, new Vector3(0, 1.0f, 0)), (len, new Vector3(0, 0.95f, 0)) } });
        }
        else
        {
            clip.Tracks.Add(new AnimationTrack { Path = LegLPath, Rotation = new[] { (0f, Vector3.Zero) } });
            clip.Tracks.Add(new AnimationTrack { Path = LegRPath, Rotation = new[] { (0f, Vector3.Zero) } });
            clip.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = new[] { (0f, new Vector3(0, 0.95f, 0)) } });
        }
        clip.Tracks.Add(new AnimationTrack { Path = ArmLPath, Rotation = new[] { (0f, ArmAim) } });
        clip.Tracks.Add(new AnimationTrack { Path = ArmRPath, Rotation = new[] { (0f, ArmAim) } });
        if (fire)
        {
            // One kick per 0.1 s, the gun's cadence.
            int kicks = System.Math.Max(1, (int)System.MathF.Round(len / 0.1f));
            var keys = new (float, Vector3)[kicks * 2 + 1];
            for (int k = 0; k < kicks; k++)
            {
                keys[k * 2] = (k * 0.1f, GunRest);
                keys[k * 2 + 1] = (k * 0.1f + 0.03f, GunKick);
            }
            keys[kicks * 2] = (len, GunRest);
            clip.Tracks.Add(new AnimationTrack { Path = GunPath, Position = keys });
        }
        else clip.Tracks.Add(new AnimationTrack { Path = GunPath, Position = new[] { (0f, GunRest) } });
        return clip;
    }

    static AnimationTrack Swing(int[] path, float len, float degrees) => new AnimationTrack
    {
        Path = path,
        Rotation = new[] { (0f, Vector3.Zero), (len / 4, new Vector3(degrees, 0, 0)), (len / 2, Vector3.Zero), (3 * len / 4, new Vector3(-degrees, 0, 0)), (len, Vector3.Zero) },
    };

    /// <summary>The HP bar: a dark back, a green fill scaled from its left end, the health number; fades on "Disable".</summary>
    static SceneObject HpBarObject(Scene s, Vector3 pos, out Transform fill, out Label3D label, out Animator anim)
    {
        const float w = HpBarWidth, h = HpBarThickness;
        var bar = Build.Node(s, "HP_Slider", null, pos);
        var visual = Build.Node(s, "Visual", bar.Transform);
        Build.Prim(s, "Back", visual.Transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(w + 0.08f, h + 0.08f, 0.04f), Dark, 0f, 0.2f);
        var pivot = Build.Node(s, "Fill", visual.Transform, new Vector3(-w / 2, 0, -0.03f));
        Build.Prim(s, "FillBar", pivot.Transform, PrimitiveShape.Cube, new Vector3(w / 2, 0, 0), new Vector3(w, h, 0.04f), HpGreen, 0f, 0.5f);
        fill = pivot.Transform;
        // The number over the middle of the bar (labels draw over the world).
        label = Build.Label(s, "HP_Count", visual.Transform, new Vector3(0, 0f, -0.06f), "100", HpTextSize, Palette.UiText);
        // Over the pad and price labels, as the bricks count is (the bar itself is its plate).
        label.OnTop = true;

        var shown = new AnimationClip("Shown", 1f, true);
        shown.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Scale = new[] { (0f, Vector3.One) } });
        shown.Tracks.Add(new AnimationTrack { Path = new[] { 0, 2 }, Active = new[] { (0f, true) } });
        var fade = new AnimationClip("Fade", 0.5f, false);
        fade.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Scale = new[] { (0f, Vector3.One), (0.12f, new Vector3(1.12f, 1.12f, 1f)), (0.5f, new Vector3(0f, 0f, 1f)) } });
        fade.Tracks.Add(new AnimationTrack { Path = new[] { 0, 2 }, Active = new[] { (0f, true), (0.2f, false) } });
        fade.Events.Add(new AnimationEvent(0.5f, "EndAnim"));

        var c = new AnimatorController { Name = "HpBar" };
        c.Parameters["Disable"] = false;
        c.AddState(shown).Transitions.Add(new AnimatorTransition { To = "Fade", Conditions = new[] { ("Disable", true) }, Blend = 0f });
        c.AddState(fade).Transitions.Add(new AnimatorTransition { To = "Shown", Conditions = new[] { ("Disable", false) }, Blend = 0f });
        anim = bar.AddComponent<Animator>();
        anim.Controller = c;
        var ctl = bar.AddComponent<HP_Slider_Controller>();
        ctl.MyAnim = anim;
        return bar;
    }

    /// <summary>The bullet: tag "Bullet", a small trigger, a glowing tracer, and a point ahead it chases.</summary>
    static SceneObject BulletTemplate(Scene s, Transform parent)
    {
        var b = Build.Node(s, "Bullet", parent);
        b.Tag = Tags.Bullet;
        b.Layer = Layers.Bullet;
        Build.SphereTrigger(b, 0.22f);
        Build.Prim(s, "Tracer", b.Transform, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.11f, 0.55f, 0.11f), Palette.Gold, 0.6f, 0.9f).Rotated(90, 0, 0);
        var forward = Build.Node(s, "ForwardPos", b.Transform, new Vector3(0, 0, 3f));
        var bc = b.AddComponent<BulletController>();
        bc.Speed = BulletSpeed;
        bc.ForwardPos = forward.Transform;
        return b;
    }

    /// <summary>The brick the bag sends to a wall: a gliding root and an arcing body, bag-brick sized.</summary>
    static SceneObject FlyingBrick(Scene s, Transform parent) =>
        ConstructionContent.FlyingBrick(s, "Brick", BrickGlide, BrickLaunch, BrickGravity, BrickTurn, new Vector3(0.42f, 0.2f, 0.26f), parent);

    /// <summary>A burst of coins that removes its own clone when the last coin is gone; hidden as a template.</summary>
    static SceneObject MoneyEffect(Scene s, Transform parent, string name, int coins)
    {
        var fx = Build.Burst(s, name, parent, new Vector3(0, 3f, 0), Palette.Gold, Palette.Gold.WithAlpha(0f), count: coins, speed: 4.5f, size: 0.2f, lifetime: 0.9f);
        fx.Spread = 0.6f; fx.Gravity = -9f;
        fx.PlayOnAwake = true;
        fx.DestroyOnFinish = true;
        fx.SceneObject.Hidden();
        return fx.SceneObject;
    }

    /// <summary>Four trigger walls just outside the rectangle (centre, size in x and z) that remove stray bullets.</summary>
    public static SceneObject BulletCleaners(Scene s, Vector3 center, Vector2 size, float thickness = 4f, float height = 12f)
    {
        var root = Build.Node(s, "BulletCleaners", null, new Vector3(center.X, 0, center.Z));
        float hx = size.X / 2 + thickness / 2, hz = size.Y / 2 + thickness / 2;
        float spanX = size.X + thickness * 2, spanZ = size.Y + thickness * 2;
        Cleaner(s, root.Transform, "CleanerNorth", new Vector3(0, height / 2, hz), new Vector3(spanX, height, thickness));
        Cleaner(s, root.Transform, "CleanerSouth", new Vector3(0, height / 2, -hz), new Vector3(spanX, height, thickness));
        Cleaner(s, root.Transform, "CleanerEast", new Vector3(hx, height / 2, 0), new Vector3(thickness, height, spanZ));
        Cleaner(s, root.Transform, "CleanerWest", new Vector3(-hx, height / 2, 0), new Vector3(thickness, height, spanZ));
        return root;
    }

    static void Cleaner(Scene s, Transform parent, string name, Vector3 pos, Vector3 size)
    {
        var o = Build.Node(s, name, parent, pos);
        o.Layer = Layers.BulletZone;
        Build.BoxTrigger(o, size);
        o.AddComponent<BulletCleaner>();
    }
}
