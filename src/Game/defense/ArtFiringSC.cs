using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>An artillery level model: fires on a fixed rhythm, dropping a shell on a random landing point.</summary>
public class ArtFiringSC : Behaviour
{
    public float ShotCoolDown = 1;              // shot to projectile removal; also each shell's delay
    public float RealCoolDown = 5;              // projectile removal to the next shot
    public ShotArtController ShotObjectSC;      // shell component of the Shot_Object template
    public Transform[] ShotPosBox;              // landing points
    public ParticleEffect FirePS;
    public SceneObject Shot_Object;             // shell template
    public Transform Bullet_Position;           // the muzzle
    public Transform Bullet_Object;             // barrel projectile template
    public Animator MyAnim;                     // bool "Active"; may be none

    public override void Start() { }

    IEnumerator FiringIE() { yield break; }
}
