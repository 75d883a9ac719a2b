using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>An artillery shell at its landing point: waits, lets its falling part drop, explodes, and goes.</summary>
public class ShotArtController : Behaviour
{
    public Transform Shot;                      // the falling part
    Transform MyTransform;                      // its position is the landing point
    bool Move;
    public float Speed;                         // fall distance per physics step
    public ParticleEffect PS;                   // impact effect
    public SceneObject BombObject;              // the blast, hidden until impact
    public float Cooldown;                      // seconds before the fall; set on the template before each clone

    public override void Start() { }

    IEnumerator StartIE() { yield break; }

    public override void FixedUpdate() { }

    IEnumerator DestroyIE() { yield break; }
}
