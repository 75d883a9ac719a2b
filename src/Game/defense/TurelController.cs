using System.Collections;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;
using Brickhold.Game.Player;

namespace Brickhold.Game.Defense;

/// <summary>
/// A turret level model on a pillar: locks onto one enemy in its trigger volume, aims at it and
/// fires bullets whenever its line-of-fire ray meets something.
/// </summary>
public class TurelController : Behaviour
{
    public Transform ActiveTransform;           // target point (an enemy's ShotTransform), or none
    public float Cooldown = 0.1f;               // seconds between passes of the fire routine; set per level from the balance file
    public float RotateSpeed_Y;                 // interpolation factor per second
    public float RotateSpeed_X;
    public Transform Y_Transform;               // turns about the vertical
    public Transform X_Transform;               // the barrel
    TurelController MyController;
    public SceneObject Bullet_Object;           // bullet template
    public Transform Bullet_Position;           // the muzzle
    public ParticleEffect FirePS;
    Ray ray;
    RaycastHit hit;
    public int lm;                              // layer mask of the line-of-fire ray
    public Animator MyAnim;                     // bool "Active"
    Quaternion rot = Quaternion.Identity;       // wanted rotation of Y_Transform
    Vector3 direction;                          // barrel's aiming direction
    Quaternion rotation = Quaternion.Identity;  // wanted rotation of X_Transform
    public Transform ZeroX;                     // rest point of the barrel
    public RotateSC RotateController;           // spinner, or none

    const string FireRoutine = "FireIE";
    const string ActiveBool = "Active";
    // Where the idle turning part looks: this far along world +Z.
    const float RestDistance = 5f;
    WaitSeconds pass;

    public override void Start()
    {
        MyController = this;
        pass = new WaitSeconds(Cooldown);
        StartRoutine(FireRoutine, FireIE());
    }

    /// <summary>An idle turret takes the first enemy whose stay event arrives; the enemy sets the target point.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (ActiveTransform) return;
        var enemy = other.GetComponent<EnemyController>();
        if (!enemy) return;
        enemy.SetTCcontroller(MyController);
    }

    /// <summary>Only the target's own leaving releases it, also when it leaves by being removed (a restart clears the field).</summary>
    public override void OnTriggerExit(Collider other)
    {
        // A removed enemy's object may come back alive for a later spawn: the aim must not follow it there.
        var enemy = other.GetComponent<EnemyController>();
        if (enemy is null) return;
        if (ActiveTransform == enemy.ShotTransform) ActiveTransform = null;
    }

    /// <summary>Both parts close in on their wanted rotation by rate × frame time of the remaining turn.</summary>
    public override void Update()
    {
        bool engaged = ActiveTransform;
        float dt = Time.deltaTime;
        if (Y_Transform)
        {
            var from = Y_Transform.Position;
            Vector3 aim;
            if (engaged)
            {
                var t = ActiveTransform.Position;
                aim = new Vector3(t.X, from.Y, t.Z);
            }
            else aim = from + Vector3.UnitZ * RestDistance;
            rot = Transform.LookRotation(aim - from, Vector3.UnitY);
            Y_Transform.InterpolateRotation(rot, RotateSpeed_Y * dt);
        }
        if (X_Transform)
        {
            Vector3 point;
            if (engaged) point = ActiveTransform.Position;
            else if (ZeroX) point = ZeroX.Position;
            else return;
            direction = point - X_Transform.Position;
            rotation = Transform.LookRotation(direction, Vector3.UnitY);
            X_Transform.InterpolateRotation(rotation, RotateSpeed_X * dt);
        }
    }

    /// <summary>Each pass with a target: fire if anything on the mask lies ahead of the muzzle.</summary>
    IEnumerator FireIE()
    {
        while (true)
        {
            if (ActiveTransform && Bullet_Position)
            {
                ray = new Ray(Bullet_Position.Position, Bullet_Position.Forward);
                if (Physics.Raycast(ray.Origin, ray.Direction, out hit, lm))
                {
                    if (Bullet_Object) BulletController.Fire(Bullet_Object, Bullet_Position.Position, Bullet_Position.Rotation);
                    if (FirePS) FirePS.Play();
                    Sounds.Play(Sounds.Shot, 0.45f, 0.8f);
                    if (RotateController) RotateController.RotateBool = true;
                    else if (MyAnim) MyAnim.SetBool(ActiveBool, true);
                }
                else if (RotateController) RotateController.RotateBool = false;
            }
            yield return pass;
        }
    }

    public void ResetVoid()
    {
        ActiveTransform = null;
    }
}
