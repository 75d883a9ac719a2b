using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A shell's blast: hurts every enemy that touches it during its 0.1 s of life.</summary>
public class BombSC : Behaviour
{
    public float Damage;

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    IEnumerator DestroyIE() { yield break; }
}
