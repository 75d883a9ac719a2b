using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;

namespace Brickhold.Game.Enemies;

/// <summary>
/// An enemy: walks past its two waypoints towards the character, strikes walls and the
/// character, takes every kind of damage through <see cref="ShotVoid"/>, and pays its reward at death.
/// </summary>
public class EnemyController : Behaviour
{
    public Transform Fill_Moover;               // health bar fill, local x scale = health share
    public SceneObject HpBar;
    Transform Hp_Bar_Transform;
    public Animator MyAnimator;                 // bools "HandAttack", "LegAttack", "Death"
    public PlayerTrigger PT;
    public GameController GC;
    public MeshRenderer MyMesh;                 // body whose shared material is swapped
    public Material Mat_Usual;
    public Material Mat_Shot;                   // first 0.1 s of the hit flash
    public Material Mat_Death;
    /// <summary>Hits show as a soft tint instead of the white flash (the reduced-effects option).</summary>
    public bool SoftHits;
    float Hp;
    public float Hp_Max = 4;                    // set on the template by the spawner
    public float Speed;                         // units per second
    bool Move = true;
    public int MoneyPlus = BalanceFile.Current.Enemies.Ordinary.Reward;  // kill reward; the templates set their kind's
    Transform MyTransform;
    public Transform Player;
    public EnemyTrigger MyTrigger;              // the sensing trigger
    TurelController TC_1;                       // first turret aiming here
    TurelController TC_2;                       // latest further turret aiming here
    public Transform Pos1;                      // waypoints, set on the template by the spawner
    public Transform Pos2;
    Transform ActiveTransform;                  // walking target
    public int Damage;                          // bricks per blow; set on the template by the spawner
    public Rigidbody MyRB;
    public CapsuleCollider MyCollider;          // the body; disabled at death
    public PlayerController PC;                 // read for the character's defeat flag
    public Transform ShotTransform;             // the point turrets aim at
    bool Stena;                                 // past the second waypoint, going for the character
    public WallController WC;                   // the wall being struck
    public bool PlayerAttackBool;               // striking the character
    bool SplashBool;                            // the hit flash is running
    public EnemyKind Kind;                      // for kill counts by kind
    public float HitPush;                       // distance one bullet pushes it back; 0: bullets do not move it

    // Death runs once: a second hit in the same physics step as the killing one (two bullets, a
    // bullet and a blast) would otherwise pay the reward again and count the death twice.
    bool Dead;

    /// <summary>Waypoint distance below which the enemy moves on to its next target.</summary>
    public const float WaypointReach = 10f;

    /// <summary>While walking: height and every rotation held; standing: everything held.</summary>
    public const Freeze WalkConstraints = Freeze.PositionY | Freeze.Rotation;
    public const Freeze StandConstraints = Freeze.All;

    const string HandAttackBool = "HandAttack", LegAttackBool = "LegAttack", DeathBool = "Death";
    const string SplashName = "SplashIE";
    static readonly Quaternion FacingSouth = Euler.ToQuaternion(0, 180, 0);
    static readonly Quaternion HpBarRotation = Euler.ToQuaternion(45, 0, 0);
    static readonly Vector3 PopupRise = new Vector3(0, 1.2f, 0);
    static readonly WaitSeconds FlashOn = new WaitSeconds(0.1f);
    static readonly WaitSeconds FlashRest = new WaitSeconds(0.15f);

    // The flash and the death look reach every part of the model, not only the body's material.
    static readonly Color FlashTint = new Color(1f, 1f, 1f, 0.85f);
    static readonly Color DeathTint = new Color(0.18f, 0.17f, 0.2f, 0.55f);
    static readonly Color SoftHitTint = new Color(1f, 1f, 1f, 0.3f);
    readonly List<MeshRenderer> parts = new List<MeshRenderer>();

    /// <summary>True once the death steps have run.</summary>
    public bool IsDead => Dead;
    internal Transform Target => ActiveTransform;
    internal bool Walking => Move;
    internal bool PastWall => Stena;
    internal float Health => Hp;
    internal TurelController FirstTurret => TC_1;
    internal TurelController LatestTurret => TC_2;

    public void SetPos(Transform New_Pos_1, Transform New_Pos_2, int NewDamage, int NewHP)
    {
        Pos1 = New_Pos_1;
        Pos2 = New_Pos_2;
        Damage = NewDamage;
        Hp_Max = NewHP;
    }

    public override void Start()
    {
        Hp_Bar_Transform = HpBar ? HpBar.Transform : null;
        MyTransform = Transform;
        Hp = Hp_Max;
        VisualVoid();
        ActiveTransform = Pos1;

        parts.Clear();
        var model = MyAnimator ? MyAnimator.SceneObject : SceneObject;
        model.GetComponentsInChildren(parts, true);
        if (MyMesh && !parts.Contains(MyMesh)) parts.Add(MyMesh);
    }

    public override void FixedUpdate()
    {
        if (Move)
        {
            if (PC && PC.UIBlock)
            {
                MyTransform.Rotation = FacingSouth;
                SetVelocity(MyTransform.Forward * Speed);
            }
            else if (ActiveTransform)
            {
                var target = ActiveTransform.Position;
                MyTransform.LookAt(target);
                SetVelocity(MyTransform.Forward * Speed);
                if (Vector3.Distance(MyTransform.Position, target) < WaypointReach)
                {
                    if (ReferenceEquals(ActiveTransform, Pos1)) ActiveTransform = Pos2;
                    else if (ReferenceEquals(ActiveTransform, Pos2))
                    {
                        ActiveTransform = Player;
                        Stena = true;
                    }
                }
            }
        }
        if (PlayerAttackBool && Player) MyTransform.LookAt(Player.Position);
        // The bar is only ever drawn: while nothing draws the scene (no window) its pose is left alone.
        if (Runtime.Current?.Window != null && Hp_Bar_Transform) Hp_Bar_Transform.Rotation = HpBarRotation;
    }

