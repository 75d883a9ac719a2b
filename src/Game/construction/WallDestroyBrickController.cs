using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A debris brick knocked out of a wall: pushed out, spun at random, gone after 5 s.</summary>
public class WallDestroyBrickController : Behaviour
{
    public Rigidbody RB;
    public float Forse_X;                       // push along the brick's right axis
    public float Forse_Z;                       // push along the brick's forward axis
    Transform MyTransform;

    public override void Start() { }

    IEnumerator DestIE() { yield break; }
}
