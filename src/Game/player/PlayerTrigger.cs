using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// The character's enemy sensor: sights enemies in plain sight, keeps one as the target, turns
/// the body towards it, switches the gun, and shows the money effect of a kill.
/// </summary>
public class PlayerTrigger : Behaviour
{
    public PlayerBagController PlayerBag;       // unused by the sensor
    public PlayerController PC;
    public Transform PlayerBody;                // the part that turns to the target
    public Transform ActiveTransform;           // the target, or none
    public float RotateSpeed;                   // interpolation factor per second
    public Transform ZeroVector;                // where the body faces without a target
    Transform MyTransform;
    Ray ray;
    RaycastHit hit;
    public int lm;                              // layer mask of the sight ray
    public MeshRenderer TestLine;               // debug line, unused
    Vector3 Pos1;                               // origin of the last sight ray
    Vector3 Pos2;                               // its direction (copy)
    Vector3 Pos_1_Ray;                          // its direction
    public SceneObject MoneyParticle_5;         // also gives the height of every money effect
    public SceneObject MoneyParticle_10;        // kill worth 15
    public SceneObject MoneyParticle_15;        // kill worth 20
    Quaternion rot = Quaternion.Identity;
    Vector3 RotVector;

    public override void Start() { }

    public override void OnTriggerStay(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    public override void Update() { }

    public void MoneySpawn(int MoneyPlus) { }
}
