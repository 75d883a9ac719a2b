using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The two enemy templates, hidden in the scene, and what spawners and the scene wire to them.</summary>
public sealed class EnemyTemplates
{
    public SceneObject Ordinary;
    public EnemyController OrdinarySC;
    public SceneObject Big;
    public EnemyController BigSC;
    public SceneObject Runner;
    public EnemyController RunnerSC;
    public SceneObject Brute;
    public EnemyController BruteSC;

    /// <summary>Wires the game controller (rewards, deaths) and the character (target, defeat flag, blows, kill effects) into both templates.</summary>
    public void Connect(GameController gc, PlayerController pc, PlayerTrigger pt, Transform player)
    {
        Wire(OrdinarySC, gc, pc, pt, player);
        Wire(BigSC, gc, pc, pt, player);
        if (RunnerSC) Wire(RunnerSC, gc, pc, pt, player);
        if (BruteSC) Wire(BruteSC, gc, pc, pt, player);
    }

    /// <summary>Makes a spawner clone these templates.</summary>
    public void Feed(EnemySpawner sp)
    {
        sp.Enemy_Object_1 = Ordinary; sp.EnemySC_1 = OrdinarySC;
        sp.Enemy_Object_2 = Big; sp.EnemySC_2 = BigSC;
        sp.Enemy_Object_Runner = Runner; sp.EnemySC_Runner = RunnerSC;
        sp.Enemy_Object_Brute = Brute; sp.EnemySC_Brute = BruteSC;
    }

    static void Wire(EnemyController ec, GameController gc, PlayerController pc, PlayerTrigger pt, Transform player)
    {
        ec.GC = gc;
        ec.PC = pc;
        ec.PT = pt;
        ec.Player = player;
        var attack = ec.MyAnimator ? ec.MyAnimator.SceneObject.GetComponent<EnemyAttackController>() : null;
        if (attack) attack.PC = pc;
    }
}

/// <summary>
/// Enemies: a red brute with a club and a big purple one with a hammer, each with its sensing
/// trigger, health bar, aim point and walk / attack / death animations; and spawn gates with
/// their two waypoints.
/// </summary>
public static class EnemyContent
{
    public const string OrdinaryName = "Enemy";
    public const string BigName = "EnemyBig";

    // Enemy roots ride the characters' walking plane; the model stands on the ground below.
    public const float WalkHeight = 1.5f;
    // Pace, kill reward and mass of both kinds are in the balance file (content/balance.json).
    public static float OrdinarySpeed => BalanceFile.Current.Enemies.Ordinary.Speed;
    public static float BigSpeed => BalanceFile.Current.Enemies.Big.Speed;
    public static int OrdinaryReward => BalanceFile.Current.Enemies.Ordinary.Reward;
    public static int BigReward => BalanceFile.Current.Enemies.Big.Reward;
    static float OrdinaryMass => BalanceFile.Current.Enemies.Ordinary.Mass;
    static float BigMass => BalanceFile.Current.Enemies.Big.Mass;
    public const float OrdinarySize = 1f, BigSize = 1.6f;
    // The character's sight ray meets an enemy about 3 units above its root, so the body's
    // collider reaches this high even though the model is shorter.
    public const float BodyTop = 5.1f;
    // Reach of the sensing trigger around the root: stops the enemy about an arm's length from a wall.
    public const float OrdinaryReach = 1.3f, BigReach = 1.9f;
    // Walk cycles: the big one steps slower, bobs deeper and sways.
    public const float OrdinaryStep = 0.6f, BigStep = 0.95f;
    // One blow per attack clip: the swing lands at 45 % of the clip.
    public const float OrdinaryAttack = 0.9f, BigAttack = 1.3f;
    // The body falls, lies for a while, sinks, and is removed at the end of the clip.
    public const float DeathLength = 3.6f;
    // Editor values of a spawner until the level's wave settings arrive: the tutorial's row.
    static WaveRow SpawnerDefaults => Levels.Curve[1];

    static readonly Color Dark = Color.Hex(0x2b2f3a);
    static readonly Color RedDark = Color.Hex(0x8f2632);
    static readonly Color PurpleDark = Color.Hex(0x4a2466);
    static readonly Color EyeGlow = Color.Hex(0xffe14d);
    static readonly Color Horn = Color.Hex(0xe8dcc0);
    static readonly Color HpFill = Color.Hex(0xe84a5f);
    static readonly Color DeadBody = Color.Hex(0x3a3540);

