using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Player;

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

    const string EnemyTag = "Enemy";
    static readonly Vector3 SightRise = new Vector3(0, 2, 0);
    static readonly Vector3 AimRise = new Vector3(0, 1, 0);

    public override void Start()
    {
        MyTransform = Transform;
    }

    public override void OnTriggerStay(Collider other)
    {
        // Only enemies can ever pass the sight test, so the ray is spared for everything else
        // (the character's own collider, bullets, other triggers).
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null) return;
        // An enemy already striking the character, with a target held: a sighting would change nothing.
        if (enemy.PlayerAttackBool && ActiveTransform) return;
        // From the eye point (2 above the sensor) to the enemy's chest (1 above its origin). Aiming
        // from the sensor's own height instead would run the ray 2 units above every chest.
        Pos1 = MyTransform.Position + SightRise;
        var toChest = other.Transform.Position + AimRise - Pos1;
        Pos_1_Ray = Vector3.Normalize(toChest);
        Pos2 = Pos_1_Ray;
        ray = new Ray(Pos1, Pos2);
        if (!Sight(toChest.Length()) || hit.Tag != EnemyTag) return;
        enemy.PlayerEnter();
        if (!ActiveTransform)
        {
            ActiveTransform = other.Transform;
            if (PC) PC.FireVoid();
        }
    }

    /// <summary>
    /// The nearest hit along the sight ray. The chest lies inside the enemy's own collider, so the
    /// nearest hit is almost always no further than the chest: that stretch is looked at first, and
    /// the rest of the ray only when it holds nothing (the same answer as one unlimited ray).
    /// </summary>
    bool Sight(float toChest) =>
        Physics.Raycast(Pos1, Pos2, out hit, toChest + SightSlack, lm) || Physics.Raycast(Pos1, Pos2, out hit, lm);

    const float SightSlack = 0.5f;

    public override void OnTriggerExit(Collider other)
    {
        if (ActiveTransform is not null && ReferenceEquals(ActiveTransform, other.Transform))
        {
            ActiveTransform = null;
            if (PC) PC.StopFiring();
        }
        var enemy = other.GetComponent<EnemyController>();
        if (enemy != null) enemy.PlayerExit();
    }

    public override void Update()
    {
        rot = Quaternion.Identity;
        if (!PlayerBody) return;
        var body = PlayerBody.Position;
        if (!ActiveTransform)
        {
            // A target that went is let go: its object may come back alive for a later spawn (the
            // sensor hears no leaving while it is hidden, as while the character is down).
            ActiveTransform = null;
            if (ZeroVector)
            {
                var z = ZeroVector.Position;
                RotVector = new Vector3(z.X - body.X, 0, z.Z - body.Z);
                rot = Transform.LookRotation(RotVector, Vector3.UnitY);
                if (RotVector != Vector3.Zero) Turn();
            }
            if (PC) PC.StopFiring();
        }
        else
        {
            var t = ActiveTransform.Position;
            RotVector = new Vector3(t.X - body.X, 0, t.Z - body.Z);
            if (RotVector != Vector3.Zero)
            {
                rot = Transform.LookRotation(RotVector, Vector3.UnitY);
                Turn();
            }
        }
    }

    void Turn() => PlayerBody.InterpolateRotation(rot, RotateSpeed * Time.deltaTime);

    public void MoneySpawn(int MoneyPlus)
    {
        var template = MoneyPlus == 15 ? MoneyParticle_10 : MoneyPlus == 20 ? MoneyParticle_15 : MoneyParticle_5;
        if (!template || !MoneyParticle_5) return;
        var clone = Pool.Take(template);
        var p = MyTransform.Position;
        clone.Transform.Position = new Vector3(p.X, MoneyParticle_5.Transform.Position.Y, p.Z - 2);
        clone.SetActive(true);
        Sounds.Play(Sounds.CoinGain);
    }
}
