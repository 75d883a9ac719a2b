using System.Collections;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// A turret level model on a pillar: locks onto one enemy in its trigger volume, aims at it and
/// fires bullets whenever its line-of-fire ray meets something.
/// </summary>
public class TurelController : Behaviour
{
    public Transform ActiveTransform;           // target point (an enemy's ShotTransform), or none
    public float Cooldown = 0.1f;               // seconds between passes of the fire routine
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

    public override void Start() { }

    public override void OnTriggerStay(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    public override void Update() { }

    IEnumerator FireIE() { yield break; }

    public void ResetVoid() { }
}
