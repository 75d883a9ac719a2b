using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>An artillery level model: fires on a fixed rhythm, dropping a shell on a random landing point.</summary>
public class ArtFiringSC : Behaviour
{
    public float ShotCoolDown = 1;              // shot to projectile removal; also each shell's delay; set from the balance file
    public float RealCoolDown = 5;              // projectile removal to the next shot; set per level from the balance file
    public ShotArtController ShotObjectSC;      // shell component of the Shot_Object template
    public Transform[] ShotPosBox;              // landing points
    public ParticleEffect FirePS;
    public SceneObject Shot_Object;             // shell template
    public Transform Bullet_Position;           // the muzzle
    public Transform Bullet_Object;             // barrel projectile template
    public Animator MyAnim;                     // bool "Active"; may be none

    const string FiringRoutine = "FiringIE";
    const string ActiveBool = "Active";
    // The random first delay keeps pieces created together from firing in step.
    const float FirstDelayMin = 0.5f, FirstDelayMax = 1.1f;
    WaitSeconds shotWait, realWait;
    SceneObject projectile;                     // the barrel projectile of the shot in flight, if any

    public override void Start()
    {
        shotWait = new WaitSeconds(ShotCoolDown);
        realWait = new WaitSeconds(RealCoolDown);
        StartRoutine(FiringRoutine, FiringIE());
    }

    IEnumerator FiringIE()
    {
        yield return Wait.Seconds(Rng.Range(FirstDelayMin, FirstDelayMax));
        while (true)
        {
            projectile = null;
            if (Bullet_Object && Bullet_Position)
            {
                projectile = Pool.Take(Bullet_Object.SceneObject);
                projectile.Transform.Position = Bullet_Position.Position;
                projectile.Transform.Rotation = Bullet_Position.Rotation;
            }
            if (FirePS) FirePS.Play();
            if (MyAnim) MyAnim.SetBool(ActiveBool, true);
            if (ShotObjectSC) ShotObjectSC.Cooldown = ShotCoolDown;
            if (Shot_Object && ShotPosBox != null && ShotPosBox.Length > 0)
            {
                var point = ShotPosBox[Rng.Range(0, ShotPosBox.Length)];
                var shell = Pool.Take(Shot_Object);
                if (point) shell.Transform.Position = point.Position;
            }
            yield return shotWait;
            if (projectile) Destroy(projectile);
            projectile = null;
            yield return realWait;
        }
    }

    /// <summary>Hidden (an upgrade swaps the level model): the routine stops, so its projectile goes now.</summary>
    public override void OnDisable()
    {
        if (projectile) Destroy(projectile);
        projectile = null;
    }
}
