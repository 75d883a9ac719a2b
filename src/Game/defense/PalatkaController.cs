using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Pay-in spot of a tent: takes payments while the character stands on it, remembers the
/// remaining price, and opens for good when paid.
/// </summary>
public class PalatkaController : Behaviour
{
    public SceneObject OpenObject;              // unlocked objects
    public SceneObject OpenObject2;
    public GameController GC;
    public SceneObject Cost_Object;             // the price sign
    public int Cost;                            // full, then remaining price
    public Label3D CostText;
    BoxCollider MyCollider;
    PalatkaController MyController;

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    /// <summary>The purchase routine: one payment request every 0.05 s.</summary>
    IEnumerator BuildingIE() { yield break; }

    public void PalatkaSuccsefullBuy(int New_Cost) { }
}
