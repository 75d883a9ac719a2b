using System.Collections;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Construction;

/// <summary>A debris brick knocked out of a wall: pushed out, spun at random, gone after 5 s.</summary>
public class WallDestroyBrickController : Behaviour
{
    public Rigidbody RB;
    public float Forse_X;                       // push along the brick's right axis
    public float Forse_Z;                       // push along the brick's forward axis
    Transform MyTransform;

    static readonly WaitSeconds Lifetime = new WaitSeconds(5f);

    public override void Start()
    {
        MyTransform = Transform;
        if (RB)
        {
            RB.AddForce(MyTransform.Forward * Forse_Z);
            RB.AddForce(MyTransform.Right * Forse_X);
            float x = Rng.Range(-500f, 500f);
            float y = Rng.Range(-500f, 500f);
            float z = Rng.Range(-500f, 500f);
            RB.AddTorque(new Vector3(x, y, z));
        }
        StartRoutine("DestIE", DestIE());
    }

    IEnumerator DestIE()
    {
        yield return Lifetime;
        Destroy(SceneObject);
    }
}
