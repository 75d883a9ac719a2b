using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Pay-in spot of an artillery piece: takes payments while the character stands on it,
/// remembers the remaining price, and opens for good when paid.
/// </summary>
public class ArtBuyController : Behaviour
{
    public SceneObject OpenObject;              // unlocked objects, hidden until paid
    public SceneObject OpenObject_Trigger;
    public SceneObject OpenObject2;
    public GameController GC;
    public int Cost;                            // full, then remaining price
    public Label3D CostText;                    // its parent object is the price sign
    BoxCollider MyCollider;
    ArtBuyController MyController;

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    /// <summary>The purchase routine: one payment request every 0.05 s.</summary>
    IEnumerator BuildingIE() { yield break; }

    public void ArtSuccsefullBuy(int New_Cost) { }
}