    void VisualVoid()
    {
        if (!Fill_Moover) return;
        var s = Fill_Moover.LocalScale;
        // A zero maximum would make the share NaN and the bar undrawable.
        Fill_Moover.LocalScale = new Vector3(Hp_Max > 0 ? Hp / Hp_Max : 0f, s.Y, s.Z);
    }

    public void SetTCcontroller(TurelController newTC)
    {
        if (!TC_1) TC_1 = newTC;
        else TC_2 = newTC;
        if (newTC) newTC.ActiveTransform = ShotTransform;
    }

    public void PlayerEnter()
    {
        if (PlayerAttackBool) return;
        ActiveTransform = Player;
        MoveVoid();
    }

    public void PlayerExit()
    {
        if (Stena) return;
        if (Pos1 && Pos2)
        {
            var at = MyTransform.Position;
            ActiveTransform = Vector3.Distance(at, Pos1.Position) < Vector3.Distance(at, Pos2.Position) ? Pos1 : Pos2;
        }
        else ActiveTransform = Pos2 ? Pos2 : Pos1;
        if (MyTrigger) MyTrigger.BrickActive = false;
    }

    public void WallAttack(WallController NewWC)
    {
        if (NewWC) WC = NewWC;
        if (Stena) return;
        Move = false;
        Stand();
        SetAnim(HandAttackBool, true);
        MyTransform.Rotation = FacingSouth;
    }

    public void PlayerAttack()
    {
        if (PC && PC.UIBlock)
        {
            MoveVoid();
            return;
        }
        PlayerAttackBool = true;
        Move = false;
        Stand();
        SetAnim(HandAttackBool, true);
    }

    public void StopPlayerAttack()
    {
        PlayerAttackBool = false;
        Move = true;
        Walk();
        SetAnim(HandAttackBool, false);
    }

    public void WallDestroyVoid()
    {
        if (!WC) return;
        for (int i = 0; i < Damage; i++) WC.WallDestroyVoid();
    }

    public void MoveVoid()
    {
        SetAnim(HandAttackBool, false);
        SetAnim(LegAttackBool, false);
        PlayerAttackBool = false;
        Move = true;
        Walk();
    }

    public void ShotVoid(float Damage)
    {
        if (Dead) return;
        Hp -= Damage;
        if (!SplashBool) StartRoutine(SplashName, SplashIE());
        var at = ShotTransform ? ShotTransform.Position : Transform.Position + Vector3.UnitY;
        Effects.Hit(at);
        if (Hp > 0)
        {
            Sounds.Play(Sounds.EnemyHit);
            VisualVoid();
            return;
        }
        Sounds.Play(Sounds.EnemyDeath);
        Effects.Kill(at);
        Effects.MoneyPopup(at + PopupRise, MoneyPlus);

        Dead = true;
        if (MyTrigger) MyTrigger.SceneObject.SetActive(false);
        PlayerAttackBool = false;
        if (HpBar) HpBar.SetActive(false);
        SetAnim(DeathBool, true);
        Move = false;
        Stand();
        if (MyCollider) MyCollider.Enabled = false;
        if (PT)
        {
            PT.ActiveTransform = null;
            PT.MoneySpawn(MoneyPlus);
        }
        if (GC) GC.MoneyPlus(MoneyPlus);
        Paint(Mat_Death);
        if (GC) GC.MobDeath(Kind);
        if (TC_1) TC_1.ResetVoid();
        if (TC_2) TC_2.ResetVoid();
    }

    /// <summary>A bullet's push along <paramref name="direction"/> (on the ground), for kinds light enough to feel it.</summary>
    public void Push(Vector3 direction)
    {
        if (Dead || HitPush <= 0f) return;
        var d = new Vector3(direction.X, 0, direction.Z);
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Position += Vector3.Normalize(d) * HitPush;
    }

    IEnumerator SplashIE()
    {
        SplashBool = true;
        Paint(Mat_Shot);
        yield return FlashOn;
        Paint(Hp > 0 ? Mat_Usual : Mat_Death);
        yield return FlashRest;
        SplashBool = false;
        StopRoutine(SplashName);
    }

    /// <summary>Swaps the body's shared material and gives the rest of the model the matching tint.</summary>
    void Paint(Material m)
    {
        bool soft = SoftHits && m == Mat_Shot;
        if (MyMesh) MyMesh.SharedMaterial = soft ? Mat_Usual : m;
        var tint = soft ? SoftHitTint : m == Mat_Shot ? FlashTint : m == Mat_Death ? DeathTint : Color.Clear;
        for (int i = 0; i < parts.Count; i++) parts[i].Tint = tint;
    }

    void Stand()
    {
        if (!MyRB) return;
        MyRB.Constraints = StandConstraints;
        MyRB.Velocity = Vector3.Zero;
    }

    void Walk()
    {
        if (!MyRB) return;
        MyRB.Constraints = WalkConstraints;
        MyRB.Velocity = Vector3.Zero;
    }

    void SetVelocity(Vector3 v)
    {
        if (MyRB) MyRB.Velocity = v;
    }

    void SetAnim(string name, bool value)
    {
        if (MyAnimator) MyAnimator.SetBool(name, value);
    }
}