    /// <summary>Builds both templates as hidden root objects at (x, 1.5, z) of <paramref name="at"/>.</summary>
    public static EnemyTemplates Create(Scene s, Vector3 at = default)
    {
        var t = new EnemyTemplates();
        t.Ordinary = Enemy(s, false, at);
        t.OrdinarySC = t.Ordinary.GetComponent<EnemyController>();
        t.Big = Enemy(s, true, at);
        t.BigSC = t.Big.GetComponent<EnemyController>();
        t.BigSC.Kind = EnemyKind.Big;
        EnemyKinds.Create(s, t, at);
        return t;
    }

    /// <summary>
    /// One enemy template, hidden. Children: 0 the animated model (animator, attack events,
    /// remover), 1 the sensing trigger, 2 the health bar, 3 the point turrets aim at.
    /// </summary>
    public static SceneObject Enemy(Scene s, bool big, Vector3 at = default)
    {
        float k = big ? BigSize : OrdinarySize;
        var body = big ? Palette.EnemyBig : Palette.Enemy;
        var dark = big ? PurpleDark : RedDark;

        var root = Build.Node(s, big ? BigName : OrdinaryName, null, new Vector3(at.X, WalkHeight, at.Z));
        root.Tag = Tags.Enemy;
        root.Layer = Layers.Enemy;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = big ? BigMass : OrdinaryMass;
        rb.UseGravity = false;
        rb.Constraints = EnemyController.WalkConstraints;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f * k;
        const float bottom = 0.1f;
        capsule.Height = BodyTop - bottom;
        capsule.Center = new Vector3(0, (BodyTop + bottom) / 2 - WalkHeight, 0);

        // 0: the model, feet on the ground.
        var model = Build.Node(s, "Model", root.Transform, new Vector3(0, -WalkHeight, 0));
        model.Transform.LocalScale = new Vector3(k);
        var fall = Build.Node(s, "Fall", model.Transform);
        var hips = Build.Node(s, "Hips", fall.Transform, new Vector3(0, 0.9f, 0));
        Leg(s, hips.Transform, "LegL", -0.22f, dark);
        Leg(s, hips.Transform, "LegR", 0.22f, dark);
        var bodyNode = Build.Node(s, "Body", fall.Transform, new Vector3(0, 0.9f, 0));
        var bt = bodyNode.Transform;
        var torso = Build.Prim(s, "Torso", bt, PrimitiveShape.Cube, new Vector3(0, 0.42f, 0), new Vector3(0.82f, 0.84f, 0.52f), body);
        Build.Prim(s, "Belt", bt, PrimitiveShape.Cube, new Vector3(0, 0.06f, 0), new Vector3(0.86f, 0.14f, 0.56f), Dark);
        var head = Build.Prim(s, "Head", bt, PrimitiveShape.Sphere, new Vector3(0, 1.08f, 0.03f), new Vector3(0.56f), dark);
        var ht = head.Transform;
        Build.Prim(s, "EyeL", ht, PrimitiveShape.Sphere, new Vector3(-0.12f, 0.05f, 0.24f), new Vector3(0.1f), EyeGlow, 0.5f, 0.9f);
        Build.Prim(s, "EyeR", ht, PrimitiveShape.Sphere, new Vector3(0.12f, 0.05f, 0.24f), new Vector3(0.1f), EyeGlow, 0.5f, 0.9f);
        Build.Prim(s, "HornL", ht, PrimitiveShape.Cone, new Vector3(-0.2f, 0.3f, 0), new Vector3(0.12f, 0.3f, 0.12f), Horn).Rotated(0, 0, 25);
        Build.Prim(s, "HornR", ht, PrimitiveShape.Cone, new Vector3(0.2f, 0.3f, 0), new Vector3(0.12f, 0.3f, 0.12f), Horn).Rotated(0, 0, -25);
        var armL = Arm(s, bt, "ArmL", -0.52f, body, dark);
        var armR = Arm(s, bt, "ArmR", 0.52f, body, dark);
        if (big)
        {
            // Shoulder plates and a two-handed hammer: the big one's outline reads apart from afar.
            Build.Prim(s, "PlateL", bt, PrimitiveShape.Cube, new Vector3(-0.5f, 0.86f, 0), new Vector3(0.36f, 0.16f, 0.6f), Palette.Metal, 0.6f);
            Build.Prim(s, "PlateR", bt, PrimitiveShape.Cube, new Vector3(0.5f, 0.86f, 0), new Vector3(0.36f, 0.16f, 0.6f), Palette.Metal, 0.6f);
            var hammer = Build.Node(s, "Hammer", armR.Transform, new Vector3(0, -0.66f, 0));
            Build.Prim(s, "Haft", hammer.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0, 0.35f), new Vector3(0.1f, 0.9f, 0.1f), Palette.Wood).Rotated(90, 0, 0);
            Build.Prim(s, "HammerHead", hammer.Transform, PrimitiveShape.Cube, new Vector3(0, 0, 0.82f), new Vector3(0.3f, 0.5f, 0.34f), Palette.MetalLight, 0.7f);
        }
        else
        {
            var club = Build.Node(s, "Club", armR.Transform, new Vector3(0, -0.66f, 0));
            Build.Prim(s, "Stick", club.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0, 0.3f), new Vector3(0.14f, 0.7f, 0.14f), Palette.Wood).Rotated(90, 0, 0);
            Build.Prim(s, "Knob", club.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.66f), new Vector3(0.26f), Palette.Wood);
        }

        // The blow's impact in front of the enemy: a flash disc and a burst of dust, shown by the attack clip.
        var impact = Build.Node(s, "Impact", model.Transform, new Vector3(0, 0.7f, 1.05f));
        Build.Prim(s, "Flash", impact.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.7f), Palette.Gold, 0.2f, 0.9f).Rotated(90, 0, 0);
        var dust = Build.Burst(s, "Dust", impact.Transform, Vector3.Zero, Palette.Stone, Palette.StoneDark.WithAlpha(0f), count: 12, speed: 3f, size: 0.16f, lifetime: 0.35f);
        dust.PlayOnAwake = true;
        dust.Spread = 1.2f;
        impact.Hidden();

        var anim = model.AddComponent<Animator>();
        // The rig carries no collider: its pose only matters on screen.
        anim.CullingMode = AnimatorCulling.CullUpdateTransforms;
        anim.Controller = Animations(big);
        var attack = model.AddComponent<EnemyAttackController>();
        model.AddComponent<Deactiver>();

        // 1: the sensing trigger.
        var sensor = Build.Node(s, "EnemyTrigger", root.Transform);
        sensor.Layer = Layers.EnemySensor;
        Build.SphereTrigger(sensor, big ? BigReach : OrdinaryReach);
        var et = sensor.AddComponent<EnemyTrigger>();

        // 2: the health bar over the head, turned towards the camera every step.
        float barW = big ? 1.3f : 0.9f, barH = big ? 0.16f : 0.12f;
        var bar = Build.Node(s, "HpBar", root.Transform, new Vector3(0, 2.55f * k + 0.35f - WalkHeight, 0));
        bar.Transform.Rotation = Euler.ToQuaternion(45, 0, 0);
        Build.Prim(s, "Back", bar.Transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(barW + 0.06f, barH + 0.06f, 0.03f), Dark, 0f, 0.15f);
        var fill = Build.Node(s, "Fill", bar.Transform, new Vector3(-barW / 2, 0, -0.02f));
        Build.Prim(s, "FillBar", fill.Transform, PrimitiveShape.Cube, new Vector3(barW / 2, 0, 0), new Vector3(barW, barH, 0.03f), HpFill, 0f, 0.45f);

        // 3: the aim point, mid-chest.
        var shot = Build.Node(s, "ShotPoint", root.Transform, new Vector3(0, 1.3f * k - WalkHeight, 0));

        var ec = root.AddComponent<EnemyController>();
        ec.Fill_Moover = fill.Transform;
        ec.HpBar = bar;
        ec.MyAnimator = anim;
        ec.MyMesh = torso.GetComponent<MeshRenderer>();
        ec.Mat_Usual = ec.MyMesh.SharedMaterial;
        ec.Mat_Shot = Palette.Mat(Color.White, 0.2f, 0.8f);
        ec.Mat_Death = Palette.Mat(DeadBody, 0.05f);
        ec.Hp_Max = big ? SpawnerDefaults.Hp2 : SpawnerDefaults.Hp1;
        ec.Speed = big ? BigSpeed : OrdinarySpeed;
        ec.MoneyPlus = big ? BigReward : OrdinaryReward;
        ec.MyTrigger = et;
        ec.Damage = big ? SpawnerDefaults.Damage2 : SpawnerDefaults.Damage1;
        ec.MyRB = rb;
        ec.MyCollider = capsule;
        ec.ShotTransform = shot.Transform;
        et.Controller = ec;
        attack.MyController = ec;

        root.Hidden();
        return root;
    }

    /// <summary>
    /// A spawn gate at <paramref name="pos"/> facing <paramref name="yaw"/>, its waypoints at
    /// <paramref name="pos1"/> and <paramref name="pos2"/> (x, z; kept on the walking plane).
    /// A tutorial spawner starts itself.
    /// </summary>
    public static EnemySpawner Spawner(Scene s, string name, Vector3 pos, float yaw, Vector3 pos1, Vector3 pos2,
        EnemyTemplates templates, GameController gc = null, Transform parent = null, bool tutorial = false)
    {
        var root = Build.Node(s, name, parent, pos);
        root.Transform.Rotation = Euler.ToQuaternion(0, yaw, 0);
        Gate(s, root.Transform);
        var p1 = Build.Node(s, "1", root.Transform);
        p1.Transform.Position = new Vector3(pos1.X, WalkHeight, pos1.Z);
        var p2 = Build.Node(s, "2", root.Transform);
        p2.Transform.Position = new Vector3(pos2.X, WalkHeight, pos2.Z);

        var sp = root.AddComponent<EnemySpawner>();
        var d = SpawnerDefaults;
        sp.Cooldown_Min = d.CooldownMin; sp.Cooldown_Max = d.CooldownMax;
        sp.Damage_1 = d.Damage1; sp.Damage_2 = d.Damage2;
        sp.HP_1 = d.Hp1; sp.HP_2 = d.Hp2;
        sp.Big_Min_Max = d.BigMin; sp.Big_Mob_Max = d.BigMax;
        sp.GC = gc;
        sp.Pos1 = p1.Transform; sp.Pos2 = p2.Transform;
        sp.ObuchBool = tutorial;
        templates?.Feed(sp);
        return sp;
    }

    /// <summary>A dark stone arch with a glowing purple mouth: where enemies come from.</summary>
    static void Gate(Scene s, Transform parent)
    {
        var g = Build.Node(s, "Gate", parent);
        var gt = g.Transform;
        Build.Prim(s, "PostL", gt, PrimitiveShape.Cube, new Vector3(-1.8f, 1.8f, 0), new Vector3(0.8f, 3.6f, 0.9f), Palette.StoneDark);
        Build.Prim(s, "PostR", gt, PrimitiveShape.Cube, new Vector3(1.8f, 1.8f, 0), new Vector3(0.8f, 3.6f, 0.9f), Palette.StoneDark);
        Build.Prim(s, "Lintel", gt, PrimitiveShape.Cube, new Vector3(0, 3.9f, 0), new Vector3(4.6f, 0.7f, 1f), Palette.StoneDark);
        Build.Prim(s, "Mouth", gt, PrimitiveShape.Cube, new Vector3(0, 1.8f, 0.1f), new Vector3(2.8f, 3.6f, 0.1f), Palette.EnemyBig, 0.1f, 0.55f);
        var glow = g.AddComponent<ParticleEffect>();
        glow.Kind = EmitterKind.Sparkle; glow.Rate = 10f; glow.Spread = 1.4f; glow.Size = 0.16f; glow.Lifetime = 1f;
        glow.Speed = 1.2f; glow.Gravity = 1f; glow.Looping = true; glow.PlayOnAwake = true;
        glow.StartColor = Palette.EnemyBig; glow.EndColor = Palette.Enemy.WithAlpha(0f);
    }

    static void Leg(Scene s, Transform hips, string name, float x, Color c)
    {
        var pivot = Build.Node(s, name, hips, new Vector3(x, 0, 0));
        Build.Prim(s, "Thigh", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.42f, 0), new Vector3(0.3f, 0.84f, 0.32f), c);
        Build.Prim(s, "Foot", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.84f, 0.08f), new Vector3(0.32f, 0.14f, 0.46f), Dark);
    }

    static SceneObject Arm(Scene s, Transform body, string name, float x, Color c, Color fist)
    {
        var pivot = Build.Node(s, name, body, new Vector3(x, 0.74f, 0));
        Build.Prim(s, "Upper", pivot.Transform, PrimitiveShape.Cube, new Vector3(0, -0.3f, 0), new Vector3(0.24f, 0.62f, 0.26f), c);
        Build.Prim(s, "Fist", pivot.Transform, PrimitiveShape.Sphere, new Vector3(0, -0.66f, 0), new Vector3(0.26f), fist);
        return pivot;
    }

    // Track paths from the model: Fall [0]; legs under Hips [0,0,…]; arms under Body [0,1,…]; Impact [1].
    static readonly int[] FallPath = { 0 }, HipsPath = { 0, 0 }, LegLPath = { 0, 0, 0 }, LegRPath = { 0, 0, 1 };
    static readonly int[] BodyPath = { 0, 1 }, ArmLPath = { 0, 1, 3 }, ArmRPath = { 0, 1, 4 }, ImpactPath = { 1 };
    static readonly Vector3 HipsRest = new Vector3(0, 0.9f, 0);
    static readonly Vector3 ArmHang = new Vector3(-20, 0, 0);

    /// <summary>Walk (default), "HandAttack" (a looping swing, one blow per pass) and the death fall from any state.</summary>
    static AnimatorController Animations(bool big)
    {
        var c = new AnimatorController { Name = big ? "EnemyBig" : "Enemy" };
        c.Parameters["HandAttack"] = false;
        c.Parameters["LegAttack"] = false;
        c.Parameters["Death"] = false;

        var walk = Walk(big ? BigStep : OrdinaryStep, big);
        var attack = Attack(big ? BigAttack : OrdinaryAttack, big);
        var death = Death();

        var walkState = c.AddState(walk);
        var attackState = c.AddState(attack);
        c.AddState(death);
        c.DefaultState = walk.Name;
        c.AnyState.Add(new AnimatorTransition { To = death.Name, Conditions = new[] { ("Death", true) }, Blend = 0.1f });
        walkState.Transitions.Add(new AnimatorTransition { To = attack.Name, Conditions = new[] { ("HandAttack", true) }, Blend = 0.08f });
        attackState.Transitions.Add(new AnimatorTransition { To = walk.Name, Conditions = new[] { ("HandAttack", false) }, Blend = 0.15f });
        return c;
    }

    static AnimationClip Walk(float len, bool heavy)
    {
        var clip = new AnimationClip("Walk", len, true);
        float legs = heavy ? 24f : 34f, arms = heavy ? 14f : 26f, bob = heavy ? 0.09f : 0.05f;
        float q = len / 4;
        clip.Tracks.Add(new AnimationTrack { Path = FallPath, Rotation = new[] { (0f, Vector3.Zero) }, Position = new[] { (0f, Vector3.Zero) } });
        clip.Tracks.Add(Swing(LegLPath, len, legs, Vector3.Zero));
        clip.Tracks.Add(Swing(LegRPath, len, -legs, Vector3.Zero));
        clip.Tracks.Add(Swing(ArmLPath, len, -arms, ArmHang));
        clip.Tracks.Add(Swing(ArmRPath, len, arms, ArmHang));
        var up = HipsRest + new Vector3(0, bob, 0);
        clip.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = new[] { (0f, HipsRest), (q, up), (2 * q, HipsRest), (3 * q, up), (len, HipsRest) } });
        // The body bobs with the hips; the heavy walk also rolls from foot to foot.
        float roll = heavy ? 5f : 1.5f;
        clip.Tracks.Add(new AnimationTrack
        {
            Path = BodyPath,
            Position = new[] { (0f, HipsRest), (q, up), (2 * q, HipsRest), (3 * q, up), (len, HipsRest) },
            Rotation = new[] { (0f, new Vector3(6, 0, roll)), (2 * q, new Vector3(6, 0, -roll)), (len, new Vector3(6, 0, roll)) },
        });
        clip.Tracks.Add(new AnimationTrack { Path = ImpactPath, Active = new[] { (0f, false) } });
        return clip;
    }

    static AnimationClip Attack(float len, bool big)
    {
        var clip = new AnimationClip("HandAttack", len, true);
        float hit = len * 0.45f, windUp = len * 0.3f;
        clip.Tracks.Add(new AnimationTrack { Path = FallPath, Rotation = new[] { (0f, Vector3.Zero) }, Position = new[] { (0f, Vector3.Zero) } });
        clip.Tracks.Add(new AnimationTrack { Path = LegLPath, Rotation = new[] { (0f, new Vector3(-12, 0, 0)) } });
        clip.Tracks.Add(new AnimationTrack { Path = LegRPath, Rotation = new[] { (0f, new Vector3(10, 0, 0)) } });
        clip.Tracks.Add(new AnimationTrack { Path = HipsPath, Position = new[] { (0f, HipsRest) } });
        // Lean back while winding up, throw the weight forward into the blow.
        clip.Tracks.Add(new AnimationTrack
        {
            Path = BodyPath,
            Position = new[] { (0f, HipsRest) },
            Rotation = new[] { (0f, new Vector3(4, 0, 0)), (windUp, new Vector3(-10, 0, 0)), (hit, new Vector3(22, 0, 0)), (len, new Vector3(4, 0, 0)) },
        });
        var overhead = new Vector3(-170, 0, 0);
        var struck = new Vector3(-55, 0, 0);
        clip.Tracks.Add(new AnimationTrack { Path = ArmRPath, Rotation = new[] { (0f, ArmHang), (windUp, overhead), (hit, struck), (len, ArmHang) } });
        // The big one swings its hammer with both hands; the ordinary one braces with its free arm.
        clip.Tracks.Add(new AnimationTrack
        {
            Path = ArmLPath,
            Rotation = big
                ? new[] { (0f, ArmHang), (windUp, overhead + new Vector3(0, 0, -15)), (hit, struck + new Vector3(0, 0, -15)), (len, ArmHang) }
                : new[] { (0f, new Vector3(-40, 0, 0)) },
        });
        clip.Tracks.Add(new AnimationTrack
        {
            Path = ImpactPath,
            Active = new[] { (0f, false), (hit, true), (len * 0.95f, false) },
            Scale = new[] { (0f, new Vector3(0.3f)), (hit, new Vector3(0.3f)), (hit + 0.15f, new Vector3(1.4f)), (len, new Vector3(1.4f)) },
        });
        clip.Events.Add(new AnimationEvent(hit, "AttackVoid"));
        clip.Events.Add(new AnimationEvent(len, "EndAnimVoid"));
        return clip;
    }

    static AnimationClip Death()
    {
        var clip = new AnimationClip("Death", DeathLength, false);
        clip.Tracks.Add(new AnimationTrack
        {
            Path = FallPath,
            Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(-88, 0, 0)), (0.62f, new Vector3(-80, 0, 0)), (0.74f, new Vector3(-88, 0, 0)) },
            // Lies still, then sinks into the ground before it is removed.
            Position = new[] { (0f, Vector3.Zero), (2.6f, Vector3.Zero), (DeathLength, new Vector3(0, -1.3f, 0)) },
        });
        clip.Tracks.Add(new AnimationTrack { Path = BodyPath, Position = new[] { (0f, HipsRest) }, Rotation = new[] { (0f, Vector3.Zero) } });
        clip.Tracks.Add(new AnimationTrack { Path = ArmLPath, Rotation = new[] { (0f, ArmHang), (0.5f, new Vector3(-150, 0, -35)) } });
        clip.Tracks.Add(new AnimationTrack { Path = ArmRPath, Rotation = new[] { (0f, ArmHang), (0.5f, new Vector3(-150, 0, 35)) } });
        clip.Tracks.Add(new AnimationTrack { Path = LegLPath, Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(-18, 0, 0)) } });
        clip.Tracks.Add(new AnimationTrack { Path = LegRPath, Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(8, 0, 0)) } });
        clip.Tracks.Add(new AnimationTrack { Path = ImpactPath, Active = new[] { (0f, false) } });
        clip.Events.Add(new AnimationEvent(DeathLength, "DestroyVoid"));
        return clip;
    }

    /// <summary>A looping swing about X around a rest pose.</summary>
    static AnimationTrack Swing(int[] path, float len, float degrees, Vector3 rest) => new AnimationTrack
    {
        Path = path,
        Rotation = new[] { (0f, rest), (len / 4, rest + new Vector3(degrees, 0, 0)), (len / 2, rest), (3 * len / 4, rest - new Vector3(degrees, 0, 0)), (len, rest) },
    };
}
