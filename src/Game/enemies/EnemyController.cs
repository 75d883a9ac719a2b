using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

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
    float Hp;
    public float Hp_Max = 4;                    // set on the template by the spawner
    public float Speed;                         // units per second
    bool Move = true;
    public int MoneyPlus = 5;                   // kill reward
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
    public Transform ShotTransform;             // the point turrets aim at
    bool Stena;                                 // past the second waypoint, going for the character
    public WallController WC;                   // the wall being struck
    public bool PlayerAttackBool;               // striking the character
    bool SplashBool;                            // the hit flash is running

    public void SetPos(Transform New_Pos_1, Transform New_Pos_2, int NewDamage, int NewHP) { }

    public override void Start() { }

    public override void FixedUpdate() { }

    void VisualVoid() { }

    public void SetTCcontroller(TurelController newTC) { }

    public void PlayerEnter() { }

    public void PlayerExit() { }

    public void WallAttack(WallController NewWC) { }

    public void PlayerAttack() { }

    public void StopPlayerAttack() { }

    public void WallDestroyVoid() { }

    public void MoveVoid() { }

    public void ShotVoid(float Damage) { }

    IEnumerator SplashIE() { yield break; }
}
